using System.Collections;
using Tintly.Engine;
using Tintly.Shell;
using Tintly.Stickers;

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
        Prefs.SetString(StoredKeys.Progres(n), StoredKeys.FlagMarker);
    }

    IEnumerator SaveProgressWithSticker()
    {
        int n = N;
        StickerLayers.SetPictureLayer(StickerContainer, StickerLayers.Capture);
        yield return Wait.Seconds(0.2f);
        var t = ReadCanvas(hasAlpha: false);
        yield return Wait.EndOfFrame;
        WorkStore.WriteImageLater(PaintKeys.ProgressStickerFile(n), t, ThumbnailSize);
        StickerLayers.SetPictureLayer(StickerContainer, StickerLayers.Display);
        yield return Wait.Seconds(0.2f);
        if (StickerContainer != null)
            foreach (var s in StickerContainer.Children.ToArray()) SceneObject.Destroy(s);
        paintScreen?.ContinueToLibraryScren();
    }

    /// <summary>Closing the app: the progress, its stickers and the thumbnail are queued before the process ends.</summary>
    void SaveForExit()
    {
        int n = N;
        StopRoutine(nameof(SaveProgressWithSticker));
        // no frame runs any more: a stroke or pattern not yet read back is baked in here, and the
        // stickers are drawn into the target right here
        captureCamera?.Render();
        var (a, b) = ReadBackImages();
        PutReadBack(a, b);
        SaveStickerPosition();
        CurrentProgressSaveWithoutSticker();
        StickerLayers.SetPictureLayer(StickerContainer, StickerLayers.Capture);
        captureCamera?.Render();
        WorkStore.WriteImageLater(PaintKeys.ProgressStickerFile(n), ReadCanvas(hasAlpha: false), ThumbnailSize);
        StickerLayers.SetPictureLayer(StickerContainer, StickerLayers.Display);
        captureCamera?.Render();
    }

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
        StickerLayers.SetPictureLayer(StickerContainer, StickerLayers.Capture);
        yield return Wait.Seconds(0.2f);
        var f = ReadCanvas(hasAlpha: false);
        int m = NextFinishNumber();
        Prefs.SetInt(StoredKeys.ImageNumForShare, m);
        WorkStore.WriteImageLater(PaintKeys.FinishedFile(m), f);
        yield return Wait.EndOfFrame;

        var g = ReadCanvas(hasAlpha: false);
        WorkStore.WriteImageLater(PaintKeys.MyWorksFile(n), g);
        WorkStore.WriteImageLater(PaintKeys.FinishedForShareFile(m), g);
        WorkStore.WriteImageLater(PaintKeys.ProgressStickerFile(n), g, ThumbnailSize);
        StickerLayers.SetPictureLayer(StickerContainer, StickerLayers.Display);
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

    /// <summary>A copy of the canvas target, S × S.</summary>
    Image ReadCanvas(bool hasAlpha)
    {
        RenderTarget.Active = Source;
        var img = new Image(imageSize, imageSize, hasAlpha);
        img.ReadPixels(new RectInt(0, 0, imageSize, imageSize), 0, 0);
        img.Apply();
        RenderTarget.Active = null;
        return img;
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
