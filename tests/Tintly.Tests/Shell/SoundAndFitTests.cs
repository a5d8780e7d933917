/*
 * Checks sound and screen fitting: when volume and sounds may start, and where viewports, columns
 * and edge pins land for a window size. Messages to the Communication object are queued and take
 * effect in a later frame, so the sound tests run a frame before reading the result. The fitting
 * tests add a component to a fresh object and compare its outcome with figures worked out by hand.
 */
using System.Numerics;
using Tintly.Engine;
using Tintly.Platform;
using Tintly.Shell;

namespace Tintly.Tests.Shell;

public class SoundAndFitTests
{
    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 0f)]
    public void TurnOnSound_restores_the_volume_only_with_music_on(bool musicOn, float volume)
    {
        using var h = new AppHarness();
        h.Frames(1);
        if (musicOn) StoredKeys.SetFlag(StoredKeys.MusicON); else StoredKeys.ClearFlag(StoredKeys.MusicON);
        // Sound is turned off first in both cases, so that a volume of 1 can only come from the
        // TurnOnSound message and not from the start value.
        NativeBridge.Enqueue("Communication", "TurnOffSound", "sss");
        h.Frames(1);
        Assert.Equal(0f, AudioListener.Volume);
        NativeBridge.Enqueue("Communication", "TurnOnSound", "sss");
        h.Frames(1);
        Assert.Equal(volume, AudioListener.Volume);
    }

    [Fact]
    public void Without_music_on_no_sound_starts_and_a_playing_sound_is_not_restarted()
    {
        using var h = new AppHarness();
        h.ToMainScene();
        var sounds = SceneObject.Find("Sounds")!.GetComponent<SoundControl>()!;
        // the first continue turned music on and the main scene started the music loop
        Assert.True(sounds.IsPlaying(4));
        StoredKeys.ClearFlag(StoredKeys.MusicON);
        // The loop that is already playing is stopped by hand, so the silence checked below
        // depends only on PustiZvuk refusing to start anything while the flag is clear.
        sounds.ZaustaviLoop(4);
        foreach (var n in new[] { 0, 1, 4 }) sounds.PustiZvuk(n);
        Assert.DoesNotContain(new[] { 0, 1, 4 }, sounds.IsPlaying);

        StoredKeys.SetFlag(StoredKeys.MusicON);
        sounds.PustiZvuk(1); // 0.65 s long
        h.Seconds(0.4f);
        // The second call comes 0.4 s into a 0.65 s sound and the check at 0.75 s. Left alone, the
        // sound is over by then; restarted, it would play until 1.05 s and fail the check.
        sounds.PustiZvuk(1);
        h.Seconds(0.35f);
        Assert.False(sounds.IsPlaying(1));
    }

    [Fact]
    public void Sounds_survive_a_scene_reload()
    {
        using var h = new AppHarness();
        h.ToMainScene();
        var sounds = SceneObject.Find("Sounds")!;
        SceneManager.LoadScene(Scenes.MainScene.Name);
        h.Frames(3);
        // The very same object must come through the reload; a new one under the same name would
        // not do.
        Assert.Same(sounds, SceneObject.Find("Sounds"));
        Assert.False(sounds.IsDestroyed);
    }

    /// <summary>
    /// The widths over heights are 0.5625, 0.75 and about 0.486; only the last counts as tall and
    /// takes the other formula.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, false, 0.035f, 0.248f, 0.93f, 0.54f)]
    [InlineData(1536, 2048, false, 0.155f, 0.248f, 0.69f, 0.54f)]
    [InlineData(1080, 2220, true, 0.036094f, 0.277269f, 0.927812f, 0.480547f)]
    public void CameraRect_fits_the_viewport_to_the_aspect(int w, int hgt, bool tall, float x, float y, float width, float height)
    {
        using var h = new AppHarness(w, hgt);
        h.Frames(1);
        Assert.Equal(tall, Communication.SamsungS9);
        var o = new SceneObject("FitCam");
        var cam = o.AddComponent<Camera>();
        var fit = new CameraRect { camera = cam };
        // The rect is read with no frame run in between, so the fit has to happen as the component
        // is added, and its camera must be set before that.
        o.AddComponent(fit);
        var r = cam.Rect;
        Assert.Equal(new[] { x, y, width, height }, new[] { r.X, r.Y, r.Z, r.W }, (p, q) => MathF.Abs(p - q) < 1e-4f);
        // Whatever the aspect, the viewport stays centred across: 0.035 + 0.93 / 2 = 0.5.
        Assert.Equal(0.5f, r.X + r.Z / 2, 4);
    }

    [Fact]
    public void Both_viewport_formulas_meet_at_three_quarters()
    {
        // The formulas must agree at this aspect, or the viewport would jump where one takes over
        // from the other.
        Assert.Equal(CameraRect.RectFor(0.75f, true), CameraRect.RectFor(0.75f, false), (p, q) => Vector4.Distance(p, q) < 1e-4f);
    }

    [Fact]
    public void SrediKolone_spreads_columns_between_the_margins()
    {
        // A margin of 0.1 at each end leaves 5.8 for four columns, 1.45 each. The first centre is
        // -3 + 0.1 + 0.725 = -2.175 and the others follow at steps of 1.45.
        var xs = SrediKolone.Centres(-3, 3, 4);
        Assert.Equal([-2.175f, -0.725f, 0.725f, 2.175f], xs, (p, q) => MathF.Abs(p - q) < 1e-5f);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1536, 2048)]
    public void SrediKolone_places_and_shrinks_the_columns_at_start(int w, int hgt)
    {
        using var h = new AppHarness(w, hgt);
        h.Frames(1);
        var cam = Camera.Main!;
        var holder = new SceneObject("Cols");
        var cols = Enumerable.Range(0, 3).Select(i =>
        {
            // Each column gets its own height, so the test can tell that only x is changed.
            var c = new SceneObject("Col" + i, holder) { LocalPosition = new Vector3(0, i, 0) };
            new SceneObject("Item", c);
            return c;
        }).ToList();
        var s = new SrediKolone { col = cols, HUDCamera = cam };
        holder.AddComponent(s);
        h.Frames(1);
        // The same sum for three columns, with the camera's visible width in place of fixed
        // margins; it takes the camera to be centred on x = 0.
        float half = cam.ViewSize.X / 2, m = (2 * half - 0.2f) / 3;
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(-half + 0.1f + m / 2 + m * i, cols[i].Position.X, 4);
            Assert.Equal(i, cols[i].Position.Y, 4);
            // The shrinking falls on the column's child and leaves its depth scale at 1.
            Assert.Equal(new Vector3(0.8f, 0.8f, 1), cols[i].GetChild(0).LocalScale);
        }
    }

    [Fact]
    public void The_S9_edge_pins_act_only_on_tall_screens_and_the_plain_ones_always()
    {
        using var h = new AppHarness(600, 1000); // a = 0.6: not tall
        h.Frames(1);
        var cam = Camera.Main!;
        var o = new SceneObject("Pinned") { LocalPosition = new Vector3(1, 2, 0) };
        o.AddComponent(new leftScreenS9 { mainCamera = cam });
        // The tall-screen pin is present and has a camera, yet must leave the object exactly where
        // it was put.
        Assert.Equal(new Vector3(1, 2, 0), o.Position);
        var p = new SceneObject("Pinned2") { LocalPosition = new Vector3(1, 2, 0) };
        p.AddComponent(new rightScreen { mainCamera = cam });
        Assert.Equal(cam.ViewSize.X / 2, p.Position.X, 4);
    }
}
