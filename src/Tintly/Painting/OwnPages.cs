using System.Globalization;
using Tintly.Engine;
using Tintly.Platform;
using Tintly.Shell;
using Tintly.Storage;

namespace Tintly.Painting;

/// <summary>Why a file brought in was turned away.</summary>
public enum RefusedBecause { NotAPicture, TooBig }

public sealed class PictureRefusedException(RefusedBecause reason, string message) : Exception(message)
{
    public RefusedBecause Reason { get; } = reason;
}

/// <summary>
/// The family's own colouring pages. Page n (numbered on from the packaged pictures, with no gaps) keeps a
/// 1024 and a 512 page and a library thumbnail in the work store; from then on it is a picture like any
/// other: the same progress, finished-work and sticker files and keys under its number.
/// </summary>
public static class OwnPages
{
    /// <summary>The packaged pictures 0 to 19; own pages start after them.</summary>
    public const int Packaged = 20;
    /// <summary>Enough for any family; keeps the library's box list bounded.</summary>
    public const int MaxPages = 200;
    /// <summary>The largest file brought in (the cap of every other decode).</summary>
    public const long MaxFileBytes = Image.MaxEncodedBytes;

    public const string PageDir = "/OwnPages";
    public const string SmallPageDir = "/OwnPagesSmall";
    public const string ThumbnailDir = "/OwnPagesLibrary";

    static string N(int n) => n.ToString(CultureInfo.InvariantCulture);
    public static string PageFile(int n, bool small) => (small ? SmallPageDir : PageDir) + "/Photo" + N(n) + ".png";
    public static string ThumbnailFile(int n) => ThumbnailDir + "/Photo" + N(n) + ".png";

    /// <summary>The number of own pages: page files from 20 on, up to the first missing one.</summary>
    public static int Count()
    {
        int k = 0;
        while (k < MaxPages && WorkStore.Exists(PageFile(Packaged + k, false))) k++;
        return k;
    }

    public static bool IsOwn(int n) => n >= Packaged && n < Communication.numOfImages;

    /// <summary>
    /// The library counts and orders the own pages after the packaged ones; called when the main scene is
    /// built, so a page added or removed shows at the next build.
    /// </summary>
    public static void Apply()
    {
        CloseNumberGaps();
        int count = Count();
        Communication.numOfImages = Packaged + count;
        var order = Communication.imagesArrangeArray.Where(n => n < Packaged).ToList();
        for (int k = 0; k < count; k++) order.Add(Packaged + k);
        Communication.imagesArrangeArray = order.ToArray();
    }

    /// <summary>The page's line art at the canvas size, or null when its file is gone or unreadable.</summary>
    public static Image? Page(int n, bool small) => PaintControlLogic.ReadStoredImage(PageFile(n, small));

    public static Image? Thumbnail(int n) => PaintControlLogic.ReadStoredImage(ThumbnailFile(n), PaintKeys.ThumbnailMaxSide);

    /// <summary>
    /// Reads a picture from outside the app: a regular file under the cap, of a known image kind, decoded
    /// within the usual side limit and no larger than the page needs. Anything else is refused before decoding.
    /// </summary>
    public static Image ReadPicture(string path)
    {
        string shown = Shown(path);
        var bytes = SmallFile.ReadBytes(path, MaxFileBytes, out bool tooLarge);
        if (tooLarge) throw new PictureRefusedException(RefusedBecause.TooBig, $"{shown} is over {MaxFileBytes} bytes");
        if (bytes == null) throw new PictureRefusedException(RefusedBecause.NotAPicture, $"{shown} is not a readable file");
        if (!IsKnownImage(bytes)) throw new PictureRefusedException(RefusedBecause.NotAPicture, $"{shown} is not a PNG, JPG, WebP or BMP picture");
        // the last picture's page buffers go before a large one arrives, so their peaks never add up
        // (the large-object heap compacted too: the last page's working buffers lie there, and only swept
        // they leave holes the heap keeps committed, tens of megabytes over a run of dropped photos)
        if (bytes.Length > 4 << 20)
        {
            System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        }
        // at the size the page needs: a large photo's full pixels would take hundreds of megabytes
        try { return Image.DecodeFitting(bytes, PageMaker.Side); }
        catch (ImageDecodeException e)
        {
            var reason = e.Message.StartsWith("image too large", StringComparison.Ordinal) ? RefusedBecause.TooBig : RefusedBecause.NotAPicture;
            throw new PictureRefusedException(reason, $"{shown}: {e.Message}");
        }
    }

