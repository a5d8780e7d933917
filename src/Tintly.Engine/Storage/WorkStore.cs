using System.Collections.Concurrent;

namespace Tintly.Engine;

/// <summary>
/// The app's writable folder. Paths are relative ("/Progress/Photo3.png"). Files are written
/// atomically (temporary file, then rename), so a crash never leaves half a file. Slow encodes run
/// on one background writer that keeps their order; every read, test or listing of a path sees
/// the writes and deletes queued before it. The engine owns the writer: a new engine stops the last
/// one's, and no wait for it lasts longer than <see cref="WaitLimit"/>, so a writer stuck on a disk
/// never hangs the frame loop.
/// </summary>
public static class WorkStore
{
    enum Op { Write, Delete, DeleteTree, Move, Run }

    /// <param name="To">Where a move goes.</param>
    /// <param name="Then">What a run job runs.</param>
    sealed record Job(Op Op, string FullPath, Func<byte[]>? Produce, string? To = null, Action? Then = null);

    /// <summary>One writer thread and its own queue; a stopped writer takes no further jobs.</summary>
    sealed class Writer
    {
        public readonly BlockingCollection<Job> Queue = new();
        public Thread? Thread;
    }

    static readonly object gate = new();
    // the newest queued state of each path: true = will exist, false = will be gone
    static readonly Dictionary<string, (bool Exists, int Pending)> overlay = new(StringComparer.Ordinal);
    static readonly List<(string Dir, int Pending)> treeDeletes = new();
    static int pendingJobs;
    static Writer? writer;
    // the newest image written to a path, made (resized) beside the writer's queue, so a reader can show
    // it at once instead of waiting for that queue; dropped by any other write or delete of the path
    static readonly Dictionary<string, Task<Image>> recentImages = new(StringComparer.Ordinal);

    /// <summary>The longest any wait for the writer lasts (a read of a path being written, a flush, a stop).</summary>
    public static TimeSpan WaitLimit { get; set; } = TimeSpan.FromSeconds(5);

    public static string Root => Application.PersistentDataPath;

