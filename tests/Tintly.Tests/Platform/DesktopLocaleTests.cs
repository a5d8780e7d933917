/*
 * Checks that a desktop locale string gives one of the app's language names, with either
 * separator, with or without encoding or modifier, and with English for an unknown or empty
 * locale.
 */
namespace Tintly.Tests.Platform;

public class DesktopLocaleTests
{
    [Theory]
    [InlineData("de_DE.UTF-8", "Nemacki")]
    [InlineData("pt_BR", "Portugalski")]
    [InlineData("sr_RS@latin", "Srpski")]
    [InlineData("nb_NO.UTF-8", "Norveski")]
    [InlineData("zh-CN", "Kineski")]
    [InlineData("th_TH.UTF-8", "Tajlandski")]
    [InlineData("ms_MY", "Malezijski")]
    [InlineData("id_ID", "Indonezanski")]
    [InlineData("en_GB.UTF-8", "Engleski")]
    [InlineData("xx_YY", "Engleski")]
    [InlineData("", "Engleski")]
    public void Locales_map_to_the_app_language_names(string locale, string name)
    {
        Assert.Equal(name, DesktopLocale.FromLocale(locale));
        // A name the app's own list lacks fails here.
        Assert.Contains(name, Tintly.Localization.Languages.ImenaLok);
    }
}
