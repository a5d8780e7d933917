using System.Numerics;
using SDL;
using Tintly.Engine;
using static SDL.SDL3;

namespace Tintly.Tests.Input;

/// <summary>
/// SDL events as the library delivers them (window coordinates from the top left, fingers normalised to the
/// window, timestamps in nanoseconds), for feeding <see cref="SdlInput"/>.
/// </summary>
static class Sdl
{
    public const ulong Ms = 1_000_000;
    /// <summary>The touchscreen's device and the mouse's, as a desktop numbers them.</summary>
    public static readonly SDL_TouchID Screen = (SDL_TouchID)7;
    public static readonly SDL_MouseID Mouse = (SDL_MouseID)2;

    public static SDL_Event MouseButton(bool down, Vector2 at, ulong t, SDLButton button = SDLButton.SDL_BUTTON_LEFT, SDL_MouseID? which = null)
    {
        var e = new SDL_Event();
        e.button = new SDL_MouseButtonEvent
        {
            type = down ? SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN : SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP,
            timestamp = t, which = which ?? Mouse, button = (byte)button, down = down, clicks = 1, x = at.X, y = at.Y,
        };
        return e;
    }

    public static SDL_Event MouseMove(Vector2 at, ulong t, SDL_MouseID? which = null)
    {
        var e = new SDL_Event();
        e.motion = new SDL_MouseMotionEvent { type = SDL_EventType.SDL_EVENT_MOUSE_MOTION, timestamp = t, which = which ?? Mouse, x = at.X, y = at.Y };
        return e;
    }

    public static SDL_Event Wheel(float x, float y, ulong t, SDL_MouseID? which = null)
    {
        var e = new SDL_Event();
        e.wheel = new SDL_MouseWheelEvent { type = SDL_EventType.SDL_EVENT_MOUSE_WHEEL, timestamp = t, which = which ?? Mouse, x = x, y = y };
        return e;
    }

    /// <summary>A finger event at a window point of a window of <paramref name="window"/> size.</summary>
    public static SDL_Event Finger(SDL_EventType type, ulong finger, Vector2 at, Vector2 window, ulong t, SDL_TouchID? device = null)
    {
        var e = new SDL_Event();
        e.tfinger = new SDL_TouchFingerEvent
        {
            type = type, timestamp = t, touchID = device ?? Screen, fingerID = (SDL_FingerID)finger,
            x = at.X / window.X, y = at.Y / window.Y, pressure = type == SDL_EventType.SDL_EVENT_FINGER_UP ? 0 : 1,
        };
        return e;
    }

    public static SDL_Event Pen(SDL_EventType type, Vector2 at, ulong t, uint pen = 3)
    {
        var e = new SDL_Event();
        if (type == SDL_EventType.SDL_EVENT_PEN_MOTION)
            e.pmotion = new SDL_PenMotionEvent { type = type, timestamp = t, which = (SDL_PenID)pen, x = at.X, y = at.Y };
        else
            e.ptouch = new SDL_PenTouchEvent { type = type, timestamp = t, which = (SDL_PenID)pen, x = at.X, y = at.Y, down = type == SDL_EventType.SDL_EVENT_PEN_DOWN };
        return e;
    }

    public static SDL_Event Pinch(float scale, ulong t)
    {
        var e = new SDL_Event();
        e.pinch = new SDL_PinchFingerEvent { type = SDL_EventType.SDL_EVENT_PINCH_UPDATE, timestamp = t, scale = scale };
        return e;
    }

    public static SDL_Event KeyEvent(bool down, SDL_Keycode key, ulong t, SDL_Keymod mod = SDL_Keymod.SDL_KMOD_NONE, bool repeat = false, SDL_Scancode scan = SDL_Scancode.SDL_SCANCODE_UNKNOWN)
    {
        var e = new SDL_Event();
        e.key = new SDL_KeyboardEvent
        {
            type = down ? SDL_EventType.SDL_EVENT_KEY_DOWN : SDL_EventType.SDL_EVENT_KEY_UP,
            timestamp = t, key = key, mod = mod, down = down, repeat = repeat, scancode = scan,
        };
        return e;
    }

    public static SDL_Event PadButton(bool down, SDL_GamepadButton button, ulong t, uint pad = 1)
    {
        var e = new SDL_Event();
        e.gbutton = new SDL_GamepadButtonEvent
        {
            type = down ? SDL_EventType.SDL_EVENT_GAMEPAD_BUTTON_DOWN : SDL_EventType.SDL_EVENT_GAMEPAD_BUTTON_UP,
            timestamp = t, which = (SDL_JoystickID)pad, button = (byte)button, down = down,
        };
        return e;
    }

