using Tintly.Engine;

namespace Tintly.Tests.Painting;

/// <summary>
/// The app is killed at arbitrary moments while it paints, saves progress and shares; every file it
/// left under its final name must still decode, and the settings store must still open.
/// </summary>
public class KilledWhileSavingTests
{
    static Steps Script()
    {
        var s = new Steps().Wait(6).Tap("GoButton").Wait(1.5f);
        for (int i = 0; i < 40; i++)
        {
            s.Tap("PaintsBoxes0").Wait(1);
            s.TapCanvas(0.05f + (i % 5) * 0.2f, 0.05f).Wait(0.3f);
            if (i % 3 == 0) s.Tap("ShareButton").Wait(1).Tap("HomeButton").Wait(1);
            else s.Tap("BackButton").Wait(1);
        }
        return s;
    }

    [Theory]
    [InlineData(1500)]
    [InlineData(2600)]
    [InlineData(3700)]
    public void Every_file_left_behind_decodes(int killAfterMs)
    {
        var dir = Path.Combine(Path.GetTempPath(), "tintly-kill-" + Guid.NewGuid().ToString("N"));
        using (var p = AppHarness.StartProcess(Script(), dir, null, "--headless", "--lang", "Engleski"))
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
