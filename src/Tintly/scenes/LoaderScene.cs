using System.Numerics;
using Tintly.Engine;

namespace Tintly.Scenes;

/// <summary>The first scene: the bridge to the native side and the loader.</summary>
public static class LoaderScene
{
    public const string Name = "LoaderScene";

    public static void Build()
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.LocalPosition = new Vector3(0, 0, -10);
        var c = cam.AddComponent<Camera>();
        c.OrthographicSize = 8f;
        c.BackgroundColor = new ColorF(0.99f, 0.96f, 0.9f);
    }
}
