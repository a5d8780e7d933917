using System.Globalization;

namespace Tintly.Painting;

/// <summary>
/// The settings keys and work store paths the painting engine reads and writes, in one place.
/// Flags hold the marker "sss" and are tested by presence; n is a picture number in decimal.
/// </summary>
public static class PaintKeys
{
    public const string FlagMarker = "sss";

    static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Flag: the progress picture of n is stored.</summary>
    public static string Progres(int n) => "progres" + N(n);
    /// <summary>Flag: the snapped line art of n is stored.</summary>
    public static string SavedOriginal(int n) => "SavedOriginal" + N(n);
    /// <summary>Flag: n has a finished work.</summary>
    public static string FinishedTex(int n) => "finishedTex" + N(n);
    /// <summary>Flag: the celebration for n has been shown.</summary>
    public static string CheckFinish(int n) => "CheckFinish" + N(n);
    /// <summary>Integer: finish number of the latest finished work.</summary>
    public const string ImageNumForShare = "ImageNumForShare";
    /// <summary>Sticker records of n's progress.</summary>
    public static string Stickers(int n) => N(n);
    /// <summary>Sticker records of n's latest finished work.</summary>
    public static string StickersShare(int n) => N(n) + "Share";

    // ---- work store paths ----

    public const string OriginalDir = "/Original";
    public const string TestDir = "/Test";
    public const string UndoDir = "/Undo";
    public const string ProgressDir = "/Progress";
    public const string ProgressStickerDir = "/ProgressSticker";
    public const string FinishedDir = "/Finished";
    public const string FinishedForShareDir = "/FinishedForShareScreen";
    public const string MyWorksDir = "/MyWorks";

    public static string OriginalFile(int n) => OriginalDir + "/Photo" + N(n) + ".png";
    public const string TestFile = TestDir + "/Photo.png";
    public static string UndoFile(int k) => UndoDir + "/Photo" + N(k) + ".png";
    public static string ProgressFile(int n) => ProgressDir + "/Photo" + N(n) + ".png";
    public static string ProgressStickerFile(int n) => ProgressStickerDir + "/Photo" + N(n) + ".png";
    public static string FinishedFile(int m) => FinishedDir + "/Photo" + N(m) + ".png";
    public static string FinishedForShareFile(int m) => FinishedForShareDir + "/Photo" + N(m) + ".png";
    public static string MyWorksFile(int n) => MyWorksDir + "/Photo" + N(n) + ".png";

    // ---- packaged assets ----

    public static string PackagedPicture(int n, bool small) => (small ? "SmallImages/" : "Images/") + N(n);
    public static string BlankUnderLayer(bool small) => small ? "testPraznaSmall" : "testPrazna";
}
