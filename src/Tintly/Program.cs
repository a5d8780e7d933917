using Tintly.Engine;
using Tintly.NativeSide;
using Tintly.Storage;

namespace Tintly;

static class Program
{
    /// <summary>The window's size when it was last closed, in the state folder.</summary>
    const string WindowSizeFile = "window.txt";

    static int Main(string[] args)
    {
        AppOptions o;
        try { o = AppOptions.Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine("tintly: " + e.Message);
            return 2;
        }
        if (o.Help) { Console.WriteLine(AppOptions.Usage); return 0; }
        if (o.Version) { Console.WriteLine("tintly " + AppOptions.ProgramVersion); return 0; }
        Log.ToStderr = o.Verbose;
        var paths = AppPaths.Current = TintlyApp.PathsFor(o);
        var dataDir = paths.Data;
        if (o.Command == "prefs") return PrintPrefs(dataDir);

        ScriptDriver? script = null;
        if (o.Script != null)
        {
            try { script = ScriptDriver.FromFile(o.Script); }
            catch (Exception e) when (e is ScriptException or IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine("tintly: script " + o.Script + ": " + e.Message);
                return 2;
            }
        }

        var problem = PrepareDataDir(dataDir);
        if (problem != null)
        {
            Console.Error.WriteLine("tintly: " + problem);
            return 2;
        }
        // before anything in the folder is read or written
        using var dirLock = DataDirLock.TryTake(dataDir);
        if (dirLock?.Problem != null)
        {
            Console.Error.WriteLine("tintly: " + dirLock.Problem);
            return 1;
        }
        // pictures for the app open on this folder go to its window (no regular file among them: named, none sent)
        if (dirLock == null && o.Files.Count > 0)
        {
            if (!CheckFiles(o)) return 1;
            int taken = InstanceDoorbell.Hand(dataDir, o.Files);
            if (taken >= 0)
            {
                Console.Error.WriteLine($"tintly: Tintly is open on {dataDir}; {taken} of {o.Files.Count} pictures went to its window");
                return taken == o.Files.Count ? 0 : 1;
            }
            Console.Error.WriteLine($"tintly: Tintly is open on {dataDir} and does not answer; drop the pictures on its window, or close it first");
            return 1;
        }
        if (o.Command == "add") return AddPages(dataDir, o);
        if (o.Command == "open" && !CheckFiles(o)) return 1;
        if (dirLock == null)
        {
            if (InstanceDoorbell.Ring(dataDir))
            {
                Console.Error.WriteLine($"tintly: Tintly is already open on {dataDir}; its window is brought to the front");
                return 0;
            }
            Console.Error.WriteLine($"tintly: Tintly is already open on {dataDir}; close it first (or use another --data-dir)");
            return 1;
        }
        // a later start on this folder rings here, and the window comes to the front
        // and hands over the pictures it was started with, which open here as dropped ones do
        using var doorbell = dirLock.Held
            ? InstanceDoorbell.Listen(dataDir, () => NativeBridge.Post(() => Engine.Engine.Current?.Backend.Raise()),
                files => NativeBridge.Post(() => Dialogs.OwnPageDrop.Enqueue(files)))
            : null;

        // what older versions kept in the data folder moves to the XDG places, once
        if (dirLock.Held) StateMove.Run(paths);
        // what the last start compiled, replayed ahead of the frames on the next (a cache: safe to delete);
        // written only where this process holds the data folder
        if (!o.Headless) TintlyApp.WarmUp(dirLock.Held ? paths.Cache : null);
        IBackend backend;
        try
        {
            if (o.Headless) backend = new HeadlessBackend();
            else
            {
                var window = o.SizeGiven ? WindowBackend.Create(o.Width, o.Height) : WindowBackend.CreateFitted(Path.Combine(paths.State, WindowSizeFile));
                // the size the window really opened at
                (o.Width, o.Height) = (window.LogicalWidth, window.LogicalHeight);
                backend = window;
            }
        }
        catch (Exception e) when (e is NoDisplayException or InvalidOperationException or DllNotFoundException)
        {
            Console.Error.WriteLine("tintly: cannot open a window: " + e.Message);
            return 1;
        }

        using var engine = new Engine.Engine(backend, o.Width, o.Height);
        // logout, shutdown, a closed terminal and Ctrl+C end the run as closing the window does
        using var signals = QuitSignals.Listen();
        engine.InputSource = script;
        var settings = o.Over(NativeSettings.Load());
        var host = new DesktopNativeSide(o.Language ?? DesktopLocale.LanguageName(), paths.LogsDir, settings, dataDir, paths.State);
        bool ended = false;
        // the reminders set at quit log into tintly.log, so it closes after them
        void End()
        {
            if (ended) return;
            ended = true;
            host.Flush();
            TintlyApp.Close();
        }
        // the X server went away: no frame can run again, so the app quits right here, as a closed
        // window does, and the process ends (the window closes with the display)
        if (backend is IWindowBackend windowBackend)
            windowBackend.DisplayLost = () =>
            {
                if (!ended) engine.Shutdown();
                End();
                return 0;
            };
        try
        {
            TintlyApp.Boot(engine, o, host);
            // the pictures it was opened with, previewed one after another as dropped ones are
            if (o.Command == "open") Dialogs.OwnPageDrop.Enqueue(o.Files.Select(Path.GetFullPath));
            engine.Run();
        }
        catch (ScriptException e)
        {
            Console.Error.WriteLine("tintly: script " + o.Script + ": " + e.Message);
            End();
            return 2;
        }
        End();
        return 0;
    }

