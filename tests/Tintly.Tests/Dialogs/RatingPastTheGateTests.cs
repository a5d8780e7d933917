/*
 * Boots the app over DesktopNativeSide with a recording opener and checks what each answer to the
 * parental gate leads to. Press brings the gate up from one of four places, Answer replies to it,
 * and the theories then compare the recorded addresses, the stored flags and the buttons still
 * offered. The opener and the program search path are static, so the constructor replaces them
 * before the native side is built, and Dispose puts the earlier values back.
 */
using System.Diagnostics;
using Tintly.Catalogue;
using Tintly.Dialogs;
using Tintly.Engine;
using Tintly.NativeSide;
using Tintly.Shell;

namespace Tintly.Tests.Dialogs;

/// <summary>
/// Rating and liking on the desktop's own native side and its real parental gate: only a grown-up's answer
/// opens the page and only an opened page counts; a child's cancel leaves every rate and like button offered.
/// </summary>
public sealed class RatingPastTheGateTests : IDisposable
{
    /// <summary>
    /// Left unbooted because the constructor boots the app itself, with its own native side.
    /// </summary>
    readonly AppHarness app = new(boot: false);
    readonly DesktopNativeSide side;
    readonly List<string> opened = new();
    readonly string bin = Path.Combine(Path.GetTempPath(), "tintly-opener-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initialisers run before the constructor's body, so this and searchPath hold the values
    /// from before the replacement.
    /// </summary>
    readonly Func<ProcessStartInfo, bool> starter = SafeOpener.Starter;
    readonly string? searchPath = ProgramPath.SearchPathOverride;

    public RatingPastTheGateTests()
    {
        // the programs the native side looks for are found here only: a stand-in opener, no timers
        Directory.CreateDirectory(bin);
        // The starter set below launches nothing, so this script only has to be found by the
        // lookup. Setting a Unix file mode is not supported on Windows, so these tests need a
        // Unix-like system.
        var opener = Path.Combine(bin, "xdg-open");
        File.WriteAllText(opener, "#!/bin/sh\nexit 0\n");
        File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        ProgramPath.SearchPathOverride = bin;
        // Single throws unless the opener gets exactly one argument, and returning true reports a
        // successful start, which is what makes the page count as opened.
        SafeOpener.Starter = psi => { opened.Add(psi.ArgumentList.Single()); return true; };
        side = new DesktopNativeSide("Engleski", Path.Combine(app.DataDir, "logs"), new NativeSettings { Ads = false });
        TintlyApp.Boot(app.Engine, new AppOptions { DataDir = app.DataDir, Headless = true, Ads = false }, side);
        app.ToMainScene();
    }

    /// <summary>
    /// The native side logs under the app's data directory, so it is flushed before the app goes.
    /// The replacements stay until the app is disposed, and the directory is deleted once the
    /// search path no longer points to it.
    /// </summary>
    public void Dispose()
    {
        side.Flush();
        app.Dispose();
        SafeOpener.Starter = starter;
        ProgramPath.SearchPathOverride = searchPath;
        Directory.Delete(bin, true);
    }

    /// <summary>
    /// Looked up afresh at each use and reached through its parent, so it is found while closed
    /// too, which the tests rely on when they assert that it is inactive.
    /// </summary>
    static ParentalGateDialog Gate => SceneObject.Find("DialogsControl")!.FindChild("ParentalGate")!.GetComponent<ParentalGateDialog>()!;
    static LibraryScreen Library => SceneObject.Find("LibraryScreen")!.GetComponent<LibraryScreen>()!;
    static SettingsDialog Settings => AppHarness.DialogsNow!.dialogs[DialogsControl.Settings].GetComponent<SettingsDialog>()!;

    /// <summary>
    /// Searches only the owner's own active descendants, since several places have a RateButton,
    /// and converts the position through the owner's camera. First throws when the button is
    /// hidden.
    /// </summary>
    void TapIn(TouchButtonComponent owner, string name)
    {
        var o = owner.SceneObject.SelfAndDescendants().First(x => x.Name == name && x.ActiveInHierarchy);
        app.Run(s => s.TapAt(AppHarness.PointOf(owner.HudCamera!, o.Position)).Frames(2));
    }

    void Press(string where)
    {
        switch (where)
        {
            // the library's extra buttons sit below the pictures: their dispatch, as a tap there gives it
            case "library rate": Library.ClickOn("RateButton"); break;
            case "library like": Library.ClickOn("FaceButton"); break;
            case "settings rate":
                app.Run(s => s.Tap("SettingsButton").Frames(2));
                TapIn(Settings, "RateButton");
                break;
            case "rate question":
                app.OpenDialog(DialogsControl.RateQuestion).Frames(2);
                TapIn(app.Dialogs.dialogs[DialogsControl.RateQuestion].GetComponent<TouchButtonComponent>()!, "OkButton");
                break;
        }
        app.Frames(2);
    }

    /// <summary>
    /// Keys are named by their place on the keypad, not by their digit: when Keypad[3] holds 7,
    /// TapKey(7) taps GateKey3.
    /// </summary>
    void TapKey(int digit) => app.Run(s => s.Tap($"GateKey{Array.IndexOf(Gate.question.Keypad, digit)}").Frames(1));

    void Answer(string how)
    {
        switch (how)
        {
            case "close": app.Run(s => s.Tap("GateCancelButton").Frames(2)); break;
            case "back": app.Run(s => s.Key("back").Frames(2)); break;
            case "three wrong":
                // Takes the lowest digit that is not the expected one: 1 when 0 is expected,
                // otherwise 0. The question is read again for each tap, so the digit stays wrong
                // even if the question or its progress has changed.
                for (int i = 0; i < 3; i++) TapKey(Enumerable.Range(0, 10).First(d => d != Gate.question.Digits[Gate.question.Progress]));
                break;
            case "right":
                // The copy fixes the digits before the first tap, so the loop does not depend on
                // what the taps do to the question.
                foreach (var d in Gate.question.Digits.ToArray()) TapKey(d);
                break;
        }
        app.Frames(3);
    }

    /// <summary>
    /// Four places times four answers give sixteen cases.
    /// </summary>
    public static TheoryData<string, string> Cases()
    {
        var cases = new TheoryData<string, string>();
        foreach (var where in new[] { "library rate", "library like", "settings rate", "rate question" })
            foreach (var how in new[] { "close", "back", "three wrong", "right" })
                cases.Add(where, how);
        return cases;
    }

    [Theory]
    [InlineData("close")]
    [InlineData("back")]
    [InlineData("three wrong")]
    [InlineData("right")]
    public void The_back_key_on_the_library_quits_only_past_the_gate(string how)
    {
        app.Run(s => s.Key("back").Frames(2));
        Assert.True(Gate.SceneObject.ActiveSelf, "the gate asks first");
        Assert.False(Application.QuitRequested);

        Answer(how);
        Assert.False(Gate.SceneObject.ActiveSelf);
        Assert.Equal(how == "right", Application.QuitRequested);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_a_passed_gate_opens_the_page_and_only_an_opened_page_counts_as_rated_or_liked(string where, string how)
    {
        bool like = where == "library like";
        Press(where);
        Assert.True(Gate.SceneObject.ActiveSelf, "the gate asks first");
        Assert.Empty(opened);
        Assert.False(Prefs.HasKey(StoredKeys.Rated) || Prefs.HasKey(StoredKeys.FaceLikeGeneral), "nothing counts before the answer");

        Answer(how);
        Assert.False(Gate.SceneObject.ActiveSelf);
        Assert.False(Application.QuitRequested);
        bool passed = how == "right";
        // For "library like" answered "right", liked is true and rated false, so only the like
        // address is expected and the flags read (false, false, true). With any other answer all
        // three are false and the list is empty.
        bool rated = passed && !like, liked = passed && like;
        Assert.Equal(passed ? [like ? side.Settings.FacebookLikeUrl : side.Settings.RateGameUrl] : [], opened);
        Assert.Equal((rated, rated, liked),
            (Prefs.HasKey(StoredKeys.Rated), Prefs.HasKey(StoredKeys.RatePromptDone), Prefs.HasKey(StoredKeys.FaceLikeGeneral)));

        // laid out again, the library and the settings still offer what did not happen
        Library.SetUpAdditionalButtons();
        Assert.Equal((!rated, !liked), (Library.rateButton!.ActiveSelf, Library.FaceButton!.ActiveSelf));
        // The dialog may still be open after "settings rate", so its button is tapped only when it
        // is closed. The pause and resume below then make it lay out its buttons from the stored
        // flags.
        if (!Settings.SceneObject.ActiveSelf) app.Run(s => s.Tap("SettingsButton").Frames(2));
        Settings.OnApplicationPause(true);
        Settings.OnApplicationPause(false);
        Assert.Equal(!rated, Settings.buttons[SettingsDialog.Rate].ActiveSelf);
    }
}
