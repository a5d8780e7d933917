/*
 * Checks that Arabic reminders leave the app in shaped form and can be turned back into reading
 * order. The test boots the harness in Arabic, triggers the scheduling call and compares the
 * arguments recorded by the native host with the packaged texts run through ArabicShaper. Plain
 * works out what the way back through VisualArabic must give.
 */
using System.Globalization;
using System.Text;
using Tintly.Engine;
using Tintly.Localization;
using Tintly.NativeSide;
using Tintly.Platform;
using Tintly.Tests.Shell;

namespace Tintly.Tests.Platform;

public class ArabicReminderTests
{
    [Fact]
    public void Arabic_reminders_go_out_shaped_and_the_desktop_shows_them_in_reading_order_again()
    {
        using var h = new AppHarness(language: "Arapski");
        h.Frames(2);
        Communication._instanca!.ScheudleNotif();
        var sent = h.NativeHost.Calls.Where(c => c.Method == "ScheudleNotif").Select(c => c.Arguments[0]).ToList();
        var root = TextDocument.Root(Assets.LoadText("NotifLok/Arapski")!, "NotifLok/Arapski")!;
        var logical = root.ChildNodes.Cast<System.Xml.XmlNode>().Select(n => n.InnerText).ToList();
        Assert.Equal(3, sent.Count);
        Assert.All(sent, s => Assert.Contains(s, logical.Select(ArabicShaper.Shape)));
        Assert.All(sent, s => Assert.True(VisualArabic.IsShaped(s)));
        foreach (var text in logical)
            Assert.Equal(Plain(text), VisualArabic.ToLogical(ArabicShaper.Shape(text)));
        // Text without Arabic comes back as it went in, its ASCII digits included.
        Assert.Equal("no Arabic 12", VisualArabic.ToLogical("no Arabic 12"));
    }

    // what the shaper keeps of a text: no diacritic marks, Arabic-Indic digits
    static string Plain(string text)
    {
        var sb = new StringBuilder();
        foreach (var c in text)
        {
            if (CharUnicodeInfo.GetUnicodeCategory(c) == UnicodeCategory.NonSpacingMark) continue;
            // The offset from '0' is kept: '3' becomes U+0663.
            sb.Append(c is >= '0' and <= '9' ? (char)(0x0660 + c - '0') : c);
        }
        // Folds compatibility forms, so equivalent code points compare equal.
        return sb.ToString().Normalize(NormalizationForm.FormKC);
    }
}
