/*
 * Tests where the app looks for its config, state, caches and data, how two tintly.json layers
 * merge, and how older state files leave the data folder. The readers take their folders from the
 * process-wide AppPaths.Current and ConfigFile.SystemDir, so Layers points both into a temporary
 * root before a test calls a Load method, and Dispose puts the earlier values back. The move tests
 * hand StateMove.Run explicit paths instead and compare files before and after. The last test
 * starts the real app with its own environment and checks the same rules from outside the process.
 */
using Tintly.Engine;
using Tintly.Inspiration;
using Tintly.NativeSide;
using Tintly.Storage;

namespace Tintly.Tests.Storage;

/// <summary>Where config, state, caches and the works go, the layered tintly.json, and the once-only move out of the data folder.</summary>
public sealed class XdgPlacesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each row of a theory gets an empty root
    /// of its own.
    /// </summary>
    readonly string root = Directory.CreateTempSubdirectory("tintly-xdg-").FullName;
    /// <summary>
    /// Field initialisers run before the test body, so this holds the value from before Layers
    /// replaces it.
    /// </summary>
    readonly AppPaths pathsBefore = AppPaths.Current;
    readonly string systemBefore = ConfigFile.SystemDir;

    public void Dispose()
    {
        // These are statics that outlive the instance: left unrestored, later tests in the process
        // would resolve their paths inside a folder deleted two lines below.
        AppPaths.Current = pathsBefore;
        ConfigFile.SystemDir = systemBefore;
        Directory.Delete(root, true);
    }

    [Theory]
    // variable set to: the folder it names, relative and empty ones ignored
    [InlineData("/x/data", "/x/config", "/x/state", "/x/cache", "/x/data/tintly", "/x/config/tintly", "/x/state/tintly", "/x/cache/tintly")]
    [InlineData(null, null, null, null, "/h/.local/share/tintly", "/h/.config/tintly", "/h/.local/state/tintly", "/h/.cache/tintly")]
    [InlineData("rel/data", "./config", "", "~/cache", "/h/.local/share/tintly", "/h/.config/tintly", "/h/.local/state/tintly", "/h/.cache/tintly")]
    public void The_places_follow_the_absolute_XDG_variables_and_ignore_relative_ones(
        string? data, string? config, string? state, string? cache, string eData, string eConfig, string eState, string eCache)
    {
        // A null entry comes out of the lookup as null, the same as a missing variable. In the
        // third row "~/cache" counts as relative too, since only a shell expands the tilde, so the
        // cache falls back to /h/.cache/tintly.
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = data, ["XDG_CONFIG_HOME"] = config, ["XDG_STATE_HOME"] = state, ["XDG_CACHE_HOME"] = cache };
        Assert.Equal(new AppPaths(eData, eConfig, eState, eCache), AppPaths.Default(v => env.GetValueOrDefault(v), "/h"));
    }

    [Fact]
    public void With_a_data_folder_given_everything_stays_under_it()
    {
        var p = AppPaths.Under(root);
        // Only the cache gets a subfolder; data, config and state all share the given folder
        // itself.
        Assert.Equal(new AppPaths(root, root, root, Path.Combine(root, "cache")), p);
        Assert.Equal(Path.Combine(root, "logs"), p.LogsDir);
    }

    string Folder(string name)
    {
        var d = Path.Combine(root, name);
        Directory.CreateDirectory(d);
        return d;
    }

    /// <summary>
    /// Sets up both config layers for readers called without a folder. Null means that layer has no
    /// file, though its folder still exists; call this before Load, which finds the files through
    /// the two statics set here.
    /// </summary>
    void Layers(string? system, string? user)
    {
        ConfigFile.SystemDir = Folder("app");
        AppPaths.Current = new AppPaths(Folder("data"), Folder("config"), Folder("state"), Folder("cache"));
        if (system != null) File.WriteAllText(Path.Combine(root, "app", "tintly.json"), system);
        if (user != null) File.WriteAllText(Path.Combine(root, "config", "tintly.json"), user);
    }

    /// <summary>
    /// "Tintly" and 10 are the values that hold when neither file sets the key. In the fourth row
    /// the address comes from the user, the name from the system file and the timeout of 3 from the
    /// user, so one result mixes both layers.
    /// </summary>
    [Theory]
    // system file, user file → feed address, game name, connect timeout
    [InlineData(null, null, null, "Tintly", 10)]
    [InlineData("{\"FeedUrl\": \"https://sys.example/f\", \"GameName\": \"Sys\"}", null, "https://sys.example/f", "Sys", 10)]
    [InlineData(null, "{\"FeedUrl\": \"https://me.example/f\"}", "https://me.example/f", "Tintly", 10)]
    // key by key: the user's key wins (in any case), the system's other keys stay
    [InlineData("{\"FeedUrl\": \"https://sys.example/f\", \"GameName\": \"Sys\"}", "{\"feedurl\": \"https://me.example/f\", \"FeedConnectTimeoutSeconds\": 3}", "https://me.example/f", "Sys", 3)]
    // a broken user file is skipped, the system's default still holds
    [InlineData("{\"FeedUrl\": \"https://sys.example/f\"}", "{ not json", "https://sys.example/f", "Tintly", 10)]
    [InlineData("{\"FeedUrl\": \"https://sys.example/f\"}", "[1, 2]", "https://sys.example/f", "Tintly", 10)]
    public void The_users_tintly_json_is_read_over_the_one_beside_the_program_key_by_key(string? system, string? user, string? url, string name, double connect)
    {
        Layers(system, user);
        var feed = FeedSettings.Load();
        Assert.Equal(url, feed.FeedUrl);
        Assert.Equal(name, feed.GameName);
        Assert.Equal(connect, feed.FeedConnectTimeoutSeconds);
    }

    [Fact]
    public void Every_reader_sees_the_layered_file()
    {
        // Ads is set only by the system file, musicB only by the user's, and RateGameUrl by both,
        // so the three checks cover inheritance, addition and override across two different
        // readers.
        Layers("{\"Ads\": false, \"RateGameUrl\": \"https://sys.example/rate\"}", "{\"RateGameUrl\": \"https://me.example/rate\", \"musicB\": false}");
        var native = NativeSettings.Load();
        Assert.False(native.Ads);
        Assert.Equal("https://me.example/rate", native.RateGameUrl);
        Assert.False(Tintly.Dialogs.SettingsSwitches.Load().musicB);
    }

    [Fact]
    public void A_folder_given_to_a_reader_is_read_alone()
    {
        Layers("{\"GameName\": \"Sys\"}", "{\"GameName\": \"Me\"}");
        var own = Folder("own");
        File.WriteAllText(Path.Combine(own, "tintly.json"), "{\"FeedUrl\": \"https://own.example/f\"}");
        // Both layers name a game, yet the expected name is the built-in "Tintly": a merge with
        // either of them would give "Sys" or "Me".
        var feed = FeedSettings.Load(own);
        Assert.Equal(("https://own.example/f", "Tintly"), (feed.FeedUrl, feed.GameName));
    }

    /// <summary>
    /// Creates only the data folder. Config, state and cache are left missing, so the move also has
    /// to cope with destinations that do not exist yet.
    /// </summary>
    AppPaths Places() => new(Folder("data"), Path.Combine(root, "config"), Path.Combine(root, "state"), Path.Combine(root, "cache"));

    /// <summary>
    /// Writes a file with a chosen age, making its parent folders first. The time is set last
    /// because writing the text would stamp the file with the current time.
    /// </summary>
    static void Write(string path, string text, DateTime at)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        File.SetLastWriteTimeUtc(path, at);
    }

    /// <summary>
    /// Only the order of the two matters: they decide which copy counts as newer.
    /// </summary>
    static readonly DateTime Old = new(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc), New = new(2026, 6, 1, 0, 0, 0, DateTimeKind.Utc);

    [Theory]
    // what the new place holds already → which copy is kept there, and whether the old one is left behind
    [InlineData("nothing", "old", false)]
    [InlineData("newer", "new", true)]
    [InlineData("older", "old", false)]
    public void State_moves_out_of_the_data_folder_without_overwriting_a_newer_copy(string there, string kept, bool leftBehind)
    {
        var p = Places();
        // Sources are relative to the data folder, targets to the root. The jitprofile goes to the
        // cache place, while the others go to state.
        var moves = new[] { ("logs/tintly.log", "state/logs/tintly.log"), ("window.txt", "state/window.txt"), ("adverts.json", "state/adverts.json"), ("cache/start.jitprofile", "cache/start.jitprofile") };
        foreach (var (from, to) in moves)
        {
            // The row describes the copy already at the target, so the dates are crossed: for
            // "older" the source gets June and the target January, and the source must win; for
            // "newer" it is January against June, and the source must stay where it is.
            Write(Path.Combine(p.Data, from), "old", there == "older" ? New : Old);
            if (there != "nothing") Write(Path.Combine(root, to), "new", there == "newer" ? New : Old);
        }
        StateMove.Run(p);
        foreach (var (from, to) in moves)
        {
            Assert.Equal(kept, File.ReadAllText(Path.Combine(root, to)));
            Assert.Equal(leftBehind, File.Exists(Path.Combine(p.Data, from)));
        }
        // the works stay
        Assert.True(Directory.Exists(p.Data));
    }

    [Fact]
    public void The_move_happens_once_and_never_follows_a_link()
    {
        var p = Places();
        var outside = Path.Combine(root, "outside.txt");
        File.WriteAllText(outside, "someone else's");
        // Two kinds of link: here the file itself is one, while below the logs folder is the link
        // and the file inside it is regular, which a check of the file alone would not notice.
        File.CreateSymbolicLink(Path.Combine(p.Data, "window.txt"), outside);
        Directory.CreateSymbolicLink(Path.Combine(p.Data, "logs"), Folder("elsewhere"));
        File.WriteAllText(Path.Combine(root, "elsewhere", "tintly.log"), "not ours");
        StateMove.Run(p);
        // File.Exists follows links, so this also fails if the link itself had been moved, as its
        // absolute target would still resolve.
        Assert.False(File.Exists(Path.Combine(p.State, "window.txt")));
        Assert.False(File.Exists(Path.Combine(p.LogsDir, "tintly.log")));
        Assert.Equal("not ours", File.ReadAllText(Path.Combine(root, "elsewhere", "tintly.log")));
        // a later start finds the move done and leaves what an older version writes again in the data folder
        File.WriteAllText(Path.Combine(p.Data, "adverts.json"), "{}");
        // The first run met only links and moved nothing, yet it still counts as the one move:
        // adverts.json, a regular file that would otherwise qualify, must stay.
        StateMove.Run(p);
        Assert.True(File.Exists(Path.Combine(p.Data, "adverts.json")));
        Assert.False(File.Exists(Path.Combine(p.State, "adverts.json")));
    }

    [Fact]
    public void The_app_keeps_its_logs_window_state_and_caches_in_the_XDG_places_and_its_works_in_the_data_folder()
    {
        var home = Folder("home");
        var oldData = Path.Combine(home, ".local", "share", "tintly");
        // XDG_DATA_HOME below is relative and so ignored, which makes this folder under HOME the
        // app's data folder. The log planted here must be picked up by the move.
        Write(Path.Combine(oldData, "logs", "tintly.log"), "from before\n", Old);
        var env = new Dictionary<string, string>
        {
            ["HOME"] = home, ["XDG_DATA_HOME"] = "relative/data", ["XDG_STATE_HOME"] = Path.Combine(root, "st"),
            ["XDG_CONFIG_HOME"] = Path.Combine(root, "cf"), ["XDG_CACHE_HOME"] = Path.Combine(root, "ca"),
        };
        Directory.CreateDirectory(Path.Combine(root, "cf", "tintly"));
        File.WriteAllText(Path.Combine(root, "cf", "tintly", "tintly.json"), "{\"Ads\": false}");
        var script = Path.Combine(root, "script.txt");
        File.WriteAllText(script, "frames 2\nquit\n");
        // No data folder is passed on the command line, as that would keep everything under it and
        // leave the XDG variables untested.
        var run = AppHarness.Command(env, "--headless", "--lang", "Engleski", "--script", script);
        Assert.True(run.ExitCode == 0, run.Stderr);
        var log = File.ReadAllLines(Path.Combine(root, "st", "tintly", "logs", "tintly.log"));
        // The old line coming first, with more after it, shows that the log was moved before the
        // app began writing and was then appended to, not replaced.
        Assert.Equal("from before", log[0]);
        Assert.True(log.Length > 1);
        Assert.True(File.Exists(Path.Combine(root, "st", "tintly", "logs", "native.log")));
        Assert.True(File.Exists(Path.Combine(oldData, "settings.db")));
        // The emptied logs folder has to go as well, not just the file in it.
        Assert.False(Directory.Exists(Path.Combine(oldData, "logs")));
        // The ignored relative value must not be resolved against the home folder, nor against the
        // working directory checked next.
        Assert.False(Directory.Exists(Path.Combine(home, "relative")));
        Assert.False(Directory.Exists(Path.Combine(Environment.CurrentDirectory, "relative", "data")));
    }
}
