/*
 * Checks that the fonts listed in assets/fonts/fallback.txt have glyphs for the text the app
 * ships. xUnit makes a new instance for each test, so the constructor reads the list afresh into
 * an ordered chain of faces plus one Thai face, and Dispose releases them afterwards. The tests
 * turn texts or number ranges into code points, keep those without a glyph and fail with that list
 * printed. Only the presence of glyphs is asked; nothing is shaped or drawn.
 */
using System.Globalization;
using System.Text;
using System.Xml;
using SkiaSharp;

namespace Tintly.Tests.Catalogue;

public sealed class FontCoverageTests : IDisposable
{
    // The languages' own names as the settings dialog shows them ("PУССКИЙ" starts with a Latin P).
    static readonly string[] DisplayNames =
    [
        "ENGLISH", "FRANÇAIS", "ESPAÑOL", "PУССКИЙ", "PORTUGUÊS", "DEUTSCH", "العربية", "NEDERLANDS",
        "TÜRK", "DANSKE", "ITALIANO", "VIỆT", "MELAYU", "INDONESIA", "ภาษาไทย", "POLISH", "SRPSKI",
        "HRVATSKI", "漢語", "NORWEGIAN", "SWEDISH", "日本語", "CZECH", "한국어", "HUNGARIAN", "ROMANIAN",
    ];

    /// <summary>
    /// Field initialisers run before the constructor body, so the root is known by the time the
    /// font list is read.
    /// </summary>
    readonly string root = FindRepoRoot();
    /// <summary>
    /// Kept in the order of fallback.txt. The first entry counts as the normal font and is tested
    /// on its own below.
    /// </summary>
    readonly List<(string File, SKFont Face)> chain = [];
    readonly SKFont thai;

    /// <summary>
    /// An assertion that fails in here fails whichever test was about to run, so one bad entry in
    /// the list turns the whole class red.
    /// </summary>
    public FontCoverageTests()
    {
        string fonts = Path.Combine(root, "assets", "fonts");
        string? thaiFile = null;
        foreach (string raw in File.ReadAllLines(Path.Combine(fonts, "fallback.txt")))
        {
            // Cuts the line at its first '#': "a.ttf # note" leaves "a.ttf", and a line that
            // starts with '#' leaves nothing and is skipped. Without a '#' the index is -1, the
            // pattern fails and the line stays whole.
            string line = (raw.IndexOf('#') is var hash and >= 0 ? raw[..hash] : raw).Trim();
            if (line.Length == 0) continue;
            int colon = line.IndexOf(':');
            // a file name may be followed by its size against the first face ("scale 1.1")
            static string FileOf(string entry) => entry.Trim().Split(' ')[0];
            // A line without a colon joins the chain. With one, the part before it is a role:
            // "thai: b.ttf scale 1.1" makes b.ttf the Thai font, and a second thai line would
            // replace the first.
            if (colon < 0) chain.Add((FileOf(line), Load(fonts, FileOf(line))));
            else if (line[..colon].Trim() == "thai") thaiFile = FileOf(line[(colon + 1)..]);
            else
            {
                using var other = Load(fonts, FileOf(line[(colon + 1)..])); // other roles (heading) must load too
                other.Typeface.Dispose();
            }
        }
        Assert.NotEmpty(chain);
        Assert.NotNull(thaiFile);
        thai = Load(fonts, thaiFile);
    }

    public void Dispose()
    {
        // The typeface is reached through its font, so it has to be disposed before the font is.
        foreach (var (_, face) in chain) { face.Typeface.Dispose(); face.Dispose(); }
        thai.Typeface.Dispose();
        thai.Dispose();
    }

    static SKFont Load(string dir, string file)
    {
        // Entries must be bare file names, so the combined path cannot point outside the fonts
        // folder.
        Assert.False(file.Contains('/') || file.Contains('\\') || file.Contains(".."), $"font entry {file} leaves assets/fonts");
        string path = Path.Combine(dir, file);
        Assert.True(File.Exists(path), $"fallback.txt names {file}, which is not in assets/fonts");
        var face = SKTypeface.FromFile(path);
        // Glyph 0 is the "missing glyph" shape by convention, so a face with a single glyph could
        // draw no text.
        Assert.True(face != null && face.GlyphCount > 1, $"{file} does not load as a font");
        return new SKFont(face);
    }

