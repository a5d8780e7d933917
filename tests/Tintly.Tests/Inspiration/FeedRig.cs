using System.Collections.Concurrent;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Tintly.Engine;
using Tintly.FeedServer;
using Tintly.Inspiration;
using Tintly.Shell;

namespace Tintly.Tests.Inspiration;

/// <summary>A real HTTP server on 127.0.0.1 whose answers a test sets path by path; it counts the requests.</summary>
public sealed class LoopbackServer : IDisposable
{
    readonly WebApplication app;
    public readonly ConcurrentDictionary<string, RequestDelegate> Routes = new();
    public readonly ConcurrentDictionary<string, int> Hits = new();
    public Uri Base { get; }

    public LoopbackServer()
    {
        app = FeedHost.Start(0, a => a.Run(ctx =>
        {
            var path = ctx.Request.Path.Value ?? "";
            Hits.AddOrUpdate(path, 1, (_, n) => n + 1);
            if (Routes.TryGetValue(path, out var handle)) return handle(ctx);
            ctx.Response.StatusCode = 404;
            return Task.CompletedTask;
        }));
        Base = FeedHost.BaseAddress(app);
    }

    public string Url(string path) => new Uri(Base, path.TrimStart('/')).AbsoluteUri;
    public int HitsOf(string path) => Hits.TryGetValue(path, out var n) ? n : 0;

    public void Serve(string path, byte[] body, string type = "application/octet-stream") =>
        Routes[path] = async ctx => { ctx.Response.ContentType = type; ctx.Response.ContentLength = body.Length; await ctx.Response.Body.WriteAsync(body); };

    public void Serve(string path, string text) => Serve(path, Encoding.UTF8.GetBytes(text), "application/json");

    /// <summary>A feed of entries (name, version, image); an image path starting with "/" is served by this server.</summary>
    public void Feed(params (string Name, object Version, string Image)[] entries)
    {
        var items = entries.Select(e =>
            $"{{\"name\":\"{e.Name}\",\"version\":{(e.Version is string s ? "\"" + s + "\"" : e.Version)},\"image\":\"{(e.Image.StartsWith('/') ? Url(e.Image) : e.Image)}\",\"link\":\"x\"}}");
        Serve("/feed.json", "{\"result\":[" + string.Join(",", items) + "],\"other\":1}");
    }

    public void Dispose() => app.DisposeAsync().AsTask().GetAwaiter().GetResult();
}

/// <summary>
/// The app booted headless (loader scene) with a loopback feed server and a client of short timeouts;
/// <see cref="StartFeed"/> is one scene start of the downloader.
/// </summary>
public sealed class FeedRig : IDisposable
{
    public AppHarness App { get; private set; }
    public LoopbackServer Server { get; } = new();
    public FeedClient Client { get; } = new(new FeedSettings { FeedConnectTimeoutSeconds = 2, FeedTimeoutSeconds = 2 });

    public FeedRig()
    {
        App = new AppHarness();
        App.Frames(2);
    }

    /// <summary>The app closes as the window's close does; its data folder stays for <see cref="StartAgain"/>.</summary>
    public void Quit() => App.Quit();

    /// <summary>The app starts again on the same data folder.</summary>
    public void StartAgain()
    {
        App = new AppHarness(dataDir: App.DataDir);
        App.Frames(2);
    }

    public jsonTest StartFeed(string? url = "/feed.json", string gameName = "Tintly")
    {
        var j = new SceneObject("jsonTest").AddComponent<jsonTest>();
        j.gameName = gameName;
        j.feedUrl = url != null && url.StartsWith('/') ? Server.Url(url) : url;
        j.client = Client;
        return j;
    }

    /// <summary>One whole run of the downloader, frame by frame, as a scene start does it.</summary>
    public jsonTest Run(string? url = "/feed.json", string gameName = "Tintly")
    {
        var j = StartFeed(url, gameName);
        RunUntil(() => !j.IsRunning, j);
        SceneObject.Destroy(j.SceneObject);
        App.Frames(1);
        return j;
    }

    public void RunUntil(Func<bool> done, jsonTest? started = null)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        App.Frames(2);
        while (!done())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the feed run does not end");
            App.Frames(1);
            Thread.Sleep(1);
        }
    }

    public int StoredVersion => Prefs.GetInt(StoredKeys.VersionInspiration, 0);

    public string[] Photos() => Directory.Exists(App.WorkFile("Inspiration"))
        ? Directory.GetFiles(App.WorkFile("Inspiration")).Select(f => Path.GetFileName(f)).OrderBy(n => n, StringComparer.Ordinal).ToArray()
        : [];

    public List<string> Errors() { return App.LogLines.Where(l => l.StartsWith("ERROR: ")).ToList(); }

    /// <summary>A small picture of one colour, so a test can tell which download a file came from.</summary>
    public static byte[] Png(byte shade, int size = 32) => new Image(size, size, new Color32(shade, 100, 200, 255)).EncodeToPNG();

    /// <summary>The red channel of the middle of a stored JPG.</summary>
    public byte ShadeOf(string relative)
    {
        var img = Image.Decode(File.ReadAllBytes(App.WorkFile(relative)));
        return img.GetPixel(img.Width / 2, img.Height / 2).R;
    }

    public void Dispose()
    {
        Client.Dispose();
        Server.Dispose();
        App.Dispose();
    }
}
