using System.Diagnostics;
using System.Text.RegularExpressions;
using Tintly.Tests.Painting;
using Tintly.Tests.Window;

namespace Tintly.Tests.Shell;

/// <summary>
/// Every command and option README.md and --help show, run as the program in a scratch data folder
/// (headless where it can), with its exit code and the first line it prints. The commands are read
/// out of README.md and the options out of the --help text, so what a reader is told and what the
/// program does cannot drift apart: a command or an option the words gain without a case here fails.
/// </summary>
public sealed class DocumentedCommandsTests : IDisposable
{
    readonly string scratch = Path.Combine(Path.GetTempPath(), "tintly-documented-" + Guid.NewGuid().ToString("N"));

    public DocumentedCommandsTests() => Directory.CreateDirectory(scratch);

    public void Dispose()
    {
        try { Directory.Delete(scratch, true); }
        catch (IOException) { }
    }

    static string Repo(string relative)
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Tintly.slnx"))) return Path.Combine(d.FullName, relative);
        throw new FileNotFoundException(relative);
    }

    static string Readme => File.ReadAllText(Repo("README.md"));

    // ---- what the words show ----

    /// <summary>The options of --help's table (with "-h"), and the commands of its usage lines ("prefs", "add").</summary>
    static SortedSet<string> HelpOptions() =>
        new(Regex.Matches(AppOptions.Usage, @"(?m)^\s+(--[a-z][a-z-]*)(?:, (-h))?\s").SelectMany(m => new[] { m.Groups[1].Value, m.Groups[2].Value })
            .Concat(Regex.Matches(AppOptions.Usage, @"(?m)^\s*(?:usage:\s*)?tintly ([a-z]+)").Select(m => m.Groups[1].Value))
            .Where(o => o.Length > 0), StringComparer.Ordinal);

    static IEnumerable<string> OptionsNamed(string text) => Regex.Matches(text, @"(?<![\w/-])--[a-z][a-z-]*").Select(m => m.Value);

    /// <summary>Options README.md names that belong to other programs than the app, with whose they are.</summary>
    static readonly Dictionary<string, string> OtherProgramsOptions = new()
    {
        ["--project"] = "dotnet run",
        ["--dir"] = "tools/Tintly.FeedServer", ["--port"] = "tools/Tintly.FeedServer",
        ["--name"] = "tools/Tintly.FeedServer", ["--version"] = "tools/Tintly.FeedServer",
        ["--quick"] = "bench/Tintly.Benchmarks",
        ["--user"] = "systemctl",
    };

    /// <summary>Each command README.md shows in a code block or an inline span that runs the app or a script of ours.</summary>
    public static TheoryData<string> ReadmeCommands()
    {
        var data = new TheoryData<string>();
        foreach (var c in ReadmeCommandLines().Distinct())
            if (!NotRunHere.Any(n => c.StartsWith(n.Start, StringComparison.Ordinal))) data.Add(c);
        return data;
    }

    static IEnumerable<string> ReadmeCommandLines()
    {
        bool inBlock = false;
        foreach (var raw in Readme.Split('\n'))
        {
            var line = raw.TrimEnd();
            if (line.StartsWith("```", StringComparison.Ordinal)) { inBlock = !inBlock; continue; }
            if (inBlock) { if (line.Length > 0) yield return line; continue; }
            foreach (Match m in Regex.Matches(line, "`([^`]+)`"))
                if (Regex.IsMatch(m.Groups[1].Value, @"^(dotnet run --project src/Tintly( |$)|docs/screenshots/\S+\.sh( |$))"))
                    yield return m.Groups[1].Value;
        }
    }

    /// <summary>Code lines of README.md that are no command of the app, and why they are not run here.</summary>
    static readonly (string Start, string Why)[] NotRunHere =
    [
        ("sudo apt-get install ", "installs packages"),
        ("dotnet test", "is this suite"),
        ("dotnet run --project tools/", "another program"),
        ("dotnet run -c Release --project bench/", "the benchmarks"),
        ("docs/screenshots/make.sh", "rewrites the committed screenshots; shoot.sh, which it runs, is run here"),
        ("sudo apt install ./tintly_", "installs the package; Packaging/PackageTests unpacks it into a scratch root"),
        ("tar -xzf tintly-", "unpacks the tarball; Packaging/PackageTests does, and runs its install.sh"),
        ("tintly-", "the tarball's install.sh, run by Packaging/PackageTests"),
        ("packaging/build.sh", "makes the packages; Packaging/PackageTests runs it"),
    ];

    [Fact]
    public void Every_option_the_readme_and_help_name_is_one_help_lists_or_another_programs()
    {
        var help = HelpOptions();
        Assert.All(OptionsNamed(AppOptions.Usage), o => Assert.True(help.Contains(o) || OtherProgramsOptions.ContainsKey(o),
            $"--help names {o} outside its table of options"));
        var named = OptionsNamed(Readme).ToHashSet();
        Assert.All(named, o => Assert.True(help.Contains(o) || OtherProgramsOptions.ContainsKey(o),
            $"README.md names {o}, which --help does not list"));
        // every option of the app is in the README too, so a newcomer reading it meets each one
        Assert.All(help.Where(o => o.StartsWith("--", StringComparison.Ordinal) && o != "--help"), o => Assert.Contains(o, named));
    }

    [Fact]
    public void Every_option_help_lists_has_a_case_here()
    {
        var covered = OptionCases().Select(c => (string)c[0]).SelectMany(args => args.Split(' '))
            .Select(a => a.Split('=')[0]).ToHashSet();
        Assert.All(HelpOptions(), o => Assert.True(covered.Contains(o), $"--help lists {o}, and no case below runs it"));
        // the extraction finds the README's first command
        Assert.Contains("dotnet run --project src/Tintly", ReadmeCommandLines());
    }

    [Fact]
    public void Add_prints_and_logs_file_names_with_no_raw_newline_or_terminal_escape()
    {
        Directory.CreateDirectory(scratch);
        var good = Path.Combine(scratch, "our\nhouse\u001b[2J.png");
        File.WriteAllBytes(good, OwnPictures.LineDrawing());
        var notPicture = Path.Combine(scratch, "notes\u009b31m\r.png");
        File.WriteAllText(notPicture, "not a picture");
        var missing = Path.Combine(scratch, "gone\u0007\n.png");
        var ran = Run(["add", "--data-dir", Data, good, notPicture, missing]);

        Assert.Equal(1, ran.Exit);
        var logs = Directory.EnumerateFiles(Data, "*", SearchOption.AllDirectories).Where(f => f.Contains("log", StringComparison.OrdinalIgnoreCase))
            .Select(File.ReadAllText);
        foreach (var text in new[] { ran.Stdout, ran.Stderr }.Concat(logs))
            Assert.DoesNotContain(text.Replace("\r\n", "\n").Split('\n'), line => line.Any(c => char.IsControl(c) && c != '\t'));
        Assert.Contains(@"our\nhouse\x1b[2J.png: page 20", ran.Stdout);
        Assert.Contains(@"notes\x9b31m\x0d.png", ran.Stderr);
        Assert.Contains(@"gone\x07\n.png", ran.Stderr);
        // one line for each name: none was split by a newline of its own
        Assert.Equal(2, ran.Stderr.Trim().Split('\n').Length);
    }

    // ---- running it ----

    sealed record Ran(int Exit, string Stdout, string Stderr)
    {
        /// <summary>The first line printed: standard output's, else the error output's.</summary>
        public string FirstLine => (Stdout.Length > 0 ? Stdout : Stderr).Replace("\r\n", "\n").Split('\n')[0];
    }

    Ran Run(IEnumerable<string> args, string program = "", IDictionary<string, string>? environment = null)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = Repo("") };
        if (program.Length == 0)
        {
            psi.FileName = AppHarness.DotnetHost();
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "tintly.dll"));
        }
        else psi.FileName = program;
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        foreach (var (k, v) in environment ?? new Dictionary<string, string>()) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(240_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException(psi.FileName + " " + string.Join(' ', psi.ArgumentList) + " did not finish");
        }
        return new Ran(p.ExitCode, stdout.Result, stderr.Result);
    }

    string Data => Path.Combine(scratch, "data");

    /// <summary>A script that lets the loader fill its bar, continues to the library and quits.</summary>
    string QuitScript()
    {
        var file = Path.Combine(scratch, "quit.txt");
        File.WriteAllText(file, "wait 6\ntapobj GoButton\nwait 1\nquit\n");
        return file;
    }

    string Picture()
    {
        var file = Path.Combine(scratch, "our house.png");
        if (!File.Exists(file)) File.WriteAllBytes(file, OwnPictures.LineDrawing());
        return file;
    }

    /// <summary>The app run once on the scratch folder, so there is a settings store to print.</summary>
    void RunOnce()
    {
        var r = Run(["--headless", "--data-dir", Data, "--script", QuitScript()]);
        Assert.True(r.Exit == 0, r.Stderr);
    }

    // split before the folders go in: "our house.png" stays one argument
    string[] Expand(string args) =>
        args.Replace("{run}", "--headless --data-dir {data} --script {quit}").Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(a => a.Replace("{data}", Data).Replace("{quit}", QuitScript()).Replace("{picture}", Picture()).Replace("{scratch}", scratch))
            .ToArray();

    /// <summary>
    /// Each option of --help, with its "=" form and its mistakes: the arguments ({run} is a headless run of
    /// the scratch folder to the library and out), the exit code and the first line printed (a pattern).
    /// </summary>
    public static TheoryData<string, int, string> OptionCases() => new()
    {
        { "--size 540x960 {run}", 0, "^$" },
        { "--size=1280x720 {run}", 0, "^$" },
        { "--size", 2, @"^tintly: --size needs a value: WxH, for example 540x960 \(see --help\)$" },
        // the next option is no size
        { "--size --data-dir {data}", 2, @"^tintly: --size needs a value: WxH, for example 540x960 \(see --help\)$" },
        { "--size= {run}", 2, @"^tintly: --size needs a value" },
        { "--size 540 {run}", 2, @"^tintly: --size wants WxH \(for example 540x960\), not '540'$" },
        { "--data-dir={data} --headless --script {quit}", 0, "^$" },
        { "--data-dir", 2, @"^tintly: --data-dir needs a value: a folder, DIR \(see --help\)$" },
        { "--lang Ruski {run}", 0, "^$" },
        { "--lang=de {run}", 0, "^$" },
        { "--lang --headless", 2, @"^tintly: --lang needs a value" },
        { "--lang German {run}", 0, "^$" },
        { "--lang=japanese {run}", 0, "^$" },
        { "--lang zh_TW {run}", 0, "^$" },
        { "--lang Klingon {run}", 2, @"^tintly: --lang: unknown language 'Klingon'; use one of English, French, " },
        { "--lang Deutsch {run}", 2, @"^tintly: --lang: unknown language 'Deutsch'; use one of English, " },
        { "--headless --data-dir {data} --script {quit}", 0, "^$" },
        { "--headless=yes {run}", 2, @"^tintly: --headless takes no value \(see --help\)$" },
        { "--script={quit} --headless --data-dir {data}", 0, "^$" },
        { "--script {scratch}/none.txt --headless --data-dir {data}", 2, @"^tintly: script .*none\.txt: " },
        { "--ads off {run}", 0, "^$" },
        { "--ads=on {run}", 0, "^$" },
        { "--ads maybe {run}", 2, @"^tintly: --ads wants on or off, not 'maybe'$" },
        { "--print off {run}", 0, "^$" },
        { "--print=on {run}", 0, "^$" },
        { "--print maybe {run}", 2, @"^tintly: --print wants on or off, not 'maybe'$" },
        { "--print", 2, @"^tintly: --print needs a value: on or off \(see --help\)$" },
        { "--feed http://127.0.0.1:9/feed.json {run}", 0, "^$" },
        { "--feed=https://example.com/feed.json {run}", 0, "^$" },
        { "--feed ftp://example.com/feed.json {run}", 2, @"^tintly: --feed wants an http\(s\) address" },
        { "--feed http://example.com/feed.json {run}", 2, @"^tintly: --feed: plain http is only for this machine \(127\.0\.0\.1, ::1, localhost\); use https" },
        { "--feed http://localhost:9/feed.json {run}", 0, "^$" },
        // the log on the console: without --verbose the same run prints nothing
        { "--verbose {run}", 0, "^.+$" },
        { "--debug {run}", 0, "^$" },
        { "--debug=on {run}", 2, @"^tintly: --debug takes no value \(see --help\)$" },
        { "--help", 0, "^Tintly, a colouring book.$" },
        { "-h", 0, "^Tintly, a colouring book.$" },
        { "--version", 0, @"^tintly \d+\.\d+\.\d+$" },
        { "--version=2 {run}", 2, @"^tintly: --version takes no value \(see --help\)$" },
        { "--bogus {run}", 2, @"^tintly: unknown option '--bogus' \(see --help\)$" },
        { "prefs --data-dir {data}", 0, "^[A-Za-z]+\t(int|text)\t" },
        { "prefs --data-dir={data}", 0, "^[A-Za-z]+\t(int|text)\t" },
        { "add {picture} --data-dir {data}", 0, @"^.*our house\.png: page 20, \d+ regions" },
        { "add {scratch}/missing.png --data-dir {data}", 1, @"^tintly: .*missing\.png: This file could not be found\. Check its name and try again\. \(no such file\)$" },
        { "add --data-dir {data}", 2, @"^tintly: add wants one or more picture files \(see --help\)$" },
    };

    [Theory]
    [MemberData(nameof(OptionCases))]
    public void An_option_runs_as_help_says(string args, int exit, string firstLine)
    {
        if (args.StartsWith("prefs", StringComparison.Ordinal)) RunOnce();
        var r = Run(Expand(args));
        Assert.True(r.Exit == exit, $"{args}: exit {r.Exit}, not {exit}\n{r.Stdout}\n{r.Stderr}");
        Assert.Matches(firstLine, r.FirstLine);
    }

    [Theory]
    [MemberData(nameof(ReadmeCommands))]
    public void A_readme_command_runs_as_printed(string command)
    {
        const string app = "dotnet run --project src/Tintly";
        const string shoot = "docs/screenshots/shoot.sh ";
        if (command.StartsWith(shoot, StringComparison.Ordinal))
        {
            // the folder it names, here in the scratch folder; the app as the tests built it
            var words = command[shoot.Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var shots = Path.Combine(scratch, "shots", Path.GetFileName(words[0]));
            var r = Run([shots, .. words.Skip(1)], program: Repo(shoot.Trim()),
                environment: new Dictionary<string, string> { ["TINTLY"] = AppHarness.DotnetHost() + " " + Path.Combine(AppContext.BaseDirectory, "tintly.dll") });
            Assert.True(r.Exit == 0, $"{command}: exit {r.Exit}\n{r.Stdout}\n{r.Stderr}");
            Assert.Equal(Path.Combine(shots, "library.png"), r.FirstLine);
            foreach (var png in new[] { "library.png", "paint.png" })
                Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], File.ReadAllBytes(Path.Combine(shots, png))[..4]);
            return;
        }
        Assert.True(command.StartsWith(app, StringComparison.Ordinal), $"README.md shows '{command}', and this test does not know how to run it");
        var rest = command[app.Length..].Trim();
        Assert.True(rest.Length == 0 || rest.StartsWith("-- ", StringComparison.Ordinal), command);
        var args = rest.Length == 0 ? new List<string>() : rest[3..].Split(' ', StringSplitOptions.RemoveEmptyEntries).ToList();

        // the data folder is always the scratch one
        int dataAt = args.IndexOf("--data-dir");
        if (dataAt >= 0) args[dataAt + 1] = Data;
        else args.AddRange(["--data-dir", Data]);
        string kind = args.Count > 0 && !args[0].StartsWith('-') ? args[0] : args.Contains("--help") || args.Contains("-h") ? "--help" : "run";
        string expected;
        int exit = 0;
        switch (kind)
        {
            case "run":
                if (!args.Contains("--headless")) args.Add("--headless");
                if (!args.Contains("--script")) args.AddRange(["--script", QuitScript()]);
                expected = "^$";
                break;
            case "--help":
                expected = "^Tintly, a colouring book.$";
                break;
            case "prefs":
                RunOnce();
                expected = "^[A-Za-z]+\t(int|text)\t";
                break;
            case "add":
                int files = args.IndexOf("FILE...");
                Assert.True(files > 0, command);
                args[files] = Picture();
                expected = @"^.*our house\.png: page 20, \d+ regions";
                break;
            default:
                Assert.Fail($"README.md shows the command '{kind}', and this test does not know it");
                return;
        }
        var ran = Run(args);
        Assert.True(ran.Exit == exit, $"{command}: exit {ran.Exit}\n{ran.Stdout}\n{ran.Stderr}");
        Assert.Matches(expected, ran.FirstLine);
    }
}
