using System.Globalization;
using System.Reflection;

namespace Tintly;

/// <summary>The command line.</summary>
public sealed class AppOptions
{
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    /// <summary>--size was given: the window takes it instead of fitting the monitor.</summary>
    public bool SizeGiven { get; set; }
    public string? DataDir { get; set; }
    public string? Language { get; set; }
    public bool Headless { get; set; }
    public string? Script { get; set; }
    /// <summary>The inspiration feed's address, over the one in tintly.json.</summary>
    public string? Feed { get; set; }
    public bool Help { get; set; }
    /// <summary>--version: print "tintly VERSION" and stop.</summary>
    public bool Version { get; set; }
    /// <summary>False: --ads off; null: as tintly.json says.</summary>
    public bool? Ads { get; set; }
    /// <summary>False: --print off; null: as tintly.json says.</summary>
    public bool? Print { get; set; }

    /// <summary>The settings of tintly.json with what the command line says over them (--ads either way).</summary>
    public NativeSide.NativeSettings Over(NativeSide.NativeSettings fromFile)
    {
        if (Ads is bool ads) fromFile.Ads = ads;
        if (Print is bool print) fromFile.Print = print;
        return fromFile;
    }
    public bool Verbose { get; set; }
    /// <summary>--debug: the developers' keys answer (z, x: next and previous language; s: the library's stored order).</summary>
    public bool Debug { get; set; }
    public string? Command { get; set; }
    /// <summary>The pictures of <c>tintly add FILE…</c>, or of <c>tintly FILE…</c> (the desktop's "open with").</summary>
    public List<string> Files { get; } = new();

    /// <summary>What --help prints: every option, the language names and the settings file.</summary>
    public static string Usage => """
        Tintly, a colouring book.

        usage: tintly [options] [FILE...]
                                                 with pictures, each is opened in the own-page preview, as a
                                                 picture dropped on the window is; when Tintly is open on the
                                                 data folder, they go to its window
               tintly prefs [--data-dir DIR]     print the settings store, one key<TAB>int|text<TAB>value a line
               tintly add FILE... [--data-dir DIR]
                                                 make each picture (PNG, JPG, WebP, BMP) a colouring page of its
                                                 own, after the packaged pictures in the library (when Tintly
                                                 is open on the data folder, they go to its window's preview)
        (from a copy of the repository: dotnet run --project src/Tintly -- [options])

        options:
          --size WxH        logical window size in pixels (e.g. 540x960, 1080x1920, 1536x2048, 480x854); by
                            default the size the window had when last closed, else on a landscape
                            screen a landscape window filling its work area, on a portrait screen the
                            largest 9:16 window that fits (540x960 where the screen is unknown)
          --data-dir DIR    where the child's pictures and settings are kept (default $XDG_DATA_HOME/tintly,
                            that is ~/.local/share/tintly when XDG_DATA_HOME is not set); with it, the
                            logs, the window's size, the caches and the user's tintly.json are under DIR
                            too, instead of $XDG_STATE_HOME/tintly, $XDG_CACHE_HOME/tintly and
                            $XDG_CONFIG_HOME/tintly (~/.local/state, ~/.cache, ~/.config)
          --lang NAME       language of the first run (a stored choice wins): one of the languages
                            below (its English name, as in German, or its stored name, as in Nemacki),
                            or a locale code such as de or pt_BR; default: the desktop's locale
          --headless        run without a window (fixed 60 frames a second clock)
          --script FILE     drive the app with a script of input lines, then quit
          --ads on|off      house adverts of the companion apps (default: as tintly.json says, else on)
          --print on|off    the print buttons of the share and paint screens (default: as tintly.json
                            says, else on)
          --feed URL        the inspiration feed's address (https; plain http only to 127.0.0.1 or localhost)
          --verbose         echo the diagnostic log (logs/tintly.log in the state folder) on the console
          --debug           the developers' keys: z and x step the language on and back, s puts the
                            library in its stored order
          --help, -h        show this text
          --version         print the program's name and version
        an option's value may also follow "=", as in --size=540x960

        languages (English name = stored name):
        """ + "\n" + Wrapped(Localization.Languages.EnglishNames.Select((n, i) => n + " = " + Localization.Languages.ImenaLok[i]), "  ", 100) + "\n\n" + """
        tintly.json beside the program (the system's default), then $XDG_CONFIG_HOME/tintly/tintly.json
        over it key by key (every key optional; docs/config.md gives each key's type, default and meaning;
        a commented sample, tintly.json.sample, is beside the program):
          https addresses   RateGameUrl, PrivacyPolicyUrl, FacebookLikeUrl, MoreGamesUrl, StorePagePrefix
          adverts           Ads (false switches every advert off, as --ads off does)
          printing          Print (false hides the print buttons, as --print off does)
          memory            LowMemoryThresholdMiB (below it the low-memory notice shows)
          rate question     RateDialog ("new", the one-step question, or "two-step")
          inspiration feed  FeedUrl, GameName, FeedConnectTimeoutSeconds, FeedTimeoutSeconds
          settings buttons  moregames, musicB, tutB, langB, privacy, ukljuciCredits (false hides that button)
        """;

