using System.Numerics;
using Tintly.Engine;
using Tintly.Scenes;

namespace Tintly.Shell;

/// <summary>
/// The app without a pointer: Tab, Shift+Tab and the arrows move a focus over the buttons of the part on
/// top (the parental gate, a full-screen advert, the open dialog, else the screen), Enter and Space press
/// the focused one with a tap at its centre, so every rule a tap meets still holds. A gamepad arrives as
/// the same keys. On the paint screen the picture is one stop among the buttons: there the arrows move a
/// crosshair (and leave the picture past its edge) and Enter taps at it. The ring shows from the first
/// focus key until the pointer or a finger is used again; it lives on its own camera over everything.
/// </summary>
public sealed class KeyFocus : Component
{
    /// <summary>A part that turns its pages with the left and right arrows itself: the focus leaves those two keys to it.</summary>
    public interface IPagesByArrows { }

    /// <summary>One place the focus can stand: a button, or the picture. Rect is in screen pixels (x, y, width, height), origin bottom left.</summary>
    public sealed record FocusStop(SceneObject Target, Camera Camera, Vector4 Rect, ScrollView? Scroll, SceneObject? Holder, bool Picture)
    {
        public Vector2 Centre => new(Rect.X + Rect.Z / 2, Rect.Y + Rect.W / 2);
        public string Name => Target.Name;
    }

    /// <summary>The parts the focus moves over: one modal part, or the screens showing (the paint screen's interface and its picture).</summary>
    sealed record FocusPart(SceneObject Key, List<(SceneSpot Row, SceneObject Root)> Members);

    public static KeyFocus? Current { get; private set; }

    SceneObject? ring, crosshair;
    Camera? ringCamera;
    /// <summary>The root of the part the focus is in, and what it stands on there.</summary>
    SceneObject? partKey, focused;
    readonly Dictionary<SceneObject, SceneObject> remembered = new();
    bool shown;
    /// <summary>The crosshair on the picture, 0..1 across the picture's view.</summary>
    Vector2 cross = new(0.5f, 0.5f);
    // a tap in flight: 1 press, 2 held, 3 release; a second press waits for it
    int tapStage;
    Vector2 tapPoint;
    bool tapQueued;

    /// <summary>Share of the picture's view one arrow press moves the crosshair.</summary>
    public const float CrosshairStep = 1f / 30f;

    /// <summary>True while the ring shows.</summary>
    public bool RingShown => shown && ring is { ActiveSelf: true };
    /// <summary>The name of what the focus stands on, or null.</summary>
    public string? FocusedName => focused?.Name;
    /// <summary>The crosshair's screen point while the focus is on the picture.</summary>
    public Vector2? CrosshairPoint => focused != null && FindStop(focused) is { Picture: true } s ? PicturePoint(s) : null;
    /// <summary>The focused stop as it is now.</summary>
    public FocusStop? FocusedStop => focused != null ? FindStop(focused) : null;

    /// <summary>The focus of this run: made once, kept across scene loads, reading each frame's input before any tick.</summary>
    public static KeyFocus Ensure()
    {
        if (SceneObject.Find(SceneMap.FocusRing.Name)?.GetComponent<KeyFocus>() is { } f) return f;
        var spot = SceneMap.FocusRing;
        var root = new SceneObject(spot.Name) { Layer = spot.Layer, LocalPosition = spot.Spot };
        var focus = root.AddComponent<KeyFocus>();
        focus.ringCamera = UiKit.MakeCamera("FocusCamera", Vector2.Zero, spot.Layer, spot.Depth, parent: root);
        focus.ring = UiKit.Picture("Ring", root, (Image?)null, Vector2.One, Vector3.Zero, 0);
        focus.crosshair = UiKit.Picture("Crosshair", root, (Image?)null, Vector2.One, new Vector3(0, 0, -0.1f), 1);
        focus.ring.SetActive(false);
        focus.crosshair.SetActive(false);
        SceneObject.DontDestroyOnLoad(root);
        return focus;
    }

