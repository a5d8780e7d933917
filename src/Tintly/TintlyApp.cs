using Tintly.Engine;
using Tintly.Scenes;

namespace Tintly;

/// <summary>Starts the app on an engine: the work store, logs, settings, the native side, the scenes.</summary>
public static class TintlyApp
{
    public static void Boot(Engine.Engine engine, AppOptions options, INativeHost host)
    {
        _ = engine;
        Application.PersistentDataPath = Path.GetFullPath(options.DataDir ?? Application.DefaultDataDir());
        Directory.CreateDirectory(Application.PersistentDataPath);
        Log.OpenFile(LogsDir);
        Prefs.Store.Dispose();
        Prefs.Store = new SettingsStore(Path.Combine(Application.PersistentDataPath, "settings.db"));
        NativeBridge.Host = host;
        var feed = Inspiration.FeedSettings.Load();
        if (options.Feed != null) feed.FeedUrl = options.Feed;
        Inspiration.FeedSettings.Current = feed;
        Inspiration.FeedClient.Configure(feed);
        SceneManager.Register(LoaderScene.Name, LoaderScene.Build);
        SceneManager.Register(MainScene.Name, MainScene.Build);
        SceneManager.LoadSceneNow(LoaderScene.Name);
    }

    public static string LogsDir => Path.Combine(Application.PersistentDataPath, "logs");

    /// <summary>Everything the app queued is written; the settings store is closed.</summary>
    public static void Close()
    {
        WorkStore.Flush();
        Prefs.Store.Dispose();
        Prefs.Store = new SettingsStore();
        Log.CloseFile();
    }
}
