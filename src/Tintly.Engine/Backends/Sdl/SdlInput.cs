using System.Numerics;
using SDL;
using static SDL.SDL3;

namespace Tintly.Engine;

/// <summary>
/// Turns SDL's events into the engine's frames. Events are queued as they arrive and played into the
/// frames in order, so nothing that happens between two frames is lost: a press and release inside one
/// frame give a press frame and then a release frame, and a finger that lands and lifts inside one frame
/// gives a Began and then an Ended. Within a frame the queue stops at the first event that would
/// contradict what the frame already says; the rest waits for the next frame.
/// </summary>
/// <remarks>
/// Every finger of a touchscreen and a pen's tip are touches, each with its own id for as long as it is
/// down; the first of them to land while nothing else holds the pointer is also the pointer, as a phone's
/// first finger is, so buttons answer it. The mouse SDL makes from touches and pens is dropped (the fingers
/// already speak), and so are the touches it makes from the mouse or a pen. Alt + left drag stands in for
/// two fingers: finger 0 follows the mouse, finger 1 is mirrored about where the drag began.
/// A notched wheel is <see cref="InputFrame.Wheel"/>; smooth (touchpad) scrolling is
/// <see cref="InputFrame.ScrollPan"/>, a touchpad pinch <see cref="InputFrame.PinchScale"/>. SDL reports
/// no touchpad rotation, so a touchpad cannot turn; fingers on a touchscreen turn stickers.
/// </remarks>
public sealed class SdlInput
{
    enum Kind : byte { MouseDown, MouseUp, MouseMove, FingerDown, FingerMove, FingerUp, FingerCancel, KeyPress }

    readonly record struct Pending(Kind Kind, Vector2 Position, ulong Device = 0, ulong Id = 0, Key Key = default, bool Alt = false);

    sealed class Finger
    {
        public ulong Device, Id;
        public int FingerId;
        public Vector2 Current, Delivered, BeganAt;
        public bool BeganThisFrame;
        public TouchPhase? Ending;
    }

    readonly Func<Vector2, Vector2> windowToLogical;
    readonly Func<int> logicalWidth;
    readonly Queue<Pending> queue = new();
    /// <summary>Far more events than a frame sees; past it a runaway source stops being queued.</summary>
    const int MaxQueued = 4096;
    readonly List<Finger> fingers = new();

    // devices as the events applied so far left them
    bool mouseDown, mouseIgnored;
    Vector2 mousePos;
    Finger? pointerFinger;
    bool pointerByMouse;
    Vector2 pointerPos;
    SDL_Keymod mods;
    readonly HashSet<uint> pensDown = new();

    // what the frame being filled already holds
    enum Edge : byte { None, Press, Release }
    Edge pointerEdge;
    Vector2 edgePos;
    bool mouseEdge, fingerEnded, keyPressed;

    // the Alt + drag stand-in
    bool gesture, gestureLanded, gestureReleased;
    Vector2 gestureAnchor, gestureLast;
    /// <summary>How far (share of the screen width) the mouse moves from the press before the two fingers land.</summary>
    const float GestureStartSpread = 0.04f;

    // scrolling and pinching add up until the frame takes them
    float wheel;
    Vector2 scroll;
    float pinch = 1f;
    ulong smoothUntil;
    /// <summary>A smooth scroll keeps its stream for this long, so a whole step inside it still pans.</summary>
    const ulong SmoothStreamNs = 300_000_000;
    /// <summary>Window pixels the content moves per unit of smooth scrolling (about one step of finger travel).</summary>
    public const float ScrollPixelsPerUnit = 12f;

