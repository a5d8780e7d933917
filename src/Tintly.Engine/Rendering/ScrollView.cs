using System.Numerics;

namespace Tintly.Engine;

/// <summary>
/// A vertical scroll view. <see cref="Content"/> (a child of this object, placed where its top shows at the
/// top of the viewport) moves up by the scroll offset; drags inside the viewport move it with the finger and
/// leave it gliding, the mouse wheel steps it, both ends clamp. Renderers under the content are clipped to
/// the viewport.
/// </summary>
public sealed class ScrollView : Component
{
    SceneObject? content;
    [NotCopied] float baseY;
    [NotCopied] bool baseKnown;
    [NotCopied] float offset;
    [NotCopied] bool pressed, dragging;
    [NotCopied] int pressFinger = -1;
    [NotCopied] Vector2 pressScreen;
    [NotCopied] float lastLocalY;

    /// <summary>The visible rectangle (x, y, width, height) in this object's local units.</summary>
    public Vector4 Viewport { get; set; } = new(-2.5f, -2.5f, 5f, 5f);
    /// <summary>Total height of the content in the same units.</summary>
    public float ContentHeight { get; set; }
    /// <summary>The camera whose screen the drags come through; null: the main camera.</summary>
    public Camera? Camera { get; set; }
    /// <summary>Fraction of the glide speed left after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    public bool Inertia { get; set; } = true;
    /// <summary>Local units moved by one notch of the mouse wheel.</summary>
    public float WheelStep { get; set; } = 0.6f;
    /// <summary>Logical pixels a press must travel before it becomes a drag (a shorter one is a tap).</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Content speed in local units a second; positive moves the content up (towards the end).</summary>
    public float Velocity { get; set; }
    public bool IsDragging => dragging;

    public SceneObject? Content
    {
        get => content;
        set { content = value; baseKnown = false; }
    }

    /// <summary>How far the content can move: its height beyond the viewport's.</summary>
    public float MaxOffset => MathF.Max(0f, ContentHeight - Viewport.W);

    /// <summary>Local units the content has moved up from its top position.</summary>
    public float Offset
    {
        get => offset;
        set { offset = Math.Clamp(value, 0f, MaxOffset); Place(); }
    }

    /// <summary>1 shows the top, 0 the bottom.</summary>
    public float NormalizedPosition
    {
        get => MaxOffset <= 0 ? 1f : 1f - offset / MaxOffset;
        set
        {
            Velocity = 0;
            Offset = (1f - Math.Clamp(value, 0f, 1f)) * MaxOffset;
        }
    }

    public override void Start() { Place(); Clip(); }

    public override void OnDisable()
    {
        pressed = dragging = false;
        pressFinger = -1;
        Velocity = 0;
        Clip();
    }

    public override void Update()
    {
        float dt = Time.DeltaTime;
        var cam = Camera ?? global::Tintly.Engine.Camera.Main;
        if (cam != null) Track(cam, dt);
        if (!dragging && Velocity != 0 && dt > 0)
        {
            if (!Inertia) Velocity = 0;
            else
            {
                float before = offset;
                offset = Math.Clamp(offset + Velocity * dt, 0f, MaxOffset);
                if (offset == before && (offset == 0 || offset == MaxOffset)) Velocity = 0;
                Velocity *= MathF.Pow(DecelerationRate, dt);
                if (MathF.Abs(Velocity) < 0.01f) Velocity = 0;
            }
        }
        offset = Math.Clamp(offset, 0f, MaxOffset);
        Place();
        Clip();
    }

