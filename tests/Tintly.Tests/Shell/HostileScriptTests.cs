using System.Globalization;
using System.Text;
using Tintly.Engine;

namespace Tintly.Tests.Shell;

/// <summary>
/// Scripts as a careless or hostile user writes them, against the whole app: every one ends as a run
/// that finishes (exit 0) or one refused naming its line (exit 2), never an unhandled exception or a hang.
/// </summary>
public class HostileScriptTests
{
    /// <summary>How a script run ends: 0 done, 2 refused naming a line (what the command line exits with).</summary>
    static int Run(AppHarness h, string script, out string message, int maxFrames = 20_000)
    {
        message = "";
        try
        {
            var driver = new ScriptDriver("fuzz", script);
            h.Engine.InputSource = driver;
            int frames = 0;
            while (!driver.IsFinished && !Application.QuitRequested)
            {
                h.Engine.RunFrame();
                if (++frames > maxFrames) throw new TimeoutException($"the script runs past {maxFrames} frames");
            }
            return 0;
        }
        catch (ScriptException e)
        {
            message = e.Message;
            return 2;
        }
        finally { h.Engine.InputSource = null; }
    }

    // the generated lines press the developers' keys too: they answer, as in a --debug run
    static AppHarness MainScene()
    {
        var h = new AppHarness(debug: true);
        h.ToMainScene();
        return h;
    }

    [Theory]
    [InlineData("native Screens.EnableScreen 99", 1)]
    [InlineData("frames 1\nnative Screens.EnableScreen abc", 2)]
    [InlineData("native DialogsControl.EnableDialog -1", 1)]
    [InlineData("native DialogsControl.EnableDialog 2147483648", 1)]
    [InlineData("wait 0.5\nnative Sounds.PustiZvuk 1.5", 2)]
    [InlineData("frames 100000000", 1)]
    [InlineData("wait 1e30", 1)]
    [InlineData("drag 10 10 20 20 1e12", 1)]
    public void A_line_the_app_refuses_ends_the_run_with_exit_2_naming_it(string script, int line)
    {
        using var h = MainScene();
        Assert.Equal(2, Run(h, script, out var message));
        Assert.StartsWith($"line {line}:", message);
    }

    static readonly string[] Numbers =
    [
        "0", "1", "2", "0.5", "100", "270", "480", "-3", "-0", "+7", "1e-45", "-1e30", "1e30", "3.4e38", "2147483648",
        "-2147483649", "99999999", "NaN", "Infinity", "-Infinity", "abc", "0x1F", "1,5", "\u0663", "",
    ];

    static readonly string[] Natives =
    [
        "Screens.EnableScreen", "DialogsControl.EnableDialog", "DialogsControl.LowMemoryDialog", "Sounds.PustiZvuk",
        "Communication.StartGame", "Communication.CheckedInternet", "Communication.Toastuj", "Toast.Show", "Toast.ShowText",
        "Screens.NoSuchMethod", "Nobody.Hello", "EnableScreen",
    ];

    static readonly string[] Objects = ["PaintsBoxes2", "PaintsBoxes5", "BackButton", "ShareButton", "MyWorksButton", "LibraryButton", "SettingsButton", "nothing here"];

    static string Pick(Random r, string[] from) => from[r.Next(from.Length)];

    static string Coordinate(Random r) => r.Next(8) == 0 ? Pick(r, Numbers) : r.Next(-20, 1000).ToString(CultureInfo.InvariantCulture);

    // durations are short or hostile (refused), never a legal long one, so a few hundred scripts run in seconds
    static readonly string[] HostileDurations = [.. Numbers.Where(n => !double.TryParse(n, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || v < 0 || v > ScriptDriver.MaxSeconds || v < 1e-30)];

    static string Duration(Random r) => r.Next(6) == 0 ? Pick(r, HostileDurations) : (r.Next(0, 40) / 20.0).ToString(CultureInfo.InvariantCulture);

    static string Junk(Random r, int length)
    {
        var sb = new StringBuilder(length);
        for (int i = 0; i < length; i++) sb.Append((char)r.Next(0, 0x3000));
        return sb.ToString().Replace("\n", " ");
    }

    static string Line(Random r) => r.Next(19) switch
    {
        0 => "frames " + (r.Next(6) == 0 ? Pick(r, Numbers) : r.Next(0, 30).ToString(CultureInfo.InvariantCulture)),
        1 => "wait " + Duration(r),
        2 => r.Next(2) == 0 ? "pointer" : "touch",
        3 => $"down {Coordinate(r)} {Coordinate(r)}" + (r.Next(3) == 0 ? " " + Pick(r, Numbers) : ""),
        4 => $"move {Coordinate(r)} {Coordinate(r)}",
        5 => $"up {Coordinate(r)} {Coordinate(r)}",
        6 or 7 => $"tap {Coordinate(r)} {Coordinate(r)}",
        8 => $"drag {Coordinate(r)} {Coordinate(r)} {Coordinate(r)} {Coordinate(r)} {Duration(r)}",
        9 or 10 => "tapobj " + Pick(r, Objects),
        11 => $"tapcanvas {Pick(r, Numbers)} {Pick(r, Numbers)}",
        12 => $"dragcanvas {r.NextDouble():0.00} {r.NextDouble():0.00} {Pick(r, Numbers)} {Pick(r, Numbers)} {Duration(r)}",
        13 => "key " + Pick(r, ["back", "s", "z", "x", "ctrl+z", "escape", "hyper", "\u00e9"]),
        14 or 15 => "native " + Pick(r, Natives) + " " + Pick(r, Numbers),
        16 => "native Toast.Show " + new string('W', r.Next(1, 20_000)),
        17 => r.Next(8) == 0 ? "screenshot /tmp/none/x.png" : r.Next(30) == 0 ? "quit" : "# " + Junk(r, 50),
        _ => r.Next(2) == 0 ? Junk(r, r.Next(1, 300)) : "tapobj PaintsBoxes" + r.Next(0, 20).ToString(CultureInfo.InvariantCulture),
    };

    [Fact]
    public void A_few_hundred_generated_scripts_each_end_in_exit_0_or_2()
    {
        var r = new Random(12);
        var ends = new int[3];
        AppHarness? h = null;
        bool restart = false;
        try
        {
            for (int i = 0; i < 400; i++)
            {
                // a run that ends stops the process; one whose receiver refused a callback half-way may leave
                // that app in any state, so the next script gets a fresh one, as the next process would
                if (h == null || Application.QuitRequested || restart || i % 100 == 0)
                {
                    h?.Dispose();
                    h = MainScene();
                }
                var script = string.Join("\n", Enumerable.Range(0, r.Next(1, 8)).Select(_ => Line(r)));
                int exit;
                string message;
                try { exit = Run(h, script, out message); }
                catch (Exception e)
                {
                    Assert.Fail($"script {i} ends in {e.GetType().Name}: {e.Message}\n{Printable(script)}\n{e.StackTrace}");
                    throw;
                }
                ends[exit]++;
                restart = message.Contains(" refused '");
            }
        }
        finally { h?.Dispose(); }
        // the generator reaches both ends
        Assert.True(ends[0] > 100 && ends[2] > 100, $"{ends[0]} finished, {ends[2]} refused");
    }

    static string Printable(string s) => new(s.Select(c => c == '\n' || !char.IsControl(c) ? c : '?').Take(2000).ToArray());
}
