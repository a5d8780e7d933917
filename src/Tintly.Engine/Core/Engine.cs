using System.Diagnostics;

namespace Tintly.Engine;

/// <summary>
/// Runs frames. The order inside a frame is fixed, and the canvas commits depend on it:
/// input snapshot; due fixed steps; component ticks; one-frame and seconds waits; delayed calls;
/// cameras render (render targets first, then the window); end-of-frame waits; native callbacks.
/// </summary>
public sealed class Engine : IDisposable
{
    public static Engine? Current { get; private set; }

    public IBackend Backend { get; }
    /// <summary>Replaces the backend's input when set (the script driver).</summary>
    public IInputSource? InputSource { get; set; }
    /// <summary>Rewrites each frame's input after the devices and the script, before any tick reads it (the app's key focus turns a key into a tap).</summary>
    public Action<InputFrame>? InputFilter { get; set; }
    /// <summary>Duration of the last frame's work in milliseconds (measured on the loop itself).</summary>
    public double LastFrameMs { get; private set; }
    public double MaxFrameMs { get; set; }
    /// <summary>Where the last frame's time went, for benchmarks that look for a slow frame's cause.</summary>
    public FramePhases LastPhases { get; private set; }
    /// <summary>
    /// Longest a still loop sleeps when nothing is due: what components poll each frame (a download's
    /// task, a window's settled size) is still looked at this often.
    /// </summary>
    public const double MaxIdleSeconds = 0.25;

    InputFrame input = new();
    double lastNow;
    // the clocks add up in double and fixed steps are counted, so long runs do not drift
    double gameClock, realClock;
    long fixedSteps;
    readonly Stopwatch frameWatch = new();
    readonly IdleCollection idleCollection = new();
    readonly List<Camera> windowCameras = new();

    public Engine(IBackend backend, int screenWidth, int screenHeight)
    {
        ResetStatics();
        Backend = backend;
        Screen.SetSize(screenWidth, screenHeight);
        Application.IsHeadless = backend.IsHeadless;
        SceneManager.WaitForWorkers = !backend.IsHeadless;
        lastNow = backend.Now;
        Current = this;
    }

    /// <summary>Clears every engine static, so one process can run many engines one after another.</summary>
    static void ResetStatics()
    {
        Time.Reset();
        World.Reset();
        Routines.Reset();
        DelayedCalls.Reset();
        SceneManager.Reset();
        Renderer.ResetRegistry();
        Camera.ResetRegistry();
        BoxCollider.ResetRegistry();
        Input.Reset();
        NativeBridge.Reset();
        FrameWake.Reset();
        Application.Reset();
        RenderTarget.Active = null;
        ScriptDriver.CanvasPoint = null;
        WorkStore.Stop();
    }

    public void RunFrame()
    {
        // clocks; the window's wait for its frame's turn is not the frame's work
        double delta = Backend.NextFrameDelta(IdleSeconds());
        frameWatch.Restart();
        var jit0 = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        var gc0 = GC.GetTotalPauseDuration();
        Time.FrameCount++;
        Time.UnscaledDeltaTime = (float)delta;
        Time.DeltaTime = (float)delta * Time.TimeScale;
        gameClock += delta * Time.TimeScale;
        realClock += delta;
        Time.GameTime = (float)gameClock;
        Time.RealTime = (float)realClock;

        // 1. input snapshot
        input.Clear();
        Backend.PollInput(input);
        InputSource?.Fill(input);
        InputFilter?.Invoke(input);
        // the scene on show while the next is built in slices over it takes no input
        if (SceneManager.HoldsInput) input.ClearGestures();
        Input.SetFrame(input);

        // 2. due fixed steps
        while ((fixedSteps + 1) / 50.0 <= gameClock + 1e-9)
        {
            fixedSteps++;
            Routines.ResumeFixed();
        }

        long tInput = Stopwatch.GetTimestamp();
        // 3. ticks
        World.RunTicks();
        long tTicks = Stopwatch.GetTimestamp();
        // 4. one-frame and seconds waits
        Routines.ResumeFrame();
        // 5. delayed calls
        DelayedCalls.RunDue();
        World.FlushDestroys();
        long tWaits = Stopwatch.GetTimestamp();

        // 6. cameras: render targets first, then the window
        var cams = Camera.AllCameras;
        var window = windowCameras;
        window.Clear();
        foreach (var c in cams)
        {
            if (c.TargetTexture != null) c.TargetTexture.compositor.Render(c);
            else window.Add(c);
        }
        long tTargets = Stopwatch.GetTimestamp();
        Backend.Present(window);
        Backend.Audio.Update();
        long tWindow = Stopwatch.GetTimestamp();

        // 7. end-of-frame waits
        Routines.ResumeEndOfFrame();
        long tEndWaits = Stopwatch.GetTimestamp();
        // 8. callbacks from the native side
        NativeBridge.Deliver();
        World.FlushDestroys();
        long tEnd = Stopwatch.GetTimestamp();
        SceneManager.Process();

        // a still frame has time to spare for the collector (counted in the frame; its gc figure shows it)
        idleCollection.AfterFrame(Backend.LastFrameStill, frameWatch.Elapsed.TotalMilliseconds);
        long tScenes = Stopwatch.GetTimestamp();

        LastFrameMs = frameWatch.Elapsed.TotalMilliseconds;
        static double Ms(long a, long b) => (b - a) * 1000.0 / Stopwatch.Frequency;
        LastPhases = new FramePhases(Ms(tInput, tTicks), Ms(tTicks, tWaits), Ms(tWaits, tTargets), Ms(tTargets, tWindow), Ms(tWindow, tEndWaits), Ms(tEndWaits, tEnd), Ms(tEnd, tScenes),
            (System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - jit0).TotalMilliseconds, (GC.GetTotalPauseDuration() - gc0).TotalMilliseconds);
        if (LastFrameMs > MaxFrameMs) MaxFrameMs = LastFrameMs;
    }

