using System.Numerics;
using Tintly.Catalogue;
using Tintly.Dialogs;
using Tintly.Engine;
using Tintly.NativeSide;
using Tintly.Painting;
using Tintly.Platform;
using Tintly.Scenes;
using Tintly.Shell;
using Tintly.Storage;

namespace Tintly.Tests.Shell;

/// <summary>
/// The app by keys alone, as a keyboard or a gamepad (d-pad and stick as arrows, A as Enter, B as back) sends
/// them: the focus moves over the part on top in reading order, Enter taps what it is on, the picture takes a
/// crosshair, the parental gate takes typed digits and nothing a key does passes the gate by itself.
/// </summary>
public sealed class KeyFocusTests
{
    static KeyFocus Focus => KeyFocus.Current ?? throw new InvalidOperationException("no key focus in this run");

    static ParentalGateDialog Gate => SceneObject.Find("DialogsControl")!.FindChild("ParentalGate")!.GetComponent<ParentalGateDialog>()!;

    /// <summary>Tab until the focus is on <paramref name="name"/>, failing after a round of every stop.</summary>
    static AppHarness TabTo(AppHarness h, string name)
    {
        for (int i = 0; i <= Focus.CurrentStops().Count + 1; i++)
        {
            if (Focus.RingShown && Focus.FocusedName == name) return h;
            h.KeyPress("tab");
        }
        Assert.Fail($"tab never reached {name}; the order is {string.Join(" ", Focus.OrderNames())}");
        return h;
    }

    static readonly string[] Commands = ["BackButton", "UndoButton", "ResetButton", "ShareButton", "PrintButton", "MusicButton", "SettingsButton"];
    static readonly string[] ToolsAndPalette =
    [
        "BucketButton", "BrushButton", "WatterColorButton", "PatternButton", "StickerButton", "EraseButton",
        "LeftArrowButton", "Pen0", "Pen1", "Pen2", "Pen3", "Pen4", "Pen5", "Pen6", "Pen7", "RightArrowButton",
    ];
    // in portrait the picture lies between the command bar and the tools; in landscape it stands beside the
    // panel, a block of its own that is read first (its top is the highest)
    static readonly string[] Paint = [.. Commands, "Canvas", .. ToolsAndPalette];
    static readonly string[] PaintLandscape = ["Canvas", .. Commands, .. ToolsAndPalette];

    static readonly string[] Settings =
        ["CloseButton", "RateButton", "MoreGamesButton", "MusicButton", "TutorialButton", "LanguageButton", "PrivacyButton", "CreditsButton"];

    static string[] GateOrder => ["GateCancelButton", .. Enumerable.Range(0, 10).Select(i => "GateKey" + i)];

    /// <summary>The library: the settings button, the pictures in the picture order, the other apps, the round buttons, the tabs.</summary>
    static string[] Library()
    {
        var names = new List<string> { "SettingsButton" };
        names.AddRange(Communication.imagesArrangeArray.Take(Communication.numOfImages).Select(n => "PaintsBoxes" + n));
        names.Add("AddPictureCard");
        names.AddRange(Enumerable.Range(0, Communication.numOfCrossPromoImages).Select(n => "PaintsBoxesCross" + n));
        names.AddRange(["RateButton", "FaceButton", "MoreGamesButton", "LibraryButton", "MyWorksButton", "InspirationButton"]);
        return [.. names];
    }

