/*
 * Checks the pixels a camera draws into a render target, and how few of them are redrawn when
 * something changes. A test builds a Fixture, adds sprites, runs a frame and reads the target; a
 * later change is looked at after one more frame. Redraw tests note Composited before the change
 * and compare the difference, since the count runs on from frame to frame. Two tests use random
 * images for exact comparison: one works out each pixel itself, the other sets an OverlayBake
 * against a camera render of the same scene.
 */
using System.Numerics;

namespace Tintly.Engine.Tests.Rendering;

public class CompositorTests
{
    static readonly Color32 Red = new(255, 0, 0), Blue = new(0, 0, 255), Green = new(0, 255, 0), White = Color32.White;

    /// <summary>A camera seeing a target at one pixel a world unit; world (0, 0) is pixel (side/2, side/2).</summary>
    sealed class Fixture : IDisposable
    {
        public readonly Engine Engine = new(new HeadlessBackend(), 540, 960);
        public readonly RenderTarget Target;
        public readonly Camera Camera;

        public Fixture(int side = 20)
        {
            Target = new RenderTarget(side, side);
            Camera = new SceneObject("capture") { LocalPosition = new(0, 0, -10) }.AddComponent<Camera>();
            // This is half the height the camera sees, so a side of 20 shows 20 units over 20
            // pixels. The pixel positions in the tests rest on this scale.
            Camera.OrthographicSize = side / 2f;
            Camera.TargetTexture = Target;
            Camera.BackgroundColor = ColorF.White;
        }

        /// <summary>
        /// The sprite is centred on (x, y) and drawn at one image pixel a unit. A smaller z is
        /// nearer, as the camera stands at z = -10; at equal z the sprite made later lies on top.
        /// </summary>
        public SpriteRenderer Sprite(Color32 fill, int w, int h, float x, float y, float z = 0)
        {
            var r = new SceneObject("sprite") { LocalPosition = new(x, y, z) }.AddComponent<SpriteRenderer>();
            r.Sprite = new Image(w, h, fill);
            r.Size = new Vector2(w, h);
            return r;
        }

        /// <summary>
        /// Counts a redrawn pixel once however many sprites lie over it: a full 100 x 100 redraw
        /// with two sprites adds 10,000.
        /// </summary>
        public long Composited => Target.compositor.PixelsComposited;
        public Color32 At(int x, int y) => Target.GetPixel(x, y);
        public void Dispose() => Engine.Dispose();
    }

    [Fact]
    public void An_opaque_sprite_covers_exactly_its_pixels_over_the_background()
    {
        using var fx = new Fixture();
        fx.Sprite(Red, 4, 2, 1, -3);
        fx.Engine.RunFrame();
        for (int y = 0; y < 20; y++)
            for (int x = 0; x < 20; x++)
            {
                // World (1, -3) is pixel corner (11, 7), so a 4 x 2 sprite reaches from 9 to 13
                // and from 6 to 8, the upper ends left out.
                bool inside = x >= 9 && x < 13 && y >= 6 && y < 8;
                Assert.Equal(inside ? Red : White, fx.At(x, y));
            }
    }

    [Fact]
    public void Sprites_of_one_wash_take_the_strongest_coverage_once_and_lay_it_over_what_is_under()
    {
        using var fx = new Fixture();
        // With softness, edge darkening and grain at zero the coverage is flat, so Opacity alone
        // decides the expected colours.
        var wash = new WashStyle { Opacity = 0.5f, Softness = 0f, EdgeDarkening = 0f, GrainAmount = 0f };
        fx.Sprite(Red, 20, 20, 0, 0, z: 1);
        // three overlapping stamps over the middle, one reaching the right; another wash crossing them
        for (int i = 0; i < 3; i++) fx.Sprite(Blue, 6, 6, 0, 0).Wash = wash;
        fx.Sprite(Blue, 6, 6, 5, 0).Wash = wash;
        var other = new WashStyle { Opacity = 0.5f, Softness = 0f, EdgeDarkening = 0f, GrainAmount = 0f };
        fx.Sprite(Blue, 2, 20, -1, 0).Wash = other;
        fx.Engine.RunFrame();
        // Blue at alpha 128 over red leaves 255 * 127 / 255 = 127 of the red. Three stamps blended
        // one by one would leave only about 31, so this colour shows that the wash was laid once.
        var half = new Color32(127, 0, 128, 255);
        Assert.Equal(half, fx.At(10, 10));
        Assert.Equal(half, fx.At(12, 10));
        Assert.Equal(half, fx.At(16, 10));
        Assert.Equal(Red, fx.At(10, 2));
        // a second wash builds on the first where they meet
        Assert.Equal(half, fx.At(8, 2));
        // Here the second wash blends over the first one's result: red 127 * 127 / 255 gives 63,
        // and blue (255 * 128 + 128 * 127) / 255 gives 192.
        Assert.Equal(new Color32(63, 0, 192, 255), fx.At(8, 10));
    }

