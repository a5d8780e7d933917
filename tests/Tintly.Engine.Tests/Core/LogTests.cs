/*
 * Checks the static Log through its file, the error console and its line listeners: failure to
 * write, what reaches the console, and rotation by size. Each test logs into a folder of its own
 * and then reads back the files or the captured console text. Log, Console and SmallFile hold
 * process-wide state, so a test that changes them puts them back in a finally block. Lines read
 * from a file go through Unstamped, which checks the time and returns the message.
 */
namespace Tintly.Engine.Tests.Core;

public sealed class LogTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so no case sees another's files.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("tintly-log-").FullName;

    public void Dispose()
    {
        // Closed before the folder is deleted, since an open file can block the deletion on
        // Windows.
        Log.CloseFile();
        Directory.Delete(dir, true);
    }

    [Theory]
    [InlineData("logs is a file")]
    [InlineData("tintly.log is a folder")]
    [InlineData("tintly.log on a full disk")]
    public void A_log_that_cannot_be_written_is_reported_once_on_stderr_and_dropped(string how)
    {
        var logs = Path.Combine(dir, "logs");
        switch (how)
        {
            // A file where the folder should be keeps the folder from being created.
            case "logs is a file": File.WriteAllText(logs, "x"); break;
            // The log's folder exists, but its file name is taken by a folder, so opening the file
            // fails.
            case "tintly.log is a folder": Directory.CreateDirectory(Path.Combine(logs, "tintly.log")); break;
            default:
                // the full device behind the log file the app opens
                SmallFile.OpenedForWriting = (_, made) =>
                {
                    // The stream already opened is replaced by the one returned here, so it is
                    // disposed first.
                    made.Dispose();
                    // Opening this Linux device works and each write fails as if the disk were
                    // full. Buffer size 1 turns buffering off, so the failure comes at the write
                    // and not at a later flush.
                    return new FileStream("/dev/full", FileMode.Open, FileAccess.Write, FileShare.ReadWrite, 1);
                };
                break;
        }
        var stderr = new StringWriter();
        var console = Console.Error;
        Console.SetError(stderr);
        var heard = new List<string>();
        Log.Line += heard.Add;
        try
        {
            Log.OpenFile(logs);
            for (int i = 0; i < 3; i++) Log.Debug("line " + i);
            Log.Error("an error");
        }
        finally
        {
            Console.SetError(console);
            Log.Line -= heard.Add;
            SmallFile.OpenedForWriting = (_, stream) => stream;
        }
        var printed = stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Four lines were logged after the failure or through it, yet only one report may appear.
        Assert.Single(printed, l => l.Contains("cannot be written"));
        // errors still reach the console and every line its listeners
        Assert.Contains("an error", printed);
        // The exact list also shows that the report itself does not go to the listeners.
        Assert.Equal(new[] { "line 0", "line 1", "line 2", "an error" }, heard);
        Assert.Null(Log.FilePath);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_console_gets_errors_only_unless_verbose(bool verbose)
    {
        var stderr = new StringWriter();
        var console = Console.Error;
        Console.SetError(stderr);
        Log.ToStderr = verbose;
        try
        {
            Log.OpenFile(Path.Combine(dir, "logs"));
            Log.Debug("Large Screen");
            Log.Error("Work store: failed");
            Log.CloseFile();
        }
        finally
        {
            Console.SetError(console);
            Log.ToStderr = false;
        }
        Assert.Equal(verbose ? "Large Screen\nWork store: failed\n" : "Work store: failed\n", stderr.ToString().Replace("\r\n", "\n"));
        // The file gets both lines in either case; only the console depends on the flag.
        Assert.Equal(["Large Screen", "Work store: failed"], File.ReadAllLines(Path.Combine(dir, "logs", "tintly.log")).Select(Unstamped));
    }

    /// <summary>A log line without its time, which must be the local time, ISO 8601 with the offset.</summary>
    internal static string Unstamped(string line)
    {
        // Demands three digits of milliseconds and a numeric offset such as +02:00, so a time
        // ending in Z fails.
        var m = System.Text.RegularExpressions.Regex.Match(line, @"^(\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}[+-]\d\d:\d\d) (.*)$");
        Assert.True(m.Success, "no time at the start of: " + line);
        var at = DateTimeOffset.ParseExact(m.Groups[1].Value, "yyyy-MM-dd'T'HH:mm:ss.fffzzz", System.Globalization.CultureInfo.InvariantCulture);
        // The offset is looked up for the logged instant, not for now, so a change to or from
        // summer time in between does no harm.
        Assert.Equal(TimeZoneInfo.Local.GetUtcOffset(at), at.Offset);
        Assert.True((DateTimeOffset.Now - at).Duration() < TimeSpan.FromDays(1), "not this run's time: " + line);
        return m.Groups[2].Value;
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(40, true)]
    [InlineData(400, true)]
    public void A_log_past_its_size_rotates_keeping_two_older_files(int lines, bool rotates)
    {
        var logs = Path.Combine(dir, "logs");
        var before = Log.RotateBytes;
        Log.RotateBytes = 1000;
        try
        {
            Log.OpenFile(logs);
            // With its time and line end a line takes about 80 bytes: 1 line stays far below 1000,
            // 40 lines make some 3100 and 400 lines some 32000.
            for (int i = 0; i < lines; i++) Log.Debug("line " + i + " " + new string('x', 40));
            Log.CloseFile();
        }
        finally { Log.RotateBytes = before; }
        var log = Path.Combine(logs, "tintly.log");
        Assert.Equal(rotates, File.Exists(log + ".1"));
        Assert.False(File.Exists(log + ".3"));
        // The 100 bytes of slack cover one line that carries a file over the limit.
        foreach (var f in Directory.GetFiles(logs)) Assert.True(new FileInfo(f).Length < 1000 + 100, f + " past its size");
        // the newest line is in the log itself, and the lines run on without a gap across the files
        var kept = new[] { log + ".2", log + ".1", log }.Where(File.Exists).SelectMany(File.ReadAllLines).Select(Unstamped).ToList();
        Assert.Equal("line " + (lines - 1), string.Join(' ', Unstamped(File.ReadAllLines(log).Last()).Split(' ').Take(2)));
        // The oldest lines may be gone with a dropped file, so counting starts at the first number
        // still kept.
        var first = int.Parse(kept[0].Split(' ')[1]);
        Assert.Equal(Enumerable.Range(first, lines - first).Select(i => "line " + i), kept.Select(l => string.Join(' ', l.Split(' ').Take(2))));
    }

    [Fact]
    public void A_large_log_left_by_an_earlier_run_rotates_when_opened()
    {
        var logs = Path.Combine(dir, "logs");
        Directory.CreateDirectory(logs);
        var log = Path.Combine(logs, "tintly.log");
        File.WriteAllText(log, new string('o', 2000) + "\n");
        var before = Log.RotateBytes;
        Log.RotateBytes = 1000;
        try
        {
            Log.OpenFile(logs);
            Log.Debug("fresh");
            Log.CloseFile();
        }
        finally { Log.RotateBytes = before; }
        Assert.Equal(["fresh"], File.ReadAllLines(log).Select(Unstamped));
        // 2000 letters and the line end: the old log moved over whole.
        Assert.Equal(2001, new FileInfo(log + ".1").Length);
    }
}
