/*
 * Checks the order of the engine's work within a frame, the frame on which a suspended routine
 * resumes, what stops routines and delayed calls, and how an input filter changes what scripts
 * read. Each test creates an engine before any scene object, attaches small components that record
 * what happens to them, runs a set number of frames and compares the record. Frames last 1/60 s
 * and fixed steps 1/50 s, so the expected frame numbers follow by arithmetic.
 */
using System.Collections;

namespace Tintly.Engine.Tests.Core;

public class FrameLoopTests
{
    /// <summary>Starts, in OnEnable, one routine per kind of wait; in Update, the end-of-frame one and a native callback.</summary>
    sealed class OrderProbe : Component
    {
        /// <summary>
        /// Has to be set in the initializer passed to AddComponent: OnEnable runs inside that call,
        /// and its routines write here at once.
        /// </summary>
        public List<string> Log = null!;
        public bool Armed;

        public override void OnEnable()
        {
            StartRoutine(Waits(null, "frame"));
            StartRoutine(Waits(Wait.FixedStep, "fixed"));
            // This wait and the delayed call below both fall due within one 1/60 s frame, so their
            // order in the log comes from the loop and not from their times.
            StartRoutine(Waits(Wait.Seconds(0.01f), "seconds"));
            Invoke(nameof(Delayed), 0.01f);
        }

        public override void Start() => Log.Add("start");

        public override void Update()
        {
            Log.Add("update");
            if (!Armed) return;
            Armed = false;
            StartRoutine(Waits(Wait.EndOfFrame, "endofframe"));
            // Addressed by object name and method name, so the probe's object must be called
            // Communication. The call arrives after the end-of-frame waits, not inside this
            // Update.
            NativeBridge.Enqueue("Communication", "Native", "x");
        }

        void Delayed() => Log.Add("invoke");
        void Native(string arg) => Log.Add("native " + arg);

        IEnumerator Waits(object? wait, string name)
        {
            // Runs inside StartRoutine, up to the first yield; the bare name is logged only once
            // the wait is over.
            Log.Add(name + " begins");
            yield return wait;
            Log.Add(name);
        }
    }

    [Fact]
    public void One_frame_runs_its_steps_in_the_fixed_order()
    {
        var log = new List<string>();
        using var engine = new Engine(new RecordingBackend(log), 540, 960);
        var rt = new RenderTarget(4, 4);
        // The camera draws into a texture, and its pass asks the renderer for a quad, which logs
        // "composite" ahead of "present".
        var cam = new SceneObject("capture") { LocalPosition = new(0, 0, -10) }.AddComponent<Camera>();
        cam.TargetTexture = rt;
        new SceneObject("drawn").AddComponent<RecordingRenderer>().Log = log;
        engine.RunFrame(); // frame 1: no fixed step is due yet (1/60 s < 1/50 s)
        log.Clear();

        new SceneObject("Communication").AddComponent(new OrderProbe { Log = log, Armed = true });
        // the first step of each routine ran at once
        Assert.Equal(new[] { "frame begins", "fixed begins", "seconds begins" }, log);
        log.Clear();

        // Time reaches 2/60 = 0.033 s, short of the next fixed step at 0.04 s, so "fixed" appears
        // once.
        engine.RunFrame(); // frame 2: the fixed step at 0.02 s is due
        Assert.Equal(new[]
        {
            "input", "fixed", "start", "update", "endofframe begins", "frame", "seconds", "invoke",
            "composite", "present", "endofframe", "native x",
        }, log);
    }

    sealed class Waiter : Component
    {
        /// <summary>
        /// Holds frame numbers, so a test sees when a routine resumed as well as how often.
        /// </summary>
        public readonly List<int> ResumedAt = new();
        public int Fixed, Ended;
        public bool InvokeRan;

        public IEnumerator Once(object? wait)
        {
            yield return wait;
            ResumedAt.Add(Time.FrameCount);
        }

        public IEnumerator Named()
        {
            // Yields before it records, so starting the routine adds nothing until a frame runs.
            while (true) { yield return null; ResumedAt.Add(Time.FrameCount); }
        }

        public IEnumerator FixedLoop()
        {
            while (true) { yield return Wait.FixedStep; Fixed++; }
        }

        public IEnumerator EveryEndOfFrame()
        {
            while (true) { yield return Wait.EndOfFrame; Ended++; }
        }

        public void Later() => InvokeRan = true;
    }

