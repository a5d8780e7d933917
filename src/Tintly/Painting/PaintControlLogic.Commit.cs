using System.Collections;
using System.Numerics;
using Tintly.Engine;
using Tintly.Shell;
using Tintly.Storage;

namespace Tintly.Painting;

public sealed partial class PaintControlLogic
{
    /// <summary>Near-white pixels (r + g + b above 752) allowed on a finished picture.</summary>
    public const int FinishedWhiteLimit = 20;

    // read-back images that nothing shows any more, reused so a commit allocates no 4 MB buffers
    [NotCopied] readonly List<Image> spareReadBacks = new();
    const string ReadBackName = "canvas read-back";

    // the spare picture buffers go once the picture has stood still this long: the next commit makes new ones
    const float SparesKeptSeconds = 3f;
    [NotCopied] float lastReadBackAt;

    void TrimSparesWhenStill()
    {
        if (Time.RealTime - lastReadBackAt < SparesKeptSeconds) return;
        spareReadBacks.Clear();
        writing.RemoveAll(static s => s.Encoded);
        undoHistory.TrimSpares();
    }

    Image NewReadBackImage()
    {
        lastReadBackAt = Time.RealTime;
        for (int i = spareReadBacks.Count - 1; i >= 0; i--)
        {
            var img = spareReadBacks[i];
            spareReadBacks.RemoveAt(i);
            if (img.Width == imageSize && img.Height == imageSize && !InUse(img)) return img;
        }
        return new Image(imageSize, imageSize, hasAlpha: true) { FilterMode = FilterMode.Point, WrapMode = WrapMode.Clamp, Name = ReadBackName };
    }

    bool InUse(Image img) => ReferenceEquals(img, hitTex) || ReferenceEquals(img, hitTex2)
        || ReferenceEquals(img, PlaneImage) || ReferenceEquals(img, RendererOf(paintPlane2)?.Sprite);

    /// <summary>A read-back image no plane shows any more goes back to the spares.</summary>
    void Recycle(Image? img)
    {
        if (img == null || img.Name != ReadBackName || InUse(img) || spareReadBacks.Contains(img) || spareReadBacks.Count >= 4) return;
        spareReadBacks.Add(img);
    }

    /// <summary>The read-back: what the canvas target shows becomes the picture image and the under-layer.</summary>
    IEnumerator SaveTexture()
    {
        var (a, b) = ReadBackImages();
        yield return Wait.EndOfFrame;

        ShowReadBack(a, b);
        Assets.UnloadUnused();
        yield return Wait.EndOfFrame;
        doUndo = false;
    }

    /// <summary>The read-back becomes the picture and the under-layer; the stamps go; the completion test runs.</summary>
    void ShowReadBack(Image a, Image b)
    {
        PutReadBack(a, b);
        if (!PatternMode) patternObject?.SetActive(false);
        else bucketObject?.SetActive(false);
        if (brushContainer != null)
            foreach (var stamp in brushContainer.Children.ToArray()) SceneObject.Destroy(stamp);
        CheckIfImageIsColored();
    }

    /// <summary>The read-back images go on the picture plane and the under-layer.</summary>
    void PutReadBack(Image a, Image b)
    {
        var oldA = PlaneImage;
        var oldB = RendererOf(paintPlane2)?.Sprite;
        if (RendererOf(paintPlane) is { } p1) p1.Sprite = a;
        if (RendererOf(paintPlane2) is { } p2) p2.Sprite = b;
        // what pointed at the replaced pictures points at their successors, so the old ones can be reused
        if (ReferenceEquals(hitTex, oldA)) hitTex = a;
        if (ReferenceEquals(hitTex2, oldB)) hitTex2 = b;
        Recycle(oldA);
        Recycle(oldB);
    }

    /// <summary>A whole commit at once (read-back, swap, completion test), for measuring; true when finished.</summary>
    internal bool CommitNow()
    {
        var (a, b) = ReadBackImages();
        ShowReadBack(a, b);
        return indexPixels <= FinishedWhiteLimit;
    }

    /// <summary>Two copies of what the canvas target shows now.</summary>
    internal (Image A, Image B) ReadBackImages()
    {
        var full = new RectInt(0, 0, imageSize, imageSize);
        RenderTarget.Active = Source;
        var a = NewReadBackImage();
        a.ReadPixels(full, 0, 0);
        a.Apply();
        var b = NewReadBackImage();
        b.ReadPixels(full, 0, 0);
        b.Apply();
        RenderTarget.Active = null;
        return (a, b);
    }

    IEnumerator AddToUndoF()
    {
        yield return Wait.EndOfFrame;
        AddTextureToUndoFolder();
    }

    // the undo steps stay in memory too, so an undo neither waits for the writer nor decodes: the newest
    // picture whole and each step before it as the rectangle it changed
    [NotCopied] readonly UndoHistory undoHistory = new(UndoBudgetBytes);
    const long UndoBudgetBytes = 8L * 1024 * 1024;
    // the writer's copies of the steps on their way to a PNG; an encoded one takes the next step
    [NotCopied] readonly List<UndoSnapshot> writing = new();

    sealed class UndoSnapshot(Image image)
    {
        public readonly Image Image = image;
        /// <summary>Set by the writer once the PNG is made; until then the pixels must stay as they are.</summary>
        public volatile bool Encoded;
    }

