/*
 * Plays recorded SDL events through SdlFeed into the running engine and checks what reached the
 * picture, a dialog or a sticker. Each test builds a rig, queues events stamped from feed.Now,
 * lets the app play the feed to its end and then reads the rig's state. Canvas positions have
 * their origin at the bottom left, so single events go through ToWindow first, while Gesture
 * converts its points itself. A test that plays its feed again must read feed.Now again, because
 * the feed's clock runs on between plays.
 */
using System.Numerics;
using SDL;
using Tintly.Engine;
using Tintly.Tests.Painting;
using Tintly.Tests.Stickers;
using static SDL.SDL3;
using static Tintly.Tests.Input.Sdl;

namespace Tintly.Tests.Input;

/// <summary>Recorded SDL events driving the canvas and the stickers through the window's input translation.</summary>
public sealed class SdlGestureTests
{
    static readonly Color32 Paint = new(200, 100, 50, 255);

    /// <summary>
    /// Opens a picture with the bucket chosen, so a gesture wrongly taken for a tap would fill
    /// something and raise korak. The caller disposes the rig.
    /// </summary>
    static (PaintRig Rig, SdlFeed Feed) Canvas()
    {
        var rig = new PaintRig();
        rig.StorePicture(1, Pictures.Regions());
        rig.Open(1);
        rig.Paint.bucketFunction();
        rig.Paint.SetColor(Paint);
        return (rig, new SdlFeed(Engine.Screen.Width, Engine.Screen.Height));
    }

    static Vector2 At(PaintRig rig, float u, float v) => rig.Paint.CanvasScreenPoint(u, v)!.Value;

    [Theory]
    [InlineData("finger", 4)]
    [InlineData("finger", 80)]
    [InlineData("mouse", 4)]
    [InlineData("pen", 4)]
    public void A_tap_inside_one_frame_fills_once_with_the_mouse_SDL_makes_from_it(string device, int holdMs)
    {
        var (rig, feed) = Canvas();
        using var _ = rig;
        var p = feed.ToWindow(At(rig, 0.2f, 0.5f));
        // The first frame ends at 16.7 ms, so the press at 18.7 ms falls in the second. A 4 ms
        // hold ends at 22.7 ms, inside that same frame; an 80 ms hold ends at 98.7 ms, in the
        // sixth.
        ulong t0 = feed.Now + 2 * Ms, t1 = t0 + (ulong)holdMs * Ms;
        switch (device)
        {
            case "finger":
                feed.Add(Finger(SDL_EventType.SDL_EVENT_FINGER_DOWN, 31, p, feed.Window, t0))
                    .Add(MouseMove(p, t0, SDL_TOUCH_MOUSEID)).Add(MouseButton(true, p, t0, which: SDL_TOUCH_MOUSEID))
                    .Add(Finger(SDL_EventType.SDL_EVENT_FINGER_UP, 31, p, feed.Window, t1)).Add(MouseButton(false, p, t1, which: SDL_TOUCH_MOUSEID));
                break;
            case "mouse":
                feed.Add(MouseMove(p, t0)).Add(MouseButton(true, p, t0)).Add(MouseButton(false, p, t1));
                break;
            case "pen":
                feed.Add(Pen(SDL_EventType.SDL_EVENT_PEN_DOWN, p, t0)).Add(MouseButton(true, p, t0, which: SDL_PEN_MOUSEID))
                    .Add(Finger(SDL_EventType.SDL_EVENT_FINGER_DOWN, 1, p, feed.Window, t0, SDL_PEN_TOUCHID))
                    .Add(Pen(SDL_EventType.SDL_EVENT_PEN_UP, p, t1)).Add(MouseButton(false, p, t1, which: SDL_PEN_MOUSEID))
                    .Add(Finger(SDL_EventType.SDL_EVENT_FINGER_UP, 1, p, feed.Window, t1, SDL_PEN_TOUCHID));
                break;
        }
        rig.App.Play(feed).Seconds(0.5f);
        Assert.Equal(Paint, rig.ShownAt(10, 10));
        // The colour would look the same after two fills, so the count has to show that the
        // duplicate events added none.
        Assert.Equal(1, rig.Paint.korak);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(80)]
    public void One_finger_presses_a_button_as_the_pointer_does_however_short_the_tap(int holdMs)
    {
        using var h = AppHarness.AtMainScene();
        var feed = new SdlFeed(Engine.Screen.Width, Engine.Screen.Height);
        // script points are the window's: origin top left
        var p = AppHarness.PointOf("SettingsButton");
        ulong t = feed.Now + 2 * Ms;
        // Arguments are evaluated from left to right, so t += moves the time on before the mouse
        // release reads it, and both releases share one timestamp.
        feed.Add(Finger(SDL_EventType.SDL_EVENT_FINGER_DOWN, 9, p, feed.Window, t)).Add(MouseButton(true, p, t, which: SDL_TOUCH_MOUSEID))
            .Add(Finger(SDL_EventType.SDL_EVENT_FINGER_UP, 9, p, feed.Window, t += (ulong)holdMs * Ms)).Add(MouseButton(false, p, t, which: SDL_TOUCH_MOUSEID));
        h.Play(feed).Frames(2);
        Assert.True(h.Dialogs.dialogs[Tintly.Shell.DialogsControl.Settings].ActiveSelf);
    }

