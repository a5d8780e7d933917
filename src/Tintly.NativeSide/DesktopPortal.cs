using Microsoft.Win32.SafeHandles;
using Tmds.DBus.Protocol;
using Tintly.Engine;

namespace Tintly.NativeSide;

/// <summary>
/// The desktop's own dialogs (choose a file, print) through the XDG desktop portal on the session bus.
/// Each call waits for the portal's answer on its request object, so it runs off the frame thread.
/// </summary>
public static class DesktopPortal
{
    const string Service = "org.freedesktop.portal.Desktop";
    const string ObjectPath = "/org/freedesktop/portal/desktop";
    const string RequestInterface = "org.freedesktop.portal.Request";

    /// <summary>The bus address; null: the session bus of the environment. Set by tests.</summary>
    public static string? AddressOverride { get; set; }

    /// <summary>How long a dialog may stay open before the request is given up.</summary>
    public static TimeSpan AnswerWait { get; set; } = TimeSpan.FromMinutes(30);

    /// <summary>
    /// How long connecting to the bus and each call on it may take (the bus's own reply timeout: a portal
    /// started on demand has that long to come up).
    /// </summary>
    public static TimeSpan CallWait { get; set; } = TimeSpan.FromSeconds(25);

    /// <summary>The outcome of one portal request: Failed, the portal ended it otherwise or its answer is not to be trusted.</summary>
    public enum Outcome { Done, Cancelled, Failed, NoPortal }

    static string? Address => AddressOverride ?? Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS");

    /// <summary>
    /// Asks the portal for one picture file. Cancelled when the parent closed the chooser; Failed when it
    /// gave no local file; NoPortal when there is no bus or nothing answers on it.
    /// </summary>
    public static (Outcome Outcome, string? Path) ChoosePicture(string title, string filterName)
    {
        var (outcome, results) = Request("org.freedesktop.portal.FileChooser", "OpenFile", "ssa{sv}", (ref MessageWriter w, string token) =>
        {
            w.WriteString("");
            w.WriteString(title);
            var dict = w.WriteDictionaryStart();
            w.WriteDictionaryEntryStart(); w.WriteString("handle_token"); w.WriteVariantString(token);
            w.WriteDictionaryEntryStart(); w.WriteString("modal"); w.WriteVariantBool(true);
            w.WriteDictionaryEntryStart(); w.WriteString("multiple"); w.WriteVariantBool(false);
            // filters a(sa(us)): one filter of image types, 1 = by MIME type
            w.WriteDictionaryEntryStart(); w.WriteString("filters");
            w.WriteSignature("a(sa(us))");
            var filters = w.WriteArrayStart(DBusType.Struct);
            w.WriteStructureStart(); w.WriteString(filterName);
            var types = w.WriteArrayStart(DBusType.Struct);
            foreach (var mime in new[] { "image/png", "image/jpeg", "image/webp", "image/bmp", "image/gif" })
            {
                w.WriteStructureStart(); w.WriteUInt32(1); w.WriteString(mime);
            }
            w.WriteArrayEnd(types);
            w.WriteArrayEnd(filters);
            w.WriteDictionaryEnd(dict);
        });
        if (outcome != Outcome.Done) return (outcome, null);
        if (results == null || !results.TryGetValue("uris", out var uris) || uris.Type != VariantValueType.Array || uris.ItemType != VariantValueType.String)
            return (Outcome.Failed, null);
        foreach (var uri in uris.GetArray<string>())
            if (Uri.TryCreate(uri, UriKind.Absolute, out var u) && u.IsFile && !u.IsUnc && Path.IsPathRooted(u.LocalPath)) return (Outcome.Done, u.LocalPath);
        Log.Debug("Desktop portal: the chooser gave no local file");
        return (Outcome.Failed, null);
    }

    /// <summary>Hands a PDF file to the portal's print dialog.</summary>
    public static Outcome Print(string title, string pdfPath)
    {
        using var file = File.OpenHandle(pdfPath, FileMode.Open, FileAccess.Read);
        var (outcome, _) = Request("org.freedesktop.portal.Print", "Print", "ssha{sv}", (ref MessageWriter w, string token) =>
        {
            w.WriteString("");
            w.WriteString(title);
            w.WriteHandle(file);
            var dict = w.WriteDictionaryStart();
            w.WriteDictionaryEntryStart(); w.WriteString("handle_token"); w.WriteVariantString(token);
            w.WriteDictionaryEntryStart(); w.WriteString("modal"); w.WriteVariantBool(true);
            w.WriteDictionaryEnd(dict);
        });
        return outcome;
    }

    delegate void Body(ref MessageWriter writer, string token);

