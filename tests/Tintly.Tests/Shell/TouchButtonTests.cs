/*
 * Drives a touch-button component with scripted presses, releases and back keys, and checks which
 * button names it dispatches. Build goes to the main scene, adds three buttons under a Recorder
 * and hands both back in a Fixture; Point turns a button's key into a script point. The later
 * tests send platform messages through NativeBridge.Enqueue, which take effect after a frame, and
 * read the static flags on Communication. Those flags are shared state, so a test sets or raises
 * the one it depends on.
 */
using System.Numerics;
using Tintly.Engine;
using Tintly.Platform;
using Tintly.Scenes;
using Tintly.Shell;

namespace Tintly.Tests.Shell;

public class TouchButtonTests
{
    /// <summary>A touch-button component that records what it dispatched.</summary>
    sealed class Recorder : TouchButtonComponent
    {
        /// <summary>
        /// Empty names can land here as well, so the tests filter by suffix or by length before
        /// comparing.
        /// </summary>
        public readonly List<string> Taps = new();
        public int Backs;
        /// <summary>
        /// The override only records; finding the button and deciding what counts as a tap stay
        /// with the base class, which is what these tests exercise.
        /// </summary>
        public override void ClickOn(string boxName) => Taps.Add(boxName);
        protected override void BackAction() => Backs++;
    }

    sealed class Fixture
    {
        public required Recorder Rec;
        public required Camera Cam;
        /// <summary>
        /// Keyed by the test's own labels, because the objects under "A" and "A2" share the name
        /// AButton.
        /// </summary>
        public readonly Dictionary<string, SceneObject> Buttons = new();
    }

    /// <summary>Three buttons on the screens' layer: A at the left, B at the right, a second A at the bottom.</summary>
    static Fixture Build(AppHarness h)
    {
        // The main scene has to be up first, since Camera.Main is read right after.
        h.ToMainScene();
        var cam = Camera.Main!;
        var root = new SceneObject("TestButtons") { Layer = MainScene.ScreensLayer, LocalPosition = new Vector3(0, 0, -1) };
        var f = new Fixture { Rec = root.AddComponent<Recorder>(), Cam = cam };
        f.Rec.HudCamera = cam;
        foreach (var (key, name, pos) in new[] { ("A", "AButton", new Vector3(-3, 2, 0)), ("B", "BButton", new Vector3(3, 2, 0)), ("A2", "AButton", new Vector3(0, -6.5f, 0)) })
        {
            var o = new SceneObject(name, root) { Layer = MainScene.ScreensLayer, LocalPosition = pos };
            o.AddComponent<BoxCollider>().Size = new Vector3(1.5f, 1.5f, 0.2f);
            o.AddComponent<AnimFlags>();
            f.Buttons[key] = o;
        }
        h.Frames(1);
        return f;
    }

    static Vector2 Point(Fixture f, string key) => key == "-"
        ? new Vector2(270, 700) // the middle of the screen: nothing there but the placeholder's picture
        : AppHarness.PointOf(f.Cam, f.Buttons[key].Position);

    [Theory]
    [InlineData("A", "A", "AButton")]
    [InlineData("A", "B", null)]
    [InlineData("A", "-", null)]
    [InlineData("-", "A", null)]
    [InlineData("A", "A2", "AButton")] // names are compared, not objects
    public void A_tap_is_a_press_and_a_release_over_the_same_name(string press, string release, string? tapped)
    {
        using var h = new AppHarness();
        var f = Build(h);
        h.Run(s => s.Down(Point(f, press)).Frames(2).Up(Point(f, release)).Frames(1));
        // A null expectation means an empty list. The suffix filter drops whatever else was
        // dispatched, so only button names are compared.
        Assert.Equal(tapped == null ? [] : new[] { tapped }, f.Rec.Taps.Where(t => t.EndsWith("Button")).ToArray());
    }