    /// <summary>
    /// The number is the frame on which Once must resume, with the routine started before frame 1.
    /// A fixed step at 0.02 s is first reached on frame 2, and 0.49 s is 29.4 frames, hence 30.
    /// </summary>
    public static TheoryData<string, int> WaitCases => new()
    {
        { "null", 1 },
        { "endofframe", 1 },
        { "fixed", 2 },
        { "seconds", 30 },
        { "realseconds", 30 },
        { "until", 5 },
        { "nested", 3 },
        { "routine", 3 },
    };

    /// <summary>
    /// The cases carry only a name because the wait has to be built inside the test: "routine"
    /// starts a second routine on the live component.
    /// </summary>
    static object? WaitFor(string kind, Waiter w) => kind switch
    {
        "null" => null,
        "endofframe" => Wait.EndOfFrame,
        "fixed" => Wait.FixedStep,
        "seconds" => Wait.Seconds(0.49f),
        "realseconds" => Wait.RealSeconds(0.49f),
        "until" => Wait.Until(() => Time.FrameCount >= 5),
        "nested" => Three(),
        "routine" => w.StartRoutine(Three()),
        _ => throw new ArgumentException(kind),
    };

    /// <summary>
    /// Resumes on frames 1, 2 and 3 and ends on the third. The routine waiting for it goes on in
    /// that same frame, hence 3 and not 4.
    /// </summary>
    static IEnumerator Three()
    {
        yield return null;
        yield return null;
        yield return null;
    }

    [Theory]
    [MemberData(nameof(WaitCases))]
    public void A_wait_started_between_frames_resumes_on_the_expected_frame(string kind, int frame)
    {
        using var engine = new Engine(new HeadlessBackend(), 540, 960);
        var w = new SceneObject("w").AddComponent<Waiter>();
        w.StartRoutine(w.Once(WaitFor(kind, w)));
        // Runs past the latest expected frame, 30, so a late resume shows up as a wrong number and
        // not as an empty list.
        engine.RunFrames(40);
        Assert.Equal(new[] { frame }, w.ResumedAt);
    }

    [Fact]
    public void End_of_frame_yielded_again_waits_for_the_next_frame()
    {
        using var engine = new Engine(new HeadlessBackend(), 540, 960);
        var w = new SceneObject("w").AddComponent<Waiter>();
        w.StartRoutine(w.EveryEndOfFrame());
        engine.RunFrames(5);
        // One count per frame: if a wait yielded during the end-of-frame pass were served in that
        // same pass, this loop would never leave the frame.
        Assert.Equal(5, w.Ended);
    }

    [Fact]
    public void Fixed_steps_come_fifty_times_a_second()
    {
        using var engine = new Engine(new HeadlessBackend(), 540, 960);
        var w = new SceneObject("w").AddComponent<Waiter>();
        w.StartRoutine(w.FixedLoop());
        engine.RunFrames(60);
        Assert.Equal(50, w.Fixed);
        engine.RunFrames(600);
        // 660 frames in all are 11 s, thus 550 steps; the longer run would reveal a drift in the
        // accumulated time that one second hides.
        Assert.Equal(550, w.Fixed);
    }

    public enum Stopper { Disable, DeactivateParent, Destroy, StopByName, StopAll }

    [Theory]
    [InlineData(Stopper.Disable)]
    [InlineData(Stopper.DeactivateParent)]
    [InlineData(Stopper.Destroy)]
    [InlineData(Stopper.StopByName)]
    [InlineData(Stopper.StopAll)]
    public void Routines_stop_and_delayed_calls_are_dropped(Stopper how)
    {
        using var engine = new Engine(new HeadlessBackend(), 540, 960);
        var parent = new SceneObject("parent");
        var w = new SceneObject("w", parent).AddComponent<Waiter>();
        Assert.NotNull(w.StartRoutine(nameof(Waiter.Named)));
        // 0.1 s is six frames away, so the call is still pending when the stop comes after two.
        w.Invoke(nameof(Waiter.Later), 0.1f);
        engine.RunFrames(2);
        Assert.Equal(new[] { 1, 2 }, w.ResumedAt);

        switch (how)
        {
            case Stopper.Disable: w.Enabled = false; break;
            case Stopper.DeactivateParent: parent.SetActive(false); break;
            case Stopper.Destroy: SceneObject.Destroy(w.SceneObject); break;
            // Stopping a routine by name leaves delayed calls alone, so Later is cancelled
            // separately.
            case Stopper.StopByName: w.StopRoutine(nameof(Waiter.Named)); w.CancelInvoke(nameof(Waiter.Later)); break;
            case Stopper.StopAll: w.StopAllRoutines(); w.CancelInvoke(); break;
        }
        // Ends on frame 22, at about 0.37 s, well past the time Later was due.
        engine.RunFrames(20);
        Assert.Equal(new[] { 1, 2 }, w.ResumedAt);
        Assert.False(w.InvokeRan);
        Assert.False(w.IsInvoking(nameof(Waiter.Later)));

        if (how is Stopper.Disable or Stopper.DeactivateParent)
        {
            // coming back does not bring the old routine back
            w.Enabled = true;
            parent.SetActive(true);
            engine.RunFrames(20);
            Assert.Equal(new[] { 1, 2 }, w.ResumedAt);
            Assert.False(w.InvokeRan);
        }
    }

