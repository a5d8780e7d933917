/*
 * Drives a ScrollView without a window through scripted drags, touches, wheel turns and touchpad
 * pans, and checks its offset, velocity, content position and clipping. A test first queues steps
 * in StepInput, then calls Run; each frame takes one step from the queue, so the number of frames
 * decides how far a gesture has got. Fixture builds the scene and lets one frame pass with the
 * queue still empty. Screen turns world units into the pixels the input is given in.
 */
using System.Numerics;
using Tintly.Engine;

namespace Tintly.Engine.Tests.Rendering;

/// <summary>Scripted input: one step a frame, then nothing.</summary>
sealed class StepInput : IInputSource
{
    readonly Queue<Action<InputFrame>> steps = new();
    public Vector2 Pointer;
    public void Add(Action<InputFrame> step) => steps.Enqueue(step);
    public void Fill(InputFrame frame)
    {
        // Set before the step runs, so that a step can override it for its own frame.
        frame.PointerPosition = Pointer;
        if (steps.TryDequeue(out var s)) s(frame);
    }
    public bool IsFinished => steps.Count == 0;

    /// <summary>Pointer down at <paramref name="from"/>, a move a frame, up at <paramref name="to"/>.</summary>
    public void Drag(Vector2 from, Vector2 to, int moveFrames)
    {
        // Only queues the gesture, which lasts moveFrames + 2 frames. Fill has already copied the
        // old Pointer into the frame by the time this step runs, so both are set.
        Add(f => { Pointer = from; f.PointerPosition = from; f.PointerPressed = f.PointerHeld = true; });
        for (int i = 1; i <= moveFrames; i++)
        {
            // i starts at 1 and ends at moveFrames, so the last move is exactly at the end point.
            // p is declared inside the loop to give each queued step its own position.
            var p = Vector2.Lerp(from, to, i / (float)moveFrames);
            Add(f => { Pointer = p; f.PointerPosition = p; f.PointerHeld = true; });
        }
        Add(f => { f.PointerPosition = to; f.PointerReleased = true; });
    }
}

public class ScrollViewTests
{
    // main camera: size 5 on 540 x 960, so 96 logical pixels a unit, origin at screen (270, 480)
    const float Ppu = 96f;

    sealed class Fixture : IDisposable
    {
        public readonly Engine Engine = new(new HeadlessBackend(), 540, 960);
        public readonly StepInput Input = new();
        public ScrollView View = null!;
        public SceneObject Content = null!;
        public SpriteRenderer Row = null!, Nested = null!;

        public Fixture()
        {
            Engine.InputSource = Input;
            // The fields are filled when LoadSceneNow runs this builder, so they are unset until
            // then.
            SceneManager.Register("scroll", () =>
            {
                var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
                cam.LocalPosition = new Vector3(0, 0, -10);
                cam.AddComponent<Camera>();
                var root = new SceneObject("list");
                View = root.AddComponent<ScrollView>();
                View.Viewport = new Vector4(-2, -2, 4, 4);
                // The viewport is 4 units high, so the offset can run from 0 to 10 - 4 = 6.
                View.ContentHeight = 10;
                // y = 2 is the viewport's top edge; scrolling adds the offset to it.
                Content = new SceneObject("content", root) { LocalPosition = new Vector3(0, 2, 0) };
                Row = new SceneObject("row", Content).AddComponent<SpriteRenderer>();
                Row.Sprite = new Image(4, 4, Color32.White);
                Nested = new SceneObject("icon", Row.SceneObject).AddComponent<SpriteRenderer>();
                Nested.Sprite = new Image(4, 4, Color32.Black);
                View.Content = Content;
            });
            SceneManager.LoadSceneNow("scroll");
            Engine.RunFrames(1);
        }

        public void Run(int frames) => Engine.RunFrames(frames);
        public void Dispose() => Engine.Dispose();
    }

    /// <summary>
    /// y grows upwards: Screen(0, -1) is (270, 384).
    /// </summary>
    static Vector2 Screen(float x, float y) => new(270 + x * Ppu, 480 + y * Ppu);

