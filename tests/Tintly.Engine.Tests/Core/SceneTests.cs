/*
 * Checks how scenes are loaded: at once, in the background behind an activation switch, or in
 * slices, one each frame. Builders registered under a name create objects whose probes write their
 * lifecycle calls into a shared log, and the tests compare that log, the load's progress and the
 * objects that can be found after a set number of frames. Start gives most tests an engine with a
 * "loader" scene already running. Two tests use a window with a pending resize instead, and record
 * the screen size each build sees.
 */
namespace Tintly.Engine.Tests.Core;

public class SceneTests
{
    /// <summary>
    /// Static because the registered builders outlive a single call; Start resets both fields, so
    /// each test that uses it begins from zero and an empty log.
    /// </summary>
    static int builds;
    static readonly List<string> log = new();

    static Engine Start()
    {
        var engine = new Engine(new HeadlessBackend(), 540, 960);
        builds = 0;
        log.Clear();
        SceneManager.Register("loader", () =>
        {
            new SceneObject("loaderThing").AddComponent(new Probe { Log = log, Label = "loader" });
            var keeper = new SceneObject("keeper");
            keeper.AddComponent(new Probe { Log = log, Label = "keeper" });
            // Keeps this object through later loads, while loaderThing goes with its scene.
            SceneObject.DontDestroyOnLoad(keeper);
        });
        SceneManager.Register("main", () =>
        {
            builds++;
            // The build number goes into the label, so the log tells the first main scene from its
            // reload: main1, then main2.
            new SceneObject("mainThing").AddComponent(new Probe { Log = log, Label = "main" + builds });
        });
        SceneManager.LoadSceneNow("loader");
        // One frame lets the loader scene start before a test begins its own load.
        engine.RunFrame();
        return engine;
    }

    [Fact]
    public void A_background_load_holds_at_ninety_percent_until_activation_is_allowed()
    {
        using var engine = Start();
        var op = SceneManager.LoadSceneAsync("main");
        op.AllowSceneActivation = false;
        engine.RunFrames(10);
        // Progress stops at 0.9 when the build is complete but activation is held; the last tenth
        // stands for the switch of scenes.
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Equal("loader", SceneManager.ActiveSceneName);
        Assert.NotNull(SceneObject.Find("loaderThing"));
        // built but not live: nothing of it woke or can be found
        Assert.Null(SceneObject.Find("mainThing"));
        Assert.DoesNotContain(log, l => l.StartsWith("main"));

        op.AllowSceneActivation = true;
        // A single frame swaps the scenes, because everything is already built.
        engine.RunFrame();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("main", SceneManager.ActiveSceneName);
        Assert.Contains("loader:destroy", log);
        Assert.Null(SceneObject.Find("loaderThing"));
        Assert.NotNull(SceneObject.Find("mainThing"));
        // The exact list shows that the new objects wake and are enabled on the frame of the
        // switch, while Start comes on a later one.
        Assert.Equal(new[] { "main1:awake", "main1:enable" }, log.Where(l => l.StartsWith("main")));
    }

    /// <summary>
    /// Each yield ends a slice. The last one comes after the third part, so a build needs a fourth
    /// step to find that the sequence has ended.
    /// </summary>
    static IEnumerable<object?> ThreeSlices()
    {
        for (int i = 0; i < 3; i++)
        {
            log.Add("slice" + i);
            new SceneObject("part" + i).AddComponent(new Probe { Log = log, Label = "part" + i });
            yield return null;
        }
    }

    [Fact]
    public void A_background_load_builds_a_sliced_scene_a_slice_a_frame_and_a_plain_load_all_at_once()
    {
        using var engine = Start();
        SceneManager.Register("sliced", ThreeSlices);
        var op = SceneManager.LoadSceneAsync("sliced");
        op.AllowSceneActivation = false;
        for (int f = 1; f <= 3; f++)
        {
            engine.RunFrame();
            Assert.Equal(f, log.Count(l => l.StartsWith("slice")));
            // Still below 0.9 on frame 3, when the last part exists but the end has not been
            // reached.
            Assert.True(op.Progress < 0.9f);
        }
        engine.RunFrame();
        Assert.Equal(0.9f, op.Progress);
        Assert.Null(SceneObject.Find("part0"));
        op.AllowSceneActivation = true;
        engine.RunFrame();
        Assert.Equal("sliced", SceneManager.ActiveSceneName);
        Assert.All(new[] { "part0", "part1", "part2" }, n => Assert.NotNull(SceneObject.Find(n)));

        log.Clear();
        // The same builder through a plain load is run to its end within one frame.
        SceneManager.LoadScene("sliced");
        engine.RunFrame();
        Assert.Equal(new[] { "slice0", "slice1", "slice2" }, log.Where(l => l.StartsWith("slice")));
    }

    static IEnumerable<object?> SlicesAfter(Task work)
    {
        // The task is yielded as a step of its own, so nothing after it is built until the loader
        // asks for the next step.
        yield return work;
        // Passes on each inner step, which keeps the slices apart; run in one go, they would
        // become a single slice.
        foreach (var step in ThreeSlices()) yield return step;
    }

