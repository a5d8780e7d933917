using System.Numerics;
using Tintly.Engine;

namespace Tintly.Engine.Tests.Rendering;

public class TextRendererTests
{
    /// <summary>
    /// If the folder is not found, this throws while the class is being initialised, so every test
    /// here fails rather than passing without fonts.
    /// </summary>
    static readonly string Fonts = Path.Combine(FontChain.FindAssetsDir() ?? throw new InvalidOperationException("assets folder not found"), "fonts");
    /// <summary>
    /// Loaded at first use and then kept for the whole run, so a test must leave these chains as it
    /// found them.
    /// </summary>
    static readonly Lazy<(FontChain Normal, FontChain Thai, FontChain Heading)> Chains = new(() => FontChain.LoadAll(Fonts));

    /// <summary>A camera rendering a 2 x 1 unit view into a 200 x 100 target: 100 pixels a unit.</summary>
    sealed class Fixture : IDisposable
    {
        public readonly Engine Engine = new(new HeadlessBackend(), 540, 960);
        public readonly RenderTarget Target = new(200, 100);
        public TextRenderer Text = null!;

        public Fixture(Action<TextRenderer> setup)
        {
            // Set before the scene is built, as the label is given no chain of its own.
            FontChain.Default = Chains.Value.Normal;
            SceneManager.Register("text", () =>
            {
                var cam = new SceneObject("cam") { LocalPosition = new Vector3(0, 0, -10) }.AddComponent<Camera>();
                cam.OrthographicSize = 0.5f;
                cam.TargetTexture = Target;
                cam.BackgroundColor = ColorF.White;
                Text = new SceneObject("label").AddComponent<TextRenderer>();
                Text.FontSize = 0.4f;
                // Runs after the defaults above, so a test can replace them, as the one with font
                // size 0.12 does.
                setup(Text);
            });
            SceneManager.LoadSceneNow("text");
            // One frame draws the label, so Target can be read as soon as the constructor returns.
            Engine.RunFrames(1);
        }

        /// <summary>Columns (target x) holding ink that is not the white background.</summary>
        public (int Min, int Max, int Count) Ink(Func<Color32, bool> isInk)
        {
            // Without any ink the result is (int.MaxValue, -1, 0), so Min and Max mean something
            // only when Count is above 0.
            int min = int.MaxValue, max = -1, n = 0;
            var px = Target.Pixels;
            for (int i = 0; i < px.Length; i++)
            {
                if (!isInk(px[i])) continue;
                int x = i % Target.Width;
                min = Math.Min(min, x); max = Math.Max(max, x); n++;
            }
            return (min, max, n);
        }

        public void Dispose() { Engine.Dispose(); FontChain.ResetDefaults(); }
    }

    /// <summary>
    /// Pale edge pixels do not count as ink: (255, 210, 210) passes for white, (255, 190, 190) does
    /// not.
    /// </summary>
    static bool NotWhite(Color32 c) => c.R < 200 || c.G < 200 || c.B < 200;

    [Fact]
    public void Glyphs_are_drawn_in_the_text_colour()
    {
        using var fx = new Fixture(t => { t.Text = "Tintly"; t.Color = new ColorF(1, 0, 0); });
        var red = fx.Ink(c => c.R > 200 && c.G < 60 && c.B < 60);
        Assert.True(red.Count > 200, $"only {red.Count} red pixels");
        // anti-aliased edges blend red into white, never into another hue
        Assert.Equal(0, fx.Ink(c => NotWhite(c) && (c.R < 200 || Math.Abs(c.G - c.B) > 8)).Count);

        // Keeps both the object and its version, because a redraw could show up as either a new
        // raster or a new version of the same one.
        var raster = fx.Text.Raster!;
        int version = raster.Version;
        fx.Text.Color = new ColorF(0, 0, 1);
        fx.Engine.RunFrames(2);
        Assert.Same(raster, fx.Text.Raster);
        Assert.Equal(version, raster.Version); // a new colour is a tint, not a new raster
        Assert.Equal(0, fx.Ink(c => c.R > 200 && c.G < 60 && c.B < 60).Count);
        Assert.True(fx.Ink(c => c.B > 200 && c.R < 60).Count > 200);

        fx.Text.Text = "Tintly!";
        fx.Engine.RunFrames(1);
        // A new text must redraw. Either sign will do, since a new raster may happen to carry the
        // same version number.
        Assert.True(fx.Text.Raster!.Version != version || !ReferenceEquals(fx.Text.Raster, raster));
    }

