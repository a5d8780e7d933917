using System.Numerics;

namespace Tintly.Engine.Tests.Rendering;

/// <summary>The window's frame steps: a still frame equals the last one, and hidden steps are left out.</summary>
public class DisplayListTests
{
    sealed class Fixture : IDisposable
    {
        public readonly Engine Engine = new(new HeadlessBackend(), 100, 200);
        public readonly Camera Camera;

        public Fixture()
        {
            // 100 × 200 pixels at one pixel a unit, world (0, 0) in the middle
            Camera = new SceneObject("cam") { LocalPosition = new(0, 0, -10) }.AddComponent<Camera>();
            Camera.OrthographicSize = 100;
        }

        public SpriteRenderer Sprite(Image img, float w, float h, float x = 0, float y = 0, int order = 0)
        {
            var r = new SceneObject("sprite") { LocalPosition = new(x, y, 0) }.AddComponent<SpriteRenderer>();
            r.Sprite = img;
            r.Size = new Vector2(w, h);
            r.SortingOrder = order;
            return r;
        }

        public DisplayList Build()
        {
            var list = new DisplayList();
            list.Build(Camera.AllCameras, 100, 200);
            return list;
        }

        public void Dispose() => Engine.Dispose();
    }

    [Fact]
    public void A_still_frame_equals_the_last_and_any_visible_change_differs()
    {
        using var fx = new Fixture();
        var img = new Image(8, 8, new Color32(10, 200, 30, 128));
        var s = fx.Sprite(img, 20, 20);
        var first = fx.Build();
        Assert.True(fx.Build().SameAs(first));

        var changes = new (string What, Action Do)[]
        {
            ("pixels committed", () => img.Apply(new RectInt(0, 0, 1, 1))),
            ("moved", () => s.SceneObject.LocalPosition = new Vector3(1, 0, 0)),
            ("tinted", () => s.Color = new ColorF(1, 0, 0, 1)),
            ("another picture", () => s.Sprite = new Image(8, 8, Color32.White)),
            ("camera moved", () => fx.Camera.SceneObject.LocalPosition = new Vector3(0, 3, -10)),
            ("hidden", () => s.SceneObject.SetActive(false)),
        };
        foreach (var (what, change) in changes)
        {
            var before = fx.Build();
            change();
            Assert.False(fx.Build().SameAs(before), what);
            Assert.True(fx.Build().SameAs(fx.Build()), what + ", then still");
        }
    }

    [Fact]
    public void Whatever_lies_wholly_under_a_later_opaque_picture_is_hidden()
    {
        using var fx = new Fixture();
        var opaque = new Image(4, 4, Color32.White);
        fx.Sprite(opaque, 100, 200, order: 0);            // a full-screen background
        fx.Sprite(new Image(4, 4, Color32.Black), 10, 10, order: 1); // something on it, later covered
        fx.Sprite(opaque, 100, 200, order: 2);            // the screen's own background over all of it
        var onTop = fx.Sprite(new Image(4, 4, new Color32(0, 0, 0, 100)), 30, 30, order: 3);
        var list = fx.Build();
        // the frame's clear, the camera's clear, the first background and what lay on it
        Assert.Equal(4, list.HiddenCount);
        var shown = list.Commands.Where(c => !c.Hidden).ToList();
        Assert.Equal(2, shown.Count);
        Assert.True(shown[0].Opaque);
        Assert.Same(onTop.Sprite, shown[1].Image);
        Assert.False(shown[1].Opaque);

        // a see-through background hides nothing; nor does an opaque one that leaves a strip uncovered
        opaque.Pixels[5] = new Color32(255, 255, 255, 254);
        opaque.Apply();
        Assert.Equal(1, fx.Build().HiddenCount); // the frame's clear, under the camera's
        opaque.Pixels[5] = Color32.White;
        opaque.Apply();
        foreach (var r in Renderer.Live.OfType<SpriteRenderer>().Where(r => r.SortingOrder == 2)) r.Size = new Vector2(100, 190);
        // the clears under the first, whole background and the small picture in the middle: the first background shows
        var partly = fx.Build();
        Assert.Equal(3, partly.HiddenCount);
        Assert.False(partly.Commands.First(c => ReferenceEquals(c.Image, opaque)).Hidden);
    }
}
