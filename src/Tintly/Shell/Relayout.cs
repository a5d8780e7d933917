using Tintly.Engine;
using Tintly.Scenes;

namespace Tintly.Shell;

/// <summary>
/// When a settled resize may lay the app out again, and how the parts built again for the new window
/// carry on from the ones they replace. One check for every screen, so the paint screen's relayout and the
/// galleries' reload cannot wait for different things.
/// </summary>
public static class Relayout
{
    /// <summary>
    /// Not while a full-screen advert or the grown-ups' question is up: built again, the advert would go
    /// unseen and the question half answered. A whole-scene reload also waits for an open dialog, which it
    /// would close; a relayout in place opens the dialog again.
    /// </summary>
    public static bool MayChange(SceneObject? dialogsRoot, bool dialogWaits)
    {
        if (NativeSide.ExitGate.IsOpen) return false;
        if (dialogsRoot != null)
            foreach (var spot in SceneMap.FullWindowOverlays)
                if (dialogsRoot.Children.Any(c => c.Name == spot.Name && c.ActiveSelf)) return false;
        return !(dialogWaits && DialogsControl.dialogActive);
    }

    /// <summary>True while a relayout opens again what was open: that is no new opening (no analytics line, no advert, no count).</summary>
    public static bool Reopening { get; private set; }

    public static void Reopen(Action open)
    {
        Reopening = true;
        try { open(); }
        finally { Reopening = false; }
    }
}

/// <summary>A screen or dialog built again for a new window that keeps what the child was doing on the one it replaces.</summary>
public interface ICarriesOver
{
    /// <summary>Takes the state of <paramref name="old"/>, closed and about to go, before this one opens.</summary>
    void CarryOver(Component old);
}
