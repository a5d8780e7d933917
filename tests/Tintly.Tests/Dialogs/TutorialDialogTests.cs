/*
 * Pages through the tutorial with simulated drags and checks the page number, marker, clip,
 * caption, hand and reported events against each other. The constructor brings the app to the
 * library, Open goes through the settings dialog, and Next and Previous swipe across the centre of
 * the window. Events reads the native host's call log, so the asserted lists depend on the order
 * of the steps in a test. xUnit builds a new instance for each case, so page and log start afresh.
 */
using Tintly.Dialogs;
using Tintly.Engine;
using Tintly.Shell;

namespace Tintly.Tests.Dialogs;

/// <summary>The tutorial on the real app: opened over the library, paged by swipes across its page area.</summary>
public sealed class TutorialDialogTests : IDisposable
{
    readonly AppHarness app;
    /// <summary>
    /// Reached through the dialogs list, so it can be read while the tutorial is closed.
    /// </summary>
    TutorialDialog Tut => SceneObject.Find("DialogsControl")!.GetComponent<DialogsControl>()!.dialogs[DialogsControl.Tutorial].GetComponent<TutorialDialog>()!;
    DialogsControl Dialogs => SceneObject.Find("DialogsControl")!.GetComponent<DialogsControl>()!;

    /// <summary>
    /// xUnit accepts only one public constructor, so the one taking a window size is private and
    /// serves the test that builds a second instance.
    /// </summary>
    public TutorialDialogTests() : this(540, 960) { }

    TutorialDialogTests(int w, int h)
    {
        app = new AppHarness(w, h);
        app.ToMainScene().Wait(2);
    }

    public void Dispose() => app.Dispose();

    /// <summary>Settings, then its tutorial button, as a child finds it.</summary>
    void Open()
    {
        // Closing the tutorial leads back to settings, so on a reopening the dialog is already up
        // and only the tutorial button is tapped.
        if (!Dialogs.dialogs[DialogsControl.Settings].ActiveSelf) app.Tap("SettingsButton").Frames(2);
        app.Tap("TutorialButton").Frames(2);
        Assert.True(Tut.SceneObject.ActiveSelf);
    }

    static System.Numerics.Vector2 Centre => new(Screen.Width / 2f, Screen.Height / 2f);

    // a drag across the page area: positive dx moves the finger right (the previous page)
    void Swipe(float dx) => app.Drag(Centre.X - dx / 2, Centre.Y, Centre.X + dx / 2, Centre.Y, 0.2f).Frames(2);

    /// <summary>
    /// Four tenths of the width is well beyond the tenth that still counts as a tap. In a window
    /// 540 wide, Next drags from x 378 to 162 and Previous the other way.
    /// </summary>
    void Next() => Swipe(-Screen.Width * 0.4f);
    void Previous() => Swipe(Screen.Width * 0.4f);

    /// <summary>
    /// Evaluated anew at each use, so every assertion sees the log as it then stands. The prefix
    /// keeps out events reported by other parts of the app.
    /// </summary>
    IEnumerable<string> Events => app.NativeHost.Calls.Where(c => c.Method == "LogujFlurryDogadjaj" && c.Arguments[0].StartsWith("Tutorial:", StringComparison.Ordinal)).Select(c => c.Arguments[0]);

    /// <summary>
    /// The second child of a marker is its lit state. The result is -1 when no marker is lit, and
    /// likewise for Playing when no clip runs.
    /// </summary>
    int CurrentMarker => Array.FindIndex(Tut.nav, m => m.GetChild(1).ActiveSelf);
    int Playing => Array.FindIndex(Tut.videoPlayers, p => p.IsPlaying);

    // the bottom bar's caption as it shows, null when hidden
    string? Caption => Tut.caption!.SceneObject.ActiveInHierarchy ? Tut.caption.Text : null;
    /// <summary>
    /// Indexed by page; page 3 has null because the continue button stands there instead.
    /// </summary>
    static readonly string?[] Captions = ["Tap a colour, then tap a shape to fill it in.", "Paint freely with the brush – it stays inside the lines.", "Add stickers, then share your picture!", null];