    /// <summary>The csproj's Version, without the source revision the build may append ("1.0.0+abc…").</summary>
    public static string ProgramVersion
    {
        get
        {
            var v = typeof(AppOptions).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                ?? typeof(AppOptions).Assembly.GetName().Version?.ToString() ?? "0";
            return v.Split('+')[0];
        }
    }

    static string Wrapped(IEnumerable<string> words, string indent, int width)
    {
        var lines = new List<string>();
        var line = indent;
        foreach (var w in words)
        {
            // The 2 counts the comma and space that follow the word: at width 100, a line of 95
            // characters still takes a three-letter word (100) but not a four-letter one (101).
            // The first test keeps a word too long for any line from leaving an empty line before
            // it.
            if (line.Length > indent.Length && line.Length + w.Length + 2 > width) { lines.Add(line.TrimEnd()); line = indent; }
            line += w + ", ";
        }
        // Only the last line loses its comma as well; the broken lines above keep theirs because
        // the list goes on.
        lines.Add(line.TrimEnd(' ', ','));
        return string.Join("\n", lines);
    }

    /// <summary>
    /// One of the 26 language names as stored or in English (any letter case), or a locale code such as
    /// "de" or "pt_BR" for its language; anything else is refused with the English names.
    /// </summary>
    public static string LanguageName(string value)
    {
        var name = Localization.Languages.ImenaLok.FirstOrDefault(n => string.Equals(n, value, StringComparison.OrdinalIgnoreCase));
        if (name != null) return name;
        int english = Array.FindIndex(Localization.Languages.EnglishNames, n => string.Equals(n, value.Trim(), StringComparison.OrdinalIgnoreCase));
        if (english >= 0) return Localization.Languages.ImenaLok[english];
        if (value.Length > 0 && value.Length <= 32 && value.All(c => char.IsAsciiLetter(c) || c is '_' or '-' or '.' or '@' || char.IsAsciiDigit(c))
            && DesktopLocale.TryFromLocale(value, out var fromLocale)) return fromLocale;
        throw new ArgumentException($"--lang: unknown language '{value}'; use one of {string.Join(", ", Localization.Languages.EnglishNames)} (or a stored name such as Nemacki, or a locale code such as de or pt_BR)");
    }

    /// <summary>The options that take a value, with what the value is (for a missing value's message).</summary>
    static readonly Dictionary<string, string> ValueOptions = new()
    {
        ["--size"] = "WxH, for example 540x960",
        ["--data-dir"] = "a folder, DIR",
        ["--lang"] = "a language NAME or a locale code",
        ["--ads"] = "on or off",
        ["--print"] = "on or off",
        ["--script"] = "a script FILE",
        ["--feed"] = "an address, URL",
    };

