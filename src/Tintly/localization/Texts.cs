using Tintly.Engine;

namespace Tintly.Localization;

/// <summary>Localized texts for code that builds texts at run time.</summary>
public static class Texts
{
    /// <summary>Text n through the main scene's text table, or straight from the language's document without one.</summary>
    public static string Get(xmlParser? xml, int n)
    {
        if (xml != null) return xml.VratiMiTekst(n);
        return TextDocument.Shown(Shell.StoredKeys.Language, n);
    }

    public static xmlParser? FindParser() => SceneObject.Find("xmlParser")?.GetComponent<xmlParser>();
}
