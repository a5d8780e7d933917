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

    [Fact]
    public void Changes_far_apart_stay_small_rectangles_when_there_are_more_than_a_few()
    {
        using var fx = new Fixture();
        var before = fx.Build();
        // five new squares of 4 × 4: four in the corners, one in the middle
        foreach (var (x, y) in new[] { (-45f, -95f), (45f, -95f), (-45f, 95f), (45f, 95f), (0f, 0f) })
            fx.Sprite(new Image(4, 4, Color32.Black), 4, 4, x, y);
        var damage = new List<RectInt>();
        Assert.True(fx.Build().Damage(before, damage));
        Assert.InRange(damage.Count, 1, 4);
        // every square is in the damage, and all of it is far less than the frame one rectangle over them would be
        foreach (var (x, y) in new[] { (5, 5), (95, 5), (5, 195), (95, 195), (50, 100) })
            Assert.True(damage.Exists(r => r.X <= x && r.XMax > x && r.Y <= y && r.YMax > y), $"({x}, {y}) not in {string.Join(", ", damage)}");
        Assert.True(damage.Sum(r => (long)r.Width * r.Height) <= 100 * 200 / 4, string.Join(", ", damage));
    }

    [Fact]
    public void Only_what_changed_is_damaged_and_a_reorder_redraws_everything()
    {
        using var fx = new Fixture();
        var picture = new Image(40, 40, Color32.White);
        fx.Sprite(picture, 40, 40, order: 0);              // pixels (30..70, 80..120)
        var button = fx.Sprite(new Image(4, 4, Color32.Black), 10, 10, 0, -60, order: 1);
        var damage = new List<RectInt>();
        var before = fx.Build();

        picture.Pixels[10 * 40 + 5] = Color32.Black;
        picture.Apply(new RectInt(5, 10, 1, 1));
        Assert.True(fx.Build().Damage(before, damage));
        var r = Assert.Single(damage);
        // the changed pixel at (35, 90) with a pixel of room for the filtering on each side
        Assert.True(r.X <= 35 && r.XMax >= 36 && r.Y <= 90 && r.YMax >= 91 && r.Width <= 6 && r.Height <= 6, r.ToString());

        before = fx.Build();
        button.SceneObject.LocalPosition = new Vector3(0, -70, 0);
        Assert.True(fx.Build().Damage(before, damage));
        // where it was and where it is: pixels (45..55, 35..45) and (45..55, 25..35)
        Assert.Equal(new RectInt(45, 25, 10, 20), Assert.Single(damage));

        before = fx.Build();
        button.SortingOrder = -1;
        Assert.False(fx.Build().Damage(before, damage));
    }

    [Fact]
    public void A_smooth_picture_shrunk_on_screen_shows_an_averaged_copy_kept_up_to_date()
    {
        using var fx = new Fixture();
        var picture = new Image(64, 64, Color32.White) { SmoothOnScreen = true, FilterMode = FilterMode.Point };
        fx.Sprite(picture, 16, 16);
        var shown = fx.Build().Commands.Last().Image!;
        Assert.Equal((16, 16), (shown.Width, shown.Height));

        // a black 4 × 4 block turns one pixel of the quarter copy black; a 2 × 2 one a pixel half grey there
        for (int y = 8; y < 12; y++) for (int x = 8; x < 12; x++) picture.Pixels[y * 64 + x] = Color32.Black;
        picture.Apply(new RectInt(8, 8, 4, 4));
        for (int y = 40; y < 42; y++) for (int x = 40; x < 42; x++) picture.Pixels[y * 64 + x] = Color32.Black;
        picture.Apply(new RectInt(40, 40, 2, 2));
        Assert.Same(shown, fx.Build().Commands.Last().Image);
        Assert.Equal(Color32.Black, shown.GetPixel(2, 2));
        Assert.Equal(new Color32(191, 191, 191, 255), shown.GetPixel(10, 10));
        Assert.Equal(Color32.White, shown.GetPixel(5, 5));

        // at its own size or larger the picture itself shows
        foreach (var r in Renderer.Live.OfType<SpriteRenderer>()) r.Size = new Vector2(80, 80);
        Assert.Same(picture, fx.Build().Commands.Last().Image);
    }
}
