using System.Xml;
using Tintly.Engine;
using Tintly.Shell;
using Tintly.Storage;

namespace Tintly.Localization;

/// <summary>The 26 language names, in the order every language table of the app uses.</summary>
public static class Languages
{
    public static readonly string[] ImenaLok =
    [
        "Engleski", "Francuski", "Spanski", "Ruski", "Portugalski", "Nemacki", "Arapski", "Holandski", "Turski",
        "Danski", "Italijanski", "Vijetnamski", "Malezijski", "Indonezanski", "Tajlandski", "Poljski", "Srpski",
        "Hrvatski", "Kineski", "Norveski", "Svedski", "Japanski", "Ceski", "Koreanski", "Madjarski", "Rumunski",
    ];

    /// <summary>Each language's own name, as the settings dialog shows it (Arabic in logical order, shaped when shown).</summary>
    public static readonly string[] Imena =
    [
        "ENGLISH", "FRANÇAIS", "ESPAÑOL", "P\u0423\u0421\u0421\u041A\u0418\u0419", "PORTUGUÊS", "DEUTSCH", "العربية", "NEDERLANDS", "TÜRK",
        "DANSKE", "ITALIANO", "VIỆT", "MELAYU", "INDONESIA", "ภาษาไทย", "POLISH", "SRPSKI", "HRVATSKI", "漢語",
        "NORWEGIAN", "SWEDISH", "日本語", "CZECH", "한국어", "HUNGARIAN", "ROMANIAN",
    ];

    /// <summary>Each language's English name, in the same order (what a user types on the command line).</summary>
    public static readonly string[] EnglishNames =
    [
        "English", "French", "Spanish", "Russian", "Portuguese", "German", "Arabic", "Dutch", "Turkish",
        "Danish", "Italian", "Vietnamese", "Malay", "Indonesian", "Thai", "Polish", "Serbian",
        "Croatian", "Chinese", "Norwegian", "Swedish", "Japanese", "Czech", "Korean", "Hungarian", "Romanian",
    ];

    public const string Thai = "Tajlandski";
    public const string Arabic = "Arapski";

    public static int IndexOf(string name) => Array.IndexOf(ImenaLok, name);
}

/// <summary>
/// A localization document: its root's child nodes are the texts, numbered from 0 in document order;
/// the first attribute of a text is the scale of the scene objects that show it.
/// </summary>
public static class TextDocument
{
    static readonly XmlReaderSettings Safe = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        IgnoreWhitespace = true,
        MaxCharactersInDocument = 4_000_000,
    };

    // the last documents parsed, by their text: a screen setting its texts one by one reads the same
    // document dozens of times in a frame, and a parse costs far more than comparing the text read
    static readonly List<(string Text, XmlNode Root)> parsed = new();
    const int ParsedKept = 4;

    /// <summary>
    /// The root element of a document text, or null (logged) when it is not a well-formed document. The
    /// same text gives the same root: read it, do not change it.
    /// </summary>
    public static XmlNode? Root(string text, string name)
    {
        lock (parsed)
        {
            int at = parsed.FindIndex(p => string.Equals(p.Text, text, StringComparison.Ordinal));
            if (at >= 0) return parsed[at].Root;
        }
        try
        {
            var doc = new XmlDocument { XmlResolver = null };
            using var reader = XmlReader.Create(new StringReader(text), Safe);
            doc.Load(reader);
            XmlNode? root = doc.FirstChild is XmlElement e ? e : doc.DocumentElement;
            if (root != null)
                lock (parsed)
                {
                    if (parsed.Count == ParsedKept) parsed.RemoveAt(0);
                    parsed.Add((text, root));
                }
            return root;
        }
        catch (XmlException e)
        {
            Log.Debug("Dokument " + name + " nije ispravan: " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// The document of a language. A language without a document falls back to English with a log
    /// line instead of failing, so a debug key or a stored name no document matches keeps the texts.
    /// </summary>
    public static XmlNode? ForLanguage(string language, out string loadedText) => ForLanguage(language, out loadedText, out _);

    static readonly HashSet<string> fellBack = new(StringComparer.Ordinal);

    /// <summary>A new run logs a missing document again.</summary>
    public static void ResetRunState()
    {
        lock (fellBack) fellBack.Clear();
    }

    /// <summary>The document of a language, and the language whose document it is.</summary>
    public static XmlNode? ForLanguage(string language, out string loadedText, out string loadedLanguage)
    {
        loadedLanguage = language;
        var text = Assets.LoadText("Lokalizacija/" + language);
        if (text == null && language != StoredKeys.DefaultLanguage)
        {
            // every text of a screen asks again: one line a language a run says it
            bool first;
            lock (fellBack) first = fellBack.Add(language);
            if (first) Log.Debug("Nema dokumenta za jezik " + language + ", ostaje " + StoredKeys.DefaultLanguage);
            text = Assets.LoadText("Lokalizacija/" + StoredKeys.DefaultLanguage);
            loadedLanguage = StoredKeys.DefaultLanguage;
        }
        loadedText = text ?? "";
        return text == null ? null : Root(text, "Lokalizacija/" + language);
    }

    /// <summary>Text n of a language as it is shown: Arabic shaped, every other language as written.</summary>
    public static string Shown(string language, int n)
    {
        var root = ForLanguage(language, out _, out var loaded);
        return root == null ? "" : ForDisplay(loaded, TextOf(root, n));
    }

    /// <summary>A text of a language as it is shown: Arabic shaped, every other language as it stands.</summary>
    public static string ForDisplay(string language, string text) => language == Languages.Arabic ? ArabicShaper.Shape(text) : text;

    /// <summary>Text n of the root, or empty text (logged) when the document has no such text.</summary>
    public static string TextOf(XmlNode root, int n)
    {
        if (n < 0 || n >= root.ChildNodes.Count) { Log.Debug("Nema teksta broj " + n); return ""; }
        return root.ChildNodes[n]!.InnerText;
    }

    /// <summary>The scale given by text n's first attribute; 1 when it is missing or not a number.</summary>
    public static float ScaleOf(XmlNode root, int n)
    {
        if (n < 0 || n >= root.ChildNodes.Count) return 1f;
        var attrs = root.ChildNodes[n]!.Attributes;
        if (attrs == null || attrs.Count == 0) return 1f;
        return float.TryParse(attrs[0].Value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var s)
            ? s : 1f;
    }
}