    // (what the sprite is given, pixels redrawn at most)
    [Theory]
    [InlineData("a copy with one pixel changed", 64)]
    [InlineData("a copy changed once given", 64)]
    [InlineData("a copy of an image changed since drawn", 400)]
    [InlineData("a smaller image", 400)]
    [InlineData("a plain copy", 0)]
    public void A_sprite_given_another_image_redraws_where_the_target_would_differ(string kind, long mostRedrawn)
    {
        using var fx = new Fixture();
        var r = fx.Sprite(Red, 20, 20, 0, 0);
        fx.Engine.RunFrame();
        long before = fx.Composited;
        var old = r.Sprite!;
        // The target still shows the old image without this pixel. The copy made next equals the
        // old image as it is now, not as it was drawn, so treating the two as equal would leave
        // (7, 5) red.
        if (kind == "a copy of an image changed since drawn") { old.SetPixel(7, 5, Blue); old.Apply(); }
        // The 10 x 10 image is stretched over the same 20 x 20 quad, so its pixel (3, 2) covers
        // target pixels 6..7 by 4..5, which include (7, 5). Point filtering keeps the blue unmixed
        // there.
        var next = kind == "a smaller image" ? new Image(10, 10, Red) { FilterMode = FilterMode.Point } : old.Copy();
        if (kind == "a copy with one pixel changed") next.SetPixel(7, 5, Blue);
        if (kind == "a smaller image") next.SetPixel(3, 2, Blue);
        next.Apply();
        r.Sprite = next;
        // This change falls between handing over the image and the next frame, so a comparison
        // made only at the handover would miss it.
        if (kind == "a copy changed once given") { next.SetPixel(7, 5, Blue); next.Apply(new RectInt(7, 5, 1, 1)); }
        fx.Engine.RunFrame();
        // The whole target is 400 pixels, so a limit of 64 rules out a full redraw, and 0 means
        // that an identical copy costs nothing.
        Assert.InRange(fx.Composited - before, 0, mostRedrawn);
        Assert.Equal(kind == "a plain copy" ? Red : Blue, fx.At(7, 5));
        Assert.Equal(Red, fx.At(12, 12));
    }

    [Fact]
    public void Translucent_sprites_blend_and_tints_multiply()
    {
        using var fx = new Fixture();
        fx.Sprite(Red, 4, 4, 0, 0);
        var glass = fx.Sprite(new Color32(0, 0, 255, 128), 4, 4, 0, 0, z: -1);
        var tinted = fx.Sprite(White, 2, 2, 6, 6);
        // White times this tint gives the tint itself, with 0.5 rounded to 128.
        tinted.Color = new ColorF(1, 0.5f, 0, 1);
        var culled = fx.Sprite(Green, 2, 2, -6, -6);
        culled.SceneObject.Layer = 7;
        // Every layer but 7 stays visible, so the green sprite must leave the background white at
        // (4, 4).
        fx.Camera.CullingMask = ~(1 << 7);
        fx.Engine.RunFrame();
        Assert.Equal(new Color32(127, 0, 128, 255), fx.At(10, 10));
        Assert.Equal(new Color32(255, 128, 0, 255), fx.At(16, 16));
        Assert.Equal(White, fx.At(4, 4));

        // A tint with zero alpha makes the sprite wholly transparent, so the red below it must
        // come back.
        glass.Color = new ColorF(1, 1, 1, 0);
        fx.Engine.RunFrame();
        Assert.Equal(Red, fx.At(10, 10));
    }