    [Fact]
    public void Opening_plays_page_0_and_swipes_page_through_to_the_continue_button_which_returns_to_settings()
    {
        Open();
        Assert.True(DialogsControl.dialogActive);
        // Passes whether the camera cannot be found or is found inactive.
        Assert.False(SceneObject.Find("Main Camera")?.ActiveSelf ?? false);
        Assert.Equal(["Tutorial:Upaljen"], Events);
        Assert.Equal((0, 0, 0), (Tut.arrowCount, CurrentMarker, Playing));
        Assert.True(Tut.videoPlayers[0].FrameCount > 20, "the clip of page 0 is there");
        Assert.Equal(Captions[0], Caption);
        for (int page = 1; page <= 3; page++)
        {
            Next();
            Assert.Equal((page, page, page), (Tut.arrowCount, CurrentMarker, Playing));
            // the last page's continue button takes the caption's place on the bottom bar
            Assert.Equal(page == 3, Tut.continueButton!.ActiveSelf);
            Assert.Equal(Captions[page], Caption);
        }
        // Going back from page 3 must bring the caption back and hide the button. This detour is
        // also why Strana2 and Strana3 appear twice in the events at the end.
        Previous();
        Assert.Equal((Captions[2], false), (Caption, Tut.continueButton!.ActiveSelf));
        Next();
        app.Seconds(2);
        // the strip has glided so page 3 stands where page 0 stood
        Assert.Equal(-21f, Tut.TutSlider!.LocalPosition.X, 1);
        Assert.Equal(Tut.SceneObject.Position.X, Tut.navPallet[3].Position.X, 1);
        Assert.False(Tut.setPalet);
        app.Tap("GoButton").Frames(2);
        Assert.True(Dialogs.dialogs[DialogsControl.Settings].ActiveSelf);
        Assert.False(Tut.SceneObject.ActiveSelf);
        Assert.Equal(1, Dialogs.lastOpened);
        // The main camera is checked only after settings is closed too, since it stays away while
        // a dialog is open.
        Dialogs.TurnOffAllDialogs();
        app.Frames(1);
        Assert.Equal("Main Camera", Tut.mainCma!.Name);
        Assert.True(Tut.mainCma.ActiveSelf);
        // Opening reports Upaljen and no page event; each swipe then reports the page it ends on.
        Assert.Equal(["Tutorial:Upaljen", "Tutorial:Strana1", "Tutorial:Strana2", "Tutorial:Strana3", "Tutorial:Strana2", "Tutorial:Strana3", "Tutorial:ContinueButton"], Events);
    }

    /// <summary>
    /// At the first page a swipe back moves neither the page nor the strip's resting position, yet
    /// it is reported. The Next and Previous that follow show that the blocked swipe does not hold
    /// up later paging.
    /// </summary>
    [Fact]
    public void Swiping_back_on_page_0_keeps_it_and_still_reports_page_0()
    {
        Open();
        Previous();
        Assert.Equal(0, Tut.arrowCount);
        Assert.True(Tut.blockRightSwipe);
        Assert.Equal(0f, Tut.IdlePosition);
        Assert.Equal(["Tutorial:Upaljen", "Tutorial:Strana0"], Events);
        Next();
        Previous();
        Assert.Equal((0, 0), (Tut.arrowCount, CurrentMarker));
        Assert.Equal(["Tutorial:Upaljen", "Tutorial:Strana0", "Tutorial:Strana1", "Tutorial:Strana0"], Events);
    }

    /// <summary>
    /// The waits bracket each delay: 3.8 s and then 4.2 s for the first, 14.8 s and then 15.2 s for
    /// the second. On page 3 the hand stays away for 20 s, until a further swipe, which keeps the
    /// page but reports it again, starts the longer delay.
    /// </summary>
    [Fact]
    public void The_hand_shows_after_4_s_on_a_page_and_not_on_page_3_where_swiping_on_brings_it_back_after_15_s()
    {
        Open();
        app.Seconds(3.8f);
        Assert.False(Tut.hand!.ActiveSelf);
        app.Seconds(0.4f);
        Assert.True(Tut.hand.ActiveSelf);
        Next();
        Assert.False(Tut.hand.ActiveSelf);
        Next();
        Next();
        Assert.True(Tut.continueButton!.ActiveSelf);
        app.Seconds(20);
        Assert.False(Tut.hand.ActiveSelf, "no hand on the last page");
        Next();
        Assert.Equal(3, Tut.arrowCount);
        Assert.True(Tut.blockLeftSwipe);
        Assert.True(Tut.continueButton.ActiveSelf);
        Assert.Equal("Tutorial:Strana3", Events.Last());
        app.Seconds(14.8f);
        Assert.False(Tut.hand.ActiveSelf);
        app.Seconds(0.4f);
        Assert.True(Tut.hand.ActiveSelf);
    }

