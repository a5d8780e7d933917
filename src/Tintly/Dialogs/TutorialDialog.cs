using System.Collections;
using System.Globalization;
using System.Numerics;
using Tintly.Engine;
using Tintly.Localization;
using Tintly.Platform;
using Tintly.Scenes;
using Tintly.Shell;

namespace Tintly.Dialogs;

/// <summary>
/// Dialog 2: four pages on a strip, each playing a clip of the app showing one thing to do. A swipe across
/// the page area pages it; a hand shows how when the child waits; the last page has the continue button.
/// Closing, continuing and the back key go back to the settings dialog. The page is kept across openings.
/// </summary>
public sealed class TutorialDialog : DialogComponent, ICarriesOver, KeyFocus.IPagesByArrows
{
    public const int Pages = 4;
    /// <summary>Pages sit this far apart on the strip; a page that leaves the band wraps by the strip's length.</summary>
    public const float PageSpacing = 7f, BandLow = 90f, BandHigh = 108f, Wrap = 28f;
    public const int HintText = 53, ContinueText = 52;
    /// <summary>What pages 0 to 2 show (filling, the brush, stickers); the last page has the continue button in their place.</summary>
    public static readonly int[] CaptionTexts = [47, 50, 51];
    public const string PageAreaName = "TutorialPages";
    /// <summary>World width of the frame bars at scale 1, as the screens' own bars.</summary>
    public const float FrameBaseWidth = 10f;

    public SceneObject? mainCma;
    public VideoPlayer[] videoPlayers = [];
    public SceneObject? bottomFrame, topFrame;
    public float sensitivity = 10f;
    public SceneObject? hand;
    public SceneObject? continueButton;
    public SceneObject? TutSlider;
    public SceneObject[] navPallet = [];
    public SceneObject[] nav = [];
    public TextRenderer? title, hint, continueLabel, caption;

    public int arrowCount;
    public float IdlePosition;
    public bool setPalet;
    public bool tutorialSetted;
    public Vector3 StartMousePos, EndMousePos;
    public float ScreenWidth;
    public bool blockLeftSwipe, blockRightSwipe;

    public override void OnEnable()
    {
        base.OnEnable();
        mainCma ??= SceneObject.Find("Main Camera");
        mainCma?.SetActive(false);
        UiKit.SetText(title, TextNumbers.TutorialTitle);
        UiKit.SetText(hint, HintText);
        UiKit.SetText(continueLabel, ContinueText);
        ShowCaption(arrowCount);
        if (arrowCount != 3) StartRoutine(nameof(StartTutHand));
        if (!Relayout.Reopening) LogEvent("Tutorial:Upaljen");
        if (tutorialSetted) PlayVideo(arrowCount);
        else SetUpOnce();
    }

    public override void OnDisable()
    {
        mainCma?.SetActive(true);
        StopAllRoutines();
    }

    public override void OnDestroy() => StopAllRoutines();

    /// <summary>The first opening: the frame bars fitted to the window, the strip and markers on page 0.</summary>
    void SetUpOnce() => SetUpOn(0);

    /// <summary>Built again for a new window, the tutorial stays on the page the child was on.</summary>
    public void CarryOver(Component old)
    {
        if (old is TutorialDialog { tutorialSetted: true } was) SetUpOn(was.arrowCount);
    }

    void SetUpOn(int page)
    {
        float r = Screen.Width / (float)Screen.Height;
        foreach (var f in new[] { bottomFrame, topFrame })
            if (f != null) f.LocalScale = new Vector3(FrameScale(r), f.LocalScale.Y, f.LocalScale.Z);
        arrowCount = Math.Clamp(page, 0, Pages - 1);
        IdlePosition = -arrowCount * PageSpacing;
        if (TutSlider != null) TutSlider.LocalPosition = TutSlider.LocalPosition with { X = IdlePosition };
        if (arrowCount > 0) CheckPalletPosition();
        setPalet = false;
        blockLeftSwipe = blockRightSwipe = false;
        continueButton?.SetActive(arrowCount == Pages - 1);
        ScreenWidth = Screen.Width;
        SetUpNavigation(arrowCount);
        tutorialSetted = true;
    }

