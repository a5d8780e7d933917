namespace Tintly.Engine;

/// <summary>
/// Finds the program to start as an absolute path. A bare name is looked up in the absolute entries of
/// PATH only: never in the working directory, nor through relative or empty entries, which would run
/// whatever a folder the app happens to be started in holds under that name.
/// </summary>
public static class ProgramPath
{
    /// <summary>The PATH searched; null: the environment's. Set by tests.</summary>
    public static string? SearchPathOverride { get; set; }

    /// <summary>The absolute path of an executable file, or null (logged) when there is none to trust.</summary>
    public static string? Resolve(string program)
    {
        if (string.IsNullOrEmpty(program) || program.Any(char.IsControl)) return null;
        if (Path.IsPathRooted(program)) return IsExecutable(program) ? program : null;
        if (program.Contains('/'))
        {
            Log.Debug("Refused to start a program by a relative path: " + program);
            return null;
        }
        var path = SearchPathOverride ?? Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(Path.PathSeparator))
        {
            if (!Path.IsPathRooted(dir)) continue;
            var candidate = Path.Combine(dir, program);
            if (IsExecutable(candidate)) return candidate;
        }
        Log.Debug("Program not found on PATH: " + program);
        return null;
    }

    static bool IsExecutable(string file)
    {
        try
        {
            var info = new FileInfo(file);
            if (!info.Exists) return false;
            if (OperatingSystem.IsWindows()) return true;
            const UnixFileMode anyExecute = UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;
            return (info.UnixFileMode & anyExecute) != 0;
        }
        catch (Exception e) when (Log.IsIoFailure(e)) { return false; }
    }
}