    void Track(Camera cam, float dt)
    {
        // the pointer when it is in use, else the first finger
        bool down = false, held = false, up = false;
        Vector2 screen = default;
        if (Input.GetMouseButtonDown() || Input.GetMouseButton() || Input.GetMouseButtonUp())
        {
            down = Input.GetMouseButtonDown(); held = Input.GetMouseButton(); up = Input.GetMouseButtonUp();
            screen = new Vector2(Input.MousePosition.X, Input.MousePosition.Y);
        }
        else
        {
            foreach (var t in Input.Touches)
            {
                if (pressFinger >= 0 && t.FingerId != pressFinger) continue;
                screen = t.Position;
                down = t.Phase == TouchPhase.Began;
                held = t.Phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary;
                up = t.Phase is TouchPhase.Ended or TouchPhase.Canceled;
                if (pressFinger < 0 && down) pressFinger = t.FingerId;
                break;
            }
        }

        var local = SceneObject.InverseTransformPoint(cam.ScreenToWorldPoint(new Vector3(screen, 0)));
        bool inside = cam.ViewportContains(screen) && Contains(local);

        if (!pressed && Input.MouseWheel != 0 && cam.ViewportContains(new Vector2(Input.MousePosition.X, Input.MousePosition.Y)) && Contains(MouseLocal(cam)))
        {
            Velocity = 0;
            offset = Math.Clamp(offset - Input.MouseWheel * WheelStep, 0f, MaxOffset);
        }
        // two fingers on a touchpad carry the content as a drag would
        if (!pressed && Input.ScrollPan.Y != 0 && cam.ViewportContains(new Vector2(Input.MousePosition.X, Input.MousePosition.Y)) && Contains(MouseLocal(cam)))
        {
            Velocity = 0;
            var to = SceneObject.InverseTransformPoint(cam.ScreenToWorldPoint(Input.MousePosition + new Vector3(0, Input.ScrollPan.Y, 0)));
            offset = Math.Clamp(offset + (to.Y - MouseLocal(cam).Y), 0f, MaxOffset);
        }

        if (down && inside)
        {
            pressed = true;
            dragging = false;
            pressScreen = screen;
            lastLocalY = local.Y;
            Velocity = 0;
            return;
        }
        if (!pressed) { if (!held) pressFinger = -1; return; }
        if (held && !up)
        {
            // measured from the press, so the content stays under the finger once the drag begins
            if (!dragging && Vector2.Distance(screen, pressScreen) >= DragThreshold * Screen.Height / 960f)
                dragging = true;
            if (dragging)
            {
                float dy = local.Y - lastLocalY;
                lastLocalY = local.Y;
                offset = Math.Clamp(offset + dy, 0f, MaxOffset);
                if (dt > 0) Velocity += (dy / dt - Velocity) * MathF.Min(1f, dt * 10f);
            }
            return;
        }
        // released (or the finger went away)
        pressed = dragging = false;
        pressFinger = -1;
    }

    Vector3 MouseLocal(Camera cam) => SceneObject.InverseTransformPoint(cam.ScreenToWorldPoint(Input.MousePosition));

    bool Contains(Vector3 local) =>
        local.X >= Viewport.X && local.X <= Viewport.X + Viewport.Z && local.Y >= Viewport.Y && local.Y <= Viewport.Y + Viewport.W;

    void Place()
    {
        if (content == null || content.IsDestroyed) return;
        if (!baseKnown) { baseY = content.LocalPosition.Y - offset; baseKnown = true; }
        var p = content.LocalPosition;
        float y = baseY + offset;
        if (p.Y != y) content.LocalPosition = new Vector3(p.X, y, p.Z);
    }

    /// <summary>Gives every renderer under the content the viewport as its world clip.</summary>
    void Clip()
    {
        if (content == null || content.IsDestroyed) return;
        var m = SceneObject.WorldMatrix;
        var a = Vector3.Transform(new Vector3(Viewport.X, Viewport.Y, 0), m);
        var b = Vector3.Transform(new Vector3(Viewport.X + Viewport.Z, Viewport.Y + Viewport.W, 0), m);
        var rect = new Vector4(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
        ClipTree(content, rect);
    }

    static void ClipTree(SceneObject o, Vector4 rect)
    {
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Renderer r && r.ClipRect != rect) r.ClipRect = rect;
        var kids = o.Children;
        for (int i = 0; i < kids.Count; i++) ClipTree(kids[i], rect);
    }
}