    static string FindRepoRoot()
    {
        // Climbs from the test's output folder until a folder holds Tintly.slnx. Above the file
        // system's root Parent is null, which ends the loop and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Tintly.slnx")))
                return dir.FullName;
        throw new DirectoryNotFoundException("Tintly.slnx not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// One face having the glyph is enough, whichever its place in the chain.
    /// </summary>
    bool ChainHas(int codePoint) => chain.Any(f => f.Face.ContainsGlyph(codePoint));

    static IEnumerable<int> CodePoints(string text)
    {
        // Runes join surrogate pairs, so a character above U+FFFF is looked up once as a whole and
        // not as two halves.
        foreach (Rune r in text.EnumerateRunes())
        {
            // Line breaks, tabs and invisible direction/joiner marks are never drawn as glyphs.
            var cat = Rune.GetUnicodeCategory(r);
            if (cat is UnicodeCategory.Control or UnicodeCategory.Format) continue;
            yield return r.Value;
        }
    }

    static string Show(IEnumerable<int> cps) => string.Join(" ", cps.Select(c => $"U+{c:X4} {char.ConvertFromUtf32(c)}"));

    // Every text the app ships: the localization and notification documents, and the language names.
    IEnumerable<(string Source, string Text)> ShippedTexts()
    {
        foreach (string folder in new[] { "Lokalizacija", "NotifLok" })
        {
            string dir = Path.Combine(root, "assets", folder);
            // A folder that is absent adds no texts and does not fail the test.
            if (!Directory.Exists(dir)) continue;
            foreach (string path in Directory.GetFiles(dir, "*.xml").Order(StringComparer.Ordinal))
            {
                var doc = new XmlDocument();
                doc.Load(path);
                // InnerText joins the text of all nested elements and leaves out tags and
                // attribute values, so the whole document is checked as one string.
                yield return ($"{folder}/{Path.GetFileName(path)}", doc.DocumentElement?.InnerText ?? "");
            }
        }
        foreach (string name in DisplayNames) yield return ("language names", name);
    }

    [Fact]
    public void Every_shipped_character_has_a_glyph_in_the_chain()
    {
        var missing = new List<string>();
        foreach (var (source, text) in ShippedTexts())
        {
            // Gathers what is lacking source by source and asserts only after the loop, so one run
            // names all the gaps.
            var lacking = CodePoints(text).Distinct().Where(cp => !ChainHas(cp)).Order().ToList();
            if (lacking.Count > 0) missing.Add($"{source}: {Show(lacking)}");
        }
        Assert.True(missing.Count == 0, "no font draws:\n" + string.Join("\n", missing));
    }

    /// <summary>
    /// Both ends are included: 0xFEF5 to 0xFEFC gives 8 code points.
    /// </summary>
    static IEnumerable<int> Range(int first, int last) => Enumerable.Range(first, last - first + 1);

    // What the Arabic shaper emits: the positional forms of every letter (isolated, final, initial,
    // medial; U+FE80–U+FEF4), the lam-alef ligatures (U+FEF5–U+FEFC), and a sample of the Persian and
    // Urdu forms and the Allah ligature from U+FB50–U+FDFF, plus the Arabic-Indic digits.
    public static TheoryData<string, int[]> ArabicForms => new()
    {
        { "positional letter forms", Range(0xFE80, 0xFEF4).ToArray() },
        { "lam-alef ligatures", Range(0xFEF5, 0xFEFC).ToArray() },
        { "Persian and Urdu forms", [.. Range(0xFB56, 0xFB59), .. Range(0xFB7A, 0xFB7D), .. Range(0xFB8E, 0xFB95), .. Range(0xFBFC, 0xFBFF)] },
        { "Allah ligature", [0xFDF2] },
        { "Arabic-Indic digits and punctuation", [.. Range(0x0660, 0x0669), 0x060C, 0x061B, 0x061F] },
    };

    [Theory]
    [MemberData(nameof(ArabicForms))]
    public void Chain_draws_the_arabic_shaper_output(string what, int[] codePoints)
    {
        var lacking = codePoints.Where(cp => !ChainHas(cp)).ToList();
        Assert.True(lacking.Count == 0, $"{what}: no font draws {Show(lacking)}");
    }

    [Fact]
    public void Thai_font_covers_thai()
    {
        // The gap from U+0E3B to U+0E3E is unassigned in Unicode, so no font is asked for it. The
        // language name repeats letters of the ranges, which does no harm.
        int[] thaiLetters = [.. Range(0x0E01, 0x0E3A), .. Range(0x0E3F, 0x0E5B), .. CodePoints("ภาษาไทย")];
        var lacking = thaiLetters.Where(cp => !thai.ContainsGlyph(cp)).ToList();
        Assert.True(lacking.Count == 0, $"the Thai font lacks {Show(lacking)}");
        // Thai letters can also turn up in a text of another language, such as the list of
        // language names, where the chain has to draw them.
        Assert.True(ChainHas(0x0E01), "the fallback chain cannot draw Thai outside Thai texts");
    }

    [Fact]
    public void Normal_font_draws_latin_text_on_its_own()
    {
        // The first font of the chain carries the European languages without mixing faces mid-word.
        int[] latin =
        [
            .. Range(0x20, 0x7E), .. Range(0xA0, 0xFF), .. Range(0x100, 0x148), .. Range(0x14A, 0x17F),
            .. Range(0x218, 0x21B), 0x1A0, 0x1A1, 0x1AF, 0x1B0, .. Range(0x1EA0, 0x1EF9),
        ];
        // Asks the first face alone, not ChainHas: a letter found only further down the chain
        // would pass there and still be drawn in a different face from its neighbours.
        var (file, face) = chain[0];
        var lacking = latin.Where(cp => !face.ContainsGlyph(cp)).ToList();
        Assert.True(lacking.Count == 0, $"{file} lacks {Show(lacking)}");
    }
}