    /// <summary>
    /// A file name as it may be printed or logged: control and formatting characters (a newline, a
    /// terminal escape, a right-to-left override) are written as \n, \t, \xNN or \uNNNN, and a backslash
    /// as two, so a name cannot end a line or drive the terminal.
    /// </summary>
    public static string Shown(string name)
    {
        var b = new System.Text.StringBuilder(name.Length);
        foreach (char c in name)
        {
            if (c == '\\') b.Append(@"\\");
            else if (c == '\n') b.Append(@"\n");
            else if (c == '\t') b.Append(@"\t");
            else if (c < 0x100 && char.IsControl(c)) b.Append(@"\x").Append(((int)c).ToString("x2", CultureInfo.InvariantCulture));
            else if (CharUnicodeInfo.GetUnicodeCategory(c) is UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator)
                b.Append(@"\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            else b.Append(c);
        }
        return b.ToString();
    }

    /// <summary>PNG, JPG, WebP or BMP by their first bytes.</summary>
    public static bool IsKnownImage(ReadOnlySpan<byte> b) =>
        b.StartsWith((ReadOnlySpan<byte>)[0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A])
        || b.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xD8, 0xFF])
        || (b.Length >= 12 && b[..4].SequenceEqual("RIFF"u8) && b[8..12].SequenceEqual("WEBP"u8))
        || (b.Length >= 26 && b[..2].SequenceEqual("BM"u8));

    /// <summary>Stores a made page as the next picture and returns its number; -1 when the book is full.</summary>
    public static int Add(MadePage made)
    {
        int count = Count();
        if (count >= MaxPages) return -1;
        int n = Packaged + count;
        var thumb = made.SmallPage.Copy();
        thumb.HasAlpha = false;
        // the big page last: its file is what makes the page count, so nothing shows half-added
        WorkStore.Write(ThumbnailFile(n), thumb.EncodeToFastPNG());
        WorkStore.Write(PageFile(n, true), made.SmallPage.EncodeToFastPNG());
        WorkStore.Write(PageFile(n, false), made.Page.EncodeToFastPNG());
        Log.Debug("Dodata sopstvena slika " + n);
        return n;
    }

    static readonly string[] PictureDirs =
    [
        PaintKeys.OriginalDir, PaintKeys.ProgressDir, PaintKeys.ProgressStickerDir, PaintKeys.MyWorksDir,
    ];

    static IEnumerable<Func<int, string>> PictureKeys() =>
    [
        StoredKeys.Progress, StoredKeys.FinishedTex, StoredKeys.CheckFinish, StoredKeys.SavedOriginal,
        StoredKeys.Stickers, StoredKeys.StickersShare, StoredKeys.StickersTurns, StoredKeys.StickersShareTurns,
    ];

    /// <summary>
    /// Removes own page n with everything stored under its number; the pages after it move down one
    /// number, files and keys together, so the numbers stay without gaps. Finished works already shared
    /// stay in "/Finished". Goes through the work store's queue, so a thumbnail or finished work still
    /// held in memory moves with its file and no box shows the removed page's picture.
    /// </summary>
    public static bool Remove(int n)
    {
        int count = Count();
        if (n < Packaged || n >= Packaged + count) return false;
        // the big page first: from here the page no longer counts
        foreach (var path in FilesOf(n)) WorkStore.Delete(path);
        // the files are on disk as queued before the keys follow them, so a removal cut short never
        // leaves one page's keys beside another page's files
        WorkStore.Flush();
        foreach (var key in PictureKeys()) Prefs.DeleteKey(key(n));
        for (int m = n + 1; m < Packaged + count; m++) Renumber(m, m - 1);
        Log.Debug("Obrisana sopstvena slika " + n);
        return true;
    }

    /// <summary>
    /// Page m's files and keys become page n's (a free number). What m no longer has stays as n has it:
    /// after a removal cut short, part of m may already be there.
    /// </summary>
    static void Renumber(int m, int n)
    {
        var from = FilesOf(m).ToArray();
        var to = FilesOf(n).ToArray();
        // the big page last, so the count never sees a gap in between
        for (int i = from.Length - 1; i >= 0; i--)
            if (WorkStore.Exists(from[i])) WorkStore.Move(from[i], to[i]);
        WorkStore.Flush();
        foreach (var key in PictureKeys())
        {
            // flags and sticker records: all text
            if (!Prefs.HasKey(key(m))) continue;
            Prefs.SetString(key(n), Prefs.GetString(key(m)));
            Prefs.DeleteKey(key(m));
        }
    }

    /// <summary>
    /// Pages stored past a missing number (a removal cut short by a crash) move down into the gap, so none
    /// stays hidden behind it.
    /// </summary>
    static void CloseNumberGaps()
    {
        int free = Packaged + Count();
        for (int m = free + 1; m < Packaged + MaxPages; m++)
        {
            if (!WorkStore.Exists(PageFile(m, false))) continue;
            Log.Debug($"Sopstvena slika {m} premestena na {free}");
            Renumber(m, free++);
        }
    }

    /// <summary>Every file stored under picture n, the big page first.</summary>
    static IEnumerable<string> FilesOf(int n)
    {
        yield return PageFile(n, false);
        yield return PageFile(n, true);
        yield return ThumbnailFile(n);
        foreach (var dir in PictureDirs) yield return dir + "/Photo" + N(n) + ".png";
    }
}