    [Theory]
    [InlineData(0f, TextAlignment.Left)]
    [InlineData(0.5f, TextAlignment.Center)]
    [InlineData(1f, TextAlignment.Right)]
    public void The_anchor_places_the_text_box_on_the_origin(float anchorX, TextAlignment align)
    {
        using var fx = new Fixture(t => { t.Text = "Hello"; t.Anchor = new Vector2(anchorX, 0.5f); t.Alignment = align; });
        var ink = fx.Ink(NotWhite);
        float width = fx.Text.Size.X * 100;
        // Glyphs leave some room at the sides of their box, so the ink may be up to a fifth
        // narrower than the measured width.
        Assert.InRange(ink.Max - ink.Min, width * 0.8f, width + 2);
        // the origin is at target column 100
        float expectedLeft = 100 - anchorX * (ink.Max - ink.Min);
        Assert.InRange(ink.Min, expectedLeft - 12, expectedLeft + 12);
    }

    [Theory]
    [InlineData("one two three four five six seven", 1.0f)]
    [InlineData("a b c d e f g h i j k l m n o p", 0.6f)]
    [InlineData("Supercalifragilisticexpialidocious", 1.0f)] // one word wider than the line
    [InlineData("ぬりえをたのしもうぬりえをたのしもう", 1.0f)]  // no spaces at all
    public void Lines_wrap_within_the_max_width(string text, float maxWidth)
    {
        using var fx = new Fixture(t => { t.Text = text; t.MaxWidth = maxWidth; });
        Assert.True(fx.Text.LineCount > 1);
        // Spaces are left out on both sides, as a break may swallow one. What remains must match
        // exactly, so no letter is lost, doubled or moved by wrapping.
        Assert.Equal(text.Replace(" ", ""), string.Concat(fx.Text.Lines).Replace(" ", ""));
        // the box is as wide as the widest line, and that fits
        Assert.InRange(fx.Text.Size.X, 0.1f, maxWidth + 0.001f);
        // A line is as high as the font size, so three lines at 0.4 make a box 1.2 high.
        Assert.Equal(0.4f * fx.Text.LineCount, fx.Text.Size.Y, 3);

        // unwrapped, it is one long line
        fx.Text.MaxWidth = null;
        // Read without running a frame: the layout must follow the changed width at once.
        Assert.Equal(1, fx.Text.LineCount);
    }

    [Theory]
    // text, wrap width as a share of the unwrapped line, most lines, most height, smallest share: the lines
    // expected (0: any that fit the height) and whether it shrank
    [InlineData("Weniger Linien", 0.8f, 1, null, 0.6f, 1, true)]        // shrinks onto one line
    [InlineData("Weniger Linien", 0.8f, null, 0.4f, 0.6f, 1, true)]     // the room is one line tall
    [InlineData("Weniger Linien", 0.8f, 1, null, 0.95f, 2, true)]       // may not shrink enough: stays wrapped
    [InlineData("Weniger Linien", 1.0f, 1, 0.4f, 0.6f, 1, false)]       // fits as it is
    [InlineData("one two three four five six", 0.4f, null, 0.8f, 0.5f, 0, true)]
    public void A_text_too_big_for_its_room_shrinks_until_it_fits(string text, float widthShare, int? maxLines, float? maxHeight, float minShrink, int lines, bool shrunk)
    {
        using var fx = new Fixture(t => t.Text = text);
        float maxWidth = fx.Text.Size.X * widthShare + 0.001f;
        fx.Text.MaxWidth = maxWidth;
        int freeLines = fx.Text.LineCount;
        fx.Text.MaxLines = maxLines;
        fx.Text.MaxHeight = maxHeight;
        fx.Text.MinShrink = minShrink;
        if (lines > 0) Assert.Equal(lines, fx.Text.LineCount);
        Assert.Equal(shrunk, fx.Text.Shrink < 1f);
        Assert.InRange(fx.Text.Shrink, minShrink - 0.001f, 1f);
        Assert.InRange(fx.Text.Size.X, 0.1f, maxWidth + 0.001f);
        // the box is that of the smaller lines, and it fits the room unless the smallest step was reached
        Assert.Equal(0.4f * fx.Text.Shrink * fx.Text.LineCount, fx.Text.Size.Y, 3);
        if (maxHeight is { } mh && (lines > 0 || fx.Text.Shrink > minShrink + 0.01f)) Assert.True(fx.Text.Size.Y <= mh + 0.01f);
        if (!shrunk) Assert.Equal(freeLines, fx.Text.LineCount);
    }

