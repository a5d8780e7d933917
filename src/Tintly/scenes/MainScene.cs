/*
 * Builds the scene's camera, set back to z -10 and tagged as the main one.
 */
using System.Numerics;
using Tintly.Engine;

namespace Tintly.Scenes;

/// <summary>The main scene: every screen and dialog.</summary>
public static class MainScene
{
    public const string Name = "MainScene";

    public static void Build()
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.LocalPosition = new Vector3(0, 0, -10);
        var c = cam.AddComponent<Camera>();
        // Half the visible height: 8 matches UiKit.ViewHeight / 2.
        c.OrthographicSize = 8f;
        c.BackgroundColor = new ColorF(0.93f, 0.97f, 1f);
    }
}
