namespace Tintly.Engine;

/// <summary>What sits under the engine: a window with devices, or nothing (headless).</summary>
public interface IBackend : IDisposable
{
    bool IsHeadless { get; }
    /// <summary>Seconds since the backend started: the wall clock, or a fixed step a frame headless.</summary>
    double Now { get; }
    /// <summary>Length of the coming frame in seconds; the window first waits for the frame's turn.</summary>
    double NextFrameDelta();
    /// <summary>
    /// As <see cref="NextFrameDelta()"/>, where the loop has nothing to do for up to <paramref name="mayWaitSeconds"/>
    /// (the last frame was still and nothing is due): a backend that can may sleep that long, or until input
    /// or a <see cref="FrameWake.Signal"/> comes, instead of running empty frames.
    /// </summary>
    double NextFrameDelta(double mayWaitSeconds) => NextFrameDelta();
    /// <summary>Fills the input of this frame (the script driver may replace it).</summary>
    void PollInput(InputFrame into);
    /// <summary>Draws the window cameras (already in depth order) and shows the frame.</summary>
    void Present(IReadOnlyList<Camera> windowCameras);
    bool CloseRequested { get; }
    IAudioDevice Audio { get; }
    /// <summary>What the window showed last, top row first as PNG; null without a window.</summary>
    byte[]? Screenshot();
    /// <summary>A window size the user settled on that differs from the logical size; null when none.</summary>
    (int Width, int Height)? PendingResize => null;
    /// <summary>Makes the logical size the window's (the screens are then laid out again by a scene load).</summary>
    void ApplyResize(int width, int height) { }
    /// <summary>Brings the window to the front (a second start on the same data folder asked); nothing without one.</summary>
    void Raise() { }
    /// <summary>Sends images to the GPU ahead of the frames that draw them (nothing without a window).</summary>
    void Preload(IEnumerable<Image> images) { }
    /// <summary>Pixels sent to the GPU since the start (none without a window).</summary>
    long PixelsUploaded => 0;
    /// <summary>True when the last frame showed nothing new, so the window kept what it had.</summary>
    bool LastFrameStill => false;
}

/// <summary>Plays clips for audio sources; a silent one stands in when there is no device.</summary>
public interface IAudioDevice : IDisposable
{
    bool IsReady { get; }
    float MasterVolume { get; set; }
    /// <summary>Starts a voice; returns a handle.</summary>
    int Play(AudioClip clip, float volume, bool loop);
    void Stop(int voice);
    void Pause(int voice, bool paused);
    void SetVolume(int voice, float volume);
    bool IsPlaying(int voice);
    /// <summary>Called once a frame.</summary>
    void Update();
}
