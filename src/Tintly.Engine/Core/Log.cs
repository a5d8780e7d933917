namespace Tintly.Engine;

/// <summary>The engine's debug log: stderr and logs/tintly.log, plain lines as the app words them.</summary>
public static class Log
{
    static readonly object Gate = new();
    static StreamWriter? file;

    /// <summary>Every line logged, for tests and the in-app diagnostics; cleared by <see cref="Reset"/>.</summary>
    public static event Action<string>? Line;

    public static bool ToStderr { get; set; } = true;

    public static void OpenFile(string logsDir)
    {
        lock (Gate)
        {
            file?.Dispose();
            Directory.CreateDirectory(logsDir);
            file = new StreamWriter(new FileStream(Path.Combine(logsDir, "tintly.log"), FileMode.Append, FileAccess.Write, FileShare.ReadWrite))
            { AutoFlush = true };
        }
    }

    public static void CloseFile()
    {
        lock (Gate) { file?.Dispose(); file = null; }
    }

    public static void Debug(string text)
    {
        lock (Gate)
        {
            if (ToStderr) Console.Error.WriteLine(text);
            file?.WriteLine(text);
        }
        Line?.Invoke(text);
    }

    public static void Debug(object? value) => Debug(value?.ToString() ?? "Null");

    public static void ClearListeners() => Line = null;
}
