/*
 * Checks how SdlInput turns SDL mouse, touch, pen, wheel, pinch, key and gamepad events into the
 * engine's input frames. A test hands a batch of events to a Rig, asks it for frames one by one,
 * and compares the text Describe makes of them, or reads the wheel, pan and pinch values directly.
 * The Rig's clock moves on by 1/60 s a frame and is separate from the timestamps on the events, so
 * a test has to choose stamps that suit the frames around them. Where a batch holds more than one
 * frame can show, the rest is expected in the frames that follow.
 */
using System.Globalization;
using System.Numerics;
using SDL;
using Tintly.Engine;
using static SDL.SDL3;
using static Tintly.Tests.Input.Sdl;

namespace Tintly.Tests.Input;

/// <summary>Recorded SDL event sequences through the window's input translation, frame by frame.</summary>
public class SdlInputTests
{
    /// <summary>
    /// The window and the logical width are equal, so one window pixel is one engine point and
    /// expected positions need just the y flip.
    /// </summary>
    const int W = 540, H = 960;
    static readonly Vector2 Window = new(W, H);
    const SDL_EventType Down = SDL_EventType.SDL_EVENT_FINGER_DOWN, Motion = SDL_EventType.SDL_EVENT_FINGER_MOTION,
        Up = SDL_EventType.SDL_EVENT_FINGER_UP, Cancel = SDL_EventType.SDL_EVENT_FINGER_CANCELED;

    /// <summary>
    /// Holds one translator and the frame clock. Send passes events on at once and in argument
    /// order, without sorting them or waiting for their timestamps, so the calls to Frame decide
    /// which events can share a frame.
    /// </summary>
    sealed class Rig
    {
        public readonly SdlInput Input = new(p => new Vector2(p.X, H - p.Y), () => W) { WindowSize = Window };
        public ulong Now;

        public Rig Send(params SDL_Event[] events)
        {
            foreach (var e in events) Input.Handle(e);
            return this;
        }

        /// <summary>
        /// The clock moves before the fill, so the first frame is at 16.7 ms and stamps from 1 to
        /// 16 ms lie before it. A new InputFrame each time keeps one frame's state out of the next.
        /// </summary>
        public InputFrame Frame()
        {
            Now += 16_666_667;
            var f = new InputFrame();
            Input.Fill(f, Now);
            return f;
        }

        /// <summary>The next <paramref name="n"/> frames, each as "pointer | touches | keys".</summary>
        public string[] Frames(int n) => Enumerable.Range(0, n).Select(_ => Describe(Frame())).ToArray();
    }

    /// <summary>
    /// The invariant culture keeps the decimal point the same on every machine, and one decimal
    /// hides the small rounding errors of finger positions, which travel as fractions of the
    /// window.
    /// </summary>
    static string P(Vector2 p) => string.Create(CultureInfo.InvariantCulture, $"{p.X:0.#},{p.Y:0.#}");

    /// <summary>
    /// Turns a frame into the text the tests compare. A frame with no pointer state, touches or
    /// keys gives an empty string; wheel, pan and pinch are left out, so tests read those
    /// themselves.
    /// </summary>
    static string Describe(InputFrame f)
    {
        var parts = new List<string>();
        // At most one pointer state is named, press before release before hold, so a press frame
        // that also counts as held reads as pressed.
        if (f.PointerPressed) parts.Add("pressed " + P(f.PointerPosition));
        else if (f.PointerReleased) parts.Add("released " + P(f.PointerPosition));
        else if (f.PointerHeld) parts.Add("held " + P(f.PointerPosition));
        foreach (var t in f.Touches) parts.Add($"{t.FingerId}:{t.Phase} {P(t.Position)}");
        foreach (var k in f.KeysDown.Order()) parts.Add(k.ToString());
        return string.Join(" ", parts);
    }

    // window point (top left) of an engine point (bottom left)
    static Vector2 Wp(float x, float y) => new(x, H - y);

