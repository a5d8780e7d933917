/*
 * Checks that clips packed by VideoClip.Writer decode to the same pixels in whatever order frames
 * are asked for, and that damaged bytes are refused. Encode feeds the synthetic pictures from
 * Frame to a writer, and the tests compare decoded frames with freshly drawn ones. The last test
 * plays such a clip through a VideoPlayer in a headless engine and reads the result from the
 * SpriteRenderer on the same object.
 */
using Tintly.Engine;

namespace Tintly.Engine.Tests.Rendering;

public class VideoClipTests
{
    // a 40 x 24 "screen" (edge tiles cut short) with a square that walks, stops, then jumps back
    static Image Frame(int i)
    {
        var img = new Image(40, 24, new Color32(250, 240, 230, 255), hasAlpha: false);
        // The left edge goes 0, 5, 10, 15, stays at 15 for frames 4 and 5, then is 2. The red
        // value still changes while the square stands, and wraps at frame 7 (280 becomes 24).
        int x0 = i switch { < 4 => i * 5, < 6 => 15, _ => 2 };
        for (int y = 3; y < 11; y++)
            for (int x = x0; x < x0 + 8; x++) img.SetPixel(x, y, new Color32((byte)(40 * i), 90, 200, 255));
        img.SetPixel(39, 23, new Color32(0, 0, (byte)i, 255));
        return img;
    }

    static byte[] Encode(int n)
    {
        var w = new VideoClip.Writer(40, 24, 15);
        for (int i = 0; i < n; i++) w.Add(Frame(i));
        return w.Finish();
    }

    [Fact]
    public void Every_frame_comes_back_exactly_forwards_backwards_and_again_and_the_bytes_repeat()
    {
        var bytes = Encode(8);
        Assert.Equal(bytes, Encode(8));
        var clip = VideoClip.Read(bytes);
        Assert.Equal(8, clip.Count);
        Assert.Equal(15f, clip.FramesPerSecond);
        foreach (var i in new[] { 0, 1, 2, 3, 4, 5, 6, 7, 3, 0, 7, 7, 5 })
        {
            var want = Frame(i).Pixels;
            var got = clip.FrameAt(i).Pixels;
            Assert.True(want.AsSpan().SequenceEqual(got), $"frame {i}");
        }
    }

    [Fact]
    public void Unchanged_frames_cost_a_byte()
    {
        var w = new VideoClip.Writer(40, 24, 15);
        w.Add(Frame(0));
        int one = w.Finish().Length;
        for (int i = 0; i < 10; i++) w.Add(Frame(0));
        // Finish is called twice on one writer, so it must leave the writer able to take more
        // frames.
        Assert.Equal(one + 10, w.Finish().Length);
    }

    [Theory]
    [InlineData(0)]   // no magic
    [InlineData(20)]  // cut inside the first frame
    [InlineData(-3)]  // cut at the end
    public void A_broken_file_is_refused(int cut)
    {
        var bytes = Encode(6);
        // Zero drops the first byte, a positive cut keeps that many bytes, and a negative one
        // drops bytes from the end: -3 keeps all but three.
        var broken = cut == 0 ? bytes.Skip(1).ToArray() : bytes.Take(cut > 0 ? cut : bytes.Length + cut).ToArray();
        Assert.Throws<InvalidDataException>(() => VideoClip.Read(broken));
    }

    [Fact]
    public void The_player_shows_the_clip_frame_by_frame_in_one_image()
    {
        using var engine = new Engine(new HeadlessBackend(), 540, 960);
        VideoPlayer player = null!;
        SpriteRenderer screen = null!;
        SceneManager.Register("clip", () =>
        {
            var o = new SceneObject("clip");
            screen = o.AddComponent<SpriteRenderer>();
            player = o.AddComponent<VideoPlayer>();
            player.FramesPerSecond = 10;
            player.IsLooping = true;
            player.Sequence = VideoClip.Read(Encode(8));
        });
        SceneManager.LoadSceneNow("clip");
        engine.RunFrames(1);
        player.Play();
        // Taken right after Play, before another engine frame, so the first picture must already
        // be up; later frames must be drawn into this same image.
        var image = screen.Sprite!;
        engine.RunSeconds(0.35f);
        Assert.Same(image, screen.Sprite);
        Assert.True(Frame(3).Pixels.AsSpan().SequenceEqual(image.Pixels));
        engine.RunSeconds(0.5f); // round again: 0.85 s is frame 0 of the second lap
        Assert.True(Frame(0).Pixels.AsSpan().SequenceEqual(image.Pixels));
        Assert.Equal(8, player.FrameCount);
    }
}