    [Fact]
    public void Two_real_fingers_pinch_the_canvas_in_then_pan_it_and_fill_nothing()
    {
        var (rig, feed) = Canvas();
        using var _ = rig;
        var c = At(rig, 0.5f, 0.5f);
        var d = new Vector2(60, 0);
        // The fingers start 120 points apart and end 480 apart, a spread of four: a view size of 5
        // would shrink to about 1.25, within the range checked below.
        ulong t = feed.Gesture(feed.Now, [c - d, c + d], [c - 4 * d, c + 4 * d], 600);
        rig.App.Play(feed);
        float zoomed = rig.Paint.rtCamera!.OrthographicSize;
        Assert.InRange(zoomed, 1f, 2.5f);

        // two fingers moving together carry the picture with them
        var before = rig.Paint.plane!.LocalPosition;
        // Taken after the zoom and before the pan: the world point midway between the fingers,
        // which must end up at c + move.
        var world = rig.Paint.rtCamera.ScreenToWorldPoint(new Vector3(c, 0));
        var move = new Vector2(-120, 80);
        feed.Gesture(feed.Now, [c - d, c + d], [c - d + move, c + d + move], 400);
        rig.App.Play(feed);
        var after = rig.Paint.plane.LocalPosition;
        Assert.True(after != before, "the picture moved");
        // the picture point that was under the fingers went with them
        var shown = rig.Paint.rtCamera.WorldToScreenPoint(world);
        Assert.Equal(c.X + move.X, shown.X, 2f);
        Assert.Equal(c.Y + move.Y, shown.Y, 2f);
        Assert.Equal(zoomed, rig.Paint.rtCamera.OrthographicSize, 0.5f);
        rig.Seconds(0.5f);
        Assert.Equal(0, rig.Paint.korak);
    }

