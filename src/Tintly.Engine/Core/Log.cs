namespace Tintly.Engine;

/// <summary>
/// The engine's debug log: logs/tintly.log, one line a message, each after its local time (ISO 8601); past
/// <see cref="RotateBytes"/> it moves to tintly.log.1 (that one to .2, the oldest dropped). The console gets errors
/// only, or every line when <see cref="ToStderr"/> is on (--verbose). Logging never throws: a log file
/// that cannot be written is reported once on stderr and dropped.
/// </summary>
public static class Log
{
    static readonly object Gate = new();
    static StreamWriter? file;
    static string? filePath;
    static long fileBytes;

    /// <summary>A log file past this size is rotated: it becomes NAME.1, NAME.1 becomes NAME.2, and so on.</summary>
    public static long RotateBytes { get; set; } = 1024 * 1024;
    /// <summary>How many rotated files are kept beside the log.</summary>
    public const int KeptRotated = 2;

    /// <summary>The time a line in a log file starts with: local time, ISO 8601 with milliseconds and the offset.</summary>
    public static string Stamp(DateTimeOffset at) => at.ToString("yyyy-MM-dd'T'HH:mm:ss.fffzzz", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Moves <paramref name="path"/> to NAME.1 (and the older ones along) when it is past <see cref="RotateBytes"/>; links are renamed, never followed.</summary>
    public static void RotateIfLarge(string path, long bytes)
    {
        if (bytes < RotateBytes) return;
        for (int i = KeptRotated; i >= 1; i--)
        {
            var from = i == 1 ? path : path + "." + (i - 1);
            if (File.Exists(from) || new FileInfo(from).LinkTarget != null) File.Move(from, path + "." + i, overwrite: true);
        }
    }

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
                Open(ref replaced);
            }
            catch (Exception e) when (IsIoFailure(e))
            {
                Drop(e);
            }
        }
        if (replaced) Debug($"{filePath} was not a regular file of its own; a new log was started in its place");
    }

    // called under the gate
    static void Open(ref bool replaced)
    {
        var stream = SmallFile.OpenAppend(filePath!, out bool wasReplaced);
        replaced |= wasReplaced;
        fileBytes = stream.Length;
        if (fileBytes >= RotateBytes)
        {
            stream.Dispose();
            RotateIfLarge(filePath!, fileBytes);
            stream = SmallFile.OpenAppend(filePath!, out wasReplaced);
            fileBytes = stream.Length;
        }
        file = new StreamWriter(stream, new System.Text.UTF8Encoding(false)) { AutoFlush = true };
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
                try
                {
                    var line = Stamp(DateTimeOffset.Now) + " " + text;
                    file.WriteLine(line);
                    fileBytes += System.Text.Encoding.UTF8.GetByteCount(line) + 1;
                    if (fileBytes >= RotateBytes)
                    {
                        file.Dispose();
                        file = null;
                        bool replaced = false;
                        Open(ref replaced);
                    }
                }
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
