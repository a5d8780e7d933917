namespace Tintly.Engine;

/// <summary>
/// The read-only asset catalogue over assets/, by catalogue path without extension
/// ("Images/3" is assets/Images/3.png). Loaded images are shared: copy one before changing it.
/// </summary>
public static class Assets
{
    static readonly Dictionary<string, Image> images = new(StringComparer.Ordinal);
    static readonly Dictionary<string, WeakReference<Image>> released = new(StringComparer.Ordinal);
    static readonly Dictionary<string, AudioClip> clips = new(StringComparer.Ordinal);
    // images decoded ahead on a worker, taken over by the first LoadImage of each
    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Image> prefetched = new(StringComparer.Ordinal);
    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, AudioClip> prefetchedClips = new(StringComparer.Ordinal);
    static string? root;

    static readonly string[] ImageExtensions = [".png", ".jpg", ".jpeg"];
    static readonly string[] TextExtensions = [".xml", ".txt", ".json"];
    static readonly string[] AudioExtensions = [".wav"];

    public static string Root
    {
        get => root ??= FindRoot();
        set { root = value; images.Clear(); released.Clear(); clips.Clear(); prefetched.Clear(); prefetchedClips.Clear(); }
    }

    /// <summary>assets/ beside the program, else the repository's.</summary>
    static string FindRoot()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "assets");
        if (Directory.Exists(beside)) return beside;
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Tintly.slnx")) && Directory.Exists(Path.Combine(d.FullName, "assets")))
                return Path.Combine(d.FullName, "assets");
        }
        return beside;
    }

    /// <summary>The file of a catalogue path with one of the extensions, or null. Paths never leave the catalogue.</summary>
    public static string? FileOf(string catalogPath, IEnumerable<string> extensions)
    {
        if (!IsSafe(catalogPath)) return null;
        foreach (var ext in extensions)
        {
            var p = Path.Combine(Root, catalogPath + ext);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    static bool IsSafe(string path) =>
        !string.IsNullOrEmpty(path) && !Path.IsPathRooted(path) && !path.Split('/', '\\').Any(s => s is ".." or "");

    public static bool Exists(string catalogPath) =>
        FileOf(catalogPath, ImageExtensions.Concat(TextExtensions).Append(".wav")) != null;

    /// <summary>The image at a catalogue path (shared), or null with a log line when missing or unreadable.</summary>
    /// <summary>
    /// Catalogue folders whose pictures are only shown (never drawn into a render target or read off the
    /// frame's thread once loaded): the window keeps them as textures alone, see <see cref="Image.PixelsMayLeave"/>.
    /// </summary>
    public static string[] ShownOnlyFolders { get; set; } = [];

    static Image Named(Image img, string catalogPath)
    {
        img.Name = catalogPath;
        int slash = catalogPath.IndexOf('/');
        img.PixelsMayLeave = slash > 0 && Array.IndexOf(ShownOnlyFolders, catalogPath[..slash]) >= 0;
        return img;
    }

    public static Image? LoadImage(string catalogPath)
    {
        if (images.TryGetValue(catalogPath, out var img)) return img;
        if (released.TryGetValue(catalogPath, out var weak) && weak.TryGetTarget(out img))
        {
            images[catalogPath] = img;
            return img;
        }
        if (prefetched.TryRemove(catalogPath, out img))
        {
            images[catalogPath] = img;
            return img;
        }
        var file = FileOf(catalogPath, ImageExtensions);
        if (file == null) { Log.Debug("Nema asseta " + catalogPath); return null; }
        try
        {
            img = Named(Image.Decode(File.ReadAllBytes(file)), catalogPath);
        }
        catch (ImageDecodeException e)
        {
            Log.Debug($"Asset {catalogPath} could not be read: {e.Message}");
            return null;
        }
        images[catalogPath] = img;
        return img;
    }

    /// <summary>
    /// Decodes every image and sound of the catalogue folders on a worker, so a scene built later (the main
    /// scene, while the loader runs) finds them ready instead of decoding on its frames. Nothing waits for it.
    /// </summary>
    public static Task Prefetch(IEnumerable<string> folders)
    {
        var rootNow = Root;
        var list = folders.Where(IsSafe).ToArray();
        return Task.Run(() =>
        {
            var files = list.Select(folder => Path.Combine(rootNow, folder)).Where(Directory.Exists)
                .SelectMany(dir => Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories));
            // one worker, in the folders' order: the first screens' pictures come first. More workers only
            // slowed the frame's own texts, which draw through the same library
            foreach (var file in files) PrefetchFile(rootNow, file);
        });
    }

    static void PrefetchFile(string rootNow, string file)
    {
        var ext = Path.GetExtension(file).ToLowerInvariant();
        bool sound = AudioExtensions.Contains(ext);
        if (!sound && !ImageExtensions.Contains(ext)) return;
        var path = Path.GetRelativePath(rootNow, file)[..^ext.Length].Replace('\\', '/');
        // the same file a load would pick, and only while nobody changed the catalogue meanwhile
        if (!string.Equals(root, rootNow, StringComparison.Ordinal) || FileOf(path, sound ? AudioExtensions : ImageExtensions) != file) return;
        if (!sound)
        {
            DecodeShared(path);
            return;
        }
        if (prefetchedClips.ContainsKey(path)) return;
        try { prefetchedClips.TryAdd(path, AudioClip.FromWav(path, File.ReadAllBytes(file))); }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// A catalogue image for a worker thread: the prefetched one, else decoded from its file and left where
    /// <see cref="LoadImage"/> finds it. Safe off the frame's thread; the image is shared, so only read it.
    /// Null when it is missing or cannot be read.
    /// </summary>
    public static Image? DecodeShared(string catalogPath)
    {
        if (prefetched.TryGetValue(catalogPath, out var img)) return img;
        if (FileOf(catalogPath, ImageExtensions) is not { } file) return null;
        try
        {
            img = Named(Image.Decode(File.ReadAllBytes(file)), catalogPath);
        }
        catch (Exception e) when (e is ImageDecodeException or IOException or UnauthorizedAccessException) { return null; }
        return prefetched.GetOrAdd(catalogPath, img);
    }

    /// <summary>A private copy of a catalogue image, free to change.</summary>
    public static Image? LoadImageCopy(string catalogPath) => LoadImage(catalogPath)?.Copy();

    public static string? LoadText(string catalogPath)
    {
        var file = FileOf(catalogPath, TextExtensions);
        if (file == null) { Log.Debug("Nema asseta " + catalogPath); return null; }
        return File.ReadAllText(file);
    }

    public static AudioClip? LoadAudio(string catalogPath)
    {
        if (clips.TryGetValue(catalogPath, out var c)) return c;
        if (prefetchedClips.TryRemove(catalogPath, out c)) return clips[catalogPath] = c;
        var file = FileOf(catalogPath, AudioExtensions);
        if (file == null) { Log.Debug("Nema asseta " + catalogPath); return null; }
        try { c = AudioClip.FromWav(catalogPath, File.ReadAllBytes(file)); }
        catch (InvalidDataException e) { Log.Debug(e.Message); return null; }
        clips[catalogPath] = c;
        return c;
    }

    /// <summary>Lets go of catalogue images nothing else holds; they are reloaded when asked for again.</summary>
    public static void UnloadUnused()
    {
        foreach (var (k, v) in images) released[k] = new WeakReference<Image>(v);
        images.Clear();
        prefetched.Clear();
        foreach (var k in released.Where(e => !e.Value.TryGetTarget(out _)).Select(e => e.Key).ToArray()) released.Remove(k);
    }
}
