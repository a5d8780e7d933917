/*
 * Runs the app twice through AppHarness on one data folder to check downloading of the inspiration
 * pictures. The first run reads a feed served by a local LoopbackServer, the second is pointed at
 * an address that server does not offer. Each run goes through ToMainScene and then UntilDone,
 * because the jsonTest object has to exist before its download can be watched. The picture count
 * must be the same after both runs.
 */
using Tintly.Engine;
using Tintly.Inspiration;
using Tintly.Platform;
using Tintly.Scenes;

namespace Tintly.Tests.Inspiration;

/// <summary>The whole app with --feed: the main scene's downloader fetches the feed, and keeps the pictures when it is gone.</summary>
public class FeedAppTests
{
    /// <summary>
    /// Polls for at most 600 frames and returns without failing if jsonTest never appears;
    /// UntilDone then breaks on its lookup.
    /// </summary>
    static void ToMainScene(AppHarness app)
    {
        app.Frames(5);
        Communication._instanca!.AdsCheked("");
        Communication._instanca.ClickedOnContinue();
        Communication._instanca.LoadScene();
        for (int i = 0; i < 600 && SceneObject.Find("jsonTest") == null; i++) app.Frames(1);
    }

    static void UntilDone(AppHarness app)
    {
        var feed = SceneObject.Find("jsonTest")!.GetComponent<jsonTest>()!;
        var deadline = DateTime.UtcNow.AddSeconds(20);
        // Two frames pass before IsRunning is read, since a download that has not begun looks the
        // same as a finished one.
        app.Frames(2);
        while (feed.IsRunning && DateTime.UtcNow < deadline) { app.Frames(1); Thread.Sleep(1); }
        Assert.False(feed.IsRunning);
    }

    [Fact]
    public void The_main_scene_fetches_the_feed_given_by_feed_and_a_later_start_without_it_keeps_the_pictures()
    {
        using var server = new LoopbackServer();
        var sample = new Tintly.FeedServer.SampleFeed(Path.Combine(AppContext.BaseDirectory, "sample"), FeedSettings.DefaultGameName);
        Assert.True(sample.Pictures.Count >= 8);
        server.Serve("/feed.json", sample.Document(server.Base));
        foreach (var (name, path) in sample.Pictures) server.Serve("/pictures/" + Uri.EscapeDataString(name), File.ReadAllBytes(path), "image/jpeg");

        string dir;
        using (var app = new AppHarness(feed: server.Url("/feed.json")))
        {
            // Kept because the second harness has to open the same folder after this app is
            // closed.
            dir = app.DataDir;
            ToMainScene(app);
            UntilDone(app);
            Assert.Equal(sample.Pictures.Count, InspirationFolder.Count());
            Assert.Equal(sample.Version, Prefs.GetInt("versionInpiration", 0));
            var first = Image.Decode(File.ReadAllBytes(app.WorkFile("Inspiration/Photo0.jpg")));
            Assert.Equal((1024, 1024), (first.Width, first.Height));
            app.Engine.Shutdown();
            TintlyApp.Close();
            app.Engine.Dispose();

            using var again = new AppHarness(dataDir: dir, feed: "http://127.0.0.1:9/feed.json");
            ToMainScene(again);
            UntilDone(again);
            // Proves that the second run really tried and failed, so the unchanged count below
            // does not come from a skipped download.
            Assert.Contains(again.LogLines, l => l.StartsWith("ERROR: http://127.0.0.1:9/feed.json"));
            Assert.Equal(sample.Pictures.Count, InspirationFolder.Count());
        }
    }
}
