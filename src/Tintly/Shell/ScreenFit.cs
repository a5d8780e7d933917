using System.Numerics;
using Tintly.Engine;
using Tintly.Platform;
using Tintly.Storage;

namespace Tintly.Shell;

/// <summary>Fits a camera's viewport to the screen's aspect when it wakes.</summary>
public sealed class CameraRect : Component
{
    public Camera? camera;

    public override void Awake()
    {
        if (camera != null) camera.Rect = RectFor((float)Screen.Width / Screen.Height, Communication.SamsungS9);
    }

    /// <summary>The viewport (x, y, width, height) for an aspect a = width / height; centred horizontally.</summary>
    public static Vector4 RectFor(float a, bool tall) => tall
        ? new Vector4(0.45123222f * a - 0.18342416f, 0.3313044f - 0.11107255f * a, 1.3668483f - 0.90246445f * a, 0.22561611f * a + 0.37078792f)
        : new Vector4(0.64f * a - 0.325f, 0.248f, 1.65f - 1.28f * a, 0.54f);
}

/// <summary>Pins an object to a screen edge when enabled (only on tall screens, for the S9 kinds).</summary>
public abstract class ScreenEdge : Component
{
    public Camera? mainCamera;
    public float xPoz;

    protected abstract bool Right { get; }
    protected virtual bool OnlyTall => false;

    public override void OnEnable()
    {
        if (mainCamera == null || (OnlyTall && !Communication.SamsungS9)) return;
        xPoz = mainCamera.ScreenToWorldPoint(new Vector3(Right ? Screen.Width : 0, 0, 0)).X;
        var p = SceneObject.Position;
        SceneObject.Position = new Vector3(xPoz, p.Y, p.Z);
    }
}

public sealed class leftScreen : ScreenEdge { protected override bool Right => false; }
public sealed class rightScreen : ScreenEdge { protected override bool Right => true; }
public sealed class leftScreenS9 : ScreenEdge { protected override bool Right => false; protected override bool OnlyTall => true; }
public sealed class rightScreenS9 : ScreenEdge { protected override bool Right => true; protected override bool OnlyTall => true; }

/// <summary>Shrinks its object on tall screens.</summary>
public sealed class SmallerResolutionCheck : Component
{
    public override void Awake()
    {
        if (Communication.SamsungS9) SceneObject.LocalScale = new Vector3(0.8f, 0.8f, 1f);
    }
}

/// <summary>Spreads columns evenly across the screen width, 0.1 world units in from both edges.</summary>
public sealed class SrediKolone : Component
{
    public List<SceneObject> col = new();
    public Camera? HUDCamera;
    public const float Margin = 0.1f;

    public override void Start()
    {
        if (HUDCamera == null || col.Count == 0) return;
        float l = HUDCamera.ScreenToWorldPoint(Vector3.Zero).X;
        float r = HUDCamera.ScreenToWorldPoint(new Vector3(Screen.Width, 0, 0)).X;
        var xs = Centres(l, r, col.Count);
        for (int i = 0; i < col.Count; i++)
        {
            var p = col[i].Position;
            col[i].Position = new Vector3(xs[i], p.Y, p.Z);
            foreach (var child in col[i].Children) child.LocalScale = new Vector3(0.8f, 0.8f, 1f);
        }
    }

    /// <summary>World x of n column centres between the edges l and r.</summary>
    public static float[] Centres(float l, float r, int n)
    {
        float m = ((r - Margin) - (l + Margin)) / n;
        return Enumerable.Range(0, n).Select(i => l + Margin + m / 2 + m * i).ToArray();
    }
}

/// <summary>Sizes a dialog frame from its top, bottom and middle parts whenever <see cref="visina"/> changes.</summary>
public sealed class AdjustDialog : Component
{
    public SceneObject? gore, dole, sredina;
    public float visina = 0.19f;
    public float prethodnaVisina = 0.19f;
    public float delilac = 0.0194925f;

    public override void Update()
    {
        if (visina == prethodnaVisina) return;
        if (gore != null) gore.LocalPosition = new Vector3(0, visina, 0);
        if (dole != null) dole.LocalPosition = new Vector3(0, -visina, 0);
        if (sredina != null) sredina.LocalScale = new Vector3(1, 2 * visina, 1);
        prethodnaVisina = visina;
    }
}

/// <summary>Hides its object's renderer (or switches off its collider) while a dialog is open.</summary>
public sealed class NativeColiderState : Component
{
    public bool disableObj;

    public override void Update()
    {
        bool d = DialogsControl.dialogActive;
        if (disableObj) { if (GetComponent<Renderer>() is { } r) r.Enabled = !d; }
        else if (GetComponent<BoxCollider>() is { } c) c.Enabled = !d;
    }
}

/// <summary>Puts its object's renderer on a named draw-order layer when enabled.</summary>
public sealed class VideoLayer : Component
{
    public string NazivLayera = "Default";
    public int sortingOrder;

    public override void OnEnable()
    {
        if (GetComponent<Renderer>() is not { } r) return;
        r.SortingLayer = SortingLayers.IdOf(NazivLayera);
        r.SortingOrder = sortingOrder;
    }
}
