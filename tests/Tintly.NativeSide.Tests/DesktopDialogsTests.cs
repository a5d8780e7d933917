using System.Diagnostics;
using Microsoft.Win32.SafeHandles;
using Tmds.DBus.Protocol;

namespace Tintly.NativeSide.Tests;

/// <summary>What the stand-in portal does with a request.</summary>
public enum PortalManner
{
    /// <summary>Replies with the request object the caller's token names, then answers on it.</summary>
    Answers,
    /// <summary>As a portal older than request tokens: a request object of its own naming.</summary>
    OwnHandle,
    /// <summary>A request object outside the portal's request tree for this caller.</summary>
    ForeignHandle,
    /// <summary>Replies with the request object, never answers (a dialog left open), and closes it when told.</summary>
    NeverAnswers,
    /// <summary>Never replies to the call at all.</summary>
    NeverReplies,
    /// <summary>Another program on the bus sends a Response of its own on the request object first.</summary>
    Forged,
}

/// <summary>
/// A private session bus (its own dbus-daemon) with a stand-in desktop portal on it: it answers OpenFile
/// with a chosen file and Print by keeping the bytes of the file it was handed, each through a Response
/// signal on the request object as the portal does. Every wait here is bounded, so a fault fails a test
/// instead of holding the run.
/// </summary>
public sealed class FakePortal : IDisposable, IPathMethodHandler
{
    static readonly TimeSpan Bound = TimeSpan.FromSeconds(20);
    readonly Process daemon;
    readonly DBusConnection bus;
    DBusConnection? forger;
    public readonly string Address;
    public PortalManner Manner { get; init; } = PortalManner.Answers;
    /// <summary>What the Response carries: 0 with these uris, 1 (cancelled) or 2 (ended otherwise).</summary>
    public uint Response { get; set; }
    public string[] Uris { get; set; } = [];
    public readonly List<(string Member, string Title, Dictionary<string, VariantValue> Options)> Calls = new();
    /// <summary>The request objects the portal named in its replies, and those the caller asked to close.</summary>
    public readonly List<string> Handles = new(), Closed = new();
    public byte[]? Printed;

    /// <summary>
    /// The bus's rules: a socket of its own, anyone may send and own anything, and no service is started
    /// on demand, so no portal of the machine's can come up in place of the stand-in.
    /// </summary>
    const string BusConfig = """
        <!DOCTYPE busconfig PUBLIC "-//freedesktop//DTD D-Bus Bus Configuration 1.0//EN" "http://www.freedesktop.org/standards/dbus/1.0/busconfig.dtd">
        <busconfig>
          <type>session</type>
          <listen>unix:tmpdir=/tmp</listen>
          <auth>EXTERNAL</auth>
          <policy context="default">
            <allow send_destination="*" eavesdrop="true"/>
            <allow eavesdrop="true"/>
            <allow own="*"/>
          </policy>
        </busconfig>
        """;

    readonly string config = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tintly-bus-" + Guid.NewGuid().ToString("N") + ".conf");

