using System.Text;
using Tintly.Engine;

namespace Tintly.Localization;

/// <summary>Breaks a text into lines of at most a given number of characters, at word boundaries.</summary>
public sealed class WrapText : Component
{
    /// <summary>The result of the last wrap; a text equal to it is already wrapped.</summary>
    public string wrappedText = "";

    static readonly char[] Separators = [' ', '\n', '\t'];

    /// <summary>
    /// <paramref name="text"/> with no line longer than <paramref name="duzina"/> characters, except a line
    /// of one longer word. Line feeds of the input count as blanks; two blanks in a row keep an empty word.
    /// </summary>
    public string SrediDuzinuTekstaCustom(string text, int duzina)
    {
        if (text == wrappedText) return text;
        var wrapped = new StringBuilder();
        var line = new StringBuilder();
        int len = 0;
        bool first = true;
        foreach (var raw in text.Split(Separators))
        {
            var w = raw.Trim();
            if (first) { line.Append(w); len = w.Length; first = false; continue; }
            int need = len + (len > 0 ? 1 : 0) + w.Length;
            if (need <= duzina)
            {
                if (len > 0) { line.Append(' '); len++; }
                line.Append(w);
                len += w.Length;
                continue;
            }
            if (wrapped.Length > 0) wrapped.Append('\n');
            wrapped.Append(line);
            line.Clear().Append(w);
            len = w.Length;
        }
        if (len > 0)
        {
            if (wrapped.Length > 0) wrapped.Append('\n');
            wrapped.Append(line);
        }
        wrappedText = wrapped.ToString();
        return wrappedText;
    }
}