    // gamepads: the d-pad and the left stick press arrows and repeat while held
    readonly Dictionary<uint, nint> pads = new();
    readonly Dictionary<(uint Pad, int Source), (Key Key, ulong Next)> held = new();
    readonly Dictionary<uint, (short X, short Y)> sticks = new();
    const int StickSource = -1;
    /// <summary>Share of the stick's travel that presses a direction, and the share under which it lets go.</summary>
    public const float StickPress = 0.5f, StickRelease = 0.35f;
    /// <summary>A held direction repeats after this long, then at this interval.</summary>
    public const ulong RepeatDelayNs = 400_000_000, RepeatIntervalNs = 120_000_000;
    readonly Dictionary<ulong, bool> directTouch = new();

    public SdlInput(Func<Vector2, Vector2> windowToLogical, Func<int> logicalWidth)
    {
        this.windowToLogical = windowToLogical;
        this.logicalWidth = logicalWidth;
    }

    /// <summary>The window's size in window coordinates (as mouse events give them), for finger positions;
    /// kept up to date by the window's resize events.</summary>
    public Vector2 WindowSize { get; set; }

    /// <summary>Events wait for a later frame (a press and release inside one frame give two): a loop that sleeps
    /// until the next event must run another frame first.</summary>
    public bool HasPending => queue.Count > 0;

    /// <summary>When (on SDL's clock, nanoseconds) a held gamepad direction repeats next; null when none is held.</summary>
    public ulong? NextRepeatNs => held.Count == 0 ? null : held.Values.Min(h => h.Next);

    public void Handle(in SDL_Event e)
    {
        switch (e.Type)
        {
            case SDL_EventType.SDL_EVENT_MOUSE_MOTION:
                if (Synthetic(e.motion.which)) return;
                Enqueue(new Pending(Kind.MouseMove, Logical(e.motion.x, e.motion.y)));
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN:
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP:
            {
                if (Synthetic(e.button.which)) return;
                bool down = e.Type == SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN;
                var p = Logical(e.button.x, e.button.y);
                switch (e.button.Button)
                {
                    case SDLButton.SDL_BUTTON_LEFT:
                        Enqueue(new Pending(down ? Kind.MouseDown : Kind.MouseUp, p, Alt: (mods & SDL_Keymod.SDL_KMOD_ALT) != 0));
                        break;
                    // the side buttons are the browser's back
                    case SDLButton.SDL_BUTTON_X1 or SDLButton.SDL_BUTTON_X2 when down:
                        Enqueue(new Pending(Kind.KeyPress, p, Key: Key.Back));
                        break;
                }
                break;
            }
            case SDL_EventType.SDL_EVENT_MOUSE_WHEEL:
                if (Synthetic(e.wheel.which)) return;
                Wheel(e.wheel.x, e.wheel.y, e.wheel.timestamp);
                break;
            case SDL_EventType.SDL_EVENT_FINGER_DOWN:
            case SDL_EventType.SDL_EVENT_FINGER_MOTION:
            case SDL_EventType.SDL_EVENT_FINGER_UP:
            case SDL_EventType.SDL_EVENT_FINGER_CANCELED:
            {
                ref readonly var f = ref e.tfinger;
                if (f.touchID is SDL_MOUSE_TOUCHID or SDL_PEN_TOUCHID || !IsTouchscreen(f.touchID)) return;
                var size = WindowSizeFor(f.windowID);
                var p = windowToLogical(new Vector2(f.x * size.X, f.y * size.Y));
                var kind = e.Type switch
                {
                    SDL_EventType.SDL_EVENT_FINGER_DOWN => Kind.FingerDown,
                    SDL_EventType.SDL_EVENT_FINGER_MOTION => Kind.FingerMove,
                    SDL_EventType.SDL_EVENT_FINGER_UP => Kind.FingerUp,
                    _ => Kind.FingerCancel,
                };
                Enqueue(new Pending(kind, p, (ulong)f.touchID, (ulong)f.fingerID));
                break;
            }
            // a pen's tip is one more finger
            case SDL_EventType.SDL_EVENT_PEN_DOWN:
                pensDown.Add((uint)e.ptouch.which);
                Enqueue(new Pending(Kind.FingerDown, Logical(e.ptouch.x, e.ptouch.y), (ulong)SDL_PEN_TOUCHID, (uint)e.ptouch.which));
                break;
            case SDL_EventType.SDL_EVENT_PEN_UP:
                if (!pensDown.Remove((uint)e.ptouch.which)) return;
                Enqueue(new Pending(Kind.FingerUp, Logical(e.ptouch.x, e.ptouch.y), (ulong)SDL_PEN_TOUCHID, (uint)e.ptouch.which));
                break;
            case SDL_EventType.SDL_EVENT_PEN_MOTION:
                // a hovering pen points at nothing; only a pen on the glass moves its finger
                if (!pensDown.Contains((uint)e.pmotion.which)) return;
                Enqueue(new Pending(Kind.FingerMove, Logical(e.pmotion.x, e.pmotion.y), (ulong)SDL_PEN_TOUCHID, (uint)e.pmotion.which));
                break;
            case SDL_EventType.SDL_EVENT_PINCH_UPDATE:
                if (float.IsFinite(e.pinch.scale) && e.pinch.scale > 0) pinch *= e.pinch.scale;
                break;
            case SDL_EventType.SDL_EVENT_KEY_DOWN:
            case SDL_EventType.SDL_EVENT_KEY_UP:
                KeyEvent(e.key);
                break;
            case SDL_EventType.SDL_EVENT_GAMEPAD_ADDED:
                OpenPad(e.gdevice.which);
                break;
            case SDL_EventType.SDL_EVENT_GAMEPAD_REMOVED:
                ClosePad(e.gdevice.which);
                break;
            case SDL_EventType.SDL_EVENT_GAMEPAD_BUTTON_DOWN:
            case SDL_EventType.SDL_EVENT_GAMEPAD_BUTTON_UP:
                PadButton(e.gbutton);
                break;
            case SDL_EventType.SDL_EVENT_GAMEPAD_AXIS_MOTION:
                PadAxis(e.gaxis);
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_RESIZED:
                if (e.window.data1 > 0 && e.window.data2 > 0) WindowSize = new Vector2(e.window.data1, e.window.data2);
                break;
        }
    }

