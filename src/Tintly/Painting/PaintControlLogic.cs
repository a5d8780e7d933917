using System.Collections;
using System.Globalization;
using System.Numerics;
using Tintly.Engine;
using Tintly.Platform;
using Tintly.Shell;
using Tintly.Storage;

namespace Tintly.Painting;

/// <summary>
/// The painting engine of the paint screen: the canvas, its fills, strokes and gestures, the undo
/// steps and the pictures it keeps in the work store. The canvas layers are drawn by a capture
/// camera into a render target at one pixel per picture pixel; every change ends by reading that
/// target back into the picture image.
/// </summary>
public sealed partial class PaintControlLogic : Component, IPaintPlane
{
    public const string CanvasColliderName = "PaintPlaneCol";
    /// <summary>The picture's side in canvas units; it is centred on the canvas origin.</summary>
    public const float PictureUnits = 10f;

    // ---- scene references (set by CanvasBuilder) ----

    public Camera? mainCam;
    public SceneObject? plane;
    public SceneObject? brushContainer;
    public Camera? rtCamera;
    /// <summary>Draws the canvas layers into the render target.</summary>
    public Camera? captureCamera;
    public RenderTarget? rt, rtSmall;
    public SceneObject? paintPlane, paintPlane2;
    public SceneObject? patternObject, bucketObject;
    public SceneObject? StickerContainer;
    public SceneObject? FinishEffect;
    public SceneObject? colTop, colBottom;
    public SceneObject? KrugBrush, KrugBrush1;
    /// <summary>The quad through which the view camera shows the render target.</summary>
    public SpriteRenderer? viewQuad;
    /// <summary>The canvas origin: the picture's centre.</summary>
    public SceneObject? canvasRoot;
    /// <summary>The paint screen; found among the canvas's parents when not set.</summary>
    [NotCopied] IPaintScreenHost? host;
    public IPaintScreenHost? paintScreen
    {
        get
        {
            if (host != null) return host;
            for (var o = SceneObject.Parent; o != null && host == null; o = o.Parent)
                host = o.Components.OfType<IPaintScreenHost>().FirstOrDefault();
            return host;
        }
        set => host = value;
    }

    // ---- state ----

    public string rez2dKamera = "";
    public Image? hitTex, hitTex2;
    public Color32 fill_color = new(47, 164, 245, 255);
    public Color32 whiteColor = Color32.White;
    public Color32 blackColor = Color32.Black;
    public int korak;
    public int imageSize = 1024;
    public Vector3 PozicijaPrviTouch, PozicijaDrugiTouch, PocetnaPozicijaAvatar;
    public float PocetnoRastojanje, PocetniScale;
    public float MaxZoom = 1f;
    public float vremeKlika;
    public float lerpSpeed = 4f;
    public bool JedanDole, DvaDole, pressAndhold;
    public bool BucketMode, BrushMode = true, WaterColorMode, PatternMode, StickerMode;
    public bool scaleImage;
    public bool SaInstanciranje = true;
    [NotCopied] public SoundControl? soundCtrl;
    public bool canClick;
    public float defaultOrthograpicSize = 5f;
    public Vector3 oldPos;
    public bool MouseUp;
    public float currnetSpeed;
    public float currnetScale;
    public SceneObject? brushObj;
    public float pocVreme;
    public bool canUndo = true;
    public bool eraseMode;
    public bool doUndo;
    public Vector3[]? stickerArray, stickerArray2;
    public int indexPixels;

    /// <summary>The line-art reference and the fill that it bounds.</summary>
    [NotCopied] readonly SeedFill fill = new();
    /// <summary>The reference colours (the snapped line art), one per picture pixel.</summary>
    public Color32[] originalColors => fill.Reference;
    public SeedFill Fill => fill;

    /// <summary>A picture has been set up on this screen (the window close saves it).</summary>
    [NotCopied] bool pictureOpen;
    public bool PictureOpen => pictureOpen;
    [NotCopied] Func<float, float, Vector2?>? canvasPointHook;

    static int N => ScreensControl.textureNum;
    static bool Small => Communication.smallScreen;

    /// <summary>Normalized viewport of the canvas view (x, y, width, height), origin bottom left.</summary>
    public Vector4 ViewRect
    {
        get => rtCamera?.Rect ?? CanvasBuilder.DefaultViewRect(Screen.Width, Screen.Height);
        set
        {
            if (rtCamera != null) rtCamera.Rect = value;
            if (mainCam != null && mainCam != Camera.Main) mainCam.Rect = value;
        }
    }

    /// <summary>Window pixels up to which the 512 picture set is shown; a larger view takes the 1024 set.</summary>
    public const float SmallSetMaxShownSide = 560f;

    public static bool UsesSmallSet(float shownSide) => shownSide <= SmallSetMaxShownSide;

    /// <summary>The side, in window pixels, of the square the canvas view shows the picture in.</summary>
    public float ShownSide
    {
        get
        {
            var r = ViewRect;
            return MathF.Min(r.Z * Screen.Width, r.W * Screen.Height);
        }
    }