    [Fact]
    public void A_held_build_waits_for_the_work_a_step_yields_and_a_load_at_once_does_not()
    {
        using var engine = Start();
        SceneManager.WaitForWorkers = true;
        var work = new TaskCompletionSource();
        SceneManager.Register("waits", () => SlicesAfter(work.Task));
        var op = SceneManager.LoadSceneAsync("waits");
        op.AllowSceneActivation = false;
        engine.RunFrames(5);
        // Five frames would be enough for all three slices, so an empty record means the build is
        // waiting for the task.
        Assert.DoesNotContain(log, l => l.StartsWith("slice"));
        Assert.True(op.Progress < 0.9f);

        work.SetResult();
        engine.RunFrames(3);
        Assert.Equal(new[] { "slice0", "slice1", "slice2" }, log.Where(l => l.StartsWith("slice")));
        // The fourth frame after the work is done finds the end of the sequence and brings
        // progress to 0.9.
        engine.RunFrame();
        Assert.Equal(0.9f, op.Progress);
        op.AllowSceneActivation = true;
        engine.RunFrame();
        Assert.Equal(["part0", "part1", "part2"], SceneManager.ActiveScene.Roots.Select(r => r.Name));

        // continuing while the work is still under way builds the rest at once, without it
        log.Clear();
        // Never completed, so the load can finish only by going on without it.
        var never = new TaskCompletionSource();
        // Registering the same name again replaces the builder.
        SceneManager.Register("waits", () => SlicesAfter(never.Task));
        var next = SceneManager.LoadSceneAsync("waits");
        next.AllowSceneActivation = false;
        engine.RunFrames(3);
        next.AllowSceneActivation = true;
        engine.RunFrames(2);
        Assert.True(next.IsDone);
        Assert.Equal(new[] { "slice0", "slice1", "slice2" }, log.Where(l => l.StartsWith("slice")));
    }

    /// <summary>A finger pressing every frame, and a file dropped every frame.</summary>
    sealed class Pressing : IInputSource
    {
        /// <summary>
        /// Never finished, so the input goes on through the whole build and after it.
        /// </summary>
        public bool IsFinished => false;
        public void Fill(InputFrame frame)
        {
            frame.PointerPressed = true;
            frame.KeysDown.Add(Key.Back);
            frame.DroppedFiles.Add("/tmp/a.png");
        }
    }

    [Fact]
    public void A_reload_in_slices_builds_a_slice_a_frame_while_the_scene_on_show_stays_and_takes_no_input()
    {
        using var engine = Start();
        engine.InputSource = new Pressing();
        engine.RunFrame();
        // Shows that the press and the back key reach scripts before the build, so their absence
        // below is due to the build.
        Assert.True(Input.GetMouseButtonDown() && Input.BackPressed);
        SceneManager.Register("sliced", ThreeSlices);
        SceneManager.LoadSceneInSlices("sliced");
        for (int f = 1; f <= 4; f++)
        {
            engine.RunFrame();
            // Frames 1 to 3 build one slice each and frame 4 finds the end, so the count goes 1,
            // 2, 3, 3 while the old scene stays active.
            Assert.Equal(Math.Min(f, 3), log.Count(l => l.StartsWith("slice")));
            Assert.Equal("loader", SceneManager.ActiveSceneName);
            Assert.NotNull(SceneObject.Find("loaderThing"));
            Assert.False(Input.GetMouseButtonDown() || Input.BackPressed, "the scene on show took input during the build");
            // Dropped files are not held back with the press and the back key.
            Assert.Equal(["/tmp/a.png"], Input.DroppedFiles);
        }
        engine.RunFrame();
        Assert.Equal("sliced", SceneManager.ActiveSceneName);
        Assert.All(new[] { "part0", "part1", "part2" }, n => Assert.NotNull(SceneObject.Find(n)));
        // Input comes back on the frame after the switch.
        engine.RunFrame();
        Assert.False(SceneManager.HoldsInput);
        Assert.True(Input.GetMouseButtonDown() && Input.BackPressed);
    }

    /// <summary>A window the user has resized to 700 × 1000.</summary>
    sealed class ResizedWindow : IBackend
    {
        readonly HeadlessBackend inner = new();
        /// <summary>
        /// Null means no resize is waiting; a test sets it to act as the user dragging the window.
        /// </summary>
        public (int Width, int Height)? Pending;
        public bool IsHeadless => true;
        public double Now => inner.Now;
        public double NextFrameDelta() => inner.NextFrameDelta();
        public void PollInput(InputFrame into) { }
        public void Present(IReadOnlyList<Camera> windowCameras) { }
        public bool CloseRequested => false;
        public IAudioDevice Audio => inner.Audio;
        public byte[]? Screenshot() => null;
        public (int Width, int Height)? PendingResize => Pending;
        /// <summary>
        /// Clearing the value marks the resize as taken, so it is not reported again.
        /// </summary>
        public void ApplyResize(int width, int height) => Pending = null;
        public void Dispose() => inner.Dispose();
    }

