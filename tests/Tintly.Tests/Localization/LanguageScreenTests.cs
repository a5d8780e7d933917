/*
 * Drives the whole app through AppHarness, by taps, keys and frames, and checks what choosing a
 * language or leaving the language screen does to preferences, scene objects, native calls and
 * stored files. Most tests go through Reach, which opens the screen from the library by way of the
 * settings, and then tap inside it with Tap. The two tests that begin over a painting make two
 * fills first and later compare the stored picture with the blank art. Frames must run after an
 * input before its outcome is read, and WorkStore is flushed before the files are.
 */
using Tintly.Dialogs;
using Tintly.Engine;
using Tintly.Localization;
using Tintly.Platform;
using Tintly.Shell;
using Tintly.Tests.Shell;

namespace Tintly.Tests.Localization;

public sealed class LanguageScreenTests
{
    /// <summary>Library, settings, the language button: the language screen as a user reaches it.</summary>
    static LanguageScreen Reach(AppHarness h)
    {
        h.Tap("SettingsButton").Frames(2);
        Tap(h, Settings, "LanguageButton");
        h.Frames(1);
        var s = SceneObject.Find("LanguageScreen")!.GetComponent<LanguageScreen>()!;
        // The settings dialog gives way to the language screen, so finding it active again later
        // proves a return.
        Assert.False(Settings.SceneObject.ActiveSelf);
        return s;
    }

    /// <summary>
    /// Looked up at each use and not kept, because a rebuilt scene has new dialog objects.
    /// </summary>
    static SettingsDialog Settings => AppHarness.DialogsNow!.dialogs[DialogsControl.Settings].GetComponent<SettingsDialog>()!;

    /// <summary>
    /// Searches under the given component alone and takes the first active object of that name,
    /// since a name such as BackButton can occur on several screens. First throws when nothing
    /// matches, so a hidden button fails the test instead of being tapped.
    /// </summary>
    static void Tap(AppHarness h, TouchButtonComponent c, string name)
    {
        var o = c.SceneObject.SelfAndDescendants().First(x => x.Name == name && x.ActiveInHierarchy);
        h.Tap(o, c.HudCamera).Frames(2);
    }

    /// <summary>
    /// The settings lie over the library, so both must be active at once while the language screen
    /// is off.
    /// </summary>
    static void BackAtSettingsOverTheLibrary(AppHarness h)
    {
        Assert.True(Settings.SceneObject.ActiveSelf);
        Assert.True(h.Screens.screens[ScreensControl.Library]!.ActiveSelf);
        Assert.False(h.Screens.screens[ScreensControl.Language]!.ActiveSelf);
    }

    [Theory]
    [InlineData(6, "Arapski")]
    [InlineData(14, "Tajlandski")]
    [InlineData(21, "Japanski")]
    [InlineData(0, "Engleski")] // the language already in use
    public void A_flag_stores_its_language_turns_the_texts_and_returns_to_the_settings(int flag, string language)
    {
        using var h = new AppHarness();
        h.ToMainScene();
        var s = Reach(h);
        Assert.Contains("SkloniBaner", h.NativeHost.Calls.TakeLast(3).Select(c => c.Method));
        // Counted before the tap, so that reports made while the app started do not hide a missing
        // or doubled one.
        int reports = h.NativeHost.Count("PodesiAktivanJezikIgre");
        Tap(h, s, "FlagButton" + flag);
        Assert.Equal(language, Prefs.GetString(StoredKeys.ChosenLanguage));
        Assert.Contains("Menja jezik na: " + language, h.LogLines);
        Assert.Equal(reports + 1, h.NativeHost.Count("PodesiAktivanJezikIgre"));
        Assert.Equal(language, h.NativeHost.Calls.Last(c => c.Method == "PodesiAktivanJezikIgre").Arguments[0]);
        Assert.Equal(ColorF.White, s.zastaveDrzava[flag].Color);
        Assert.All(s.zastaveDrzava.Where((_, i) => i != flag), f => Assert.Equal(s.Providna, f.Color));

        // the bound texts of the scene turn at once, in the language's font
        var xml = SceneObject.Find("xmlParser")!.GetComponent<xmlParser>()!;
        // brojkeZaTekstove and Tekstovi run in parallel: the slot where the text number stands is
        // the slot of the renderer showing it. A number not in the table gives -1, and the next
        // line throws.
        int shown = Array.IndexOf(xml.brojkeZaTekstove, TextNumbers.ShareTitle);
        Assert.Equal(TextDocument.Shown(language, TextNumbers.ShareTitle), xml.Tekstovi[shown]!.Text);
        var font = language == Languages.Thai ? FontChain.Thai : FontChain.Default;
        Assert.All(xml.Tekstovi.Where(t => t != null), t => Assert.Same(font, t!.Font));

        // The checks above hold straight after the tap; the return to the settings is given a
        // little more time.
        h.Seconds(0.2f);
        BackAtSettingsOverTheLibrary(h);
        var name = Languages.Imena[flag];
        Assert.Equal(language == Languages.Arabic ? ArabicShaper.Shape(name) : name, Settings.imeJezika!.Text);
        Assert.Equal(Settings.imeJezika.Text, Settings.imeJezika1!.Text);
        // Collects the indexes of the active flags, so a second flag left on fails as well as a
        // missing one.
        Assert.Equal([flag], Settings.flags.Select((f, i) => (f, i)).Where(x => x.f.ActiveSelf).Select(x => x.i));
        // Spelled out in code points, so an error in ArabicShaper cannot pass by standing on both
        // sides of the comparison.
        if (language == Languages.Arabic) Assert.Equal("\uFE94\uFEF4\uFE91\uFEAE\uFECC\uFEDF\uFE8D", Settings.imeJezika.Text);

        // closed: the library's labels built when it opened are in the new language too
        h.Key("back").Frames(2);
        var labels = SceneObject.Find("LibraryScreen")!.SelfAndDescendants().Select(o => o.GetComponent<Tintly.Catalogue.SetUpBoxField>())
            .Where(f => f is { imageForPaint: false, labelText: not null }).Select(f => f!.labelText!.Text).ToList();
        // Assert.All passes on an empty list, so without this line a filter that finds no labels
        // would go unnoticed.
        Assert.NotEmpty(labels);
        Assert.All(labels, l => Assert.Contains(l, new[] { TextDocument.Shown(language, TextNumbers.CrossPromoInstalled), TextDocument.Shown(language, TextNumbers.CrossPromoNotInstalled) }));
    }

