using Tintly.Engine;
using Tintly.Shell;

namespace Tintly.PaintScreen;

/// <summary>
/// Keeps a touch target's collider off while a dialog is open or while the target is above height 4,
/// so it cannot be hit behind a dialog. Palette items also give a visible x window: a page gliding
/// outside it cannot be hit either.
/// </summary>
public sealed class copyPosition : Component
{
    public const float MaxHeight = 4f;

    /// <summary>World x range in which the target may be hit; null for no limit.</summary>
    public (float Min, float Max)? visibleX;

    BoxCollider? col;

    public override void Update()
    {
        col ??= GetComponent<BoxCollider>();
        if (col == null) return;
        var p = SceneObject.Position;
        bool on = !DialogsControl.dialogActive && p.Y <= MaxHeight;
        if (on && visibleX is { } w) on = p.X >= w.Min && p.X <= w.Max;
        col.Enabled = on;
    }
}
