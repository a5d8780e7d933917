using System.Globalization;
using Tintly.Engine;
using Tintly.Shell;
using Tintly.Storage;

namespace Tintly.Painting;

/// <summary>
/// The work store paths and packaged assets the painting engine reads and writes, in one place; its
/// settings keys are in the app-wide list, <see cref="StoredKeys"/>. n is a picture number in decimal.
/// </summary>
public static class PaintKeys
{
    static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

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

    // ---- stored sizes ----

    /// <summary>
    /// The largest side of a stored canvas-sized picture (progress, original, undo step, finished work: 1024
    /// or 512) that is still scaled to the canvas; anything larger is treated as missing before its pixels
    /// are allocated.
    /// </summary>
    public const int StoredPictureMaxSide = 2048;
    /// <summary>The same bound for a library thumbnail (512 × 512).</summary>
    public const int ThumbnailMaxSide = 1024;

    // ---- packaged assets ----

    public static string PackagedPicture(int n, bool small) => (small ? "SmallImages/" : "Images/") + N(n);
    public static string BlankUnderLayer(bool small) => small ? "testPraznaSmall" : "testPrazna";

    /// <summary>
    /// Sets the picture flags again from the work files that exist (a progress file means "progres" n, a
    /// finished work "finishedTex" n, a stored line art "SavedOriginal" n), for a settings store that had to
    /// be replaced or holds nothing.
    /// </summary>
    public static void RebuildPictureFlags()
    {
        int rebuilt = 0;
        foreach (var (dir, flag) in new (string, Func<int, string>)[]
        {
            (ProgressDir, StoredKeys.Progress), (MyWorksDir, StoredKeys.FinishedTex), (OriginalDir, StoredKeys.SavedOriginal),
        })
        {
            foreach (var name in WorkStore.ListFiles(dir))
            {
                var m = PictureFile.Match(name);
                if (!m.Success || !int.TryParse(m.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out var n)) continue;
                if (StoredKeys.HasFlag(flag(n))) continue;
                StoredKeys.SetFlag(flag(n));
                rebuilt++;
            }
        }
        Log.Debug($"Settings store: {rebuilt} picture flags rebuilt from the work files");
    }

    static readonly System.Text.RegularExpressions.Regex PictureFile = new(@"^Photo(0|[1-9][0-9]{0,3})\.png$", System.Text.RegularExpressions.RegexOptions.CultureInvariant);
}
