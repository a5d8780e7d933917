namespace Tintly;

/// <summary>The desktop's locale as one of the app's 26 language names.</summary>
public static class DesktopLocale
{
    /// <summary>Language codes (ISO 639-1, with the old and the Norwegian variants) to language names.</summary>
    static readonly Dictionary<string, string> ByCode = new(StringComparer.Ordinal)
    {
        ["en"] = "Engleski", ["fr"] = "Francuski", ["es"] = "Spanski", ["ru"] = "Ruski", ["pt"] = "Portugalski",
        ["de"] = "Nemacki", ["ar"] = "Arapski", ["nl"] = "Holandski", ["tr"] = "Turski", ["da"] = "Danski",
        ["it"] = "Italijanski", ["vi"] = "Vijetnamski", ["ms"] = "Malezijski", ["id"] = "Indonezanski", ["in"] = "Indonezanski",
        ["th"] = "Tajlandski", ["pl"] = "Poljski", ["sr"] = "Srpski", ["hr"] = "Hrvatski", ["zh"] = "Kineski",
        ["nb"] = "Norveski", ["nn"] = "Norveski", ["no"] = "Norveski", ["sv"] = "Svedski", ["ja"] = "Japanski",
        ["cs"] = "Ceski", ["ko"] = "Koreanski", ["hu"] = "Madjarski", ["ro"] = "Rumunski",
    };

    /// <summary>From LC_ALL, LC_MESSAGES or LANG, the first that is set to a real locale.</summary>
    public static string LanguageName()
    {
        foreach (var v in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var s = Environment.GetEnvironmentVariable(v);
            if (!string.IsNullOrEmpty(s) && s != "C" && s != "POSIX" && !s.StartsWith("C.", StringComparison.Ordinal)) return FromLocale(s);
        }
        return "Engleski";
    }

    /// <summary>"de_DE.UTF-8" to the app's name of German; unknown locales give English.</summary>
    public static string FromLocale(string locale) => TryFromLocale(locale, out var name) ? name : "Engleski";

    /// <summary>The language name of a locale or language code ("de_DE.UTF-8", "pt-BR", "th"); false when it is none of the 26.</summary>
    public static bool TryFromLocale(string locale, out string name)
    {
        var code = locale.Split('.', '@')[0].Replace('-', '_').ToLowerInvariant();
        var lang = code.Split('_')[0];
        return ByCode.TryGetValue(lang, out name!);
    }
}
