using Tintly.Engine;

namespace Tintly.Storage;

/// <summary>
/// Older versions kept logs, the window's size, the advert times and the start profile in the data folder.
/// On the first start with the XDG locations they move out of it, once: a file the new place already holds
/// a newer copy of is left where it is, and a link or anything but a regular file is never followed or moved.
/// </summary>
public static class StateMove
{
    /// <summary>Written in the state folder when the move has been done, so it is never tried again.</summary>
    public const string DoneFile = "moved-from-data-folder";

    /// <summary>What moves where: (in the data folder, in the new place); folders move file by file.</summary>
    public static IEnumerable<(string From, string To)> Moves(AppPaths p) =>
    [
        (Path.Combine(p.Data, "logs"), p.LogsDir),
        (Path.Combine(p.Data, "window.txt"), Path.Combine(p.State, "window.txt")),
        (Path.Combine(p.Data, "adverts.json"), Path.Combine(p.State, "adverts.json")),
        (Path.Combine(p.Data, "cache"), p.Cache),
    ];

    /// <summary>Moves what is to move, once per state folder; a no-op where everything lives in one folder.</summary>
    public static void Run(AppPaths p)
    {
        if (p.State == p.Data) return;
        var done = Path.Combine(p.State, DoneFile);
        if (SmallFile.IsLoneRegularFile(done) != null) return;
        foreach (var (from, to) in Moves(p))
        {
            try
            {
                if (IsRealFolder(from))
                {
                    foreach (var file in Directory.EnumerateFiles(from)) MoveFile(file, Path.Combine(to, Path.GetFileName(file)));
                    // an emptied folder goes; one with something left in it stays
                    if (!Directory.EnumerateFileSystemEntries(from).Any()) Directory.Delete(from);
                }
                else MoveFile(from, to);
            }
            catch (Exception e) when (Log.IsIoFailure(e)) { Log.Debug($"{from} not moved to {to}: {e.Message}"); }
        }
        try
        {
            Directory.CreateDirectory(p.State);
            SmallFile.WriteAtomic(done, "moved\n"u8, flushToDisk: false);
        }
        catch (Exception e) when (Log.IsIoFailure(e)) { Log.Debug($"{done} not written: {e.Message}"); }
    }

    static bool IsRealFolder(string path) =>
        Directory.Exists(path) && new DirectoryInfo(path).LinkTarget == null;

    static void MoveFile(string from, string to)
    {
        // only a regular file of its own is moved; a link is never followed
        if (SmallFile.IsLoneRegularFile(from) != true) return;
        var there = SmallFile.IsLoneRegularFile(to);
        if (there == false) { Log.Debug($"{from} not moved: {to} is something else"); return; }
        if (there == true && File.GetLastWriteTimeUtc(to) >= File.GetLastWriteTimeUtc(from))
        {
            Log.Debug($"{from} not moved: {to} is newer");
            return;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(to)!);
        File.Move(from, to, overwrite: there == true);
        Log.Debug($"{from} moved to {to}");
    }
}
