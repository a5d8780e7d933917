using Tintly.Engine;
using Tintly.Localization;
using Tintly.Scenes;
using Tintly.Shell;

namespace Tintly;

/// <summary>Starts the app on an engine: the work store, logs, settings, the native side, the scenes.</summary>
public static class TintlyApp
{
    public static void Boot(Engine.Engine engine, AppOptions options, INativeHost host)
    {
        ResetRunState();
        Application.DebugKeys = options.Debug;
        AppPaths.Current = PathsFor(options);
        Application.PersistentDataPath = AppPaths.Current.Data;
        try { Directory.CreateDirectory(Application.PersistentDataPath); }
        catch (Exception e) when (Log.IsIoFailure(e)) { Log.Error($"The data folder {Application.PersistentDataPath} cannot be made: {e.Message}"); }
        Log.OpenFile(LogsDir);
        WorkStore.RemoveStaleTemporaries();
        WorkStore.WriteFailed -= TellPictureNotSaved;
        WorkStore.WriteFailed += TellPictureNotSaved;
        Prefs.Store.Dispose();
        Prefs.Store = new SettingsStore(Path.Combine(Application.PersistentDataPath, "settings.db"));
        // a store that lost what it held, or holds nothing (new, emptied, or out of reach): paintings on
        // disk must not be hidden, then overwritten by a fresh start
        if (Prefs.Store.Replaced || Prefs.Store.OpenedEmpty) Painting.PaintKeys.RebuildPictureFlags();
        // the store's file is there but cannot be written: nothing the child does now is kept
        if (Prefs.Store.InMemory) TellPictureNotSaved(Prefs.Store.FilePath ?? "");
        NativeBridge.Host = host;
        var feed = Inspiration.FeedSettings.Load();
        if (options.Feed != null) feed.FeedUrl = options.Feed;
        Inspiration.FeedSettings.Current = feed;
        Dialogs.RateDialogBase.Design = Dialogs.RateDesignSetting.Load();
        Inspiration.FeedClient.Configure(feed);
        Dialogs.SettingsSwitches.Current = Dialogs.SettingsSwitches.Load();
        Loader.PicturesWaiting = () => Dialogs.OwnPageDrop.Waiting;
        Platform.Communication.ukljuciCredits = Dialogs.SettingsSwitches.Current.ukljuciCredits;
        if (!Application.IsHeadless) WarmUp();
        Assets.ShownOnlyFolders = SceneMap.ShownOnlyPictureFolders;
        SceneManager.Register(LoaderScene.Name, LoaderScene.Build);
        SceneManager.Register(MainScene.Name, MainScene.BuildSteps);
        SceneManager.LoadSceneNow(LoaderScene.Name);
        if (!Application.IsHeadless) LoaderScene.DrawAhead(engine.Backend);
    }

    static int warmedUp;

    /// <summary>
    /// For the window, as early as possible (before it opens): the code is compiled and the fonts and
    /// shapers load on background threads while the window opens and the loader runs, instead of on the
    /// loader's frames. With <paramref name="profileFolder"/> (a data folder this process holds), the
    /// last start's compile list is replayed there too and this start's kept for the next. Once per
    /// process; headless runs need none of it.
    /// </summary>
    public static void WarmUp(string? profileFolder = null)
    {
        if (Interlocked.Exchange(ref warmedUp, 1) != 0) return;
        NativeHeap.KeepLargeBlocksMapped();
        if (profileFolder != null) CodeWarmUp.StartProfile(profileFolder);
        // the loader's first slice makes the sound sources: their clips are read while the window opens
        Assets.Prefetch(["Sounds"]);
        // the loader's first frame checks the other apps by a pattern that is costly to make the first time
        Task.Run(() => Platform.DesktopApps.IsValidPackageId("com.tintly.warmup"));
        CodeWarmUp.Start([typeof(Engine.Engine).Assembly, typeof(TintlyApp).Assembly]);
        TextRenderer.WarmUp([.. Languages.Imena, ArabicShaper.Shape(Languages.Imena[Languages.IndexOf(Languages.Arabic)]), "Tintly 0123456789 .,:!?"]);
    }

    // the writer thread's notice comes to the frame through the callback queue, like the native side's toasts
    static void TellPictureNotSaved(string path)
    {
        _ = path;
        NativeBridge.Enqueue("Toast", nameof(Toast.ShowText), TextNumbers.PictureNotSaved.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The app's statics that outlive a scene reload, as a fresh process has them: the current picture,
    /// the next-picture and dialog flags, the advert cover, the library's scroll place, where the
    /// more-games dialog was opened from, the other apps' list, the loaded advert and the parental gate.
    /// One place, so a run (or a test) never
    /// starts with the last one's.
    /// </summary>
    public static void ResetRunState()
    {
        Platform.RunState.Begin();
        DialogsControl.ResetRunState();
        Localization.TextDocument.ResetRunState();
        NativeSide.ExitGate.Reset();
    }

    public static string LogsDir => AppPaths.Current.LogsDir;

    /// <summary>The XDG locations, or everything under --data-dir.</summary>
    public static AppPaths PathsFor(AppOptions o) => o.DataDir != null ? AppPaths.Under(o.DataDir) : AppPaths.Default();

    /// <summary>Everything the app queued is written; the settings store is closed.</summary>
    public static void Close()
    {
        WorkStore.Flush();
        WorkStore.Stop();
        Prefs.Store.Dispose();
        Prefs.Store = new SettingsStore();
        Log.CloseFile();
    }
}
