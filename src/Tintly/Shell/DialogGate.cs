using Tintly.Engine;

namespace Tintly.Shell;

/// <summary>Switches a button's collider off while a dialog is open over its screen, so a tap on the dialog never presses it.</summary>
public sealed class DialogGate : Component
{
    BoxCollider? col;

    public override void Update()
    {
        col ??= GetComponent<BoxCollider>();
        if (col != null) col.Enabled = !DialogsControl.dialogActive;
    }
}