    public override void Awake()
    {
        Current = this;
        if (Engine.Engine.Current is { } e) e.InputFilter = Filter;
    }

    // the ring is placed after the ticks while it shows and something may move it; a hidden or settled ring
    // runs no routine, so a still window can sleep
    Routine? placing;
    int quietFrames;
    const int SettledFrames = 120;

    void KeepPlacing()
    {
        quietFrames = 0;
        if (placing is not { IsRunning: true }) placing = StartRoutine(AfterTicks());
    }

    public override void OnDestroy()
    {
        if (Current == this) Current = null;
        if (Engine.Engine.Current is { } e && e.InputFilter == Filter) e.InputFilter = null;
    }

    // ---- input ----

    static readonly Key[] FocusKeys = [Key.Tab, Key.BackTab, Key.Up, Key.Down, Key.Left, Key.Right, Key.Enter, Key.Space];

    /// <summary>Each frame's input before any tick: the pointer hides the ring, focus keys move it, a tap in flight owns the pointer.</summary>
    void Filter(InputFrame frame)
    {
        if (shown && (frame.PointerPressed || frame.PointerHeld || frame.PointerReleased || frame.Wheel != 0 || frame.ScrollPan != System.Numerics.Vector2.Zero
            || frame.Touches.Count > 0 || frame.KeysDown.Count > 0)) KeepPlacing();
        if (tapStage == 0 && (frame.PointerPressed || frame.Wheel != 0 || frame.Touches.Any(t => t.Phase == TouchPhase.Began)))
        {
            shown = false;
            tapQueued = false;
        }
        foreach (var k in FocusKeys)
            if (frame.KeysDown.Contains(k)) OnKey(k);
        if (tapStage == 0 && tapQueued)
        {
            tapQueued = false;
            BeginTap();
        }
        if (tapStage > 0) Inject(frame);
    }

    void Inject(InputFrame frame)
    {
        frame.PointerPosition = tapPoint;
        frame.PointerPressed = tapStage == 1;
        frame.PointerHeld = tapStage == 2;
        frame.PointerReleased = tapStage == 3;
        tapStage = tapStage == 3 ? 0 : tapStage + 1;
        // the tap's next frame comes at once, even where the press changed nothing a still window would show
        if (tapStage != 0) FrameWake.Within(0);
    }

    void OnKey(Key key)
    {
        var part = TopPart();
        if (part == null) return;
        EnterPart(part);
        var stops = Stops(part);
        if (stops.Count == 0) return;
        var here = focused != null ? stops.FirstOrDefault(s => s.Target == focused) : null;
        if (!shown || here == null)
        {
            // the first key shows where the focus is; it moves nothing
            shown = true;
            KeepPlacing();
            if (here == null) Focus(key == Key.BackTab ? stops[^1] : stops[0]);
            return;
        }
        switch (key)
        {
            case Key.Tab or Key.BackTab:
            {
                int i = stops.FindIndex(s => s.Target == focused);
                int n = stops.Count;
                Focus(stops[((key == Key.Tab ? i + 1 : i - 1) % n + n) % n]);
                break;
            }
            case Key.Left or Key.Right when part.Members.Any(m => m.Root.Components.Any(c => c is IPagesByArrows)):
                break;
            case Key.Up or Key.Down or Key.Left or Key.Right:
                Arrow(here, Direction(key), stops);
                break;
            case Key.Enter or Key.Space:
                if (tapStage > 0) tapQueued = true;
                else BeginTap();
                break;
        }
    }

    static Vector2 Direction(Key key) => key switch
    {
        Key.Up => new(0, 1),
        Key.Down => new(0, -1),
        Key.Left => new(-1, 0),
        _ => new(1, 0),
    };