    // a right-to-left language stands every part mirrored; read from the right, the order is the same
    [Theory]
    [InlineData("library", "Engleski", 540, 960)]
    [InlineData("library", "Arapski", 540, 960)]
    [InlineData("library", "Engleski", 1280, 720)]
    [InlineData("library", "Arapski", 1280, 720)]
    [InlineData("settings", "Engleski", 540, 960)]
    [InlineData("settings", "Arapski", 540, 960)]
    [InlineData("settings", "Engleski", 1280, 720)]
    [InlineData("settings", "Arapski", 1280, 720)]
    [InlineData("gate", "Engleski", 540, 960)]
    [InlineData("gate", "Arapski", 540, 960)]
    [InlineData("gate", "Arapski", 1280, 720)]
    [InlineData("paint", "Engleski", 540, 960)]
    [InlineData("paint", "Arapski", 540, 960)]
    [InlineData("paint", "Engleski", 1280, 720)]
    [InlineData("paint", "Arapski", 1280, 720)]
    public void The_focus_reads_each_part_in_the_languages_direction(string part, string language, int width, int height)
    {
        using var h = AppHarness.AtMainScene(width, height, language: language);
        h.Frames(10);
        string[] expected;
        switch (part)
        {
            case "library": expected = Library(); break;
            case "settings": h.OpenDialog(DialogsControl.Settings).Frames(2); expected = Settings; break;
            case "gate": ExitGate.Leave(() => { }); h.Frames(2); expected = GateOrder; break;
            default: h.OpenPicture(0).Frames(5); expected = width > height ? PaintLandscape : Paint; break;
        }
        Assert.Equal(expected, Focus.OrderNames());
        // Tab walks that order and comes round; Shift+Tab walks it back
        h.KeyPress("tab");
        Assert.Equal(expected[0], Focus.FocusedName);
        h.KeyPress("tab", "tab");
        Assert.Equal(expected[2], Focus.FocusedName);
        h.KeyPress("shift+tab", "shift+tab", "shift+tab");
        Assert.Equal(expected[^1], Focus.FocusedName);
    }

    [Theory]
    [InlineData("Engleski", "right", "left")]
    [InlineData("Arapski", "left", "right")]
    public void The_arrows_turn_the_tutorials_pages_the_way_a_swipe_would(string language, string onward, string back)
    {
        using var h = AppHarness.AtMainScene(language: language);
        h.OpenDialog(DialogsControl.Tutorial).Frames(5);
        var tutorial = h.Dialogs.dialogs[DialogsControl.Tutorial].GetComponent<TutorialDialog>()!;
        h.KeyPress("tab");
        h.KeyPress(onward, onward);
        Assert.Equal(2, tutorial.arrowCount);
        h.KeyPress(back);
        Assert.Equal(1, tutorial.arrowCount);
        // on the last page the continue button is a stop; Enter on it goes back to the settings
        h.KeyPress(onward, onward).Frames(2);
        Assert.Equal(3, tutorial.arrowCount);
        TabTo(h, "GoButton").KeyPress("enter").Frames(2);
        Assert.True(h.Dialogs.dialogs[DialogsControl.Settings].ActiveSelf);
    }

    [Fact]
    public void The_focus_never_reaches_a_button_under_an_open_dialog()
    {
        using var h = AppHarness.AtMainScene();
        h.Frames(10).KeyPress("tab");
        foreach (var spot in SceneMap.BuiltDialogs)
        {
            h.OpenDialog(spot.Index).Frames(2);
            var root = h.Dialogs.dialogs[spot.Index];
            if (!root.ActiveSelf) continue;
            var stops = Focus.CurrentStops();
            Assert.All(stops, s => Assert.True(IsUnder(s.Target, root), $"{s.Name} is not on {spot.Name}"));
            // a whole round of Tab and every arrow stays on the dialog
            foreach (var key in Enumerable.Repeat("tab", stops.Count + 1).Concat(["up", "down", "left", "right", "down", "down"]))
            {
                h.KeyPress(key);
                var on = Focus.FocusedStop;
                Assert.True(on == null || IsUnder(on.Target, root), $"{key} took the focus to {on?.Name} under {spot.Name}");
            }
            h.Dialogs.TurnOffAllDialogs();
            h.Frames(2);
        }
        // the gate over a dialog takes the focus from it
        h.OpenDialog(DialogsControl.Settings).Frames(2);
        ExitGate.Leave(() => { });
        h.Frames(2);
        Assert.Equal(GateOrder, Focus.OrderNames());
        Assert.Equal("GateCancelButton", Focus.FocusedName);
    }