    static TextLayout Layout() => new(Chains.Value.Normal, 40, bold: false);

    /// <summary>The lines of a text wrapped at every width from a third of its length to all of it, in steps of 4 pixels.</summary>
    static IEnumerable<(float Width, string[] Lines)> Sweep(TextLayout layout, string text)
    {
        float full = layout.ShapeLine(text).Width;
        for (float w = MathF.Max(60, full / 3); w < full; w += 4) yield return (w, layout.Wrap(text, w));
    }

    [Theory]
    [InlineData("まだえがないよ。インターネットにつなぐと、あたらしいアイデアがみられるよ。")]
    [InlineData("「ぬりえ」をたのしもう！ちいさなっゃゅょもあるよ（ほんとう）ー")]
    [InlineData("还没有图片。连接互联网，查看新的创意！「涂色」吧。")]
    public void Japanese_and_chinese_lines_never_start_with_a_closing_mark_or_end_with_an_opening_one(string text)
    {
        var layout = Layout();
        foreach (var (w, lines) in Sweep(layout, text))
        {
            Assert.Equal(text, string.Concat(lines));
            foreach (var line in lines)
            {
                Assert.True(layout.ShapeLine(line).Width <= w, $"\"{line}\" wider than {w}");
                Assert.DoesNotContain(line[0], "。、，！？」）ーぁぃぅぇぉっゃゅょ");
                Assert.DoesNotContain(line[^1], "「（");
            }
        }
    }

    [Theory]
    [InlineData("Tintly はすき？あなたのきもちをおしえてね。")]
    [InlineData("Tintly 会喜欢吗？告诉我们你的想法吧。")]
    public void A_latin_word_before_japanese_or_chinese_shares_its_line_with_what_follows(string text)
    {
        var layout = Layout();
        foreach (var (w, lines) in Sweep(layout, text))
        {
            if (w < layout.ShapeLine("Tintly はす").Width) continue;
            Assert.NotEqual("Tintly", lines[0]);
            Assert.Equal(text.Replace(" ", ""), string.Concat(lines).Replace(" ", ""));
        }
    }

    [Fact]
    public void Thai_breaks_between_words_only()
    {
        // cat, eat, fish, every, day: Thai writes them with no space between
        string[] words = ["แมว", "กิน", "ปลา", "ทุก", "วัน", "แมว", "กิน", "ปลา", "ทุก", "วัน"];
        var ends = new HashSet<int>();
        int at = 0;
        foreach (var word in words) ends.Add(at += word.Length);
        var layout = new TextLayout(Chains.Value.Thai, 40, bold: false);
        string text = string.Concat(words);
        int wrapped = 0;
        foreach (var (w, lines) in Sweep(layout, text))
        {
            Assert.Equal(text, string.Concat(lines));
            int offset = 0;
            foreach (var line in lines.SkipLast(1))
                Assert.True(ends.Contains(offset += line.Length), $"a break inside a word at {w}: {string.Join(" | ", lines)}");
            if (lines.Length > 1) wrapped++;
        }
        Assert.True(wrapped > 10);
    }

    [Theory]
    [InlineData("e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301")] // accents as combining marks
    [InlineData("กี่กี่กี่กี่กี่กี่กี่กี่กี่กี่กี่กี่กี่กี่")] // a Thai letter with its vowel and tone mark
    public void A_line_never_breaks_inside_a_grapheme_cluster(string text)
    {
        var layout = new TextLayout(Chains.Value.Thai, 40, bold: false);
        foreach (var (_, lines) in Sweep(layout, text))
        {
            Assert.Equal(text, string.Concat(lines));
            // a line that starts with a mark took it from the cluster before
            foreach (var line in lines)
                Assert.NotEqual(System.Globalization.UnicodeCategory.NonSpacingMark, System.Globalization.CharUnicodeInfo.GetUnicodeCategory(line[0]));
        }
    }

