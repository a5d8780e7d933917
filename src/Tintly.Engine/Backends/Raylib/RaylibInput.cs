using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Tintly.Engine;

/// <summary>
/// Mouse, touch and keys of the window, in logical pixels with the origin at the bottom left.
/// Alt + left drag stands in for two fingers: finger 0 follows the mouse, finger 1 is mirrored about
/// the point where the drag began, so pinches and two-finger turns work without a touchscreen. Both land
/// once the mouse is a little way from that point, so the pinch starts from a real spread.
/// </summary>
sealed class RaylibInput
{
    readonly RaylibBackend window;
    bool gesture, fingersDown;
    /// <summary>How far (share of the screen width) the mouse moves from the press before the two fingers land.</summary>
    const float GestureStartSpread = 0.04f;
    Vector2 gestureAnchor, gestureLast;
    readonly Dictionary<int, (int Finger, Vector2 Position)> touches = new();
    readonly Dictionary<int, (int Finger, Vector2 Position)> nextTouches = new();

    public RaylibInput(RaylibBackend window) { this.window = window; }

    public void Poll(InputFrame into)
    {
        var mouse = window.WindowToLogical(Rl.GetMousePosition());
        bool alt = Rl.IsKeyDown(KeyboardKey.LeftAlt) || Rl.IsKeyDown(KeyboardKey.RightAlt);
        bool pressed = Rl.IsMouseButtonPressed(MouseButton.Left);
        bool down = Rl.IsMouseButtonDown(MouseButton.Left);
        bool released = Rl.IsMouseButtonReleased(MouseButton.Left);

        if (pressed && alt && !gesture)
        {
            gesture = true;
            fingersDown = false;
            gestureAnchor = gestureLast = mouse;
        }
        else if (gesture && !fingersDown)
        {
            // two fingers on one spot would make a pinch's first spread zero; they land once the mouse has moved apart
            if (released || !down) gesture = false;
            else if (Vector2.Distance(mouse, gestureAnchor) >= window.LogicalWidth * GestureStartSpread)
            {
                fingersDown = true;
                into.Touches.Add(new Touch(0, TouchPhase.Began, mouse, Vector2.Zero));
                into.Touches.Add(new Touch(1, TouchPhase.Began, 2 * gestureAnchor - mouse, Vector2.Zero));
                gestureLast = mouse;
            }
        }
        else if (gesture)
        {
            // the pointer path stays silent for the whole drag, even if Alt is let go midway
            var delta = mouse - gestureLast;
            var phase = released || !down ? TouchPhase.Ended : delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            into.Touches.Add(new Touch(0, phase, mouse, delta));
            into.Touches.Add(new Touch(1, phase, 2 * gestureAnchor - mouse, -delta));
            gestureLast = mouse;
            if (phase == TouchPhase.Ended) gesture = false;
        }
        else
        {
            into.PointerPressed = pressed;
            into.PointerHeld = down;
            into.PointerReleased = released;
        }
        into.PointerPosition = mouse;

        PollTouches(into, down);

        into.Wheel = Rl.GetMouseWheelMove();

        if (Rl.IsKeyPressed(KeyboardKey.Escape) || Rl.IsMouseButtonPressed(MouseButton.Side) || Rl.IsMouseButtonPressed(MouseButton.Back))
            into.KeysDown.Add(Key.Back);
        bool ctrl = Rl.IsKeyDown(KeyboardKey.LeftControl) || Rl.IsKeyDown(KeyboardKey.RightControl);
        if (ctrl)
        {
            if (Rl.IsKeyPressed(KeyboardKey.Z)) into.KeysDown.Add(Key.Undo);
        }
        else
        {
            for (int k = 0; k < 26; k++)
                if (Rl.IsKeyPressed(KeyboardKey.A + k)) into.KeysDown.Add(Key.A + k);
        }
        PollFocusKeys(into);
    }

    readonly HashSet<KeyboardKey> queued = new();

    /// <summary>
    /// The keys that move and press the focus; a held Tab or arrow repeats as the desktop repeats keys. The
    /// window's queue of presses is read too, so a key let go before the frame ends still counts.
    /// </summary>
    void PollFocusKeys(InputFrame into)
    {
        queued.Clear();
        for (int k = Rl.GetKeyPressed(); k != 0; k = Rl.GetKeyPressed()) queued.Add((KeyboardKey)k);
        bool Hit(KeyboardKey k) => queued.Contains(k) || Rl.IsKeyPressed(k) || Rl.IsKeyPressedRepeat(k);
        bool shift = Rl.IsKeyDown(KeyboardKey.LeftShift) || Rl.IsKeyDown(KeyboardKey.RightShift);
        if (Hit(KeyboardKey.Tab)) into.KeysDown.Add(shift ? Key.BackTab : Key.Tab);
        if (Hit(KeyboardKey.Up)) into.KeysDown.Add(Key.Up);
        if (Hit(KeyboardKey.Down)) into.KeysDown.Add(Key.Down);
        if (Hit(KeyboardKey.Left)) into.KeysDown.Add(Key.Left);
        if (Hit(KeyboardKey.Right)) into.KeysDown.Add(Key.Right);
        bool Once(KeyboardKey k) => queued.Contains(k) || Rl.IsKeyPressed(k);
        if (Once(KeyboardKey.Enter) || Once(KeyboardKey.KpEnter)) into.KeysDown.Add(Key.Enter);
        if (Once(KeyboardKey.Space)) into.KeysDown.Add(Key.Space);
        for (int d = 0; d < 10; d++)
            if (Once(KeyboardKey.Zero + d) || Once(KeyboardKey.Kp0 + d)) into.KeysDown.Add(Key.D0 + d);
    }

    /// <summary>Real touch points, with phases found by comparing with the last frame.</summary>
    void PollTouches(InputFrame into, bool mouseDown)
    {
        int n = Rl.GetTouchPointCount();
        // desktop builds echo the mouse as one touch point; that is the pointer path, not a finger
        if (n == 1 && mouseDown) n = 0;
        nextTouches.Clear();
        for (int i = 0; i < n; i++)
        {
            int id = Rl.GetTouchPointId(i);
            var pos = window.WindowToLogical(Rl.GetTouchPosition(i));
            if (touches.TryGetValue(id, out var old))
            {
                var d = pos - old.Position;
                into.Touches.Add(new Touch(old.Finger, d == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, pos, d));
                nextTouches[id] = (old.Finger, pos);
            }
            else
            {
                int finger = FreeFinger();
                into.Touches.Add(new Touch(finger, TouchPhase.Began, pos, Vector2.Zero));
                nextTouches[id] = (finger, pos);
            }
        }
        foreach (var (id, t) in touches)
            if (!nextTouches.ContainsKey(id)) into.Touches.Add(new Touch(t.Finger, TouchPhase.Ended, t.Position, Vector2.Zero));
        touches.Clear();
        foreach (var kv in nextTouches) touches[kv.Key] = kv.Value;
    }

    int FreeFinger()
    {
        // the gesture stand-in owns fingers 0 and 1 while it runs
        for (int f = gesture ? 2 : 0; ; f++)
        {
            bool used = false;
            foreach (var t in touches.Values) if (t.Finger == f) { used = true; break; }
            foreach (var t in nextTouches.Values) if (t.Finger == f) { used = true; break; }
            if (!used) return f;
        }
    }
}