    [Fact]
    public void A_run_on_a_stored_language_no_flag_stands_for_shows_no_marker_and_logs_the_fallback_once()
    {
        // Stored before the first frame, so the app starts on the unknown language; the next test
        // changes to it in mid-run, where the marker has already been placed.
        using var h = new AppHarness(beforeFirstFrame: () => Prefs.SetString(StoredKeys.ChosenLanguage, "Klingonski"));
        h.ToMainScene();
        var s = Reach(h);
        Assert.All(s.zastaveDrzava, f => Assert.Equal(s.Providna, f.Color));
        Assert.False(s.Obelezivac!.ActiveInHierarchy);
        Assert.Single(h.LogLines, l => l.Contains("Nema dokumenta za jezik Klingonski", StringComparison.Ordinal));

        // a flag chosen shows the marker on it
        h.Tap(s.zastaveDrzava[Languages.IndexOf("Nemacki")].SceneObject, s.HudCamera).Frames(2);
        Assert.True(s.Obelezivac.ActiveInHierarchy);
        // Only X is compared, to three decimals.
        Assert.Equal(s.zastaveDrzava[Languages.IndexOf("Nemacki")].SceneObject.Position.X, s.Obelezivac.Position.X, 3);
    }

    [Fact]
    public void A_stored_language_not_in_the_table_marks_no_flag_and_leaves_the_settings_name()
    {
        using var h = new AppHarness();
        h.ToMainScene();
        h.Tap("SettingsButton").Frames(2);
        Assert.Equal("ENGLISH", Settings.imeJezika!.Text);
        h.Key("back").Frames(2);
        var s = Reach(h);
        // Kept to show later that an unknown language leaves the marker where English put it.
        var markerAt = s.Obelezivac!.Position;
        // back to the settings, then closed
        h.Key("back").Frames(2).Key("back").Frames(2);
        Assert.False(DialogsControl.dialogActive);

        // Changed behind the app's back while no dialog is open; opening the settings again must
        // read the stored value.
        Prefs.SetString(StoredKeys.ChosenLanguage, "Klingonski");
        h.Tap("SettingsButton").Frames(2);
        Assert.All(Settings.flags, f => Assert.False(f.ActiveSelf));
        Assert.Equal("ENGLISH", Settings.imeJezika!.Text);
        Tap(h, Settings, "LanguageButton");
        h.Frames(1);
        // The screen object found earlier is still good here, as the scene was not rebuilt in
        // between.
        Assert.All(s.zastaveDrzava, f => Assert.Equal(s.Providna, f.Color));
        Assert.Equal(markerAt, s.Obelezivac.Position);
        Assert.Equal("Klingonski", s.currnetLanguague);
    }

    [Theory]
    [InlineData("BackButton")]
    [InlineData("back")]
    public void Leaving_returns_to_the_settings_over_the_screen_before(string how)
    {
        using var h = new AppHarness();
        h.ToMainScene();
        var s = Reach(h);
        // "back" is the device key and "BackButton" the button on the screen; both must end in the
        // same state.
        if (how == "back") h.Key("back").Frames(2); else Tap(h, s, how);
        BackAtSettingsOverTheLibrary(h);
        Assert.Equal("Engleski", Prefs.GetString(StoredKeys.ChosenLanguage));
    }

