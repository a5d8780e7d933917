using System.Text;
using Microsoft.AspNetCore.Http;
using Tintly.Engine;
using Tintly.Inspiration;
using Tintly.Shell;

namespace Tintly.Tests.Inspiration;

/// <summary>The inspiration download against a real server on 127.0.0.1: versions, entries, failures, limits.</summary>
public class FeedDownloadTests
{
    static (string, object, string)[] Five(object version) =>
        Enumerable.Range(0, 5).Select(i => ("Tintly", version, $"/p{i}.png")).Select(e => ((string, object, string))e).ToArray();

    static void ServePictures(FeedRig rig, int count, byte shade)
    {
        for (int i = 0; i < count; i++) rig.Server.Serve($"/p{i}.png", FeedRig.Png((byte)(shade + i)), "image/png");
    }

    [Fact]
    public void A_newer_version_replaces_the_pictures_and_the_same_version_downloads_nothing()
    {
        using var rig = new FeedRig();
        ServePictures(rig, 5, 10);
        rig.Server.Feed(Five(3));
        rig.Run();
        Assert.Equal(["Photo0.jpg", "Photo1.jpg", "Photo2.jpg", "Photo3.jpg", "Photo4.jpg"], rig.Photos());
        Assert.Equal(3, rig.StoredVersion);
        Assert.InRange(rig.ShadeOf("/Inspiration/Photo2.jpg"), 12 - 3, 12 + 3);
        Assert.Contains("TrenutnaVerzija jsona slika za inspiraciju 3", rig.App.LogLines);
        var written = File.GetLastWriteTimeUtc(rig.App.WorkFile("Inspiration/Photo0.jpg"));

        rig.Run();
        Assert.Contains("Vec je aktivna verzija jsona sa inspiracijom: 3", rig.App.LogLines);
        Assert.Equal(1, rig.Server.HitsOf("/p0.png"));
        Assert.Equal(written, File.GetLastWriteTimeUtc(rig.App.WorkFile("Inspiration/Photo0.jpg")));
        Assert.Empty(rig.Errors());
        Assert.Equal([rig.App.WorkFile("Inspiration")], Directory.GetDirectories(rig.App.DataDir, "Inspiration*"));
    }

    [Fact]
    public void A_failed_picture_keeps_its_number_free_and_the_version_so_the_next_start_fetches_all_again()
    {
        using var rig = new FeedRig();
        Prefs.SetInt(StoredKeys.VersionInspiration, 3);
        ServePictures(rig, 5, 10);
        rig.Server.Routes.TryRemove("/p2.png", out _);
        rig.Server.Feed(Five(4));
        rig.Run();
        Assert.Equal(["Photo0.jpg", "Photo1.jpg", "Photo3.jpg", "Photo4.jpg"], rig.Photos());
        // the gap hides none of the pictures after it
        Assert.Equal([0, 1, 3, 4], InspirationFolder.Numbers());
        Assert.Equal(4, InspirationFolder.Count());
        Assert.Equal(3, rig.StoredVersion);
        Assert.Contains(rig.Errors(), l => l.Contains("/p2.png") && l.Contains("404"));

        ServePictures(rig, 5, 50);
        rig.Run();
        Assert.Equal(5, InspirationFolder.Count());
        Assert.Equal(2, rig.Server.HitsOf("/p0.png"));
        Assert.InRange(rig.ShadeOf("/Inspiration/Photo3.jpg"), 53 - 3, 53 + 3);
        Assert.Equal(4, rig.StoredVersion);
    }

    [Theory]
    [InlineData("7")]
    [InlineData(7)]
    public void Other_apps_entries_and_empty_images_take_no_number_and_a_version_as_text_reads_as_a_number(object version)
    {
        using var rig = new FeedRig();
        ServePictures(rig, 3, 10);
        rig.Server.Serve("/other.png", FeedRig.Png(200), "image/png");
        rig.Server.Feed(("Seaside", 99, "/other.png"), ("Tintly", version, "/p0.png"), ("Seaside", 99, "/other.png"),
            ("Tintly", 1, ""), ("Tintly", 1, "/p1.png"), ("Seaside", 99, "/other.png"), ("Tintly", 1, "/p2.png"));
        var run = rig.Run();
        Assert.Equal(1, run.indexForInsp);
        Assert.Equal(["Photo0.jpg", "Photo1.jpg", "Photo2.jpg"], rig.Photos());
        Assert.InRange(rig.ShadeOf("/Inspiration/Photo1.jpg"), 11 - 3, 11 + 3);
        Assert.Equal(0, rig.Server.HitsOf("/other.png"));
        Assert.Equal(7, rig.StoredVersion);
    }

