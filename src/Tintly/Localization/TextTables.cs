using System.Numerics;
using System.Xml;
using Tintly.Engine;
using Tintly.Platform;
using Tintly.Shell;
using Tintly.Storage;

namespace Tintly.Localization;

/// <summary>
/// Fills a scene's text objects from the current language's document: <see cref="Tekstovi"/>[i] shows
/// text <see cref="brojkeZaTekstove"/>[i] at the scale the document gives it.
/// </summary>
public abstract class TextTable : Component
{
    public TextRenderer?[] Tekstovi = [];
    public int[] brojkeZaTekstove = [];
    public FontChain? ObicanFont;
    public FontChain? taiFont;
    /// <summary>The document loaded last.</summary>
    public string aset = "";
    /// <summary>Index into the language table used by the debug keys.</summary>
    public int brojPom;
    public string[] ImenaLok = Languages.ImenaLok.ToArray();

    /// <summary>Adds a text object that shows text number n.</summary>
    public void Bind(TextRenderer text, int n)
    {
        int i = brojkeZaTekstove.Length;
        Array.Resize(ref brojkeZaTekstove, i + 1);
        if (Tekstovi.Length <= i) Array.Resize(ref Tekstovi, i + 1);
        brojkeZaTekstove[i] = n;
        Tekstovi[i] = text;
    }

    /// <summary>Forgets the texts under parts that are destroyed or about to be (a screen built again for a new window size).</summary>
    public virtual void DropGone()
    {
        int count = Math.Min(brojkeZaTekstove.Length, Tekstovi.Length), kept = 0;
        for (int i = 0; i < count; i++)
            if (Tekstovi[i] is { } t && !Gone(t))
            {
                Tekstovi[kept] = t;
                brojkeZaTekstove[kept++] = brojkeZaTekstove[i];
            }
        Array.Resize(ref Tekstovi, kept);
        Array.Resize(ref brojkeZaTekstove, kept);
    }

    protected static bool Gone(Component c)
    {
        for (var o = c.SceneObject; o != null; o = o.Parent)
            if (o.IsDestroyed) return true;
        return false;
    }

    public override void OnEnable() => PromeniJezik();

    public virtual void PromeniJezik()
    {
        var language = StoredKeys.Language;
        Log.Debug("*************************** Jezik je *************************** " + language);
        if (Fill(language)) AfterTexts();
    }

    /// <summary>The texts, their fonts and scales in a language; false when no document could be read.</summary>
    protected bool Fill(string language)
    {
        var root = TextDocument.ForLanguage(language, out aset, out var loaded);
        var font = FontFor(language);
        int count = Math.Min(brojkeZaTekstove.Length, Tekstovi.Length);
        for (int i = 0; i < count; i++)
            if (Tekstovi[i] is { } t) t.Font = font;
        ApplyExtraFonts(font);
        if (root == null) return false;
        for (int i = 0; i < count; i++)
        {
            var t = Tekstovi[i];
            if (t == null) continue;
            int n = brojkeZaTekstove[i];
            // Arabic is shaped here, once: the text objects draw shaped text as it stands
            t.Text = TextDocument.ForDisplay(loaded, TextDocument.TextOf(root, n));
            float s = TextDocument.ScaleOf(root, n);
            t.SceneObject.LocalScale = new Vector3(s, s, s);
        }
        return true;
    }

    protected FontChain FontFor(string language) =>
        language == Languages.Thai ? taiFont ?? FontChain.Thai : ObicanFont ?? FontChain.Default;

    protected virtual void ApplyExtraFonts(FontChain font) { _ = font; }
    protected virtual void AfterTexts() { }

    /// <summary>In a run with the developers' keys, Z: next language, X: previous one (only where <see cref="DebugBackKey"/>); wraps round the table.</summary>
    public override void Update()
    {
        if (!Application.DebugKeys) return;
        int step = Input.GetKeyDown(Key.Z) ? 1 : DebugBackKey && Input.GetKeyDown(Key.X) ? -1 : 0;
        if (step == 0) return;
        brojPom = (brojPom + step + ImenaLok.Length) % ImenaLok.Length;
        Prefs.SetString(StoredKeys.ChosenLanguage, ImenaLok[brojPom]);
        PromeniJezik();
        AfterDebugKey();
    }

