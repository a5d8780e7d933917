using SkiaSharp;
using SkiaSharp.HarfBuzz;

namespace Tintly.Engine;

/// <summary>
/// Typefaces tried in order for each character: the first that has the glyph draws it.
/// The chains come from assets/fonts/fallback.txt: one font file a line (the first is the normal face),
/// <c>thai: FILE</c> for the Thai face, <c>heading: FILE</c> for an optional heading face, '#' comments.
/// A file may be followed by <c>scale N</c>: its glyphs are drawn N times the size of the first face's, so
/// a script whose letters are small for their em (Thai, kana) reads as large as Latin. The line height and
/// baseline always come from the normal chain's first face, so a text's box does not depend on its script.
/// </summary>
public sealed class FontChain
{
    readonly SKTypeface[] faces;
    readonly float[] scales;
    readonly SKFont[] probes;
    readonly SKShaper?[] shapers;
    readonly Dictionary<int, int> pick = new();
    readonly object gate = new();

    public string Name { get; }
    public IReadOnlyList<SKTypeface> Typefaces => faces;
    public SKTypeface Primary => faces[0];
    /// <summary>The face whose ascent, descent and leading set the line (the normal chain's first).</summary>
    public SKTypeface LineFace { get; }
    /// <summary>Size of a face's glyphs against the em the line sets.</summary>
    public float Scale(int face) => scales[face];

    public FontChain(string name, IEnumerable<SKTypeface> typefaces) : this(name, typefaces.Select(f => (f, 1f)), null) { }

    public FontChain(string name, IEnumerable<(SKTypeface Face, float Scale)> typefaces, SKTypeface? lineFace)
    {
        var list = typefaces.Where(f => f.Face != null).ToArray();
        faces = list.Select(f => f.Face).ToArray();
        scales = list.Select(f => f.Scale > 0 && float.IsFinite(f.Scale) ? f.Scale : 1f).ToArray();
        if (faces.Length == 0) { faces = [SKTypeface.Default]; scales = [1f]; }
        LineFace = lineFace ?? faces[0];
        Name = name;
        probes = faces.Select(f => new SKFont(f, 12)).ToArray();
        shapers = new SKShaper?[faces.Length];
    }

    /// <summary>Index in <see cref="Typefaces"/> of the face that draws <paramref name="codepoint"/> (the first face when none has it).</summary>
    public int FaceFor(int codepoint)
    {
        lock (gate)
        {
            if (pick.TryGetValue(codepoint, out int i)) return i;
            i = 0;
            for (int k = 0; k < probes.Length; k++)
                if (probes[k].ContainsGlyph(codepoint)) { i = k; break; }
            pick[codepoint] = i;
            return i;
        }
    }

    public bool FaceHas(int face, int codepoint)
    {
        lock (gate) return probes[face].ContainsGlyph(codepoint);
    }

    internal SKShaper Shaper(int face)
    {
        lock (gate) return shapers[face] ??= new SKShaper(faces[face]);
    }

    /// <summary>A chain whose first face is <paramref name="first"/>, followed by this chain.</summary>
    public FontChain With(SKTypeface first, string name, float scale = 1f) =>
        new(name, new[] { (first, scale) }.Concat(faces.Zip(scales)), LineFace);

    // ---- the app's chains ----

    static FontChain? normal, thai, heading;
    static readonly object loadGate = new();

    /// <summary>The normal chain; loaded from the asset folder on first use.</summary>
    public static FontChain Default
    {
        get { lock (loadGate) return normal ??= LoadDefaults().Normal; }
        set { lock (loadGate) normal = value; }
    }

    /// <summary>The Thai face first, then the normal chain.</summary>
    public static FontChain Thai
    {
        get { lock (loadGate) return thai ??= LoadDefaults().Thai; }
        set { lock (loadGate) thai = value; }
    }

    /// <summary>The heading face first (the normal chain when none is named).</summary>
    public static FontChain Heading
    {
        get { lock (loadGate) return heading ??= LoadDefaults().Heading; }
        set { lock (loadGate) heading = value; }
    }

