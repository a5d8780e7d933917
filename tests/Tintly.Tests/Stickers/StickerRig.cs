/*
 * Stages a small paint canvas for the sticker tests and plays scripted fingers and a mouse on it.
 * Build makes the scene for the harness, and the constructor then installs Fingers as the engine's
 * input source and runs a first frame. Tests change the script directly or through Drag and Tap;
 * when a frame asks for input, Fill hands over the current state and ages it for the next frame.
 * Dispose the rig after use, as it owns the harness.
 */
using System.Numerics;
using Tintly.Engine;
using Tintly.Stickers;

namespace Tintly.Tests.Stickers;

/// <summary>Fingers and the mouse button, frame by frame, at canvas points.</summary>
sealed class Fingers(Func<Vector2, Vector2> toScreen) : IInputSource
{
    /// <summary>
    /// Sorted by id, so touches are reported in id order, not in the order they landed. Positions
    /// are held in screen coordinates.
    /// </summary>
    readonly SortedDictionary<int, (Vector2 Pos, Vector2 Prev, TouchPhase Phase)> fingers = new();
    bool mouseDown, mousePressed, mouseReleased;
    Vector2 mouse;

    public bool IsFinished => false;

    public void Down(int id, Vector2 canvas) { var p = toScreen(canvas); fingers[id] = (p, p, TouchPhase.Began); }
    public void Move(int id, Vector2 canvas)
    {
        var f = fingers[id];
        // A finger that moves before its first frame stays Began, so its landing is still
        // reported. Call this once per frame: a second call measures the delta from the first
        // call's position.
        fingers[id] = (toScreen(canvas), f.Pos, f.Phase == TouchPhase.Began ? TouchPhase.Began : TouchPhase.Moved);
    }
    /// <summary>
    /// Replaces whatever phase was pending, so a frame must run between Down and Up or the landing
    /// goes unreported. The finger must be down, or the lookup throws.
    /// </summary>
    public void Up(int id) { var f = fingers[id]; fingers[id] = (f.Pos, f.Pos, TouchPhase.Ended); }

    public void MouseDown(Vector2 canvas) { mouse = toScreen(canvas); mouseDown = mousePressed = true; }
    public void MouseMove(Vector2 canvas) => mouse = toScreen(canvas);
    public void MouseUp() { mouseDown = false; mouseReleased = true; }

    public void Fill(InputFrame frame)
    {
        foreach (var (id, f) in fingers) frame.Touches.Add(new Touch(id, f.Phase, f.Pos, f.Pos - f.Prev));
        // Ages the fingers after reporting them: a lifted one is dropped once its Ended has been
        // seen, the others rest until moved again. The keys are copied because the loop changes
        // the dictionary.
        foreach (var id in fingers.Keys.ToArray())
        {
            var f = fingers[id];
            if (f.Phase == TouchPhase.Ended) fingers.Remove(id);
            else fingers[id] = (f.Pos, f.Pos, TouchPhase.Stationary);
        }
        frame.PointerPosition = mouse;
        frame.PointerPressed = mousePressed;
        frame.PointerReleased = mouseReleased;
        // A press counts as pressed in its first frame and as held only from the next one on.
        frame.PointerHeld = mouseDown && !mousePressed;
        mousePressed = mouseReleased = false;
    }
}

/// <summary>Notes the messages a sticker sends to the paint screen.</summary>
sealed class PaintScreenProbe : Component
{
    public int Activations;
    public void ActivateStickerOnClick() => Activations++;
}

/// <summary>
/// A canvas staged without the app: the canvas camera over a 10 × 10 canvas collider, the sticker container at
/// the canvas origin, blockers above and below, and a paint screen object holding the sticker board; fingers
/// and the mouse button driven frame by frame.
/// </summary>
sealed class StickerRig : IDisposable
{
    public AppHarness App { get; }
    public Engine.Engine Engine => App.Engine;
    public Camera Camera { get; private set; } = null!;
    public SceneObject Container { get; private set; } = null!;
    public StickerBoard Board { get; private set; } = null!;
    public PaintScreenProbe Screen { get; private set; } = null!;
    public Fingers Input { get; }
    public List<string> LogLines => App.LogLines;

