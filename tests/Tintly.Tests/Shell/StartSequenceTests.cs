/*
 * Follows the app from its first frame through the loader to the main scene, and checks what it
 * tells the native host, and when. NativeHost records each call with its arguments and time, so
 * order and timing are read from that list. The loader fills its bar while the main scene is built
 * behind it; the scene shows only after a continue, by button or back key, and not while the
 * full-screen advert is active. Most tests run a frame or two first, because Communication and the
 * loader come to life in those frames.
 */
using Tintly.Engine;
using Tintly.Platform;
using Tintly.Scenes;
using Tintly.Shell;

namespace Tintly.Tests.Shell;

public class StartSequenceTests
{
    [Fact]
    public void First_frame_sends_the_start_messages_in_order()
    {
        using var h = new AppHarness();
        h.Frames(1);
        var sent = h.NativeHost.Calls.Select(c => (c.Method, string.Join("|", c.Arguments))).ToList();
        // The whole list is compared, so an extra message in the first frame fails the test just
        // as a wrong order does.
        Assert.Equal(
            [("PokrenutMotorZaPaljenjeIgre", "sss"), ("LogujFlurryDogadjaj", "UpaljenIgra"), ("CancelAllNotif", "sss")],
            sent);
        Assert.Contains("Samsung s9: False", h.LogLines);
        Assert.Contains("Large Screen", h.LogLines);
    }

    [Fact]
    public void Checks_run_at_their_seconds_and_a_second_internet_run_overlaps_the_first()
    {
        using var h = new AppHarness();
        h.Frames(1);
        // The times below are counted from the end of the first frame, when the checks are
        // started, and not from zero.
        float start = Time.GameTime;
        // StartGame (end of the first frame) starts the first internet run; a toast callback at 2 s starts another
        h.Seconds(2f - Time.GameTime + start);
        // Read back rather than taken as 2, since time moves in whole frames and may land slightly
        // past it.
        float second = Time.GameTime;
        NativeBridge.Enqueue("Communication", "Toastuj", "hello");
        h.Frames(1);
        h.Seconds(18);

        float[] Times(string m) => h.NativeHost.Calls.Where(c => c.Method == m).Select(c => c.Time - start).ToArray();
        // Only one run of these: the toast starts another internet run but no second run of video
        // checks.
        AssertTimes([3, 4, 5, 7, 11, 12, 14], Times("CheckVideoAds"));
        float[] run = [1, 3, 4, 6, 11, 14];
        // With the second run about 2 s later, its checks fall near 3, 5, 6, 8, 13 and 16 s.
        // Merged and sorted with the first run that makes twelve times, the last well inside the
        // roughly 20 s that are played.
        var expected = run.Concat(run.Select(t => t + second - start)).Order().ToArray();
        AssertTimes(expected, Times("CheckInternetConnection"));
        Assert.All(h.NativeHost.Calls.Where(c => c.Method == "CheckInternetConnection"), c => Assert.Equal(["ssss"], c.Arguments));
        Assert.Equal(["hello"], h.NativeHost.Calls.Single(c => c.Method == "Toastuj").Arguments);
    }

    static void AssertTimes(float[] expected, float[] actual)
    {
        // Compared first, so a missing or extra message is reported as a wrong count and the loop
        // can't run past the end of the shorter list.
        Assert.Equal(expected.Length, actual.Length);
        for (int i = 0; i < expected.Length; i++)
            Assert.True(MathF.Abs(expected[i] - actual[i]) < 0.06f, $"message {i}: expected at {expected[i]} s, sent at {actual[i]} s");
    }

    [Fact]
    public void StartGame_keeps_a_stored_language_and_still_shows_the_loader()
    {
        using var h = new AppHarness(language: "Ruski");
        // Stored before the first frame runs, so StartGame finds a choice already made that
        // differs from the device's language.
        Prefs.SetString(StoredKeys.ChosenLanguage, "Nemacki");
        h.Frames(2);
        Assert.Equal("Nemacki", Prefs.GetString(StoredKeys.ChosenLanguage));
        Assert.NotNull(SceneObject.Find("Loader"));
        // The first internet check is due 1 s after the start, so this is just long enough for one
        // and too short for the next at 3 s.
        h.Seconds(1.1f);
        Assert.Equal(1, h.NativeHost.Count("CheckInternetConnection"));
    }

    [Fact]
    public void StartGame_stores_the_language_of_a_first_run()
    {
        using var h = new AppHarness(language: "Ruski");
        h.Frames(2);
        Assert.Equal("Ruski", Prefs.GetString(StoredKeys.ChosenLanguage));
    }

    [Fact]
    public void The_bar_fills_in_300_steps_then_the_session_counts_and_the_continue_button_shows()
    {
        using var h = new AppHarness();
        h.Frames(1);
        var bar = SceneObject.Find("LoaderBar")!;
        var widths = new List<float>();
        int steps = 0;
        // The limit of 400 ends the loop if the button never comes. Widths are noted only while
        // the bar is visible, so its state after hiding does not disturb the checks on growth.
        while (!AppHarness.GoButtonShown && steps < 400) { h.Frames(1); steps++; if (bar.ActiveInHierarchy) widths.Add(bar.LocalScale.X); }
        // one step a frame: 0.01 s is shorter than a frame
        Assert.InRange(steps, 299, 301);
        Assert.Equal(1, Prefs.GetInt(StoredKeys.Sessions));
        Assert.False(bar.ActiveSelf);
        Assert.Null(SceneObject.Find("LoaderFrame"));
        Assert.Equal(12.6f, widths.Max(), 3);
        Assert.True(widths.Zip(widths.Skip(1)).All(p => p.Second >= p.First), "the bar only grows");
        Assert.Equal(LoaderScene.Name, SceneManager.ActiveSceneName);
    }