    [Fact]
    public void Stop_by_name_leaves_other_routines_running()
    {
        using var engine = new Engine(new HeadlessBackend(), 540, 960);
        var w = new SceneObject("w").AddComponent<Waiter>();
        w.StartRoutine(nameof(Waiter.Named));
        w.StartRoutine(nameof(Waiter.FixedLoop));
        w.Invoke(nameof(Waiter.Later), 0.1f);
        w.StopRoutine(nameof(Waiter.Named));
        engine.RunFrames(60);
        Assert.Empty(w.ResumedAt);
        Assert.Equal(50, w.Fixed);
        Assert.True(w.InvokeRan);
    }

    [Fact]
    public void Time_scale_zero_freezes_game_time_waits_and_delayed_calls_but_not_real_time()
    {
        using var engine = new Engine(new HeadlessBackend(), 540, 960);
        var game = new SceneObject("game").AddComponent<Waiter>();
        var real = new SceneObject("real").AddComponent<Waiter>();
        Time.TimeScale = 0;
        game.StartRoutine(game.Once(Wait.Seconds(0.5f)));
        real.StartRoutine(real.Once(Wait.RealSeconds(0.5f)));
        game.Invoke(nameof(Waiter.Later), 0.5f);
        // 120 frames are 2 s of real time, four times the length of the waits, while game time
        // stays at 0.
        engine.RunFrames(120);
        Assert.Equal(0f, Time.GameTime);
        Assert.Equal(2f, Time.RealTime, 3);
        Assert.Empty(game.ResumedAt);
        Assert.False(game.InvokeRan);
        Assert.Single(real.ResumedAt);

        Time.TimeScale = 1;
        // 0.5 s of game time is 30 frames; the extra one leaves room for rounding.
        engine.RunFrames(31);
        Assert.Single(game.ResumedAt);
        Assert.True(game.InvokeRan);
    }
}

public class InputFilterTests
{
    sealed class KeyReader : Component
    {
        public readonly List<string> Seen = new();
        public override void Update() => Seen.Add($"{Input.GetKeyDown(Key.Tab)} {Input.GetMouseButtonDown()}" + (Input.GetMouseButtonDown() ? $" at {Input.MousePosition.X}" : ""));
    }

    sealed class OneKey(Key key) : IInputSource
    {
        int frames;
        public bool IsFinished => frames > 1;
        /// <summary>
        /// Adds the key on the first fill only, and counts as finished after the second.
        /// </summary>
        public void Fill(InputFrame frame) { if (frames++ == 0) frame.KeysDown.Add(key); }
    }

    [Fact]
    public void The_filter_sees_the_scripts_keys_and_every_tick_reads_what_it_leaves()
    {
        using var engine = new Engine(new HeadlessBackend(), 540, 960);
        var reader = new SceneObject("reader").AddComponent<KeyReader>();
        engine.RunFrame();
        engine.InputSource = new OneKey(Key.Tab);
        // the filter turns the key into a press of the pointer at x 42, and takes the key away
        engine.InputFilter = f =>
        {
            // Remove returns false when Tab is not down, so other frames pass through unchanged.
            if (!f.KeysDown.Remove(Key.Tab)) return;
            f.PointerPressed = true;
            f.PointerPosition = new System.Numerics.Vector2(42, 10);
        };
        // The first of these frames carries the key and reads as a press; the second has no key,
        // so the press must not linger.
        engine.RunFrames(2);
        Assert.Equal(["False False", "False True at 42", "False False"], reader.Seen);
    }
}
