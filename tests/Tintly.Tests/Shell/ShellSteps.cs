using System.Numerics;
using Tintly.Engine;
using Tintly.Platform;
using Tintly.Scenes;
using Tintly.Shell;

namespace Tintly.Tests.Shell;

/// <summary>Steps many shell tests share: get through the loader, find the managers, tap world points.</summary>
public static class ShellSteps
{
    /// <summary>The app booted headless; <paramref name="debug"/> starts it as --debug does.</summary>
    public static AppHarness Boot(int width = 540, int height = 960, string language = "Engleski", bool debug = false) =>
        new(width, height, language: language, debug: debug);

    /// <summary>Runs frames until the condition holds; fails after <paramref name="maxFrames"/>.</summary>
    public static void Until(this AppHarness h, Func<bool> condition, int maxFrames = 3000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            h.Frames(1);
        }
        Assert.Fail("condition not reached in " + maxFrames + " frames");
    }

    public static bool GoButtonShown => SceneObject.Find("GoButton") != null;

    /// <summary>Waits for the bar, taps the continue button and waits for the main scene.</summary>
    public static void ToMainScene(this AppHarness h)
    {
        h.Until(() => GoButtonShown);
        h.Script("tapobj GoButton");
        h.Until(() => SceneManager.ActiveSceneName == MainScene.Name && Screens != null);
        h.Frames(2);
    }

    public static ScreensControl? Screens => SceneObject.Find("Screens")?.GetComponent<ScreensControl>();
    public static DialogsControl? Dialogs => SceneObject.Find("DialogsControl")?.GetComponent<DialogsControl>();

    /// <summary>The script point (top-left origin) where a camera shows a world point.</summary>
    public static (int X, int Y) ScriptPoint(Camera cam, Vector3 world)
    {
        var p = cam.WorldToScreenPoint(world);
        return ((int)MathF.Round(p.X), (int)MathF.Round(Screen.Height - p.Y));
    }
}
