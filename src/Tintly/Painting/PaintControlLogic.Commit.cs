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

    Image NewReadBackImage()
    {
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

    // the newest undo snapshots stay in memory too, so an undo neither waits for the writer nor decodes
    [NotCopied] readonly Dictionary<int, UndoSnapshot> undoSnapshots = new();
    // snapshots dropped from memory whose PNG is written: their 4 MB buffers take the next steps
    [NotCopied] readonly List<UndoSnapshot> spareSnapshots = new();
    const int SnapshotsKept = 6;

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
        var snapshot = SnapshotOf(hitTex);
        WorkStore.WriteLater(PaintKeys.UndoFile(korak), () =>
        {
            var png = snapshot.Image.EncodeToFastPNG();
            snapshot.Encoded = true;
            return png;
        });
        if (undoSnapshots.Remove(korak, out var replaced)) Spare(replaced);
        undoSnapshots[korak] = snapshot;
        if (undoSnapshots.Remove(korak - SnapshotsKept, out var old)) Spare(old);
    }

    UndoSnapshot SnapshotOf(Image img)
    {
        for (int i = 0; i < spareSnapshots.Count; i++)
        {
            var s = spareSnapshots[i];
            if (!s.Encoded) continue;
            spareSnapshots.RemoveAt(i);
            if (s.Image.Width != img.Width || s.Image.Height != img.Height || s.Image.HasAlpha != img.HasAlpha) break;
            CopyInto(img, s.Image);
            s.Encoded = false;
            return s;
        }
        return new UndoSnapshot(img.Copy());
    }

    void Spare(UndoSnapshot s)
    {
        if (spareSnapshots.Count < 2) spareSnapshots.Add(s);
    }

    /// <summary>Undo step k as stored: the snapshot still in memory, else the file.</summary>
    Image? ReadUndoStep(int k)
    {
        if (undoSnapshots.TryGetValue(k, out var kept)) return ReadBackCopy(kept.Image);
        return ReadStoredImage(PaintKeys.UndoFile(k));
    }

    /// <summary>A copy of a canvas-sized picture in a reusable read-back image, so an undo allocates no 4 MB buffer either.</summary>
    Image ReadBackCopy(Image img)
    {
        if (img.Width != imageSize || img.Height != imageSize || !img.HasAlpha) return img.Copy();
        var copy = NewReadBackImage();
        CopyInto(img, copy);
        return copy;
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
                if (undoSnapshots.Remove(korak, out var undone)) Spare(undone);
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
