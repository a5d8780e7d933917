using Tintly.Engine;
using Tintly.NativeSide;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Tintly.Tests;

/// <summary>
/// The app on the headless engine with a recording native side and a fresh data folder:
/// a test is a list of things a child does, then a look at the files, keys and messages.
/// </summary>
public sealed class AppHarness : IDisposable
{
    public Engine.Engine Engine { get; }
    public RecordingNativeHost Native { get; } = new();
    public string DataDir { get; }
    public List<string> LogLines { get; } = new();

    public AppHarness(int width = 540, int height = 960, string? dataDir = null, bool boot = true, string language = "Engleski", string? feed = null)
    {
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "tintly-test-" + Guid.NewGuid().ToString("N"));
        Log.ToStderr = false;
        Log.ClearListeners();
        Log.Line += l => { lock (LogLines) LogLines.Add(l); };
        Engine = new Engine.Engine(new HeadlessBackend(), width, height);
        Native.Reply("PokrenutMotorZaPaljenjeIgre", "Communication", "StartGame", _ => language);
        if (boot) TintlyApp.Boot(Engine, new AppOptions { Width = width, Height = height, DataDir = DataDir, Headless = true, Feed = feed }, Native);
    }

    public void Frames(int n) => Engine.RunFrames(n);
    public void Seconds(float s) => Engine.RunSeconds(s);

    /// <summary>Runs a script (the same lines as --script) to its end.</summary>
    public void Script(string text)
    {
        var driver = new ScriptDriver("test", text);
        Engine.InputSource = driver;
        int guard = 0;
        while (!driver.IsFinished && !Application.QuitRequested)
        {
            Engine.RunFrame();
            if (++guard > 200_000) throw new InvalidOperationException("script does not finish");
        }
        Engine.InputSource = null;
    }

    public string WorkFile(string relative) => Path.Combine(DataDir, relative.TrimStart('/'));

    public void Dispose()
    {
        TintlyApp.Close();
        Engine.Dispose();
        Log.ClearListeners();
        try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
