/*
 * Exercises small shell helpers: the toast, a component that goes dead under a dialog, the
 * reminder notifications and the rounded panel images. Most tests run an AppHarness, feed it
 * messages through NativeBridge.Enqueue and let a frame pass before looking, and the reminder
 * tests read what the app asked of the platform from NativeHost's recorded calls. Those tests also
 * point the shared Assets.Root at a temporary folder, so they put it back in a finally block
 * before the folder is deleted.
 */
using System.Numerics;
using Tintly.Engine;
using Tintly.Platform;
using Tintly.Scenes;
using Tintly.Shell;

namespace Tintly.Tests.Shell;

public class ToastAndHelpersTests
{
    [Fact]
    public void A_toast_shows_its_text_for_two_and_a_half_seconds_across_a_scene_change()
    {
        using var h = new AppHarness();
        h.Until(() => AppHarness.GoButtonShown);
        NativeBridge.Enqueue("Toast", "Show", "Saved to Pictures");
        h.Frames(1);
        // The clock is read once the message has been delivered, so the waits below count from the
        // toast's start however long the scene change takes.
        float shown = Time.RealTime;
        var toast = SceneObject.Find("Toast")!.GetComponent<Toast>()!;
        Assert.Equal("Saved to Pictures", toast.Current);
        h.Tap("GoButton");
        h.Until(() => SceneManager.ActiveSceneName == MainScene.Name, 30);
        // Waits only for what is left of 2.4 seconds; the further 0.15 then lands at about 2.55,
        // just past the limit of two and a half.
        h.Seconds(shown + 2.4f - Time.RealTime);
        // The same instance must survive the scene load; a new toast with the same text would not
        // do.
        Assert.Same(toast, SceneObject.Find("Toast")!.GetComponent<Toast>());
        Assert.Equal("Saved to Pictures", toast.Current);
        h.Seconds(0.15f);
        Assert.Equal("", toast.Current);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void NativeColiderState_switches_its_part_off_while_a_dialog_is_open(bool renderer)
    {
        using var h = new AppHarness();
        h.ToMainScene();
        var o = new SceneObject("Blocked");
        var r = o.AddComponent<SpriteRenderer>();
        var c = o.AddComponent<BoxCollider>();
        o.AddComponent(new NativeColiderState { disableObj = renderer });
        h.OpenDialog(1);
        h.Frames(1);
        // disableObj picks the part: true switches the renderer off and leaves the collider on,
        // false does the reverse.
        Assert.False(renderer ? r.Enabled : c.Enabled);
        Assert.True(renderer ? c.Enabled : r.Enabled);
        h.Dialogs.TurnOffAllDialogs();
        h.Frames(1);
        Assert.True(r.Enabled && c.Enabled);
    }

    [Fact]
    public void Reminders_take_three_different_texts_with_their_identifiers_and_delays()
    {
        using var h = new AppHarness();
        h.Frames(2);
        var dir = Path.Combine(Path.GetTempPath(), "tintly-notif-" + Guid.NewGuid().ToString("N"));
        var previous = Assets.Root;
        Directory.CreateDirectory(Path.Combine(dir, "NotifLok"));
        // Five texts for three reminders leave room for a choice, so the test checks that the
        // texts differ, not which ones are taken.
        File.WriteAllText(Path.Combine(dir, "NotifLok", "Engleski.xml"), "<r><t>a</t><t>b</t><t>c</t><t>d</t><t>e</t></r>");
        try
        {
            Assets.Root = dir;
            Communication._instanca!.ScheudleNotif();
        }
        finally { Assets.Root = previous; Directory.Delete(dir, true); }
        var calls = h.NativeHost.Calls.Where(c => c.Method == "ScheudleNotif").Select(c => c.Arguments).ToList();
        // The order of the calls counts too: 103 is scheduled before 102. Each call carries its
        // text first, then the identifier and the delay, both as strings.
        Assert.Equal([("101", "86400"), ("103", "604800"), ("102", "2592000")], calls.Select(a => (a[1], a[2])).ToArray());
        Assert.Equal(3, calls.Select(a => a[0]).Distinct().Count());
        Assert.All(calls, a => Assert.Contains(a[0], new[] { "a", "b", "c", "d", "e" }));
    }

    [Fact]
    public void A_missing_reminder_document_is_logged_once_a_run_and_nothing_is_scheduled()
    {
        using var h = new AppHarness();
        h.Frames(2);
        var dir = Path.Combine(Path.GetTempPath(), "tintly-notif-" + Guid.NewGuid().ToString("N"));
        var previous = Assets.Root;
        Directory.CreateDirectory(dir);
        try
        {
            Assets.Root = dir;
            var com = Communication._instanca!;
            for (int i = 0; i < 3; i++) { com.OnApplicationPause(true); h.Frames(1); com.OnApplicationPause(false); h.Frames(1); }
        }
        finally { Assets.Root = previous; Directory.Delete(dir, true); }
        Assert.Single(h.LogLines, l => l.Contains("NotifLok/Engleski"));
        Assert.Equal(0, h.NativeHost.Count("ScheudleNotif"));
        // One cancel falls outside the three pause and resume rounds, so four are expected in all.
        Assert.Equal(3, h.NativeHost.Count("CancelAllNotif") - 1);
    }

    [Theory]
    [InlineData(820, 1300, 45, 0)]  // a dialog panel
    [InlineData(480, 200, 36, 14)]  // an advert row with its shadow
    [InlineData(301, 65, 32, 8)]    // odd sides
    [InlineData(90, 90, 45, 6)]     // all corner
    [InlineData(40, 12, 0, 0)]      // square corners
    [InlineData(33, 21, 1, 3)]
    public void A_rounded_panel_is_the_same_pixel_for_pixel_as_its_formula(int w, int h, int radius, int shadow)
    {
        var img = UiKit.RoundedImage(w, h, radius, shadow);
        // The shadow is added on both sides: 480 by 200 with a shadow of 14 gives 508 by 228.
        Assert.Equal((w + 2 * shadow, h + 2 * shadow), (img.Width, img.Height));
        for (int y = 0; y < img.Height; y++)
            for (int x = 0; x < img.Width; x++)
                if (img.Pixels[y * img.Width + x] != UiKit.RoundedPixel(x, y, w, h, radius, shadow))
                    Assert.Fail($"pixel ({x}, {y}): {img.Pixels[y * img.Width + x]}, formula {UiKit.RoundedPixel(x, y, w, h, radius, shadow)}");
    }
}