    protected virtual bool DebugBackKey => false;
    protected virtual void AfterDebugKey() { }
}

/// <summary>The main scene's text table; also hands out single texts to code that builds texts at run time.</summary>
public sealed class xmlParser : TextTable
{
    /// <summary>Texts whose font follows the language but whose content is set elsewhere.</summary>
    public TextRenderer?[] TekstoviZaPromenuFonta = [];
    /// <summary>The same for interface texts.</summary>
    public TextRenderer?[] TekstoviZaPromenuFontaUI = [];

    public xmlParser() => brojkeZaTekstove = Enumerable.Range(0, 185).ToArray();

    /// <summary>Text n of the current language (shaped for Arabic), read from the document afresh on every call.</summary>
    public string VratiMiTekst(int n)
    {
        var root = TextDocument.ForLanguage(StoredKeys.Language, out aset, out var loaded);
        return root == null ? "" : TextDocument.ForDisplay(loaded, TextDocument.TextOf(root, n));
    }

    /// <summary>The font of the current language on every font list, texts untouched.</summary>
    public void PromeniSamoFont()
    {
        var font = FontFor(StoredKeys.Language);
        int count = Math.Min(brojkeZaTekstove.Length, Tekstovi.Length);
        for (int i = 0; i < count; i++)
            if (Tekstovi[i] is { } t) t.Font = font;
        ApplyExtraFonts(font);
    }

    /// <summary>Adds a text whose font follows the language.</summary>
    public void BindFont(TextRenderer text) => TekstoviZaPromenuFonta = [.. TekstoviZaPromenuFonta, text];

    public override void DropGone()
    {
        base.DropGone();
        TekstoviZaPromenuFonta = [.. TekstoviZaPromenuFonta.Where(t => t != null && !Gone(t))];
        TekstoviZaPromenuFontaUI = [.. TekstoviZaPromenuFontaUI.Where(t => t != null && !Gone(t))];
    }

    protected override void ApplyExtraFonts(FontChain font)
    {
        foreach (var t in TekstoviZaPromenuFonta) if (t != null) t.Font = font;
        foreach (var t in TekstoviZaPromenuFontaUI) if (t != null) t.Font = font;
    }

    protected override void AfterTexts()
    {
        PromeniSamoFont();
        LanguageShown?.Invoke();
    }

    /// <summary>Tells the native side the language shown; the bridge sets it, so the texts need not know the bridge.</summary>
    public static Action? LanguageShown;

    protected override bool DebugBackKey => true;

    protected override void AfterDebugKey() => SceneObject.Find("Banner")?.SendMessage("ShowBanner");
}

/// <summary>The loader scene's text tables: every entry must be present, no extra fonts, no report to the native side.</summary>
public abstract class FirstSceneTextTable : TextTable
{
    protected FirstSceneTextTable() => brojkeZaTekstove = [2];

    /// <summary>
    /// Fills and draws the texts in the stored language while the loader is still hidden: showing it fills
    /// the same texts again, which keeps their drawings, so its first frame need not draw them.
    /// </summary>
    public void DrawAhead()
    {
        Fill(StoredKeys.Language);
        foreach (var t in Tekstovi) _ = t?.Raster;
    }
}

public sealed class xmlParserFirstScene : FirstSceneTextTable { }

public sealed class xmlParserFirstScene2 : FirstSceneTextTable { }

/// <summary>Puts its object's renderer on a named draw-order layer with an order.</summary>
public sealed class TextLayer : Component
{
    public string NazivLayera = "Default";
    public int sortingOrder;

    public override void Start() => RefreshText();

    public void RefreshText()
    {
        if (GetComponent<Renderer>() is not { } r) return;
        r.SortingLayer = SortingLayers.IdOf(NazivLayera);
        r.SortingOrder = sortingOrder;
    }
}
