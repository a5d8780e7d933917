using Tintly.Engine;

namespace Tintly.Shell;

/// <summary>
/// What every dialog shares: the dialog manager it closes through (found once when first opened, if its
/// builder did not give it one) and the back key closing it. Whether a dialog is open is read from the
/// manager's dialogs, so opening and closing need no flag of their own.
/// </summary>
public abstract class DialogComponent : TouchButtonComponent
{
    public override void OnEnable()
    {
        base.OnEnable();
        _ = Dialogs;
    }

    /// <summary>Closes every dialog and gives the screens their scrolling back.</summary>
    protected virtual void Close() => Dialogs?.TurnOffAllDialogs();

    protected override void BackAction() => Close();
}