    [Fact]
    public void A_touchpad_pinch_zooms_about_the_pointer_its_scrolling_pans_and_a_wheel_notch_still_zooms()
    {
        var (rig, feed) = Canvas();
        using var _ = rig;
        // A point off the centre, since a zoom about the centre would keep the centre in place too
        // and prove nothing about the pointer.
        var p = At(rig, 0.7f, 0.6f);
        var world = rig.Paint.rtCamera!.ScreenToWorldPoint(new Vector3(p, 0));
        ulong t = feed.Now;
        // Pinch events carry no position, so the pointer has to be put in place first.
        feed.Add(MouseMove(feed.ToWindow(p), t));
        for (int i = 0; i < 10; i++) feed.Add(Pinch(1.1f, t += 10 * Ms));
        rig.App.Play(feed);
        // Ten steps of 1.1 multiply to about 2.594, which takes the size from 5 to about 1.928.
        Assert.Equal(5f / MathF.Pow(1.1f, 10), rig.Paint.rtCamera.OrthographicSize, 3);
        var still = rig.Paint.rtCamera.WorldToScreenPoint(world);
        Assert.Equal(p.X, still.X, 1f);
        Assert.Equal(p.Y, still.Y, 1f);

        // two fingers scrolling up the touchpad: the picture goes up with them, and the zoom stays
        t = feed.Now;
        for (int i = 0; i < 10; i++) feed.Add(Wheel(0, -0.5f, t += 10 * Ms));
        rig.App.Play(feed);
        var moved = rig.Paint.rtCamera.WorldToScreenPoint(world);
        Assert.Equal(p.X, moved.X, 1f);
        Assert.Equal(p.Y + 10 * 0.5f * SdlInput.ScrollPixelsPerUnit, moved.Y, 1f);
        Assert.Equal(5f / MathF.Pow(1.1f, 10), rig.Paint.rtCamera.OrthographicSize, 3);

        // a mouse wheel's notch, long after the scrolling: a zoom step, no pan
        feed.Add(Wheel(0, -1f, feed.Now + 2000 * Ms));
        rig.App.Play(feed);
        // The two-second gap ends the touchpad stream, so the whole step divides the size by 0.9,
        // from about 1.928 to 2.142.
        Assert.Equal(5f / MathF.Pow(1.1f, 10) / 0.9f, rig.Paint.rtCamera.OrthographicSize, 3);
        Assert.Equal(0, rig.Paint.korak);
    }

    [Fact]
    public void Two_real_fingers_turn_and_spread_a_sticker_and_then_carry_it()
    {
        using var rig = new StickerRig();
        var s = rig.Place(6);
        s.LocalRotation = 30f;
        float scale = s.LocalScale.X;
        var feed = new SdlFeed(Engine.Screen.Width, Engine.Screen.Height);
        Vector2 Screen(Vector2 canvas) { var w = rig.Camera.WorldToScreenPoint(new Vector3(canvas, 0)); return new Vector2(w.X, w.Y); }
        var p0 = new Vector2(-0.3f, -0.2f);
        var v = new Vector2(1.2f, 0.4f);
        float a = 45f * MathF.PI / 180;
        // v turned by 45 degrees and stretched by 1.5: (1.2, 0.4) becomes about (0.85, 1.70).
        // Added to the starting 30 degrees, the turn must leave the sticker at 75.
        var turned = new Vector2(v.X * MathF.Cos(a) - v.Y * MathF.Sin(a), v.X * MathF.Sin(a) + v.Y * MathF.Cos(a)) * 1.5f;
        // finger 0 holds still, finger 1 goes round it and out
        feed.Gesture(feed.Now, [Screen(p0), Screen(p0 + v)], [Screen(p0), Screen(p0 + turned)], 300);
        rig.App.Play(feed);
        Assert.True(MathF.Abs(75f - s.LocalRotation) < 0.5f, $"rotation {s.LocalRotation}");
        Assert.Equal(scale * 1.5f, s.LocalScale.X, 2);
        Assert.Equal(Vector2.Zero, StickerRig.XY(s.LocalPosition), new Vector2Comparer(0.02f));

        var move = new Vector2(1f, 0.5f);
        // move is in canvas units, so it is added before the conversion to screen points. Both
        // fingers shift equally; their distance and angle stay the same, which must leave scale
        // and rotation alone.
        feed.Gesture(feed.Now, [Screen(new(-0.4f, 0)), Screen(new(0.4f, 0))], [Screen(new Vector2(-0.4f, 0) + move), Screen(new Vector2(0.4f, 0) + move)], 300);
        rig.App.Play(feed);
        Assert.Equal(move, StickerRig.XY(s.LocalPosition), new Vector2Comparer(0.02f));
        Assert.True(MathF.Abs(75f - s.LocalRotation) < 0.5f, $"rotation {s.LocalRotation}");
        Assert.Equal(scale * 1.5f, s.LocalScale.X, 2);
    }
}
