using System.Globalization;
using Tintly.Engine;

namespace Tintly.Storage;

/// <summary>
/// Every key the app keeps in the settings store, in one place. Flags are stored as the marker "sss"
/// and tested by presence; n is a picture number in decimal without leading zeros.
/// </summary>
public static class StoredKeys
{
    public const string FlagMarker = "sss";

    /// <summary>Text: the chosen language name; "Engleski" when absent.</summary>
    public const string ChosenLanguage = "jezik";
    /// <summary>Flag: sound and music on.</summary>
    public const string MusicON = "MusicON";
    /// <summary>Flag: the first run has passed the loader's continue.</summary>
    public const string FirstTimeInGame = "firstTimeInGame";
    /// <summary>Int: runs that reached the loader's continue button.</summary>
    public const string Sessions = "sesion";
    /// <summary>Int: share-screen visits in this run; deleted at every start.</summary>
    public const string ShareVisits = "BrojSherova";
    /// <summary>Flag: the rate prompt is not to be offered again.</summary>
    public const string RatePromptDone = "IzasaoRate";
    /// <summary>Flag: the user went to rate the app.</summary>
    public const string Rated = "Rated";
    /// <summary>Flag: the library's like button was pressed.</summary>
    public const string FaceLikeGeneral = "FaceLikeGeneral";
    /// <summary>Flag: the free-memory check was requested in this run; deleted at every start.</summary>
    public const string CheckMemory = "CheckMemory";
    /// <summary>Deleted at every start; nothing sets it any more.</summary>
    public const string OncePerSession = "jednomPoSesisji";
    /// <summary>Int: finish number of the latest finished work.</summary>
    public const string ImageNumForShare = "ImageNumForShare";
    /// <summary>Int: version of the inspiration set in the work store.</summary>
    public const string VersionInspiration = "versionInpiration";

    public const string DefaultLanguage = "Engleski";

    static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Flag: picture n has stored progress.</summary>
    public static string Progress(int n) => "progres" + N(n);
    /// <summary>Flag: picture n has a finished work.</summary>
    public static string FinishedTex(int n) => "finishedTex" + N(n);
    /// <summary>Flag: the finish effect was shown for picture n.</summary>
    public static string CheckFinish(int n) => "CheckFinish" + N(n);
    /// <summary>Flag: the unpainted line art of picture n is in the work store.</summary>
    public static string SavedOriginal(int n) => "SavedOriginal" + N(n);
    /// <summary>Sticker placements of picture n's progress.</summary>
    public static string Stickers(int n) => N(n);
    /// <summary>Sticker placements of picture n's finished work.</summary>
    public static string StickersShare(int n) => N(n) + "Share";
    /// <summary>Turn and size of the stickers stored under a sticker key, entry for entry.</summary>
    public static string StickerTurns(string stickerKey) => stickerKey + "RotScale";
    /// <summary>Turn and size of picture n's stickers in progress.</summary>
    public static string StickersTurns(int n) => StickerTurns(Stickers(n));
    /// <summary>Turn and size of the stickers of picture n's finished work.</summary>
    public static string StickersShareTurns(int n) => StickerTurns(StickersShare(n));

    public static bool HasFlag(string key) => Prefs.HasKey(key);
    public static void SetFlag(string key) => Prefs.SetString(key, FlagMarker);
    public static void ClearFlag(string key) => Prefs.DeleteKey(key);

    /// <summary>The current language; the same default at every read.</summary>
    public static string Language => Prefs.GetString(ChosenLanguage, DefaultLanguage);
}