    public StickerRig()
    {
        // The camera is looked up when a finger is placed, not here, because Build has yet to
        // create it.
        Input = new Fingers(p => { var s = Camera.WorldToScreenPoint(new Vector3(p, 0)); return new Vector2(s.X, s.Y); });
        App = AppHarness.Stage("StickerTest", Build);
        Engine.InputSource = Input;
        Engine.RunFrame();
    }

    void Build()
    {
        var canvas = new SceneObject("Canvas");
        var camObj = new SceneObject("rtCamera", canvas) { Tag = "rtcamera" };
        camObj.LocalPosition = new Vector3(0, 0, -10);
        Camera = camObj.AddComponent<Camera>();
        Camera.OrthographicSize = 5;
        // 0.5625 is 9/16, so the view is square on a screen 9 wide and 16 high.
        Camera.Rect = new Vector4(0, 0.25f, 1, 0.5625f); // a square view of the picture
        var plane = new SceneObject("PaintPlaneCol", canvas);
        plane.AddComponent<BoxCollider>().Size = new Vector3(10, 10, 0.1f);
        // Each blocker is 3 high and centred at 6.5, so it begins at 5, right at the canvas edge.
        // At Z -5 it stands between the camera and the canvas.
        foreach (var y in new[] { 6.5f, -6.5f })
        {
            var block = new SceneObject("Block", canvas);
            block.LocalPosition = new Vector3(0, y, -5);
            block.AddComponent<BoxCollider>().Size = new Vector3(10, 3, 0.1f);
        }
        // Left at the origin, so a sticker's local position equals its canvas point and can be
        // compared with finger travel directly.
        Container = new SceneObject("StickerContainer", canvas);
        var screen = new SceneObject("PaintScreen");
        Screen = screen.AddComponent<PaintScreenProbe>();
        Board = StickerBoard.For(screen, Container);
    }

    /// <summary>Places sticker <paramref name="index"/> as the palette does and lets it start.</summary>
    public SceneObject Place(int index)
    {
        var s = Board.SetActiveSticker(index) ?? throw new InvalidOperationException("no sticker made");
        Frame();
        return s;
    }

    public void Frame(int n = 1) => Engine.RunFrames(n);

    public static StickerControl Control(SceneObject sticker) => sticker.GetComponent<StickerControl>()!;
    public static SceneObject Buttons(SceneObject sticker) => Control(sticker).comandButtons!;
    /// <summary>
    /// Relies on the order of the buttons' children: close button first, handle second, frame
    /// third.
    /// </summary>
    public static SceneObject Handle(SceneObject sticker) => Buttons(sticker).GetChild(1);
    public static SceneObject Close(SceneObject sticker) => Buttons(sticker).GetChild(0);
    public static Vector2 XY(Vector3 v) => new(v.X, v.Y);

    /// <summary>Finger 0 goes down, moves along the line in <paramref name="steps"/> frames, and lifts.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10, bool lift = true)
    {
        Input.Down(0, from);
        Frame();
        for (int i = 1; i <= steps; i++)
        {
            // The last step has a fraction of exactly 1, so the finger ends on the target itself.
            Input.Move(0, Vector2.Lerp(from, to, i / (float)steps));
            Frame();
        }
        if (!lift) return;
        Input.Up(0);
        // The first frame reports the lift; the second lets its effects settle before the test
        // looks.
        Frame(2);
    }

    public void Tap(Vector2 down, Vector2? up = null)
    {
        Input.Down(0, down);
        Frame();
        // Without a second point the finger lifts where it landed.
        if (up is { } u) { Input.Move(0, u); Frame(); }
        Input.Up(0);
        Frame(2);
    }

    /// <summary>
    /// Evaluated anew on each use, so take a snapshot with ToArray before destroying stickers in a
    /// loop.
    /// </summary>
    public IEnumerable<SceneObject> Stickers => Container.Children.Where(c => !c.IsDestroyed);

    public void Dispose() => App.Dispose();
}
