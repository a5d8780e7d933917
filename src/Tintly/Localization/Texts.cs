using Tintly.Engine;
using Tintly.Storage;

namespace Tintly.Localization;

/// <summary>Localized texts for code that builds texts at run time.</summary>
public static class Texts
{
    /// <summary>Text n through the main scene's text table, or straight from the language's document without one.</summary>
    public static string Get(xmlParser? xml, int n)
    {
        if (xml != null) return xml.VratiMiTekst(n);
        return TextDocument.Shown(Storage.StoredKeys.Language, n);
    }

    /// <summary>The scale the language's document gives text n (1 when it gives none), as bound texts are drawn.</summary>
    public static float ScaleOf(int n)
    {
        var root = TextDocument.ForLanguage(Storage.StoredKeys.Language, out _);
        return root == null ? 1f : TextDocument.ScaleOf(root, n);
    }

    /// <summary>
    /// Text n into a text object at its document's scale: a translator shrinks a long text there, so a text
    /// set at run time must honour it just as a bound one does.
    /// </summary>
    public static void Set(TextRenderer text, xmlParser? xml, int n)
    {
        text.Text = Get(xml, n);
        float s = ScaleOf(n);
        text.SceneObject.LocalScale = new System.Numerics.Vector3(s, s, s);
    }

    public static xmlParser? FindParser() => SceneObject.Find("xmlParser")?.GetComponent<xmlParser>();
}
