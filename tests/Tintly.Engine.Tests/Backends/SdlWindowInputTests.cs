/*
 * Feeds hand-made SDL events to SdlInput and checks which frame reports them. Each test passes
 * events to Handle, then calls Frame once per simulated frame. Frame fills a fresh InputFrame each
 * time, so whatever carries over between frames is held by the SdlInput.
 */
using System.Numerics;
using SDL;

namespace Tintly.Engine.Tests.Backends;

/// <summary>The SDL window's events as the frames see them (no window: the events are made here).</summary>
public class SdlWindowInputTests
{
    // a 100 x 200 window shown at 1:1: y turns over
    static SdlInput Input() => new(p => new Vector2(p.X, 200 - p.Y), () => 100);

    static SDL_Event Button(bool down, float x, float y)
    {
        var e = new SDL_Event();
        e.type = (uint)(down ? SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN : SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP);
        e.button.button = (byte)SDL3.SDL_BUTTON_LEFT;
        e.button.down = down;
        (e.button.x, e.button.y) = (x, y);
        return e;
    }

    static SDL_Event KeyDown(SDL_Keycode key, SDL_Keymod mod = SDL_Keymod.SDL_KMOD_NONE)
    {
        var e = new SDL_Event();
        e.type = (uint)SDL_EventType.SDL_EVENT_KEY_DOWN;
        (e.key.key, e.key.mod, e.key.down) = (key, mod, true);
        return e;
    }

    static InputFrame Frame(SdlInput input)
    {
        var f = new InputFrame();
        input.Fill(f);
        return f;
    }

    /// <summary>
    /// Both events arrive before the first frame, yet the release is held back to the second, so
    /// code that looks once per frame still sees the tap.
    /// </summary>
    [Fact]
    public void A_tap_shorter_than_a_frame_is_a_press_on_one_frame_and_a_release_on_the_next()
    {
        var input = Input();
        input.Handle(Button(true, 10, 20));
        input.Handle(Button(false, 12, 20));

        var first = Frame(input);
        Assert.Equal((true, true, false), (first.PointerPressed, first.PointerHeld, first.PointerReleased));
        // Window y 20 becomes 200 - 20 = 180, and x is still the press's 10 although the release
        // at 12 was already handled.
        Assert.Equal(new Vector2(10, 180), first.PointerPosition);
        var second = Frame(input);
        Assert.Equal((false, false, true), (second.PointerPressed, second.PointerHeld, second.PointerReleased));
        Assert.Equal(new Vector2(12, 180), second.PointerPosition);
        var third = Frame(input);
        Assert.False(third.PointerPressed || third.PointerHeld || third.PointerReleased);
    }

    /// <summary>
    /// Z with left Ctrl must give Undo alone, and Z without it the plain key; the one-item list
    /// compared below fails if both are reported.
    /// </summary>
    [Theory]
    [InlineData(SDL_Keycode.SDLK_ESCAPE, SDL_Keymod.SDL_KMOD_NONE, Key.Back)]
    [InlineData(SDL_Keycode.SDLK_Z, SDL_Keymod.SDL_KMOD_LCTRL, Key.Undo)]
    [InlineData(SDL_Keycode.SDLK_Z, SDL_Keymod.SDL_KMOD_NONE, Key.Z)]
    [InlineData(SDL_Keycode.SDLK_S, SDL_Keymod.SDL_KMOD_NONE, Key.S)]
    public void Keys_reach_the_next_frame_once(SDL_Keycode key, SDL_Keymod mod, Key expected)
    {
        var input = Input();
        input.Handle(KeyDown(key, mod));
        Assert.Equal([expected], Frame(input).KeysDown);
        // Filling again without new events must give no keys, or one press would act twice.
        Assert.Empty(Frame(input).KeysDown);
    }
}
