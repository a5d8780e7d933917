namespace Tintly.Engine;

/// <summary>Frame clocks. Game time obeys <see cref="TimeScale"/>; real time does not.</summary>
public static class Time
{
    public const float FixedDeltaTime = 0.02f;

    /// <summary>Game time in seconds since the engine started (scaled).</summary>
    public static float GameTime { get; internal set; }
    /// <summary>Game time of this frame's step (scaled).</summary>
    public static float DeltaTime { get; internal set; }
    public static float UnscaledDeltaTime { get; internal set; }
    public static float RealTime { get; internal set; }
    public static int FrameCount { get; internal set; }

    static float scale = 1f;
    public static float TimeScale
    {
        get => scale;
        set => scale = value < 0 ? 0 : value;
    }

    internal static void Reset()
    {
        GameTime = 0; DeltaTime = 0; UnscaledDeltaTime = 0; RealTime = 0; FrameCount = 0; scale = 1f;
    }
}
