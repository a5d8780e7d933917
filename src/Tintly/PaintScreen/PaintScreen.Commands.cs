using System.Collections;
using Tintly.Engine;
using Tintly.Painting;
using Tintly.Platform;
using Tintly.Shell;
using Tintly.Storage;

namespace Tintly.PaintScreen;

/// <summary>
/// The screen around the canvas: reads presses and releases each frame, dispatches buttons and palette
/// items by name, switches the music, starts the banner, and leads back to the library or on to sharing.
/// </summary>
public sealed partial class PaintScreen : TouchButtonComponent
{
    public PaintControlLogic? paintControl;
    /// <summary>[0] shown while the music is on, [1] while it is off.</summary>
    public List<SceneObject> musicOnOff = new();
    /// <summary>True while the music is off: the next toggle turns it on.</summary>
    public bool music;

    /// <summary>Shows the footer larger on tablets, over its own part of the window; off elsewhere.</summary>
    public Camera? FooterCamera;

    protected override Camera? HitCamera(System.Numerics.Vector3 point) =>
        FooterCamera is { IsActiveAndEnabled: true } f && f.ViewportContains(new System.Numerics.Vector2(point.X, point.Y)) ? f : HudCamera;

    /// <summary>The canvas view's camera object, hidden behind the reset confirmation.</summary>
    public SceneObject? CanvasViewCamera;

    // ---- lifecycle ----

    public override void Awake()
    {
        SetUpFooterScale();
        SetUpPenColor();
    }

    public override void OnEnable()
    {
        BucketMode();
        SetActivePen(PenLastOpen);
        paintControl?.SetColor(lastActiveColor);
        soundCtrl = SceneObject.Find("Sounds")?.GetComponent<SoundControl>();
        screenControl?.DestroyInActiveScreens();
        Communication._instanca?.LogFlurryEvent("Ekran: Paint");
        StartRoutine("UkljuciBaner");
        music = StoredKeys.HasFlag(StoredKeys.MusicON);
        ToogleMusic();
        PlaceCanvasView();
    }

    /// <summary>After the first enable: every palette on its first page, the bucket palette shown, colour 6.</summary>
    public override void Start()
    {
        IdlePosition = IdlePositionPat = IdlePositionSticker = 0;
        arrowCount = arrowCountPat = arrowCountSticker = 0;
        ScreenWidth = Screen.Width;
        HolderPattern?.SetActive(false);
        HolderSticker?.SetActive(false);
        HolderSprej?.SetActive(false);
        HolderOlovke?.SetActive(false);
        HolderCetke?.SetActive(true);
        if (penColors.Length > PenColorTable.StartIndex)
        {
            paintControl?.SetColor(penColors[PenColorTable.StartIndex]);
            lastActiveColor = penColors[PenColorTable.StartIndex];
        }
    }

    public override void Update()
    {
        // pages are wrapped before any input is read, and the glide runs only in frames without a press or release
        if (setPalet) CheckPalletPosition();
        bool pointerEvent = Input.GetMouseButtonDown(0) || Input.GetMouseButtonUp(0);
        TouchTick();
        UndoKey();
        if (!pointerEvent && setPalet) GlidePalette(Time.DeltaTime);
        PlaceCanvasView();
    }

    /// <summary>The canvas view's window rectangle as the layout placed it, left to right.</summary>
    public System.Numerics.Vector4 layoutViewRect;

    /// <summary>
    /// The picture keeps its own look but takes its side of the mirrored layout: beside the panel it moves to the
    /// other side of the window when the language reads from the right.
    /// </summary>
    void PlaceCanvasView()
    {
        if (paintControl == null || HudCamera == null || layoutViewRect.Z <= 0) return;
        var r = layoutViewRect;
        if (HudCamera.SceneObject.InMirroredLayout) r.X = 1 - r.X - r.Z;
        if (paintControl.ViewRect != r) paintControl.ViewRect = r;
    }

    /// <summary>
    /// Ctrl+Z is a tap on the undo button: the same sound and command, and only where a tap could press
    /// it (the button shown, no dialog, full-screen advert or parental gate over the screen).
    /// </summary>
    void UndoKey()
    {
        if (!Input.GetKeyDown(Key.Undo) || !NoDialog || Communication.Chartboost || NativeSide.ExitGate.Blocking) return;
        if (SceneObject.Find("UndoButton") == null) return;
        OnTap("UndoButton");
    }

    // ---- the touch-button rules of this screen ----

    protected override bool AnimatesPress(string name) => name.Contains("Button", StringComparison.Ordinal);