    [Fact]
    public void Content_follows_the_finger_then_glides_and_slows_down()
    {
        using var fx = new Fixture();
        fx.Input.Drag(Screen(0, -1), Screen(0, -1) + new Vector2(0, 120), 12);
        // The press and the 12 moves; the release is still queued, so the drag is going on.
        fx.Run(13);
        Assert.True(fx.View.IsDragging);
        // The full 120 pixels count, including those moved before the drag threshold was passed.
        Assert.Equal(120 / Ppu, fx.View.Offset, 3);
        Assert.Equal(2 + 120 / Ppu, fx.Content.LocalPosition.Y, 3);
        fx.Run(1); // release
        Assert.False(fx.View.IsDragging);

        float v0 = fx.View.Velocity;
        Assert.True(v0 > 0);
        fx.Run(10);
        Assert.True(fx.View.Offset > 120 / Ppu + 0.3f, "keeps gliding after the release");
        Assert.InRange(fx.View.Velocity, 0.01f, v0 * 0.9f);
        fx.Run(600);
        Assert.Equal(0f, fx.View.Velocity);
        Assert.InRange(fx.View.Offset, 120 / Ppu + 0.5f, fx.View.MaxOffset);
    }

    [Theory]
    [InlineData(-200f)] // pulling down from the top
    [InlineData(4000f)] // far beyond the bottom
    public void Ends_clamp(float dragPixels)
    {
        using var fx = new Fixture();
        fx.Input.Drag(Screen(0, 0), Screen(0, 0) + new Vector2(0, dragPixels), 20);
        // Press and 20 moves, then the release and 199 frames in which a glide can settle.
        fx.Run(21 + 200);
        Assert.InRange(fx.View.Offset, 0f, fx.View.MaxOffset);
        // -200 pixels would be about -2.1 units and 4000 about 41.7, against a range of 0 to 6.
        Assert.Equal(dragPixels < 0 ? 0f : fx.View.MaxOffset, fx.View.Offset, 4);
        Assert.Equal(dragPixels < 0 ? 1f : 0f, fx.View.NormalizedPosition, 4);
    }

    [Theory]
    [InlineData(0f, 0f, true)]     // inside the viewport
    [InlineData(0f, 3f, false)]    // above it
    [InlineData(-2.4f, 0f, false)] // left of it
    public void Presses_outside_the_viewport_and_short_taps_do_not_scroll(float x, float y, bool inside)
    {
        using var fx = new Fixture();
        // a tap that wobbles less than the drag threshold
        fx.Input.Drag(Screen(x, y), Screen(x, y) + new Vector2(0, 6), 3);
        fx.Run(5);
        Assert.Equal(0f, fx.View.Offset);
        fx.Input.Drag(Screen(x, y), Screen(x, y) + new Vector2(0, 96), 8);
        fx.Run(10);
        Assert.Equal(inside, fx.View.Offset > 0.9f);
    }

    [Fact]
    public void Wheel_scrolls_only_over_the_viewport()
    {
        using var fx = new Fixture();
        // Wheel values are negative for scrolling down: -2 moves the offset by 2 * 0.5 = 1, and a
        // later +1 takes back 0.5.
        fx.View.WheelStep = 0.5f;
        fx.Input.Pointer = Screen(3, 0); // to the side, outside
        fx.Input.Add(f => f.Wheel = -1);
        fx.Run(1);
        Assert.Equal(0f, fx.View.Offset);
        fx.Input.Pointer = Screen(0, 1);
        fx.Input.Add(f => f.Wheel = -2);
        fx.Run(1);
        Assert.Equal(1f, fx.View.Offset, 4);
        fx.Input.Add(f => f.Wheel = 1);
        fx.Run(1);
        Assert.Equal(0.5f, fx.View.Offset, 4);
    }