    [Theory]
    // logical text, then the pieces from left to right as they appear
    [InlineData("مرحبا", new[] { "مرحبا" })]
    [InlineData("Hi مرحبا", new[] { "Hi ", "مرحبا" })]
    [InlineData("مرحبا Hi", new[] { "Hi", "مرحبا " })]
    [InlineData("שלום עולם", new[] { "שלום עולם" })]
    [InlineData("العدد 123", new[] { "123", "العدد " })]
    public void Right_to_left_text_comes_out_in_reading_order(string text, string[] leftToRight)
    {
        // Runs come in the order they appear on screen, while Start and Length index the logical
        // text. A line that begins with Arabic reads from the right, so a Latin word or number
        // after it becomes the first run.
        var line = Layout().ShapeLine(text);
        var pieces = line.Runs.Select(r => text.Substring(r.Start, r.Length)).ToArray();
        Assert.Equal(leftToRight, pieces);
        foreach (var run in line.Runs)
        {
            // inside a run the glyphs run right to left for Arabic and Hebrew: clusters fall from left to right
            var clusters = run.Clusters;
            // Looks at the letters themselves, from the Hebrew to the Arabic blocks, and not at
            // the run's Rtl flag, so a wrong flag cannot hide a wrong order.
            bool rtlScript = text.Substring(run.Start, run.Length).Any(c => c >= 0x0590 && c <= 0x08FF);
            // A cluster is the text index a glyph came from. A run with a single one shows no
            // direction and is passed over.
            if (clusters.Length > 1 && rtlScript) Assert.True(clusters[0] > clusters[^1], $"'{text.Substring(run.Start, run.Length)}' is not right to left");
            if (clusters.Length > 1 && !run.Rtl) Assert.True(clusters[0] < clusters[^1]);
        }
    }

    // "Tintly" and "مرحبا" shaped: presentation forms, already in visual order
    const string ShapedHello = "Tintly \uFE8E\uFE92\uFEA3\uFEAE\uFEE3";

    [Fact]
    public void Text_already_shaped_is_drawn_as_it_stands_left_to_right()
    {
        // The visual flag comes from the detection itself, so the test covers both recognising
        // shaped text and leaving its order alone.
        var layout = new TextLayout(Chains.Value.Normal, 40, bold: false, visual: TextLayout.IsShapedArabic(ShapedHello));
        var line = layout.ShapeLine(ShapedHello);
        Assert.True(TextLayout.IsShapedArabic(ShapedHello));
        Assert.False(TextLayout.IsShapedArabic("مرحبا"));
        // glyph for glyph the font's own glyph of each character, in the order they stand
        var glyphs = new List<ushort>();
        foreach (var run in line.Runs)
        {
            Assert.False(run.Rtl);
            // Text positions may only rise from left to right; a reordered run would make them
            // fall.
            Assert.True(run.Clusters.SequenceEqual(run.Clusters.Order()));
            glyphs.AddRange(run.Glyphs);
            using var font = new SkiaSharp.SKFont(Chains.Value.Normal.Typefaces[run.Face], 40);
            // GetGlyphs looks up each character by itself, without joining or reordering. Equal
            // glyphs therefore show that the layout has not shaped the text a second time.
            Assert.Equal(font.GetGlyphs(ShapedHello.Substring(run.Start, run.Length)), run.Glyphs);
        }
        // One glyph for each character, so nothing was merged or dropped; glyph 0, ruled out
        // below, is the font's mark for a missing character.
        Assert.Equal(ShapedHello.Length, glyphs.Count);
        Assert.DoesNotContain((ushort)0, glyphs);
    }

