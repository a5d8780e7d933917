/*
 * Reads the language documents, and the markdown catalogues made of them, straight from the source
 * tree and compares them with the English document by position. Texts loads one XML document as a
 * list whose index is the text number, and the tests walk two such lists side by side. Shipped
 * turns the files in a folder into the list of languages, so a newly added document is tested
 * without a change here. The catalogue test parses table rows and expects them equal to the
 * documents, cell for cell.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using System.Xml;
using Tintly.Localization;

namespace Tintly.Tests.Localization;

/// <summary>
/// Every shipped language document against the English one: a text missing, added or moved in one
/// language would show the wrong words on a screen, and a broken scale would hide a label.
/// </summary>
public class DocumentsInStepTests
{
    /// <summary>
    /// Walks up from the folder of the test binaries to the first one holding Tintly.slnx, so the
    /// tests do not depend on the working directory. The returned path itself is not checked; with
    /// no such folder above, it throws.
    /// </summary>
    static string Repo(string relative)
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Tintly.slnx"))) return Path.Combine(d.FullName, relative);
        throw new FileNotFoundException(relative);
    }

    static List<XmlElement> Texts(string folder, string language)
    {
        string raw = File.ReadAllText(Repo($"assets/{folder}/{language}.xml"));
        // the app takes the first node as the root, so nothing may come before it
        Assert.StartsWith("<", raw);
        Assert.False(raw.StartsWith("<?") || raw.StartsWith("<!"), $"{folder}/{language}: something before the root");
        var doc = new XmlDocument();
        doc.LoadXml(raw);
        // XmlDocument drops the whitespace between elements by default but keeps comments as
        // nodes, which is why the node types are checked before the cast.
        var nodes = doc.DocumentElement!.ChildNodes.Cast<XmlNode>().ToList();
        // any node other than an element (a comment) would take a text number
        Assert.All(nodes, n => Assert.True(n.NodeType == XmlNodeType.Element, $"{folder}/{language}: a {n.NodeType} among the texts"));
        return nodes.Cast<XmlElement>().ToList();
    }

    /// <summary>
    /// The file system promises no order, so the names are sorted ordinally; the reminder test
    /// compares two of these lists as sequences.
    /// </summary>
    static IEnumerable<string> Shipped(string folder) =>
        Directory.GetFiles(Repo("assets/" + folder), "*.xml").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal)!;

    public static TheoryData<string> Languages()
    {
        var data = new TheoryData<string>();
        foreach (var l in Shipped("Lokalizacija")) data.Add(l);
        return data;
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void A_document_has_the_English_numbering_scales_and_fixed_texts(string language)
    {
        Assert.Contains(language, Tintly.Localization.Languages.ImenaLok);
        var english = Texts("Lokalizacija", "Engleski");
        var texts = Texts("Lokalizacija", language);
        Assert.Equal(english.Count, texts.Count);
        for (int i = 0; i < texts.Count; i++)
        {
            // The scale is read as the first attribute, whatever its name, so the attribute order
            // in the documents matters; the number is read by its name, n.
            var t = texts[i];
            Assert.Equal(english[i].Name, t.Name);
            Assert.Equal(english[i].Attributes[0].Name, t.Attributes[0].Name);
            // The third text must carry n="2": a skipped or repeated number fails at the first
            // place where it departs from the position.
            Assert.Equal(i.ToString(CultureInfo.InvariantCulture), t.GetAttribute("n"));
            // The range leaves out 0.5 and takes in 1.5; the invariant culture makes "0,9" fail on
            // any machine.
            Assert.True(float.TryParse(t.Attributes[0].Value, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) && s > 0.5f && s <= 1.5f,
                $"{language} text {i}: scale {t.Attributes[0].Value}");
            Assert.False(string.IsNullOrWhiteSpace(t.InnerText), $"{language} text {i} is empty");
            Assert.Equal(t.InnerText.Trim(), t.InnerText);
            if (english[i].InnerText.Contains("Tintly")) Assert.Contains("Tintly", t.InnerText);
        }
        Assert.Equal("Tintly", texts[TextNumbers.AppName].InnerText);
        // the rate dialog puts the app's name in place of the placeholder; the Arabic one has no brackets
        string placeholder = language == Tintly.Localization.Languages.Arabic ? "appname" : "[appname]";
        Assert.Contains(placeholder, texts[TextNumbers.NewRateBody].InnerText);
        if (language == Tintly.Localization.Languages.Arabic) Assert.DoesNotContain("[appname]", texts[TextNumbers.NewRateBody].InnerText);
    }

    [Fact]
    public void Every_language_document_has_its_five_reminders_and_the_reverse()
    {
        Assert.Equal(Shipped("Lokalizacija"), Shipped("NotifLok"));
        foreach (var language in Shipped("NotifLok"))
        {
            var texts = Texts("NotifLok", language);
            Assert.Equal(5, texts.Count);
            Assert.All(texts, t => Assert.False(string.IsNullOrWhiteSpace(t.InnerText), $"NotifLok/{language}: an empty reminder"));
            Assert.Equal(5, texts.Select(t => t.InnerText).Distinct().Count());
        }
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_catalogue_of_a_language_matches_its_documents(string language)
    {
        if (language == "Engleski") return; // docs/texts.md, checked with the English document
        string path = Repo($"docs/texts/{language}.md");
        Assert.True(File.Exists(path), $"docs/texts/{language}.md is missing");
        // rows: number, English, this language, and the scale in the texts table
        var rows = new[] { new List<string[]>(), new List<string[]>() };
        // Rows go to the first table until a "## " heading, and to the reminders from there on.
        int section = 0;
        foreach (var line in File.ReadLines(path))
        {
            if (line.StartsWith("## ")) section = 1;
            // Header and divider rows have no number and are passed over. "| 3 | Share | Teilen |
            // 0.9 |" loses two characters at both ends and splits into 3, Share, Teilen and 0.9; a
            // text holding " | " itself would give too many cells.
            if (Regex.IsMatch(line, @"^\| \d+ \| .* \|$")) rows[section].Add(line[2..^2].Split(" | "));
        }
        (string Folder, List<string[]> Rows)[] parts = [("Lokalizacija", rows[0]), ("NotifLok", rows[1])];
        foreach (var (folder, table) in parts)
        {
            var english = Texts(folder, "Engleski");
            var texts = Texts(folder, language);
            Assert.Equal(texts.Count, table.Count);
            for (int i = 0; i < texts.Count; i++)
            {
                string[] row = table[i];
                // The scale is compared as written, so 1 and 1.0 count as different.
                string[] expected = folder == "Lokalizacija"
                    ? [i.ToString(CultureInfo.InvariantCulture), english[i].InnerText, texts[i].InnerText, texts[i].Attributes[0].Value]
                    : [i.ToString(CultureInfo.InvariantCulture), english[i].InnerText, texts[i].InnerText];
                Assert.Equal(expected, row);
            }
        }
    }
}