    [Fact]
    public void A_4_ms_click_inside_one_frame_is_a_press_frame_then_a_release_frame()
    {
        // Both button events come before the first frame's time of 16.7 ms. Merged into one frame
        // they could cancel out, and the engine would miss the click.
        var rig = new Rig().Send(MouseMove(Wp(100, 200), 1 * Ms), MouseButton(true, Wp(100, 200), 2 * Ms), MouseButton(false, Wp(100, 200), 6 * Ms));
        Assert.Equal("pressed 100,200", Describe(rig.Frame()));
        // the release waits: a loop that sleeps until the next event has to run a frame for it
        Assert.True(rig.Input.HasPending);
        Assert.Equal(new[] { "released 100,200", "" }, rig.Frames(2));
        Assert.False(rig.Input.HasPending);
    }

    [Fact]
    public void A_4_ms_finger_tap_inside_one_frame_begins_then_ends_and_presses_the_pointer_once()
    {
        var rig = new Rig().Send(Finger(Down, 55, Wp(100, 200), Window, 2 * Ms), Finger(Up, 55, Wp(100, 200), Window, 6 * Ms));
        Assert.Equal(new[] { "pressed 100,200 0:Began 100,200", "released 100,200 0:Ended 100,200", "" }, rig.Frames(3));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Several_taps_between_two_frames_all_arrive_in_order_over_the_next_frames(bool touch)
    {
        var rig = new Rig();
        var at = new[] { Wp(10, 10), Wp(200, 300), Wp(400, 900) };
        for (int i = 0; i < at.Length; i++)
        {
            // Presses at 1, 5 and 9 ms with releases 2 ms later: the last event, at 11 ms, is
            // still before the first frame at 16.7 ms.
            ulong t = (ulong)(1 + 4 * i) * Ms;
            // a touchscreen may give every touch a fresh id or reuse one: both are single taps
            ulong id = touch && i == 1 ? 9u : 8u;
            rig.Send(touch ? Finger(Down, id, at[i], Window, t) : MouseButton(true, at[i], t));
            rig.Send(touch ? Finger(Up, id, at[i], Window, t + 2 * Ms) : MouseButton(false, at[i], t + 2 * Ms));
        }
        var frames = rig.Frames(7);
        string Fingers(string phase, string p) => touch ? $" 0:{phase} {p}" : "";
        Assert.Equal(new[]
        {
            "pressed 10,10" + Fingers("Began", "10,10"), "released 10,10" + Fingers("Ended", "10,10"),
            "pressed 200,300" + Fingers("Began", "200,300"), "released 200,300" + Fingers("Ended", "200,300"),
            "pressed 400,900" + Fingers("Began", "400,900"), "released 400,900" + Fingers("Ended", "400,900"),
            "",
        }, frames);
    }

    [Fact]
    public void Every_finger_keeps_its_own_id_while_down_and_a_new_finger_takes_the_lowest_free_one()
    {
        var rig = new Rig().Send(Finger(Down, 1001, Wp(100, 100), Window, 1 * Ms), Finger(Down, 1002, Wp(300, 100), Window, 3 * Ms));
        Assert.Equal("pressed 100,100 0:Began 100,100 1:Began 300,100", Describe(rig.Frame()));
        rig.Send(Finger(Motion, 1002, Wp(310, 120), Window, 20 * Ms));
        Assert.Equal("held 100,100 0:Stationary 100,100 1:Moved 310,120", Describe(rig.Frame()));
        // the first finger lifts: the pointer it held lets go, the other finger stays finger 1
        rig.Send(Finger(Up, 1001, Wp(100, 100), Window, 40 * Ms));
        Assert.Equal("released 100,100 0:Ended 100,100 1:Stationary 310,120", Describe(rig.Frame()));
        rig.Send(Finger(Down, 1003, Wp(200, 500), Window, 60 * Ms), Finger(Motion, 1003, Wp(210, 500), Window, 62 * Ms));
        // the older finger stays first; the pointer being free again, the new finger takes it
        Assert.Equal("pressed 200,500 1:Stationary 310,120 0:Began 200,500", Describe(rig.Frame()));
        // The motion was sent together with the landing, but a finger shows one phase a frame, so
        // it waits for this frame.
        Assert.Equal("held 210,500 1:Stationary 310,120 0:Moved 210,500", Describe(rig.Frame()));
        rig.Send(Finger(Cancel, 1002, Wp(310, 120), Window, 90 * Ms), Finger(Up, 1003, Wp(210, 500), Window, 91 * Ms));
        Assert.Equal(new[] { "released 210,500 1:Canceled 310,120 0:Ended 210,500", "" }, rig.Frames(2));
    }

    [Fact]
    public void The_mouse_SDL_makes_from_a_finger_and_the_touch_it_makes_from_the_mouse_count_for_nothing()
    {
        // The copies are told apart by their device: SDL_TOUCH_MOUSEID marks a mouse event made
        // from a touch, SDL_MOUSE_TOUCHID a touch made from the mouse.
        var rig = new Rig().Send(
            Finger(Down, 4, Wp(50, 60), Window, 1 * Ms),
            MouseMove(Wp(50, 60), 1 * Ms, SDL_TOUCH_MOUSEID),
            MouseButton(true, Wp(50, 60), 1 * Ms, which: SDL_TOUCH_MOUSEID));
        Assert.Equal("pressed 50,60 0:Began 50,60", Describe(rig.Frame()));
        rig.Send(Finger(Up, 4, Wp(50, 60), Window, 30 * Ms), MouseButton(false, Wp(50, 60), 30 * Ms, which: SDL_TOUCH_MOUSEID));
        Assert.Equal(new[] { "released 50,60 0:Ended 50,60", "" }, rig.Frames(2));

        // a mouse click with the finger SDL may make from it: the pointer only
        rig.Send(
            MouseButton(true, Wp(70, 80), 60 * Ms),
            Finger(Down, 1, Wp(70, 80), Window, 60 * Ms, SDL_MOUSE_TOUCHID),
            Finger(Up, 1, Wp(70, 80), Window, 70 * Ms, SDL_MOUSE_TOUCHID),
            MouseButton(false, Wp(70, 80), 70 * Ms));
        Assert.Equal(new[] { "pressed 70,80", "released 70,80", "" }, rig.Frames(3));
    }

    [Fact]
    public void A_pen_draws_like_a_finger_its_hover_and_the_mouse_made_from_it_do_nothing()
    {
        // The hover comes first, so a translator that took it for contact would begin the touch at
        // 5,5 instead of 20,30.
        var rig = new Rig().Send(
            Pen(SDL_EventType.SDL_EVENT_PEN_MOTION, Wp(5, 5), 1 * Ms),
            Pen(SDL_EventType.SDL_EVENT_PEN_DOWN, Wp(20, 30), 2 * Ms),
            MouseButton(true, Wp(20, 30), 2 * Ms, which: SDL_PEN_MOUSEID),
            Finger(Down, 1, Wp(20, 30), Window, 2 * Ms, SDL_PEN_TOUCHID));
        Assert.Equal("pressed 20,30 0:Began 20,30", Describe(rig.Frame()));
        rig.Send(Pen(SDL_EventType.SDL_EVENT_PEN_MOTION, Wp(40, 30), 20 * Ms), MouseMove(Wp(40, 30), 20 * Ms, SDL_PEN_MOUSEID));
        Assert.Equal("held 40,30 0:Moved 40,30", Describe(rig.Frame()));
        rig.Send(Pen(SDL_EventType.SDL_EVENT_PEN_UP, Wp(40, 30), 40 * Ms), MouseButton(false, Wp(40, 30), 40 * Ms, which: SDL_PEN_MOUSEID),
            Pen(SDL_EventType.SDL_EVENT_PEN_MOTION, Wp(90, 90), 45 * Ms));
        Assert.Equal(new[] { "released 40,30 0:Ended 40,30", "" }, rig.Frames(2));
    }

    [Fact]
    public void A_mouse_press_while_a_finger_holds_the_pointer_does_not_press_again()
    {
        var rig = new Rig().Send(Finger(Down, 4, Wp(50, 60), Window, 1 * Ms), MouseButton(true, Wp(300, 300), 2 * Ms));
        Assert.Equal("pressed 50,60 0:Began 50,60", Describe(rig.Frame()));
        // The mouse lets go first, while the finger still holds the pointer. The release has to
        // come from the finger, at 50,60 and not at 300,300.
        rig.Send(MouseButton(false, Wp(300, 300), 20 * Ms), Finger(Up, 4, Wp(50, 60), Window, 21 * Ms));
        Assert.Equal(new[] { "released 50,60 0:Ended 50,60", "" }, rig.Frames(2));
    }

    [Fact]
    public void Alt_and_a_left_drag_are_two_fingers_mirrored_about_the_press_and_the_pointer_stays_silent()
    {
        var rig = new Rig().Send(KeyEvent(true, SDL_Keycode.SDLK_LALT, 1 * Ms, SDL_Keymod.SDL_KMOD_LALT), MouseButton(true, Wp(270, 480), 2 * Ms));
        Assert.Equal("", Describe(rig.Frame()));
        // 4 % of 540 is 21.6 px: the fingers land once the mouse is that far from the press
        rig.Send(MouseMove(Wp(280, 480), 20 * Ms));
        Assert.Equal("", Describe(rig.Frame()));
        rig.Send(MouseMove(Wp(300, 480), 40 * Ms));
        // The mouse is 30 px right of the press at 270, so the second finger lands 30 px left of
        // it, at 240.
        Assert.Equal("0:Began 300,480 1:Began 240,480", Describe(rig.Frame()));
        rig.Send(MouseMove(Wp(310, 490), 60 * Ms));
        Assert.Equal("0:Moved 310,490 1:Moved 230,470", Describe(rig.Frame()));
        // Alt goes up before the button, and the pair must still end as fingers instead of turning
        // into a pointer drag.
        rig.Send(KeyEvent(false, SDL_Keycode.SDLK_LALT, 70 * Ms), MouseButton(false, Wp(310, 490), 80 * Ms));
        Assert.Equal(new[] { "0:Ended 310,490 1:Ended 230,470", "" }, rig.Frames(2));
        // without Alt the same drag is the pointer
        rig.Send(MouseButton(true, Wp(10, 10), 120 * Ms), MouseMove(Wp(60, 10), 125 * Ms));
        Assert.Equal(new[] { "pressed 10,10", "held 60,10" }, rig.Frames(2));
    }

    [Theory]
    // notches of a mouse wheel zoom; fractions and sideways scrolling are two fingers on a touchpad
    [InlineData(new[] { 0f, 1f }, 1f, 0f, 0f)]
    [InlineData(new[] { 0f, -2f }, -2f, 0f, 0f)]
    [InlineData(new[] { 0f, 0.25f }, 0f, 0f, -3f)]
    [InlineData(new[] { 0.5f, 0f }, 0f, -6f, 0f)]
    [InlineData(new[] { 0f, -0.5f, 0f, 1f }, 0f, 0f, -6f)]
    public void Smooth_scrolling_pans_and_a_notched_wheel_zooms(float[] xy, float wheel, float panX, float panY)
    {
        var rig = new Rig();
        // xy holds x,y pairs, because an attribute can't take vectors. Pairs are stamped 2 ms
        // apart, close enough for a whole step after a fraction to belong to the same scroll: -0.5
        // and 1 sum to 0.5, which at 12 px a unit with the sign turned gives -6.
        for (int i = 0; i < xy.Length; i += 2) rig.Send(Wheel(xy[i], xy[i + 1], (ulong)(1 + i) * Ms));
        var f = rig.Frame();
        Assert.Equal(wheel, f.Wheel);
        Assert.Equal(new Vector2(panX, panY), f.ScrollPan);
        Assert.Equal(0f, rig.Frame().Wheel);
    }

    [Fact]
    public void A_whole_step_inside_a_touchpad_stream_still_pans_and_a_notch_long_after_it_zooms()
    {
        var rig = new Rig().Send(Wheel(0, 0.5f, 1 * Ms), Wheel(0, 1f, 100 * Ms));
        var f = rig.Frame();
        Assert.Equal(0f, f.Wheel);
        // The whole step comes 99 ms after the fraction and joins it: 1.5 units times -12 is -18.
        Assert.Equal(new Vector2(0, -18), f.ScrollPan);
        // A whole step 1900 ms after the last scroll is a notch again. The second event is marked
        // as made from touch and must not count, or the wheel would be 2.
        rig.Send(Wheel(0, 1f, 2000 * Ms), Wheel(0, 1f, 2001 * Ms, SDL_TOUCH_MOUSEID));
        f = rig.Frame();
        Assert.Equal(1f, f.Wheel);
        Assert.Equal(Vector2.Zero, f.ScrollPan);
    }

    [Fact]
    public void A_touchpad_pinch_gives_the_frame_the_product_of_its_steps()
    {
        var rig = new Rig().Send(Pinch(1.25f, 1 * Ms), Pinch(1.2f, 5 * Ms));
        // 1.25 times 1.2 is 1.5. The value is a factor, so a frame without a pinch has 1 and not
        // 0.
        Assert.Equal(1.5f, rig.Frame().PinchScale, 4);
        Assert.Equal(1f, rig.Frame().PinchScale);
    }

    /// <summary>
    /// Repeats of Tab and the arrows pass, while those of a letter or Enter are dropped. Ctrl+Z
    /// becomes Undo in place of Z, and Ctrl+A gives nothing; keypad digits arrive as the number
    /// row's do.
    /// </summary>
    [Theory]
    [InlineData(SDL_Keycode.SDLK_ESCAPE, SDL_Keymod.SDL_KMOD_NONE, false, "Back")]
    [InlineData(SDL_Keycode.SDLK_Z, SDL_Keymod.SDL_KMOD_LCTRL, false, "Undo")]
    [InlineData(SDL_Keycode.SDLK_Z, SDL_Keymod.SDL_KMOD_NONE, false, "Z")]
    [InlineData(SDL_Keycode.SDLK_A, SDL_Keymod.SDL_KMOD_RCTRL, false, "")]
    [InlineData(SDL_Keycode.SDLK_S, SDL_Keymod.SDL_KMOD_NONE, true, "")]
    [InlineData(SDL_Keycode.SDLK_TAB, SDL_Keymod.SDL_KMOD_NONE, false, "Tab")]
    [InlineData(SDL_Keycode.SDLK_TAB, SDL_Keymod.SDL_KMOD_LSHIFT, true, "BackTab")]
    [InlineData(SDL_Keycode.SDLK_UP, SDL_Keymod.SDL_KMOD_NONE, false, "Up")]
    [InlineData(SDL_Keycode.SDLK_LEFT, SDL_Keymod.SDL_KMOD_NONE, true, "Left")]
    [InlineData(SDL_Keycode.SDLK_RETURN, SDL_Keymod.SDL_KMOD_NONE, false, "Enter")]
    [InlineData(SDL_Keycode.SDLK_RETURN, SDL_Keymod.SDL_KMOD_NONE, true, "")]
    [InlineData(SDL_Keycode.SDLK_KP_ENTER, SDL_Keymod.SDL_KMOD_NUM, false, "Enter")]
    [InlineData(SDL_Keycode.SDLK_SPACE, SDL_Keymod.SDL_KMOD_NONE, false, "Space")]
    [InlineData(SDL_Keycode.SDLK_7, SDL_Keymod.SDL_KMOD_NONE, false, "D7")]
    [InlineData(SDL_Keycode.SDLK_KP_0, SDL_Keymod.SDL_KMOD_NUM, false, "D0")]
    [InlineData(SDL_Keycode.SDLK_KP_9, SDL_Keymod.SDL_KMOD_NUM, false, "D9")]
    [InlineData(SDL_Keycode.SDLK_F11, SDL_Keymod.SDL_KMOD_NONE, false, "")]
    public void Keys_arrive_as_the_engine_s_keys(SDL_Keycode key, SDL_Keymod mod, bool repeat, string expected)
    {
        var rig = new Rig().Send(KeyEvent(true, key, 1 * Ms, mod, repeat));
        Assert.Equal(expected, Describe(rig.Frame()));
    }

    [Fact]
    public void The_number_row_types_digits_where_its_unshifted_keys_are_not_digits()
    {
        // AZERTY: the key left of 'é' gives '&' unshifted
        var rig = new Rig().Send(KeyEvent(true, (SDL_Keycode)'&', 1 * Ms, scan: SDL_Scancode.SDL_SCANCODE_1),
            KeyEvent(true, (SDL_Keycode)0xE0, 2 * Ms, scan: SDL_Scancode.SDL_SCANCODE_0));
        // The scancode names the key's place on the keyboard, so it can give the digit when the
        // keycode is another character. Two keys in one batch take two frames.
        Assert.Equal(new[] { "D1", "D0", "" }, rig.Frames(3));
    }

    [Fact]
    public void Keys_typed_inside_one_frame_arrive_one_a_frame_in_their_order()
    {
        var rig = new Rig().Send(KeyEvent(true, SDL_Keycode.SDLK_3, 1 * Ms), KeyEvent(true, SDL_Keycode.SDLK_1, 3 * Ms), KeyEvent(true, SDL_Keycode.SDLK_3, 5 * Ms),
            KeyEvent(false, SDL_Keycode.SDLK_3, 6 * Ms));
        Assert.Equal(new[] { "D3", "D1", "D3", "" }, rig.Frames(4));
    }

    [Fact]
    public void The_d_pad_presses_arrows_and_repeats_while_held_A_is_enter_and_B_is_back()
    {
        var rig = new Rig().Send(PadDevice(true, 0), PadButton(true, SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_DOWN, 1 * Ms));
        var frames = new List<string>();
        // 40 frames are 667 ms: the press, a repeat at 400 ms, then one every 120 ms
        for (int i = 0; i < 40; i++) frames.Add(Describe(rig.Frame()));
        // Frame i is filled at (i + 1) * 16.7 ms. The press is stamped 1 ms, so repeats fall due
        // at 401, 521 and 641 ms and show in frames 24 (417 ms), 31 (533 ms) and 38 (650 ms).
        var downs = frames.Select((f, i) => (f, i)).Where(x => x.f == "Down").Select(x => x.i).ToArray();
        Assert.Equal(new[] { 0, 24, 31, 38 }, downs);
        // The next repeat is counted from the time the last one was due, 641 ms, not from the 650
        // ms frame that showed it, so frame timing doesn't slow the rhythm.
        Assert.Equal(641 * Ms + 120 * Ms, rig.Input.NextRepeatNs);
        rig.Send(PadButton(false, SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_DOWN, rig.Now + 1 * Ms));
        Assert.DoesNotContain("Down", rig.Frames(40));
        Assert.Null(rig.Input.NextRepeatNs);

        rig.Send(PadButton(true, SDL_GamepadButton.SDL_GAMEPAD_BUTTON_SOUTH, rig.Now + 1 * Ms), PadButton(false, SDL_GamepadButton.SDL_GAMEPAD_BUTTON_SOUTH, rig.Now + 2 * Ms),
            PadButton(true, SDL_GamepadButton.SDL_GAMEPAD_BUTTON_EAST, rig.Now + 3 * Ms), PadButton(true, SDL_GamepadButton.SDL_GAMEPAD_BUTTON_WEST, rig.Now + 4 * Ms));
        Assert.Equal(new[] { "Enter", "Back", "" }, rig.Frames(3));
        rig.Send(PadDevice(false, rig.Now));
    }

    [Fact]
    public void The_left_stick_presses_an_arrow_past_its_dead_zone_holds_it_through_a_wobble_and_repeats()
    {
        var rig = new Rig();
        // Sends one axis value 1 ms after the last frame and gives the next frame's text. An arrow
        // appears on the step that presses it; an empty text means no new press, not that the
        // stick was let go.
        string Step(SDL_GamepadAxis axis, short value)
        {
            rig.Send(PadAxis(axis, value, rig.Now + 1 * Ms));
            return Describe(rig.Frame());
        }
        const SDL_GamepadAxis X = SDL_GamepadAxis.SDL_GAMEPAD_AXIS_LEFTX, Y = SDL_GamepadAxis.SDL_GAMEPAD_AXIS_LEFTY;
        Assert.Equal("", Step(X, 9000));       // inside the dead zone
        Assert.Equal("Right", Step(X, 20000));
        Assert.Equal("", Step(X, 13000));      // a wobble above the letting-go share
        Assert.Equal("", Step(Y, 6000));
        Assert.Equal("", Step(X, 5000));       // let go
        // A new press here shows that 5000 really let go; had Right still been held, this step
        // would be empty.
        Assert.Equal("Right", Step(X, 30000));
        // SDL's y axis grows downward, so the negative end is up. -32768 has no positive
        // counterpart in a short, which makes this the edge case for comparing its size with the
        // 30000 on x.
        Assert.Equal("Up", Step(Y, -32768));   // pushed further up than right
        Assert.Equal("", Step(X, 0));
        Assert.Contains("Up", rig.Frames(30)); // held up repeats
        Assert.Equal("", Step(Y, 0));
        Assert.DoesNotContain("Up", rig.Frames(40));
        // Right gave way to Up while x was still at 30000, so its repeat must have ended too.
        Assert.DoesNotContain("Right", rig.Frames(40));
    }
}
