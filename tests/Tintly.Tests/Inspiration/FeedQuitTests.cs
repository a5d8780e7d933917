using Tintly.Engine;
using Tintly.Inspiration;

namespace Tintly.Tests.Inspiration;

public class FeedQuitTests
{
    [Fact]
    public void Quitting_while_a_picture_downloads_keeps_the_old_set_whole_and_the_next_start_brings_the_new_one()
    {
        using var rig = new FeedRig();
        for (int i = 0; i < 3; i++) rig.Server.Serve($"/old{i}.png", FeedRig.Png(10), "image/png");
        rig.Server.Feed(("Tintly", 1, "/old0.png"), ("Tintly", 1, "/old1.png"), ("Tintly", 1, "/old2.png"));
        rig.Run();

        var stalled = new TaskCompletionSource();
        rig.Server.Serve("/new0.png", FeedRig.Png(60), "image/png");
        rig.Server.Routes["/new1.png"] = async ctx =>
        {
            await ctx.Response.Body.WriteAsync(new byte[] { 137, 80, 78, 71 });
            await ctx.Response.Body.FlushAsync();
            await Task.WhenAny(stalled.Task, Task.Delay(Timeout.Infinite, ctx.RequestAborted));
        };
        rig.Server.Serve("/new2.png", FeedRig.Png(60), "image/png");
        rig.Server.Feed(("Tintly", 2, "/new0.png"), ("Tintly", 2, "/new1.png"), ("Tintly", 2, "/new2.png"));
        var run = rig.StartFeed();
        rig.RunUntil(() => rig.Server.HitsOf("/new1.png") == 1);
        Assert.True(run.IsRunning);
        Assert.Single(Directory.GetFiles(rig.App.DataDir, "Photo0.jpg", SearchOption.AllDirectories), f => !f.Contains("/Inspiration/"));

        rig.Quit();
        stalled.SetResult();
        Assert.Equal(["Photo0.jpg", "Photo1.jpg", "Photo2.jpg"], rig.Photos());
        foreach (var photo in rig.Photos()) Assert.InRange(rig.ShadeOf("/Inspiration/" + photo), 7, 13);

        rig.StartAgain();
        Assert.Equal(1, rig.StoredVersion);
        rig.Server.Serve("/new1.png", FeedRig.Png(60), "image/png");
        rig.Run();
        Assert.Equal(["Photo0.jpg", "Photo1.jpg", "Photo2.jpg"], rig.Photos());
        foreach (var photo in rig.Photos()) Assert.InRange(rig.ShadeOf("/Inspiration/" + photo), 57, 63);
        Assert.Equal(2, rig.StoredVersion);
        Assert.Equal([rig.App.WorkFile("Inspiration")], Directory.GetDirectories(rig.App.DataDir, "Inspiration*"));
        Assert.Empty(Directory.GetFiles(rig.App.DataDir, "*.tmp-*", SearchOption.AllDirectories));
    }

    [Fact]
    public void A_swap_cut_short_between_its_two_moves_is_put_back_at_the_next_start()
    {
        using var rig = new FeedRig();
        rig.Server.Serve("/p0.png", FeedRig.Png(10), "image/png");
        rig.Server.Feed(("Tintly", 1, "/p0.png"));
        rig.Run();
        Directory.Move(rig.App.WorkFile("Inspiration"), rig.App.WorkFile("Inspiration.old"));
        Directory.CreateDirectory(rig.App.WorkFile("Inspiration.new-0123"));
        File.WriteAllBytes(rig.App.WorkFile("Inspiration.new-0123/Photo0.jpg"), [1, 2, 3]);

        rig.Run();
        Assert.Equal(["Photo0.jpg"], rig.Photos());
        Assert.InRange(rig.ShadeOf("/Inspiration/Photo0.jpg"), 7, 13);
        Assert.Equal([rig.App.WorkFile("Inspiration")], Directory.GetDirectories(rig.App.DataDir, "Inspiration*"));
    }
}
