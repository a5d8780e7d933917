using System.Globalization;
using System.Numerics;
using System.Text;
using Tintly.Engine;

namespace Tintly.ClipRecorder;

/// <summary>
/// A lesson: steps of script lines, each written when it starts. The first steps set the scene and are
/// not recorded; the rest are the clip. The hand glides from one place to the next, so a child sees where
/// the finger goes before it presses.
/// </summary>
sealed class Lesson(string name)
{
    public string Name { get; } = name;
    public List<(bool Record, Func<string> Text)> Steps { get; } = new();
    // where the hand is, in script pixels (top left origin)
    Vector2 hand;
    bool recording;

    /// <summary>The steps from here on are the clip.</summary>
    public Lesson Roll() { recording = true; return this; }

    public Lesson Lines(string text) { Steps.Add((recording, () => text)); return this; }
    public Lesson Wait(float seconds) => Lines("wait " + F(seconds));

    /// <summary>The hand starts here (off the interesting parts, low on the screen).</summary>
    public Lesson HandAt(Func<Vector2> at)
    {
        Steps.Add((recording, () => { hand = at(); return "pointer\nmove " + P(hand); }));
        return this;
    }

    /// <summary>The hand moves to a place without touching, eased in and out.</summary>
    public Lesson Glide(Func<Vector2> to, float seconds = 0.6f)
    {
        Steps.Add((recording, () =>
        {
            var from = hand;
            var target = to();
            var sb = new StringBuilder("pointer\n");
            int n = Math.Max(1, (int)(seconds * 60));
            for (int i = 1; i <= n; i++)
            {
                float t = i / (float)n;
                t = t * t * (3 - 2 * t);
                sb.Append("move ").Append(P(from + (target - from) * t)).Append('\n');
            }
            hand = target;
            return sb.ToString();
        }));
        return this;
    }

    /// <summary>Glide to a place and press it long enough to be seen.</summary>
    public Lesson Press(Func<Vector2> at, bool touch = false)
    {
        Glide(at);
        Steps.Add((recording, () => $"{(touch ? "touch" : "pointer")}\ndown {P(hand)}\nframes 6\nup {P(hand)}\nframes 2\npointer\nmove {P(hand)}"));
        return Wait(0.35f);
    }

    /// <summary>Glide to the first point, then draw through the points with the finger down.</summary>
    public Lesson Stroke(Func<Vector2[]> points, float seconds, bool touch = false)
    {
        Glide(() => points()[0]);
        Steps.Add((recording, () =>
        {
            var p = points();
            var sb = new StringBuilder(touch ? "touch\n" : "pointer\n");
            sb.Append("down ").Append(P(p[0])).Append("\nframes 4\n");
            int n = Math.Max(p.Length, (int)(seconds * 60));
            for (int i = 1; i <= n; i++)
            {
                // evenly along the polyline
                float s = i / (float)n * (p.Length - 1);
                int k = Math.Min(p.Length - 2, (int)s);
                var q = Vector2.Lerp(p[k], p[k + 1], s - k);
                sb.Append("move ").Append(P(q)).Append('\n');
            }
            hand = p[^1];
            sb.Append("frames 4\nup ").Append(P(hand)).Append("\nframes 2\npointer\nmove ").Append(P(hand)).Append('\n');
            return sb.ToString();
        }));
        return Wait(0.3f);
    }

    static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
    static string P(Vector2 p) => F(p.X) + " " + F(p.Y);

    // ---- places, found when the step starts ----

    /// <summary>The centre of an active object's collider as its camera sees it, in script pixels.</summary>
    public static Func<Vector2> Obj(string name) => () =>
    {
        var obj = SceneObject.Find(name) ?? throw new InvalidOperationException($"lesson: no active object '{name}'");
        var col = obj.GetComponent<BoxCollider>();
        var centre = col != null ? obj.TransformPoint(col.Center) : obj.Position;
        var cam = Camera.AllCameras.Where(c => c.TargetTexture == null && c.Sees(obj)).OrderByDescending(c => c.Depth).First();
        var s = cam.WorldToScreenPoint(centre);
        return new Vector2(s.X, Screen.Height - s.Y);
    };

    /// <summary>A point of the picture (u right, v up, each 0..1) as the canvas view shows it.</summary>
    public static Vector2 CanvasAt(float u, float v)
    {
        var p = ScriptDriver.CanvasPoint?.Invoke(u, v) ?? throw new InvalidOperationException("lesson: no canvas is shown");
        return new Vector2(p.X, Screen.Height - p.Y);
    }

    public static Func<Vector2> Canvas(float u, float v) => () => CanvasAt(u, v);

