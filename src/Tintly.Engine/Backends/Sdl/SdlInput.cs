using System.Numerics;
using SDL;

namespace Tintly.Engine;

/// <summary>
/// The SDL window's events made into the frame's input, in logical pixels with the origin at the bottom
/// left. Presses and releases of the left button are kept as they come, so a tap shorter than a frame is
/// still a press on one frame and a release on the next, in order.
/// </summary>
public sealed class SdlInput
{
    readonly Func<Vector2, Vector2> windowToLogical;
    // left-button edges not yet handed to a frame: down or up, where
    readonly Queue<(bool Down, Vector2 At)> edges = new();
    readonly List<Key> keys = new();
    Vector2 pointer;
    bool held;
    float wheel;

    public SdlInput(Func<Vector2, Vector2> windowToLogical, Func<int> logicalWidth)
    {
        this.windowToLogical = windowToLogical;
        // the logical width sizes gestures, which this translation does not make
        _ = logicalWidth;
    }

    /// <summary>Takes one event as it arrives (events this class has no use for are passed over).</summary>
    public void Handle(in SDL_Event e)
    {
        switch ((SDL_EventType)e.type)
        {
            case SDL_EventType.SDL_EVENT_MOUSE_MOTION:
                pointer = windowToLogical(new Vector2(e.motion.x, e.motion.y));
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN:
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP:
            {
                bool down = e.type == (uint)SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN;
                var at = windowToLogical(new Vector2(e.button.x, e.button.y));
                pointer = at;
                if (e.button.button == SDL3.SDL_BUTTON_LEFT) edges.Enqueue((down, at));
                // the mouse's back button is the back key
                else if (down && e.button.button == SDL3.SDL_BUTTON_X1) keys.Add(Key.Back);
                break;
            }
            case SDL_EventType.SDL_EVENT_MOUSE_WHEEL:
                wheel += e.wheel.direction == SDL_MouseWheelDirection.SDL_MOUSEWHEEL_FLIPPED ? -e.wheel.y : e.wheel.y;
                break;
            case SDL_EventType.SDL_EVENT_KEY_DOWN:
                if (!e.key.repeat) KeyDown(e.key.key, e.key.mod);
                break;
        }
    }

    void KeyDown(SDL_Keycode key, SDL_Keymod mod)
    {
        bool ctrl = (mod & SDL_Keymod.SDL_KMOD_CTRL) != 0;
        if (key == SDL_Keycode.SDLK_ESCAPE) keys.Add(Key.Back);
        else if (ctrl) { if (key == SDL_Keycode.SDLK_Z) keys.Add(Key.Undo); }
        else if (key >= SDL_Keycode.SDLK_A && key <= SDL_Keycode.SDLK_Z) keys.Add(Key.A + (int)(key - SDL_Keycode.SDLK_A));
    }

    /// <summary>This frame's input: at most one edge of the left button (the next waits for the next frame), the pointer, the wheel and the keys since the last frame.</summary>
    public void Fill(InputFrame into)
    {
        into.PointerPosition = pointer;
        if (edges.TryDequeue(out var edge))
        {
            into.PointerPosition = edge.At;
            if (edge.Down) { into.PointerPressed = true; held = true; }
            else { into.PointerReleased = true; held = false; }
        }
        into.PointerHeld = held;
        into.Wheel = wheel;
        wheel = 0;
        foreach (var k in keys) into.KeysDown.Add(k);
        keys.Clear();
    }
}