    /// <summary>
    /// How long the loop may sleep before its next frame: nothing while the last frame showed something
    /// new, a script drives the input, callbacks wait or a scene is built, or a routine waits a frame or a
    /// condition; else until the soonest timed routine, delayed call or asked-for frame, at most <see cref="MaxIdleSeconds"/>.
    /// Input and <see cref="FrameWake.Signal"/> end the sleep early (the backend's part).
    /// </summary>
    double IdleSeconds()
    {
        double asked = FrameWake.TakeRequested();
        if (Time.FrameCount == 0 || !Backend.LastFrameStill || InputSource != null || Application.QuitRequested
            || NativeBridge.HasPending || SceneManager.Busy) return 0;
        double wait = Math.Min(MaxIdleSeconds, asked);
        wait = Math.Min(wait, Routines.SecondsUntilDue());
        wait = Math.Min(wait, DelayedCalls.SecondsUntilDue());
        return Math.Max(0, wait);
    }

    /// <summary>True when the window settled on a size other than the logical one (see <see cref="ApplyPendingResize"/>).</summary>
    public bool ResizePending => Backend.PendingResize != null;

    /// <summary>The logical screen takes the window's settled size; true when it changed. Scene builds call it first.</summary>
    public bool ApplyPendingResize()
    {
        if (Backend.PendingResize is not { } size) return false;
        Backend.ApplyResize(size.Width, size.Height);
        Screen.SetSize(size.Width, size.Height);
        Log.Debug($"Window {size.Width}x{size.Height}");
        return true;
    }

    /// <summary>Runs until quit is asked for, the window closes, or the input source is done.</summary>
    public void Run()
    {
        while (true)
        {
            if (Backend.CloseRequested) Application.Quit();
            if (Application.QuitRequested) break;
            RunFrame();
            if (InputSource is { IsFinished: true }) Application.Quit();
        }
        Shutdown();
    }

    /// <summary>Closing is the app going to the background and quitting.</summary>
    public void Shutdown()
    {
        Application.SetPaused(true);
        World.SendQuit();
    }

    public void RunFrames(int n)
    {
        for (int i = 0; i < n; i++) RunFrame();
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of game time have passed.</summary>
    public void RunSeconds(float seconds)
    {
        float end = Time.GameTime + seconds - 1e-4f;
        int guard = 0;
        while (Time.GameTime < end)
        {
            RunFrame();
            if (++guard > 1_000_000) throw new InvalidOperationException("game time does not advance (time scale 0?)");
        }
    }

    public void Dispose()
    {
        Backend.Dispose();
        if (Current == this) Current = null;
    }
}

/// <summary>Scripted input that replaces the devices'.</summary>
public interface IInputSource
{
    void Fill(InputFrame frame);
    bool IsFinished { get; }
}

/// <summary>
/// Milliseconds of one frame by part: ticks, routines and delayed calls, render targets, the window, end-of-frame
/// waits, native callbacks, scene builds; and across them, compiling code on the frame's thread and collector pauses.
/// </summary>
public readonly record struct FramePhases(double Ticks, double Routines, double Targets, double Window, double EndOfFrame, double Callbacks, double Scenes, double Jit, double Gc)
{
    public override string ToString() => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"ticks {Ticks:0.0}, routines {Routines:0.0}, targets {Targets:0.0}, window {Window:0.0}, end {EndOfFrame:0.0}, callbacks {Callbacks:0.0}, scenes {Scenes:0.0}; jit {Jit:0.0}, gc {Gc:0.0}");
}
