/*
 * Copies the canvas into the stored picture and handles the finish check, undo and reset.
 * SaveTexture reads the canvas target back onto both paint planes, clears the brush stamps and
 * then runs the finish check. UndoCor puts an earlier undo file on the picture plane and hands
 * over to SaveTexture, so the under-layer follows. The flag doUndo blocks a second undo until that
 * read-back ends, and korak numbers the undo files.
 */
using System.Collections;
using System.Numerics;
using Tintly.Engine;

namespace Tintly.Painting;

public sealed partial class PaintControlLogic
{
    /// <summary>Near-white pixels (r + g + b above 752) allowed on a finished picture.</summary>
    public const int FinishedWhiteLimit = 20;

    Image NewReadBackImage() => new(imageSize, imageSize, hasAlpha: true) { FilterMode = FilterMode.Point, WrapMode = WrapMode.Clamp };

    /// <summary>The read-back: what the canvas target shows becomes the picture image and the under-layer.</summary>
    IEnumerator SaveTexture()
    {
        var source = Source;
        var full = new RectInt(0, 0, imageSize, imageSize);
        RenderTarget.Active = source;
        // Each plane gets its own image, so a change to the pixels of one does not show in the
        // other.
        var a = NewReadBackImage();
        a.ReadPixels(full, 0, 0);
        a.Apply();
        var b = NewReadBackImage();
        b.ReadPixels(full, 0, 0);
        b.Apply();
        // Released before the yield, so the canvas target is not left active while other code
        // runs.
        RenderTarget.Active = null;
        yield return Wait.EndOfFrame;

        if (RendererOf(paintPlane) is { } p1) p1.Sprite = a;
        if (RendererOf(paintPlane2) is { } p2) p2.Sprite = b;
        if (!PatternMode) patternObject?.SetActive(false);
        else bucketObject?.SetActive(false);
        if (brushContainer != null)
            foreach (var stamp in brushContainer.Children.ToArray()) SceneObject.Destroy(stamp);
        CheckIfImageIsColored();
        Assets.UnloadUnused();
        yield return Wait.EndOfFrame;
        doUndo = false;
    }

    IEnumerator AddToUndoF()
    {
        yield return Wait.EndOfFrame;
        AddTextureToUndoFolder();
    }

    /// <summary>
    /// Stores the picture under the current korak without advancing it; with no picture nothing is
    /// written.
    /// </summary>
    public void AddTextureToUndoFolder()
    {
        hitTex = PlaneImage;
        if (hitTex != null) WorkStore.WritePngLater(PaintKeys.UndoFile(korak), hitTex);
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
            // 251 + 251 + 251 = 753 counts as near-white, 250 + 251 + 251 = 752 does not. The 21st
            // hit ends the scan, so indexPixels stops at 21 however many remain.
            if (c.R + c.G + c.B >= 753 && ++indexPixels > FinishedWhiteLimit) return false;
        }
        return true;
    }

    public void CheckIfImageIsColored()
    {
        int n = N;
        // The stored flag limits the celebration to once per picture until ResetSavedTexture
        // deletes it.
        if (!CountWhitePixels() || Prefs.HasKey(PaintKeys.CheckFinish(n)))
        {
            Log.Debug("Nije obojena slika, ostalo piksela " + indexPixels);
            return;
        }
        Log.Debug("obojena");
        ViewSize = defaultOrthograpicSize;
        PanOffset = Vector3.Zero;
        FinishEffect?.SetActive(true);
        Prefs.SetString(PaintKeys.CheckFinish(n), PaintKeys.FlagMarker);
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

    /// <summary>
    /// With korak at 3, Photo2 is shown, Photo3 is deleted and korak becomes 2. If Photo2 is
    /// missing or yields no image, picture and korak stay as they are.
    /// </summary>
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
            var step = ReadStoredImage(PaintKeys.UndoFile(korak - 1));
            if (step != null)
            {
                hitTex = FitToPicture(step);
                if (RendererOf(paintPlane) is { } pr) pr.Sprite = hitTex;
                WorkStore.Delete(PaintKeys.UndoFile(korak));
                korak--;
            }
        }
        yield return Wait.Seconds(0.2f);
        yield return Wait.EndOfFrame;
        // Runs after every branch above because SaveTexture clears doUndo; without it later undo
        // calls would be ignored.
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

    /// <summary>
    /// Without stored line art the plane keeps its picture, yet the stickers, their records and the
    /// finish flag are still removed.
    /// </summary>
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
        Prefs.DeleteKey(PaintKeys.CheckFinish(n));
        Prefs.DeleteKey(PaintKeys.Stickers(n));
        FinishEffect?.SetActive(false);
        StartRoutine(nameof(AddTextureToMat));
    }
}