    static (Outcome, Dictionary<string, VariantValue>?) Request(string iface, string member, string signature, Body body)
    {
        var address = Address;
        if (string.IsNullOrEmpty(address)) return (Outcome.NoPortal, null);
        try
        {
            // off any synchronisation context the caller has, so blocking here cannot hold up the bus's own continuations
            return Task.Run(() => RequestAsync(address, iface, member, signature, body)).GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is DBusExceptionBase or IOException or TimeoutException or System.Net.Sockets.SocketException or ArgumentException or InvalidOperationException)
        {
            Log.Debug("Desktop portal: " + e.Message);
            return (Outcome.NoPortal, null);
        }
    }

    /// <summary>A Response signal as it came: who sent it, on which request object, and what it said.</summary>
    readonly record struct Answer(string? Sender, string? Path, uint Code, Dictionary<string, VariantValue> Results);

    const string RequestTree = "/org/freedesktop/portal/desktop/request/";

    static async Task<(Outcome, Dictionary<string, VariantValue>?)> RequestAsync(string address, string iface, string member, string signature, Body body)
    {
        using var bus = new DBusConnection(address);
        await bus.ConnectAsync().AsTask().WaitAsync(CallWait);
        var token = "tintly" + Guid.NewGuid().ToString("N");
        // the request object's path is known before the call, so its answer cannot be missed
        var sender = bus.UniqueName!.TrimStart(':').Replace('.', '_');
        var requestPath = RequestTree + sender + "/" + token;
        var answers = System.Threading.Channels.Channel.CreateUnbounded<Answer>();
        var rule = new MatchRule { Type = MessageType.Signal, Interface = RequestInterface, Member = "Response" };
        using var watch = await bus.AddMatchAsync(rule,
            (Message m, object? _) =>
            {
                var r = m.GetBodyReader();
                var code = r.ReadUInt32();
                return new Answer(m.SenderAsString, m.PathAsString, code, r.ReadDictionaryOfStringToVariantValue());
            },
            (Notification<Answer> n) =>
            {
                if (n.HasValue) answers.Writer.TryWrite(n.Value);
                else if (n.IsCompletion) answers.Writer.TryComplete(n.CompletionReason);
            },
            false, ObserverFlags.None, null).AsTask().WaitAsync(CallWait);

        MessageBuffer call;
        var writer = bus.GetMessageWriter();
        try
        {
            writer.WriteMethodCallHeader(Service, ObjectPath, iface, member, signature, MessageFlags.None);
            body(ref writer, token);
            call = writer.CreateMessage();
        }
        finally
        {
            writer.Dispose();
        }
        var (portal, handle) = await bus.CallMethodAsync(call,
            (Message m, object? _) => (m.SenderAsString, m.GetBodyReader().ReadObjectPathAsString()), null).WaitAsync(CallWait);
        // an older portal names its own request object; it must still be one of the portal's, for this caller
        if (handle != requestPath)
        {
            if (!handle.StartsWith(RequestTree + sender + "/", StringComparison.Ordinal))
            {
                Log.Debug("Desktop portal: refused the request object " + handle);
                return (Outcome.Failed, null);
            }
            Log.Debug("Desktop portal: an older portal answered on " + handle);
        }

        using var gaveUp = new CancellationTokenSource(AnswerWait);
        try
        {
            while (true)
            {
                var a = await answers.Reader.ReadAsync(gaveUp.Token);
                // only the portal's own answer on this request counts
                if (a.Path != handle || a.Sender != portal) continue;
                if (a.Code == 0) return (Outcome.Done, a.Results);
                if (a.Code != 1) Log.Debug("Desktop portal: the request ended with " + a.Code);
                return (a.Code == 1 ? Outcome.Cancelled : Outcome.Failed, null);
            }
        }
        catch (OperationCanceledException)
        {
            Log.Debug("Desktop portal: no answer in " + AnswerWait + "; the request is closed");
            await CloseRequest(bus, handle);
            return (Outcome.Cancelled, null);
        }
        catch (System.Threading.Channels.ChannelClosedException e)
        {
            throw new IOException("the bus went away before the portal answered", e);
        }
    }

    /// <summary>Takes the portal's dialog down when its answer is no longer awaited.</summary>
    static async Task CloseRequest(DBusConnection bus, string handle)
    {
        try
        {
            MessageBuffer close;
            using (var w = bus.GetMessageWriter())
            {
                w.WriteMethodCallHeader(Service, handle, RequestInterface, "Close", null, MessageFlags.None);
                close = w.CreateMessage();
            }
            await bus.CallMethodAsync(close).WaitAsync(CallWait);
        }
        catch (Exception e) when (e is DBusExceptionBase or IOException or TimeoutException)
        {
            Log.Debug("Desktop portal: the request could not be closed: " + e.Message);
        }
    }
}