    [Fact]
    public void Shaped_right_to_left_lines_wrap_in_reading_order_and_hold_to_the_right_of_their_box()
    {
        // visual order of "one two Tintly Pets three" read right to left: three, Pets, Tintly, two, one
        const string w1 = "\uFEE3\uFEAE\uFEA3", w2 = "\uFEB3\uFEFC\uFEE1", w3 = "\uFE8E\uFE92";
        // Stands in visual order: w1 at the right end is read first and w3 at the left end last.
        // Wrapping from the left, as for Latin text, would put the last words on the first line.
        string text = $"{w3} Tintly Pets {w2} {w1}";
        using var fx = new Fixture(t => { t.Text = text; t.FontSize = 0.12f; t.Alignment = TextAlignment.Left; t.Anchor = new Vector2(0, 0.5f); t.MaxWidth = 0.9f; });
        var lines = fx.Text.Lines;
        Assert.True(lines.Count >= 2);
        // the first line starts the reading: the rightmost words; the Latin pair keeps its order
        Assert.EndsWith(w1, lines[0]);
        // Sorted, because wrapping from the right changes the order of the words in the joined
        // lines; each word must still be there as often as before.
        Assert.Equal(text.Split(' ').Order(), string.Join(' ', lines).Split(' ').Order());
        int tintly = lines.ToList().FindIndex(l => l.Contains("Tintly")), pets = lines.ToList().FindIndex(l => l.Contains("Pets"));
        // The pair may share a line, and must then stand in Latin order, or be split, and then
        // Tintly belongs on the earlier line.
        Assert.True(tintly < pets || lines[tintly].Contains("Tintly Pets"), string.Join(" / ", lines));
        var (min, max) = fx.Text.LocalBox;
        // The box reaches to the full maximum width although the alignment is Left and the anchor
        // 0, since these lines hold to the right.
        Assert.Equal(0.9f, max.X, 3);
        Assert.True(min.X >= -0.001f);
        // the ink lies inside the box, against its right edge (origin at column 100, 100 px a unit)
        var ink = fx.Ink(NotWhite);
        Assert.InRange(ink.Max, 100 + 90 - 6, 100 + 90 + 3);
        Assert.True(ink.Min >= 100 - 2);
    }

    [Fact]
    public void Each_character_is_drawn_by_the_first_font_of_the_chain_that_has_it()
    {
        var chain = Chains.Value.Normal;
        var line = Layout().ShapeLine("Ab 日本 مر");
        // A run may carry a neighbouring space, so the keys are trimmed. A run of nothing but
        // spaces becomes an empty key, which the loop skips.
        var byText = line.Runs.ToDictionary(r => "Ab 日本 مر".Substring(r.Start, r.Length).Trim(), r => r.Face);
        Assert.Equal(0, chain.FaceFor('A'));
        Assert.NotEqual(byText["Ab"], byText["日本"]);
        Assert.NotEqual(byText["日本"], byText["مر"]);
        foreach (var (s, face) in byText)
        {
            if (s.Length == 0) continue;
            Assert.True(chain.FaceHas(face, char.ConvertToUtf32(s, 0)), $"face {face} lacks '{s}'");
            // Having the character is not enough: no earlier face may have it, or the order of the
            // chain was not kept. Only the first character of each run is looked up.
            for (int earlier = 0; earlier < face; earlier++)
                Assert.False(chain.FaceHas(earlier, char.ConvertToUtf32(s, 0)), $"'{s}' skipped face {earlier} that has it");
        }
        // shaped Arabic joins its letters: no glyph of the run is the chain's "missing" glyph 0
        Assert.All(line.Runs, r => Assert.DoesNotContain((ushort)0, r.Glyphs));
    }