    void Arrow(FocusStop here, Vector2 dir, List<FocusStop> stops)
    {
        if (here.Picture)
        {
            var next = cross + dir * CrosshairStep;
            const float e = 1e-3f;
            bool past = next.X < -e || next.X > 1 + e || next.Y < -e || next.Y > 1 + e;
            bool atEdge = (dir.X < 0 && cross.X <= e) || (dir.X > 0 && cross.X >= 1 - e) || (dir.Y < 0 && cross.Y <= e) || (dir.Y > 0 && cross.Y >= 1 - e);
            if (!(past && atEdge))
            {
                cross = Vector2.Clamp(next, Vector2.Zero, Vector2.One);
                return;
            }
            // past the picture's edge the focus leaves it for the nearest button that way
            var p = PicturePoint(here);
            if (Toward(p, new Vector4(p, 0, 0), null, dir, stops.Where(s => !s.Picture)) is { } outside) Focus(outside);
            return;
        }
        if (Toward(here.Centre, here.Rect, here.Scroll, dir, stops.Where(s => s.Target != here.Target)) is not { } to) return;
        if (to.Picture)
        {
            // the crosshair comes in where the button it came from stands
            var r = to.Rect;
            cross = Vector2.Clamp(new Vector2((here.Centre.X - r.X) / r.Z, (here.Centre.Y - r.Y) / r.W), Vector2.Zero, Vector2.One);
        }
        Focus(to);
    }

    /// <summary>
    /// The nearest stop in direction <paramref name="dir"/>: by the distance along it plus three times the gap across it,
    /// so a stop straight ahead wins over a nearer one off to the side. Inside a scroll list the list's own stops come first.
    /// </summary>
    static FocusStop? Toward(Vector2 from, Vector4 fromRect, ScrollView? scroll, Vector2 dir, IEnumerable<FocusStop> stops)
    {
        FocusStop? best = null, bestInList = null;
        float bestScore = float.MaxValue, bestListScore = float.MaxValue;
        foreach (var s in stops)
        {
            float along = Vector2.Dot(s.Centre - from, dir);
            if (along <= 0.5f) continue;
            float gap = dir.X != 0
                ? MathF.Max(0, MathF.Max(fromRect.Y, s.Rect.Y) - MathF.Min(fromRect.Y + fromRect.W, s.Rect.Y + s.Rect.W))
                : MathF.Max(0, MathF.Max(fromRect.X, s.Rect.X) - MathF.Min(fromRect.X + fromRect.Z, s.Rect.X + s.Rect.Z));
            float off = MathF.Abs(dir.X != 0 ? s.Centre.Y - from.Y : s.Centre.X - from.X);
            float score = along + 3 * gap + 0.05f * off;
            if (score < bestScore) { bestScore = score; best = s; }
            if (scroll != null && s.Scroll == scroll && score < bestListScore) { bestListScore = score; bestInList = s; }
        }
        return bestInList ?? best;
    }

    void Focus(FocusStop s)
    {
        focused = s.Target;
        if (partKey != null) remembered[partKey] = s.Target;
        if (s.Scroll != null) ScrollIntoView(s);
    }

    /// <summary>Scrolls the list so the whole stop shows, a little clear of the list's edges.</summary>
    static void ScrollIntoView(FocusStop s)
    {
        var sv = s.Scroll!;
        var col = s.Target.GetComponent<BoxCollider>();
        if (col == null) return;
        float top = float.MinValue, bottom = float.MaxValue;
        foreach (var c in Corners(col))
        {
            float y = sv.SceneObject.InverseTransformPoint(s.Target.TransformPoint(c)).Y;
            top = MathF.Max(top, y);
            bottom = MathF.Min(bottom, y);
        }
        var v = sv.Viewport;
        float margin = MathF.Min(0.3f, MathF.Max(0, (v.W - (top - bottom)) / 2));
        sv.Velocity = 0;
        if (bottom < v.Y + margin) sv.Offset += v.Y + margin - bottom;
        else if (top > v.Y + v.W - margin) sv.Offset -= top - (v.Y + v.W - margin);
    }