    /// <summary>Makes the data folder if needed; a message for the user when it cannot be one.</summary>
    static string? PrepareDataDir(string dataDir)
    {
        if (File.Exists(dataDir)) return $"--data-dir {dataDir} is a file, not a folder";
        try
        {
            Directory.CreateDirectory(dataDir);
            return null;
        }
        catch (Exception e) when (Log.IsIoFailure(e))
        {
            return $"the data folder {dataDir} cannot be made: {e.Message}";
        }
    }

    /// <summary>False (each named) when one of the pictures is no file; the checks of a page come later.</summary>
    static bool CheckFiles(AppOptions o)
    {
        bool good = true;
        foreach (var file in o.Files)
        {
            if (SmallFile.IsRegularFile(file)) continue;
            Console.Error.WriteLine($"tintly: {Painting.OwnPages.Shown(file)}: {(Directory.Exists(file) ? "a folder, not a file" : File.Exists(file) ? "not a regular file" : "no such file")}");
            good = false;
        }
        return good;
    }

    /// <summary>Each file made a page and stored after the others; a refused one is named with the child's-language note.</summary>
    static int AddPages(string dataDir, AppOptions o)
    {
        if (o.Files.Count == 0)
        {
            Console.Error.WriteLine("tintly: add wants one or more picture files (see --help)");
            return 2;
        }
        Application.PersistentDataPath = dataDir;
        Log.OpenFile(AppPaths.Current.LogsDir);
        Prefs.Store = new SettingsStore(Path.Combine(dataDir, "settings.db"));
        var language = Prefs.GetString(Storage.StoredKeys.ChosenLanguage, o.Language ?? DesktopLocale.LanguageName());
        var texts = Localization.TextDocument.ForLanguage(language, out _);
        string Note(int n) => texts?.ChildNodes.Count > n ? texts.ChildNodes[n]!.InnerText : "";
        int failed = 0;
        try
        {
            foreach (var file in o.Files)
            {
                // names go to the terminal escaped: a newline or escape sequence in one stays text
                string shown = Painting.OwnPages.Shown(file);
                // a mistyped name is no "not a picture"
                if (!File.Exists(file))
                {
                    Console.Error.WriteLine($"tintly: {shown}: {Note(Localization.TextNumbers.OwnPageNotFound)} ({(Directory.Exists(file) ? "a folder, not a file" : "no such file")})");
                    failed++;
                    continue;
                }
                try
                {
                    var page = Painting.PageMaker.Make(Painting.OwnPages.ReadPicture(file));
                    int n = Painting.OwnPages.Add(page);
                    if (n < 0) { Console.Error.WriteLine($"tintly: {shown}: {Note(Localization.TextNumbers.OwnPagesFull)} ({Painting.OwnPages.MaxPages} own pages)"); failed++; continue; }
                    Console.WriteLine($"{shown}: page {n}, {page.Regions} regions" + (page.KeptAsDrawn ? ", kept as drawn" : ""));
                }
                catch (Painting.PictureRefusedException e)
                {
                    int note = e.Reason == Painting.RefusedBecause.TooBig ? Localization.TextNumbers.OwnPageTooBig : Localization.TextNumbers.OwnPageNotAPicture;
                    Console.Error.WriteLine($"tintly: {shown}: {Note(note)} ({e.Message})");
                    failed++;
                }
            }
        }
        finally { TintlyApp.Close(); }
        return failed == 0 ? 0 : 1;
    }

    static int PrintPrefs(string dataDir)
    {
        List<string> lines;
        try { lines = PrefsListing.Lines(dataDir).ToList(); }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException || Log.IsIoFailure(e))
        {
            Console.Error.WriteLine($"tintly: the settings store in {dataDir} cannot be read: {e.Message}");
            return 1;
        }
        foreach (var line in lines) Console.WriteLine(line);
        return 0;
    }
}

/// <summary>`tintly prefs`: the settings store of a data folder, one key TAB int|text TAB value line a key, sorted by key.</summary>
public static class PrefsListing
{
    public static IEnumerable<string> Lines(string dataDir)
    {
        var file = Path.Combine(dataDir, "settings.db");
        if (!File.Exists(file)) yield break;
        // reads only: a store that cannot be read is reported, never moved aside
        foreach (var (key, kind, value) in SettingsStore.ReadEntries(file))
            yield return $"{OneLine(key)}\t{(kind == SettingsStore.Kind.Int ? "int" : "text")}\t{OneLine(value)}";
    }

    // a tab or line break inside a value must not split its line
    static string OneLine(string s) =>
        s.Replace("\\", "\\\\").Replace("\t", "\\t").Replace("\n", "\\n").Replace("\r", "\\r");
}
