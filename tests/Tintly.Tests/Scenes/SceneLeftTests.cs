/*
 * Checks that the main scene's canvas can be collected once the library is back, by holding it
 * through a weak reference alone.
 */
using System.Runtime.CompilerServices;
using Tintly.Engine;
using Tintly.Painting;
using Tintly.Shell;

namespace Tintly.Tests.SceneMaps;

public sealed class SceneLeftTests
{
    /// <summary>
    /// Kept out of line so that no strong reference to the canvas lingers in the test's own frame.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static WeakReference CanvasOf(AppHarness h) => new(h.Canvas);

    [Fact]
    public void The_scene_left_for_the_library_with_a_picture_on_show_is_let_go_whole()
    {
        using var h = AppHarness.AtMainScene();
        h.OpenPicture(0).TapCanvas(0.5f, 0.5f).Wait(1);
        var canvas = CanvasOf(h);
        h.Tap("BackButton").Until(() => SceneObject.Find("LibraryScreen") is { ActiveInHierarchy: true }).Frames(5);
        Assert.Equal(ScreensControl.Library, h.ActiveScreen);
        // Repeated because finalizable objects need a further collection.
        for (int i = 0; i < 3 && canvas.IsAlive; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        Assert.False(canvas.IsAlive, "the canvas of the scene left, and all it holds, is still reachable");
    }
}
