/*
 * Checks how stickers on the paint canvas answer fingers and the mouse: where new ones land, and
 * how they are dragged, scaled, turned, selected and removed. A test places stickers through the
 * rig, scripts input at canvas points, runs frames, and then reads position, scale, rotation and
 * collider from the scene objects. Input reaches the stickers only when a frame runs, so the order
 * of finger changes and frames is part of what is tested. The two comparers at the end absorb
 * float rounding in checks on vectors.
 */
using System.Numerics;
using Tintly.Engine;
using Tintly.Stickers;
using static Tintly.Tests.Stickers.StickerRig;
using Tintly.Tests.Shell;

namespace Tintly.Tests.Stickers;

public sealed class StickerGestureTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the sticker counter starts
    /// afresh and names such as Sticker1 can be expected literally.
    /// </summary>
    readonly StickerRig rig = new();
    public void Dispose() => rig.Dispose();

    static float Angle(Vector2 v) => MathF.Atan2(v.Y, v.X) * 180f / MathF.PI;
    /// <summary>
    /// Shortest distance between two angles in degrees, 0 to 180, whatever full turns they contain.
    /// C# keeps the sign of a remainder, so 540 is added before the second one: for 10 and 350,
    /// -340 + 540 = 200, and 200 - 180 gives 20.
    /// </summary>
    static float AngleDiff(float a, float b) => MathF.Abs(((a - b) % 360 + 540) % 360 - 180);

    [Fact]
    public void New_sticker_stands_in_the_middle_selected_with_counted_names_and_depths()
    {
        var a = rig.Place(3);
        var b = rig.Place(7);
        Assert.Equal(["Sticker1", "Sticker2"], rig.Stickers.Select(s => s.Name));
        Assert.Equal(["CloseButton2", "RotScaleButton2"], [Close(b).Name, Handle(b).Name]);
        Assert.Equal(new Vector3(0, 0, StickerTemplate.Depth - 0.1f), a.LocalPosition);
        // the second a step apart from the first, which still lies in the middle
        var step = StickerBoard.NextStickerStep;
        Assert.Equal(new Vector3(step.X, step.Y, StickerTemplate.Depth - 0.2f), b.LocalPosition);
        Assert.Equal(StickerLayers.Display, a.GetChild(0).Layer);
        Assert.Equal("Stickers/7", b.GetChild(0).GetComponent<SpriteRenderer>()!.Sprite!.Name);
        // Placing a second sticker does not deselect the first; that takes a finger on another
        // sticker or on the canvas.
        Assert.True(Control(a).Selected && Control(b).Selected);
        Assert.Equal(StickerControl.SelectedColliderSize, b.GetComponent<BoxCollider>()!.Size);
    }

    [Fact]
    public void A_new_sticker_lands_a_step_from_the_last_one_still_at_the_drop_point_and_in_the_middle_once_it_is_free()
    {
        var step = StickerBoard.NextStickerStep;
        var first = rig.Place(1);
        // the first dragged away: the middle is free again
        rig.Drag(new(0.1f, 0.1f), new(-3f, 3.1f));
        // Guards the premise of the checks below: if the drag had missed, the middle would still
        // be taken and the second sticker would rightly land a step away.
        Assert.True(XY(first.LocalPosition).Length() > 2, "the first sticker did not move");
        var second = rig.Place(2);
        var third = rig.Place(3);
        var fourth = rig.Place(4);
        Assert.Equal(Vector2.Zero, XY(second.LocalPosition));
        Assert.Equal(step, XY(third.LocalPosition));
        // The fourth finds both the middle and the first step taken, so it lands two steps out.
        // The tolerance covers rounding from adding the step twice.
        Assert.Equal(step * 2, XY(fourth.LocalPosition), new Vector2Comparer(1e-4f));
    }

    [Fact]
    public void Many_new_stickers_each_take_a_spot_of_their_own_inside_the_picture()
    {
        // ToList matters here: the query places a sticker for each element it yields, so running
        // it again would add 30 more. The numbers cycle through 1 to 5, so equal pictures must
        // also get different spots.
        var spots = Enumerable.Range(0, 30).Select(i => XY(rig.Place(1 + i % 5).LocalPosition)).ToList();
        Assert.All(spots, p => Assert.True(MathF.Abs(p.X) <= StickerBoard.DropLimit + 1e-4f && MathF.Abs(p.Y) <= StickerBoard.DropLimit + 1e-4f, $"{p} outside"));
        for (int i = 0; i < spots.Count; i++)
            for (int j = 0; j < i; j++)
                Assert.True(Vector2.Distance(spots[i], spots[j]) > 0.3f, $"stickers {j} and {i} on one spot");
    }

    [Theory]
    [InlineData(StickerTemplate.Scale)]
    [InlineData(StickerControl.MaxScale)]   // an older sticker grown large does not reach in front
    public void A_finger_on_two_overlapping_stickers_drags_only_the_newer_and_the_older_hides_its_buttons(float olderScale)
    {
        var older = rig.Place(1);
        // Pulling the handle out to 4.5, -4.5 asks for more than the largest size, so the older
        // sticker stops at MaxScale and covers the spot where the finger lands later.
        if (olderScale > StickerTemplate.Scale) rig.Drag(XY(Handle(older).Position), new(4.5f, -4.5f));
        var newer = rig.Place(2);
        rig.Drag(new(0.2f, 0.1f), new(1.7f, -0.9f));

        // The finger travels 1.5, -1 and the sticker moves by just that from its drop point; it
        // does not jump to centre itself under the finger.
        Assert.Equal(StickerBoard.NextStickerStep + new Vector2(1.5f, -1f), XY(newer.LocalPosition), new Vector2Comparer(1e-3f));
        Assert.Equal(StickerTemplate.Depth - 0.2f, newer.LocalPosition.Z, 5);
        Assert.Equal(Vector3.Zero with { Z = StickerTemplate.Depth - 0.1f }, older.LocalPosition);
        Assert.Equal(olderScale, older.LocalScale.X);
        Assert.True(Control(newer).Selected);
        Assert.False(Control(older).Selected);
        // One message for the whole body drag, not one per frame. In the second case the count
        // also spans the earlier drag by the handle, which must add nothing.
        Assert.Equal(1, rig.Screen.Activations);
    }

    [Theory]
    [InlineData(4f, -4f, 4f)]            // far out: stops at the largest size
    [InlineData(0.01f, -0.01f, 1f)]      // onto the centre: stops at the smallest
    [InlineData(2.25f, -2.25f, 3f)]      // twice as far from the centre as the handle: twice the size
    public void The_handle_scales_about_the_centre_within_1_to_4_and_the_buttons_grow_slower(float x, float y, float expected)
    {
        var s = rig.Place(4);
        var handle = XY(Handle(s).Position);
        rig.Drag(handle, new(x, y), steps: 20);

        Assert.Equal(expected, s.LocalScale.X, 3);
        Assert.Equal(new Vector3(expected, expected, 1), s.LocalScale, new Vector3Comparer(1e-3f));
        Assert.Equal(Vector2.Zero, XY(s.LocalPosition));
        // The buttons' local scale falls as the sticker grows, which offsets part of its growth: 1
        // at size 1, 0.6 at size 3 and 0.4 at size 4.
        Assert.Equal(1.2f - 0.2f * expected, Handle(s).LocalScale.X, 3);
        Assert.Equal(1.2f - 0.2f * expected, Close(s).LocalScale.Y, 3);
        var frame = Buttons(s).GetChild(2);
        // The frame's parts follow straight lines of their own between the two size limits. This
        // one runs from 1.695744 at size 1 to 0.6 at size 4; the two below end at 40.86 and 39.5.
        Assert.Equal(2.060992f - 0.365248f * expected, frame.GetChild(0).LocalScale.X, 3);
        Assert.Equal(41.38916f - 0.13229f * expected, frame.GetChild(1).LocalScale.Y, 3);
        Assert.Equal(40.467266f - 0.24181667f * expected, frame.GetChild(3).LocalScale.Y, 3);
        // a tap that ended on the handle keeps it selected
        Assert.True(Control(s).Selected);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(180f)]
    [InlineData(-135f)]
    [InlineData(-60f)]
    public void Turning_by_the_handle_keeps_its_corner_under_the_finger(float fingerAngle)
    {
        var s = rig.Place(5);
        var start = XY(Handle(s).Position);
        // The finger stays on a circle of this radius, so the distance to the centre is constant
        // and only the rotation may change; the scale check below relies on it.
        float r = start.Length();
        var target = r * new Vector2(MathF.Cos(fingerAngle * MathF.PI / 180), MathF.Sin(fingerAngle * MathF.PI / 180));
        // round the centre in small steps, as a finger would
        rig.Input.Down(0, start);
        rig.Frame();
        float from = Angle(start);
        // Signed shortest way from the handle's angle to the target. The handle starts at -45
        // degrees, so a target of 180 gives 225, then 765 % 360 = 45, and a sweep of -135:
        // clockwise rather than 225 the other way.
        float sweep = ((fingerAngle - from) % 360 + 540) % 360 - 180;
        for (int i = 1; i <= 24; i++)
        {
            float a = (from + sweep * i / 24) * MathF.PI / 180;
            rig.Input.Move(0, r * new Vector2(MathF.Cos(a), MathF.Sin(a)));
            rig.Frame();
        }
        Assert.Equal(target, XY(Handle(s).Position), new Vector2Comparer(2e-3f));
        // An unturned sticker has its handle at -45 degrees, hence the 45 added to the finger's
        // angle. AngleDiff is needed because the sticker may report -135 where 225 is expected.
        Assert.True(AngleDiff(fingerAngle + 45, s.LocalRotation) < 0.01f);
        Assert.Equal(StickerTemplate.Scale, s.LocalScale.X, 3);
        rig.Input.Up(0);
        rig.Frame();
    }

    [Theory]
    [InlineData(45f, 1f, 75f, 1.5f)]
    [InlineData(-30f, 1f, 0f, 1.5f)]
    [InlineData(90f, 2f, 120f, 3f)]
    [InlineData(0f, 4f, 30f, 4f)]        // spread past the limit
    [InlineData(0f, 0.1f, 30f, 1f)]      // pinched below it
    public void A_two_finger_turn_continues_from_the_angle_the_sticker_had(float turn, float spread, float rotation, float scale)
    {
        var s = rig.Place(6);
        // A starting angle other than zero shows that the gesture adds its turn to the angle
        // already there: 30 + 45 = 75 in the first case. The scale multiplies likewise, 1.5 times
        // the spread, held within 1 to 4.
        s.LocalRotation = 30f;
        var p0 = new Vector2(-0.3f, -0.2f);
        var p1 = p0 + new Vector2(1.2f, 0.4f);
        rig.Input.Down(0, p0);
        rig.Frame();
        // The second finger lands a frame after the first, so the gesture starts as a one-finger
        // drag and has to change over to two fingers.
        rig.Input.Down(1, p1);
        rig.Frame();
        Assert.True(Control(s).TwoFingers);
        Assert.Equal(30f, Control(s).StartRotation);
        Assert.Equal(Angle(p1 - p0), Control(s).StartAngle, 2);
        var v = p1 - p0;
        for (int i = 1; i <= 10; i++)
        {
            float a = turn * i / 10 * MathF.PI / 180;
            float k = 1 + (spread - 1) * i / 10;
            // Turns the vector between the fingers by a and stretches it by k. Finger 0 stays put,
            // so finger 1 alone makes both the turn and the spread.
            var turned = new Vector2(v.X * MathF.Cos(a) - v.Y * MathF.Sin(a), v.X * MathF.Sin(a) + v.Y * MathF.Cos(a)) * k;
            rig.Input.Move(1, p0 + turned);
            rig.Frame();
        }
        Assert.True(AngleDiff(rotation, s.LocalRotation) < 0.05f, $"rotation {s.LocalRotation}");
        Assert.Equal(scale, s.LocalScale.X, 2);
        Assert.Equal(StickerControl.ButtonScale(s.LocalScale.X), Handle(s).LocalScale.X, 4);
        // The sticker follows finger 0, which has not moved, so it stays in place even though
        // finger 1 has travelled.
        Assert.Equal(Vector2.Zero, XY(s.LocalPosition), new Vector2Comparer(1e-3f));
    }

    [Fact]
    public void Two_fingers_move_from_where_the_sticker_stood_when_the_first_landed_and_lifting_one_ends_the_gesture()
    {
        var s = rig.Place(8);
        rig.Input.Down(0, new(0.1f, 0.1f));
        rig.Frame();
        rig.Input.Move(0, new(1.1f, 0.1f));
        rig.Frame();
        Assert.Equal(new Vector2(1, 0), XY(s.LocalPosition), new Vector2Comparer(1e-3f));
        // the second finger lands: the sticker goes back to where it stood, measured from finger 0 now
        rig.Input.Down(1, new(2.1f, 0.1f));
        rig.Frame();
        Assert.Equal(Vector2.Zero, XY(s.LocalPosition), new Vector2Comparer(1e-3f));
        rig.Input.Move(0, new(1.1f, 1.1f));
        rig.Input.Move(1, new(2.1f, 1.1f));
        rig.Frame();
        // Both fingers rose by 1 and kept their distance, so this is a pure move. Counted from
        // finger 0's first landing at 0.1, 0.1 it would be 1, 1; counted from where it was when
        // finger 1 landed, it is 0, 1.
        Assert.Equal(new Vector2(0, 1), XY(s.LocalPosition), new Vector2Comparer(1e-3f));
        rig.Input.Up(1);
        rig.Frame();
        // The finger left behind moves far away, and the sticker must not take this up as a new
        // drag.
        rig.Input.Move(0, new(-2f, -2f));
        rig.Frame(2);
        Assert.Equal(new Vector2(0, 1), XY(s.LocalPosition), new Vector2Comparer(1e-3f));
    }

    [Fact]
    public void The_desktop_two_finger_stand_in_starts_once_the_fingers_come_apart()
    {
        // Alt + drag: both fingers land on one point, the second mirrored about it as the mouse moves
        var s = rig.Place(9);
        s.LocalRotation = 30f;
        var anchor = new Vector2(0.2f, 0f);
        rig.Input.Down(0, anchor);
        rig.Input.Down(1, anchor);
        rig.Frame();
        for (int i = 1; i <= 20; i++)
        {
            var d = new Vector2(0.05f * i, 0);
            rig.Input.Move(0, anchor + d);
            rig.Input.Move(1, anchor - d);
            rig.Frame();
            // At the start the fingers are zero apart, and a ratio or angle taken from that would
            // give NaN or infinity, which would then stick to the sticker.
            Assert.True(float.IsFinite(s.LocalScale.X) && float.IsFinite(s.LocalRotation));
        }
        // then round the anchor by 90 degrees at the same spread
        for (int i = 1; i <= 10; i++)
        {
            float a = MathF.PI / 2 * i / 10;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            rig.Input.Move(0, anchor + d);
            rig.Input.Move(1, anchor - d);
            rig.Frame();
        }
        // The vector between the fingers turns from 180 to 270 degrees, so 90 is added to the
        // initial 30.
        Assert.True(AngleDiff(120f, s.LocalRotation) < 0.05f, $"rotation {s.LocalRotation}");
        Assert.InRange(s.LocalScale.X, 1f, 4f);
    }

    [Theory]
    [InlineData("close", "close", true)]
    [InlineData("close", "canvas", false)]
    [InlineData("close", "body", false)]
    [InlineData("body", "close", false)]
    [InlineData("canvas", "close", false)]
    public void Only_a_tap_that_starts_and_ends_on_the_close_button_removes_the_sticker(string down, string up, bool removed)
    {
        var s = rig.Place(10);
        Vector2 At(string what) => what switch
        {
            "close" => XY(Close(s).Position),
            "body" => new Vector2(0.1f, 0.1f),
            _ => new Vector2(3.5f, 3.5f),
        };
        rig.Tap(At(down), At(up));
        Assert.Equal(removed, s.IsDestroyed);
        Assert.Equal(removed ? 0 : 1, rig.Stickers.Count());
    }

    [Fact]
    public void A_tap_on_the_canvas_deselects_every_sticker_and_only_the_small_box_selects_it_again()
    {
        var a = rig.Place(11);
        var b = rig.Place(12);
        // Moved clear of the middle so that the taps around the origin can reach only the first
        // sticker. Setting X and Y with "with" keeps the depth.
        b.LocalPosition = b.LocalPosition with { X = 2.5f, Y = 2.5f };
        rig.Tap(new(-3f, 3f));
        foreach (var s in new[] { a, b })
        {
            Assert.False(Control(s).Selected);
            Assert.Equal(StickerControl.DeselectedColliderSize, s.GetComponent<BoxCollider>()!.Size);
        }
        // inside the picture but outside 0.7 x 0.6 of the sticker's units: the canvas is hit
        rig.Tap(new(0.8f, 0f));
        Assert.False(Control(a).Selected);
        // At the template scale of 1.5 the small box reaches 0.525 to each side and 0.45 up and
        // down, so 0.45, 0.3 lies inside it while 0.8, 0 did not.
        rig.Tap(new(0.45f, 0.3f));
        Assert.True(Control(a).Selected);
        Assert.Equal(StickerControl.SelectedColliderSize, a.GetComponent<BoxCollider>()!.Size);
        Assert.False(Control(b).Selected);
    }

    [Fact]
    public void A_finger_landing_on_a_close_button_leaves_the_buttons_of_other_stickers()
    {
        var a = rig.Place(13);
        var b = rig.Place(14);
        b.LocalPosition = b.LocalPosition with { X = 2.5f };
        rig.Input.Down(0, XY(Close(b).Position));
        rig.Frame();
        // Checked while the finger is still down: landing on another sticker's body would have
        // deselected this one, landing on its close button does not.
        Assert.True(Control(a).Selected);
        rig.Input.Up(0);
        rig.Frame(2);
        Assert.True(b.IsDestroyed);
        Assert.True(Control(a).Selected);
    }

    [Fact]
    public void The_mouse_drags_a_sticker_like_one_finger()
    {
        var s = rig.Place(15);
        rig.Input.MouseDown(new(0.1f, 0.1f));
        rig.Frame();
        rig.Input.MouseMove(new(-1.9f, 2.1f));
        rig.Frame();
        rig.Input.MouseUp();
        rig.Frame();
        Assert.Equal(new Vector2(-2f, 2f), XY(s.LocalPosition), new Vector2Comparer(1e-3f));
        Assert.Equal(1, rig.Screen.Activations);
    }

    [Fact]
    public void While_a_dialog_is_open_stickers_ignore_fingers()
    {
        var s = rig.Place(16);
        // The dialog is open only inside this block, so both the tap on the close button and the
        // drag run while it covers the stickers.
        using (OpenDialog.Over())
        {
            rig.Tap(XY(Close(s).Position));
            rig.Drag(new(0.1f, 0.1f), new(2, 2));
        }
        Assert.False(s.IsDestroyed);
        Assert.Equal(Vector2.Zero, XY(s.LocalPosition));
    }
}

sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
{
    /// <summary>
    /// Compares by distance, not per coordinate, and the limit itself counts as equal. NaN fails,
    /// since no comparison with NaN holds.
    /// </summary>
    public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors within the tolerance must share a hash code, and no hash of the coordinates ensures
    /// that, so a constant leaves the decision to Equals.
    /// </summary>
    public int GetHashCode(Vector2 v) => 0;
}

sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    /// <summary>
    /// The distance includes Z, so a wrong depth or Z scale fails the check as well.
    /// </summary>
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    public int GetHashCode(Vector3 v) => 0;
}
