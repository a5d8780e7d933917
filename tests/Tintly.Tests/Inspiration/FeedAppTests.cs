using Tintly.Engine;
using Tintly.Inspiration;

namespace Tintly.Tests.Inspiration;

/// <summary>The whole app with --feed: the main scene's downloader fetches the feed, and keeps the pictures when it is gone.</summary>
public class FeedAppTests
{
    static void UntilDone(AppHarness app)
    {
        var feed = SceneObject.Find("jsonTest")!.GetComponent<jsonTest>()!;
        var deadline = DateTime.UtcNow.AddSeconds(20);
        app.Frames(2);
        while (feed.IsRunning && DateTime.UtcNow < deadline) { app.Frames(1); Thread.Sleep(1); }
        Assert.False(feed.IsRunning);
    }

    [Fact]
    public async Task The_main_scene_fetches_the_sample_feed_and_with_the_feed_stopped_the_next_start_keeps_the_pictures()
    {
        // the sample feed as its tool serves it
        var sample = new Tintly.FeedServer.SampleFeed(Path.Combine(AppContext.BaseDirectory, "sample"), FeedSettings.DefaultGameName);
        Assert.True(sample.Pictures.Count >= 8);
        var server = Tintly.FeedServer.FeedHost.Start(0, sample.Map);
        var root = Tintly.FeedServer.FeedHost.BaseAddress(server);
        var feedUrl = new Uri(root, "feed.json").AbsoluteUri;
        using var app = new AppHarness(feed: feedUrl);
        try
        {
            using (var http = new HttpClient())
                foreach (var path in new[] { "pictures/..%2FProgram.cs", "pictures/%2Fetc%2Fpasswd", "pictures/nothing.jpg" })
                    Assert.Equal(System.Net.HttpStatusCode.NotFound, (await http.GetAsync(new Uri(root, path))).StatusCode);
            app.ToMainScene();
            UntilDone(app);
            Assert.Equal(sample.Pictures.Count, InspirationFolder.Count());
            Assert.Equal(sample.Version, Prefs.GetInt("versionInpiration", 0));
            var first = Image.Decode(File.ReadAllBytes(app.WorkFile("Inspiration/Photo0.jpg")));
            Assert.Equal((1024, 1024), (first.Width, first.Height));
        }
        finally { await server.DisposeAsync(); }
        app.Quit();

        using var again = new AppHarness(dataDir: app.DataDir, feed: feedUrl);
        again.ToMainScene();
        UntilDone(again);
        Assert.Contains(again.LogLines, l => l.StartsWith("ERROR: " + feedUrl));
        Assert.Equal(sample.Pictures.Count, InspirationFolder.Count());
    }
}