    void BeginTap()
    {
        if (focused == null || TopPart() is not { } part || FindStop(focused, part) is not { } s) return;
        var p = s.Picture ? PicturePoint(s) : s.Centre;
        // only where a tap would reach it: nothing over the point on a camera above the stop's
        var hit = TopHit(p, s.Camera.Depth);
        if (s.Picture ? hit == null || !SceneMap.Canvas.Layers.Contains(hit.SceneObject.Layer) : hit != s.Target.GetComponent<BoxCollider>()) return;
        tapPoint = p;
        tapStage = 1;
    }

    // ---- the part on top and its stops ----

    /// <summary>The gate, a full-screen advert or the open dialog, whichever is highest; else the screens showing.</summary>
    static FocusPart? TopPart()
    {
        var scene = SceneManager.ActiveSceneName;
        (SceneSpot Row, SceneObject Root)? modal = null;
        var screens = new List<(SceneSpot, SceneObject)>();
        foreach (var row in SceneMap.All)
        {
            if (!row.InScene(scene)) continue;
            bool isModal = row.Kind == "dialog" || SceneMap.FullWindowOverlays.Contains(row);
            if (!isModal && row.Kind is not ("screen" or "canvas")) continue;
            if (SceneObject.Find(row.Name) is not { } root) continue;
            if (isModal) { if (modal == null || row.Depth >= modal.Value.Row.Depth) modal = (row, root); }
            else screens.Add((row, root));
        }
        if (modal is { } m) return new FocusPart(m.Root, [m]);
        return screens.Count == 0 ? null : new FocusPart(screens[0].Item2, screens);
    }

    void EnterPart(FocusPart part)
    {
        if (part.Key == partKey) return;
        partKey = part.Key;
        focused = remembered.TryGetValue(part.Key, out var was) && !was.IsDestroyed ? was : null;
        if (remembered.Count > 32)
            foreach (var k in remembered.Keys.Where(k => k.IsDestroyed).ToList()) remembered.Remove(k);
    }

    /// <summary>The stops of the part on top, in reading order; empty when nothing is there.</summary>
    public IReadOnlyList<FocusStop> CurrentStops() => TopPart() is { } p ? Stops(p) : [];

    /// <summary>The names of <see cref="CurrentStops"/>, in reading order.</summary>
    public IReadOnlyList<string> OrderNames() => CurrentStops().Select(s => s.Name).ToList();

    static List<FocusStop> Stops(FocusPart part)
    {
        var found = new List<FocusStop>();
        foreach (var (row, root) in part.Members)
        {
            if (row == SceneMap.Canvas)
            {
                if (PictureCamera() is { } pc) found.Add(new FocusStop(root, pc, pc.PixelRect, null, null, true));
                continue;
            }
            Collect(root, row, null, found);
        }
        return ReadingOrder(found, UiKit.RightToLeft);
    }

    /// <summary>The window camera that shows the picture.</summary>
    static Camera? PictureCamera() =>
        Camera.AllCameras.FirstOrDefault(c => c.TargetTexture == null && (c.CullingMask & (1 << SceneMap.CanvasViewLayer)) != 0);

    /// <summary>Every button under <paramref name="o"/> a tap could reach: shown, its collider on, with a pressed look, on the part's layers.</summary>
    static void Collect(SceneObject o, SceneSpot row, SceneObject? holder, List<FocusStop> into)
    {
        if (!o.ActiveSelf) return;
        if (IsButton(o, row) && StopFor(o, holder) is { } s)
        {
            into.Add(s);
            holder = o;
        }
        foreach (var c in o.Children) Collect(c, row, holder, into);
    }

    static bool IsButton(SceneObject o, SceneSpot row) =>
        o.GetComponent<BoxCollider>() is { Enabled: true } && o.GetComponent<AnimFlags>() != null && row.Layers.Contains(o.Layer);

