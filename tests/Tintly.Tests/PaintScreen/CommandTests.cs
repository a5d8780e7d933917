/*
 * Drives the paint screen's commands as a user would, by taps, drags and keys, and checks what
 * each one changes. Each test opens its own PaintScene and reads the outcome from the undo step
 * korak, the picture's pixels, the stored preferences and the calls recorded by the native host.
 * Waits matter: some results are read right after the input, others only once the screen has had
 * time to settle. ClosedProbe, at the end, lets the reset test see in which order things happened.
 */
using Tintly.Engine;
using Tintly.Platform;
using Tintly.Shell;

namespace Tintly.Tests.PaintScreens;

public sealed class CommandTests
{
    /// <summary>
    /// Counts the recorded event calls whose first argument is exactly this name. The method is
    /// compared first, so the arguments of other calls are not touched.
    /// </summary>
    static int Events(PaintScene s, string e) => s.App.NativeHost.Calls.Count(c => c.Method == "LogujFlurryDogadjaj" && c.Arguments[0] == e);

    [Fact]
    public void A_press_on_undo_released_on_reset_does_nothing()
    {
        using var s = new PaintScene();
        s.App.TapCanvas(0.5f, 0.5f).Wait(1);
        int steps = s.Logic.korak;
        var undo = s.ScriptPoint("UndoButton");
        var reset = s.ScriptPoint("ResetButton");
        // One unbroken press: down on undo, a frame later over to reset, and up there. Neither
        // button got both ends of the press, so neither may act.
        s.App.Run(p => p.Down(undo).Frames(1).Move(reset).Frames(1).Up(reset).Wait(1));
        Assert.Equal(steps, s.Logic.korak);
        Assert.False(s.Dialogs.dialogs[DialogsControl.ResetConfirmation].ActiveSelf);
        // Counts cannot be negative, so a sum of 0 means that neither event was sent.
        Assert.Equal(0, Events(s, "Klik: Undo") + Events(s, "Klik: Reset"));
        // The release happened elsewhere, yet undo must not stay drawn as pressed.
        Assert.False(SceneObject.Find("UndoButton")!.GetComponent<AnimFlags>()!.GetBool(AnimFlags.ButtonPressed));
    }

    /// <summary>
    /// One upright and one wide window, since the layout differs between them.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    public void The_picture_stays_in_view_under_the_dimmer_of_the_reset_question(int w, int h)
    {
        using var s = new PaintScene(w, h);
        s.App.TapCanvas(0.5f, 0.5f).Wait(1);
        s.Tap("ResetButton");
        s.App.Wait(0.5f);
        var dialog = s.Dialogs.dialogs[DialogsControl.ResetConfirmation];
        Assert.True(dialog.ActiveInHierarchy);
        var view = s.Logic.rtCamera!;
        Assert.True(view.IsActiveAndEnabled, "the picture hidden under the question");
        // drawn first, then the dimmer over it, which lets it show through
        var dimmer = dialog.FindChild("Dimmer")!;
        // A camera with the lower depth draws first, so the dimmer lands on top of the picture.
        Assert.True(view.Depth < Tintly.Tests.Shell.LandscapeLayoutTests.CameraShowing(dimmer).Depth);
        // The range keeps the dimmer visible without letting it hide the picture.
        Assert.InRange(dimmer.GetComponent<SpriteRenderer>()!.Color.A, 0.2f, 0.7f);
        s.App.Tap("NoButton").Wait(1);
        Assert.True(view.IsActiveAndEnabled);
    }

    [Theory]
    [InlineData("UndoButton", "Klik: Undo")]
    [InlineData("ResetButton", "Klik: Reset")]
    [InlineData("BucketButton", "Klik: Kantica")]
    [InlineData("BrushButton", "Klik: Olovka")]
    [InlineData("EraseButton", "Klik: Gumica")]
    [InlineData("PatternButton", "Klik: Patern")]
    [InlineData("WatterColorButton", "Klik: Sprej")]
    [InlineData("StickerButton", "Klik: Stiker")]
    public void Each_command_button_reports_its_event(string button, string evt)
    {
        // Nothing has been painted, so undo and reset must report their event even with no step to
        // take back.
        using var s = new PaintScene();
        s.Tap(button);
        Assert.Equal(1, Events(s, evt));
    }

