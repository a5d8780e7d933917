using System.Globalization;
using Tintly.Engine;

namespace Tintly.Inspiration;

/// <summary>
/// The work store's "/Inspiration" folder of "Photo" + i + ".jpg". A new set is written into a staging
/// folder of its own run and swapped in whole, so the screen sees the old set or the new one, never a mix,
/// and a run cut short (the app quit, the scene reloaded) leaves the old set as it was.
/// </summary>
public static class InspirationFolder
{
    public const string Folder = "/Inspiration";
    const string StagingPrefix = "Inspiration.new-";
    const string Retired = "/Inspiration.old";

    public static string Photo(int i) => Folder + "/Photo" + i.ToString(CultureInfo.InvariantCulture) + ".jpg";

    public static string PhotoFileName(int i) => "Photo" + i.ToString(CultureInfo.InvariantCulture) + ".jpg";

    /// <summary>Puts back a set that a swap cut short and clears what earlier runs left half done.</summary>
    public static void Recover()
    {
        try
        {
            string live = WorkStore.PathOf(Folder), retired = WorkStore.PathOf(Retired);
            if (Directory.Exists(retired))
            {
                if (Directory.Exists(live)) Directory.Delete(retired, true);
                else Directory.Move(retired, live);
            }
            if (!Directory.Exists(WorkStore.Root)) return;
            foreach (var dir in Directory.EnumerateDirectories(WorkStore.Root, StagingPrefix + "*"))
                Directory.Delete(dir, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Debug("Inspiration: cleaning up an earlier download failed: " + e.Message);
        }
    }

    /// <summary>A fresh, empty staging folder for one run; its full path.</summary>
    public static string NewStaging()
    {
        var full = WorkStore.PathOf("/" + StagingPrefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(full);
        return full;
    }

    /// <summary>Makes the staged set the live one; the old set is gone once this returns.</summary>
    public static void SwapIn(string staging)
    {
        string live = WorkStore.PathOf(Folder), retired = WorkStore.PathOf(Retired);
        if (Directory.Exists(retired)) Directory.Delete(retired, true);
        if (Directory.Exists(live)) Directory.Move(live, retired);
        Directory.Move(staging, live);
        if (Directory.Exists(retired)) Directory.Delete(retired, true);
    }

    /// <summary>
    /// The numbers of the stored pictures, smallest first. A picture whose download failed leaves its
    /// number out; the ones after it still count.
    /// </summary>
    public static List<int> Numbers()
    {
        var numbers = new List<int>();
        foreach (var name in WorkStore.ListFiles(Folder))
        {
            var m = PhotoName.Match(name);
            if (m.Success && int.TryParse(m.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out var n)) numbers.Add(n);
        }
        numbers.Sort();
        return numbers;
    }

    /// <summary>How many pictures the screen shows.</summary>
    public static int Count() => Numbers().Count;

    static readonly System.Text.RegularExpressions.Regex PhotoName = new(@"^Photo(0|[1-9][0-9]{0,4})\.jpg$", System.Text.RegularExpressions.RegexOptions.CultureInvariant);
}