    [Fact]
    public void A_feed_without_this_app_empties_the_gallery_at_the_first_entrys_newer_version()
    {
        using var rig = new FeedRig();
        ServePictures(rig, 2, 10);
        rig.Server.Feed(("Tintly", 1, "/p0.png"), ("Tintly", 1, "/p1.png"));
        rig.Run();
        Assert.Equal(2, rig.Photos().Length);
        rig.Server.Feed(("Seaside", 5, "/p0.png"));
        rig.Run();
        Assert.Empty(rig.Photos());
        Assert.Equal(5, rig.StoredVersion);
    }

    [Theory]
    [InlineData("{\"result\": [ {\"name\": \"Tintly\", ", "not JSON")]
    [InlineData("{\"results\": []}", "no \"result\"")]
    [InlineData("{\"result\": {}}", "no \"result\"")]
    [InlineData("{\"result\": []}", "no \"version\"")]
    [InlineData("{\"result\": [{\"name\": \"Tintly\", \"image\": \"/p0.png\"}]}", "no \"version\"")]
    [InlineData("{\"result\": [{\"version\": 9, \"image\": \"/p0.png\"}]}", "no \"name\"")]
    [InlineData("{\"result\": [{\"name\": \"Tintly\", \"version\": 9, \"image\": \"/p0.png\"}, {\"version\": 9}]}", "no \"name\"")]
    [InlineData("{\"result\": [{\"name\": \"Tintly\", \"version\": \"9.5\", \"image\": \"/p0.png\"}]}", "not a whole number")]
    [InlineData("{\"result\": [{\"name\": \"Tintly\", \"version\": 99999999999, \"image\": \"/p0.png\"}]}", "not a whole number")]
    public void A_broken_document_ends_the_run_with_a_line_and_keeps_the_pictures_and_version(string document, string why)
    {
        using var rig = new FeedRig();
        ServePictures(rig, 1, 10);
        rig.Server.Feed(("Tintly", 2, "/p0.png"));
        rig.Run();
        rig.Server.Serve("/feed.json", document.Replace("/p0.png", rig.Server.Url("/p0.png")));
        rig.Run();
        Assert.Contains(rig.Errors(), l => l.Contains(why));
        Assert.Equal(["Photo0.jpg"], rig.Photos());
        Assert.Equal(2, rig.StoredVersion);
        Assert.Equal(1, rig.Server.HitsOf("/p0.png"));
    }

    static async Task Slow(HttpContext ctx, byte[] body)
    {
        ctx.Response.ContentType = "image/png";
        await ctx.Response.Body.WriteAsync(body.AsMemory(0, 10));
        await ctx.Response.Body.FlushAsync();
        try { await Task.Delay(5000, ctx.RequestAborted); } catch (OperationCanceledException) { return; }
        await ctx.Response.Body.WriteAsync(body.AsMemory(10));
    }

