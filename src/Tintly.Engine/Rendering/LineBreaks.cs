using System.Runtime.InteropServices;

namespace Tintly.Engine;

/// <summary>
/// Where a line may break: the Unicode line-breaking rules as the system's ICU (libicuuc) applies them,
/// with its dictionaries for scripts written without spaces (Thai, Lao, Khmer, Burmese) and the rules
/// that keep closing marks and small kana off the start of a Japanese or Chinese line. ICU's C names
/// carry its major version ("ubrk_open_72"), so the library and the suffix are found when first used.
/// Without ICU a line breaks only after spaces.
/// </summary>
public static unsafe class LineBreaks
{
    const int LineIterator = 2; // UBRK_LINE
    const int Done = -1;        // UBRK_DONE

    static readonly object gate = new();
    static bool loaded;
    static delegate* unmanaged<int, byte*, char*, int, int*, nint> open;
    static delegate* unmanaged<nint, int> first;
    static delegate* unmanaged<nint, int> next;
    static delegate* unmanaged<nint, void> close;

    /// <summary>Whether the system's ICU answers (else breaks fall back to spaces).</summary>
    public static bool UsesIcu { get { Load(); return open != null; } }

    /// <summary>
    /// The offsets, ascending, at which a new line may start; the last is the text's length. Spaces stay
    /// at the end of the line before them.
    /// </summary>
    public static List<int> Opportunities(string text)
    {
        var result = new List<int>();
        if (text.Length == 0) return result;
        Load();
        if (open != null && Icu(text, result)) return result;
        result.Clear();
        for (int i = 1; i < text.Length; i++)
            if (text[i - 1] == ' ' && text[i] != ' ') result.Add(i);
        result.Add(text.Length);
        return result;
    }

    static bool Icu(string text, List<int> result)
    {
        int status = 0;
        byte* root = stackalloc byte[1];
        root[0] = 0;
        nint it;
        fixed (char* p = text)
        {
            it = open(LineIterator, root, p, text.Length, &status);
            // ICU reads the text in place: walk it while it is still fixed
            if (it == 0 || status > 0)
            {
                if (it != 0) close(it);
                return false;
            }
            try
            {
                first(it);
                for (int b = next(it); b != Done; b = next(it))
                    if (b > 0 && b <= text.Length) result.Add(b);
            }
            finally { close(it); }
        }
        if (result.Count == 0 || result[^1] != text.Length) result.Add(text.Length);
        return true;
    }

    static void Load()
    {
        lock (gate)
        {
            if (loaded) return;
            loaded = true;
            try { Bind(); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
            {
                open = null;
            }
            if (open == null) Log.Debug("ICU (libicuuc) not found: lines break only at spaces");
        }
    }

    static void Bind()
    {
        var (lib, version) = FindLibrary();
        if (lib == 0) return;
        // the suffix is the library's major version; a build without renaming has none
        var suffixes = new List<string>();
        if (version > 0) suffixes.Add("_" + version);
        suffixes.Add("");
        for (int v = 90; v >= 44; v--) if (v != version) suffixes.Add("_" + v);
        foreach (var s in suffixes)
        {
            if (!NativeLibrary.TryGetExport(lib, "ubrk_open" + s, out var o)) continue;
            if (!NativeLibrary.TryGetExport(lib, "ubrk_first" + s, out var f)
                || !NativeLibrary.TryGetExport(lib, "ubrk_next" + s, out var n)
                || !NativeLibrary.TryGetExport(lib, "ubrk_close" + s, out var c)) continue;
            first = (delegate* unmanaged<nint, int>)f;
            next = (delegate* unmanaged<nint, int>)n;
            close = (delegate* unmanaged<nint, void>)c;
            open = (delegate* unmanaged<int, byte*, char*, int, int*, nint>)o;
            return;
        }
    }

    static (nint Lib, int Version) FindLibrary()
    {
        if (OperatingSystem.IsWindows())
        {
            // Windows 10 and later ship ICU as one library with unsuffixed names
            if (NativeLibrary.TryLoad("icu.dll", out var w)) return (w, 0);
            if (NativeLibrary.TryLoad("icuuc.dll", out w)) return (w, 0);
            return (0, 0);
        }
        if (OperatingSystem.IsMacOS()) return NativeLibrary.TryLoad("libicucore.dylib", out var m) ? (m, 0) : (0, 0);
        for (int v = 90; v >= 44; v--)
            if (NativeLibrary.TryLoad("libicuuc.so." + v, out var h)) return (h, v);
        if (NativeLibrary.TryLoad("libicuuc.so", out var any)) return (any, 0);
        return (0, 0);
    }
}