    /// <summary>How far the frame bars stretch in x for a width / height ratio.</summary>
    public static float FrameScale(float r) => r * 2.1653333f - 0.234f;

    public void PlayVideo(int videoID)
    {
        foreach (var p in videoPlayers) p.Stop();
        if (videoID < 0 || videoID >= videoPlayers.Length) return;
        var player = videoPlayers[videoID];
        player.Sequence ??= Clip(videoID);
        if (player.Sequence is VideoClip c) player.FramesPerSecond = c.FramesPerSecond;
        player.Play();
    }

    public void SetUpNavigation(int page)
    {
        for (int i = 0; i < nav.Length; i++)
        {
            nav[i].GetChild(0).SetActive(true);
            nav[i].GetChild(1).SetActive(false);
        }
        if (page >= 0 && page < nav.Length) nav[page].GetChild(1).SetActive(true);
        ShowCaption(page);
        PlayVideo(page);
    }

    /// <summary>The bottom bar says what the page shows, until the last page puts the continue button there.</summary>
    void ShowCaption(int page)
    {
        if (caption == null) return;
        bool shown = page >= 0 && page < CaptionTexts.Length;
        caption.SceneObject.SetActive(shown);
        if (shown) UiKit.SetText(caption, CaptionTexts[page]);
    }

    public void LeftClickORSwipe()
    {
        hand?.SetActive(false);
        StopRoutine(nameof(StartTutHand));
        StopRoutine(nameof(StartTutHand1));
        continueButton?.SetActive(false);
        arrowCount += 1;
        if (arrowCount == 3)
        {
            continueButton?.SetActive(true);
            hand?.SetActive(false);
            StopRoutine(nameof(StartTutHand));
            StopRoutine(nameof(StartTutHand1));
        }
        else StartRoutine(nameof(StartTutHand1));
        if (arrowCount < 4)
        {
            setPalet = true;
            IdlePosition -= PageSpacing;
            blockLeftSwipe = false;
            SetUpNavigation(arrowCount);
        }
        else
        {
            // past the last page: it stays, and the hand started above shows again after 15 s
            arrowCount = 3;
            blockLeftSwipe = true;
            continueButton?.SetActive(true);
        }
        LogEvent("Tutorial:Strana" + arrowCount.ToString(CultureInfo.InvariantCulture));
    }

