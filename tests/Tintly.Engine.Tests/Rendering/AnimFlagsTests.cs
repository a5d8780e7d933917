/*
 * Checks that animation flags change only how an object is drawn, easing a scale or a lift over
 * time while its position, scale and collider stay put. The fixture loads a small scene with a
 * button and a child label, and the tests set flags, advance the engine's clock and read the world
 * matrix of each renderer's quad. Time must be advanced after setting a flag, since the look moves
 * with the frames and with the time scale.
 */
using System.Numerics;
using Tintly.Engine;

namespace Tintly.Engine.Tests.Rendering;

public class AnimFlagsTests
{
    sealed class Fixture : IDisposable
    {
        public readonly Engine Engine = new(new HeadlessBackend(), 540, 960);
        public AnimFlags Flags = null!;
        public SpriteRenderer Body = null!, Label = null!;
        public BoxCollider Box = null!;

        /// <summary>
        /// The scene callback fills the fields, so they are null until the load below has run it.
        /// The engine is made by a field initializer and therefore exists before the scene is
        /// registered.
        /// </summary>
        public Fixture()
        {
            SceneManager.Register("anim", () =>
            {
                var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
                cam.AddComponent<Camera>();
                var button = new SceneObject("button") { LocalPosition = new Vector3(1, 2, 0) };
                Flags = button.AddComponent<AnimFlags>();
                Box = button.AddComponent<BoxCollider>();
                Body = button.AddComponent<SpriteRenderer>();
                Body.Sprite = new Image(10, 10, Color32.White);
                Label = new SceneObject("label", button) { LocalPosition = new Vector3(0, 0.5f, 0) }.AddComponent<SpriteRenderer>();
                Label.Sprite = new Image(10, 10, Color32.Black);
            });
            SceneManager.LoadSceneNow("anim");
            Engine.RunFrames(1);
        }

        /// <summary>
        /// Nothing here is rotated, so M11 of the result is the drawn x scale and M42 the drawn y
        /// position.
        /// </summary>
        public static Matrix4x4 Drawn(SpriteRenderer r)
        {
            Assert.True(r.TryGetQuad(out var q));
            return q.World;
        }

        public void Dispose() => Engine.Dispose();
    }

    [Theory]
    [InlineData(AnimFlags.ButtonPressed, 0.9f, 0f)]
    [InlineData(AnimFlags.PenPressed, 1f, 0.25f)]
    public void A_flag_eases_the_visual_in_and_back_out_without_moving_the_object(string flag, float scale, float lift)
    {
        using var fx = new Fixture();
        fx.Flags.SetBool(flag, true);
        Assert.True(fx.Flags.GetBool(flag));
        // Early enough to catch the ease partway; the later 0.2 seconds must be enough to finish
        // it.
        fx.Engine.RunSeconds(0.04f);
        var mid = Fixture.Drawn(fx.Body);
        if (scale != 1f) Assert.InRange(mid.M11, scale + 0.01f, 0.99f);
        if (lift != 0f) Assert.InRange(mid.M42 - 2f, 0.01f, lift - 0.01f);

        fx.Engine.RunSeconds(0.2f);
        var full = Fixture.Drawn(fx.Body);
        Assert.Equal(scale, full.M11, 4);
        Assert.Equal(2f + lift, full.M42, 4);
        // the child draws with its parent's look
        var label = Fixture.Drawn(fx.Label);
        Assert.Equal(scale, label.M11, 4);
        // The label sits 0.5 above the button and that offset shrinks with it: 2 + 0.45 = 2.45
        // when pressed, 2 + 0.25 + 0.5 = 2.75 when lifted.
        Assert.Equal(2f + lift + 0.5f * scale, label.M42, 4);
        // game logic still sees the object where it was
        Assert.Equal(new Vector3(1, 2, 0), fx.Flags.SceneObject.Position);
        Assert.Equal(Vector3.One, fx.Flags.SceneObject.LossyScale);
        // a point the drawn picture left (shrunk or lifted away) still hits the unmoved collider
        Assert.True(Physics.Raycast(new Ray(new Vector3(1.48f, 1.6f, -5), Vector3.UnitZ), out var hit));
        // The collider still spans x 0.5 to 1.5 and y 1.5 to 2.5. Scaled by 0.9 that square would
        // end at x 1.45, and lifted by 0.25 it would start at y 1.75, so the point (1.48, 1.6)
        // lies outside both.
        Assert.Same(fx.Box, hit.Collider);

        fx.Flags.SetBool(flag, false);
        fx.Engine.RunSeconds(0.2f);
        var rest = Fixture.Drawn(fx.Body);
        Assert.Equal(1f, rest.M11, 4);
        Assert.Equal(2f, rest.M42, 4);
    }

    [Fact]
    public void Time_scale_zero_freezes_the_look()
    {
        using var fx = new Fixture();
        fx.Flags.SetBool(AnimFlags.ButtonPressed, true);
        fx.Engine.RunFrames(2);
        float held = Fixture.Drawn(fx.Body).M11;
        Assert.InRange(held, 0.9f, 0.999f);
        Time.TimeScale = 0;
        fx.Engine.RunFrames(30);
        // Compared without tolerance: thirty frames at time scale zero may not move the ease at
        // all.
        Assert.Equal(held, Fixture.Drawn(fx.Body).M11);
        Time.TimeScale = 1;
        fx.Engine.RunSeconds(0.2f);
        Assert.Equal(0.9f, Fixture.Drawn(fx.Body).M11, 4);
    }

    [Fact]
    public void Unknown_flags_read_false_and_do_nothing()
    {
        using var fx = new Fixture();
        Assert.False(fx.Flags.GetBool("never set"));
        fx.Flags.SetBool("open", true);
        fx.Engine.RunSeconds(0.2f);
        Assert.True(fx.Flags.GetBool("open"));
        // The flag is stored and reads back, yet the quad is exactly the object's plain
        // translation.
        Assert.Equal(Matrix4x4.CreateTranslation(1, 2, 0), Fixture.Drawn(fx.Body));
    }
}
