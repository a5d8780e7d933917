/*
 * Opens a picture, goes back to the library and taps the same box again; that one tap must leave
 * the library.
 */
using Tintly.Engine;
using Tintly.Shell;

namespace Tintly.Tests.Scratch;

public sealed class FirstTapScratch
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Scratch_first_tap(int variant)
    {
        using var h = new AppHarness(1080, 1920);
        h.ToMainScene();
        h.Frames(240);
        h.Tap("PaintsBoxes0").Wait(1.5f);
        Assert.Equal(ScreensControl.Paint, h.ActiveScreen);
        h.Frames(240);
        // Variant 1 also touches the canvas before going back; variant 0 leaves it untouched.
        if (variant == 1) h.TapCanvas(0.5f, 0.5f).Wait(1);
        h.Tap("BackButton").Frames(1);
        h.Until(() => SceneObject.Find("LibraryScreen") is { ActiveInHierarchy: true });
        h.Frames(240);
        h.Tap("PaintsBoxes0").Wait(1.5f);
        var log = string.Join("\n", h.LogLines.TakeLast(30));
        Assert.True(h.ActiveScreen != ScreensControl.Library, "first tap not taken:\n" + log);
    }
}