    /// <summary>Fills one frame, with SDL's clock for the repeat of held gamepad directions.</summary>
    public void Fill(InputFrame into) => Fill(into, SDL_GetTicksNS());

    /// <summary>Fills one frame; <paramref name="nowNs"/> is the time on the events' clock.</summary>
    public void Fill(InputFrame into, ulong nowNs)
    {
        pointerEdge = Edge.None;
        mouseEdge = fingerEnded = keyPressed = gestureReleased = false;
        foreach (var f in fingers) f.BeganThisFrame = false;

        while (queue.TryPeek(out var ev) && Apply(ev, into)) queue.Dequeue();

        StandIn(into);
        foreach (var f in fingers)
        {
            var pos = f.BeganThisFrame ? f.BeganAt : f.Current;
            var phase = f.BeganThisFrame ? TouchPhase.Began : f.Ending ?? (pos != f.Delivered ? TouchPhase.Moved : TouchPhase.Stationary);
            into.Touches.Add(new Touch(f.FingerId, phase, pos, f.BeganThisFrame ? Vector2.Zero : pos - f.Delivered));
            f.Delivered = pos;
        }
        fingers.RemoveAll(f => f.Ending != null && !f.BeganThisFrame);

        switch (pointerEdge)
        {
            case Edge.Press:
                into.PointerPressed = into.PointerHeld = true;
                into.PointerPosition = edgePos;
                break;
            case Edge.Release:
                into.PointerReleased = true;
                into.PointerPosition = edgePos;
                break;
            default:
                into.PointerHeld = pointerFinger != null || pointerByMouse;
                into.PointerPosition = pointerPos;
                break;
        }

        into.Wheel += wheel;
        wheel = 0;
        if (scroll != Vector2.Zero)
        {
            // content follows the fingers: scrolling up (positive y) moves it down the window
            var d = new Vector2(-scroll.X, scroll.Y) * ScrollPixelsPerUnit;
            into.ScrollPan += windowToLogical(d) - windowToLogical(Vector2.Zero);
            scroll = Vector2.Zero;
        }
        into.PinchScale *= pinch;
        pinch = 1f;
        Repeat(into, nowNs);
    }

