using System.Globalization;
using System.Net;
using System.Text;
using SkiaSharp;
using Tintly.Engine;

namespace Tintly.Inspiration;

/// <summary>A download the feed refused or could not finish; the message says why, for the "ERROR: " line.</summary>
public sealed class FeedException(string message) : Exception(message);

/// <summary>
/// The app's one HTTP client for the inspiration feed. Every address, and every address a redirect
/// points to, must be https (plain http only to this machine); bodies are read under a size cap and
/// each download has a deadline, so a slow or hostile server can neither stall nor flood the app.
/// Everything runs off the frame loop: callers poll the returned task.
/// </summary>
public sealed class FeedClient : IDisposable
{
    public const long MaxFeedBytes = 1L << 20;
    public const long MaxImageBytes = 8L << 20;
    public const int MaxImageSide = 4096;
    public const int MaxRedirects = 5;

    static readonly object Gate = new();
    static FeedClient? shared;

    /// <summary>The client of this run, made from <see cref="FeedSettings.Current"/> when first asked for.</summary>
    public static FeedClient Shared
    {
        get { lock (Gate) return shared ??= new FeedClient(FeedSettings.Current); }
    }

    /// <summary>Replaces the client of this run (at boot, or with other timeouts).</summary>
    public static void Configure(FeedSettings settings)
    {
        lock (Gate)
        {
            shared?.Dispose();
            shared = new FeedClient(settings);
        }
    }

    readonly HttpClient http;
    readonly TimeSpan deadline;
    readonly TimeSpan connectTimeout;

    public FeedClient(FeedSettings settings)
    {
        connectTimeout = TimeSpan.FromSeconds(settings.FeedConnectTimeoutSeconds);
        deadline = TimeSpan.FromSeconds(settings.FeedTimeoutSeconds);
        var handler = new SocketsHttpHandler
        {
            // redirects are followed by hand so that every hop passes the address check
            AllowAutoRedirect = false,
            ConnectTimeout = connectTimeout,
            UseCookies = false,
            AutomaticDecompression = DecompressionMethods.None,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };
        http = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        http.DefaultRequestHeaders.UserAgent.ParseAdd("Tintly/1.0");
    }

    /// <summary>Why an address is not fetched, or null when it may be.</summary>
    public static string? Refusal(Uri uri)
    {
        if (!uri.IsAbsoluteUri) return "not an absolute address";
        if (uri.Scheme == Uri.UriSchemeHttps) return null;
        if (uri.Scheme == Uri.UriSchemeHttp)
            return uri.IsLoopback ? null : "plain http is only used for this machine (127.0.0.1, ::1, localhost); the feed must be https";
        return "only https addresses are fetched, not " + uri.Scheme;
    }

    /// <summary>The feed document as text (at most 1 MiB).</summary>
    public async Task<string> GetTextAsync(Uri uri, CancellationToken cancel)
    {
        var bytes = await FetchAsync(uri, MaxFeedBytes, cancel).ConfigureAwait(false);
        try { return new UTF8Encoding(false, true).GetString(bytes).TrimStart('\uFEFF'); }
        catch (DecoderFallbackException) { throw new FeedException(uri + ": the feed is not UTF-8 text"); }
    }

    /// <summary>
    /// Downloads one picture (at most 8 MiB, at most 4096 × 4096, checked from its header before any pixels
    /// are allocated), stores it as JPG of quality 75 under <paramref name="fullPath"/> in one atomic step.
    /// </summary>
    public async Task SavePictureAsync(Uri uri, string fullPath, CancellationToken cancel)
    {
        var bytes = await FetchAsync(uri, MaxImageBytes, cancel).ConfigureAwait(false);
        var jpg = await Task.Run(() => ToJpg(uri, bytes), cancel).ConfigureAwait(false);
        cancel.ThrowIfCancellationRequested();
        WorkStore.AtomicWrite(fullPath, jpg);
    }

    static byte[] ToJpg(Uri uri, byte[] bytes)
    {
        using (var data = SKData.CreateCopy(bytes))
        using (var codec = SKCodec.Create(data))
        {
            if (codec == null) throw new FeedException(uri + ": not a picture that can be read");
            var info = codec.Info;
            if (info.Width <= 0 || info.Height <= 0 || info.Width > MaxImageSide || info.Height > MaxImageSide)
                throw new FeedException($"{uri}: a picture of {info.Width} x {info.Height} is over the limit of {MaxImageSide} x {MaxImageSide}");
        }
        try { return Image.Decode(bytes).EncodeToJPG(75); }
        catch (ImageDecodeException e) { throw new FeedException(uri + ": " + e.Message); }
    }

    async Task<byte[]> FetchAsync(Uri uri, long cap, CancellationToken cancel)
    {
        using var timer = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timer.CancelAfter(deadline);
        var first = uri;
        try
        {
            for (int hop = 0; ; hop++)
            {
                if (Refusal(uri) is { } why) throw new FeedException(uri + " refused: " + why);
                using var request = new HttpRequestMessage(HttpMethod.Get, uri);
                using var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timer.Token).ConfigureAwait(false);
                if (IsRedirect(response.StatusCode))
                {
                    if (hop >= MaxRedirects) throw new FeedException($"{first}: more than {MaxRedirects} redirects");
                    var to = response.Headers.Location ?? throw new FeedException(uri + ": a redirect without an address");
                    uri = to.IsAbsoluteUri ? to : new Uri(uri, to);
                    continue;
                }
                if (!response.IsSuccessStatusCode)
                    throw new FeedException($"{uri}: HTTP {(int)response.StatusCode} {response.ReasonPhrase}");
                if (response.Content.Headers.ContentLength is long length && length > cap)
                    throw new FeedException($"{uri}: {length} bytes is over the limit of {cap}");
                await using var body = await response.Content.ReadAsStreamAsync(timer.Token).ConfigureAwait(false);
                return await ReadCapped(body, cap, uri, timer.Token).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException e) when (!cancel.IsCancellationRequested)
        {
            throw new FeedException(e.InnerException is TimeoutException
                ? $"{uri}: no connection within {Secs(connectTimeout)} s"
                : $"{uri}: not complete within {Secs(deadline)} s");
        }
        catch (HttpRequestException e) { throw new FeedException(uri + ": " + e.Message); }
        catch (IOException e) { throw new FeedException(uri + ": " + e.Message); }
    }

    static string Secs(TimeSpan t) => t.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture);

    static bool IsRedirect(HttpStatusCode code) => code is HttpStatusCode.MovedPermanently or HttpStatusCode.Found
        or HttpStatusCode.SeeOther or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;

    static async Task<byte[]> ReadCapped(Stream body, long cap, Uri uri, CancellationToken cancel)
    {
        using var into = new MemoryStream();
        var buffer = new byte[81920];
        while (true)
        {
            int n = await body.ReadAsync(buffer, cancel).ConfigureAwait(false);
            if (n == 0) return into.ToArray();
            if (into.Length + n > cap) throw new FeedException($"{uri}: more than the limit of {cap} bytes");
            into.Write(buffer, 0, n);
        }
    }

    public void Dispose() => http.Dispose();
}