    static bool IsUnder(SceneObject o, SceneObject root)
    {
        for (var p = o; p != null; p = p.Parent) if (p == root) return true;
        return false;
    }

    [Fact]
    public void A_dialog_opened_by_enter_takes_the_focus_and_gives_it_back_where_it_was()
    {
        using var h = AppHarness.AtMainScene();
        h.Frames(10).KeyPress("tab");
        Assert.Equal("SettingsButton", Focus.FocusedName);
        h.KeyPress("enter").Frames(2);
        Assert.True(h.Dialogs.dialogs[DialogsControl.Settings].ActiveSelf);
        Assert.Equal("CloseButton", Focus.FocusedName);
        Assert.True(Focus.RingShown);
        h.KeyPress("down", "down");
        Assert.Equal("MoreGamesButton", Focus.FocusedName);
        h.KeyPress("up", "up", "enter").Frames(2);
        Assert.False(DialogsControl.dialogActive);
        Assert.Equal("SettingsButton", Focus.FocusedName);
    }

    [Fact]
    public void The_ring_shows_with_the_first_key_and_hides_when_the_pointer_is_used()
    {
        using var h = AppHarness.AtMainScene();
        h.Frames(10);
        Assert.False(Focus.RingShown);
        // the first key shows where the focus is, pressing nothing
        h.KeyPress("enter").Frames(2);
        Assert.True(Focus.RingShown);
        Assert.False(DialogsControl.dialogActive);
        var ring = Focus.RingRect!.Value;
        var on = Focus.FocusedStop!.Rect;
        Assert.True(ring.X < on.X && ring.Y < on.Y && ring.X + ring.Z > on.X + on.Z && ring.Y + ring.W > on.Y + on.W, $"ring {ring} round {on}");
        h.TapAt(5, 480).Frames(1);
        Assert.False(Focus.RingShown);
        h.KeyPress("down");
        Assert.True(Focus.RingShown);
        Assert.Equal("SettingsButton", Focus.FocusedName);
    }

    [Fact]
    public void A_picture_focused_far_down_the_library_scrolls_into_view()
    {
        using var h = AppHarness.AtMainScene();
        h.Frames(10);
        var names = Library();
        string far = names[14];
        var box = SceneObject.Find(far)!;
        var scroll = h.Library!.rectScroll!;
        Assert.Equal(0, scroll.Offset);
        TabTo(h, far).Frames(2);
        Assert.True(scroll.Offset > 0);
        Assert.True(Focus.RingShown);
        var stop = Focus.FocusedStop!;
        Assert.InRange(stop.Centre.Y, 0, Screen.Height);
        // scrolled by hand the ring goes with the box, and out of the list's window it hides
        var ring = Focus.RingRect!.Value;
        var cam = stop.Camera;
        scroll.Offset -= 0.5f;
        h.Frames(1);
        Assert.Equal(ring.Y - 0.5f * cam.PixelsPerUnit, Focus.RingRect!.Value.Y, 1.5f);
        scroll.Offset -= 6f;
        h.Frames(1);
        Assert.False(Focus.RingShown);
        Assert.Equal(far, Focus.FocusedName);
        // the next key brings it back into view; the box is the first thing a tap there meets: Enter opens it
        h.KeyPress("tab", "shift+tab");
        Assert.True(Focus.RingShown);
        h.KeyPress("enter").Until(() => h.ActiveScreen == ScreensControl.Paint, 120);
        Assert.Equal(int.Parse(far["PaintsBoxes".Length..], System.Globalization.CultureInfo.InvariantCulture), ScreensControl.textureNum);
        _ = box;
    }

