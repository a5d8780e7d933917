/*
 * Tests when the share screen asks for a rating and what each answer does, for the single dialog
 * and the two-step design. Run starts the app with a chosen run number, design and language;
 * ShowShare and Leave then make one showing each, and Asked repeats them until the question is
 * open. Press answers it, and the tests read the outcome from the dialogs, the stored Prefs and
 * the recorded native calls. The design is static state, so the class restores it after each test.
 */
using Tintly.Dialogs;
using Tintly.Engine;
using Tintly.Platform;
using Tintly.Shell;
using Tintly.Tests.Catalogue;

namespace Tintly.Tests.Dialogs;

/// <summary>The rate question the share screen asks, in both designs, and where each answer leads.</summary>
public sealed class RateDialogTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so this holds the design from before that test
    /// and Dispose puts it back.
    /// </summary>
    readonly RateDesign before = RateDialogBase.Design;

    public void Dispose() => RateDialogBase.Design = before;

    /// <summary>
    /// Starts the app as run number `session`. The stored number is one lower because the start
    /// itself counts up, and the share count of 2 would bring the question too early if the start
    /// did not clear it.
    /// </summary>
    static AppHarness Run(int session, RateDesign design = RateDesign.New, Action? more = null, string language = "Engleski")
    {
        // the run before this one left its share count behind; every start clears it
        return AppHarness.AtMainScene(beforeFirstFrame: () =>
        {
            RateDialogBase.Design = design;
            Prefs.SetInt("sesion", session - 1);
            Prefs.SetInt("BrojSherova", 2);
            Prefs.SetString("jezik", language);
            more?.Invoke();
        });
    }

    /// <summary>
    /// One showing of the share screen, with two frames for it to act on being enabled.
    /// </summary>
    static void ShowShare(AppHarness app)
    {
        app.Screens.EnableScreen(ScreensControl.Share);
        app.Frames(2);
    }

    /// <summary>
    /// Closes dialogs and goes to the library, so that the next ShowShare is a new showing and not
    /// the same one continued.
    /// </summary>
    static void Leave(AppHarness app)
    {
        app.Dialogs.TurnOffAllDialogs();
        app.Screens.EnableScreen(ScreensControl.Library);
        app.Frames(2);
    }

    static int Adverts(AppHarness app) => app.NativeHost.Calls.Count(c => c.Method == "Reklame" && c.Arguments[0] == "Share");
    static int Banners(AppHarness app) => app.NativeHost.Count("PrikaziBaner");
    /// <summary>
    /// Event names in the order they were logged; a prefix such as "Rate" takes in both Rate1Dialog
    /// and Rate2Dialog.
    /// </summary>
    static List<string> Events(AppHarness app, string prefix) =>
        app.NativeHost.Calls.Where(c => c.Method == "LogujFlurryDogadjaj" && c.Arguments[0].StartsWith(prefix, StringComparison.Ordinal)).Select(c => c.Arguments[0]).ToList();

    [Theory]
    [InlineData(RateDesign.New, typeof(NewRateDialog), "NoviRateDijalog:Upaljen")]
    [InlineData(RateDesign.TwoStep, typeof(RateDialog1), "Rate1Dialog:Upaljen")]
    public void In_the_second_run_the_third_share_asks_instead_of_the_advert_and_the_fourth_has_the_advert_again(RateDesign design, Type dialog, string opened)
    {
        using var app = Run(2, design);
        for (int i = 1; i <= 2; i++)
        {
            ShowShare(app);
            // The counts are running totals: after the second showing both stand at 2.
            Assert.Equal((i, i), (Adverts(app), Banners(app)));
            Assert.False(app.Dialogs.dialogs[DialogsControl.RateQuestion].ActiveSelf);
            Leave(app);
        }
        int hidden = app.NativeHost.Count("SkloniBaner");
        ShowShare(app);
        var question = app.Dialogs.dialogs[DialogsControl.RateQuestion];
        Assert.True(question.ActiveSelf);
        Assert.Equal(dialog, question.GetComponent<TouchButtonComponent>()!.GetType());
        Assert.True(DialogsControl.dialogActive);
        // Still 2 after the third showing: the question took the place of the advert and of the
        // banner.
        Assert.Equal((2, 2), (Adverts(app), Banners(app)));
        Assert.True(app.NativeHost.Count("SkloniBaner") > hidden);
        // Split leaves the dialog's name, so the comparison also proves that it logged nothing
        // besides its opening.
        Assert.Equal([opened], Events(app, opened.Split(':')[0]));
        Assert.True(Prefs.HasKey("IzasaoRate"));
        Leave(app);
        Assert.False(DialogsControl.dialogActive);
        ShowShare(app);
        Assert.False(question.ActiveSelf);
        // Three adverts after four showings, because the third had the question instead.
        Assert.Equal(3, Adverts(app));
    }

    [Theory]
    [InlineData(1, 6)] // the first run never asks
    [InlineData(3, 2)] // two showings a run never reach three, whatever the last run left
    public void No_question_before_the_third_showing_of_a_later_run(int session, int showings)
    {
        using var app = Run(session);
        // As many adverts as showings means that the question displaced none of them.
        for (int i = 0; i < showings; i++) { ShowShare(app); Leave(app); }
        Assert.Equal(showings, Adverts(app));
        Assert.False(Prefs.HasKey("IzasaoRate"));
        Assert.Empty(Events(app, "NoviRateDijalog"));
    }

    /// <summary>The question open over the share screen, as the third showing of the second run opens it.</summary>
    static AppHarness Asked(RateDesign design, string language = "Engleski")
    {
        var app = Run(2, design, language: language);
        app.GatePassed();
        // Leaves before the second and third showing but not after the last, so the question is
        // still open on return.
        for (int i = 0; i < 3; i++) { if (i > 0) Leave(app); ShowShare(app); }
        Assert.True(app.Dialogs.dialogs[DialogsControl.RateQuestion].ActiveSelf);
        return app;
    }

    /// <summary>
    /// Taps through the camera of the given dialog, so `dialog` must be the index of the one that
    /// is open. The key press needs no camera, but the dialog must have its component all the same.
    /// </summary>
    static void Press(AppHarness app, int dialog, string how)
    {
        var cam = app.Dialogs.dialogs[dialog].GetComponent<TouchButtonComponent>()!.HudCamera!;
        if (how == "back") app.Key("back").Frames(2);
        else app.Tap(how, cam);
        app.Frames(2);
    }

    /// <summary>
    /// Columns: design, answer, whether it rates, index of the dialog open afterwards (-1 for
    /// none), and the events in order. For GreenButton the second step logs its opening before the
    /// first step logs the button.
    /// </summary>
    public static TheoryData<RateDesign, string, bool, int, string[]> Answers => new()
    {
        { RateDesign.New, "OkButton", true, -1, new[] { "NoviRateDijalog:Upaljen", "NoviRateDijalog:RateButton" } },
        { RateDesign.New, "CloseButton", false, -1, new[] { "NoviRateDijalog:Upaljen", "NoviRateDijalog:Close" } },
        { RateDesign.New, "back", false, -1, new[] { "NoviRateDijalog:Upaljen", "NoviRateDijalog:Close" } },
        { RateDesign.TwoStep, "GreenButton", false, DialogsControl.RateSecondStep, new[] { "Rate1Dialog:Upaljen", "Rate2Dialog:Upaljen", "Rate1Dialog:GreenButton" } },
        { RateDesign.TwoStep, "GrayButton", false, -1, new[] { "Rate1Dialog:Upaljen", "Rate1Dialog:GrayButton" } },
        { RateDesign.TwoStep, "RedButton", false, -1, new[] { "Rate1Dialog:Upaljen", "Rate1Dialog:RedButton" } },
        { RateDesign.TwoStep, "CloseButton", false, -1, new[] { "Rate1Dialog:Upaljen", "Rate1Dialog:Close" } },
        { RateDesign.TwoStep, "back", false, -1, new[] { "Rate1Dialog:Upaljen", "Rate1Dialog:Close" } },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void Each_answer_of_the_question_rates_closes_or_goes_on(RateDesign design, string how, bool rates, int next, string[] events)
    {
        using var app = Asked(design);
        Press(app, DialogsControl.RateQuestion, how);
        Assert.Equal(rates, app.NativeHost.Count("RateGame") == 1);
        Assert.Equal(rates, Prefs.HasKey("Rated"));
        // With next at -1 no index matches, so every dialog must be closed; with the second step
        // as next, only that one may be open.
        for (int i = 0; i < app.Dialogs.dialogs.Count; i++) Assert.Equal(i == next, app.Dialogs.dialogs[i].ActiveSelf);
        Assert.Equal(next >= 0, DialogsControl.dialogActive);
        Assert.Equal(events, Events(app, design == RateDesign.New ? "NoviRateDijalog" : "Rate").ToArray());
    }

    /// <summary>
    /// The close button and the back key both close without rating but log different events,
    /// "CloseButton" and "Close".
    /// </summary>
    [Theory]
    [InlineData("YesButton", true, "Rate2Dialog:YesButton")]
    [InlineData("NoButton", false, "Rate2Dialog:NoButton")]
    [InlineData("CloseButton", false, "Rate2Dialog:CloseButton")]
    [InlineData("back", false, "Rate2Dialog:Close")]
    public void The_second_step_rates_on_yes_and_closes_on_everything_else(string how, bool rates, string closing)
    {
        using var app = Asked(RateDesign.TwoStep);
        Press(app, DialogsControl.RateQuestion, "GreenButton");
        Press(app, DialogsControl.RateSecondStep, how);
        Assert.Equal(rates, app.NativeHost.Count("RateGame") == 1);
        Assert.Equal(rates, Prefs.HasKey("Rated"));
        Assert.DoesNotContain(app.Dialogs.dialogs, d => d.ActiveSelf);
        Assert.False(DialogsControl.dialogActive);
        // The first event with this prefix is the dialog's opening, so the answer is looked for at
        // the end.
        Assert.Equal(closing, Events(app, "Rate2Dialog").Last());
    }

    /// <summary>
    /// `reading` is 1 for left to right and -1 for right to left.
    /// </summary>
    [Theory]
    [InlineData("Engleski", 1)]
    [InlineData("Arapski", -1)]
    public void The_answers_are_read_from_the_languages_side_each_label_under_its_button(string language, int reading)
    {
        using var app = Run(1, RateDesign.TwoStep, language: language);
        // Opened directly, since a first run does not ask by itself.
        app.Dialogs.EnableDialog(DialogsControl.RateQuestion);
        app.Frames(2);
        var dialog = app.Dialogs.dialogs[DialogsControl.RateQuestion]!;
        float X(string name) => Tintly.Tests.Shell.Shown.X(dialog.FindChild(name)!, dialog);
        // the first answer where reading starts, the last where it ends
        Assert.Equal(reading, MathF.Sign(X("RedButton") - X("GreenButton")));
        // Multiplying by `reading` mirrors the positions, so one test serves both directions: with
        // -1 and green, gray, red at 3, 0, -3 the products are -3, 0, 3 and rise as they should.
        Assert.True(reading * X("GrayButton") > reading * X("GreenButton") && reading * X("GrayButton") < reading * X("RedButton"));
        foreach (var b in new[] { "GreenButton", "GrayButton", "RedButton" }) Assert.Equal(X(b), X(b + "Label"), 4);
    }

    [Fact]
    public void With_an_advert_up_the_back_key_asks_the_native_side_to_close_it_and_the_question_stays()
    {
        using var app = Asked(RateDesign.New);
        // Stands for an advert on screen. The flag is static and is cleared before the asserts, so
        // a failing assert cannot leave it set for other tests.
        Communication.Chartboost = true;
        Press(app, DialogsControl.RateQuestion, "back");
        Communication.Chartboost = false;
        Assert.True(app.NativeHost.Count("SkloniChartboost") >= 1);
        Assert.True(app.Dialogs.dialogs[DialogsControl.RateQuestion].ActiveSelf);
        Assert.DoesNotContain("NoviRateDijalog:Close", Events(app, "NoviRateDijalog"));
    }

    [Theory]
    [InlineData("Engleski")]
    [InlineData("Nemacki")]
    [InlineData("Arapski")]
    public void The_new_question_names_the_app_in_its_body(string language)
    {
        using var app = Asked(RateDesign.New, language);
        var d = app.Dialogs.dialogs[DialogsControl.RateQuestion].GetComponent<NewRateDialog>()!;
        // The expected name and title come from the dialog's own texts, so the test holds in each
        // language; the word "appname" must have been replaced in the body.
        var name = Tintly.Localization.Texts.Get(d.xml, 88);
        Assert.Contains(name, d.rate1Text!.Text);
        Assert.DoesNotContain("appname", d.rate1Text.Text);
        Assert.Equal(Tintly.Localization.Texts.Get(d.xml, 107), d.rate1TextTitle!.Text);
    }

    /// <summary>
    /// null means that no file is written. A missing file, a value that is not a string and text
    /// that is not JSON all end in the New design without an exception.
    /// </summary>
    [Theory]
    [InlineData(null, RateDesign.New)]
    [InlineData("{\"RateDialog\": \"two-step\"}", RateDesign.TwoStep)]
    [InlineData("{\"ratedialog\": \"new\", \"Ads\": false}", RateDesign.New)]
    [InlineData("{\"RateDialog\": 5}", RateDesign.New)]
    [InlineData("not json", RateDesign.New)]
    public void The_design_comes_from_tintly_json(string? json, RateDesign expected)
    {
        // A fresh folder per case, so cases cannot read each other's tintly.json.
        var dir = Path.Combine(Path.GetTempPath(), "tintly-rate-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            if (json != null) File.WriteAllText(Path.Combine(dir, "tintly.json"), json);
            Assert.Equal(expected, RateDesignSetting.Load(dir));
        }
        finally { Directory.Delete(dir, true); }
    }
}