    [Theory]
    [InlineData("CloseButton", "Tutorial:CloseButton")]
    [InlineData("back", null)]
    public void Close_and_back_return_to_settings_and_reopening_keeps_the_page_without_the_4_s_hand_on_page_3(string how, string? closeEvent)
    {
        Open();
        Next(); Next(); Next();
        if (how == "back") app.Key("back");
        else app.Tap(how);
        app.Frames(2);
        Assert.True(Dialogs.dialogs[DialogsControl.Settings].ActiveSelf);
        Assert.False(Tut.SceneObject.ActiveSelf);
        // Null when neither event was reported, which is what the back key is expected to give.
        Assert.Equal(closeEvent, Events.LastOrDefault(e => e is "Tutorial:CloseButton" or "Tutorial:ContinueButton"));
        Open();
        Assert.Equal((3, 3, null), (Tut.arrowCount, Playing, Caption));
        Assert.Equal(2, Events.Count(e => e == "Tutorial:Upaljen"));
        // Longer than the 4 s after which the hand would show on an earlier page.
        app.Seconds(6);
        Assert.False(Tut.hand!.ActiveSelf);
    }

    /// <summary>
    /// In a window 540 wide the limit is 54 pixels: a move of exactly 54 stays on page 0 and
    /// reports no page, while 64.8 pixels to the left turns to page 1 and reports it once.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0)]    // exactly a tenth of the width: a tap
    [InlineData(-0.1f, 0)]
    [InlineData(-0.12f, 1)]  // a little more: the next page
    public void A_movement_of_a_tenth_of_the_width_is_a_tap_and_more_is_a_swipe(float part, int page)
    {
        Open();
        // press and release without the frames between, so the distance is exact
        float x0 = Screen.Width / 2f, x1 = x0 + part * Screen.Width, y = Screen.Height / 2f;
        app.Run(s => s.Down(x0, y).Up(x1, y).Frames(2));
        Assert.Equal(page, Tut.arrowCount);
        Assert.Equal(page == 0 ? 0 : 1, Events.Count(e => e.StartsWith("Tutorial:Strana", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_press_on_the_page_area_released_on_a_button_does_nothing()
    {
        Open();
        // The continue button shows on page 3 only, so the test has to go there first.
        Next(); Next(); Next();
        var go = SceneObject.Find("GoButton")!;
        var cam = Tut.HudCamera!;
        var at = cam.WorldToScreenPoint(go.Position);
        // The camera's y runs up from the bottom and the pointer steps count down from the top,
        // hence the flip.
        app.Run(s => s.Down(Centre).Up(at.X, Screen.Height - at.Y).Frames(2));
        Assert.True(Tut.SceneObject.ActiveSelf);
        Assert.Equal(3, Tut.arrowCount);
        Assert.DoesNotContain("Tutorial:ContinueButton", Events);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void The_frame_bars_stretch_to_the_window(int w, int h)
    {
        using var other = new TutorialDialogTests(w, h);
        other.Open();
        float r = w / (float)h;
        // At 540 by 960, r is 0.5625 and the expected width scale about 0.984; at 1280 by 720, r
        // is about 1.778 and the scale about 3.615. The cast to float keeps r from being an
        // integer division.
        Assert.Equal(r * 2.1653333f - 0.234f, other.Tut.topFrame!.LocalScale.X, 4);
        Assert.Equal(r * 2.1653333f - 0.234f, other.Tut.bottomFrame!.LocalScale.X, 4);
        Assert.Equal(1f, other.Tut.topFrame.LocalScale.Y);
        Assert.Equal(w, other.Tut.ScreenWidth);
    }

    [Fact]
    public void Paging_wraps_pages_that_leave_the_band()
    {
        Open();
        Next(); Next(); Next();
        app.Seconds(2);
        // page 0 left the band on the left and came round behind page 3, as the palettes do
        Assert.Equal(Tut.navPallet[3].Position.X + 7f, Tut.navPallet[0].Position.X, 1);
    }
}
