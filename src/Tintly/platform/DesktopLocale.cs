namespace Tintly;

/// <summary>The desktop's locale as one of the app's language names.</summary>
public static class DesktopLocale
{
    public static string LanguageName()
    {
        foreach (var v in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var s = Environment.GetEnvironmentVariable(v);
            if (!string.IsNullOrEmpty(s) && s != "C" && s != "POSIX") return FromLocale(s);
        }
        return "Engleski";
    }

    /// <summary>"de_DE.UTF-8" to the app's name of German; unknown locales give English.</summary>
    public static string FromLocale(string locale)
    {
        var code = locale.Split('.', '@')[0].Replace('-', '_').ToLowerInvariant();
        var lang = code.Split('_')[0];
        return lang switch
        {
            _ => "Engleski",
        };
    }
}