    public FakePortal(bool own = true)
    {
        File.WriteAllText(config, BusConfig);
        daemon = Process.Start(new ProcessStartInfo("/usr/bin/dbus-daemon")
        {
            ArgumentList = { "--config-file=" + config, "--nofork", "--nopidfile", "--nosyslog", "--print-address" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;
        try
        {
            Address = daemon.StandardOutput.ReadLineAsync().WaitAsync(Bound).GetAwaiter().GetResult()?.Trim()
                ?? throw new InvalidOperationException("dbus-daemon gave no address");
            bus = new DBusConnection(Address);
            // set up off the test's synchronisation context: the handler is called on the context it was added on
            Task.Run(async () =>
            {
                await bus.ConnectAsync();
                if (!own) return;
                bus.AddMethodHandler(this);
                bus.AddMethodHandler(new RequestObjects(this));
                await bus.RequestNameAsync("org.freedesktop.portal.Desktop");
            }).WaitAsync(Bound).GetAwaiter().GetResult();
        }
        catch
        {
            daemon.Kill();
            daemon.Dispose();
            File.Delete(config);
            throw;
        }
    }

    public string Path => "/org/freedesktop/portal/desktop";
    public bool HandlesChildPaths => false;

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        var request = context.Request;
        var member = request.MemberAsString!;
        var sender = request.SenderAsString!;
        var reader = request.GetBodyReader();
        reader.ReadString();
        var title = reader.ReadString();
        SafeFileHandle? file = member == "Print" ? reader.ReadHandle<SafeFileHandle>() : null;
        var options = reader.ReadDictionaryOfStringToVariantValue();
        lock (Calls) Calls.Add((member, title, options));
        if (file != null)
        {
            using var s = new FileStream(file, FileAccess.Read);
            using var copy = new MemoryStream();
            s.CopyTo(copy);
            Printed = copy.ToArray();
        }
        if (Manner == PortalManner.NeverReplies)
        {
            // the call stays unanswered until the bus goes
            context.DisposesAsynchronously = true;
            return ValueTask.CompletedTask;
        }
        var caller = sender.TrimStart(':').Replace('.', '_');
        var handle = Manner switch
        {
            PortalManner.OwnHandle => $"/org/freedesktop/portal/desktop/request/{caller}/old{Calls.Count}",
            PortalManner.ForeignHandle => "/org/freedesktop/portal/desktop/request/1_999/elsewhere",
            _ => $"/org/freedesktop/portal/desktop/request/{caller}/{options["handle_token"].GetString()}",
        };
        lock (Handles) Handles.Add(handle);
        using (var reply = context.CreateReplyWriter("o"))
        {
            reply.WriteObjectPath(handle);
            context.Reply(reply.CreateMessage());
        }
        if (Manner == PortalManner.NeverAnswers) return ValueTask.CompletedTask;
        if (Manner == PortalManner.Forged)
        {
            forger ??= Task.Run(async () => { var c = new DBusConnection(Address); await c.ConnectAsync(); return c; }).WaitAsync(Bound).GetAwaiter().GetResult();
            SendResponse(forger, sender, handle, 0, member, ["file:///etc/passwd"]);
        }
        // an old portal's own request object and a foreign one are answered on too
        SendResponse(bus, sender, handle, Response, member, Uris);
        return ValueTask.CompletedTask;
    }

    static void SendResponse(DBusConnection from, string to, string handle, uint code, string member, string[] uris)
    {
        using var signal = from.GetMessageWriter();
        signal.WriteSignalHeader(to, handle, "org.freedesktop.portal.Request", "Response", "ua{sv}");
        signal.WriteUInt32(code);
        var dict = signal.WriteDictionaryStart();
        if (member == "OpenFile" && code == 0)
        {
            signal.WriteDictionaryEntryStart();
            signal.WriteString("uris");
            signal.WriteVariant(new Tmds.DBus.Protocol.Array<string>(uris));
        }
        signal.WriteDictionaryEnd(dict);
        from.TrySendMessage(signal.CreateMessage());
    }

    /// <summary>The request objects under the portal: Close is all they take.</summary>
    sealed class RequestObjects(FakePortal portal) : IPathMethodHandler
    {
        public string Path => "/org/freedesktop/portal/desktop/request";
        public bool HandlesChildPaths => true;

        public ValueTask HandleMethodAsync(MethodContext context)
        {
            if (context.Request.MemberAsString == "Close")
            {
                lock (portal.Closed) portal.Closed.Add(context.Request.PathAsString!);
                using var reply = context.CreateReplyWriter(null);
                context.Reply(reply.CreateMessage());
            }
            else context.ReplyUnknownMethodError();
            return ValueTask.CompletedTask;
        }
    }

    public void Dispose()
    {
        forger?.Dispose();
        bus.Dispose();
        daemon.Kill();
        daemon.WaitForExit(20_000);
        daemon.Dispose();
        File.Delete(config);
    }
}

public class DesktopDialogsTests : IDisposable
{
    readonly NativeFixture f = new();
    readonly Func<ProcessStartInfo, (int, string)> previousRunner = DesktopDialogs.Runner;

    readonly TimeSpan previousAnswerWait = DesktopPortal.AnswerWait, previousCallWait = DesktopPortal.CallWait;

    public DesktopDialogsTests()
    {
        DesktopPortal.AddressOverride = ""; // no bus unless a test starts one
        // a portal that never answers fails the test instead of holding the run
        DesktopPortal.AnswerWait = TimeSpan.FromSeconds(30);
        DesktopPortal.CallWait = TimeSpan.FromSeconds(20);
    }

    public void Dispose()
    {
        DesktopPortal.AddressOverride = null;
        DesktopPortal.AnswerWait = previousAnswerWait;
        DesktopPortal.CallWait = previousCallWait;
        DesktopDialogs.Runner = previousRunner;
        f.Dispose();
    }

    string Program(string name, string body)
    {
        var p = System.IO.Path.Combine(f.Bin, name);
        File.WriteAllText(p, "#!/bin/sh\n" + body);
        File.SetUnixFileMode(p, (UnixFileMode)0b111_101_101);
        return p;
    }

    string Pdf()
    {
        var p = System.IO.Path.Combine(f.Dir, "page.pdf");
        File.WriteAllBytes(p, "%PDF-1.4 a page\n"u8.ToArray());
        return p;
    }

    [Theory]
    [InlineData(PortalManner.Answers)]
    [InlineData(PortalManner.OwnHandle)]
    public void The_portal_s_chooser_gives_the_chosen_file_and_is_asked_for_pictures_only(PortalManner manner)
    {
        using var portal = new FakePortal { Manner = manner, Uris = ["file:///home/anna/Pictures/my%20cat.png"] };
        DesktopPortal.AddressOverride = portal.Address;
        // a chooser program on PATH is not asked while the portal answers
        Program("zenity", "echo /wrong.png\n");

        var path = DesktopDialogs.ChoosePicture("Add my picture", "Pictures", out bool none);

        Assert.Equal("/home/anna/Pictures/my cat.png", path);
        Assert.False(none);
        var call = Assert.Single(portal.Calls);
        Assert.Equal(("OpenFile", "Add my picture"), (call.Member, call.Title));
        Assert.False(call.Options["multiple"].GetBool());
        var filters = call.Options["filters"];
        Assert.Equal(VariantValueType.Array, filters.Type);
        Assert.Equal("Pictures", filters.GetItem(0).GetItem(0).GetString());
        var types = filters.GetItem(0).GetItem(1);
        Assert.Contains(Enumerable.Range(0, types.Count).Select(i => types.GetItem(i).GetItem(1).GetString()), m => m == "image/png");
    }

    public static TheoryData<PortalManner, bool, uint, string?, bool> PortalAnswers => new()
    {
        // how the portal behaves, whether one owns the portal's name, its response; what is chosen, and whether zenity is asked
        { PortalManner.Answers, true, 1, null, false },                        // the parent closed the chooser
        { PortalManner.Answers, true, 2, null, false },                        // the dialog ended otherwise
        { PortalManner.Forged, true, 0, "/home/anna/cat.png", false },         // another program's Response on the request is not taken
        { PortalManner.ForeignHandle, true, 0, null, false },                  // a request object not of this caller is not waited on
        { PortalManner.NeverAnswers, true, 0, null, false },                   // a chooser left open is given up and closed
        { PortalManner.Answers, false, 0, "/home/anna/zenity.png", true },     // a bus with no portal on it
        { PortalManner.NeverReplies, true, 0, "/home/anna/zenity.png", true }, // a portal that never replies counts as none
    };

    [Theory]
    [MemberData(nameof(PortalAnswers))]
    public void Only_the_portal_s_own_answer_on_the_request_counts_and_nothing_waits_for_ever(PortalManner manner, bool owned, uint response, string? expected, bool zenityAsked)
    {
        using var portal = new FakePortal(owned) { Manner = manner, Response = response, Uris = ["file:///home/anna/cat.png"] };
        DesktopPortal.AddressOverride = portal.Address;
        if (manner == PortalManner.NeverAnswers) DesktopPortal.AnswerWait = TimeSpan.FromSeconds(1);
        if (manner == PortalManner.NeverReplies) DesktopPortal.CallWait = TimeSpan.FromSeconds(1);
        var marker = System.IO.Path.Combine(f.Dir, "zenity-ran");
        Program("zenity", $"/usr/bin/touch '{marker}'\necho /home/anna/zenity.png\n");

        Assert.Equal(expected, DesktopDialogs.ChoosePicture("Add my picture", "Pictures", out bool none));

        Assert.False(none);
        Assert.Equal(zenityAsked, File.Exists(marker));
        Assert.Equal(owned ? 1 : 0, portal.Calls.Count);
        Assert.Equal(manner == PortalManner.NeverAnswers ? portal.Handles : [], portal.Closed);
    }

    public static TheoryData<string, string, string?, string?> Fallbacks => new()
    {
        // program, its script, what it prints and so what is chosen
        { "zenity", "echo '/home/anna/dog.jpg'\n", "/home/anna/dog.jpg", "--file-selection" },
        { "kdialog", "echo '/home/anna/dog.jpg'\n", "/home/anna/dog.jpg", "--getopenfilename" },
        { "zenity", "exit 1\n", null, "--file-selection" },
        { "zenity", "echo 'dog.jpg'\n", null, "--file-selection" },
    };

    [Theory]
    [MemberData(nameof(Fallbacks))]
    public void Without_a_portal_zenity_or_kdialog_chooses_started_by_path_with_an_argument_list(string program, string script, string? expected, string? flag)
    {
        var exe = Program(program, script);
        var seen = new List<ProcessStartInfo>();
        DesktopDialogs.Runner = psi => { seen.Add(psi); return previousRunner(psi); };

        Assert.Equal(expected, DesktopDialogs.ChoosePicture("Add my picture; rm -rf ~", "Pictures", out bool none));

        Assert.False(none);
        var started = Assert.Single(seen);
        Assert.Equal(exe, started.FileName);
        Assert.False(started.UseShellExecute);
        Assert.Contains(flag!, started.ArgumentList);
        Assert.Contains(started.ArgumentList, a => a.Contains("Add my picture; rm -rf ~"));
    }

    [Fact]
    public void With_no_chooser_at_all_it_says_so()
    {
        Assert.Null(DesktopDialogs.ChoosePicture("Add my picture", "Pictures", out bool none));
        Assert.True(none);
    }

    [Theory]
    [InlineData(0u, PrintRoute.Portal)]
    [InlineData(1u, PrintRoute.Cancelled)] // the parent closed the print dialog: nothing else is tried
    public void The_print_portal_is_handed_the_page_itself(uint response, PrintRoute expected)
    {
        using var portal = new FakePortal { Response = response };
        DesktopPortal.AddressOverride = portal.Address;
        var lpRan = System.IO.Path.Combine(f.Dir, "lp-ran");
        Program("lp", $"/usr/bin/touch '{lpRan}'\n");
        var pdf = Pdf();

        var route = DesktopDialogs.Print("Tintly", pdf, System.IO.Path.Combine(f.Dir, "Prints"), out var saved);

        Assert.Equal(expected, route);
        Assert.Null(saved);
        Assert.Equal(File.ReadAllBytes(pdf), portal.Printed);
        Assert.Equal("Print", Assert.Single(portal.Calls).Member);
        Assert.False(File.Exists(lpRan));
        Assert.False(Directory.Exists(System.IO.Path.Combine(f.Dir, "Prints")));
    }

    [Fact]
    public void Without_a_portal_lp_prints_the_file_it_is_given()
    {
        var args = System.IO.Path.Combine(f.Dir, "lp-args");
        Program("lp", $"for a in \"$@\"; do echo \"$a\" >> '{args}'; done\n/bin/cp \"$4\" '{args}.pdf'\n");
        var pdf = Pdf();

        var route = DesktopDialogs.Print("Tintly", pdf, System.IO.Path.Combine(f.Dir, "Prints"), out var saved);

        Assert.Equal(PrintRoute.Lp, route);
        Assert.Null(saved);
        Assert.Equal(["-t", "Tintly", "--", pdf], File.ReadAllLines(args));
        Assert.Equal(File.ReadAllBytes(pdf), File.ReadAllBytes(args + ".pdf"));
        Assert.False(Directory.Exists(System.IO.Path.Combine(f.Dir, "Prints")));
    }

    [Theory]
    [InlineData(false)] // no printing at all
    [InlineData(true)]  // lp is there but refuses (no printer set up)
    public void With_no_way_to_print_the_page_is_saved_and_a_second_one_does_not_replace_it(bool refusingLp)
    {
        if (refusingLp) Program("lp", "echo 'lp: Error - no default destination available.' >&2\nexit 1\n");
        var pdf = Pdf();
        var folder = System.IO.Path.Combine(f.Dir, "Prints");

        Assert.Equal(PrintRoute.Saved, DesktopDialogs.Print("Tintly", pdf, folder, out var first));
        Assert.Equal(PrintRoute.Saved, DesktopDialogs.Print("Tintly", pdf, folder, out var second));

        Assert.NotEqual(first, second);
        foreach (var saved in new[] { first!, second! })
        {
            Assert.Equal(folder, System.IO.Path.GetDirectoryName(saved));
            Assert.EndsWith(".pdf", saved);
            Assert.Equal(File.ReadAllBytes(pdf), File.ReadAllBytes(saved));
        }
    }
}