    /// <summary>Plays one event into the frame; false when it belongs to the next frame.</summary>
    bool Apply(in Pending ev, InputFrame into)
    {
        switch (ev.Kind)
        {
            case Kind.MouseMove:
                mousePos = ev.Position;
                if (pointerFinger == null) pointerPos = ev.Position;
                return true;
            case Kind.MouseDown:
                // a finger already holds the pointer; this press is not the child's
                if (pointerFinger != null || fingers.Count > 0) { mouseDown = mouseIgnored = true; return true; }
                if (mouseEdge || pointerEdge != Edge.None) return false;
                mouseEdge = true;
                mouseDown = true;
                mousePos = ev.Position;
                if (ev.Alt)
                {
                    gesture = true;
                    gestureLanded = false;
                    gestureAnchor = gestureLast = ev.Position;
                    pointerPos = ev.Position;
                    return true;
                }
                pointerByMouse = true;
                pointerPos = ev.Position;
                Press(ev.Position);
                return true;
            case Kind.MouseUp:
                if (mouseIgnored) { mouseDown = mouseIgnored = false; return true; }
                if (mouseEdge || pointerEdge != Edge.None) return false;
                mouseEdge = true;
                mouseDown = false;
                mousePos = ev.Position;
                if (gesture) { gestureReleased = true; return true; }
                if (pointerByMouse)
                {
                    pointerByMouse = false;
                    pointerPos = ev.Position;
                    Release(ev.Position);
                }
                return true;
            case Kind.FingerDown:
            {
                bool primary = pointerFinger == null && !pointerByMouse && !gesture && !mouseDown;
                // a finger that lifted this frame is not down at once with the next one
                if (fingerEnded || (primary && pointerEdge != Edge.None)) return false;
                var f = new Finger { Device = ev.Device, Id = ev.Id, FingerId = FreeFingerId(), Current = ev.Position, Delivered = ev.Position, BeganAt = ev.Position, BeganThisFrame = true };
                fingers.Add(f);
                if (primary)
                {
                    pointerFinger = f;
                    pointerPos = ev.Position;
                    Press(ev.Position);
                }
                return true;
            }
            case Kind.FingerMove:
            {
                if (Live(ev) is not { } f) return true;
                f.Current = ev.Position;
                if (f == pointerFinger) pointerPos = ev.Position;
                return true;
            }
            case Kind.FingerUp or Kind.FingerCancel:
            {
                if (Live(ev) is not { } f) return true;
                if (f.BeganThisFrame) return false;
                f.Current = ev.Position;
                f.Ending = ev.Kind == Kind.FingerUp ? TouchPhase.Ended : TouchPhase.Canceled;
                fingerEnded = true;
                if (f == pointerFinger)
                {
                    pointerFinger = null;
                    pointerPos = ev.Position;
                    Release(ev.Position);
                }
                return true;
            }
            case Kind.KeyPress:
                if (keyPressed) return false;
                keyPressed = true;
                into.KeysDown.Add(ev.Key);
                return true;
        }
        return true;
    }

    void Press(Vector2 p) { pointerEdge = Edge.Press; edgePos = p; }
    void Release(Vector2 p) { pointerEdge = Edge.Release; edgePos = p; }

    Finger? Live(in Pending ev)
    {
        for (int i = fingers.Count - 1; i >= 0; i--)
        {
            var f = fingers[i];
            if (f.Device == ev.Device && f.Id == ev.Id && f.Ending == null) return f;
        }
        return null;
    }