    public void AddTextureToUndoFolder()
    {
        hitTex = PlaneImage;
        if (hitTex == null) return;
        undoHistory.Record(korak, hitTex);
        var snapshot = SnapshotOf(hitTex);
        WorkStore.WriteLater(PaintKeys.UndoFile(korak), () =>
        {
            var png = snapshot.Image.EncodeToFastPNG();
            snapshot.Encoded = true;
            return png;
        });
    }

    UndoSnapshot SnapshotOf(Image img)
    {
        UndoSnapshot? reused = null;
        for (int i = writing.Count - 1; i >= 0; i--)
        {
            var s = writing[i];
            if (!s.Encoded) continue;
            writing.RemoveAt(i);
            if (reused == null && s.Image.Width == img.Width && s.Image.Height == img.Height && s.Image.HasAlpha == img.HasAlpha) reused = s;
        }
        if (reused != null)
        {
            CopyInto(img, reused.Image);
            reused.Encoded = false;
        }
        reused ??= new UndoSnapshot(img.Copy());
        writing.Add(reused);
        return reused;
    }

    /// <summary>Undo step k as stored: from the steps in memory when step k + 1 is the newest kept, else the file.</summary>
    Image? ReadUndoStep(int k)
    {
        if (undoHistory.Newest == k + 1)
        {
            var into = NewReadBackImage();
            if (undoHistory.TryUndo(k + 1, into))
            {
                into.Apply();
                return into;
            }
            Recycle(into);
        }
        var stored = ReadStoredImage(PaintKeys.UndoFile(k));
        // the steps in memory go on from the file
        if (stored != null) undoHistory.Restart(k, stored);
        return stored;
    }

    /// <summary>A picture's pixels and sampling into a kept image of the same size.</summary>
    static void CopyInto(Image from, Image into)
    {
        from.Pixels.AsSpan().CopyTo(into.Pixels);
        into.FilterMode = from.FilterMode;
        into.WrapMode = from.WrapMode;
        into.Apply();
    }

    /// <summary>True when at most 20 near-white pixels are left.</summary>
    public bool CountWhitePixels()
    {
        indexPixels = 0;
        hitTex = PlaneImage;
        if (hitTex == null) return false;
        var px = hitTex.Pixels;
        for (int i = 0; i < px.Length; i++)
        {
            var c = px[i];
            if (c.R + c.G + c.B >= 753 && ++indexPixels > FinishedWhiteLimit) return false;
        }
        return true;
    }

    public void CheckIfImageIsColored()
    {
        int n = N;
        if (!CountWhitePixels() || Prefs.HasKey(StoredKeys.CheckFinish(n)))
        {
            Log.Debug("Nije obojena slika, ostalo piksela " + indexPixels);
            return;
        }
        Log.Debug("obojena");
        ViewSize = defaultOrthograpicSize;
        PanOffset = Vector3.Zero;
        FinishEffect?.SetActive(true);
        Prefs.SetString(StoredKeys.CheckFinish(n), StoredKeys.FlagMarker);
        if (soundCtrl != null)
        {
            soundCtrl.ZaustaviLoop(4);
            soundCtrl.PustiLoop(8);
        }
    }

    // ---- undo and reset ----

    public void UndoFunction()
    {
        if (!doUndo) StartRoutine(nameof(UndoCor));
    }

    public void undoFunction() => UndoFunction();

    IEnumerator UndoCor()
    {
        doUndo = true;
        yield return Wait.EndOfFrame;
        if (korak - 1 < 0)
        {
            Log.Debug("Nije Nasao taj korak " + (korak - 1));
            korak = 0;
        }
        else if (WorkStore.Exists(PaintKeys.UndoFile(korak - 1)))
        {
            var step = ReadUndoStep(korak - 1);
            if (step != null)
            {
                var shown = PlaneImage;
                hitTex = FitToPicture(step);
                if (RendererOf(paintPlane) is { } pr) pr.Sprite = hitTex;
                Recycle(shown);
                WorkStore.Delete(PaintKeys.UndoFile(korak));
                korak--;
            }
        }
        yield return Wait.Seconds(0.2f);
        yield return Wait.EndOfFrame;
        StartRoutine(nameof(SaveTexture));
    }

    public void resetFunction()
    {
        ViewSize = defaultOrthograpicSize;
        PanOffset = Vector3.Zero;
        ResetSavedTexture();
        DeleteUndoImages();
        korak = 0;
    }

    public void ResetSavedTexture()
    {
        int n = N;
        var art = ReadStoredImage(PaintKeys.OriginalFile(n));
        if (art != null)
        {
            hitTex = FitToPicture(art);
            if (RendererOf(paintPlane) is { } pr) pr.Sprite = hitTex;
        }
        if (StickerContainer != null)
            foreach (var s in StickerContainer.Children.ToArray()) SceneObject.Destroy(s);
        Prefs.DeleteKey(StoredKeys.CheckFinish(n));
        Prefs.DeleteKey(StoredKeys.Stickers(n));
        Prefs.DeleteKey(StoredKeys.StickersTurns(n));
        FinishEffect?.SetActive(false);
        StartRoutine(nameof(AddTextureToMat));
    }
}
