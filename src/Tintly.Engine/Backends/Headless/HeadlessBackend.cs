namespace Tintly.Engine;

/// <summary>No window: a fixed 60 frames a second clock, no devices; render targets still composite.</summary>
public sealed class HeadlessBackend : IBackend
{
    public const double FrameSeconds = 1.0 / 60.0;
    long frames;

    public bool IsHeadless => true;
    public double Now => frames * FrameSeconds;
    public double NextFrameDelta() { frames++; return FrameSeconds; }
    public void PollInput(InputFrame into) { }
    public void Present(IReadOnlyList<Camera> windowCameras) { }
    public bool CloseRequested => false;
    public IAudioDevice Audio { get; } = new SilentAudioDevice();
    public byte[]? Screenshot() => null;

    /// <summary>A window size a test settles on, as a user's resize would; taken by the next scene build.</summary>
    public (int Width, int Height)? PendingResize { get; set; }
    public void ApplyResize(int width, int height) => PendingResize = null;
    public void Dispose() => Audio.Dispose();
}