    int FreeFingerId()
    {
        // the stand-in owns fingers 0 and 1 while it runs
        for (int id = gesture ? 2 : 0; ; id++)
        {
            bool used = false;
            foreach (var f in fingers) if (f.FingerId == id) { used = true; break; }
            if (!used) return id;
        }
    }

    /// <summary>Alt + left drag: two fingers once the mouse is a little way from the press, silent pointer throughout.</summary>
    void StandIn(InputFrame into)
    {
        if (!gesture) return;
        var mouse = mousePos;
        if (!gestureLanded)
        {
            // two fingers on one spot would make a pinch's first spread zero; they land once the mouse has moved apart
            if (gestureReleased) gesture = false;
            else if (Vector2.Distance(mouse, gestureAnchor) >= logicalWidth() * GestureStartSpread)
            {
                gestureLanded = true;
                into.Touches.Add(new Touch(0, TouchPhase.Began, mouse, Vector2.Zero));
                into.Touches.Add(new Touch(1, TouchPhase.Began, 2 * gestureAnchor - mouse, Vector2.Zero));
                gestureLast = mouse;
            }
            return;
        }
        var delta = mouse - gestureLast;
        var phase = gestureReleased ? TouchPhase.Ended : delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
        into.Touches.Add(new Touch(0, phase, mouse, delta));
        into.Touches.Add(new Touch(1, phase, 2 * gestureAnchor - mouse, -delta));
        gestureLast = mouse;
        if (gestureReleased) gesture = false;
    }

    void Enqueue(in Pending p)
    {
        if (queue.Count < MaxQueued) queue.Enqueue(p);
    }

    Vector2 Logical(float x, float y) => windowToLogical(new Vector2(x, y));

    static bool Synthetic(SDL_MouseID which) => which is SDL_TOUCH_MOUSEID or SDL_PEN_MOUSEID;

    /// <summary>A touchpad's fingers (where SDL reports them) are the pointer's business, not touches on the picture.</summary>
    bool IsTouchscreen(SDL_TouchID device)
    {
        if (directTouch.TryGetValue((ulong)device, out var direct)) return direct;
        // the device list lives in SDL's video side; events replayed without it come from a touchscreen
        direct = SDL_WasInit(SDL_InitFlags.SDL_INIT_VIDEO) == 0
            || SDL_GetTouchDeviceType(device) is not (SDL_TouchDeviceType.SDL_TOUCH_DEVICE_INDIRECT_ABSOLUTE or SDL_TouchDeviceType.SDL_TOUCH_DEVICE_INDIRECT_RELATIVE);
        directTouch[(ulong)device] = direct;
        return direct;
    }

    unsafe Vector2 WindowSizeFor(SDL_WindowID window)
    {
        if (WindowSize.X > 0 && WindowSize.Y > 0) return WindowSize;
        int w = 0, h = 0;
        if (SDL_WasInit(SDL_InitFlags.SDL_INIT_VIDEO) == 0) return WindowSize;
        var win = SDL_GetWindowFromID(window);
        if (win != null && SDL_GetWindowSize(win, &w, &h) && w > 0 && h > 0) WindowSize = new Vector2(w, h);
        return WindowSize;
    }

    // ---- scrolling ----

    void Wheel(float x, float y, ulong timestamp)
    {
        if (!float.IsFinite(x) || !float.IsFinite(y)) return;
        // a mouse wheel moves in whole notches on one axis; a touchpad in fractions, often on both
        bool smooth = x != 0 || y != MathF.Round(y) || timestamp < smoothUntil;
        if (smooth)
        {
            smoothUntil = timestamp + SmoothStreamNs;
            scroll += new Vector2(x, y);
        }
        else wheel += y;
    }

    // ---- keys ----

