/*
 * Opens the settings dialog in the running app and checks its layout, its music switch, where its
 * buttons lead and which buttons the configuration leaves in. Open brings the dialog up, Tap
 * presses a button through the dialog's camera, and Shown reads the visible buttons back. The
 * layout is made on opening and again on a resume, so a test sets flags and switches before Open
 * or sends a pause and resume afterwards. Each test has its own harness, but the Communication
 * switches are static and must be restored.
 */
using Tintly.Dialogs;
using Tintly.Engine;
using Tintly.Platform;
using Tintly.Shell;
using Tintly.Tests.Shell;

namespace Tintly.Tests.Dialogs;

public sealed class SettingsDialogTests
{
    /// <summary>
    /// Needs the main scene, where the settings button is. The assertion stops a test early if the
    /// tap did not open a dialog.
    /// </summary>
    static SettingsDialog Open(AppHarness h)
    {
        h.Tap("SettingsButton").Frames(2);
        var d = SceneObject.Find("SettingsDialog")!.GetComponent<SettingsDialog>()!;
        Assert.True(DialogsControl.dialogActive);
        return d;
    }

    /// <summary>Taps a button of the dialog where its camera shows it (the library has buttons of the same names).</summary>
    static void Tap(AppHarness h, SettingsDialog d, string name)
    {
        var o = d.SceneObject.SelfAndDescendants().First(x => x.Name == name && x.ActiveInHierarchy);
        h.Tap(o, d.HudCamera).Frames(2);
    }

    /// <summary>
    /// Sorted from the highest position to the lowest, so the result is the order on the screen,
    /// not the order in the buttons array.
    /// </summary>
    static string[] Shown(SettingsDialog d) => d.buttons.Where(b => b.ActiveSelf).OrderByDescending(b => b.LocalPosition.Y).Select(b => b.Name).ToArray();

    /// <summary>
    /// With n buttons shown, they fill slots 0 to n - 1, and the panel and the unlock holder use
    /// index n - 1. Six buttons therefore mean panel 5, holder position 5 and one inactive button
    /// out of seven.
    /// </summary>
    [Theory]
    // not rated, every switch on: seven buttons, the seventh panel
    [InlineData(false, true, new[] { "RateButton", "MoreGamesButton", "MusicButton", "TutorialButton", "LanguageButton", "PrivacyButton", "CreditsButton" })]
    // rated: more games takes the first slot
    [InlineData(true, true, new[] { "MoreGamesButton", "MusicButton", "TutorialButton", "LanguageButton", "PrivacyButton", "CreditsButton" })]
    // rated and no more games: music first
    [InlineData(true, false, new[] { "MusicButton", "TutorialButton", "LanguageButton", "PrivacyButton", "CreditsButton" })]
    public void The_visible_buttons_take_the_first_slots_and_the_panel_for_their_count(bool rated, bool moregames, string[] expected)
    {
        using var h = new AppHarness();
        h.ToMainScene();
        if (rated) StoredKeys.SetFlag(StoredKeys.Rated);
        // Set on the closed dialog's component, because Open makes the layout that reads it.
        h.Dialogs.dialogs[DialogsControl.Settings].GetComponent<SettingsDialog>()!.moregames = moregames;
        var d = Open(h);
        Assert.Equal(expected, Shown(d));
        for (int k = 0; k < expected.Length; k++)
            Assert.Equal(d.pozBut[k], d.buttons.Single(b => b.Name == expected[k]).LocalPosition);
        Assert.Equal(expected.Length, d.activeNum);
        Assert.Equal(7 - expected.Length, d.inActiveNum);
        // Collects the index of each active panel, so the comparison fails when a second panel is
        // left on as well as when the wrong one is.
        Assert.Equal([expected.Length - 1], d.backgrounds.Select((b, i) => (b, i)).Where(x => x.b.ActiveSelf).Select(x => x.i));
        Assert.Equal(d.unlockHolderPosition[expected.Length - 1], d.unlockHolder!.LocalPosition);
    }

    [Fact]
    public void Rating_keeps_its_button_until_the_next_layout_and_a_resume_lays_out_again()
    {
        using var h = new AppHarness();
        // With this call the rating reaches the native host although the test never answers a
        // gate.
        h.GatePassed();
        h.ToMainScene();
        var d = Open(h);
        Tap(h, d, "RateButton");
        Assert.Contains("RateGame", h.NativeHost.Methods);
        Assert.Contains(h.NativeHost.Calls, c => c.Method == "LogujFlurryDogadjaj" && c.Arguments[0] == "Rate:Settings");
        Assert.True(StoredKeys.HasFlag(StoredKeys.Rated));
        Assert.True(d.buttons[SettingsDialog.Rate].ActiveSelf, "the dialog stays as it was laid out");
        Assert.True(d.SceneObject.ActiveSelf);

        // A pause followed by a resume stands for leaving the app and coming back. Only now is the
        // Rated flag taken into the layout, so the rate button goes and more games moves up to the
        // top slot.
        d.OnApplicationPause(true);
        d.OnApplicationPause(false);
        Assert.False(d.buttons[SettingsDialog.Rate].ActiveSelf);
        Assert.Equal("MoreGamesButton", Shown(d)[0]);
    }

