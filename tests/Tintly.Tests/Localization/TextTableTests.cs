/*
 * Checks that numbered texts reach the screen in the right language, scale and font. A text's
 * number is its position under the document's root, so the first test holds the English document
 * and the table in docs/texts.md to one numbering. Some tests drive the whole app through
 * AppHarness; the others swap in a TempCatalogue and build a small table with MakeTable. They
 * share static state, the asset root and the stored language, so the harness comes first, then the
 * catalogue, then the table, which reads both when it is activated.
 */
using System.Text.RegularExpressions;
using System.Xml;
using Tintly.Engine;
using Tintly.Localization;
using Tintly.Shell;
using Tintly.Tests.Shell;

namespace Tintly.Tests.Localization;

public class TextTableTests
{
    /// <summary>
    /// Climbs from the test binaries to the first folder that holds Tintly.slnx and joins the
    /// relative path to it. The result need not exist, which lets a caller probe for a missing
    /// language document; the exception means that no solution folder was found.
    /// </summary>
    static string RepoFile(string relative)
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Tintly.slnx"))) return Path.Combine(d.FullName, relative);
        throw new FileNotFoundException(relative);
    }

    [Fact]
    public void The_English_document_and_the_catalogue_agree_text_by_text()
    {
        var doc = new XmlDocument();
        doc.Load(RepoFile("assets/Lokalizacija/Engleski.xml"));
        // FirstChild is the root only when nothing stands before it, so an XML declaration or a
        // leading comment in the document fails the next assertion.
        var root = doc.FirstChild!;
        Assert.Equal(XmlNodeType.Element, root.NodeType);
        var texts = root.ChildNodes.Cast<XmlNode>().ToList();
        // A comment between two texts would be a child node too and would shift the position of
        // the texts after it.
        Assert.All(texts, t => Assert.Equal(XmlNodeType.Element, t.NodeType));
        Assert.Equal(TextNumbers.Count, texts.Count);
        // Only rows that begin with a number match, so the heading and its rule drop out. The
        // middle group is greedy and keeps a " | " inside a text; a number listed twice makes
        // ToDictionary throw.
        var rows = File.ReadLines(RepoFile("docs/texts.md"))
            .Select(l => Regex.Match(l, @"^\| (\d+) \| (.*) \| (.*) \|$")).Where(m => m.Success)
            .ToDictionary(m => int.Parse(m.Groups[1].Value), m => m.Groups[2].Value);
        Assert.Equal(texts.Count, rows.Count);
        for (int i = 0; i < texts.Count; i++)
        {
            // The written number must repeat the position, since lookups go by position: the first
            // text carries n="0".
            Assert.Equal(i.ToString(), texts[i].Attributes!["n"]!.Value);
            // The scale is read from the first attribute by place, not by name, so a number has to
            // stand there, with a point as its decimal sign.
            Assert.True(float.TryParse(texts[i].Attributes![0].Value, System.Globalization.CultureInfo.InvariantCulture, out _));
            Assert.False(string.IsNullOrWhiteSpace(texts[i].InnerText));
            Assert.Equal(texts[i].InnerText, rows[i]);
        }
    }

    /// <summary>
    /// The expected texts are written out here, so a constant that moves without its text, or a
    /// text without its constant, fails.
    /// </summary>
    [Theory]
    [InlineData(TextNumbers.AppName, "Tintly")]
    [InlineData(TextNumbers.CrossPromoInstalled, "Play now")]
    [InlineData(TextNumbers.CrossPromoNotInstalled, "Get it free")]
    [InlineData(TextNumbers.BannerCallToAction, "Install")]
    [InlineData(TextNumbers.NewRateTitle, "Enjoying Tintly?")]
    [InlineData(TextNumbers.FirstCrossPromoTitle + 8, "Tintly Pets")]
    public void Fixed_numbers_hold_their_texts(int n, string text)
    {
        using var h = new AppHarness();
        h.ToMainScene();
        var xml = SceneObject.Find("xmlParser")!.GetComponent<xmlParser>()!;
        Assert.Equal(text, xml.VratiMiTekst(n));
        Assert.Contains("[appname]", xml.VratiMiTekst(TextNumbers.NewRateBody));
    }

    /// <summary>A catalogue of one document in a temporary folder, for the duration of a test.</summary>
    sealed class TempCatalogue : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so this keeps the old root before
        /// the constructor replaces it.
        /// </summary>
        readonly string previous = Assets.Root;
        public readonly string Dir = Path.Combine(Path.GetTempPath(), "tintly-cat-" + Guid.NewGuid().ToString("N"));
        public TempCatalogue(params (string Language, string Xml)[] docs)
        {
            Directory.CreateDirectory(Path.Combine(Dir, "Lokalizacija"));
            // The documents are on disk before the root changes, so nothing can look into a
            // half-filled catalogue.
            foreach (var d in docs) Write(d.Language, d.Xml);
            Assets.Root = Dir;
        }
        public void Write(string language, string xml) => File.WriteAllText(Path.Combine(Dir, "Lokalizacija", language + ".xml"), xml);
        /// <summary>
        /// The root goes back first: should the delete throw, later tests still find the real
        /// assets.
        /// </summary>
        public void Dispose() { Assets.Root = previous; Directory.Delete(Dir, true); }
    }

    /// <summary>
    /// Builds a table bound to one new renderer per number, in the given order. The object stays
    /// inactive until the bindings are complete, because activation is what fills the texts; the
    /// catalogue and the stored language must therefore be in place before this call.
    /// </summary>
    static xmlParser MakeTable(out TextRenderer[] texts, params int[] numbers)
    {
        var o = new SceneObject("xmlParser");
        o.SetActive(false);
        var table = o.AddComponent<xmlParser>();
        table.Tekstovi = [];
        table.brojkeZaTekstove = [];
        // ToArray makes the renderers once; a lazy sequence would create new scene objects each
        // time it was read.
        texts = numbers.Select(n => new SceneObject("T" + n).AddComponent<TextRenderer>()).ToArray();
        for (int i = 0; i < numbers.Length; i++) table.Bind(texts[i], numbers[i]);
        o.SetActive(true);
        return table;
    }

    [Fact]
    public void VratiMiTekst_reads_the_document_on_every_call()
    {
        using var h = new AppHarness();
        h.Frames(1);
        using var cat = new TempCatalogue(("Engleski", "<r><t s=\"1\">one</t><t s=\"1\">two</t></r>"));
        var table = MakeTable(out _);
        // These texts carry no n attribute: "two" is number 1 because it is the second child.
        Assert.Equal("two", table.VratiMiTekst(1));
        // Only the file changes here. Without a language change or a new table, the next call must
        // see the new content.
        cat.Write("Engleski", "<r><t s=\"1\">one</t><t s=\"1\">changed</t></r>");
        Assert.Equal("changed", table.VratiMiTekst(1));
    }

    [Fact]
    public void Bound_texts_take_their_text_and_the_scale_of_the_first_attribute()
    {
        using var h = new AppHarness();
        h.Frames(1);
        // The line breaks between the texts must not count as children, and the scale must be
        // found although its attribute is called size here instead of s.
        using var cat = new TempCatalogue(("Engleski", "<r>\n <t s=\"1\">zero</t>\n <t size=\"0.8\" n=\"1\">small</t>\n</r>"));
        // Number 1 is bound twice, so one text has to reach two renderers, each with its scale of
        // 0.8.
        var table = MakeTable(out var texts, 1, 0, 1);
        Assert.Equal(["small", "zero", "small"], texts.Select(t => t.Text).ToArray());
        // X, Z and Y are each looked at once, on different renderers, as the scale applies to the
        // axes alike.
        Assert.Equal(0.8f, texts[0].SceneObject.LocalScale.X, 5);
        Assert.Equal(0.8f, texts[2].SceneObject.LocalScale.Z, 5);
        Assert.Equal(1f, texts[1].SceneObject.LocalScale.Y, 5);
        Assert.Contains(h.NativeHost.Calls, c => c.Method == "PodesiAktivanJezikIgre" && c.Arguments[0] == "Engleski");
        _ = table;
    }

    [Fact]
    public void Texts_set_at_run_time_take_their_document_scale_like_bound_ones()
    {
        using var h = new AppHarness();
        h.ToMainScene();
        h.Frames(2);
        // German with the translator's shrink on both cross-promotion labels and on the settings title
        var german = File.ReadAllText(RepoFile("assets/Lokalizacija/Nemacki.xml"));
        // The pattern expects s directly before n. A text written otherwise would keep its own
        // scale and fail the 0.6 checks below.
        foreach (int n in new[] { TextNumbers.CrossPromoInstalled, TextNumbers.CrossPromoNotInstalled, TextNumbers.SettingsTitle })
            german = Regex.Replace(german, "<t s=\"[0-9.]+\" n=\"" + n + "\">", "<t s=\"0.6\" n=\"" + n + "\">");
        using var cat = new TempCatalogue(("Engleski", File.ReadAllText(RepoFile("assets/Lokalizacija/Engleski.xml"))), ("Nemacki", german));
        // Only the stored choice changes and PromeniJezik is not called, so the labels must pick
        // up German when their screen opens again. That is why the test goes to another screen and
        // back to the library.
        Prefs.SetString(StoredKeys.ChosenLanguage, "Nemacki");
        var sc = h.Screens;
        sc.EnableScreen(ScreensControl.MyWorks);
        h.Frames(2);
        sc.EnableScreen(ScreensControl.Library);
        h.Frames(2);
        var labels = SceneObject.Find("LibraryScreen")!.SelfAndDescendants().Select(o => o.GetComponent<Tintly.Catalogue.SetUpBoxField>())
            .Where(f => f is { imageForPaint: false, labelText: not null }).SelectMany(f => new[] { f!.labelText!, f.labelText2! }).ToList();
        // Assert.All passes on an empty list, so this guards the check after it.
        Assert.NotEmpty(labels);
        Assert.All(labels, t => Assert.Equal(0.6f, t.SceneObject.LocalScale.X, 5));

        h.OpenDialog(DialogsControl.Settings);
        h.Frames(2);
        // The title is found by its German text, which also proves the language; Single fails if
        // another renderer in the dialog shows the same words.
        var title = SceneObject.Find("SettingsDialog")!.SelfAndDescendants().SelectMany(o => o.GetComponents<TextRenderer>())
            .Single(t => t.Text == TextDocument.Shown("Nemacki", TextNumbers.SettingsTitle));
        Assert.Equal(0.6f, title.SceneObject.LocalScale.Y, 5);
        Prefs.SetString(StoredKeys.ChosenLanguage, "Engleski");
    }

    /// <summary>
    /// Z steps forward and X backward from English, wrapping at both ends. 26 presses come full
    /// circle, so 27 presses of X end where one does, on Rumunski.
    /// </summary>
    [Theory]
    [InlineData("Z", 1, "Francuski")]
    [InlineData("X", 1, "Rumunski")]
    [InlineData("Z", 26, "Engleski")]
    [InlineData("X", 27, "Rumunski")]
    public void Debug_keys_cycle_the_languages(string key, int presses, string language)
    {
        using var h = new AppHarness(debug: true);
        h.ToMainScene();
        for (int i = 0; i < presses; i++) h.Key(key.ToLowerInvariant());
        Assert.Equal(language, Prefs.GetString(StoredKeys.ChosenLanguage));
        var xml = SceneObject.Find("xmlParser")!.GetComponent<xmlParser>()!;
        Assert.Equal("Tintly", xml.VratiMiTekst(TextNumbers.AppName));
        // the bound texts show the new language's document, or English while it has none
        string file = RepoFile("assets/Lokalizacija/" + language + ".xml");
        if (!File.Exists(file)) file = RepoFile("assets/Lokalizacija/Engleski.xml");
        var doc = new XmlDocument();
        doc.Load(file);
        // The numbers and the renderers are parallel arrays, so the index of a number is also the
        // index of its renderer.
        int bound = Array.IndexOf(xml.brojkeZaTekstove, TextNumbers.ShareTitle);
        Assert.Equal(doc.DocumentElement!.ChildNodes[TextNumbers.ShareTitle]!.InnerText, xml.Tekstovi[bound]!.Text);
    }

    public static TheoryData<string> AllLanguages() => new(Languages.ImenaLok);

    [Theory]
    [MemberData(nameof(AllLanguages))]
    public void Started_in_a_language_the_loader_the_screens_and_the_settings_show_it(string language)
    {
        using var h = new AppHarness(language: language);
        // The loader is checked first, while its own tagline is up and before the main scene and
        // its table are used.
        h.Until(() => AppHarness.GoButtonShown);
        var font = language == Languages.Thai ? FontChain.Thai : FontChain.Default;
        var tagline = SceneObject.Find("Tagline")!.GetComponentInChildren<TextRenderer>()!;
        Assert.Equal(TextDocument.Shown(language, TextNumbers.LoaderTagline), tagline.Text);
        Assert.Same(font, tagline.Font);
        h.ToMainScene();
        Assert.Equal(language, Prefs.GetString(StoredKeys.ChosenLanguage));
        var xml = SceneObject.Find("xmlParser")!.GetComponent<xmlParser>()!;
        // Walks the whole table: each bound renderer must show the text of the number at the same
        // index.
        for (int i = 0; i < xml.Tekstovi.Length; i++)
        {
            Assert.Equal(TextDocument.Shown(language, xml.brojkeZaTekstove[i]), xml.Tekstovi[i]!.Text);
            Assert.Same(font, xml.Tekstovi[i]!.Font);
        }
        h.Tap("SettingsButton").Frames(2);
        var title = SceneObject.Find("SettingsDialog")!.GetComponent<Tintly.Dialogs.SettingsDialog>()!.title!;
        Assert.Equal(TextDocument.Shown(language, TextNumbers.SettingsTitle), title.Text);
        Assert.Same(font, title.Font);
        // Shown supplies the expected text above, so an unshaped result could agree with itself;
        // this looks at the characters instead.
        if (language == Languages.Arabic) Assert.True(IsShaped(title.Text));
    }

    /// <summary>
    /// True when the text has at least one Arabic presentation form and no plain Arabic letter
    /// left. Digits, blanks and Latin letters do not matter; a text without Arabic gives false.
    /// </summary>
    static bool IsShaped(string s) => s.Any(c => c is >= '\uFE70' and <= '\uFEFC') && !s.Any(c => c is >= '\u0621' and <= '\u064A');

    [Fact]
    public void The_loader_Z_key_moves_its_texts_to_the_next_language()
    {
        using var h = new AppHarness(debug: true);
        h.Until(() => AppHarness.GoButtonShown);
        h.Key("z").Frames(2);
        Assert.Equal("Francuski", Prefs.GetString(StoredKeys.ChosenLanguage));
        var tagline = SceneObject.Find("Tagline")!.GetComponentInChildren<TextRenderer>()!;
        Assert.Equal(TextDocument.Shown("Francuski", TextNumbers.LoaderTagline), tagline.Text);
    }

    [Fact]
    public void A_language_without_a_document_keeps_English()
    {
        using var h = new AppHarness();
        h.Frames(1);
        using var cat = new TempCatalogue(("Engleski", "<r><t s=\"1\">hello</t></r>"));
        var table = MakeTable(out var texts, 0);
        // The stored choice names a language this catalogue has no document for. The table must
        // keep the English texts, for bound renderers and direct lookups alike, and log the
        // fallback.
        Prefs.SetString(StoredKeys.ChosenLanguage, "Francuski");
        table.PromeniJezik();
        Assert.Equal("hello", texts[0].Text);
        Assert.Equal("hello", table.VratiMiTekst(0));
        Assert.Contains("Nema dokumenta za jezik Francuski, ostaje Engleski", h.LogLines);
    }

    [Theory]
    [InlineData("Tajlandski", true)]
    [InlineData("Francuski", false)]
    public void Thai_gets_the_Thai_font_on_every_list_and_other_languages_the_normal_font(string language, bool thai)
    {
        using var h = new AppHarness();
        h.Frames(1);
        using var cat = new TempCatalogue(("Engleski", "<r><t s=\"1\">a</t></r>"), (language, "<r><t s=\"1\">b</t></r>"));
        var table = MakeTable(out var texts, 0);
        var extra = new SceneObject("Extra").AddComponent<TextRenderer>();
        var ui = new SceneObject("Ui").AddComponent<TextRenderer>();
        table.TekstoviZaPromenuFonta = [extra];
        // The null entry checks that a gap in this list does not stop the font change.
        table.TekstoviZaPromenuFontaUI = [ui, null];
        // Both rows pass through Thai first, so the French row must end on the normal font after a
        // switch away from Thai.
        Prefs.SetString(StoredKeys.ChosenLanguage, "Tajlandski");
        table.PromeniJezik();
        Prefs.SetString(StoredKeys.ChosenLanguage, language);
        table.PromeniJezik();
        var expected = thai ? FontChain.Thai : FontChain.Default;
        Assert.All(new[] { texts[0], extra, ui }, t => Assert.Same(expected, t.Font));
        Assert.Equal("b", texts[0].Text);
    }

    [Fact]
    public void Arabic_texts_are_shaped_once_on_the_way_to_the_screen()
    {
        using var h = new AppHarness();
        h.Frames(1);
        // The first Arabic word carries a vowel mark, while the expected text below is shaped from
        // the word without it: the mark must be gone on screen.
        using var cat = new TempCatalogue(("Engleski", "<r><t s=\"1\">Hi 2</t><t s=\"1\">[appname]</t></r>"),
            ("Arapski", "<r><t s=\"1\">سَلام 2</t><t s=\"1\">أحب appname</t></r>"));
        Prefs.SetString(StoredKeys.ChosenLanguage, "Arapski");
        var table = MakeTable(out var texts, 0);
        Assert.Equal(ArabicShaper.Shape("سلام 2"), texts[0].Text);
        // Spelled out in screen order, right to left: the digit 2 in its Arabic form, a blank,
        // then meem, the joined lam-alef and seen. Four letters become three characters because
        // lam and alef merge.
        Assert.Equal("\u0662 \uFEE1\uFEFC\uFEB3", texts[0].Text);
        // the rate dialog can still find its placeholder in the shaped body
        Assert.Contains("appname", table.VratiMiTekst(1));
        Assert.Equal(ArabicShaper.Shape("أحب appname"), table.VratiMiTekst(1));
        // English is shown as written, digits and all
        Prefs.SetString(StoredKeys.ChosenLanguage, "Engleski");
        // Going back to English must replace the shaped text and leave the 2 as an ordinary digit.
        table.PromeniJezik();
        Assert.Equal("Hi 2", texts[0].Text);
    }

    [Fact]
    public void A_hostile_document_is_refused_without_a_crash()
    {
        using var h = new AppHarness();
        h.Frames(1);
        // The document declares an external entity and uses it as its text. It must be reported as
        // invalid, and both the bound text and the lookup must come out empty instead of throwing.
        using var cat = new TempCatalogue(("Engleski", "<!DOCTYPE r [<!ENTITY x SYSTEM \"file:///etc/passwd\">]><r><t s=\"1\">&x;</t></r>"));
        var table = MakeTable(out var texts, 0);
        Assert.Equal("", texts[0].Text);
        Assert.Equal("", table.VratiMiTekst(0));
        Assert.Contains(h.LogLines, l => l.StartsWith("Dokument Lokalizacija/Engleski nije ispravan"));
    }
}