    /// <summary>The stop of a button as it stands now, or null when no tap could reach it (off the window, covered).</summary>
    static FocusStop? StopFor(SceneObject o, SceneObject? holder)
    {
        var col = o.GetComponent<BoxCollider>()!;
        var centre = o.TransformPoint(col.Center);
        var cams = Camera.AllCameras.Where(c => c.TargetTexture == null && c.Sees(o)).OrderByDescending(c => c.Depth).ToList();
        var cam = cams.FirstOrDefault(c => c.ViewportContains(Flat(c.WorldToScreenPoint(centre)))) ?? cams.FirstOrDefault();
        if (cam == null) return null;
        var rect = ScreenRect(o, col, cam);
        var scroll = ScrollOf(o);
        var c = new Vector2(rect.X + rect.Z / 2, rect.Y + rect.W / 2);
        if (c.X < 0 || c.X >= Screen.Width) return null;
        // a list's stops are reached by scrolling; any other must be on the window and the first thing a tap there meets
        if (scroll == null && (c.Y < 0 || c.Y >= Screen.Height || !cam.ViewportContains(c) || TopHit(c, cam.Depth) != col)) return null;
        return new FocusStop(o, cam, rect, scroll, holder, false);
    }

    /// <summary>The stop of <paramref name="target"/> in the part on top as it stands now; null when it is no longer one.</summary>
    FocusStop? FindStop(SceneObject target, FocusPart? part = null)
    {
        part ??= TopPart();
        if (part == null || target.IsDestroyed || !target.ActiveInHierarchy) return null;
        foreach (var (row, root) in part.Members)
        {
            if (row == SceneMap.Canvas)
            {
                if (root == target && PictureCamera() is { } pc) return new FocusStop(root, pc, pc.PixelRect, null, null, true);
                continue;
            }
            if (!IsUnder(target, root)) continue;
            return IsButton(target, row) ? StopFor(target, null) : null;
        }
        return null;
    }

    static bool IsUnder(SceneObject o, SceneObject root)
    {
        for (var p = o; p != null; p = p.Parent) if (p == root) return true;
        return false;
    }

