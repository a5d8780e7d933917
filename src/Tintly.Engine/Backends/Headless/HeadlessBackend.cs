namespace Tintly.Engine;

/// <summary>
/// No window: a fixed 60 frames a second clock, no devices; render targets still composite. With
/// <see cref="Idles"/> the loop sleeps through still stretches as a window's does: the clock then moves on
/// by the whole wait in one step (in whole frames), or by one frame when a <see cref="FrameWake.Signal"/>
/// ends the wait early.
/// </summary>
public sealed class HeadlessBackend : IBackend
{
    public const double FrameSeconds = 1.0 / 60.0;
    long frames;
    readonly SemaphoreSlim wake = new(0);
    // what the window cameras would draw, to tell a still frame (with Idles only)
    DisplayList building = new(), shown = new();
    bool idles;

    public bool IsHeadless => true;
    public double Now => frames * FrameSeconds;

    /// <summary>Sleeps when the loop allows it instead of stepping frame by frame (off: every frame steps 1/60 s).</summary>
    public bool Idles
    {
        get => idles;
        init
        {
            idles = value;
            if (value) FrameWake.SetWaker(() => wake.Release());
        }
    }

    /// <summary>Real seconds a sleep of one clock second lasts (a signal from another thread can end it).</summary>
    public double RealSecondsPerIdleSecond { get; init; } = 1;
    /// <summary>Raised on the loop's thread as a sleep begins, with its length in clock seconds.</summary>
    public event Action<double>? Sleeping;
    /// <summary>Frames the loop slept through instead of running.</summary>
    public long FramesSlept { get; private set; }

    public double NextFrameDelta() { frames++; return FrameSeconds; }

    public double NextFrameDelta(double mayWaitSeconds)
    {
        if (!idles || mayWaitSeconds <= FrameSeconds) return NextFrameDelta();
        while (wake.Wait(0)) { }
        if (FrameWake.TakeSignal()) return NextFrameDelta();
        Sleeping?.Invoke(mayWaitSeconds);
        bool woken = wake.Wait(TimeSpan.FromSeconds(mayWaitSeconds * RealSecondsPerIdleSecond));
        FrameWake.TakeSignal();
        long step = woken ? 1 : Math.Max(1, (long)Math.Ceiling(mayWaitSeconds / FrameSeconds - 1e-9));
        frames += step;
        FramesSlept += step - 1;
        return step * FrameSeconds;
    }

    public void PollInput(InputFrame into) { }

    public void Present(IReadOnlyList<Camera> windowCameras)
    {
        if (!idles) return;
        building.Build(windowCameras, Screen.Width, Screen.Height);
        LastFrameStill = building.SameAs(shown);
        (building, shown) = (shown, building);
    }

    public bool LastFrameStill { get; private set; }
    public bool CloseRequested => false;
    public IAudioDevice Audio { get; } = new SilentAudioDevice();
    public byte[]? Screenshot() => null;

    /// <summary>A window size a test settles on, as a user's resize would; taken by the next scene build.</summary>
    public (int Width, int Height)? PendingResize { get; set; }
    public void ApplyResize(int width, int height) => PendingResize = null;

    public void Dispose()
    {
        if (idles) FrameWake.SetWaker(null);
        Audio.Dispose();
        wake.Dispose();
    }
}