    [Fact]
    public void Font_list_names_the_normal_thai_and_heading_faces()
    {
        var dir = Directory.CreateTempSubdirectory("tintly-fonts").FullName;
        try
        {
            File.Copy(Path.Combine(Fonts, "NotoSans-Regular.ttf"), Path.Combine(dir, "a.ttf"));
            File.Copy(Path.Combine(Fonts, "NotoSansThai-Regular.ttf"), Path.Combine(dir, "t.ttf"));
            File.Copy(Path.Combine(Fonts, "Comfortaa-Bold.ttf"), Path.Combine(dir, "h.ttf"));
            // Covers each kind of line: a comment, a plain face, a file that is not there, a path
            // leading out of the folder, and faces marked for Thai and headings, one with a
            // comment behind it.
            File.WriteAllText(Path.Combine(dir, "fallback.txt"), "# faces in order\na.ttf\nmissing.ttf\n../a.ttf\nthai: t.ttf  # for Thai\nheading: h.ttf\n");
            var logged = new List<string>();
            Log.Line += logged.Add;
            try
            {
                var (normal, thai, heading) = FontChain.LoadAll(dir);
                // Only a.ttf remains: the missing and the refused file are left out, and the
                // marked faces do not join the normal chain.
                Assert.Single(normal.Typefaces);
                Assert.Equal("Noto Sans", normal.Primary.FamilyName);
                Assert.Equal("Noto Sans Thai", thai.Primary.FamilyName);
                // The Thai chain has a second face behind its own.
                Assert.Equal(2, thai.Typefaces.Count);
                Assert.Equal("Comfortaa", heading.Primary.FamilyName);
                Assert.Contains(logged, l => l.Contains("missing.ttf"));
                Assert.Contains(logged, l => l.Contains("refused") && l.Contains("../a.ttf"));

                // Without the list, the font files still lying in the folder are not picked up:
                // Load logs that there are no fonts and returns a chain of one typeface.
                File.Delete(Path.Combine(dir, "fallback.txt"));
                var fallback = FontChain.Load(dir);
                Assert.Single(fallback.Typefaces);
                // Log.Line is static, so the handler is removed in the finally below; otherwise
                // later tests would go on adding to this list.
                Assert.Contains(logged, l => l.StartsWith("Fonts: no fonts in"));
            }
            finally { Log.Line -= logged.Add; }
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Measuring_a_text_draws_it_only_once_it_is_shown_and_the_drawing_matches_the_measure()
    {
        using var fx = new Fixture(t => { t.Text = "Tintly"; t.MaxWidth = 3f; });
        // The reference: measures and raster size of the text after the constructor's frame has
        // drawn it.
        var drawnAtOnce = (fx.Text.Size, fx.Text.LocalBox, fx.Text.Raster!.Width, fx.Text.Raster.Height);
        // Another text is drawn in between, so that going back to the first one needs a new
        // raster.
        fx.Text.Text = "Tintly colours";
        fx.Engine.RunFrames(1);

        fx.Text.Text = "Tintly";
        var size = fx.Text.Size;
        var box = fx.Text.LocalBox;
        // Asking for the size, the box and the lines must work from the layout alone. The raster
        // is still pending and is made only in the next frame.
        Assert.True(fx.Text.RasterPending);
        Assert.Equal(["Tintly"], fx.Text.Lines);
        fx.Engine.RunFrames(1);
        Assert.False(fx.Text.RasterPending);
        // The size and box were taken before drawing, the raster's dimensions after it; all must
        // equal those of the first time.
        Assert.Equal(drawnAtOnce, (size, box, fx.Text.Raster!.Width, fx.Text.Raster.Height));
        Assert.True(fx.Ink(NotWhite).Count > 0);
    }

    [Fact]
    public void Empty_text_draws_nothing()
    {
        using var fx = new Fixture(t => t.Text = "");
        Assert.False(fx.Text.TryGetQuad(out _));
        Assert.Equal(0, fx.Ink(NotWhite).Count);
        fx.Text.Text = "x";
        fx.Engine.RunFrames(1);
        Assert.True(fx.Ink(NotWhite).Count > 0);
        // Going back to empty must also clear what was drawn: the ink of the "x" may not stay in
        // the target.
        fx.Text.Text = "";
        fx.Engine.RunFrames(1);
        Assert.Equal(0, fx.Ink(NotWhite).Count);
    }

    [Theory]
    [InlineData(0, 1f, 60f)]   // drawn by the main camera only: 16 units on 960 pixels
    [InlineData(20, 1f, 96f)]  // drawn by a camera 10 units high
    [InlineData(20, 1.6f, 96f)] // under a holder scaled to that camera, still at the pixels it is shown at
    public void A_text_rasterises_at_the_density_of_the_window_camera_that_draws_it(int layer, float holderScale, float shownPerUnit)
    {
        using var engine = new Engine(new HeadlessBackend(), 540, 960);
        FontChain.Default = Chains.Value.Normal;
        TextRenderer text = null!;
        SceneManager.Register("density", () =>
        {
            var main = new SceneObject("main") { Tag = "MainCamera", LocalPosition = new Vector3(0, 0, -10) }.AddComponent<Camera>();
            main.OrthographicSize = 8;
            // Bit 0 lets this camera draw layer 0 only, and the grid camera's bit 20 layer 20
            // only, so the label's layer decides which one shows it. 960 pixels over 2 × 8 units
            // are 60 a unit, over 2 × 5 units 96.
            main.CullingMask = 1;
            var grid = new SceneObject("grid") { LocalPosition = new Vector3(100, 0, -10) }.AddComponent<Camera>();
            grid.OrthographicSize = 5;
            grid.CullingMask = 1 << 20;
            var holder = new SceneObject("holder") { Layer = layer, LocalPosition = new Vector3(layer == 0 ? 0 : 100, 0, 0), LocalScale = new Vector3(holderScale, holderScale, 1) };
            text = new SceneObject("label", holder) { Layer = layer }.AddComponent<TextRenderer>();
            text.Text = "Tintly";
            // Divided by the holder's scale, so the text shows at the same height of 0.5 world
            // units in each case.
            text.FontSize = 0.5f / holderScale;
        });
        SceneManager.LoadSceneNow("density");
        engine.RunFrames(1);
        try
        {
            // raster pixels per unit of the text's own, over the window pixels a unit of it covers
            float density = text.Raster!.Height / QuadHeight(text);
            // One unit of the text covers holderScale world units. At scale 1.6 the raster needs
            // about 153.6 pixels for each of its own units, and 153.6 / 1.6 is the 96 on screen.
            float shown = density / holderScale;
            Assert.InRange(shown, shownPerUnit * 0.95f, shownPerUnit * 1.1f);
        }
        finally { FontChain.ResetDefaults(); }
    }

    /// <summary>Rows of ink of one line drawn by a chain at a line height of 100 pixels.</summary>
    static int InkHeight(FontChain chain, string text, bool bold = false)
    {
        var layout = new TextLayout(chain, 100, bold);
        var line = layout.ShapeLine(text);
        int w = (int)line.Width + 40, h = 300;
        using var surface = SkiaSharp.SKSurface.Create(new SkiaSharp.SKImageInfo(w, h, SkiaSharp.SKColorType.Rgba8888, SkiaSharp.SKAlphaType.Premul));
        surface.Canvas.Clear(SkiaSharp.SKColors.Transparent);
        using var paint = new SkiaSharp.SKPaint { Color = SkiaSharp.SKColors.White, IsAntialias = true };
        layout.Draw(surface.Canvas, line, 20, 100 + layout.AscentPx, paint);
        using var pixmap = surface.PeekPixels();
        int top = -1, bottom = -1;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                if (pixmap.GetPixelColor(x, y).Alpha > 96) { if (top < 0) top = y; bottom = y; break; }
        return top < 0 ? 0 : bottom - top + 1;
    }

    [Theory]
    // a text of the script, and the Latin text of the same role
    [InlineData("normal", "わたしのぬりえ", "My Colouring Book")]
    [InlineData("normal", "我的涂色本", "My Colouring Book")]
    [InlineData("normal", "나의 색칠 공부", "My Colouring Book")]
    [InlineData("thai", "สมุดระบายสีของฉัน", "My Colouring Book")]
    [InlineData("thai", "กำลังเตรียมสีเทียน", "Getting your crayons ready")]
    [InlineData("normal", "クレヨンをじゅんびちゅう", "Getting your crayons ready")]
    public void Thai_and_cjk_ink_is_as_tall_as_latin_at_the_same_size(string chain, string text, string latin)
    {
        var c = chain == "thai" ? Chains.Value.Thai : Chains.Value.Normal;
        foreach (bool bold in new[] { false, true })
        {
            int ink = InkHeight(c, text, bold), reference = InkHeight(Chains.Value.Normal, latin, bold);
            Assert.True(MathF.Abs(ink - reference) <= 0.15f * reference, $"{text}: {ink} px of ink against {reference} for {latin}");
        }
    }

    /// <summary>Height of the text's quad in its own units: what its raster is drawn over.</summary>
    static float QuadHeight(TextRenderer t) => t.TryGetQuad(out var q) ? q.Size.Y : 0;
}