    // (first layer, first order, first z, second layer, second order, second z, first is on top)
    [Theory]
    [InlineData(0, 1, 0f, 0, 0, 0f, true)]
    [InlineData(0, 0, 0f, 0, 1, 0f, false)]
    [InlineData(1, 0, 0f, 0, 5, 0f, true)]
    [InlineData(0, 0, -1f, 0, 0, 1f, true)]
    [InlineData(0, 0, 1f, 0, 0, -1f, false)]
    [InlineData(0, 0, 0f, 0, 0, 0f, false)] // a tie: the later one on top
    public void Draw_order_is_layer_then_order_then_nearer_on_top(int l1, int o1, float z1, int l2, int o2, float z2, bool firstOnTop)
    {
        using var fx = new Fixture();
        var a = fx.Sprite(Red, 4, 4, 0, 0, z1);
        a.SortingLayer = l1; a.SortingOrder = o1;
        var b = fx.Sprite(Blue, 4, 4, 0, 0, z2);
        b.SortingLayer = l2; b.SortingOrder = o2;
        fx.Engine.RunFrame();
        // Both sprites cover the same pixels, so one pixel tells which is on top. The row with
        // layer 1 and order 0 against layer 0 and order 5 shows that the layer outranks the order.
        Assert.Equal(firstOnTop ? Red : Blue, fx.At(10, 10));
    }

    [Fact]
    public void A_material_tiles_its_image()
    {
        using var fx = new Fixture();
        var checker = new Image(2, 2) { FilterMode = FilterMode.Point };
        checker.SetPixel(0, 0, Red); checker.SetPixel(1, 0, Green);
        checker.SetPixel(0, 1, Blue); checker.SetPixel(1, 1, White);
        var r = new SceneObject("tiles").AddComponent<SpriteRenderer>();
        var m = new Material(checker);
        m.SetFloat("RepeatX", 2);
        m.SetFloat("RepeatY", 2);
        r.Material = m;
        r.Size = new Vector2(8, 8);
        fx.Camera.BackgroundColor = ColorF.Black;
        fx.Engine.RunFrame();
        // covers pixels 6..13; each tile is 4 pixels, each image pixel 2
        for (int y = 6; y < 14; y++)
            for (int x = 6; x < 14; x++)
                Assert.Equal(checker.GetPixel((x - 6) / 2 % 2, (y - 6) / 2 % 2), fx.At(x, y));
        Assert.Equal(Color32.Black, fx.At(5, 6));

        // Only the material changes, not the renderer, and the next frame must still pick it up.
        // One repeat across 8 pixels makes each image pixel 4 wide: red on 6..9, green from 10.
        m.SetFloat("RepeatX", 1);
        fx.Engine.RunFrame();
        Assert.Equal(Red, fx.At(6, 6));
        Assert.Equal(Red, fx.At(9, 6));
        Assert.Equal(Green, fx.At(10, 6));
    }

    [Fact]
    public void A_turned_sprite_covers_its_turned_footprint()
    {
        using var fx = new Fixture();
        var r = fx.Sprite(Red, 2, 6, 0, 0);
        r.SceneObject.LocalRotation = 90;
        fx.Engine.RunFrame();
        for (int y = 0; y < 20; y++)
            for (int x = 0; x < 20; x++)
            {
                // A quarter turn swaps the 2 x 6 size to 6 x 2 around the centre (10, 10).
                bool inside = x >= 7 && x < 13 && y >= 9 && y < 11;
                Assert.Equal(inside ? Red : White, fx.At(x, y));
            }
    }

    [Fact]
    public void Moving_a_small_sprite_redraws_only_around_where_it_was_and_is()
    {
        using var fx = new Fixture(100);
        fx.Sprite(Blue, 100, 100, 0, 0); // a big background picture
        var dot = fx.Sprite(Red, 4, 4, -30, -30);
        fx.Engine.RunFrame();
        Assert.Equal(100 * 100, fx.Composited);
        fx.Engine.RunFrame();
        Assert.Equal(100 * 100, fx.Composited); // nothing changed, nothing redrawn

        long before = fx.Composited;
        dot.SceneObject.LocalPosition = new(-29, -30, 0);
        fx.Engine.RunFrame();
        // One step to the right makes the old and new places together 5 x 4 pixels; anything above
        // 20 means that the redraw spread further.
        Assert.InRange(fx.Composited - before, 16, 5 * 4);

        before = fx.Composited;
        dot.SceneObject.LocalPosition = new(30, 30, 0);
        fx.Engine.RunFrame();
        // The two places are far apart, so each should be redrawn by itself: at least 2 * 16
        // pixels, at most 6 x 6 each with a pixel of room around. One rectangle over both would be
        // 63 x 64, or 4032 pixels.
        Assert.InRange(fx.Composited - before, 32, 2 * 6 * 6);
        Assert.Equal(Blue, fx.At(21, 20));
        Assert.Equal(Red, fx.At(80, 80));
    }