    [Fact]
    public void A_resized_window_is_laid_out_afresh_by_the_next_scene_load_but_not_by_a_held_background_one()
    {
        var window = new ResizedWindow();
        using var engine = new Engine(window, 540, 960);
        var sizes = new List<(int, int)>();
        // Records the size the builder sees, one entry for each build.
        SceneManager.Register("sized", () => sizes.Add((Screen.Width, Screen.Height)));
        SceneManager.LoadSceneNow("sized");
        window.Pending = (700, 1000);
        var held = SceneManager.LoadSceneAsync("sized");
        held.AllowSceneActivation = false;
        engine.RunFrames(2);
        held.AllowSceneActivation = true;
        engine.RunFrames(2);
        // The held load was built and activated in the meantime, yet the resize is still waiting:
        // only the plain load below takes it.
        Assert.True(engine.ResizePending);
        SceneManager.LoadScene("sized");
        engine.RunFrame();
        // In order: the first load, the held one at the old size, then the plain load, which
        // applied the new size before it built.
        Assert.Equal(new[] { (540, 960), (540, 960), (700, 1000) }, sizes);
        Assert.False(engine.ResizePending);
        Assert.Equal((700, 1000), (Screen.Width, Screen.Height));
    }

    static IEnumerable<object?> SizedSlicesAfter(Task work, List<(int, int)> sizes)
    {
        yield return work;
        foreach (var step in SizedSlices(sizes)) yield return step;
    }

    static IEnumerable<object?> SizedSlices(List<(int, int)> sizes)
    {
        for (int i = 0; i < 3; i++)
        {
            sizes.Add((Screen.Width, Screen.Height));
            // A plain object with a numbered name, so a part left over from an abandoned build
            // would show up among the roots.
            new SceneObject("sizedPart" + i);
            yield return null;
        }
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(6, false)]
    [InlineData(2, true)]
    public void A_held_build_starts_again_when_the_screen_takes_another_size_under_it(int framesBefore, bool waitsForWork)
    {
        var window = new ResizedWindow();
        using var engine = new Engine(window, 540, 960);
        SceneManager.WaitForWorkers = true;
        var sizes = new List<(int, int)>();
        var work = new TaskCompletionSource();
        // With the task already complete the build does not stop at it and goes straight on to the
        // slices.
        if (!waitsForWork) work.SetResult();
        SceneManager.Register("sized", () => SizedSlicesAfter(work.Task, sizes));
        var op = SceneManager.LoadSceneAsync("sized");
        op.AllowSceneActivation = false;
        // one slice built, the whole scene built and held, or the build waiting for its worker
        engine.RunFrames(framesBefore);
        window.Pending = (700, 1000);
        // Applies the new size between frames, with no scene load to trigger it.
        Assert.True(engine.ApplyPendingResize());
        // The Try form is needed because two of the cases have completed the task already, and
        // SetResult would throw on a second call.
        work.TrySetResult();
        // Enough for a whole new build: three slices and the step that finds the end, with
        // activation still held.
        engine.RunFrames(6);
        op.AllowSceneActivation = true;
        engine.RunFrames(2);
        Assert.True(op.IsDone);
        // Only the last three entries count here, as slices built before the resize left the old
        // size in front of them.
        Assert.Equal(Enumerable.Repeat((700, 1000), 3), sizes.Skip(sizes.Count - 3));
        // A build that got past its task saw the old size first; one still waiting had built
        // nothing, so exactly three entries exist.
        if (!waitsForWork) Assert.Contains((540, 960), sizes);
        else Assert.Equal(3, sizes.Count);
        // only the parts built for the new size are there
        Assert.Equal(["sizedPart0", "sizedPart1", "sizedPart2"], SceneManager.ActiveScene.Roots.Select(r => r.Name));
    }

    [Fact]
    public void An_object_kept_across_loads_survives_and_runs()
    {
        using var engine = Start();
        Assert.Contains("keeper:awake", log);
        SceneManager.LoadScene("main");
        engine.RunFrames(3);
        Assert.Equal("main", SceneManager.ActiveSceneName);
        Assert.NotNull(SceneObject.Find("keeper"));
        Assert.DoesNotContain("keeper:destroy", log);
        // Looks only from the loader's destruction on, because the keeper was running before the
        // load too.
        Assert.Contains("keeper:update", log.Skip(log.IndexOf("loader:destroy")));
    }

    [Fact]
    public void Reloading_the_active_scene_rebuilds_it_and_statics_keep_their_values()
    {
        using var engine = Start();
        SceneManager.LoadScene("main");
        engine.RunFrames(2);
        // Kept across the reload: the reference stays readable after the object is destroyed, so
        // it can be compared and asked for its state.
        var first = SceneObject.Find("mainThing");
        SceneManager.LoadScene("main");
        engine.RunFrames(3);
        var second = SceneObject.Find("mainThing");
        Assert.Equal(2, builds);
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        Assert.True(first!.IsDestroyed);
        Assert.Contains("main1:destroy", log);
        Assert.Contains("main2:start", log);
        // Destroyed once, although several frames ran after the reload.
        Assert.Equal(1, log.Count(l => l == "main1:destroy"));
    }
}
