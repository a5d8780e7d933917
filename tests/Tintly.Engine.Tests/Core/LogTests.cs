namespace Tintly.Engine.Tests.Core;

public sealed class LogTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("tintly-log-").FullName;

    public void Dispose()
    {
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
            case "logs is a file": File.WriteAllText(logs, "x"); break;
            case "tintly.log is a folder": Directory.CreateDirectory(Path.Combine(logs, "tintly.log")); break;
            default:
                // the full device behind the log file the app opens
                SmallFile.OpenedForWriting = (_, made) =>
                {
                    made.Dispose();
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
        Assert.Single(printed, l => l.Contains("cannot be written"));
        // errors still reach the console and every line its listeners
        Assert.Contains("an error", printed);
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
        Assert.Equal("Large Screen\nWork store: failed\n", File.ReadAllText(Path.Combine(dir, "logs", "tintly.log")));
    }
}
