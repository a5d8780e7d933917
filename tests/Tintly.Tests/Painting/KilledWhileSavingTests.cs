using System.Diagnostics;
using System.Text;
using Tintly.Engine;

namespace Tintly.Tests.Painting;

/// <summary>
/// The app is killed at arbitrary moments while it paints, saves progress and shares; every file it
/// left under its final name must still decode, and the settings store must still open.
/// </summary>
public class KilledWhileSavingTests
{
    static string Script()
    {
        var s = new StringBuilder("wait 6\ntapobj GoButton\nwait 1.5\n");
        for (int i = 0; i < 40; i++)
        {
            s.Append("tapobj PaintsBoxes0\nwait 1\n");
            s.Append($"tapcanvas {0.05 + (i % 5) * 0.2:0.00} 0.05\nwait 0.3\n");
            s.Append(i % 3 == 0 ? "tapobj ShareButton\nwait 1\ntapobj HomeButton\nwait 1\n" : "tapobj BackButton\nwait 1\n");
        }
        return s.ToString();
    }

    [Theory]
    [InlineData(1500)]
    [InlineData(2600)]
    [InlineData(3700)]
    public void Every_file_left_behind_decodes(int killAfterMs)
    {
        var dir = Path.Combine(Path.GetTempPath(), "tintly-kill-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var script = Path.Combine(dir, "script.txt");
        File.WriteAllText(script, Script());
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet")
        { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "tintly.dll"), "--headless", "--data-dir", dir, "--lang", "Engleski", "--script", script })
            psi.ArgumentList.Add(a);
        using (var p = Process.Start(psi)!)
        {
            p.StandardError.ReadToEndAsync();
            p.StandardOutput.ReadToEndAsync();
            // the app must get far enough to have saved something
            var deadline = DateTime.UtcNow.AddSeconds(60);
            while (!Directory.Exists(Path.Combine(dir, "Undo")) && DateTime.UtcNow < deadline && !p.HasExited) Thread.Sleep(20);
            Thread.Sleep(killAfterMs);
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            p.WaitForExit();
        }

        var pngs = Directory.EnumerateFiles(dir, "*.png", SearchOption.AllDirectories).Where(f => !f.Contains(".tmp-")).ToList();
        Assert.NotEmpty(pngs);
        foreach (var f in pngs)
        {
            var bytes = File.ReadAllBytes(f);
            var ex = Record.Exception(() => Image.Decode(bytes));
            Assert.True(ex == null, $"{f} does not decode after the kill: {ex?.Message}");
        }
        using var store = new SettingsStore(Path.Combine(dir, "settings.db"));
        Assert.True(store.HasKey("firstTimeInGame"));
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