    [Fact]
    public void Opening_with_music_off_stops_the_loop_and_the_volume_and_the_button_turns_it_on()
    {
        using var h = new AppHarness();
        h.ToMainScene();
        // Cleared after the main scene is up, so the silence asserted below must come from opening
        // the dialog and not from start-up.
        StoredKeys.ClearFlag(StoredKeys.MusicON);
        // the native side turned the sound up meanwhile
        AudioListener.Volume = 1f;
        var d = Open(h);
        var sounds = SceneObject.Find("Sounds")!.GetComponent<SoundControl>()!;
        Assert.False(d.music);
        Assert.Equal(0f, AudioListener.Volume);
        // Sound 4 is the loop: it must be silent while music is off and play again after the
        // button is tapped.
        Assert.False(sounds.IsPlaying(4));
        // Of the pair, index 0 shows for music on and index 1 for music off, and exactly one of
        // them is active at a time.
        Assert.False(d.musicOnOff[0].ActiveSelf);
        Assert.True(d.musicOnOff[1].ActiveSelf);

        Tap(h, d, "MusicButton");
        Assert.True(StoredKeys.HasFlag(StoredKeys.MusicON));
        Assert.Equal(1f, AudioListener.Volume);
        Assert.True(sounds.IsPlaying(4));
        Assert.True(d.musicOnOff[0].ActiveSelf);
        Assert.False(d.musicOnOff[1].ActiveSelf);
    }

    /// <summary>
    /// Columns are the button, the dialog and the screen it leads to. A dialog of -1 means that
    /// none may be open, a screen of -1 that no screen is checked.
    /// </summary>
    public static TheoryData<string, int, int> Places => new()
    {
        { "MoreGamesButton", DialogsControl.MoreGames, -1 },
        { "TutorialButton", DialogsControl.Tutorial, -1 },
        { "LanguageButton", -1, ScreensControl.Language },
        { "CreditsButton", -1, ScreensControl.Credits },
        { "CloseButton", -1, ScreensControl.Library },
        { "back", -1, ScreensControl.Library },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void Each_button_opens_its_place(string button, int dialog, int screen)
    {
        using var h = new AppHarness();
        h.ToMainScene();
        var d = Open(h);
        // Both ways run three frames in all, as Tap already runs two of its own.
        if (button == "back") h.Key("back").Frames(3);
        else { Tap(h, d, button); h.Frames(1); }
        var dc = h.Dialogs;
        var sc = h.Screens;
        Assert.False(d.SceneObject.ActiveSelf);
        // With dialog at -1 no index matches, so this requires every dialog to be closed;
        // otherwise only the expected one may be active.
        for (int i = 0; i < dc.dialogs.Count; i++) Assert.Equal(i == dialog, dc.dialogs[i].ActiveSelf);
        if (screen >= 0) Assert.True(sc.screens[screen]!.ActiveSelf, "screen " + screen);
        if (dialog < 0) Assert.True(SceneObject.Find("Main Camera") != null, "the main camera is back");
    }

    [Fact]
    public void Privacy_asks_the_native_side_and_the_dialog_stays()
    {
        using var h = new AppHarness();
        h.ToMainScene();
        var d = Open(h);
        // The main camera cannot be found while the dialog is open, which is why finding it again
        // serves as the sign of a return in Each_button_opens_its_place.
        Assert.Null(SceneObject.Find("Main Camera"));
        Tap(h, d, "PrivacyButton");
        Assert.Equal(1, h.NativeHost.Count("PrivacyPolicy"));
        Assert.True(d.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_buttons_that_exist_come_from_tintly_json()
    {
        var dir = Directory.CreateTempSubdirectory("tintly-switches").FullName;
        try
        {
            // The directory is still empty here: without a file the switch is on.
            Assert.True(SettingsSwitches.Load(dir).tutB);
            // The trailing comma and the comment are there on purpose: the loader has to accept
            // both. Switches the file does not name stay on.
            File.WriteAllText(Path.Combine(dir, "tintly.json"), "{ \"Ads\": false, \"tutB\": false, \"ukljuciCredits\": false, // comment\n }");
            var s = SettingsSwitches.Load(dir);
            Assert.False(s.tutB);
            Assert.False(s.ukljuciCredits);
            Assert.True(s.moregames && s.musicB && s.langB && s.privacy);
            // A string where a boolean belongs must not throw; the loader falls back to the
            // defaults.
            File.WriteAllText(Path.Combine(dir, "tintly.json"), "{ \"tutB\": \"no\" }");
            Assert.True(SettingsSwitches.Load(dir).tutB, "an unreadable file keeps every button");
        }
        finally { Directory.Delete(dir, true); }

        using var h = new AppHarness();
        h.ToMainScene();
        StoredKeys.SetFlag(StoredKeys.Rated);
        // Static, so it outlives this harness, and the finally block turns it on again for other
        // tests. Without the rate and credits buttons, five of the seven remain.
        Communication.ukljuciCredits = false;
        try
        {
            var d = Open(h);
            Assert.DoesNotContain("CreditsButton", Shown(d));
            Assert.Equal(5, d.activeNum);
        }
        finally { Communication.ukljuciCredits = true; }
    }
}
