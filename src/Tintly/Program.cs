using Tintly.Engine;
using Tintly.NativeSide;

namespace Tintly;

static class Program
{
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
        if (o.Command == "prefs") return PrintPrefs(o);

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

        IBackend backend;
        try { backend = o.Headless ? new HeadlessBackend() : WindowBackend.Create(o.Width, o.Height); }
        catch (Exception e) when (e is NoDisplayException or InvalidOperationException or DllNotFoundException)
        {
            Console.Error.WriteLine("tintly: cannot open a window: " + e.Message);
            return 1;
        }

        using var engine = new Engine.Engine(backend, o.Width, o.Height);
        engine.InputSource = script;
        var dataDir = Path.GetFullPath(o.DataDir ?? Application.DefaultDataDir());
        var settings = NativeSettings.Load();
        if (o.Ads == false) settings.Ads = false;
        var host = new DesktopNativeSide(o.Language ?? DesktopLocale.LanguageName(), Path.Combine(dataDir, "logs"), settings);
        try
        {
            TintlyApp.Boot(engine, o, host);
            engine.Run();
        }
        catch (ScriptException e)
        {
            Console.Error.WriteLine("tintly: script " + o.Script + ": " + e.Message);
            TintlyApp.Close();
            return 2;
        }
        TintlyApp.Close();
        host.Flush();
        return 0;
    }

    static int PrintPrefs(AppOptions o)
    {
        foreach (var line in PrefsListing.Lines(Path.GetFullPath(o.DataDir ?? Application.DefaultDataDir())))
            Console.WriteLine(line);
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
        using var store = new SettingsStore(file);
        foreach (var (key, kind, value) in store.Entries())
            yield return $"{OneLine(key)}\t{(kind == SettingsStore.Kind.Int ? "int" : "text")}\t{OneLine(value)}";
    }

    // a tab or line break inside a value must not split its line
    static string OneLine(string s) =>
        s.Replace("\\", "\\\\").Replace("\t", "\\t").Replace("\n", "\\n").Replace("\r", "\\r");
}