    /// <summary>
    /// Parses the arguments; throws <see cref="ArgumentException"/> with a message for the user. An option's
    /// value is the next argument or follows "=" (--size=540x960); a next argument that is itself an option
    /// is no value, so "--size --data-dir x" says the size is missing instead of taking "--data-dir" for it.
    /// </summary>
    public static AppOptions Parse(string[] args)
    {
        var o = new AppOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? inline = null;
            if (a.StartsWith("--", StringComparison.Ordinal) && a.IndexOf('=') is var eq and > 2)
            {
                inline = a[(eq + 1)..];
                a = a[..eq];
                if (!ValueOptions.ContainsKey(a))
                    throw new ArgumentException(IsFlag(a) ? $"{a} takes no value (see --help)" : $"unknown option '{a}' (see --help)");
            }
            string Next()
            {
                if (inline != null) return inline.Length > 0 ? inline : throw Missing(a);
                if (i + 1 >= args.Length || LooksLikeOption(args[i + 1])) throw Missing(a);
                return args[++i];
            }
            switch (a)
            {
                case "--size":
                {
                    var v = Next();
                    var parts = v.ToLowerInvariant().Split('x');
                    if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                        || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) || w < 64 || h < 64 || w > 8192 || h > 8192)
                        throw new ArgumentException($"--size wants WxH (for example 540x960), not '{v}'");
                    o.Width = w; o.Height = h;
                    o.SizeGiven = true;
                    break;
                }
                case "--data-dir": o.DataDir = Next(); break;
                case "--lang": o.Language = LanguageName(Next()); break;
                case "--headless": o.Headless = true; break;
                case "--ads":
                {
                    var v = Next();
                    o.Ads = v switch { "on" => true, "off" => false, _ => throw new ArgumentException($"--ads wants on or off, not '{v}'") };
                    break;
                }
                case "--print":
                {
                    var v = Next();
                    o.Print = v switch { "on" => true, "off" => false, _ => throw new ArgumentException($"--print wants on or off, not '{v}'") };
                    break;
                }
                case "--script": o.Script = Next(); break;
                case "--feed":
                {
                    var v = Next();
                    if (!Uri.TryCreate(v, UriKind.Absolute, out var u) || (u.Scheme != Uri.UriSchemeHttps && u.Scheme != Uri.UriSchemeHttp))
                        throw new ArgumentException($"--feed wants an http(s) address (for example http://127.0.0.1:8787/feed.json), not '{v}'");
                    // the feed client reads plain http from this machine only; say so now, not in the log later
                    if (u.Scheme == Uri.UriSchemeHttp && !u.IsLoopback)
                        throw new ArgumentException($"--feed: plain http is only for this machine (127.0.0.1, ::1, localhost); use https, not '{v}'");
                    o.Feed = v;
                    break;
                }
                case "--verbose": o.Verbose = true; break;
                case "--debug": o.Debug = true; break;
                case "--help" or "-h": o.Help = true; break;
                case "--version": o.Version = true; break;
                case "prefs" when i == 0: o.Command = "prefs"; break;
                case "add" when i == 0: o.Command = "add"; break;
                case var file when o.Command == "add" && !LooksLikeOption(file): o.Files.Add(file); break;
                // the pictures the desktop opens with the app (Exec=tintly %F)
                case var file when o.Command is null or "open" && !LooksLikeOption(file) && file != "prefs" && file != "add":
                    o.Command = "open";
                    o.Files.Add(file);
                    break;
                default: throw new ArgumentException($"unknown option '{a}' (see --help)");
            }
        }
        return o;
    }

    static bool IsFlag(string a) => a is "--headless" or "--verbose" or "--debug" or "--help" or "--version";

    // "-h" and anything that starts with "--"; a value that really starts so is given with "=" (--data-dir=--odd)
    static bool LooksLikeOption(string a) => a == "-h" || a.StartsWith("--", StringComparison.Ordinal);

    static ArgumentException Missing(string option) => new($"{option} needs a value: {ValueOptions[option]} (see --help)");
}
