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

    /// <summary>The outcome of one portal request.</summary>
    public enum Outcome { Done, Cancelled, NoPortal }

    static string? Address => AddressOverride ?? Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS");

    /// <summary>
    /// Asks the portal for one picture file. Cancelled when the parent closed the chooser;
    /// NoPortal when there is no bus or nothing answers on it.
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
        if (results == null || !results.TryGetValue("uris", out var uris) || uris.Type != VariantValueType.Array) return (Outcome.Cancelled, null);
        foreach (var uri in uris.GetArray<string>())
            if (Uri.TryCreate(uri, UriKind.Absolute, out var u) && u.IsFile) return (Outcome.Done, u.LocalPath);
        return (Outcome.Cancelled, null);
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

    static async Task<(Outcome, Dictionary<string, VariantValue>?)> RequestAsync(string address, string iface, string member, string signature, Body body)
    {
        using var bus = new DBusConnection(address);
        await bus.ConnectAsync();
        var token = "tintly" + Guid.NewGuid().ToString("N");
        // the request object's path is known before the call, so its answer cannot be missed
        var sender = bus.UniqueName!.TrimStart(':').Replace('.', '_');
        var requestPath = $"/org/freedesktop/portal/desktop/request/{sender}/{token}";
        var answer = new TaskCompletionSource<(uint, Dictionary<string, VariantValue>)>(TaskCreationOptions.RunContinuationsAsynchronously);
        using var watch = await bus.AddMatchAsync(
            new MatchRule { Type = MessageType.Signal, Interface = RequestInterface, Member = "Response", Path = requestPath },
            (Message m, object? _) =>
            {
                var r = m.GetBodyReader();
                var code = r.ReadUInt32();
                return (code, r.ReadDictionaryOfStringToVariantValue());
            },
            (Notification<(uint, Dictionary<string, VariantValue>)> n) =>
            {
                if (n.HasValue) answer.TrySetResult(n.Value);
                else if (n.IsCompletion) answer.TrySetException(n.CompletionReason);
            },
            false, ObserverFlags.None, null);

        MessageBuffer call;
        {
            using var w = bus.GetMessageWriter();
            w.WriteMethodCallHeader(Service, ObjectPath, iface, member, signature, MessageFlags.None);
            var writer = w;
            body(ref writer, token);
            call = writer.CreateMessage();
        }
        var handle = await bus.CallMethodAsync(call, (Message m, object? _) => m.GetBodyReader().ReadObjectPathAsString(), null);
        if (handle != requestPath) Log.Debug("Desktop portal: an older portal answered on " + handle);

        var done = await Task.WhenAny(answer.Task, Task.Delay(AnswerWait));
        if (done != answer.Task) return (Outcome.Cancelled, null);
        var (code, results) = await answer.Task;
        return (code == 0 ? Outcome.Done : Outcome.Cancelled, results);
    }
}