    [Fact]
    public void The_back_key_over_a_full_screen_advert_asks_to_close_it_and_stays()
    {
        using var h = new AppHarness();
        h.ToMainScene();
        Reach(h);
        // Stands for an advert being shown: the key must then ask the native side to close it,
        // once, and not leave the screen.
        Communication.Chartboost = true;
        h.Key("back").Frames(2);
        Assert.Equal(1, h.NativeHost.Count("SkloniChartboost"));
        Assert.True(h.Screens.screens[ScreensControl.Language]!.ActiveSelf);
        Assert.False(Settings.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_home_button_starts_the_scene_afresh_and_the_Arabic_name_is_shaped()
    {
        using var h = new AppHarness();
        h.ToMainScene();
        var s = Reach(h);
        Assert.Equal(ArabicShaper.Shape("العربية"), s.arapskoIme!.Text);
        // Held to prove the scene was replaced: the library would also be active if the old scene
        // had merely switched screens.
        var before = AppHarness.ScreensNow;
        Tap(h, s, "HomeButton");
        h.Frames(3);
        Assert.NotSame(before, AppHarness.ScreensNow);
        Assert.True(h.Screens.screens[ScreensControl.Library]!.ActiveSelf);
    }

    [Theory]
    [InlineData("HomeButton")]
    [InlineData("BackButton")] // back to the picture, then its own back button
    public void Leaving_the_language_screen_over_a_painting_keeps_the_painting(string how)
    {
        using var h = AppHarness.AtMainScene();
        h.Run(s => s.Tap("PaintsBoxes2").Wait(2).TapCanvas(0.5f, 0.5f).Wait(1).TapCanvas(0.2f, 0.8f).Wait(1).Tap("SettingsButton").Frames(2));
        Tap(h, Settings, "LanguageButton");
        h.Frames(1);
        var s = SceneObject.Find("LanguageScreen")!.GetComponent<LanguageScreen>()!;
        Assert.True(s.SceneObject.ActiveSelf);
        // Nothing is stored yet, so the file read at the end must come from leaving and not from
        // the painting itself.
        Assert.False(File.Exists(h.WorkFile("Progress/Photo2.png")));
        Tap(h, s, how);
        // The first step back ends at the settings over the picture; the key closes them, and the
        // picture's own button then leads to the library.
        if (how == "BackButton") h.Run(s => s.Key("back").Frames(2).Tap("BackButton"));
        h.Wait(2);
        WorkStore.Flush();

        Assert.True(h.Screens.screens[ScreensControl.Library]!.ActiveSelf);
        Assert.True(Prefs.HasKey(StoredKeys.Progress(2)));
        var art = Assets.LoadImage("Images/2")!.Pixels;
        // Pixels are matched by index with the blank art, so the stored picture must not be larger
        // than it.
        var saved = Image.Decode(File.ReadAllBytes(h.WorkFile("Progress/Photo2.png"))).Pixels;
        // both fills are in the stored picture, and its thumbnail is written
        Assert.True(saved.Where((p, i) => p != art[i]).Count() > 2000);
        Assert.True(File.Exists(h.WorkFile("ProgressSticker/Photo2.png")));
    }
}

/// <summary>
/// The app is shut down while another screen covers the painting, so no button that leaves the
/// picture is ever tapped and the shutdown itself has to store the work.
/// </summary>
public class QuitOverAPaintingTests
{
    [Theory]
    [InlineData("LanguageButton", "LanguageScreen")]
    [InlineData("CreditsButton", "CreditsScreen")]
    public void Quitting_on_a_screen_opened_over_a_painting_keeps_the_painting(string button, string screen)
    {
        using var h = AppHarness.AtMainScene();
        h.Run(s => s.Tap("PaintsBoxes2").Wait(2).TapCanvas(0.5f, 0.5f).Wait(1).TapCanvas(0.2f, 0.8f).Wait(1).Tap("SettingsButton").Frames(2));
        var settings = AppHarness.DialogsNow!.dialogs[DialogsControl.Settings].GetComponent<SettingsDialog>()!;
        h.Tap(settings.SceneObject.FindChild(button)!, settings.HudCamera!).Frames(2);
        Assert.True(SceneObject.Find(screen)!.ActiveSelf);
        // Opening the other screen has not stored the picture, which leaves the shutdown below as
        // the step under test.
        Assert.False(File.Exists(h.WorkFile("Progress/Photo2.png")));

        h.Engine.Shutdown();
        WorkStore.Flush();

        Assert.True(Prefs.HasKey(StoredKeys.Progress(2)));
        var art = Assets.LoadImage("Images/2")!.Pixels;
        var saved = Image.Decode(File.ReadAllBytes(h.WorkFile("Progress/Photo2.png"))).Pixels;
        // Counts the pixels that differ from the blank art; a file written without the fills would
        // exist but fail here.
        Assert.True(saved.Where((p, i) => p != art[i]).Count() > 2000);
        Assert.True(File.Exists(h.WorkFile("ProgressSticker/Photo2.png")));
    }
}