    public static SDL_Event PadAxis(SDL_GamepadAxis axis, short value, ulong t, uint pad = 1)
    {
        var e = new SDL_Event();
        e.gaxis = new SDL_GamepadAxisEvent { type = SDL_EventType.SDL_EVENT_GAMEPAD_AXIS_MOTION, timestamp = t, which = (SDL_JoystickID)pad, axis = (byte)axis, value = value };
        return e;
    }

    public static SDL_Event PadDevice(bool added, ulong t, uint pad = 1)
    {
        var e = new SDL_Event();
        e.gdevice = new SDL_GamepadDeviceEvent
        {
            type = added ? SDL_EventType.SDL_EVENT_GAMEPAD_ADDED : SDL_EventType.SDL_EVENT_GAMEPAD_REMOVED, timestamp = t, which = (SDL_JoystickID)pad,
        };
        return e;
    }
}

/// <summary>
/// A recording of SDL events played through <see cref="SdlInput"/> into the engine's frames, one frame each
/// 1/60 s of the recording's clock: the window backend's input path on the headless engine.
/// </summary>
sealed class SdlFeed : IInputSource
{
    public const ulong FrameNs = 16_666_667;
    public SdlInput Input { get; }
    public Vector2 Window { get; }
    readonly List<(ulong At, SDL_Event Event)> events = new();
    int next;
    bool sorted = true;
    ulong frames;
    /// <summary>Frames run after the last event, so what it started is delivered.</summary>
    const int TailFrames = 4;
    int tail = TailFrames;

    /// <summary>A window of the logical size at scale 1, as a phone-sized window shows it.</summary>
    public SdlFeed(int width, int height)
    {
        Window = new Vector2(width, height);
        Input = new SdlInput(p => new Vector2(p.X, height - p.Y), () => width) { WindowSize = Window };
    }

    /// <summary>Time on the recording's clock when the next frame is filled.</summary>
    public ulong Now => (frames + 1) * FrameNs;

    public SdlFeed Add(SDL_Event e)
    {
        events.Add((e.common.timestamp, e));
        sorted = false;
        // a recording can go on after it was played: the same devices, later
        tail = TailFrames;
        return this;
    }

    /// <summary>Engine points (origin bottom left) to the window's (origin top left).</summary>
    public Vector2 ToWindow(Vector2 engine) => new(engine.X, Window.Y - engine.Y);

    public SdlFeed Finger(SDL_EventType type, ulong finger, Vector2 engine, ulong t) => Add(Sdl.Finger(type, finger, ToWindow(engine), Window, t));

    /// <summary>Fingers landing at <paramref name="from"/>, moving to <paramref name="to"/> over <paramref name="ms"/> milliseconds
    /// (an event each 8 ms, as a touchscreen reports them), and lifting; starting at <paramref name="t0"/>.</summary>
    public ulong Gesture(ulong t0, Vector2[] from, Vector2[] to, double ms)
    {
        ulong t = t0;
        for (int i = 0; i < from.Length; i++) Finger(SDL_EventType.SDL_EVENT_FINGER_DOWN, 100 + (ulong)i, from[i], t += 30 * Sdl.Ms);
        int steps = Math.Max(1, (int)(ms / 8));
        for (int s = 1; s <= steps; s++)
        {
            t += 8 * Sdl.Ms;
            for (int i = 0; i < from.Length; i++) Finger(SDL_EventType.SDL_EVENT_FINGER_MOTION, 100 + (ulong)i, from[i] + (to[i] - from[i]) * (s / (float)steps), t);
        }
        for (int i = 0; i < from.Length; i++) Finger(SDL_EventType.SDL_EVENT_FINGER_UP, 100 + (ulong)i, to[i], t += 30 * Sdl.Ms);
        return t;
    }

    public void Fill(InputFrame frame)
    {
        ulong now = Now;
        if (!sorted)
        {
            // in time order; events of one instant keep the order they were added in
            var rest = events.Skip(next).OrderBy(e => e.At).ToList();
            events.RemoveRange(next, events.Count - next);
            events.AddRange(rest);
            sorted = true;
        }
        while (next < events.Count && events[next].At <= now) Input.Handle(events[next++].Event);
        Input.Fill(frame, now);
        frames++;
        if (next >= events.Count) tail--;
    }

    public bool IsFinished => next >= events.Count && tail < 0;
}