    [Fact]
    public void Activation_waits_for_the_continue_and_then_happens()
    {
        using var h = new AppHarness();
        h.Until(() => AppHarness.GoButtonShown);
        // Far longer than the bar or the build needs, so what holds the scene back here is only
        // the missing continue.
        h.Seconds(10);
        Assert.Equal(LoaderScene.Name, SceneManager.ActiveSceneName);
        h.Tap("GoButton");
        // Single also makes sure that the tap asks for one advert and no more.
        Assert.Equal(["Enter"], h.NativeHost.Calls.Single(c => c.Method == "Reklame").Arguments);
        h.Until(() => SceneManager.ActiveSceneName == MainScene.Name, 30);
        Assert.NotNull(Communication._instanca);
        Assert.NotNull(SceneObject.Find("Communication"));
    }

    [Fact]
    public void A_continue_by_the_back_key_before_the_bar_is_full_activates_as_soon_as_the_load_is_ready()
    {
        using var h = new AppHarness();
        // Two frames against the 300 or so that the bar takes, so the key comes long before the
        // continue button would show.
        h.Frames(2);
        h.Key("back");
        // the build takes a frame or a few for each part of the scene map, then the scene shows
        h.Until(() => SceneManager.ActiveSceneName == MainScene.Name, SceneMap.All.Count + 10);
    }

    [Fact]
    public void The_main_scene_waits_while_the_full_screen_native_advert_is_up()
    {
        using var h = new AppHarness();
        // the main scene is built a slice a frame behind the loader, its own advert screen among them
        h.Frames(60);
        var advert = new SceneObject("NativeInterstitial");
        SceneObject.DontDestroyOnLoad(advert);
        // The hold depends only on whether the object in this field is active, so a plain object
        // can play the advert.
        Communication._instanca!.nativeInterstitial = advert;
        h.Key("back");
        // Long enough for the build to finish, so the loader still showing afterwards is due to
        // the advert.
        h.Seconds(2);
        Assert.Equal(LoaderScene.Name, SceneManager.ActiveSceneName);
        advert.SetActive(false);
        // The back key is not pressed again: the earlier continue is remembered and takes effect
        // within five frames of the advert going.
        h.Until(() => SceneManager.ActiveSceneName == MainScene.Name, 5);
    }

    [Fact]
    public void Only_the_first_continue_ever_stores_firstTimeInGame_and_MusicON()
    {
        using var h = new AppHarness();
        h.Frames(2);
        // Called directly instead of through the button, so that it can be repeated without the
        // scene changing in between.
        Communication._instanca!.LoadScene();
        Assert.True(Prefs.HasKey(StoredKeys.FirstTimeInGame));
        Assert.Equal(StoredKeys.FlagMarker, Prefs.GetString(StoredKeys.MusicON));
        // the user turns music off; later continues leave it off
        Prefs.DeleteKey(StoredKeys.MusicON);
        Communication._instanca.LoadScene();
        Assert.False(Prefs.HasKey(StoredKeys.MusicON));
    }

    /// <summary>
    /// The last two rows differ by one pixel: at a width of 540 a height of 899 is small and 900 is
    /// not.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, false, false)]
    [InlineData(1080, 2220, true, false)]
    [InlineData(540, 899, false, true)]
    [InlineData(540, 900, false, false)]
    public void Start_measures_the_screen(int w, int hgt, bool tall, bool small)
    {
        using var h = new AppHarness(w, hgt);
        h.Frames(1);
        Assert.Equal(tall, Communication.SamsungS9);
        Assert.Equal(small, Communication.smallScreen);
    }

    [Fact]
    public void A_failing_host_call_propagates_after_the_handles_are_released()
    {
        using var h = new AppHarness();
        h.Frames(2);
        // Only the RateGame call throws; for other methods the hook returns null and the host
        // answers as usual.
        h.NativeHost.Fail = m => m == "RateGame" ? new InvalidOperationException("no activity") : null;
        Assert.Throws<InvalidOperationException>(() => Communication._instanca!.RateGame());
        // The count must be back at zero although the exception left the method early, or each
        // failed call would leave a handle open.
        Assert.Equal(0, Communication.OpenHostHandles);
        // the steps after the failing call did not run
        Assert.False(Prefs.HasKey(StoredKeys.Rated));
    }

    [Fact]
    public void Pause_and_resume_schedule_and_cancel_and_restart_the_internet_checks()
    {
        using var h = new AppHarness();
        h.Frames(2);
        var com = Communication._instanca!;
        // The start has already sent one of these, so the test counts from here and looks for
        // exactly one more.
        int cancels = h.NativeHost.Count("CancelAllNotif");
        com.OnApplicationPause(false);
        // Just past the first check of each run at 1 s and well before the next at 3 s, so two
        // calls mean one from each run.
        h.Seconds(1.1f);
        Assert.Equal(cancels + 1, h.NativeHost.Count("CancelAllNotif"));
        // StartGame's run and the resume's run both sent their first check
        Assert.Equal(2, h.NativeHost.Count("CheckInternetConnection"));
    }
}