    protected override void OnPress(string name)
    {
        if (name.Contains("Pen", StringComparison.Ordinal)) StartMousePos = Input.MousePosition;
    }

    protected override void OnReleaseElsewhere(string name)
    {
        if (name.Contains("Pen", StringComparison.Ordinal)) CheckSwipe();
    }

    /// <summary><see cref="ClickOn"/> plays the click itself, for every non-empty name.</summary>
    protected override bool PlaysClickSound(string name) => false;

    protected override void BackAction()
    {
        if (NoDialog) paintControl?.SaveCurrentProgress();
    }

    protected override void CloseAdvert() => SceneObject.Find("Communication")?.SendMessage("TurnOffChartboost");

    // ---- commands ----

    public override void ClickOn(string boxName)
    {
        if (soundCtrl != null)
        {
            if (boxName.Length > 0) soundCtrl.PustiZvuk(0);
            soundCtrl.ZaustaviLoop(8);
            soundCtrl.PustiLoop(4);
        }
        string? evt = null;
        if (boxName == "BackButton") paintControl?.SaveCurrentProgress();
        else if (boxName == "MusicButton") ToogleMusic();
        else if (boxName.Contains("Pen", StringComparison.Ordinal)) ClickOnPen(boxName);
        else if (boxName == "SettingsButton") dialogCon?.EnableDialog(DialogsControl.Settings);
        else if (boxName == "LeftArrowButton") LeftClickORSwipe();
        else if (boxName == "RightArrowButton") RightClickORSwipe();
        else if (boxName == "UndoButton") { Undo(); evt = "Klik: Undo"; }
        else if (boxName == "ResetButton") { dialogCon?.EnableDialog(DialogsControl.ResetConfirmation); evt = "Klik: Reset"; }
        else if (boxName == "BucketButton") { BucketMode(); SetActivePen(PenLastOpen); evt = "Klik: Kantica"; }
        else if (boxName == "BrushButton") { BrushMode(); SetActivePen(PenLastOpen); evt = "Klik: Olovka"; }
        else if (boxName == "EraseButton") { EraseButton(); evt = "Klik: Gumica"; }
        else if (boxName == "ShareButton") { Share(); evt = "Klik: ShareSlike"; }
        else if (boxName == "PrintButton") { PrintBlankPage(); evt = "Klik: Print"; }
        else if (boxName == "PatternButton") { Pattern(); SetActivePen(PenPatternLastOpen); evt = "Klik: Patern"; }
        else if (boxName == "WatterColorButton") { WaterColor(); SetActivePen(PenLastOpen); evt = "Klik: Sprej"; }
        else if (boxName == "StickerButton") { StickerMod(); SetAllPensToInActive(); evt = "Klik: Stiker"; }
        if (evt != null) Communication._instanca?.LogFlurryEvent(evt);
    }

    /// <summary>Music and every sound on or off, stored for the next runs.</summary>
    public void ToogleMusic()
    {
        if (music)
        {
            ShowMusicState(on: true);
            StoredKeys.SetFlag(StoredKeys.MusicON);
            AudioListener.Volume = 1f;
            soundCtrl?.PustiLoop(4);
            music = false;
        }
        else
        {
            ShowMusicState(on: false);
            StoredKeys.ClearFlag(StoredKeys.MusicON);
            soundCtrl?.ZaustaviLoop(4);
            AudioListener.Volume = 0f;
            music = true;
        }
    }

    void ShowMusicState(bool on)
    {
        if (musicOnOff.Count > 0) musicOnOff[0].SetActive(on);
        if (musicOnOff.Count > 1) musicOnOff[1].SetActive(!on);
    }

    public void Undo() => paintControl?.UndoFunction();

    /// <summary>The reset confirmation said yes.</summary>
    public void ResetImageFromDialog() => paintControl?.resetFunction();

    /// <summary>The shared image is saved: on to the share screen.</summary>
    public void ContinueToShareScren() => screenControl?.EnableScreen(ScreensControl.Share);

    /// <summary>The banner comes a second after the screen opens; leaving sooner drops it with the routine.</summary>
    IEnumerator UkljuciBaner()
    {
        yield return Wait.Seconds(1f);
        Communication._instanca?.TurnOnBanner();
    }

    /// <summary>The page as it was before any colour, to colour on paper with crayons.</summary>
    void PrintBlankPage()
    {
        int n = ScreensControl.textureNum;
        Platform.PictureDoors.Print(() =>
        {
            var page = Painting.OwnPages.IsOwn(n) ? Painting.OwnPages.Page(n, false) : Assets.LoadImageCopy(Painting.PaintKeys.PackagedPicture(n, false));
            return page?.EncodeToPNG();
        });
    }
}
