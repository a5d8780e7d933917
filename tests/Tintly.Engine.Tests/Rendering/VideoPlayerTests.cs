/*
 * Checks VideoPlayer's timing against game time, using four tiny named images in place of a real
 * clip. Fixture builds a scene with a player and a SpriteRenderer on one object, counts the
 * player's events, and runs one frame so the scene is up before a test starts. Tests then drive
 * Play, Pause and Stop, advance the engine, and read the name of the image on screen.
 */
using Tintly.Engine;

namespace Tintly.Engine.Tests.Rendering;

public class VideoPlayerTests
{
    sealed class Fixture : IDisposable
    {
        public readonly Engine Engine = new(new HeadlessBackend(), 540, 960);
        public VideoPlayer Player = null!;
        public SpriteRenderer Screen = null!;
        /// <summary>
        /// The names f0 to f3 are what Shown reports, so a test can tell which frame is up without
        /// comparing pixels.
        /// </summary>
        public readonly Image[] Frames = Enumerable.Range(0, 4).Select(i => new Image(2, 2) { Name = "f" + i }).ToArray();
        public int Laps, Prepared;

        public Fixture(bool loop)
        {
            SceneManager.Register("video", () =>
            {
                var o = new SceneObject("video");
                Screen = o.AddComponent<SpriteRenderer>();
                Player = o.AddComponent<VideoPlayer>();
                Player.Frames = Frames;
                Player.FramesPerSecond = 10;
                Player.IsLooping = loop;
                Player.LoopPointReached += _ => Laps++;
                Player.PrepareCompleted += _ => Prepared++;
            });
            SceneManager.LoadSceneNow("video");
            Engine.RunFrames(1);
        }

        public string Shown => Screen.Sprite?.Name ?? "none";
        public void Dispose() => Engine.Dispose();
    }

    [Theory]
    [InlineData(false, 0.05f, "f0", true)]
    [InlineData(false, 0.25f, "f2", true)]
    [InlineData(false, 1.0f, "f3", false)] // stops on the last frame
    [InlineData(true, 0.35f, "f3", true)]
    [InlineData(true, 0.45f, "f0", true)]  // came round again
    [InlineData(true, 1.25f, "f0", true)]
    public void Frames_follow_game_time(bool loop, float seconds, string expected, bool stillPlaying)
    {
        using var fx = new Fixture(loop);
        Assert.Equal("none", fx.Shown);
        fx.Player.Play();
        Assert.Equal("f0", fx.Shown);
        fx.Engine.RunSeconds(seconds);
        Assert.Equal(expected, fx.Shown);
        Assert.Equal(stillPlaying, fx.Player.IsPlaying);
        // Four frames at 10 a second make a lap of 0.4 s, so 1.25 s gives 3 laps. Without looping
        // the end is reached once at most, so 1.0 s counts 1, not 2.
        int laps = (int)(seconds / 0.4f);
        Assert.Equal(loop ? laps : seconds >= 0.4f ? 1 : 0, fx.Laps);
        Assert.Equal(1, fx.Prepared);
    }

    [Fact]
    public void Pause_holds_the_frame_and_stop_rewinds()
    {
        using var fx = new Fixture(loop: false);
        fx.Player.Play();
        fx.Engine.RunSeconds(0.15f);
        fx.Player.Pause();
        Assert.False(fx.Player.IsPlaying);
        fx.Engine.RunSeconds(1f);
        Assert.Equal("f1", fx.Shown);
        fx.Player.Play();
        // Playback resumes from 0.15 s, and the paused second does not count: 0.15 + 0.1 = 0.25 s,
        // which is f2.
        fx.Engine.RunSeconds(0.1f);
        Assert.Equal("f2", fx.Shown);
        fx.Player.Stop();
        Assert.Equal("f0", fx.Shown);
        Assert.Equal(0, fx.Player.Time);
        fx.Engine.RunSeconds(0.3f);
        Assert.Equal("f0", fx.Shown);
        Assert.Equal(1, fx.Prepared);
    }

    [Fact]
    public void Time_scale_zero_freezes_playback()
    {
        using var fx = new Fixture(loop: true);
        fx.Player.Play();
        fx.Engine.RunSeconds(0.15f);
        Time.TimeScale = 0;
        fx.Engine.RunFrames(60);
        Assert.Equal("f1", fx.Shown);
        // Unlike Pause, a zero time scale leaves the player playing; only its clock stands still.
        Assert.True(fx.Player.IsPlaying);
    }
}
