using System.Text;

namespace Tintly.NativeSide;

/// <summary>
/// The app hands Arabic texts over already shaped: presentation forms in visual order, made for its own
/// left-to-right drawing. A desktop notification shapes and orders text itself, so such a text goes back
/// to logical order and plain letters before it is shown there.
/// </summary>
public static class VisualArabic
{
    public static bool IsShaped(string text) => text.Any(IsPresentationForm);

    static bool IsPresentationForm(char c) => c is >= '\uFB50' and <= '\uFDFF' or >= '\uFE70' and <= '\uFEFF';

    /// <summary>Each line reversed back to reading order (runs of Latin letters and digits keep theirs), forms undone.</summary>
    public static string ToLogical(string visual)
    {
        if (!IsShaped(visual)) return visual;
        var lines = visual.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++) lines[i] = Line(lines[i]);
        return string.Join('\n', lines).Normalize(NormalizationForm.FormKC);
    }

    static bool KeepsOrder(char c) => char.IsAsciiLetterOrDigit(c) || c is >= '\u0660' and <= '\u0669';

    static string Line(string line)
    {
        var reversed = line.Reverse().ToArray();
        var sb = new StringBuilder(line.Length);
        for (int i = 0; i < reversed.Length;)
        {
            if (!KeepsOrder(reversed[i])) { sb.Append(reversed[i++]); continue; }
            int start = i;
            while (i < reversed.Length && KeepsOrder(reversed[i])) i++;
            for (int k = i - 1; k >= start; k--) sb.Append(reversed[k]);
        }
        return sb.ToString();
    }
}
