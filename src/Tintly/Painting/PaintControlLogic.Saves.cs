using System.Collections;
using Tintly.Engine;
using Tintly.Shell;
using Tintly.Stickers;
using Tintly.Storage;

namespace Tintly.Painting;

public sealed partial class PaintControlLogic
{
    /// <summary>Side of the thumbnails the library shows, in both screen modes.</summary>
    public const int ThumbnailSize = 512;

    // ---- progress ----

    /// <summary>Saves the progress and goes back to the library.</summary>
    public void SaveCurrentProgress()
    {
        SaveStickerPosition();
        CurrentProgressSaveWithoutSticker();
        StartRoutine(nameof(SaveProgressWithSticker));
    }

    public void CurrentProgressSaveWithoutSticker()
    {
        int n = N;
        hitTex = PlaneImage;
        if (hitTex == null) return;
        WorkStore.WritePngLater(PaintKeys.ProgressFile(n), hitTex);
        Prefs.SetString(StoredKeys.Progress(n), StoredKeys.FlagMarker);
    }

    IEnumerator SaveProgressWithSticker()
    {
        int n = N;
        yield return Wait.Seconds(0.2f);
        var t = CanvasWithStickers().DrawLater();
        yield return Wait.EndOfFrame;
        WorkStore.WriteImageLater(PaintKeys.ProgressStickerFile(n), t, ThumbnailSize);
        yield return Wait.Seconds(0.2f);
        if (StickerContainer != null)
            foreach (var s in StickerContainer.Children.ToArray()) SceneObject.Destroy(s);
        paintScreen?.ContinueToLibraryScren();
    }

    /// <summary>Closing the app: the progress, its stickers and the thumbnail are queued before the process ends.</summary>
    public void SaveForExit()
    {
        if (!pictureOpen || PlaneImage == null || savedForExit) return;
        savedForExit = true;
        int n = N;
        StopRoutine(nameof(SaveProgressWithSticker));
        // no frame runs any more: a stroke or pattern not yet read back is baked in here, and the
        // stickers are drawn into the target right here
        captureCamera?.Render();
        var (a, b) = ReadBackImages();
        PutReadBack(a, b);
        SaveStickerPosition();
        CurrentProgressSaveWithoutSticker();
        captureCamera?.Render();
        if (captureCamera != null) WorkStore.WriteImageLater(PaintKeys.ProgressStickerFile(n), CanvasWithStickers().Draw(), ThumbnailSize);
    }

    [NotCopied] bool savedForExit;

    // ---- finished works ----

    /// <summary>Saves the finished work and goes on to the share screen.</summary>
    public void shareFunction()
    {
        CurrentProgressSaveWithoutSticker();
        SaveStickerPosition();
        SaveStickerPositionForShare();
        StartRoutine(nameof(SaveSharedImageCor));
    }

    IEnumerator SaveSharedImageCor()
    {
        int n = N;
        yield return Wait.Seconds(0.2f);
        // one bake serves every file: the canvas does not change while it is saved
        var f = CanvasWithStickers().DrawLater();
        int m = NextFinishNumber();
        // the share screen reads the number at once; the settings file gets it only after the work's files,
        // so a run cut short never leaves it naming a work not written
        var storeShareNumber = Prefs.Store.SetIntLater(StoredKeys.ImageNumForShare, m);
        WorkStore.WriteImageLater(PaintKeys.FinishedFile(m), f);
        yield return Wait.EndOfFrame;

        WorkStore.WriteImageLater(PaintKeys.MyWorksFile(n), f);
        WorkStore.WriteImageLater(PaintKeys.FinishedForShareFile(m), f);
        WorkStore.AfterQueued(() =>
        {
            if (File.Exists(WorkStore.PathOf(PaintKeys.FinishedFile(m))) && File.Exists(WorkStore.PathOf(PaintKeys.FinishedForShareFile(m)))) storeShareNumber();
        });
        WorkStore.WriteImageLater(PaintKeys.ProgressStickerFile(n), f, ThumbnailSize);
        Prefs.SetString(StoredKeys.FinishedTex(n), StoredKeys.FlagMarker);
        yield return Wait.Seconds(0.2f);
        paintScreen?.ContinueToShareScren();
    }

    /// <summary>The lowest finish number without a "/Finished" file.</summary>
    public static int NextFinishNumber()
    {
        int m = 0;
        while (WorkStore.Exists(PaintKeys.FinishedFile(m))) m++;
        return m;
    }

    /// <summary>
    /// The canvas target as last drawn with the sticker pictures over it, as the capture camera would draw
    /// them, opaque. The stickers stay on screen meanwhile: the bake is drawn off the frame when it is long.
    /// </summary>
    OverlayBake CanvasWithStickers()
    {
        var cam = captureCamera ?? throw new InvalidOperationException("the canvas has no capture camera");
        var pictures = StickerContainer == null ? [] : StickerContainer.Children
            .Where(s => !s.IsDestroyed && s.ChildCount > 0)
            .SelectMany(s => s.GetChild(0).GetComponents<Renderer>()).ToArray();
        return OverlayBake.Take(cam, pictures, hasAlpha: false);
    }

    // ---- sticker records ----

    public void SaveStickerPosition()
    {
        var key = StoredKeys.Stickers(N);
        StickerStore.Save(StickerContainer, key);
        stickerArray = StickerStore.Entries(StickerContainer).ToArray();
    }

    public void SaveStickerPositionForShare()
    {
        StickerStore.Save(StickerContainer, StoredKeys.StickersShare(N));
        stickerArray2 = StickerStore.Entries(StickerContainer).ToArray();
    }
}
