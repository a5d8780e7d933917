/*
 * Checks what a quit signal does to the engine, by giving QuitSignals.Handle hand-made contexts so
 * that no real signal has to be raised. The first test runs the loop with a probe component that
 * counts frames and notes each callback with its thread. The second never starts the loop, so the
 * first request is still pending when another signal comes.
 */
using System.Runtime.InteropServices;

namespace Tintly.Engine.Tests.Platform;

public class QuitSignalsTests
{
    sealed class QuitProbe : Component
    {
        public Action<int>? OnFrame;
        public int Frames;
        public readonly List<(string What, int Thread)> Seen = new();
        /// <summary>
        /// Frames rises before the hook runs, so the hook gets 1 in the first frame.
        /// </summary>
        public override void Update() => OnFrame?.Invoke(++Frames);
        public override void OnApplicationPause(bool paused) => Seen.Add(("pause " + paused, Environment.CurrentManagedThreadId));
        public override void OnApplicationQuit() => Seen.Add(("quit", Environment.CurrentManagedThreadId));
    }

    [Theory]
    [InlineData(PosixSignal.SIGTERM)]
    [InlineData(PosixSignal.SIGHUP)]
    [InlineData(PosixSignal.SIGINT)]
    public void A_signal_ends_the_loop_after_its_frame_and_the_app_pauses_and_quits_on_the_loop_thread(PosixSignal signal)
    {
        using var engine = new Engine(new HeadlessBackend(), 540, 960);
        var signals = new QuitSignals();
        var probe = new SceneObject("probe").AddComponent<QuitProbe>();
        var context = new PosixSignalContext(signal);
        // delivered on another thread, as the runtime delivers it, in the middle of frame 10
        probe.OnFrame = n => { if (n == 10) Task.Run(() => signals.Handle(context)).Wait(); };
        // The hook in frame 10 waits for Handle to return, so the request is made before that
        // frame ends. Handle must not itself wait for the loop thread, or both would hang.
        engine.Run();
        Assert.True(context.Cancel, "the system's default (the process ends at once) was not cancelled");
        Assert.Equal(10, probe.Frames);
        int loop = Environment.CurrentManagedThreadId;
        Assert.Equal([("pause True", loop), ("quit", loop)], probe.Seen);
    }

    [Fact]
    public void A_second_signal_while_the_app_quits_takes_the_systems_course()
    {
        using var engine = new Engine(new HeadlessBackend(), 540, 960);
        var signals = new QuitSignals();
        var first = new PosixSignalContext(PosixSignal.SIGTERM);
        signals.Handle(first);
        var second = new PosixSignalContext(PosixSignal.SIGINT);
        signals.Handle(second);
        Assert.True(first.Cancel);
        Assert.True(Application.QuitRequested);
        Assert.False(second.Cancel);
    }
}