    RenderTarget Source => Small ? rtSmall ??= CanvasBuilder.Target(small: true) : rt ??= CanvasBuilder.Target(small: false);

    static SpriteRenderer? RendererOf(SceneObject? o) => o?.GetComponent<SpriteRenderer>();
    Image? PlaneImage => RendererOf(paintPlane)?.Sprite;

    // ---- lifecycle ----

    public override void OnEnable()
    {
        soundCtrl = SceneObject.Find("Sounds")?.GetComponent<SoundControl>();
        canvasPointHook = CanvasScreenPoint;
        ScriptDriver.CanvasPoint = canvasPointHook;
    }

    public override void OnDisable()
    {
        StopAllRoutines();
        CancelInvoke();
        if (ScriptDriver.CanvasPoint == canvasPointHook) ScriptDriver.CanvasPoint = null;
    }

    public override void OnDestroy()
    {
        StopAllRoutines();
        // a scene left with the picture on show is destroyed without disabling it: the hook would keep it alive
        if (ScriptDriver.CanvasPoint == canvasPointHook) ScriptDriver.CanvasPoint = null;
    }

    /// <summary>The engine screen point that shows picture coordinate (u, v), or null while the canvas is hidden.</summary>
    public Vector2? CanvasScreenPoint(float u, float v)
    {
        if (!IsActiveAndEnabled || rtCamera == null || canvasRoot == null) return null;
        var world = canvasRoot.TransformPoint(new Vector3((u - 0.5f) * PictureUnits, (v - 0.5f) * PictureUnits, 0));
        var s = rtCamera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Closing the app on the paint screen keeps the painting, as the back button would.</summary>
    public override void OnApplicationQuit()
    {
        if (!IsActiveAndEnabled) return;
        SaveForExit();
    }

    // ---- opening a picture ----

    public void SetUpPaintPlane(string source)
    {
        int n = N;
        Log.Debug("Otvara sliku " + n);
        defaultOrthograpicSize = 5f;
        Communication._instanca?.LogFlurryEvent("Bojanka: " + n.ToString(CultureInfo.InvariantCulture));
        canClick = false;
        // the picture set follows the size the picture is shown at now: the small set only where it is not enlarged
        Communication.smallScreen = UsesSmallSet(ShownSide);
        imageSize = Small ? 512 : 1024;
        if (captureCamera != null) captureCamera.TargetTexture = Source;
        if (viewQuad != null) viewQuad.Sprite = Source;
        if (rtCamera != null) rtCamera.OrthographicSize = defaultOrthograpicSize;
        MaxZoom = 1f;
        if (plane != null)
        {
            plane.LocalPosition = Vector3.Zero;
            plane.LocalScale = Vector3.One;
        }
        hitTex = PlaneImage;
        hitTex2 = RendererOf(paintPlane2)?.Sprite;

        if (source == "library")
        {
            Image? progress = null;
            if (Prefs.HasKey(StoredKeys.Progress(n)))
            {
                Log.Debug("Palim progres " + n);
                progress = ReadStoredImage(PaintKeys.ProgressFile(n));
            }
            if (progress != null) hitTex = FitToPicture(progress);
            else
            {
                Log.Debug("Palim original " + n);
                hitTex = PackagedPicture(n);
            }
        }
        else if (source == "myworks")
        {
            if (Prefs.HasKey(StoredKeys.FinishedTex(n)))
            {
                Log.Debug("Palim finished " + n);
                var progress = ReadStoredImage(PaintKeys.ProgressFile(n));
                if (progress != null) hitTex = FitToPicture(progress);
            }
        }

        hitTex2 = Assets.LoadImage(PaintKeys.BlankUnderLayer(Small)) ?? new Image(imageSize, imageSize, Color32.White);
        if (RendererOf(paintPlane) is { } pr && hitTex != null) pr.Sprite = hitTex;
        if (RendererOf(paintPlane2) is { } pr2) pr2.Sprite = hitTex2;
        pictureOpen = true;
        StartRoutine(nameof(SetUpImage));
        FinishEffect?.SetActive(false);
        korak = 0;
        DeleteUndoImages();
        if (source == "library") AddSavedStickers();
        else if (source == "myworks") AddSavedStickersMyWorks();
        StartRoutine(nameof(AddTextureToMat));
    }

    /// <summary>The packaged line art of picture n at the picture size (a private copy: fills write into it).</summary>
    Image PackagedPicture(int n)
    {
        var img = OwnPages.IsOwn(n) ? OwnPages.Page(n, Small) : Assets.LoadImageCopy(PaintKeys.PackagedPicture(n, Small));
        if (img == null) return new Image(imageSize, imageSize, Color32.White);
        return FitToPicture(img);
    }

    /// <summary>Pictures of another size (a store written in the other screen mode) are scaled to the canvas.</summary>
    Image FitToPicture(Image img)
    {
        if (img.Width == imageSize && img.Height == imageSize) return img;
        Log.Debug($"Slika {img.Width}x{img.Height} svedena na {imageSize}");
        return img.Resized(imageSize, imageSize);
    }

    /// <summary>
    /// A stored picture, or null (with a line naming the file) when it is missing, cannot be decoded or is
    /// larger than <paramref name="maxSide"/>.
    /// </summary>
    public static Image? ReadStoredImage(string path, int maxSide = PaintKeys.StoredPictureMaxSide)
    {
        var bytes = WorkStore.ReadAllBytes(path);
        if (bytes == null) return null;
        try
        {
            var img = Image.Decode(bytes, maxSide);
            img.HasAlpha = true;
            return img;
        }
        catch (ImageDecodeException e)
        {
            Log.Debug("Ne moze da se procita " + path + ": " + e.Message);
            return null;
        }
    }

    IEnumerator SetUpImage()
    {
        int n = N;
        // a painting on show is no line art (snapping its dark colours would blacken them): with progress
        // but no stored line art (a replaced settings store), the reference comes from the packaged art
        bool painted = Prefs.HasKey(StoredKeys.Progress(n)) || Prefs.HasKey(StoredKeys.FinishedTex(n));
        if (Prefs.HasKey(StoredKeys.SavedOriginal(n)) || painted)
        {
            var stored = ReadStoredImage(PaintKeys.OriginalFile(n));
            if (stored != null && stored.Width == imageSize && stored.Height == imageSize)
            {
                fill.SetReference(stored.Pixels, imageSize, imageSize);
                yield break;
            }
            // no usable reference: build it again from the packaged line art, without touching the shown picture
            Log.Debug("Nema reference za sliku " + n + ", pravi se iz originala");
            var art = PackagedPicture(n);
            SnapLines(art.Pixels);
            fill.SetReference(art.Pixels, imageSize, imageSize);
            WorkStore.WritePngLater(PaintKeys.OriginalFile(n), art);
            Prefs.SetString(StoredKeys.SavedOriginal(n), StoredKeys.FlagMarker);
            yield break;
        }

        hitTex = PlaneImage;
        if (hitTex == null) yield break;
        var colours = hitTex.GetPixels32();
        yield return Wait.EndOfFrame;
        SnapLines(colours);
        // the shown picture takes the snapped lines too, so no faint gap lets a fill leak
        hitTex = PlaneImage ?? hitTex;
        if (hitTex.Pixels.Length == colours.Length)
        {
            hitTex.SetPixels32(colours);
            hitTex.Apply();
        }
        fill.SetReference(colours, imageSize, imageSize);
        yield return Wait.EndOfFrame;
        Prefs.SetString(StoredKeys.SavedOriginal(n), StoredKeys.FlagMarker);
        SaveOriginalImage();
    }

    /// <summary>Faint and grey line pixels become opaque black (a higher threshold for the thin lines of the small pictures).</summary>
    void SnapLines(Color32[] colours)
    {
        // (r + g + b) / 3 ≤ t of 1, in bytes: r + g + b ≤ 765 t
        int limit = (int)MathF.Floor((Small ? 0.85f : 0.4f) * 765f);
        for (int i = 0; i < colours.Length; i++)
        {
            var c = colours[i];
            if (c.R + c.G + c.B <= limit) colours[i] = Color32.Black;
        }
    }

    public void SaveOriginalImage()
    {
        hitTex = PlaneImage;
        hitTex2 = RendererOf(paintPlane2)?.Sprite;
        if (hitTex != null) WorkStore.WritePngLater(PaintKeys.OriginalFile(N), hitTex);
        if (hitTex2 != null) WorkStore.WritePngLater(PaintKeys.TestFile, hitTex2);
    }

    IEnumerator AddTextureToMat()
    {
        yield return Wait.Seconds(0.2f);
        yield return Wait.EndOfFrame;
        StartRoutine(nameof(SaveTexture));
        StartRoutine(nameof(AddToUndoF));
        canClick = true;
        yield return Wait.EndOfFrame;
        Assets.UnloadUnused();
    }

    public void DeleteUndoImages()
    {
        undoHistory.Clear();
        if (WorkStore.DirectoryExists(PaintKeys.UndoDir)) WorkStore.DeleteDirectory(PaintKeys.UndoDir);
    }

    public void AddSavedStickers() => paintScreen?.AddSavedStickers();
    public void AddSavedStickersMyWorks() => paintScreen?.AddSavedStickersMyWorks();

    // ---- helpers shared by the parts ----

    static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
    /// <summary>Clamp that never throws: a lower bound above the upper one wins below it.</summary>
    static float ClampF(float v, float lo, float hi) => v < lo ? lo : v > hi ? hi : v;
    static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Math.Clamp(t, 0f, 1f));

    float ViewSize
    {
        get => rtCamera?.OrthographicSize ?? defaultOrthograpicSize;
        set { if (rtCamera != null) rtCamera.OrthographicSize = value; }
    }

    Vector3 PanOffset
    {
        get => plane?.LocalPosition ?? Vector3.Zero;
        set { if (plane != null) plane.LocalPosition = value; }
    }

    void PlaySound(int n) => soundCtrl?.PustiZvuk(n);
}
