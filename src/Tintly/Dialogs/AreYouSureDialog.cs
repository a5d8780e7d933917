using System.Numerics;
using Tintly.Engine;
using Tintly.Scenes;
using Tintly.Localization;
using Tintly.Shell;
using PaintScreenComponent = Tintly.PaintScreen.PaintScreen;

namespace Tintly.Dialogs;

/// <summary>
/// Dialog 3: asks before the picture is reset. The picture stays in view under the dimmer, so the child sees
/// what would be lost. "YesButton" closes the dialog, then resets; "NoButton", "CloseButton" and the back key
/// only close it.
/// </summary>
public sealed class AreYouSureDialog : NoticeDialog
{
    public const int YesText = 56, NoText = 57;

    public PaintScreenComponent? paintScreen;

    protected override int TitleText => TextNumbers.ResetTitle;
    protected override int BodyText => TextNumbers.ResetBody;
    protected override int[] LabelTexts => [YesText, NoText];

    public override void OnEnable()
    {
        paintScreen ??= SceneObject.Find("PaintScreen")?.GetComponent<PaintScreenComponent>();
        base.OnEnable();
    }

    public override void ClickOn(string boxName)
    {
        if (boxName.Contains("CloseButton", StringComparison.Ordinal)) Close();
        else if (boxName.Contains("YesButton", StringComparison.Ordinal))
        {
            Close();
            paintScreen?.ResetImageFromDialog();
        }
        else if (boxName.Contains("NoButton", StringComparison.Ordinal)) Close();
    }

    public static SceneObject Build(ScreenParts p) => Build(p.DialogsRoot).SceneObject;

    public static AreYouSureDialog Build(SceneObject parent) =>
        Build<AreYouSureDialog>(parent, SceneMap.ResetConfirmation,
            new Picture("UI/Icons/reset", (_, bw) => bw * 1.15f, 0.38f), -0.12f,
            ("YesButton", "yes"), ("NoButton", "no"));
}
