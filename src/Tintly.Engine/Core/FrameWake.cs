namespace Tintly.Engine;

/// <summary>
/// What lets a still window sleep between frames and still wake in time: work posted from other
/// threads rings <see cref="Signal"/>, which ends the backend's wait at once; a component whose picture
/// changes with time alone (a clip's next picture) asks for a frame by then with <see cref="Within"/>.
/// </summary>
public static class FrameWake
{
    static int pending;
    static volatile Action? waker;
    // wall seconds from the frame's start; asked anew by every frame's ticks
    static double requested = double.PositiveInfinity;

    /// <summary>
    /// Something for the loop came in (any thread): a waiting loop runs its next frame now. Rings the
    /// backend once until it takes the ring with <see cref="TakeSignal"/>.
    /// </summary>
    public static void Signal()
    {
        if (Interlocked.Exchange(ref pending, 1) == 0) waker?.Invoke();
    }

    /// <summary>True once after a <see cref="Signal"/>; a loop about to wait takes it first and then does not wait.</summary>
    public static bool TakeSignal() => Interlocked.Exchange(ref pending, 0) != 0;

    /// <summary>How the backend in use is woken from another thread (an event into its queue); null: none.</summary>
    public static void SetWaker(Action? wake) => waker = wake;

    /// <summary>Asks for a frame no later than <paramref name="seconds"/> from now (main thread, during a frame).</summary>
    public static void Within(double seconds)
    {
        if (seconds < requested) requested = Math.Max(0, seconds);
    }

    /// <summary>Seconds until the soonest frame asked for this frame; forgets the asks (the next frame's ticks ask again).</summary>
    internal static double TakeRequested()
    {
        double r = requested;
        requested = double.PositiveInfinity;
        return r;
    }

    internal static void Reset()
    {
        requested = double.PositiveInfinity;
        Interlocked.Exchange(ref pending, 0);
    }
}