    /// <summary>
    /// A copy is needed: if painting writes into the same array, an uncloned snapshot would change
    /// along with the picture and the comparisons would mean nothing.
    /// </summary>
    static Color32[] Picture(PaintScene s) => (Color32[])s.Logic.paintPlane!.GetComponent<SpriteRenderer>()!.Sprite!.Pixels.Clone();

    [Theory]
    [InlineData("UndoButton")]
    [InlineData("ctrl+z")]
    public void The_undo_button_and_ctrl_z_each_take_back_the_last_fill_with_the_click_and_the_event(string press)
    {
        using var s = new PaintScene();
        var sounds = SceneObject.Find("Sounds")!.GetComponent<SoundControl>()!;
        s.App.TapCanvas(0.5f, 0.5f).Wait(1);
        var one = Picture(s);
        s.App.TapCanvas(0.3f, 0.7f).Wait(1);
        int steps = s.Logic.korak;
        // Makes sure the second fill changed the picture; otherwise the equality after the undo
        // would hold without any undo.
        Assert.NotEqual(one, Picture(s));
        if (press == "ctrl+z") s.App.Key(press); else s.App.Tap(press);
        // Checked before the wait, while the short click can still be heard.
        Assert.True(sounds.IsPlaying(0), "no click");
        s.App.Wait(1);
        Assert.Equal(steps - 1, s.Logic.korak);
        Assert.Equal(one, Picture(s));
        Assert.Equal(1, Events(s, "Klik: Undo"));
    }

    /// <summary>
    /// The states in which ctrl+z must be ignored. Public because a public test method takes it as
    /// a parameter.
    /// </summary>
    public enum Cover { Dialog, Advert, Gate, OtherScreen }

    [Theory]
    [InlineData(Cover.Dialog)]
    [InlineData(Cover.Advert)]
    [InlineData(Cover.Gate)]
    [InlineData(Cover.OtherScreen)]
    public void Ctrl_z_undoes_nothing_while_the_paint_screen_is_covered_or_left(Cover cover)
    {
        using var s = new PaintScene();
        s.App.TapCanvas(0.5f, 0.5f).Wait(1);
        int steps = s.Logic.korak;
        var painted = Picture(s);
        // Each case sets up one cover only, so a failing row names the check that is missing.
        switch (cover)
        {
            case Cover.Dialog: s.Tap("ResetButton"); break;
            case Cover.Advert: Communication.Chartboost = true; break;
            case Cover.Gate: Tintly.NativeSide.ExitGate.Opened(); break;
            case Cover.OtherScreen: s.Screens.EnableScreen(ScreensControl.Credits); break;
        }
        try { s.App.Key("ctrl+z").Wait(1); }
        finally { Tintly.NativeSide.ExitGate.Reset(); }
        Assert.Equal(steps, s.Logic.korak);
        Assert.Equal(painted, Picture(s));
        Assert.Equal(0, Events(s, "Klik: Undo"));
    }

    /// <summary>
    /// With the dialog up, back must not save. With the advert up, it must ask the native side once
    /// to remove it, and again not save.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_back_key_saves_only_without_a_dialog_and_without_an_advert(bool dialog, bool chartboost)
    {
        using var s = new PaintScene();
        if (dialog) s.Tap("ResetButton");
        Communication.Chartboost = chartboost;
        s.App.Key("back").Wait(1);
        Assert.False(Prefs.HasKey("progres0"), "nothing saved");
        Assert.Null(WorkStore.ReadAllBytes("/Progress/Photo0.png"));
        Assert.Equal(chartboost ? 1 : 0, s.App.NativeHost.Count("SkloniChartboost"));
        Assert.True(s.Screen.IsActiveAndEnabled);
    }