    void KeyEvent(in SDL_KeyboardEvent k)
    {
        bool down = k.down;
        mods = k.mod;
        var own = k.key switch
        {
            SDL_Keycode.SDLK_LALT => SDL_Keymod.SDL_KMOD_LALT,
            SDL_Keycode.SDLK_RALT => SDL_Keymod.SDL_KMOD_RALT,
            SDL_Keycode.SDLK_LCTRL => SDL_Keymod.SDL_KMOD_LCTRL,
            SDL_Keycode.SDLK_RCTRL => SDL_Keymod.SDL_KMOD_RCTRL,
            SDL_Keycode.SDLK_LSHIFT => SDL_Keymod.SDL_KMOD_LSHIFT,
            SDL_Keycode.SDLK_RSHIFT => SDL_Keymod.SDL_KMOD_RSHIFT,
            _ => SDL_Keymod.SDL_KMOD_NONE,
        };
        // the event's own modifier key counts from its press to its release, whichever way SDL reports it
        if (own != SDL_Keymod.SDL_KMOD_NONE) mods = down ? mods | own : mods & ~own;
        // F11 (full screen) and dropped files are the window's own business
        if (!down) return;
        if (KeyOf(k.key, k.scancode, mods) is not { } key) return;
        // held arrows and Tab walk on; every other key counts once a press
        if (k.repeat && key is not (Key.Up or Key.Down or Key.Left or Key.Right or Key.Tab or Key.BackTab)) return;
        Enqueue(new Pending(Kind.KeyPress, default, Key: key));
    }

    /// <summary>The engine's key for a key press, or null for one the app does not read.</summary>
    static Key? KeyOf(SDL_Keycode code, SDL_Scancode scan, SDL_Keymod mods)
    {
        bool ctrl = (mods & SDL_Keymod.SDL_KMOD_CTRL) != 0, shift = (mods & SDL_Keymod.SDL_KMOD_SHIFT) != 0;
        bool alt = (mods & SDL_Keymod.SDL_KMOD_ALT) != 0;
        switch (code)
        {
            case SDL_Keycode.SDLK_ESCAPE or SDL_Keycode.SDLK_AC_BACK: return Key.Back;
            case SDL_Keycode.SDLK_TAB: return shift ? Key.BackTab : Key.Tab;
            case SDL_Keycode.SDLK_UP: return Key.Up;
            case SDL_Keycode.SDLK_DOWN: return Key.Down;
            case SDL_Keycode.SDLK_LEFT: return Key.Left;
            case SDL_Keycode.SDLK_RIGHT: return Key.Right;
            case SDL_Keycode.SDLK_RETURN or SDL_Keycode.SDLK_KP_ENTER: return Key.Enter;
            case SDL_Keycode.SDLK_SPACE: return Key.Space;
            case >= SDL_Keycode.SDLK_KP_1 and <= SDL_Keycode.SDLK_KP_9: return Key.D1 + (int)(code - SDL_Keycode.SDLK_KP_1);
            case SDL_Keycode.SDLK_KP_0: return Key.D0;
        }
        if (ctrl) return code == SDL_Keycode.SDLK_Z ? Key.Undo : null;
        if (alt) return null;
        if (code >= SDL_Keycode.SDLK_A && code <= SDL_Keycode.SDLK_Z) return Key.A + (int)(code - SDL_Keycode.SDLK_A);
        if (code >= SDL_Keycode.SDLK_0 && code <= SDL_Keycode.SDLK_9) return Key.D0 + (int)(code - SDL_Keycode.SDLK_0);
        // the number row types digits on layouts whose unshifted keys are not digits
        if (scan >= SDL_Scancode.SDL_SCANCODE_1 && scan <= SDL_Scancode.SDL_SCANCODE_9) return Key.D1 + (int)(scan - SDL_Scancode.SDL_SCANCODE_1);
        if (scan == SDL_Scancode.SDL_SCANCODE_0) return Key.D0;
        return null;
    }

    // ---- gamepads ----

