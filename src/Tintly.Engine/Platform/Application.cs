namespace Tintly.Engine;

public static class Application
{
    /// <summary>The work store root: settings.db, the picture folders and logs/ live here.</summary>
    public static string PersistentDataPath { get; set; } = DefaultDataDir();

    public static bool IsHeadless { get; internal set; }
    // set from a signal's thread too (QuitSignals), read by the frame loop
    static volatile bool quitRequested;
    public static bool QuitRequested => quitRequested;
    public static bool IsPaused { get; private set; }
    /// <summary>The developers' keys answer only in a run that asks for them (a child at a keyboard must not change the app).</summary>
    public static bool DebugKeys { get; set; }

    /// <summary>Opens an address with the desktop's opener; set by the host.</summary>
    public static Action<string>? UrlOpener { get; set; }

    /// <summary>$XDG_DATA_HOME/tintly (an absolute XDG_DATA_HOME only), else ~/.local/share/tintly.</summary>
    public static string DefaultDataDir() => AppPaths.Default().Data;

    public static void Quit()
    {
        quitRequested = true;
        // a signal's thread may ask while the loop sleeps
        FrameWake.Signal();
    }

    public static void OpenURL(string url)
    {
        if (UrlOpener == null) { Log.Debug("OpenURL: no opener for " + url); return; }
        UrlOpener(url);
    }

    /// <summary>Tells every live component the app left or returned to the foreground.</summary>
    internal static void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        World.SendPause(paused);
    }

    internal static void Reset()
    {
        quitRequested = false;
        IsPaused = false;
        DebugKeys = false;
    }
}
