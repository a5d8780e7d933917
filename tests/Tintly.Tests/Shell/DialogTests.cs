/*
 * Checks DialogsControl in the running main scene: which dialog is active, the place recorded to
 * return to, the flag that says one is open, and the scroll views held still meanwhile. The tests
 * call it directly or use the close button and back key, then read the state it leaves. The flag
 * is static while the component belongs to a scene, so reloading the scene is tested as well.
 */
using Tintly.Engine;
using Tintly.Scenes;
using Tintly.Shell;

namespace Tintly.Tests.Shell;

public class DialogTests
{
    /// <summary>
    /// The recorded place is not just the previous call: 8 then 4 records 8, but 2 then 1 records
    /// 1, the dialog now shown. A lone 6 leaves 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2, 1 }, 1, 1)]
    [InlineData(new[] { 1, 7 }, 7, 1)]
    [InlineData(new[] { 8, 4 }, 4, 8)]
    [InlineData(new[] { 6 }, 6, 0)]
    public void EnableDialog_shows_one_dialog_and_records_the_places_to_return_to(int[] calls, int shown, int lastOpened)
    {
        using var h = new AppHarness();
        h.ToMainScene();
        var dc = h.Dialogs;
        // Counted before the calls, so that hides asked for on the way to the main scene do not
        // enter the sum.
        int banners = h.NativeHost.Count("SkloniBaner");
        foreach (var c in calls) dc.EnableDialog(c);
        Assert.Equal([shown], Enumerable.Range(0, dc.dialogs.Count).Where(i => dc.dialogs[i].ActiveSelf).ToArray());
        Assert.Equal(lastOpened, dc.lastOpened);
        Assert.True(DialogsControl.dialogActive);
        Assert.Equal(banners + calls.Length, h.NativeHost.Count("SkloniBaner"));
    }

    [Fact]
    public void Scroll_views_stop_while_a_dialog_is_open_and_all_come_back_after()
    {
        using var h = new AppHarness();
        h.ToMainScene();
        var dc = h.Dialogs;
        var views = Enumerable.Range(0, 3).Select(i => new SceneObject("Scroll" + i).AddComponent<ScrollView>()).ToList();
        // A view that was off beforehand is expected on after closing: its earlier state is not
        // restored.
        views[2].Enabled = false;
        // The null entry checks that an empty slot in the list is passed over.
        dc.rectScrol = [views[0], null, views[1], views[2]];
        dc.EnableDialog(1);
        Assert.All(views, v => Assert.False(v.Enabled));
        dc.EnableLastDialog();
        Assert.All(views, v => Assert.False(v.Enabled));
        dc.TurnOffAllDialogs();
        Assert.All(views, v => Assert.True(v.Enabled));
        Assert.All(dc.dialogs, d => Assert.False(d.ActiveSelf));
        Assert.False(DialogsControl.dialogActive);
    }

    [Fact]
    public void The_low_memory_check_is_asked_once_per_run_and_its_answer_opens_the_notice()
    {
        using var h = new AppHarness();
        // The reply has to be in place before the main scene loads, because the question is asked
        // on the way there.
        h.NativeHost.Reply("ProverSlobodnuMemoriju", "DialogsControl", "LowMemoryDialog", _ => "sss");
        h.ToMainScene();
        Assert.True(h.Dialogs.dialogs[DialogsControl.LowMemory].ActiveSelf);
        for (int i = 0; i < 4; i++)
        {
            SceneManager.LoadScene(MainScene.Name);
            h.Frames(3);
        }
        Assert.Equal(1, h.NativeHost.Count("ProverSlobodnuMemoriju"));
    }

    [Fact]
    public void A_dialog_closes_with_its_button_and_with_the_back_key_and_the_free_index_shows_nothing()
    {
        using var h = new AppHarness();
        h.ToMainScene();
        var dc = h.Dialogs;
        dc.EnableDialog(0); // no dialog holds index 0: nothing shows, and it counts as a place to return to
        Assert.False(DialogsControl.dialogActive);
        Assert.Equal(0, dc.lastOpened);
        dc.EnableDialog(DialogsControl.LowMemory);
        h.Frames(1);
        h.Tap("CloseButton");
        Assert.All(dc.dialogs, d => Assert.False(d.ActiveSelf));
        dc.EnableDialog(DialogsControl.LowMemory);
        h.Frames(1);
        h.Key("back");
        Assert.All(dc.dialogs, d => Assert.False(d.ActiveSelf));
        Assert.False(DialogsControl.dialogActive);
    }

    [Fact]
    public void The_dialog_flag_follows_the_dialogs_from_the_first_frame_and_across_a_scene_reload()
    {
        using var h = AppHarness.AtMainScene();
        h.OpenDialog(DialogsControl.Settings);
        Assert.True(DialogsControl.dialogActive);
        var before = h.Dialogs;
        SceneManager.LoadScene(MainScene.Name);
        DialogsControl? after = null;
        // Waits for a component other than the old one, as the old one may still be found just
        // after the load.
        h.Until(() => (after = SceneObject.Find("DialogsControl")?.GetComponent<DialogsControl>()) is { } a && a != before, 600);
        Assert.False(DialogsControl.dialogActive);
        after!.EnableDialog(DialogsControl.Settings);
        Assert.True(DialogsControl.dialogActive);
    }
}
