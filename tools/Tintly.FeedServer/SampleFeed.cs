using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Tintly.FeedServer;

/// <summary>
/// A feed built from a folder of pictures: the document at "/feed.json" with one entry per picture for
/// one app, and the pictures themselves under "/pictures/". Only the files listed are ever served.
/// </summary>
public sealed class SampleFeed
{
    static readonly string[] Kinds = [".jpg", ".jpeg", ".png"];

    public string GameName { get; }
    public int Version { get; }
    /// <summary>File name to full path, in feed order.</summary>
    public IReadOnlyList<(string Name, string Path)> Pictures { get; }

    public SampleFeed(string folder, string gameName, int? version = null)
    {
        GameName = gameName;
        Pictures = Directory.EnumerateFiles(folder)
            .Where(f => Kinds.Contains(System.IO.Path.GetExtension(f).ToLowerInvariant()))
            .OrderBy(f => f, StringComparer.Ordinal)
            .Select(f => (System.IO.Path.GetFileName(f), f))
            .ToList();
        // a folder whose pictures change gets a newer version by itself, so the app fetches them again
        Version = version ?? (Pictures.Count == 0 ? 1
            : (int)(Pictures.Max(p => new DateTimeOffset(File.GetLastWriteTimeUtc(p.Path)).ToUnixTimeSeconds()) / 60));
    }

    /// <summary>The feed document, the pictures' addresses under <paramref name="baseAddress"/>.</summary>
    public string Document(Uri baseAddress)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartArray("result");
            foreach (var (name, _) in Pictures)
            {
                w.WriteStartObject();
                w.WriteString("name", GameName);
                w.WriteNumber("version", Version);
                w.WriteString("image", new Uri(baseAddress, "pictures/" + Uri.EscapeDataString(name)).AbsoluteUri);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    public void Map(WebApplication app)
    {
        var files = Pictures.ToDictionary(p => p.Name, p => p.Path, StringComparer.Ordinal);
        app.MapGet("/feed.json", (HttpContext c) =>
            Results.Text(Document(new Uri($"{c.Request.Scheme}://{c.Request.Host}/")), "application/json", Encoding.UTF8));
        app.MapGet("/pictures/{name}", (string name) =>
            files.TryGetValue(name, out var path)
                ? Results.File(path, System.IO.Path.GetExtension(path).ToLowerInvariant() == ".png" ? "image/png" : "image/jpeg")
                : Results.NotFound());
    }
}
