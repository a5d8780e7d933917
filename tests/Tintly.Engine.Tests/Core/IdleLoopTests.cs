using System.Collections;

namespace Tintly.Engine.Tests.Core;

/// <summary>A still loop sleeps instead of running empty frames, and what is due still runs on time.</summary>
public class IdleLoopTests
{
    sealed class Timers : Component
    {
        public float RoutineAt = -1, RealRoutineAt = -1, InvokeAt = -1;
        public readonly List<(string Arg, float At)> Native = new();

        public override void OnEnable()
        {
            StartRoutine(After(Wait.Seconds(1.5f), t => RoutineAt = t));
            StartRoutine(After(Wait.RealSeconds(0.7f), t => RealRoutineAt = t));
            Invoke(nameof(Delayed), 2.2f);
        }

        void Delayed() => InvokeAt = Time.GameTime;
        void Callback(string arg) => Native.Add((arg, Time.GameTime));

        static IEnumerator After(Wait wait, Action<float> then)
        {
            yield return wait;
            then(Time.GameTime);
        }
    }

    const float Frame = 1f / 60f;

    static (Engine Engine, HeadlessBackend Backend) Start(double realPerIdle = 0.02)
    {
        var backend = new HeadlessBackend { Idles = true, RealSecondsPerIdleSecond = realPerIdle };
        var engine = new Engine(backend, 540, 960);
        new SceneObject("cam") { LocalPosition = new(0, 0, -10) }.AddComponent<Camera>();
        return (engine, backend);
    }

    [Fact]
    public void Timed_routines_and_delayed_calls_run_on_their_frame_while_the_loop_sleeps_between()
    {
        var (engine, backend) = Start();
        using var _ = engine;
        var t = new SceneObject("Timers").AddComponent<Timers>();
        while (t.InvokeAt < 0 && Time.GameTime < 5) engine.RunFrame();

        // each ran on the first frame at or after its time, not a sleep later
        Assert.InRange(t.RealRoutineAt, 0.7f, 0.7f + Frame + 1e-4f);
        Assert.InRange(t.RoutineAt, 1.5f, 1.5f + Frame + 1e-4f);
        Assert.InRange(t.InvokeAt, 2.2f, 2.2f + Frame + 1e-4f);
        // 2.2 s are 132 frames; asleep, the loop ran a few a quarter second and one at each timer
        Assert.True(Time.FrameCount < 40, $"{Time.FrameCount} frames ran");
        Assert.True(backend.FramesSlept > 90, $"{backend.FramesSlept} frames slept");
    }

    [Fact]
    public void A_callback_posted_from_another_thread_ends_the_sleep_on_the_next_frame()
    {
        // a sleep that timed out would last real seconds: the post must end it
        var (engine, backend) = Start(realPerIdle: 4);
        using var _ = engine;
        var t = new SceneObject("Timers").AddComponent<Timers>();
        t.CancelInvoke();
        engine.RunFrames(3);
        float postedDuring = -1;
        Task? poster = null;
        backend.Sleeping += _ =>
        {
            if (poster != null) return;
            postedDuring = Time.GameTime;
            poster = Task.Run(() => NativeBridge.Enqueue("Timers", "Callback", "from a worker"));
        };
        while (t.Native.Count == 0 && Time.GameTime < 1.5f) engine.RunFrame();
        poster?.Wait();

        Assert.True(postedDuring >= 0, "the loop never slept");
        var (arg, at) = Assert.Single(t.Native);
        Assert.Equal("from a worker", arg);
        // delivered on the frame the post woke, one frame after the sleep began
        Assert.InRange(at, postedDuring + Frame - 1e-4f, postedDuring + Frame + 1e-4f);
    }

    [Fact]
    public void A_frame_that_shows_something_new_keeps_the_loop_running_every_frame()
    {
        var (engine, backend) = Start();
        using var _ = engine;
        var img = new Image(2, 2, hasAlpha: false);
        var moving = new SceneObject("moving");
        moving.AddComponent<SpriteRenderer>().Sprite = img;
        for (int i = 0; i < 30; i++)
        {
            moving.LocalPosition = new(i * 0.01f, 0, 0);
            engine.RunFrame();
        }
        Assert.Equal(0, backend.FramesSlept);
        Assert.Equal(30, Time.FrameCount);
        // once it stops, the loop sleeps
        engine.RunFrames(5);
        Assert.True(backend.FramesSlept > 0);
    }
}