    /// <summary>The start of a PNG that claims a size: its header and the first bytes of its pixel data.</summary>
    static byte[] PngClaiming(int width, int height)
    {
        var ihdr = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8; ihdr[9] = 6;
        return new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }.Concat(Chunk("IHDR", ihdr)).Concat(Chunk("IDAT", new byte[] { 0x78, 0x9C, 0, 0, 0, 0, 0, 0 })).ToArray();
    }

    static byte[] Chunk(string type, byte[] data)
    {
        var typed = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        var len = new byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        var crc = new byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(typed));
        return len.Concat(typed).Concat(crc).ToArray();
    }

    static uint Crc32(byte[] data)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }

    [Theory]
    [InlineData("slow", "not complete within 2 s")]
    [InlineData("huge header", "60000 x 60000 is over the limit")]
    [InlineData("too many bytes", "over the limit of 8388608")]
    [InlineData("too many bytes, no length", "more than the limit of 8388608")]
    [InlineData("not a picture", "not a picture")]
    [InlineData("redirect to http", "http://example.com/p1.png refused: plain http")]
    [InlineData("redirect to a file", "file:///etc/passwd refused")]
    [InlineData("endless redirects", "more than 5 redirects")]
    [InlineData("http address", "http://example.com/p1.png refused")]
    public void A_picture_refused_or_cut_off_is_missing_and_counted_as_a_failure(string kind, string why)
    {
        using var rig = new FeedRig();
        ServePictures(rig, 3, 10);
        var body = FeedRig.Png(11);
        var image = "/p1.png";
        switch (kind)
        {
            case "slow": rig.Server.Routes["/p1.png"] = ctx => Slow(ctx, body); break;
            case "huge header": rig.Server.Serve("/p1.png", PngClaiming(60000, 60000), "image/png"); break;
            case "too many bytes": rig.Server.Serve("/p1.png", new byte[(8 << 20) + 1]); break;
            case "too many bytes, no length":
                rig.Server.Routes["/p1.png"] = async ctx =>
                {
                    var chunk = new byte[1 << 20];
                    for (int i = 0; i < 9 && !ctx.RequestAborted.IsCancellationRequested; i++) await ctx.Response.Body.WriteAsync(chunk, ctx.RequestAborted);
                };
                break;
            case "not a picture": rig.Server.Serve("/p1.png", Encoding.UTF8.GetBytes("<html>hello</html>"), "text/html"); break;
            case "redirect to http": rig.Server.Routes["/p1.png"] = ctx => { ctx.Response.Redirect("http://example.com/p1.png"); return Task.CompletedTask; }; break;
            case "redirect to a file": rig.Server.Routes["/p1.png"] = ctx => { ctx.Response.Redirect("file:///etc/passwd"); return Task.CompletedTask; }; break;
            case "endless redirects": rig.Server.Routes["/p1.png"] = ctx => { ctx.Response.Redirect("/p1.png?again"); return Task.CompletedTask; }; break;
            case "http address": image = "http://example.com/p1.png"; break;
        }
        rig.Server.Feed(("Tintly", 1, "/p0.png"), ("Tintly", 1, image), ("Tintly", 1, "/p2.png"));
        rig.Run();
        Assert.Equal(["Photo0.jpg", "Photo2.jpg"], rig.Photos());
        Assert.Equal(0, rig.StoredVersion);
        Assert.Contains(rig.Errors(), l => l.Contains(why));
    }

    [Fact]
    public void A_redirect_on_this_machine_is_followed()
    {
        using var rig = new FeedRig();
        ServePictures(rig, 1, 10);
        rig.Server.Routes["/moved.json"] = ctx => { ctx.Response.Redirect("/feed.json"); return Task.CompletedTask; };
        rig.Server.Feed(("Tintly", 1, "/p0.png"));
        rig.Run("/moved.json");
        Assert.Equal(["Photo0.jpg"], rig.Photos());
        Assert.Equal(1, rig.StoredVersion);
    }

    [Theory]
    [InlineData("oversize", "over the limit of 1048576")]
    [InlineData("oversize, no length", "more than the limit of 1048576")]
    [InlineData("slow", "not complete within 2 s")]
    [InlineData("no address", "no inspiration feed address")]
    [InlineData("http elsewhere", "http://example.com/feed.json refused: plain http")]
    [InlineData("nobody listening", "http://127.0.0.1:9/feed.json")]
    public void A_feed_that_cannot_be_had_logs_an_error_and_keeps_what_is_on_disk(string kind, string why)
    {
        using var rig = new FeedRig();
        ServePictures(rig, 1, 10);
        rig.Server.Feed(("Tintly", 1, "/p0.png"));
        rig.Run();
        var padded = "{\"result\": [{\"name\": \"Tintly\", \"version\": 2, \"image\": \"\"}], \"pad\": \"" + new string('x', 1 << 20) + "\"}";
        string? url = "/feed.json";
        switch (kind)
        {
            case "oversize": rig.Server.Serve("/feed.json", padded); break;
            case "oversize, no length":
                rig.Server.Routes["/feed.json"] = async ctx => { await ctx.Response.WriteAsync(padded, ctx.RequestAborted); };
                break;
            case "slow": rig.Server.Routes["/feed.json"] = ctx => Slow(ctx, Encoding.UTF8.GetBytes(padded)); break;
            case "no address": url = null; break;
            case "http elsewhere": url = "http://example.com/feed.json"; break;
            case "nobody listening": url = "http://127.0.0.1:9/feed.json"; break;
        }
        rig.Run(url);
        Assert.Contains(rig.Errors(), l => l.Contains(why));
        Assert.Equal(["Photo0.jpg"], rig.Photos());
        Assert.Equal(1, rig.StoredVersion);
    }
}