    [Fact]
    public void By_keys_alone_a_picture_is_opened_filled_and_left_for_the_library()
    {
        using var h = AppHarness.AtMainScene();
        h.Frames(10);
        // d-pad: down from the settings button to the right column's first picture, left to the first
        h.KeyPress("down", "down", "left");
        string first = "PaintsBoxes" + Communication.imagesArrangeArray[0];
        Assert.Equal(first, Focus.FocusedName);
        h.KeyPress("enter").Until(() => h.ActiveScreen == ScreensControl.Paint && h.Canvas.canClick, 600).Frames(5);
        Assert.Equal("BackButton", Focus.FocusedName);

        // round the back to the last colour, choose it, then up over the tools onto the picture
        h.KeyPress("shift+tab", "shift+tab");
        Assert.Equal("Pen7", Focus.FocusedName);
        h.KeyPress("enter").Frames(3);
        h.KeyPress("up", "up");
        Assert.Equal("Canvas", Focus.FocusedName);
        // the crosshair came in at the bottom edge below the tool it came from; up to the middle of the picture
        var entered = Focus.CrosshairPoint!.Value;
        var view = Focus.FocusedStop!.Rect;
        Assert.Equal(view.Y, entered.Y, 1f);
        for (int i = 0; i < 15; i++) h.KeyPress("up");
        for (int i = 0; i < 8; i++) h.KeyPress("left");
        var p = Focus.CrosshairPoint!.Value;
        Assert.Equal(view.Y + view.W / 2, p.Y, view.W * 0.02f);
        Assert.True(p.X < entered.X);

        var picture = h.Canvas.paintPlane!.GetComponent<SpriteRenderer>()!;
        int px = (int)((p.X - view.X) / view.Z * picture.Sprite!.Width), py = (int)((p.Y - view.Y) / view.W * picture.Sprite.Height);
        var before = picture.Sprite.GetPixel(px, py);
        h.KeyPress("enter").Until(() => !picture.Sprite!.GetPixel(px, py).Equals(before), 300);
        var chosen = h.PaintScreen.penColors[7];
        Assert.Equal(chosen, picture.Sprite!.GetPixel(px, py));

        // B is back: the picture is kept and the library shows again
        h.KeyPress("back").Until(() => SceneManager.ActiveSceneName == MainScene.Name && h.ActiveScreen == ScreensControl.Library, 600);
        Assert.True(StoredKeys.HasFlag(StoredKeys.Progress(Communication.imagesArrangeArray[0])));
    }

    [Fact]
    public void The_arrows_leave_the_picture_past_its_edge_and_tab_goes_on_to_the_tools()
    {
        using var h = AppHarness.AtMainScene();
        h.OpenPicture(0).Frames(5);
        TabTo(h, "Canvas");
        var start = Focus.CrosshairPoint!.Value;
        h.KeyPress("right");
        Assert.Equal(Focus.FocusedStop!.Rect.Z * KeyFocus.CrosshairStep, Focus.CrosshairPoint!.Value.X - start.X, 0.5f);
        // up to the top edge and one more: the top bar's button above the crosshair
        for (int i = 0; i < 15; i++) h.KeyPress("up");
        Assert.Equal("Canvas", Focus.FocusedName);
        Assert.Equal(Focus.FocusedStop!.Rect.Y + Focus.FocusedStop!.Rect.W, Focus.CrosshairPoint!.Value.Y, 0.5f);
        h.KeyPress("up");
        Assert.Contains(Focus.FocusedName, Paint[..6]);
        h.KeyPress("down");
        Assert.Equal("Canvas", Focus.FocusedName);
        h.KeyPress("tab");
        Assert.Equal("BucketButton", Focus.FocusedName);
        h.KeyPress("shift+tab");
        Assert.Equal("Canvas", Focus.FocusedName);
    }