    public void RightClickORSwipe()
    {
        hand?.SetActive(false);
        StopRoutine(nameof(StartTutHand));
        StopRoutine(nameof(StartTutHand1));
        continueButton?.SetActive(false);
        arrowCount -= 1;
        if (arrowCount < 0)
        {
            arrowCount = 0;
            blockRightSwipe = true;
        }
        else
        {
            setPalet = true;
            IdlePosition += PageSpacing;
            SetUpNavigation(arrowCount);
            blockRightSwipe = false;
        }
        LogEvent("Tutorial:Strana" + arrowCount.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>A press and release on the same object: a swipe when it went far enough, else a tap.</summary>
    public void CheckSwipe(string name)
    {
        float t = ScreenWidth / sensitivity;
        EndMousePos = Input.MousePosition;
        float d = UiKit.LayoutDx(SceneObject, StartMousePos.X - EndMousePos.X);
        if (d >= -t && d <= t)
        {
            ClickOn(name);
            return;
        }
        soundCtrl?.PustiZvuk(7);
        if (d > t) LeftClickORSwipe();
        else RightClickORSwipe();
    }

    /// <summary>The arrows turn the pages as a swipe does: Right brings in the page on the right, in either reading direction.</summary>
    void ArrowKeys()
    {
        float dir = Input.GetKeyDown(Key.Right) ? 1 : Input.GetKeyDown(Key.Left) ? -1 : 0;
        if (dir == 0 || Communication.Chartboost || NativeSide.ExitGate.Blocking) return;
        soundCtrl?.PustiZvuk(7);
        if (UiKit.LayoutDx(SceneObject, dir) > 0) LeftClickORSwipe();
        else RightClickORSwipe();
    }

    public void CheckPalletPosition()
    {
        // the pages are neither turned nor scaled, so their own x axis is the world's
        foreach (var page in navPallet)
        {
            if (UiKit.LayoutX(page) < BandLow) page.LocalPosition += new Vector3(Wrap, 0, 0);
            else if (UiKit.LayoutX(page) > BandHigh) page.LocalPosition -= new Vector3(Wrap, 0, 0);
        }
    }

    public override void ClickOn(string boxName)
    {
        bool close = boxName == "CloseButton", go = boxName == "GoButton";
        if (!close && !go) return;
        soundCtrl?.PustiZvuk(0);
        hand?.SetActive(false);
        StopRoutine(nameof(StartTutHand));
        dialogCon?.EnableDialog(DialogsControl.Settings);
        LogEvent(close ? "Tutorial:CloseButton" : "Tutorial:ContinueButton");
    }

    IEnumerator StartTutHand()
    {
        yield return Wait.Seconds(4);
        hand?.SetActive(true);
    }

    IEnumerator StartTutHand1()
    {
        yield return Wait.Seconds(15);
        hand?.SetActive(true);
    }

    public override void Update()
    {
        if (Input.BackPressed)
        {
            if (Communication.Chartboost) Communication._instanca?.TurnOffChartboost();
            else
            {
                hand?.SetActive(false);
                StopRoutine(nameof(StartTutHand));
                dialogCon?.EnableDialog(DialogsControl.Settings);
            }
        }
        if (setPalet) CheckPalletPosition();
        ArrowKeys();
        if (Input.GetMouseButtonDown(0))
        {
            rez2dKamera = RaycastFunct2DCamera(Input.MousePosition);
            StartMousePos = Input.MousePosition;
            ButtonAnim(rez2dKamera, false);
            return;
        }
        if (Input.GetMouseButtonUp(0))
        {
            var name = RaycastFunct2DCamera(Input.MousePosition);
            if (name == rez2dKamera) CheckSwipe(name);
            ButtonAnim(rez2dKamera, true);
            return;
        }
        if (setPalet && TutSlider != null)
        {
            var p = TutSlider.LocalPosition;
            float k = Math.Clamp(Time.DeltaTime * 5f, 0f, 1f);
            TutSlider.LocalPosition = new Vector3(p.X + (IdlePosition - p.X) * k, p.Y, p.Z);
            setPalet = MathF.Abs(TutSlider.LocalPosition.X - IdlePosition) >= 0.01f;
        }
    }

    protected override void BackAction() { }

    static void LogEvent(string name) => Communication._instanca?.LogFlurryEvent(name);

    // the clips are read once a run and kept: the main scene is rebuilt often
    static readonly VideoClip?[] clips = new VideoClip?[Pages];
    static readonly bool[] clipTried = new bool[Pages];

    static VideoClip? Clip(int page)
    {
        if (!clipTried[page])
        {
            clipTried[page] = true;
            clips[page] = VideoClip.Load("Tutorial/" + page.ToString(CultureInfo.InvariantCulture));
        }
        return clips[page];
    }

    /// <summary>Builds dialog 2 on its map entry: the frame bars, the strip of clip pages, the markers, the hand and the buttons.</summary>
    public static SceneObject Build(ScreenParts p)
    {
        var d = UiKit.OwnRoot<TutorialDialog>(p.DialogsRoot, SceneMap.Tutorial, "TutorialCamera", new ColorF(0.99f, 0.96f, 0.92f));
        var root = d.SceneObject;
        d.dialogCon = p.Dialogs;
        float w = UiKit.ViewWidth, top = UiKit.ViewHeight / 2;
        UiKit.Background(root, 5);

        d.topFrame = UiKit.Picture("TopFrame", root, "UI/topbar", new Vector2(FrameBaseWidth, 1.5f), new Vector3(0, top - 0.75f, 4), -50);
        // the bottom bar is as tall as the top one: it carries the page's caption, or the continue button
        d.bottomFrame = UiKit.Picture("BottomFrame", root, "UI/footer", new Vector2(FrameBaseWidth, 1.5f), new Vector3(0, -top + 0.75f, 4), -50);
        d.title = UiKit.Text("Title", root, "", 0.6f, new Vector3(0, top - 0.72f, 0), UiKit.Ink, 6, maxWidth: w * 0.62f);
        // the title's bar holds one line
        d.title.MaxLines = 1;
        float cw = MathF.Max(1.05f, w * 0.11f);
        UiKit.IconButton("CloseButton", root, "close", MathF.Min(cw, 1.3f), new Vector3(w / 2 - MathF.Min(cw, 1.3f) * 0.7f, top - 0.75f, -0.5f), 8);

        // the clip pages: as tall as fits between the bars, never wider than the strip's spacing allows
        const float clipAspect = 9f / 16f;
        float pageY = 0.15f;
        float clipH = MathF.Min(10.8f, (PageSpacing - 0.75f) / clipAspect), clipW = clipH * clipAspect;
        var card = new Vector2(clipW + 0.36f, clipH + 0.36f);
        var area = UiKit.Rect(PageAreaName, root, card, new Vector3(0, pageY, 1), new ColorF(0, 0, 0, 0), -20);
        area.AddComponent<BoxCollider>().Size = new Vector3(MathF.Min(w, PageSpacing), card.Y, 0.1f);
        d.TutSlider = new SceneObject("TutSlider", root) { LocalPosition = new Vector3(0, pageY, 0.5f), Layer = root.Layer };
        var cardImage = UiKit.RoundedImage(256, 448, 28, 10);
        var world = root.Position;
        var window = new Vector4(world.X - card.X / 2 - 0.2f, world.Y + pageY - card.Y / 2 - 0.3f, card.X + 0.4f, card.Y + 0.6f);
        var pages = new List<SceneObject>();
        var players = new List<VideoPlayer>();
        for (int i = 0; i < Pages; i++)
        {
            var page = new SceneObject("TutorialPage" + i.ToString(CultureInfo.InvariantCulture), d.TutSlider) { LocalPosition = new Vector3(i * PageSpacing, 0, 0), Layer = root.Layer };
            // the card picture's shadow margin lies outside the card itself
            UiKit.Picture("Card", page, cardImage, card * new Vector2(256f / 236f, 448f / 428f), new Vector3(0, -0.04f, 0.2f), 0);
            var clip = UiKit.Picture("Clip", page, (Image?)null, new Vector2(clipW, clipH), Vector3.Zero, 1);
            players.Add(clip.AddComponent<VideoPlayer>());
            players[^1].IsLooping = true;
            foreach (var r in page.SelfAndDescendants().Select(o => o.GetComponent<Renderer>()).OfType<Renderer>()) r.ClipRect = window;
            pages.Add(page);
        }
        d.navPallet = [.. pages];
        d.videoPlayers = [.. players];

        // page markers under the pages: a dot each, the current one bigger and coloured
        float markerY = pageY - card.Y / 2 - 0.42f;
        var markers = new List<SceneObject>();
        var dot = UiKit.RoundedImage(64, 64, 32);
        for (int i = 0; i < Pages; i++)
        {
            var m = new SceneObject("TutorialMarker" + i.ToString(CultureInfo.InvariantCulture), root) { LocalPosition = new Vector3((i - (Pages - 1) / 2f) * 0.75f, markerY, 0), Layer = root.Layer };
            UiKit.Picture("Page", m, dot, new Vector2(0.3f, 0.3f), Vector3.Zero, 10).GetComponent<SpriteRenderer>()!.Color = UiKit.Rgb(200, 190, 225);
            var mark = UiKit.Picture("Current", m, dot, new Vector2(0.44f, 0.44f), Vector3.Zero, 11);
            mark.GetComponent<SpriteRenderer>()!.Color = UiKit.Rgb(255, 105, 150);
            markers.Add(m);
        }
        d.nav = [.. markers];

        // the continue button sits in the middle of the bottom bar's white, where the captions are
        float barY = -top + 0.66f;
        float gw = MathF.Min(3.4f, MathF.Max(2.4f, w * 0.3f));
        float gy = barY;
        var goSize = new Vector2(gw, 1.15f);
        var go = UiKit.RoundedRect("GoButton", root, goSize, 0.5f, new Vector3(0, gy, -0.5f), UiKit.Rgb(76, 182, 92), 12);
        go.AddComponent<BoxCollider>().Size = new Vector3(goSize.X, goSize.Y, 0.2f);
        go.AddComponent<AnimFlags>();
        d.continueLabel = UiKit.Text("ContinueLabel", go, "", 0.5f, new Vector3(0, 0, -0.1f), UiKit.White, 14, maxWidth: gw - 0.4f);
        go.SetActive(false);
        d.continueButton = go;
        // the caption of the page on the bottom bar, two lines at most
        d.caption = UiKit.Text("Caption", root, "", 0.4f, new Vector3(0, barY, 0), UiKit.Ink, 6, maxWidth: MathF.Min(w - 1f, 18f));

        // the hint: a hand that swipes across the page, with its words over it
        var handObj = new SceneObject("TutorialHand", root) { LocalPosition = new Vector3(0, pageY - clipH * 0.18f, -0.8f), Layer = root.Layer };
        var handPicture = UiKit.Picture("Hand", handObj, "UI/hand", new Vector2(2.1f, 2.1f), Vector3.Zero, 20);
        var label = UiKit.RoundedRect("HintPill", handObj, new Vector2(MathF.Min(clipW, 5.6f), 0.8f), 0.4f, new Vector3(0, 1.65f, 0.1f), UiKit.Rgb(255, 105, 150), 19);
        d.hint = UiKit.Text("Hint", label, "", 0.38f, new Vector3(0, 0, -0.1f), UiKit.White, 21, maxWidth: MathF.Min(clipW, 5.6f) - 0.3f);
        // the pill holds one line: a longer hint is drawn smaller
        d.hint.MaxLines = 1;
        UiKit.FitHeight(d.hint, 0.8f - 0.16f);
        handPicture.AddComponent<SwipeHint>().reach = MathF.Min(clipW * 0.3f, 1.6f);
        handObj.SetActive(false);
        d.hand = handObj;

        UiKit.Seal(root);
        return root;
    }
}

/// <summary>Moves the hint hand right to left over and over, the way a finger swipes to the next page.</summary>
public sealed class SwipeHint : Component
{
    public float reach = 1.5f;
    float t;
    Vector3 home;
    bool homed;

    public override void OnEnable()
    {
        if (!homed) { home = SceneObject.LocalPosition; homed = true; }
        t = 0;
    }

    public override void OnDisable() { if (homed) SceneObject.LocalPosition = home; }

    public override void Update()
    {
        t = (t + Time.DeltaTime / 1.6f) % 1f;
        // glide left for most of the lap, then hop back
        float s = t < 0.75f ? t / 0.75f : 1 - (t - 0.75f) / 0.25f;
        s = s * s * (3 - 2 * s);
        SceneObject.LocalPosition = home + new Vector3(reach * (1 - 2 * s), 0, 0);
    }
}