    [Fact]
    public void Committing_part_of_a_big_image_redraws_only_that_part()
    {
        using var fx = new Fixture(100);
        var picture = fx.Sprite(White, 100, 100, 0, 0);
        fx.Engine.RunFrame();
        var img = picture.Sprite!;
        for (int y = 40; y < 43; y++)
            for (int x = 10; x < 13; x++)
                img.SetPixel(x, y, Green);
        fx.Engine.RunFrame();
        // SetPixel alone does not reach the target; the change shows only after Apply names the
        // region.
        Assert.Equal(White, fx.At(11, 41)); // not committed yet

        long before = fx.Composited;
        img.Apply(new RectInt(10, 40, 3, 3));
        fx.Engine.RunFrame();
        // The lower limit is the 3 x 3 region itself, the upper one allows a pixel of margin on
        // each side.
        Assert.InRange(fx.Composited - before, 9, 5 * 5);
        Assert.Equal(Green, fx.At(11, 41));
        Assert.Equal(White, fx.At(13, 41));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Hiding_a_sprite_clears_where_it_was(bool deactivate)
    {
        using var fx = new Fixture(100);
        var dot = fx.Sprite(Red, 4, 4, 0, 0);
        fx.Engine.RunFrame();
        Assert.Equal(Red, fx.At(50, 50));
        long before = fx.Composited;
        if (deactivate) dot.SceneObject.SetActive(false); else dot.Enabled = false;
        fx.Engine.RunFrame();
        Assert.Equal(White, fx.At(50, 50));
        // The 4 x 4 footprint exactly, with no margin: a sprite that is gone must still have its
        // last place redrawn.
        Assert.Equal(16, fx.Composited - before);
    }

    [Fact]
    public void A_camera_draws_only_inside_its_viewport_and_the_target_reads_back()
    {
        using var fx = new Fixture();
        fx.Camera.Rect = new Vector4(0.5f, 0, 0.5f, 0.5f); // the bottom-right quarter, 10 x 10 pixels
        // The viewport is 10 pixels high, so half a height of 5 units keeps one pixel a unit.
        // World (0, 0) now falls on (15, 5), and the sprite covers 14..15 by 4..5.
        fx.Camera.OrthographicSize = 5;
        fx.Sprite(Red, 2, 2, 0, 0);
        fx.Engine.RunFrame();
        Assert.Equal(Red, fx.At(14, 4));
        Assert.Equal(Red, fx.At(15, 5));
        Assert.Equal(White, fx.At(13, 4));
        Assert.Equal(Color32.Clear, fx.At(4, 14)); // outside the viewport: never drawn

        // ReadPixels is given no target, so the one to read must be made active first.
        RenderTarget.Active = fx.Target;
        var back = new Image(20, 20);
        back.ReadPixels(new RectInt(0, 0, 20, 20), 0, 0);
        Assert.Equal(fx.Target.Pixels, back.Pixels);
    }

    [Fact]
    public void A_clip_rectangle_keeps_a_sprite_inside_it_and_moving_it_redraws_what_it_uncovers()
    {
        using var fx = new Fixture();
        var wide = fx.Sprite(Red, 10, 10, 0, 0);           // pixels 5..14 both ways
        // The rectangle is given in world units as left, bottom, width and height, and does not
        // follow the sprite's own size.
        wide.ClipRect = new Vector4(-2, -3, 4, 6);         // world x -2..2, y -3..3: pixels 8..11, 7..12
        fx.Sprite(Blue, 2, 2, -8, -8, z: 1);               // an unclipped sprite behind, elsewhere
        fx.Engine.RunFrame();
        for (int y = 0; y < 20; y++)
            for (int x = 0; x < 20; x++)
            {
                bool clipped = x >= 8 && x < 12 && y >= 7 && y < 13;
                bool blue = x >= 1 && x < 3 && y >= 1 && y < 3;
                Assert.Equal(clipped ? Red : blue ? Blue : White, fx.At(x, y));
            }

        wide.ClipRect = new Vector4(-5, -5, 2, 2);         // pixels 5..6: the old window goes back to white
        fx.Engine.RunFrame();
        Assert.Equal(White, fx.At(9, 9));
        Assert.Equal(Red, fx.At(5, 5));
        Assert.Equal(White, fx.At(7, 7));

        wide.ClipRect = null;
        fx.Engine.RunFrame();
        // The far corner of the full sprite, which neither clip rectangle reached.
        Assert.Equal(Red, fx.At(14, 14));
    }

    [Theory]
    [InlineData(30f, 1.7f, 40)]     // a turned, enlarged sticker on a small target
    [InlineData(-75f, 0.6f, 40)]
    [InlineData(90f, 3.1f, 400)]    // big enough to draw its rows on several threads
    [InlineData(12.5f, 2.3f, 400)]
    public void A_turned_and_scaled_translucent_sprite_lands_exactly_where_each_pixel_centre_maps(float angle, float scale, int side)
    {
        using var fx = new Fixture(side);
        // The fixed seed gives the same image on every run, so a failing pixel can be looked at
        // again.
        var rng = new Random(7);
        var img = new Image(37, 23);
        for (int i = 0; i < img.Pixels.Length; i++) img.Pixels[i] = new Color32((byte)rng.Next(256), (byte)rng.Next(256), (byte)rng.Next(256), (byte)rng.Next(256));
        img.Apply();
        var r = new SceneObject("sticker") { LocalPosition = new(1.3f, -0.7f, 0), LocalRotation = angle }.AddComponent<SpriteRenderer>();
        r.Sprite = img;
        // The size grows with the target, so the sprite fills a like share of it at 40 and at 400
        // pixels.
        r.Size = new Vector2(37 * scale * side / 40f, 23 * scale * side / 40f);
        r.Color = new ColorF(1, 0.8f, 0.6f, 0.9f);
        fx.Engine.RunFrame();

        // every pixel centre mapped back into the quad, sampled, tinted and blended over white
        r.TryGetQuad(out var q);
        // The matrix takes the quad's unit square to target pixels. Its inverse turns a pixel
        // centre into the 0..1 position that is both tested for coverage and used for sampling.
        Assert.True(Matrix3x2.Invert(Compositor.QuadToPixels(fx.Camera, q), out var inv));
        int covered = 0;
        for (int y = 0; y < side; y++)
            for (int x = 0; x < side; x++)
            {
                var p = Vector2.Transform(new Vector2(x + 0.5f, y + 0.5f), inv);
                var expected = White;
                if (p.X >= 0 && p.X < 1 && p.Y >= 0 && p.Y < 1)
                {
                    covered++;
                    var c = img.Sample(p.X, p.Y);
                    // The tint (1, 0.8, 0.6, 0.9) in bytes is 255, 204, 153 and 230. Adding 127
                    // before dividing by 255 rounds to the nearest value, and the compositor must
                    // round the same way because the match is exact.
                    c = new Color32((byte)((c.R * 255 + 127) / 255), (byte)((c.G * 204 + 127) / 255), (byte)((c.B * 153 + 127) / 255), (byte)((c.A * 230 + 127) / 255));
                    int sa = c.A, ia = 255 - sa;
                    expected = sa == 255 ? c : sa == 0 ? White : new Color32((byte)((c.R * sa + 255 * ia + 127) / 255),
                        (byte)((c.G * sa + 255 * ia + 127) / 255), (byte)((c.B * sa + 255 * ia + 127) / 255), (byte)(sa + (255 * ia + 127) / 255));
                }
                if (fx.At(x, y) != expected) Assert.Fail($"pixel ({x}, {y}): {fx.At(x, y)}, expected {expected}");
            }
        // Without this the loop would also pass for a sprite that missed the target, with white
        // expected everywhere.
        Assert.True(covered > side * side / 20, "the sprite covers a fair part of the target");
    }

    [Fact]
    public void A_big_redraw_that_gives_back_the_same_pixels_commits_only_what_changed()
    {
        using var fx = new Fixture(300);
        var picture = fx.Sprite(Red, 300, 300, 0, 0);
        fx.Engine.RunFrame();
        int version = fx.Target.Version;

        // a commit swaps in a copy of what is shown: all redrawn, nothing changed
        var copy = picture.Sprite!.Copy();
        picture.Sprite = copy;
        fx.Engine.RunFrame();
        Assert.Equal(version, fx.Target.Version);

        copy = copy.Copy();
        copy.SetPixel(40, 200, Blue);
        copy.SetPixel(42, 203, Blue);
        picture.Sprite = copy;
        fx.Engine.RunFrame();
        Assert.True(fx.Target.TryGetChangesSince(version, out var changed));
        // The smallest rectangle around both changed pixels: x from 40 to 42 is 3 wide, y from 200
        // to 203 is 4 high.
        Assert.Equal(new RectInt(40, 200, 3, 4), changed);
        Assert.Equal(Blue, fx.At(42, 203));
    }

    [Theory]
    [InlineData(64, false)]
    [InlineData(400, false)]   // stickers big enough to draw their rows on several threads
    [InlineData(400, true)]
    public async Task A_bake_taken_off_the_frame_gives_the_pixels_the_camera_would_render(int side, bool hasAlpha)
    {
        const int Hidden = 9;
        using var fx = new Fixture(side);
        // The camera leaves the stickers out, so its target holds only the picture until the mask
        // is opened at the end.
        fx.Camera.CullingMask = ~(1 << Hidden);
        var rng = new Random(11);
        Image Noise(int w, int h, bool opaque)
        {
            var img = new Image(w, h);
            for (int i = 0; i < img.Pixels.Length; i++)
                img.Pixels[i] = new Color32((byte)rng.Next(256), (byte)rng.Next(256), (byte)rng.Next(256), opaque ? (byte)255 : (byte)rng.Next(256));
            img.Apply();
            return img;
        }
        var picture = fx.Sprite(White, side, side, 0, 0, z: 1);
        picture.Sprite = Noise(side, side, opaque: true);
        // turned, scaled, tinted, overlapping, one over the edge, one at one pixel a pixel, one switched off
        var stickers = new List<SpriteRenderer>();
        // Positions scale with the side, so the layout and its overlaps are alike at 64 and 400
        // pixels.
        float k = side / 64f;
        (float X, float Y, float Angle, float Scale, float Z)[] places = [(3, 2, 30, 1.7f, 0), (-4, 1, -75, 2.2f, -1), (29, -27, 12.5f, 1.3f, -2), (-10, -8, 0, 1, -3), (5, 5, 200, 0.7f, -4)];
        foreach (var (x, y, angle, scale, z) in places)
        {
            var o = new SceneObject("sticker") { LocalPosition = new(x * k, y * k, z), LocalRotation = angle, Layer = Hidden };
            var r = o.AddComponent<SpriteRenderer>();
            r.Sprite = Noise(23, 19, opaque: false);
            r.Size = angle == 0 ? new Vector2(23, 19) : new Vector2(23 * scale * k, 19 * scale * k);
            r.Color = z == -1 ? new ColorF(1, 0.8f, 0.6f, 0.9f) : ColorF.White;
            stickers.Add(r);
        }
        stickers[^1].SceneObject.SetActive(false);
        fx.Engine.RunFrame();

        var bake = OverlayBake.Take(fx.Camera, stickers, hasAlpha);
        // Five stickers were passed; the switched-off one adds no quad.
        Assert.Equal(4, bake.QuadCount);
        // what changes after the bake was taken is not in it
        stickers[0].SceneObject.LocalPosition += new Vector3(3, 0, 0);
        var baked = await bake.DrawLater();

        // Puts the sticker back where it was when the bake was taken, so that the render below
        // shows the same scene. The pixels are compared exactly, so the position must return
        // exactly too.
        stickers[0].SceneObject.LocalPosition -= new Vector3(3, 0, 0);
        // All bits set shows every layer, so the camera now draws the stickers itself.
        fx.Camera.CullingMask = -1;
        fx.Engine.RunFrame();
        var rendered = fx.Target.Pixels.Select(c => hasAlpha ? c : new Color32(c.R, c.G, c.B, 255)).ToArray();
        Assert.Equal(hasAlpha, baked.HasAlpha);
        // The picture was not in the list given to Take, yet the bake must hold it under the
        // stickers.
        Assert.Equal(rendered, baked.Pixels);
    }
}
