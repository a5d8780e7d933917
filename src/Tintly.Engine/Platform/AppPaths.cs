namespace Tintly.Engine;

/// <summary>
/// Where the app keeps what, by the XDG base-directory rules: the child's works in the data folder
/// ($XDG_DATA_HOME/tintly), the user's tintly.json in $XDG_CONFIG_HOME/tintly, logs and window state in
/// $XDG_STATE_HOME/tintly, the start profile in $XDG_CACHE_HOME/tintly. A relative or empty variable is
/// ignored, as the rules say. With --data-dir DIR everything lives under DIR (config, logs, window state
/// in DIR itself, caches in DIR/cache), so one folder is one whole, separate app.
/// </summary>
public sealed record AppPaths(string Data, string Config, string State, string Cache)
{
    public const string AppFolder = "tintly";

    /// <summary>The locations of this run; set at start.</summary>
    public static AppPaths Current { get; set; } = Default();

    public string LogsDir => Path.Combine(State, "logs");

    /// <summary>The XDG locations of this user.</summary>
    public static AppPaths Default() =>
        Default(Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>The XDG locations for the variables <paramref name="env"/> gives and the home folder <paramref name="home"/>.</summary>
    public static AppPaths Default(Func<string, string?> env, string home) => new(
        Path.Combine(BaseDir(env, home, "XDG_DATA_HOME", ".local", "share"), AppFolder),
        Path.Combine(BaseDir(env, home, "XDG_CONFIG_HOME", ".config"), AppFolder),
        Path.Combine(BaseDir(env, home, "XDG_STATE_HOME", ".local", "state"), AppFolder),
        Path.Combine(BaseDir(env, home, "XDG_CACHE_HOME", ".cache"), AppFolder));

    /// <summary>Everything under one folder (--data-dir).</summary>
    public static AppPaths Under(string dataDir)
    {
        var dir = Path.GetFullPath(dataDir);
        return new(dir, dir, dir, Path.Combine(dir, "cache"));
    }

    /// <summary>The base directory an XDG variable names when it is an absolute path, else ~/<paramref name="fallback"/>.</summary>
    static string BaseDir(Func<string, string?> env, string home, string variable, params string[] fallback)
    {
        var value = env(variable);
        if (!string.IsNullOrEmpty(value) && Path.IsPathFullyQualified(value)) return value;
        return Path.Combine([home, .. fallback]);
    }
}