    /// <summary>Full path of a work store path; refuses anything that would leave the store.</summary>
    public static string PathOf(string relative)
    {
        var parts = relative.Replace('\\', '/').Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0 || parts.Any(p => p is "." or ".."))
            throw new ArgumentException($"not a work store path: {relative}", nameof(relative));
        return Path.Combine(new[] { Root }.Concat(parts).ToArray());
    }

    // under the gate
    static Writer EnsureWriter()
    {
        if (writer != null) return writer;
        var w = new Writer();
        w.Thread = new Thread(() => Work(w)) { IsBackground = true, Name = "work store writer" };
        writer = w;
        w.Thread.Start();
        return w;
    }

    static void Work(Writer w)
    {
        foreach (var job in w.Queue.GetConsumingEnumerable())
        {
            bool ok = false;
            try
            {
                switch (job.Op)
                {
                    case Op.Write: AtomicWrite(job.FullPath, job.Produce!()); break;
                    case Op.Delete: if (File.Exists(job.FullPath)) File.Delete(job.FullPath); break;
                    case Op.DeleteTree: if (Directory.Exists(job.FullPath)) Directory.Delete(job.FullPath, true); break;
                    case Op.Move: MoveFile(job.FullPath, job.To!); break;
                    case Op.Run: job.Then!(); break;
                }
                if (job.Op == Op.Write) writesFailing = false;
                ok = true;
            }
            catch (Exception e)
            {
                // a full or read-only disk: the last good file stays, the writer goes on with the next job
                Log.Error($"Work store: {job.Op} {job.FullPath} failed: {e.Message}");
                if (job.Op == Op.Write && !writesFailing)
                {
                    writesFailing = true;
                    Notify(job.FullPath);
                }
            }
            finally
            {
                lock (gate)
                {
                    // a writer left behind by a stop no longer counts for the store's state
                    if (w == writer) Done(job, ok);
                    Monitor.PulseAll(gate);
                }
            }
        }
    }

    // under the gate
    static void Done(Job job, bool ok)
    {
        if (job.Op == Op.DeleteTree)
        {
            int i = treeDeletes.FindIndex(t => t.Dir == job.FullPath);
            if (i >= 0) { var t = treeDeletes[i]; if (--t.Pending == 0) treeDeletes.RemoveAt(i); else treeDeletes[i] = t; }
        }
        else
        {
            Settle(job.FullPath, ok);
            if (job.To != null) Settle(job.To, ok);
        }
        pendingJobs--;
    }

    // under the gate: one queued job on the path is done. Once the last has landed the file is the picture,
    // and the image kept for readers goes (a failed write keeps it: it is then the only good copy)
    static void Settle(string full, bool ok)
    {
        if (!overlay.TryGetValue(full, out var o)) return;
        if (--o.Pending != 0) { overlay[full] = o; return; }
        overlay.Remove(full);
        if (ok) recentImages.Remove(full);
    }

    // a missing source leaves no file at the destination either: the move carries "nothing" over too
    static void MoveFile(string from, string to)
    {
        if (File.Exists(from))
        {
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Move(from, to, overwrite: true);
        }
        else if (File.Exists(to)) File.Delete(to);
    }

    // true from a failed write until a write succeeds again: one notice an outage, not one a file
    static volatile bool writesFailing;

    /// <summary>
    /// A queued write failed after the ones before it had succeeded (raised on the writer thread with the
    /// full path; the next notice comes only after a write succeeded again).
    /// </summary>
    public static event Action<string>? WriteFailed;

    static void Notify(string fullPath)
    {
        try { WriteFailed?.Invoke(fullPath); }
        catch (Exception e) { Log.Error("Work store: the write failure could not be reported: " + e.Message); }
    }

    public static void AtomicWrite(string fullPath, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(fullPath)!);
        SmallFile.WriteAtomic(fullPath, bytes);
    }

    const string TempMarker = SmallFile.TempMarker;

    /// <summary>
    /// Removes the temporary files that failed writes and killed runs left in the store (names of the form
    /// NAME.tmp-PID-THREAD). Run at start, before anything is written: this app holds the data folder alone.
    /// </summary>
    public static int RemoveStaleTemporaries()
    {
        int removed = 0;
        if (!Directory.Exists(Root)) return 0;
        var options = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, AttributesToSkip = FileAttributes.ReparsePoint, MaxRecursionDepth = 4 };
        try
        {
            foreach (var f in Directory.EnumerateFiles(Root, "*" + TempMarker + "*", options))
            {
                if (!IsOwnTemporary(Path.GetFileName(f))) continue;
                try { File.Delete(f); removed++; }
                catch (Exception e) when (Log.IsIoFailure(e)) { Log.Error($"Work store: stale temporary file {f} could not be removed: {e.Message}"); }
            }
        }
        catch (Exception e) when (Log.IsIoFailure(e)) { Log.Error($"Work store: {Root} could not be searched for temporary files: {e.Message}"); }
        if (removed > 0) Log.Debug($"Work store: removed {removed} stale temporary files");
        return removed;
    }

    static bool IsOwnTemporary(string name)
    {
        int at = name.LastIndexOf(TempMarker, StringComparison.Ordinal);
        if (at <= 0) return false;
        var tail = name[(at + TempMarker.Length)..].Split('-');
        return tail.Length == 2 && tail.All(t => t.Length > 0 && t.All(char.IsAsciiDigit));
    }

    static void Enqueue(Job job, Task<Image>? image = null)
    {
        lock (gate)
        {
            if (image != null) recentImages[job.FullPath] = image;
            else if (job.Op == Op.DeleteTree)
            {
                var prefix = job.FullPath + Path.DirectorySeparatorChar;
                foreach (var k in recentImages.Keys.Where(k => k.StartsWith(prefix, StringComparison.Ordinal)).ToArray()) recentImages.Remove(k);
            }
            else recentImages.Remove(job.FullPath);
            if (job.Op == Op.DeleteTree)
            {
                int i = treeDeletes.FindIndex(t => t.Dir == job.FullPath);
                if (i >= 0) treeDeletes[i] = (job.FullPath, treeDeletes[i].Pending + 1); else treeDeletes.Add((job.FullPath, 1));
                var prefix = job.FullPath + Path.DirectorySeparatorChar;
                foreach (var k in overlay.Keys.Where(k => k.StartsWith(prefix, StringComparison.Ordinal)).ToArray())
                    overlay[k] = (false, overlay[k].Pending);
            }
            else
            {
                overlay.TryGetValue(job.FullPath, out var o);
                overlay[job.FullPath] = (job.Op == Op.Write, o.Pending + 1);
            }
            pendingJobs++;
            EnsureWriter().Queue.Add(job);
        }
    }

    /// <summary>Queues a write; <paramref name="produce"/> runs on the writer (give it its own copy of the data).</summary>
    public static void WriteLater(string relative, Func<byte[]> produce) => Enqueue(new Job(Op.Write, PathOf(relative), produce));

    /// <summary>Writes now, after any queued work on the same path.</summary>
    public static void Write(string relative, byte[] bytes)
    {
        var full = PathOf(relative);
        WaitForPath(full);
        AtomicWrite(full, bytes);
    }

    /// <summary>Queues the PNG of a snapshot of <paramref name="image"/> (the pixels are copied now).</summary>
    public static void WritePngLater(string relative, Image image)
    {
        var snapshot = image.Copy();
        WriteLater(relative, () => snapshot.EncodeToPNG());
    }

    /// <summary>
    /// Queues the PNG of <paramref name="image"/>, which the store now owns (nothing may change it after),
    /// resized to <paramref name="side"/> × <paramref name="side"/> first when that is not 0. The resize runs
    /// on a worker of its own, not on the frame; <see cref="TryGetImage"/> hands the result out at once.
    /// </summary>
    public static void WriteImageLater(string relative, Image image, int side = 0) => WriteImageLater(relative, Task.FromResult(image), side);

    /// <summary>The same for an image still being made (a bake on a worker): the write and any reader wait for it.</summary>
    public static void WriteImageLater(string relative, Task<Image> image, int side = 0)
    {
        var made = side > 0
            ? image.ContinueWith(t =>
            {
                var img = t.GetAwaiter().GetResult();
                if (img.Width == side && img.Height == side) return img;
                var r = img.Resized(side, side);
                r.Apply();
                return r;
            }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default)
            : image;
        Enqueue(new Job(Op.Write, PathOf(relative), () => made.GetAwaiter().GetResult().EncodeToPNG()), made);
    }

    /// <summary>
    /// The image last queued by <see cref="WriteImageLater"/> for a path still unchanged since, without
    /// waiting for the writer's queue (only for its resize, should that still run); false otherwise.
    /// The image is shared: show it, do not change it.
    /// </summary>
    public static bool TryGetImage(string relative, out Image? image)
    {
        Task<Image>? made;
        lock (gate) recentImages.TryGetValue(PathOf(relative), out made);
        image = null;
        if (made == null) return false;
        // a failed resize or bake leaves the file's own fallbacks to the reader
        try { image = made.GetAwaiter().GetResult(); }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or OutOfMemoryException) { Log.Debug("Work store: image not made: " + e.Message); }
        return image != null;
    }

    public static void Delete(string relative) => Enqueue(new Job(Op.Delete, PathOf(relative), null));

    /// <summary>
    /// Queues a rename of <paramref name="from"/> to <paramref name="to"/>, replacing what is there; when
    /// <paramref name="from"/> will not exist, <paramref name="to"/> goes. The image held in memory for the
    /// path moves with it, so no reader of <paramref name="to"/> is shown the picture that stood there before.
    /// </summary>
    public static void Move(string from, string to)
    {
        var src = PathOf(from);
        var dst = PathOf(to);
        if (src == dst) return;
        lock (gate)
        {
            bool exists = Exists(from);
            if (recentImages.Remove(src, out var image)) recentImages[dst] = image;
            else recentImages.Remove(dst);
            foreach (var (path, after) in new[] { (src, false), (dst, exists) })
            {
                overlay.TryGetValue(path, out var o);
                overlay[path] = (after, o.Pending + 1);
            }
            pendingJobs++;
            EnsureWriter().Queue.Add(new Job(Op.Move, src, null, dst));
        }
    }
    /// <summary>
    /// Runs <paramref name="action"/> on the writer once every write, delete and move queued before it is
    /// done (whether or not they succeeded): a key that names files is stored after them this way.
    /// </summary>
    public static void AfterQueued(Action action)
    {
        lock (gate)
        {
            pendingJobs++;
            EnsureWriter().Queue.Add(new Job(Op.Run, "", null, Then: action));
        }
    }

    public static void DeleteDirectory(string relative) => Enqueue(new Job(Op.DeleteTree, PathOf(relative), null));

    /// <summary>
    /// Makes a folder of the store; false, with a line naming it, when something else stands in its place (a file,
    /// a FIFO, a link that leads nowhere) or it cannot be made: what needs it then runs on without it.
    /// </summary>
    public static bool CreateDirectory(string relative)
    {
        var full = PathOf(relative);
        try
        {
            Directory.CreateDirectory(full);
            return true;
        }
        catch (Exception e) when (Log.IsIoFailure(e))
        {
            Log.Error($"Work store: the folder {full} cannot be made ({e.Message}); going on without it");
            return false;
        }
    }

    static bool UnderPendingTreeDelete(string full) =>
        treeDeletes.Any(t => full.StartsWith(t.Dir + Path.DirectorySeparatorChar, StringComparison.Ordinal) || full == t.Dir);

    public static bool Exists(string relative)
    {
        var full = PathOf(relative);
        lock (gate)
        {
            if (overlay.TryGetValue(full, out var o)) return o.Exists;
            if (UnderPendingTreeDelete(full)) return false;
        }
        return File.Exists(full);
    }

    public static bool DirectoryExists(string relative)
    {
        var full = PathOf(relative);
        lock (gate)
        {
            if (overlay.Any(o => o.Value.Exists && o.Key.StartsWith(full + Path.DirectorySeparatorChar, StringComparison.Ordinal))) return true;
            if (UnderPendingTreeDelete(full)) return false;
        }
        return Directory.Exists(full);
    }

    /// <summary>File names in a folder as they will be once the queued work is done.</summary>
    public static IReadOnlyList<string> ListFiles(string relativeDir)
    {
        var full = PathOf(relativeDir);
        var names = new SortedSet<string>(StringComparer.Ordinal);
        lock (gate)
        {
            if (!UnderPendingTreeDelete(full) && Directory.Exists(full))
            {
                try
                {
                    foreach (var f in Directory.EnumerateFiles(full))
                        if (!Path.GetFileName(f).Contains(TempMarker)) names.Add(Path.GetFileName(f));
                }
                catch (Exception e) when (Log.IsIoFailure(e)) { Log.Error($"Work store: {full} cannot be listed ({e.Message}); treated as empty"); }
            }
            foreach (var (k, o) in overlay)
            {
                if (Path.GetDirectoryName(k) != full) continue;
                if (o.Exists) names.Add(Path.GetFileName(k)); else names.Remove(Path.GetFileName(k));
            }
        }
        return names.ToList();
    }

    /// <summary>The most a read of one stored file takes: far over any picture the app writes.</summary>
    public const long MaxReadBytes = 64L * 1024 * 1024;

    /// <summary>The bytes of a file once its queued writes are done; null when it does not exist.</summary>
    public static byte[]? ReadAllBytes(string relative)
    {
        var full = PathOf(relative);
        WaitForPath(full);
        var read = SmallFile.Read(full, MaxReadBytes);
        // a folder, FIFO or device in its place, no read permission, a failing disk: the same as no file
        if (read.Outcome is not (SmallFileOutcome.Read or SmallFileOutcome.Missing))
            Log.Error($"Work store: {full} cannot be read ({read.Problem}); treated as missing");
        return read.Bytes;
    }

    /// <summary>When a file was last written, once its queued writes are done; null when it does not exist.</summary>
    public static DateTime? LastWriteTimeUtc(string relative)
    {
        var full = PathOf(relative);
        WaitForPath(full);
        try { return File.Exists(full) ? File.GetLastWriteTimeUtc(full) : null; }
        catch (Exception e) when (Log.IsIoFailure(e)) { return null; }
    }

    static void WaitForPath(string full)
    {
        lock (gate)
        {
            if (!WaitUntil(() => !overlay.ContainsKey(full) && !UnderPendingTreeDelete(full)))
                Log.Error($"Work store: the writer did not finish {full} in {WaitLimit.TotalSeconds:0.#} s; going on without it");
        }
    }

    // under the gate: waits for the writer's pulses until the condition holds or the limit passes
    static bool WaitUntil(Func<bool> done)
    {
        var until = DateTime.UtcNow + WaitLimit;
        while (!done())
        {
            var left = until - DateTime.UtcNow;
            if (left <= TimeSpan.Zero) return false;
            Monitor.Wait(gate, left);
        }
        return true;
    }

    /// <summary>Waits until every queued write and delete is on disk; false when the writer did not get there in time.</summary>
    public static bool Flush()
    {
        lock (gate)
        {
            if (WaitUntil(() => pendingJobs == 0)) return true;
            Log.Error($"Work store: {pendingJobs} queued writes not done in {WaitLimit.TotalSeconds:0.#} s");
            return false;
        }
    }

    /// <summary>
    /// Lets the writer finish what is queued, then ends its thread; a writer still busy after the limit is
    /// left behind and its results no longer count. The store starts afresh with the next queued job.
    /// </summary>
    public static void Stop()
    {
        Writer? w;
        lock (gate)
        {
            w = writer;
            w?.Queue.CompleteAdding();
        }
        if (w?.Thread != null && w.Thread != Thread.CurrentThread && !w.Thread.Join(WaitLimit))
            Log.Error($"Work store: the writer did not stop in {WaitLimit.TotalSeconds:0.#} s; left behind");
        lock (gate)
        {
            if (writer != w) return;
            writer = null;
            overlay.Clear();
            treeDeletes.Clear();
            pendingJobs = 0;
            writesFailing = false;
            Monitor.PulseAll(gate);
        }
    }

    public static bool IsIdle { get { lock (gate) return pendingJobs == 0; } }
}
