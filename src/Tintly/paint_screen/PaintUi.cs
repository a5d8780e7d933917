using System.Numerics;
using Tintly.Engine;
using Tintly.Shell;

namespace Tintly.PaintScreen;

/// <summary>
/// Pieces the paint screen, the reset confirmation, the low-memory notice and the credits share. Each of
/// them lives in its own world spot on its own layer with its own camera, so no other component's rays
/// reach its buttons.
/// </summary>
public static class PaintUi
{
    /// <summary>A camera under <paramref name="root"/> drawing only the root's layer, 16 units high.</summary>
    public static Camera OwnCamera(SceneObject root, string name, float depth)
    {
        var o = new SceneObject(name, root) { LocalPosition = new Vector3(0, 0, -10), Layer = root.Layer };
        var c = o.AddComponent<Camera>();
        c.OrthographicSize = UiKit.ViewHeight / 2;
        c.CullingMask = 1 << root.Layer;
        c.Depth = depth;
        c.ClearBackground = false;
        return c;
    }

    /// <summary>Width of a dialog's big buttons: well above the smallest target size on every screen.</summary>
    public static float DialogButtonWidth => MathF.Max(1.45f, UiKit.ViewWidth * 0.17f);

    /// <summary>A dimmed backdrop over the whole view that also swallows taps around the panel.</summary>
    public static void Dimmer(SceneObject root)
    {
        var size = new Vector2(UiKit.ViewWidth + 2, UiKit.ViewHeight + 2);
        var d = UiKit.Rect("Dimmer", root, size, new Vector3(0, 0, 3), new ColorF(0.2f, 0.15f, 0.35f, 0.5f), -10);
        d.AddComponent<BoxCollider>().Size = new Vector3(size.X, size.Y, 0.1f);
    }

    /// <summary>The dialog panel picture, as wide as fits; returns its size.</summary>
    public static Vector2 Panel(SceneObject root, float maxWidth = 8.2f, float y = 0)
    {
        float pw = MathF.Min(maxWidth, UiKit.ViewWidth * 0.9f);
        var size = new Vector2(pw, pw * 960f / 768f);
        var p = UiKit.Picture("Panel", root, "UI/panel", size, new Vector3(0, y, 2), 0);
        p.AddComponent<BoxCollider>().Size = new Vector3(size.X, size.Y, 0.1f);
        return size;
    }

    /// <summary>A big icon button with its label underneath.</summary>
    public static TextRenderer LabelledButton(SceneObject root, string name, string icon, float width, Vector3 position)
    {
        UiKit.IconButton(name, root, icon, width, position, 5);
        return UiKit.Text(name + "Label", root, "", 0.42f, position + new Vector3(0, -width * 0.62f, 0), UiKit.Ink, 6, maxWidth: width * 1.6f);
    }

    /// <summary>Text number n of the current language.</summary>
    public static string Text(int n) => Catalogue.Texts.Get(Catalogue.Texts.FindParser(), n);

    public static void SetLayer(SceneObject root, int layer)
    {
        foreach (var o in root.SelfAndDescendants()) o.Layer = layer;
    }

    /// <summary>A component in its own world spot on its own layer, with its own camera.</summary>
    public static T OwnRoot<T>(SceneObject parent, string name, int layer, Vector3 spot, string cameraName, float cameraDepth)
        where T : TouchButtonComponent, new()
    {
        var root = new SceneObject(name, parent) { Layer = layer };
        root.Position = spot;
        var c = root.AddComponent<T>();
        c.HudCamera = OwnCamera(root, cameraName, cameraDepth);
        return c;
    }

    /// <summary>Every part built under <paramref name="root"/> onto its layer; hidden until opened.</summary>
    public static void Seal(SceneObject root)
    {
        SetLayer(root, root.Layer);
        root.SetActive(false);
    }

    /// <summary>Text number <paramref name="n"/> into <paramref name="text"/>, when there is one.</summary>
    public static void SetText(TextRenderer? text, int n)
    {
        if (text != null) text.Text = Text(n);
    }
}

/// <summary>Touch buttons on the component's own layer: its rays reach no other component's buttons.</summary>
public abstract class OwnLayerButtons : TouchButtonComponent
{
    protected override bool Cast(Ray ray, out RaycastHit hit) => Physics.Raycast(ray, out hit, HitReach, HudCamera?.CullingMask ?? -1);
}
