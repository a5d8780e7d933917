namespace Tintly.Engine;

/// <summary>
/// One app per data folder: an advisory lock on "tintly.lock" in it, held while the app runs, so a second
/// start on the same folder can stop before it reads or writes anything. The system drops the lock when
/// the process ends, however it ends.
/// </summary>
public sealed class DataDirLock : IDisposable
{
    public const string FileName = "tintly.lock";

    readonly FileStream? stream;

    DataDirLock(FileStream? stream) { this.stream = stream; }

    /// <summary>False when the folder could not be locked at all (read-only): nothing there can be overwritten then.</summary>
    public bool Held => stream != null;

    /// <summary>The lock on <paramref name="dataDir"/> (an existing folder), or null when another app holds it.</summary>
    public static DataDirLock? TryTake(string dataDir)
    {
        var file = Path.Combine(dataDir, FileName);
        try
        {
            // FileShare.None takes an exclusive flock on Linux; a second holder is refused at once
            return new DataDirLock(new FileStream(file, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (UnauthorizedAccessException)
        {
            // a read-only folder: lock the file that is there for reading, or run without a lock
            try { return new DataDirLock(new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.None)); }
            catch (Exception e) when (e is FileNotFoundException or UnauthorizedAccessException)
            {
                Log.Error($"The data folder {dataDir} cannot be locked ({e.Message}); running without the lock");
                return new DataDirLock(null);
            }
            catch (IOException) { return null; }
        }
        catch (IOException e) when (e is not FileNotFoundException and not DirectoryNotFoundException && File.Exists(file))
        {
            return null;
        }
        catch (Exception e) when (Log.IsIoFailure(e))
        {
            Log.Error($"The data folder {dataDir} cannot be locked ({e.Message}); running without the lock");
            return new DataDirLock(null);
        }
    }

    public void Dispose() => stream?.Dispose();
}