    unsafe void OpenPad(SDL_JoystickID id)
    {
        if (pads.ContainsKey((uint)id) || SDL_WasInit(SDL_InitFlags.SDL_INIT_GAMEPAD) == 0) return;
        var pad = SDL_OpenGamepad(id);
        if (pad == null) { Log.Debug($"gamepad {(uint)id} could not be opened: {SDL_GetError()}"); return; }
        pads[(uint)id] = (nint)pad;
    }

    unsafe void ClosePad(SDL_JoystickID id)
    {
        if (pads.Remove((uint)id, out var pad)) SDL_CloseGamepad((SDL_Gamepad*)pad);
        sticks.Remove((uint)id);
        foreach (var k in held.Keys.Where(k => k.Pad == (uint)id).ToList()) held.Remove(k);
    }

    void PadButton(in SDL_GamepadButtonEvent b)
    {
        var dir = b.Button switch
        {
            SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_UP => Key.Up,
            SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_DOWN => Key.Down,
            SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_LEFT => Key.Left,
            SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_RIGHT => Key.Right,
            _ => (Key?)null,
        };
        if (dir is { } d)
        {
            var source = (Pad: (uint)b.which, Source: (int)b.button);
            if (b.down) Hold(source, d, b.timestamp);
            else held.Remove(source);
            return;
        }
        if (!b.down) return;
        // A presses, B goes back, whatever the pad prints on them
        if (b.Button == SDL_GamepadButton.SDL_GAMEPAD_BUTTON_SOUTH) Enqueue(new Pending(Kind.KeyPress, default, Key: Key.Enter));
        else if (b.Button == SDL_GamepadButton.SDL_GAMEPAD_BUTTON_EAST) Enqueue(new Pending(Kind.KeyPress, default, Key: Key.Back));
    }

    void PadAxis(in SDL_GamepadAxisEvent a)
    {
        if (a.Axis is not (SDL_GamepadAxis.SDL_GAMEPAD_AXIS_LEFTX or SDL_GamepadAxis.SDL_GAMEPAD_AXIS_LEFTY)) return;
        uint pad = (uint)a.which;
        sticks.TryGetValue(pad, out var s);
        s = a.Axis == SDL_GamepadAxis.SDL_GAMEPAD_AXIS_LEFTX ? (a.value, s.Y) : (s.X, a.value);
        sticks[pad] = s;
        var source = (pad, StickSource);
        float x = s.X / 32767f, y = s.Y / 32767f;
        Key? was = held.TryGetValue(source, out var h) ? h.Key : null;
        // the stick keeps its direction until it falls back under the release share, so a wobble does not repeat it
        float along = was switch { Key.Left => -x, Key.Right => x, Key.Up => -y, Key.Down => y, _ => 0 };
        float across = was is Key.Left or Key.Right ? MathF.Abs(y) : MathF.Abs(x);
        if (was != null && along >= StickRelease && !(across >= StickPress && across > along)) return;
        Key? now = null;
        if (MathF.Max(MathF.Abs(x), MathF.Abs(y)) >= StickPress)
            now = MathF.Abs(x) >= MathF.Abs(y) ? (x < 0 ? Key.Left : Key.Right) : (y < 0 ? Key.Up : Key.Down);
        if (now == was) return;
        held.Remove(source);
        if (now is { } k) Hold(source, k, a.timestamp);
    }

    void Hold((uint, int) source, Key key, ulong at)
    {
        held[source] = (key, at + RepeatDelayNs);
        Enqueue(new Pending(Kind.KeyPress, default, Key: key));
    }

    void Repeat(InputFrame into, ulong now)
    {
        if (held.Count == 0) return;
        foreach (var (source, h) in held.ToList())
        {
            if (now < h.Next) continue;
            into.KeysDown.Add(h.Key);
            // a frame that came late repeats once, not in a burst
            held[source] = (h.Key, Math.Max(h.Next + RepeatIntervalNs, now + RepeatIntervalNs / 2));
        }
    }
}
