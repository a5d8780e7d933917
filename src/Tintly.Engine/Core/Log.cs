namespace Tintly.Engine;

/// <summary>
/// The engine's debug log: logs/tintly.log, plain lines as the app words them. The console gets errors
/// only, or every line when <see cref="ToStderr"/> is on (--verbose). Logging never throws: a log file
/// that cannot be written is reported once on stderr and dropped.
/// </summary>
public static class Log
{
    static readonly object Gate = new();
    static StreamWriter? file;
    static string? filePath;

    /// <summary>Every line logged, for tests and the in-app diagnostics; cleared by <see cref="ClearListeners"/>.</summary>
    public static event Action<string>? Line;

    /// <summary>Echo every line on stderr (--verbose).</summary>
    public static bool ToStderr { get; set; }

    /// <summary>Errors go to stderr as well as the file; tests turn this off to keep their output quiet.</summary>
    public static bool ErrorsToStderr { get; set; } = true;

    /// <summary>The open log file, or null when there is none (not opened, or dropped after a failure).</summary>
    public static string? FilePath { get { lock (Gate) return file == null ? null : filePath; } }

    public static void OpenFile(string logsDir)
    {
        bool replaced = false;
        lock (Gate)
        {
            file?.Dispose();
            file = null;
            filePath = Path.Combine(logsDir, "tintly.log");
            try
            {
                Directory.CreateDirectory(logsDir);
                file = new StreamWriter(SmallFile.OpenAppend(filePath, out replaced)) { AutoFlush = true };
            }
            catch (Exception e) when (IsIoFailure(e))
            {
                Drop(e);
            }
        }
        if (replaced) Debug($"{filePath} was not a regular file of its own; a new log was started in its place");
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            try { file?.Dispose(); }
            catch (Exception e) when (IsIoFailure(e)) { }
            file = null;
        }
    }

    public static void Debug(string text) => Write(text, error: false);

    public static void Debug(object? value) => Debug(value?.ToString() ?? "Null");

    /// <summary>A line the user should see on the console as well: something went wrong around the app.</summary>
    public static void Error(string text) => Write(text, error: true);

    static void Write(string text, bool error)
    {
        lock (Gate)
        {
            if (ToStderr || (error && ErrorsToStderr)) Console(text);
            if (file != null)
            {
                try { file.WriteLine(text); }
                catch (Exception e) when (IsIoFailure(e))
                {
                    Drop(e);
                }
            }
        }
        Line?.Invoke(text);
    }

    // called under the gate
    static void Drop(Exception e)
    {
        Console($"tintly: the log {filePath} cannot be written ({e.Message}); logging to it stops");
        try { file?.Dispose(); }
        catch (Exception) { /* the stream is already broken; nothing more to flush */ }
        file = null;
    }

    static void Console(string text)
    {
        try { System.Console.Error.WriteLine(text); }
        catch (IOException) { /* no console to speak to */ }
    }

    /// <summary>The failures a file on a full, read-only or vanished disk gives.</summary>
    public static bool IsIoFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException or System.Security.SecurityException;

    public static void ClearListeners() => Line = null;
}