    static (FontChain Normal, FontChain Thai, FontChain Heading)? defaults;

    static (FontChain Normal, FontChain Thai, FontChain Heading) LoadDefaults()
    {
        var dir = FindAssetsDir() is { } a ? Path.Combine(a, "fonts") : Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
        return defaults ??= LoadAll(dir);
    }

    /// <summary>Forgets the loaded chains so the next use reads the font folder again.</summary>
    public static void ResetDefaults()
    {
        lock (loadGate) { normal = thai = heading = null; defaults = null; }
    }

    /// <summary>The normal chain of a font folder.</summary>
    public static FontChain Load(string fontsDir) => LoadAll(fontsDir).Normal;

    /// <summary>The normal, Thai and heading chains of a font folder; falls back to DejaVu Sans, then Skia's default face.</summary>
    public static (FontChain Normal, FontChain Thai, FontChain Heading) LoadAll(string fontsDir)
    {
        var list = Path.Combine(fontsDir, "fallback.txt");
        var chain = new List<(SKTypeface, float)>();
        SKTypeface? thaiFace = null, headingFace = null;
        float thaiScale = 1f, headingScale = 1f;
        if (File.Exists(list))
        {
            foreach (var raw in File.ReadAllLines(list))
            {
                var line = raw.Trim();
                int hash = line.IndexOf('#');
                if (hash >= 0) line = line[..hash].Trim();
                if (line.Length == 0) continue;
                string? role = null;
                int colon = line.IndexOf(':');
                if (colon > 0 && line[..colon].Trim() is "thai" or "heading")
                {
                    role = line[..colon].Trim();
                    line = line[(colon + 1)..].Trim();
                }
                float scale = 1f;
                var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length == 3 && parts[1] == "scale" && float.TryParse(parts[2], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var sc) && sc is > 0.25f and < 4f)
                {
                    scale = sc;
                    line = parts[0];
                }
                var face = OpenFace(fontsDir, line);
                if (face == null) continue;
                if (role == "thai") (thaiFace, thaiScale) = (face, scale);
                else if (role == "heading") (headingFace, headingScale) = (face, scale);
                else chain.Add((face, scale));
            }
        }
        if (chain.Count == 0)
        {
            var dejavu = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
            var face = File.Exists(dejavu) ? SKTypeface.FromFile(dejavu) : null;
            Log.Debug(face != null ? $"Fonts: no fonts in {list}, using DejaVu Sans" : $"Fonts: no fonts in {list}, using the default face");
            chain.Add((face ?? SKTypeface.Default, 1f));
        }
        var normalChain = new FontChain("normal", chain, null);
        var thaiChain = thaiFace != null ? normalChain.With(thaiFace, "thai", thaiScale) : normalChain;
        var headingChain = headingFace != null ? normalChain.With(headingFace, "heading", headingScale) : normalChain;
        return (normalChain, thaiChain, headingChain);
    }

    static SKTypeface? OpenFace(string dir, string file)
    {
        // names in the list are plain file names inside the font folder
        if (file.Contains('/') || file.Contains('\\') || file.Contains(".."))
        {
            Log.Debug($"Fonts: refused font name {file}");
            return null;
        }
        var path = Path.Combine(dir, file);
        if (!File.Exists(path)) { Log.Debug($"Fonts: missing {path}"); return null; }
        var face = SKTypeface.FromFile(path);
        if (face == null) Log.Debug($"Fonts: cannot read {path}");
        return face;
    }

    /// <summary>The asset catalogue folder: assets/ next to the program, or in the folder holding Tintly.slnx.</summary>
    public static string? FindAssetsDir()
    {
        var here = Path.Combine(AppContext.BaseDirectory, "assets");
        if (Directory.Exists(here)) return here;
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Tintly.slnx")))
            {
                var a = Path.Combine(d.FullName, "assets");
                return Directory.Exists(a) ? a : null;
            }
        }
        return null;
    }

    public override string ToString() => Name;
}
