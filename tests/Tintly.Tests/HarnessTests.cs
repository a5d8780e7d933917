/*
 * Checks the harness that other tests build on: that its main scene is ready for a tap, that typed
 * steps cost as many frames as the same script, and that step names are validated. Steps are kept
 * as lines of script text, which is why spaces and line breaks in a name matter.
 */
using Tintly.Engine;
using Tintly.Shell;

namespace Tintly.Tests;

/// <summary>The harness itself: typed steps run as their script lines do, and the main scene it reaches takes a child's first tap.</summary>
public class HarnessTests
{
    [Fact]
    public void The_main_scene_it_reaches_takes_the_first_tap_on_a_picture_with_every_dialog_closed()
    {
        using var h = AppHarness.AtMainScene();
        Assert.True(AppHarness.DialogsSettled);
        Assert.False(DialogsControl.dialogActive);
        Assert.All(h.Dialogs.dialogs, d => Assert.False(d.ActiveSelf));
        Assert.Equal(ScreensControl.Library, h.ActiveScreen);
        // The number in the picture's name must come back as textureNum, which shows that the tap
        // met this picture and not a neighbour.
        h.Tap("PaintsBoxes2").Wait(2);
        Assert.Equal(ScreensControl.Paint, h.ActiveScreen);
        Assert.Equal(2, ScreensControl.textureNum);
    }

    /// <summary>
    /// Keyed by name because attribute arguments cannot hold delegates; each InlineData passes a
    /// key.
    /// </summary>
    static readonly Dictionary<string, (Func<AppHarness, AppHarness> Typed, string Script)> Chains = new()
    {
        ["tap, frames"] = (h => h.TapAt(30, 200).Frames(2), "tap 30 200\nframes 2"),
        ["tap, wait"] = (h => h.TapAt(30, 200).Wait(0.5f), "tap 30 200\nwait 0.5"),
        ["wait, tap"] = (h => h.Wait(1).TapAt(30, 200), "wait 1\ntap 30 200"),
        ["native, frames, wait"] = (h => h.Native("CheckedInternet", "nema").Frames(3).Wait(0.25f), "native CheckedInternet nema\nframes 3\nwait 0.25"),
        ["key, frames"] = (h => h.Key("back").Frames(1), "key back\nframes 1"),
    };

    [Theory]
    [InlineData("tap, frames")]
    [InlineData("tap, wait")]
    [InlineData("wait, tap")]
    [InlineData("native, frames, wait")]
    [InlineData("key, frames")]
    public void Typed_steps_take_the_frames_their_script_lines_take(string chain)
    {
        // a scene with nothing in it: the steps meet no button
        using var h = AppHarness.Stage("Empty", () => { });
        var (typed, script) = Chains[chain];
        // Both forms run in the same harness, one after the other, so only the differences in the
        // frame count are compared.
        int start = Time.FrameCount;
        typed(h);
        int byTyped = Time.FrameCount - start;
        start = Time.FrameCount;
        h.Script(script);
        Assert.Equal(Time.FrameCount - start, byTyped);
    }

    /// <summary>
    /// A space would split the name into two words, an empty name would leave none, and the line
    /// break would turn "quit" into a step of its own.
    /// </summary>
    [Theory]
    [InlineData("Two words")]
    [InlineData("")]
    [InlineData("Name\nquit")]
    public void A_step_refuses_a_name_that_is_not_one_word_of_a_line(string name)
    {
        Assert.Throws<ArgumentException>(() => new Steps().Tap(name));
        Assert.Throws<ArgumentException>(() => new Steps().Native(name));
    }

    /// <summary>
    /// The argument comes last on its line, so spaces in it stay readable, while a line break would
    /// begin another step.
    /// </summary>
    [Fact]
    public void A_native_argument_may_hold_spaces_but_no_line_break()
    {
        Assert.Equal("native Toastuj two words\n", new Steps().Native("Toastuj", "two words").ToString());
        Assert.Throws<ArgumentException>(() => new Steps().Native("Toastuj", "one\nquit"));
    }
}
