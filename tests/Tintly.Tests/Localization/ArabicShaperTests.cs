using Tintly.Localization;

namespace Tintly.Tests.Localization;

public class ArabicShaperTests
{
    [Theory]
    // lam-alef: the ligature takes the lam's joining on the right; the letter after an alef starts afresh
    [InlineData("سلام", "\uFEE1\uFEFC\uFEB3")]
    [InlineData("لا", "\uFEFB")]
    [InlineData("الآن", "\uFEE5\uFEF5\uFE8D")]
    [InlineData("أهلا", "\uFEFC\uFEEB\uFE83")]
    // diacritics go; the right-joining ra breaks the word's joining
    [InlineData("مَرْحَبًا", "\uFE8E\uFE92\uFEA3\uFEAE\uFEE3")]
    // ASCII digits become Arabic-Indic digits and keep their order
    [InlineData("صفحة 12", "\u0661\u0662 \uFE94\uFEA4\uFED4\uFEBB")]
    [InlineData("2026", "\u0662\u0660\u0662\u0666")]
    // Latin words keep their order, the spaces between them stay with them
    [InlineData("مرحبا Tintly", "Tintly \uFE8E\uFE92\uFEA3\uFEAE\uFEE3")]
    [InlineData("العب مع Tintly Pets", "Tintly Pets \uFECA\uFEE3 \uFE90\uFECC\uFEDF\uFE8D")]
    // brackets mirror in a right-to-left line; a hamza and a waw never join
    [InlineData("(ماء)", "(\uFE80\uFE8E\uFEE3)")]
    [InlineData("لون", "\uFEE5\uFEEE\uFEDF")]
    // each line is shaped and ordered on its own
    [InlineData("لا\nمع", "\uFEFB\n\uFECA\uFEE3")]
    [InlineData("", "")]
    public void Shapes_into_presentation_forms_in_visual_order(string logical, string visual)
    {
        Assert.Equal(Hex(visual), Hex(ArabicShaper.Shape(logical)));
    }

    [Fact]
    public void Output_has_no_base_letters_marks_or_ascii_digits()
    {
        var shaped = ArabicShaper.Shape("لَوِّنْ 3 صُوَرٍ جَمِيلَةٍ مَعَ أَصْدِقَائِكَ!");
        Assert.DoesNotContain(shaped, c => c is >= '\u0600' and <= '\u065F' && c != '\u060C' && c != '\u061F');
        Assert.DoesNotContain(shaped, c => c is >= '0' and <= '9');
        Assert.Contains('\u0663', shaped);
    }

    static string Hex(string s) => string.Join(" ", s.Select(c => ((int)c).ToString("X4")));
}