    static ScrollView? ScrollOf(SceneObject o)
    {
        for (var p = o.Parent; p != null; p = p.Parent)
            if (p.GetComponent<ScrollView>() is { } sv && sv.Content != null && IsUnder(o, sv.Content)) return sv;
        return null;
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    static IEnumerable<Vector3> Corners(BoxCollider col)
    {
        var h = col.Size / 2;
        foreach (var (x, y) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
            yield return col.Center + new Vector3(h.X * x, h.Y * y, 0);
    }

    static Vector4 ScreenRect(SceneObject o, BoxCollider col, Camera cam)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var c in Corners(col))
        {
            var s = cam.WorldToScreenPoint(o.TransformPoint(c));
            x0 = MathF.Min(x0, s.X); y0 = MathF.Min(y0, s.Y);
            x1 = MathF.Max(x1, s.X); y1 = MathF.Max(y1, s.Y);
        }
        return new Vector4(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>The collider a tap at <paramref name="p"/> meets first on the window cameras from <paramref name="minDepth"/> up.</summary>
    static BoxCollider? TopHit(Vector2 p, float minDepth)
    {
        var cams = Camera.AllCameras;
        for (int i = cams.Count - 1; i >= 0; i--)
        {
            var c = cams[i];
            if (c.TargetTexture != null || c.Depth < minDepth || !c.ViewportContains(p)) continue;
            if (Engine.Physics.Raycast(c.ScreenPointToRay(new Vector3(p, 0)), out var hit, TouchButtonComponent.HitReach, c.CullingMask)) return hit.Collider;
        }
        return null;
    }

    // ---- reading order ----

    /// <summary>
    /// Rows from the top, each along the reading direction (from the right in a right-to-left language); a scroll
    /// list reads as one block where its window is, and a button on a button comes right after the one it is on.
    /// </summary>
    public static List<FocusStop> ReadingOrder(List<FocusStop> stops, bool rightToLeft)
    {
        var inStops = new HashSet<SceneObject>(stops.Select(s => s.Target));
        var nested = stops.Where(s => s.Holder != null && inStops.Contains(s.Holder)).ToLookup(s => s.Holder!);
        var tops = stops.Where(s => s.Holder == null || !inStops.Contains(s.Holder)).ToList();

        var units = new List<(Vector4 Rect, List<FocusStop> Stops)>();
        foreach (var s in tops.Where(s => s.Scroll == null)) units.Add((s.Rect, [s]));
        foreach (var list in tops.Where(s => s.Scroll != null).GroupBy(s => s.Scroll!))
            units.Add((WindowRect(list.Key, list.First().Camera), Rows(list.Select(s => (s.Rect, new List<FocusStop> { s })).ToList(), rightToLeft)));

        var result = new List<FocusStop>();
        void Add(FocusStop s)
        {
            result.Add(s);
            foreach (var n in Rows(nested[s.Target].Select(x => (x.Rect, new List<FocusStop> { x })).ToList(), rightToLeft)) Add(n);
        }
        foreach (var s in Rows(units, rightToLeft)) Add(s);
        return result;
    }

    /// <summary>
    /// Units in rows: a unit joins a row when their middles are within half the smaller one's height and neither
    /// is more than three times as tall as the other (a block as tall as several rows, the picture beside a landscape
    /// panel, reads on its own); rows by their top edge.
    /// </summary>
    static List<FocusStop> Rows(List<(Vector4 Rect, List<FocusStop> Stops)> units, bool rightToLeft)
    {
        static float Cy(Vector4 r) => r.Y + r.W / 2;
        static float Cx(Vector4 r) => r.X + r.Z / 2;
        var rows = new List<List<(Vector4 Rect, List<FocusStop> Stops)>>();
        foreach (var u in units.OrderByDescending(u => Cy(u.Rect)))
        {
            var row = rows.LastOrDefault();
            float small = MathF.Min(u.Rect.W, row?[0].Rect.W ?? 0), tall = MathF.Max(u.Rect.W, row?[0].Rect.W ?? 0);
            if (row != null && MathF.Abs(Cy(u.Rect) - Cy(row[0].Rect)) <= small / 2 && tall <= 3 * small) row.Add(u);
            else rows.Add([u]);
        }
        return rows
            .OrderByDescending(r => r.Max(u => u.Rect.Y + u.Rect.W)).ThenByDescending(r => Cy(r[0].Rect))
            .SelectMany(r => rightToLeft ? r.OrderByDescending(u => Cx(u.Rect)) : r.OrderBy(u => Cx(u.Rect)))
            .SelectMany(u => u.Stops).ToList();
    }

    /// <summary>A scroll list's window on the screen, within the window's width.</summary>
    static Vector4 WindowRect(ScrollView sv, Camera cam)
    {
        var v = sv.Viewport;
        var a = cam.WorldToScreenPoint(sv.SceneObject.TransformPoint(new Vector3(v.X, v.Y, 0)));
        var b = cam.WorldToScreenPoint(sv.SceneObject.TransformPoint(new Vector3(v.X + v.Z, v.Y + v.W, 0)));
        float x0 = Math.Clamp(MathF.Min(a.X, b.X), 0, Screen.Width), x1 = Math.Clamp(MathF.Max(a.X, b.X), 0, Screen.Width);
        float y0 = MathF.Min(a.Y, b.Y), y1 = MathF.Max(a.Y, b.Y);
        return new Vector4(x0, y0, x1 - x0, y1 - y0);
    }

    // ---- the ring ----

    Vector2 PicturePoint(FocusStop s) => new(s.Rect.X + cross.X * s.Rect.Z, s.Rect.Y + cross.Y * s.Rect.W);

    /// <summary>After every tick of the frame: the ring follows what it stands on (scrolled, moved, gone, another part on top).</summary>
    System.Collections.IEnumerator AfterTicks()
    {
        while (true)
        {
            yield return null;
            Place();
            if (!shown || ++quietFrames > SettledFrames)
            {
                placing = null;
                yield break;
            }
        }
    }

    void Place()
    {
        FocusStop? stop = null;
        if (shown && TopPart() is { } part)
        {
            bool entered = part.Key != partKey;
            EnterPart(part);
            stop = focused != null ? FindStop(focused, part) : null;
            if (stop == null)
            {
                // what it stood on went (or a new part opened): the nearest stop there, else the first
                var stops = Stops(part);
                var last = RingCentre;
                if (stops.Count > 0)
                {
                    var pick = entered || last == null ? stops[0] : stops.OrderBy(s => Vector2.DistanceSquared(s.Centre, last.Value)).First();
                    Focus(pick);
                    stop = FindStop(pick.Target, part);
                }
            }
        }
        if (stop is not { } s || !Visible(s))
        {
            if (ring is { ActiveSelf: true }) ring.SetActive(false);
            if (crosshair is { ActiveSelf: true }) crosshair.SetActive(false);
            return;
        }
        RingCentre = s.Centre;
        Draw(s);
    }

    /// <summary>The centre of the stop the ring was last drawn round.</summary>
    Vector2? RingCentre { get; set; }

    /// <summary>A list's stop shows only while its middle is inside the list's window.</summary>
    static bool Visible(FocusStop s)
    {
        if (s.Scroll == null) return true;
        var w = WindowRect(s.Scroll, s.Camera);
        var c = s.Centre;
        return c.Y >= w.Y && c.Y <= w.Y + w.W;
    }

    /// <summary>The ring's screen rectangle (pixels, origin bottom left) while it shows.</summary>
    public Vector4? RingRect { get; private set; }

    void Draw(FocusStop s)
    {
        if (ring == null || crosshair == null || ringCamera == null) return;
        float u = Unit;
        float gap = 2 * u, half = 3.2f * u;
        // the stroke's middle runs this far outside the button, the picture a little inside its view
        float e = s.Picture ? -half - u : gap + half;
        var path = new Vector4(s.Rect.X - e, s.Rect.Y - e, s.Rect.Z + 2 * e, s.Rect.W + 2 * e);
        float radius = MathF.Min(s.Picture ? 10 * u : 0.25f * MathF.Min(s.Rect.Z, s.Rect.W) + e, MathF.Min(path.Z, path.W) / 2);
        int w = (int)MathF.Ceiling(path.Z + 2 * half + 2), h = (int)MathF.Ceiling(path.W + 2 * half + 2);
        float left = MathF.Round(path.X + path.Z / 2 - w / 2f), bottom = MathF.Round(path.Y + path.W / 2 - h / 2f);
        Show(ring, RingImage(w, h, path.Z, path.W, radius, u), left, bottom, w, h);
        RingRect = new Vector4(left, bottom, w, h);
        if (s.Picture)
        {
            var p = PicturePoint(s);
            int side = (int)MathF.Ceiling(34 * u) | 1;
            Show(crosshair, CrosshairImage(side, u), MathF.Round(p.X - side / 2f), MathF.Round(p.Y - side / 2f), side, side);
        }
        else if (crosshair.ActiveSelf) crosshair.SetActive(false);
    }

    void Show(SceneObject o, Image img, float left, float bottom, int w, int h)
    {
        var cam = ringCamera!;
        var r = o.GetComponent<SpriteRenderer>()!;
        if (r.Sprite != img) r.Sprite = img;
        float ppu = cam.PixelsPerUnit;
        var size = new Vector2(w / ppu, h / ppu);
        if (r.Size != size) r.Size = size;
        var world = cam.ScreenToWorldPoint(new Vector3(left + w / 2f, bottom + h / 2f, 0));
        var pos = new Vector3(world.X, world.Y, o.Parent!.Position.Z + o.LocalPosition.Z);
        if (o.Position != pos) o.Position = pos;
        if (!o.ActiveSelf) o.SetActive(true);
    }

    /// <summary>The ring's stroke unit in pixels: thicker on bigger windows.</summary>
    static float Unit => MathF.Max(1.5f, MathF.Min(Screen.Width, Screen.Height) / 360f);

    static readonly ColorF Accent = UiKit.Rgb(255, 138, 61);
    readonly Dictionary<(int, int, int, int, int), Image> ringImages = new();
    readonly Dictionary<(int, int), Image> crosshairImages = new();

    Image RingImage(int w, int h, float pw, float ph, float radius, float u)
    {
        var key = (w, h, (int)MathF.Round(pw), (int)MathF.Round(ph), (int)MathF.Round(radius));
        if (ringImages.TryGetValue(key, out var img)) return img;
        if (ringImages.Count > 24) ringImages.Clear();
        img = new Image(w, h) { Name = "focus ring" };
        var px = img.Pixels;
        float band = 3.2f * u + 1;
        for (int y = 0; y < h; y++)
        {
            float qy = MathF.Abs(y + 0.5f - h / 2f) - (ph / 2 - radius);
            for (int x = 0; x < w; x++)
            {
                float qx = MathF.Abs(x + 0.5f - w / 2f) - (pw / 2 - radius);
                float d = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0)) + MathF.Min(MathF.Max(qx, qy), 0) - radius;
                px[y * w + x] = MathF.Abs(d) > band ? default : Stroke(MathF.Abs(d), u);
            }
        }
        img.Apply();
        return ringImages[key] = img;
    }