    /// <summary>Somewhere out of the way: low in the middle of the window.</summary>
    public static Func<Vector2> Rest => () => new Vector2(Screen.Width * 0.62f, Screen.Height * 0.93f);
}

static class Lessons
{
    // the butterfly: its regions in picture coordinates (u right, v up)
    const string Picture = "PaintsBoxes0";

    static Lesson Open(string name) => new Lesson(name)
        .Lines($"wait 6\ntapobj GoButton\nwait 2\ntapobj {Picture}\nwait 2.5");

    /// <summary>Tap a colour, tap a part of the picture: it fills.</summary>
    static Lesson Fill() => Open("fill").Roll()
        .HandAt(Lesson.Rest).Wait(0.5f)
        .Press(Lesson.Obj("Pen2")).Press(Lesson.Canvas(0.2f, 0.72f))
        .Press(Lesson.Canvas(0.8f, 0.72f))
        .Press(Lesson.Obj("Pen6")).Press(Lesson.Canvas(0.27f, 0.36f))
        .Press(Lesson.Canvas(0.73f, 0.36f))
        .Press(Lesson.Obj("Pen7")).Press(Lesson.Canvas(0.5f, 0.66f))
        .Glide(Lesson.Rest).Wait(1.2f);

    /// <summary>The brush paints inside the lines; so does the watercolour.</summary>
    static Lesson Brush() => Open("brush").Roll()
        .HandAt(Lesson.Rest).Wait(0.5f)
        .Press(Lesson.Obj("BrushButton")).Press(Lesson.Obj("Pen0"))
        .Stroke(() => [Lesson.CanvasAt(0.28f, 0.66f), .. Zigzag(0.19f, 0.56f, 0.45f, 0.74f, 6)], 1.8f)
        .Press(Lesson.Obj("WatterColorButton")).Press(Lesson.Obj("Pen6"))
        .Stroke(() => [Lesson.CanvasAt(0.72f, 0.66f), .. Zigzag(0.81f, 0.56f, 0.55f, 0.74f, 6)], 1.8f)
        .Glide(Lesson.Rest).Wait(1.2f);

    /// <summary>A sticker: chosen, moved, then turned and made bigger by its corner handle.</summary>
    static Lesson Sticker() => Open("sticker").Roll()
        .HandAt(Lesson.Rest).Wait(0.5f)
        .Press(Lesson.Obj("StickerButton")).Press(Lesson.Obj("Pen3"))
        .Stroke(() => [Lesson.Obj("Sticker1")(), Lesson.CanvasAt(0.3f, 0.3f)], 0.8f, touch: true)
        .Stroke(() =>
        {
            var h = Lesson.Obj("RotScaleButton1")();
            var c = Lesson.CanvasAt(0.3f, 0.3f);
            var d = h - c;
            // round a quarter turn and out to half again the size
            return Enumerable.Range(0, 7).Select(i =>
            {
                float a = i / 6f * 0.9f, k = 1 + i / 6f * 0.5f;
                var r = new Vector2(d.X * MathF.Cos(a) - d.Y * MathF.Sin(a), d.X * MathF.Sin(a) + d.Y * MathF.Cos(a));
                return c + r * k;
            }).ToArray();
        }, 1.4f, touch: true)
        .Press(Lesson.Canvas(0.75f, 0.2f), touch: true)
        .Glide(Lesson.Rest).Wait(1.2f);

    /// <summary>A wrong colour taken back with undo; then share, and the picture waits in My Works.</summary>
    static Lesson Share() => Open("share").Roll()
        .HandAt(Lesson.Rest).Wait(0.5f)
        .Press(Lesson.Obj("Pen5")).Press(Lesson.Canvas(0.2f, 0.72f))
        .Press(Lesson.Obj("Pen1")).Press(Lesson.Canvas(0.8f, 0.72f))
        .Press(Lesson.Obj("UndoButton"))
        .Press(Lesson.Obj("Pen5")).Press(Lesson.Canvas(0.8f, 0.72f))
        .Press(Lesson.Obj("ShareButton")).Wait(1.2f)
        .Press(Lesson.Obj("HomeButton")).Wait(1.2f)
        .Press(Lesson.Obj("MyWorksButton")).Wait(0.6f)
        .Glide(Lesson.Obj("PaintsBoxes0"), 0.8f).Wait(1.4f);

    public static readonly Func<Lesson>[] All = [Fill, Brush, Sticker, Share];

    // a back-and-forth stroke across a box of the picture
    static Vector2[] Zigzag(float u0, float v0, float u1, float v1, int turns) =>
        Enumerable.Range(0, turns + 1).Select(i =>
            Lesson.CanvasAt(i % 2 == 0 ? u0 : u1, v1 - (v1 - v0) * i / turns)).ToArray();
}
