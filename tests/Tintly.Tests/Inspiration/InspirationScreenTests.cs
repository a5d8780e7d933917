using Microsoft.AspNetCore.Http;
using Tintly.Engine;
using Tintly.Inspiration;
using Tintly.Platform;
using Tintly.Shell;
using Tintly.Tests.Catalogue;

namespace Tintly.Tests.Inspiration;

public class InspirationScreenTests
{
    static string WithPhotos(params int[] numbers)
    {
        var dir = Path.Combine(Path.GetTempPath(), "tintly-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "Inspiration"));
        foreach (var n in numbers)
            File.WriteAllBytes(Path.Combine(dir, "Inspiration", "Photo" + n + ".jpg"),
                new Image(n == 1 ? 200 : 100, 100, new Color32((byte)(40 + n * 17), 120, 200), false).EncodeToJPG(90));
        return dir;
    }

    static InspirationScreen Open(AppHarness app)
    {
        app.Tap("InspirationButton", app.Library!.HudCamera!);
        app.Seconds(0.3f);
        Assert.Equal(ScreensControl.Inspiration, app.ActiveScreen);
        return SceneObject.Find("InspirationScreen")!.GetComponent<InspirationScreen>()!;
    }

    [Theory]
    [InlineData(new int[0], new float[0], 100)]
    [InlineData(new[] { 0, 1, 2 }, new[] { -3f, -7.3f, -11.6f }, 1210)]
    // a picture that failed to download hides none of the ones after it
    [InlineData(new[] { 0, 1, 3 }, new[] { -3f, -7.3f, -11.6f }, 1210)]
    [InlineData(new[] { 0, 5, 10, 12 }, new[] { -3f, -7.3f, -11.6f, -15.9f }, 1580)]
    [InlineData(new[] { 1, 3, 4 }, new[] { -3f, -7.3f, -11.6f }, 1210)]
    public void The_column_holds_a_box_for_each_stored_photo_in_number_order(int[] photos, float[] ys, float height)
    {
        using var app = AppHarness.AtMainScene(dataDir: WithPhotos(photos));
        var s = Open(app);
        var boxes = s.boxContainer!.Children.ToList();
        Assert.Equal(ys.Select((_, i) => "Box" + i), boxes.Select(b => b.Name));
        Assert.Equal(ys, boxes.Select(b => MathF.Round(b.LocalPosition.Y, 3)));
        Assert.All(boxes, b => Assert.Equal((0f, 1.7f, -1f), (b.LocalPosition.X, b.LocalScale.X, b.LocalPosition.Z)));
        Assert.Equal(height, s.rectScroll!.ContentHeight * InspirationScreen.ScrollUnitsPerWorld, 2);
        Assert.Equal(photos.Length == 0, s.emptyState!.ActiveSelf);
        Assert.Contains("Inspiration pictures: " + photos.Length, app.LogLines);
        for (int i = 0; i < boxes.Count; i++)
        {
            var surface = boxes[i].GetChild(0).GetComponent<SpriteRenderer>()!;
            int n = photos[i];
            Assert.InRange(surface.Sprite!.GetPixel(50, 50).R, 40 + n * 17 - 6, 40 + n * 17 + 6);
            // a wide picture keeps its proportions inside the square
            Assert.Equal(n == 1 ? 0.5f : 1f, surface.Size.Y / surface.Size.X, 3);
        }
    }

    [Fact]
    public void The_empty_gallery_says_so_in_the_childs_language_and_tells_while_the_feed_is_read()
    {
        using var server = new LoopbackServer();
        var hold = new TaskCompletionSource();
        server.Routes["/feed.json"] = async ctx => await Task.WhenAny(hold.Task, Task.Delay(Timeout.Infinite, ctx.RequestAborted));
        using var app = AppHarness.AtMainScene();
        var feed = SceneObject.Find("jsonTest")!.GetComponent<jsonTest>()!;
        Assert.False(feed.IsRunning);
        var probe = new SceneObject("jsonTest2").AddComponent<jsonTest>();
        probe.feedUrl = server.Url("/feed.json");
        SceneObject.Destroy(feed.SceneObject);
        probe.SceneObject.Name = "jsonTest";
        app.Frames(2);
        Assert.True(probe.IsRunning);

        var s = Open(app);
        Assert.True(s.emptyState!.ActiveSelf);
        var texts = s.emptyState.SelfAndDescendants().Select(o => o.GetComponent<TextRenderer>()?.Text).ToList();
        Assert.Contains(Tintly.Localization.TextDocument.Shown("Engleski", InspirationScreen.EmptyText), texts);
        Assert.True(s.lookingForPictures!.ActiveInHierarchy);
        hold.SetResult();
        for (int i = 0; i < 2000 && probe.IsRunning; i++) { app.Frames(1); Thread.Sleep(1); }
        app.Frames(2);
        Assert.False(s.lookingForPictures.ActiveInHierarchy);
    }

    [Fact]
    public void Pictures_the_feed_stores_while_the_gallery_shows_replace_its_empty_state()
    {
        using var server = new LoopbackServer();
        var hold = new TaskCompletionSource();
        for (int i = 0; i < 2; i++) server.Serve($"/p{i}.png", FeedRig.Png((byte)(30 + i)), "image/png");
        var document = "{\"result\":[" + string.Join(",", Enumerable.Range(0, 2).Select(i =>
            $"{{\"name\":\"Tintly\",\"version\":5,\"image\":\"{server.Url($"/p{i}.png")}\",\"link\":\"x\"}}")) + "],\"other\":1}";
        server.Routes["/feed.json"] = async ctx =>
        {
            await Task.WhenAny(hold.Task, Task.Delay(Timeout.Infinite, ctx.RequestAborted));
            await ctx.Response.WriteAsync(document);
        };
        using var app = new AppHarness(feed: server.Url("/feed.json"));
        app.ToMainScene();
        var s = Open(app);
        var feed = SceneObject.Find("jsonTest")!.GetComponent<jsonTest>()!;
        Assert.True(feed.IsRunning);
        Assert.True(s.emptyState!.ActiveSelf);

        hold.SetResult();
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (feed.IsRunning && DateTime.UtcNow < deadline) { app.Frames(1); Thread.Sleep(1); }
        app.Frames(2);
        Assert.False(feed.IsRunning);
        Assert.False(s.emptyState.ActiveSelf);
        Assert.Equal(["Box0", "Box1"], s.boxContainer!.Children.Select(b => b.Name));
        Assert.All(s.boxContainer.Children, b => Assert.NotNull(b.GetChild(0).GetComponent<SpriteRenderer>()!.Sprite));
    }

    public static TheoryData<string, int, int> Taps => new()
    {
        { "LibraryButton", ScreensControl.Library, -1 },
        { "MyWorksButton", ScreensControl.MyWorks, -1 },
        { "BackButton", ScreensControl.Library, -1 },
        { "SettingsButton", ScreensControl.Inspiration, DialogsControl.Settings },
        { "Box0", ScreensControl.Inspiration, -1 },
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void Taps_go_to_the_tabs_the_library_or_the_settings_and_a_picture_does_nothing(string name, int screen, int dialog)
    {
        using var app = AppHarness.AtMainScene(dataDir: WithPhotos(0));
        var s = Open(app);
        app.NativeHost.Calls.Clear();
        app.Tap(name, s.HudCamera!);
        app.Frames(2);
        Assert.Equal(screen, app.ActiveScreen);
        Assert.Equal(dialog >= 0, app.Dialogs.dialogs[Math.Max(dialog, 0)].ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_back_key_closes_a_full_screen_advert_first_and_otherwise_goes_to_the_library(bool advert)
    {
        using var app = AppHarness.AtMainScene(dataDir: WithPhotos(0));
        Open(app);
        Assert.Contains("SkloniBaner", app.NativeHost.Methods);
        Communication.Chartboost = advert;
        app.NativeHost.Calls.Clear();
        app.Key("back").Frames(2);
        Communication.Chartboost = false;
        Assert.Equal(advert ? ScreensControl.Inspiration : ScreensControl.Library, app.ActiveScreen);
        Assert.Equal(advert ? 1 : 0, app.NativeHost.Count("SkloniChartboost"));
    }
}
