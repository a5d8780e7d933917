using System.Text;

namespace Tintly.Localization;

/// <summary>
/// Arabic text shaping for the texts of the Arabic document: logical order in, presentation forms in
/// visual (left to right) order out, diacritic marks dropped and ASCII digits written as Arabic-Indic
/// digits. Built from the Unicode joining rules (joining types D, R, C, U; the lam-alef ligature) and a
/// small bidi pass with a right-to-left paragraph: Arabic letters and neutrals between them read right to
/// left, runs of Latin letters and of digits keep their own left-to-right order. Lines are shaped one by one.
/// </summary>
public static class ArabicShaper
{
    public static string Shape(string logical)
    {
        if (string.IsNullOrEmpty(logical)) return logical ?? "";
        var lines = logical.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++) lines[i] = ShapeLine(lines[i]);
        return string.Join('\n', lines);
    }

    static string ShapeLine(string line)
    {
        var chars = new List<char>(line.Length);
        foreach (char c in line)
        {
            if (IsDiacritic(c)) continue;
            chars.Add(c is >= '0' and <= '9' ? (char)(0x0660 + (c - '0')) : c);
        }
        var joined = Join(chars);
        return Reorder(joined);
    }

    enum Joining : byte { U, R, D, C, T }

    // isolated, final, initial, medial presentation forms (initial and medial 0 for right-joining letters)
    static readonly Dictionary<char, (char Iso, char Fin, char Ini, char Med)> Forms = BuildForms();

    static Dictionary<char, (char, char, char, char)> BuildForms()
    {
        var f = new Dictionary<char, (char, char, char, char)>();
        void R(int c, int iso) => f[(char)c] = ((char)iso, (char)(iso + 1), '\0', '\0');
        void D(int c, int iso) => f[(char)c] = ((char)iso, (char)(iso + 1), (char)(iso + 2), (char)(iso + 3));
        f['\u0621'] = ('\uFE80', '\0', '\0', '\0'); // hamza does not join
        R(0x0622, 0xFE81); R(0x0623, 0xFE83); R(0x0624, 0xFE85); R(0x0625, 0xFE87);
        D(0x0626, 0xFE89); R(0x0627, 0xFE8D); D(0x0628, 0xFE8F); R(0x0629, 0xFE93);
        D(0x062A, 0xFE95); D(0x062B, 0xFE99); D(0x062C, 0xFE9D); D(0x062D, 0xFEA1);
        D(0x062E, 0xFEA5); R(0x062F, 0xFEA9); R(0x0630, 0xFEAB); R(0x0631, 0xFEAD);
        R(0x0632, 0xFEAF); D(0x0633, 0xFEB1); D(0x0634, 0xFEB5); D(0x0635, 0xFEB9);
        D(0x0636, 0xFEBD); D(0x0637, 0xFEC1); D(0x0638, 0xFEC5); D(0x0639, 0xFEC9);
        D(0x063A, 0xFECD); D(0x0641, 0xFED1); D(0x0642, 0xFED5); D(0x0643, 0xFED9);
        D(0x0644, 0xFEDD); D(0x0645, 0xFEE1); D(0x0646, 0xFEE5); D(0x0647, 0xFEE9);
        R(0x0648, 0xFEED); D(0x064A, 0xFEF1);
        // alef maksura is dual-joining by the rules, but this block gives it only two forms
        R(0x0649, 0xFEEF);
        // letters of Persian and Urdu words that turn up in names
        D(0x067E, 0xFB56); D(0x0686, 0xFB7A); R(0x0698, 0xFB8A); D(0x06A9, 0xFB8E);
        D(0x06AF, 0xFB92); D(0x06CC, 0xFBFC);
        return f;
    }

    static Joining TypeOf(char c)
    {
        if (c == '\u0640' || c == '\u200D') return Joining.C; // tatweel, zero-width joiner
        if (Forms.TryGetValue(c, out var f)) return f.Ini != '\0' ? Joining.D : f.Fin != '\0' ? Joining.R : Joining.U;
        return Joining.U;
    }

    static char LamAlef(char alef) => alef switch
    {
        '\u0622' => '\uFEF5',
        '\u0623' => '\uFEF7',
        '\u0625' => '\uFEF9',
        '\u0627' => '\uFEFB',
        _ => '\0',
    };

    static bool JoinsLeft(Joining t) => t is Joining.D or Joining.C;
    static bool JoinsRight(Joining t) => t is Joining.D or Joining.R or Joining.C;

    static List<char> Join(List<char> s)
    {
        var types = s.Select(TypeOf).ToArray();
        var result = new List<char>(s.Count);
        for (int i = 0; i < s.Count; i++)
        {
            char c = s[i];
            bool prev = i > 0 && JoinsLeft(types[i - 1]) && JoinsRight(types[i]);
            if (c == '\u0644' && i + 1 < s.Count && LamAlef(s[i + 1]) is var lig and not '\0')
            {
                // the ligature joins on its right like the lam, never on its left like the alef
                result.Add(prev ? (char)(lig + 1) : lig);
                i++;
                continue;
            }
            if (!Forms.TryGetValue(c, out var f)) { result.Add(c); continue; }
            bool next = i + 1 < s.Count && JoinsLeft(types[i]) && JoinsRight(types[i + 1]);
            result.Add(prev && next && f.Med != '\0' ? f.Med
                : prev && f.Fin != '\0' ? f.Fin
                : next && f.Ini != '\0' ? f.Ini
                : f.Iso);
        }
        return result;
    }

    enum Dir : byte { R, L, N, AN }

    static Dir DirOf(char c)
    {
        if (c is >= '\u0660' and <= '\u0669' or >= '\u06F0' and <= '\u06F9') return Dir.AN;
        if (c is >= '\u0590' and <= '\u08FF' or >= '\uFB1D' and <= '\uFDFF' or >= '\uFE70' and <= '\uFEFF')
            return char.IsLetter(c) || c == '\u0640' || c == '\u061F' || c == '\u060C' || c == '\u061B' ? Dir.R : Dir.N;
        return char.IsLetterOrDigit(c) ? Dir.L : Dir.N;
    }

    /// <summary>Visual order for a right-to-left line: levels 1 (Arabic, neutrals) and 2 (Latin, numbers).</summary>
    static string Reorder(List<char> s)
    {
        int n = s.Count;
        if (n == 0) return "";
        var dirs = s.Select(DirOf).ToArray();
        var levels = new int[n];
        for (int i = 0; i < n; i++) levels[i] = dirs[i] == Dir.R ? 1 : dirs[i] == Dir.N ? -1 : 2;
        // neutrals between two left-to-right stretches stay with them; numbers count as right to left here
        for (int i = 0; i < n;)
        {
            if (levels[i] >= 0) { i++; continue; }
            int j = i;
            while (j < n && levels[j] < 0) j++;
            bool ltrBefore = i > 0 && dirs[i - 1] == Dir.L, ltrAfter = j < n && dirs[j] == Dir.L;
            int lvl = ltrBefore && ltrAfter ? 2 : 1;
            for (int k = i; k < j; k++) levels[k] = lvl;
            i = j;
        }
        var order = s.ToArray();
        // reverse the left-to-right stretches, then the whole line: they come back in their own order
        for (int i = 0; i < n;)
        {
            if (levels[i] != 2) { i++; continue; }
            int j = i;
            while (j < n && levels[j] == 2) j++;
            Array.Reverse(order, i, j - i);
            i = j;
        }
        Array.Reverse(order);
        var sb = new StringBuilder(n);
        // mirrored glyphs for brackets read right to left
        for (int i = 0; i < n; i++)
        {
            char c = order[i];
            sb.Append(levels[n - 1 - i] == 1 ? Mirror(c) : c);
        }
        return sb.ToString();
    }

    static char Mirror(char c) => c switch
    {
        '(' => ')', ')' => '(', '[' => ']', ']' => '[', '{' => '}', '}' => '{',
        '<' => '>', '>' => '<', '«' => '»', '»' => '«',
        _ => c,
    };

    static bool IsDiacritic(char c) =>
        c is >= '\u064B' and <= '\u065F' or '\u0670' or >= '\u0610' and <= '\u061A'
          or >= '\u06D6' and <= '\u06DC' or >= '\u06DF' and <= '\u06E4' or '\u06E7' or '\u06E8'
          or >= '\u06EA' and <= '\u06ED';
}