    [Fact]
    public void Touchpad_scrolling_carries_the_content_as_far_as_the_fingers_and_only_over_the_viewport()
    {
        using var fx = new Fixture();
        fx.Input.Pointer = Screen(3, 0); // to the side, outside
        fx.Input.Add(f => f.ScrollPan = new Vector2(0, 96));
        fx.Run(1);
        Assert.Equal(0f, fx.View.Offset);
        fx.Input.Pointer = Screen(0, 1);
        // up 1.5 units, sideways ignored, then back down half a unit
        fx.Input.Add(f => f.ScrollPan = new Vector2(40, 144));
        // Waits in the queue while the step above is checked: 144 / 96 = 1.5 units, then 1.5 - 48
        // / 96 = 1.
        fx.Input.Add(f => f.ScrollPan = new Vector2(0, -48));
        fx.Run(1);
        Assert.Equal(1.5f, fx.View.Offset, 4);
        Assert.Equal(3.5f, fx.Content.LocalPosition.Y, 4);
        fx.Run(1);
        Assert.Equal(1f, fx.View.Offset, 4);
        Assert.Equal(0f, fx.View.Velocity);
        // no pulling down past the top
        fx.Input.Add(f => f.ScrollPan = new Vector2(0, -960));
        // 960 pixels are 10 units, but only 1 is left above, so the offset stops at 0.
        fx.Run(1);
        Assert.Equal(0f, fx.View.Offset);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 6f)]
    [InlineData(0.25f, 4.5f)]
    [InlineData(-3f, 6f)]
    public void Normalized_position_maps_top_to_one_and_bottom_to_zero(float normalized, float offset)
    {
        using var fx = new Fixture();
        // The offset is (1 - normalized) * 6 after holding normalized to 0 to 1: 0.25 gives 4.5,
        // and -3 counts as 0 and gives 6.
        fx.View.NormalizedPosition = normalized;
        fx.Run(1);
        Assert.Equal(offset, fx.View.Offset, 4);
        Assert.Equal(2 + offset, fx.Content.LocalPosition.Y, 4);
        Assert.Equal(Math.Clamp(normalized, 0, 1), fx.View.NormalizedPosition, 4);
    }

    [Fact]
    public void A_disabled_view_neither_scrolls_nor_glides()
    {
        using var fx = new Fixture();
        fx.Input.Drag(Screen(0, -1), Screen(0, 0), 6);
        fx.Run(7);
        float afterDrag = fx.View.Offset;
        // Disabled while the pointer is still down, so the release arrives at a view that must not
        // start to glide.
        fx.View.Enabled = false;
        fx.Run(30);
        Assert.Equal(afterDrag, fx.View.Offset);
        fx.Input.Drag(Screen(0, -1), Screen(0, 1), 6);
        fx.Input.Add(f => f.Wheel = -3);
        fx.Run(9);
        Assert.Equal(afterDrag, fx.View.Offset);
        Assert.Equal(2 + afterDrag, fx.Content.LocalPosition.Y, 4);
    }

    [Fact]
    public void Touch_drags_scroll_too()
    {
        using var fx = new Fixture();
        var from = Screen(0, -1);
        fx.Input.Add(f => f.Touches.Add(new Touch(0, TouchPhase.Began, from, Vector2.Zero)));
        for (int i = 1; i <= 6; i++)
        {
            var p = from + new Vector2(0, 16 * i);
            fx.Input.Add(f => f.Touches.Add(new Touch(0, TouchPhase.Moved, p, new Vector2(0, 16))));
        }
        fx.Input.Add(f => f.Touches.Add(new Touch(0, TouchPhase.Ended, from + new Vector2(0, 96), Vector2.Zero)));
        // Began and six moves of 16 pixels, 96 in all or 1 unit; Ended stays queued so that no
        // glide adds to the offset.
        fx.Run(7);
        Assert.Equal(1f, fx.View.Offset, 3);
    }

    [Fact]
    public void Every_renderer_under_the_content_is_clipped_to_the_viewport()
    {
        using var fx = new Fixture();
        var expected = new Vector4(-2, -2, 4, 4);
        Assert.Equal(expected, fx.Row.ClipRect);
        Assert.Equal(expected, fx.Nested.ClipRect);
        // rows added later are clipped from the next frame, and the clip follows the view
        var late = new SceneObject("late", fx.Content).AddComponent<SpriteRenderer>();
        // The clip is in world space, so moving the view by 0.5 shifts its left edge from -2 to
        // -1.5.
        fx.View.SceneObject.LocalPosition = new Vector3(0.5f, 0, 0);
        fx.Run(1);
        Assert.Equal(new Vector4(-1.5f, -2, 4, 4), late.ClipRect);
        Assert.Equal(new Vector4(-1.5f, -2, 4, 4), fx.Nested.ClipRect);
    }
}