    [Fact]
    public void A_collider_on_a_layer_the_camera_does_not_draw_does_not_catch_the_tap()
    {
        using var h = new AppHarness();
        var f = Build(h);
        // The cover sits half a unit off button A in depth and is 3 wide against 1.5, so it spans
        // the whole button; only its layer can keep it from taking the tap.
        var cover = new SceneObject("CoverButton") { Layer = 20, LocalPosition = f.Buttons["A"].Position - new Vector3(0, 0, 0.5f) };
        cover.AddComponent<BoxCollider>().Size = new Vector3(3, 3, 0.2f);
        // Guards the setup: if the camera did draw layer 20, the test would be checking something
        // else.
        Assert.False(f.Cam.Sees(cover));
        h.Frames(1);
        h.TapAt(Point(f, "A"));
        Assert.Equal(["AButton"], f.Rec.Taps.Where(t => t.Length > 0).ToArray());
    }

    [Fact]
    public void The_pressed_look_goes_on_at_the_press_and_off_at_a_release_elsewhere()
    {
        using var h = new AppHarness();
        var f = Build(h);
        var look = f.Buttons["B"].GetComponent<AnimFlags>()!;
        h.Run(s => s.Down(Point(f, "B")).Frames(1));
        Assert.True(look.GetBool(AnimFlags.ButtonPressed));
        // The release is over no button, yet B must lose its pressed look, and no name may be
        // dispatched.
        h.Run(s => s.Up(Point(f, "-")).Frames(1));
        Assert.False(look.GetBool(AnimFlags.ButtonPressed));
        Assert.DoesNotContain(f.Rec.Taps, t => t.Length > 0);
    }

    [Fact]
    public void While_a_full_screen_advert_is_up_no_button_reacts_and_back_asks_to_close_it()
    {
        using var h = new AppHarness();
        var f = Build(h);
        NativeBridge.Enqueue("Communication", "Prikazan_Chartboost", "");
        h.Frames(1);
        h.Run(s => s.TapAt(Point(f, "A")).Key("back"));
        // A tap may still be dispatched with an empty name while the advert is up, but never with
        // a button's name.
        Assert.All(f.Rec.Taps, t => Assert.Equal("", t));
        Assert.Equal(0, f.Rec.Backs);
        Assert.True(h.NativeHost.Count("SkloniChartboost") >= 1);
        Assert.Contains("blokiran klik zbog chartboost", h.LogLines);
        NativeBridge.Enqueue("Communication", "Prikazan_Chartboost", "nije");
        h.Frames(1);
        // The same gesture as before, now with the advert gone, shows that the advert alone was
        // blocking it. The single back counted also shows that the earlier key press was not kept
        // for later.
        h.Run(s => s.TapAt(Point(f, "A")).Key("back"));
        Assert.Contains("AButton", f.Rec.Taps);
        Assert.Equal(1, f.Rec.Backs);
    }

    [Theory]
    [InlineData("nije", false)]
    [InlineData("", true)]
    [InlineData("x", true)]
    [InlineData("NIJE", true)]
    public void Prikazan_Chartboost_sets_the_advert_flag(string arg, bool up)
    {
        using var h = new AppHarness();
        h.Frames(1);
        // Starts from the opposite value, so the message itself has to change the flag: for "nije"
        // it begins true and must become false.
        Communication.Chartboost = !up;
        NativeBridge.Enqueue("Communication", "Prikazan_Chartboost", arg);
        h.Frames(1);
        Assert.Equal(up, Communication.Chartboost);
    }

    [Theory]
    [InlineData("ima", true, " IMA INTERNET ")]
    [InlineData("IMA", false, " NEMA INTERNET ")]
    [InlineData("nema", false, " NEMA INTERNET ")]
    public void CheckedInternet_is_exact(string arg, bool online, string line)
    {
        using var h = new AppHarness();
        h.Frames(1);
        NativeBridge.Enqueue("Communication", "CheckedInternet", arg);
        h.Frames(1);
        Assert.Equal(online, Communication.HasInternet);
        // The log line is matched whole, spaces included, and "IMA" counts as offline because case
        // matters.
        Assert.Contains(line, h.LogLines);
    }
}