    [Fact]
    public void The_back_key_with_nothing_over_the_screen_saves_the_progress()
    {
        // The counterpart of the test above: the same key and the same preference name, so the
        // absence checked there is not just a wrong name.
        using var s = new PaintScene();
        s.App.Key("back").Wait(2);
        Assert.True(Prefs.HasKey("progres0"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_music_setting_decides_clicks_volume_and_the_loop(bool musicOn)
    {
        using var s = new PaintScene(musicOn: musicOn);
        var sounds = SceneObject.Find("Sounds")!.GetComponent<SoundControl>()!;
        Assert.Equal(musicOn ? 1f : 0f, AudioListener.Volume);
        // The screen's music flag runs opposite to the setting: it is false while the music is on.
        Assert.Equal(!musicOn, s.Screen.music);
        Assert.Equal(musicOn, s.Screen.musicOnOff[0].ActiveSelf);
        s.App.Tap("UndoButton").Frames(1);
        // Sound 0 is the click and sound 4 the loop; with the music off both stay silent.
        Assert.Equal(musicOn, sounds.IsPlaying(0));
        Assert.Equal(musicOn, sounds.IsPlaying(4));
        Assert.Equal(musicOn ? 1f : 0f, AudioListener.Volume);

        s.Tap("MusicButton");
        // The setting is stored as the presence of the key, not as a value. Starting with music
        // on, the tap turns it off and the key is gone; starting with it off, the key appears.
        Assert.Equal(!musicOn, Prefs.HasKey(StoredKeys.MusicON));
        Assert.Equal(musicOn ? 0f : 1f, AudioListener.Volume);
        Assert.Equal(!musicOn, sounds.IsPlaying(4));
        Assert.Equal(!musicOn, s.Screen.musicOnOff[0].ActiveSelf);
    }

    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.2f, 1)]
    public void The_banner_starts_a_second_after_opening_unless_the_screen_was_left(float stay, int banners)
    {
        // The screen is not opened yet, so the count taken next excludes banners from the
        // start-up.
        using var s = new PaintScene(open: false);
        int before = s.App.NativeHost.Count("PrikaziBaner");
        s.App.OpenScreen(ScreensControl.Paint).Seconds(stay);
        // to a screen that asks for no banner of its own
        s.App.OpenScreen(ScreensControl.Credits);
        // Long enough for a banner still pending after the screen was left to show up in the
        // count: the first row reaches 2.5 seconds in all.
        s.App.Seconds(2f);
        Assert.Equal(banners, s.App.NativeHost.Count("PrikaziBaner") - before);
    }

    [Theory]
    [InlineData("YesButton", true)]
    [InlineData("NoButton", false)]
    [InlineData("CloseButton", false)]
    [InlineData("back", false)]
    public void The_reset_confirmation_resets_only_on_yes_and_closes_first(string answer, bool resets)
    {
        using var s = new PaintScene();
        s.App.TapCanvas(0.5f, 0.5f).Wait(1).TapCanvas(0.3f, 0.3f).Wait(1);
        // Two fills make two steps, which gives the reset something to drop and the probe a number
        // other than 0 to record.
        Assert.Equal(2, s.Logic.korak);
        s.Tap("ResetButton");
        Assert.True(s.Dialogs.dialogs[3].ActiveSelf && DialogsControl.dialogActive);
        Assert.True(s.Screen.CanvasViewCamera!.ActiveSelf, "the picture is hidden behind the dialog");
        // Added while the dialog is already open, so it records only the closing that follows.
        var closed = s.Dialogs.dialogs[3].AddComponent<ClosedProbe>();
        closed.Logic = s.Logic;
        if (answer == "back") s.App.Key("back");
        else s.App.Tap(answer);
        // right after the tap: closed, the picture in view, and the reset (if any) done
        Assert.False(s.Dialogs.dialogs[3].ActiveSelf || DialogsControl.dialogActive);
        Assert.True(s.Screen.CanvasViewCamera.ActiveSelf);
        // Yes takes the step from 2 to 0; the other three answers, the back key among them, leave
        // it at 2.
        Assert.Equal(resets ? 0 : 2, s.Logic.korak);
        // the dialog closed while the picture still had its steps: it closed before the reset
        Assert.Equal([2], closed.Closed);
        Assert.True(s.Screen.BucketModeBool, "the palette state is untouched");
    }
}

/// <summary>Notes the canvas's undo step each time its object is hidden.</summary>
sealed class ClosedProbe : Component
{
    /// <summary>
    /// Set after the component is added, hence nullable; a closing before that is not recorded.
    /// </summary>
    public Tintly.Painting.PaintControlLogic? Logic;
    public List<int> Closed { get; } = new();
    public override void OnDisable() { if (Logic != null) Closed.Add(Logic.korak); }
}