    Image CrosshairImage(int side, float u)
    {
        var key = (side, (int)(u * 100));
        if (crosshairImages.TryGetValue(key, out var img)) return img;
        img = new Image(side, side) { Name = "focus crosshair" };
        var px = img.Pixels;
        float c = side / 2f, r = 9 * u, armIn = 4 * u, armOut = side / 2f - 3.4f * u;
        for (int y = 0; y < side; y++)
            for (int x = 0; x < side; x++)
            {
                float dx = x + 0.5f - c, dy = y + 0.5f - c;
                float circle = MathF.Abs(MathF.Sqrt(dx * dx + dy * dy) - r);
                float arms = MathF.Min(Segment(MathF.Abs(dx), MathF.Abs(dy), armIn, armOut), Segment(MathF.Abs(dy), MathF.Abs(dx), armIn, armOut));
                px[y * side + x] = Stroke(MathF.Min(circle, arms), u);
            }
        img.Apply();
        return crosshairImages[key] = img;
    }

    /// <summary>Distance to a segment along one axis from <paramref name="a"/> to <paramref name="b"/>.</summary>
    static float Segment(float along, float across, float a, float b)
    {
        float t = Math.Clamp(along, a, b);
        return MathF.Sqrt((along - t) * (along - t) + across * across);
    }

    /// <summary>The stroke at distance d from its middle: the app's orange, edged in white, then in ink, so it shows on every colour.</summary>
    static Color32 Stroke(float d, float u)
    {
        static float Cover(float edge, float d) => Math.Clamp(edge - d + 0.5f, 0f, 1f);
        float ink = Cover(3.2f * u, d), white = Cover(2.3f * u, d), accent = Cover(1.3f * u, d);
        if (ink <= 0) return default;
        var c = UiKit.Ink;
        c = Mix(c, ColorF.White, white);
        c = Mix(c, Accent, accent);
        return new Color32((byte)(c.R * 255 + 0.5f), (byte)(c.G * 255 + 0.5f), (byte)(c.B * 255 + 0.5f), (byte)(ink * 255 + 0.5f));
    }

    static ColorF Mix(ColorF a, ColorF b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t);
}
