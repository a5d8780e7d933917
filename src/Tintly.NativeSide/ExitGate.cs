using Tintly.Engine;

namespace Tintly.NativeSide;

/// <summary>
/// Everything that takes the child out of the app (an address, another app) passes here: the app's
/// parental gate asks an adult first and runs the step only when the question is answered.
/// Without a gate nothing leaves the app.
/// </summary>
public static class ExitGate
{
    /// <summary>Shows the gate; runs the step once it is passed, never when it is cancelled.</summary>
    public static Action<Action>? Ask { get; set; }

    /// <summary>The gate is up: nothing under it may answer a tap or the back key.</summary>
    public static bool IsOpen { get; private set; }
    static int closedFrame = -1;

    public static void Opened() => IsOpen = true;

    /// <summary>The gate went; the input of this frame still belongs to it.</summary>
    public static void Closed()
    {
        IsOpen = false;
        closedFrame = Time.FrameCount;
    }

    /// <summary>No gate and nothing up, as at the start of a run.</summary>
    public static void Reset()
    {
        Ask = null;
        IsOpen = false;
        closedFrame = -1;
    }

    /// <summary>True while the gate is up and in the frame it closes.</summary>
    public static bool Blocking => IsOpen || closedFrame == Time.FrameCount;

    /// <summary>False when there is no gate to ask.</summary>
    public static bool Leave(Action step)
    {
        if (Ask == null) { Log.Debug("No parental gate: nothing is opened"); return false; }
        Ask(step);
        return true;
    }
}