    [Fact]
    public void Enter_and_space_press_the_gates_keys_and_its_answer_passes_it()
    {
        using var h = AppHarness.AtMainScene();
        int passed = 0;
        ExitGate.Leave(() => passed++);
        h.Frames(2);
        foreach (var (digit, k) in Gate.question.Digits.ToArray().Select((d, i) => (d, i)))
        {
            TabTo(h, "GateKey" + Array.IndexOf(Gate.question.Keypad, digit));
            h.KeyPress(k == 1 ? "space" : "enter").Frames(2);
        }
        Assert.Equal(1, passed);
        Assert.False(Gate.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Digits_typed_answer_the_gate()
    {
        using var h = AppHarness.AtMainScene();
        int passed = 0;
        ExitGate.Leave(() => passed++);
        h.Frames(2);
        h.KeyPress([.. Gate.question.Digits.Select(d => d.ToString(System.Globalization.CultureInfo.InvariantCulture))]).Frames(1);
        Assert.Equal(1, passed);
        Assert.False(Gate.SceneObject.ActiveSelf);
    }

    /// <summary>Several keys in one frame, as a hand on the keyboard gives them.</summary>
    sealed class Mash(params Key[] keys) : IInputSource
    {
        int frames;
        public bool IsFinished => frames >= 2;
        public void Fill(InputFrame frame)
        {
            if (frames++ == 0) foreach (var k in keys) frame.KeysDown.Add(k);
        }
    }

    static void Press(AppHarness h, params Key[] keys)
    {
        var mash = new Mash(keys);
        h.Engine.InputSource = mash;
        while (!mash.IsFinished) h.Engine.RunFrame();
        h.Engine.InputSource = null;
    }

    [Fact]
    public void No_key_removes_a_page_without_a_grown_ups_answer()
    {
        using var h = AppHarness.AtMainScene();
        OwnPages.Add(PageMaker.Make(Image.Decode(Painting.OwnPictures.LineDrawing())));
        SceneManager.LoadSceneNow(MainScene.Name);
        h.Seconds(1);
        int own = Communication.numOfImages - 1;
        SceneObject Remove() => h.Dialogs.dialogs[DialogsControl.RemovePage];
        string button = SetUpBoxField.RemoveButtonName + own;
        Assert.Contains(button, Focus.OrderNames());
        int Wrong() => Enumerable.Range(0, 10).First(d => d != Gate.question.Digits[Gate.question.Progress]);

        // Enter on the page's remove button asks the gate and nothing else
        TabTo(h, button).KeyPress("enter").Frames(2);
        Assert.True(Gate.SceneObject.ActiveSelf);
        Assert.False(Remove().ActiveSelf);
        // a hand on the digits is a wrong answer; with wrong digits typed after it the gate closes
        Press(h, Key.D1, Key.D2, Key.D3, Key.D4);
        Assert.Equal(1, Gate.question.WrongAnswers);
        Press(h, Key.D0 + Wrong());
        Press(h, Key.D0 + Wrong());
        h.Frames(2);
        Assert.False(Gate.SceneObject.ActiveSelf);
        Assert.False(Remove().ActiveSelf);
        Assert.Equal(button, Focus.FocusedName);

        // again: the gate's first stop is its cancel button, space cancels; Enter asks again, a mash and wrong digits close it
        h.KeyPress("enter").Frames(2);
        Assert.Equal("GateCancelButton", Focus.FocusedName);
        h.KeyPress("space").Frames(2);
        Assert.False(Gate.SceneObject.ActiveSelf);
        h.KeyPress("enter").Frames(2);
        Press(h, Key.D0, Key.D9);
        Press(h, Key.D0 + Wrong());
        Press(h, Key.D0 + Wrong());
        h.Frames(2);
        Assert.False(Gate.SceneObject.ActiveSelf);
        Assert.False(Remove().ActiveSelf);
        Assert.Equal(own + 1, Communication.numOfImages);

        // a grown-up typing the answer is asked the question
        h.KeyPress("enter").Frames(2);
        Assert.True(Gate.SceneObject.ActiveSelf);
        h.KeyPress([.. Gate.question.Digits.Select(d => d.ToString(System.Globalization.CultureInfo.InvariantCulture))]).Frames(2);
        Assert.True(Remove().ActiveSelf);
    }

    [Fact]
    public void The_loaders_button_is_pressed_by_keys()
    {
        using var h = new AppHarness();
        h.Until(() => AppHarness.GoButtonShown);
        h.KeyPress("tab");
        Assert.Equal("GoButton", Focus.FocusedName);
        h.KeyPress("enter").Until(() => SceneManager.ActiveSceneName == MainScene.Name && h.ActiveScreen >= 0);
    }
}
