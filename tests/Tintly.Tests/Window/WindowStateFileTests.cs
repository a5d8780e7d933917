using Tintly.Tests.Shell;

namespace Tintly.Tests.Window;

/// <summary>
/// The files only a window start reads and writes (its size, kept for the next start; the list of what it
/// compiled) with a FIFO or a link in their place: the start runs and quits, and nothing is written through the link.
/// </summary>
public class WindowStateFileTests
{
    [Theory]
    [InlineData("window.txt", "fifo")]
    [InlineData("window.txt", "zero")]
    [InlineData("window.txt", "outside")]
    [InlineData("cache/start.jitprofile", "fifo")]
    [InlineData("cache/start.jitprofile", "zero")]
    [InlineData("cache/start.jitprofile", "outside")]
    [InlineData("cache/start.jitprofile", "hard link")]
    public void A_window_start_with_a_fifo_or_a_link_for_its_kept_files_runs_and_writes_nothing_through_it(string path, string kind)
    {
        using var e = new HostileEntries();
        e.Make(path, kind, pick: 1);
        // the runner gives up on a run that has not ended in its time: the guard against a hang
        var r = AppHarness.RunWindow("wait 1\nquit\n", size: "", dataDir: e.DataDir);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        e.AssertOutsideUntouched();
        Assert.True(e.IsOwnRegularFile(path), path + " is not a regular file of the app's after the run");
    }
}
