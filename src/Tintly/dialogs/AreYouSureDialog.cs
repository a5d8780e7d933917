/*
 * Builds a yes/no panel that is shown and hidden by switching its root object on and off. Build
 * lays out the parts with empty texts and leaves the root inactive. OnEnable finds whatever was
 * not wired, hides the canvas camera and fills in the texts; OnDisable shows the camera again and
 * clears the flag. Taps arrive in ClickOn by box name, and each way of closing goes through
 * dialogCon.
 */
using System.Numerics;
using Tintly.Engine;
using Tintly.Localization;
using Tintly.PaintScreen;
using Tintly.Shell;
using PaintScreenComponent = Tintly.PaintScreen.PaintScreen;

namespace Tintly.Dialogs;

/// <summary>
/// Dialog 3: asks before the picture is reset. "YesButton" closes the dialog first, so the canvas camera
/// it hides is back when the reset runs; "NoButton", "CloseButton" and the back key only close it.
/// </summary>
public sealed class AreYouSureDialog : TouchButtonComponent
{
    /// <summary>
    /// The root must have this layer before its camera is made, since the camera's culling mask (1
    /// &lt;&lt; 25) is taken from the root and Cast tests against that same mask.
    /// </summary>
    public const int DialogLayer = 25;
    public static readonly Vector3 WorldSpot = new(600, 0, 0);

    public PaintScreenComponent? paintScreen;
    /// <summary>The camera object hidden while the dialog is open (the canvas view).</summary>
    public SceneObject? mainCam;
    public TextRenderer? title, body, yesLabel, noLabel;

    public override void OnEnable()
    {
        base.OnEnable();
        dialogCon ??= SceneObject.Find("DialogsControl")?.GetComponent<DialogsControl>();
        paintScreen ??= SceneObject.Find("PaintScreen")?.GetComponent<PaintScreenComponent>();
        // Depends on paintScreen from the step above; the object found is kept, so OnDisable shows
        // the same one again.
        mainCam ??= paintScreen?.CanvasViewCamera;
        mainCam?.SetActive(false);
        DialogsControl.dialogActive = true;
        // Read again at each opening, so a language changed since the last one shows here.
        if (title != null) title.Text = PaintUi.Text(TextNumbers.ResetTitle);
        if (body != null) body.Text = PaintUi.Text(TextNumbers.ResetBody);
        if (yesLabel != null) yesLabel.Text = PaintUi.Text(YesText);
        if (noLabel != null) noLabel.Text = PaintUi.Text(NoText);
    }

    public override void OnDisable()
    {
        mainCam?.SetActive(true);
        DialogsControl.dialogActive = false;
    }

    protected override void BackAction() => dialogCon?.TurnOffAllDialogs();

    public override void ClickOn(string boxName)
    {
        // Matches part of the name, case-sensitive; a name holding none of the three, such as
        // "Panel" or "Dimmer", does nothing.
        if (boxName.Contains("CloseButton", StringComparison.Ordinal)) dialogCon?.TurnOffAllDialogs();
        else if (boxName.Contains("YesButton", StringComparison.Ordinal))
        {
            dialogCon?.TurnOffAllDialogs();
            paintScreen?.ResetImageFromDialog();
        }
        else if (boxName.Contains("NoButton", StringComparison.Ordinal)) dialogCon?.TurnOffAllDialogs();
    }

    /// <summary>Only this dialog's own buttons can be hit through its camera.</summary>
    protected override bool Cast(Ray ray, out RaycastHit hit) => Physics.Raycast(ray, out hit, HitReach, HudCamera?.CullingMask ?? -1);

    public const int YesText = 56, NoText = 57;

    public static AreYouSureDialog Build(SceneObject parent)
    {
        var root = new SceneObject("AreYouSureDialog", parent) { Layer = DialogLayer };
        root.Position = WorldSpot;
        var d = root.AddComponent<AreYouSureDialog>();
        d.HudCamera = PaintUi.OwnCamera(root, "DialogCamera", 10);
        d.dialogCon = parent.GetComponent<DialogsControl>();
        PaintUi.Dimmer(root);
        var size = PaintUi.Panel(root);
        float top = size.Y / 2, bw = PaintUi.DialogButtonWidth;
        d.title = UiKit.Text("Title", root, "", 0.62f, new Vector3(0, top - size.X * 72f / 768f - 0.05f, 0), UiKit.Ink, 2, maxWidth: size.X * 0.7f);
        UiKit.PictureW("ResetIcon", root, "UI/Icons/reset", bw * 1.15f, new Vector3(0, top * 0.38f, 0.5f), 1);
        d.body = UiKit.Text("Body", root, "", 0.42f, new Vector3(0, -top * 0.12f, 0), UiKit.Ink, 2, maxWidth: size.X * 0.78f, bold: false);
        // Half the distance between the button centres, limited by the panel on narrow views. A
        // view 9 wide gives a panel of 8.1 and bw 1.53, so bx = min(1.944, 1.607) = 1.607; a view
        // 6 wide gives min(1.296, 1.523) = 1.296.
        float bx = MathF.Min(size.X * 0.24f, bw * 1.05f);
        d.yesLabel = PaintUi.LabelledButton(root, "YesButton", "yes", bw, new Vector3(-bx, -top + bw * 1.25f, -0.5f));
        d.noLabel = PaintUi.LabelledButton(root, "NoButton", "no", bw, new Vector3(bx, -top + bw * 1.25f, -0.5f));
        float cw = MathF.Max(1.0f, UiKit.ViewWidth * 0.11f);
        UiKit.IconButton("CloseButton", root, "close", cw, new Vector3(size.X / 2 - cw * 0.45f, top - cw * 0.45f, -0.5f), 5);
        // Has to follow the last part built: one left on another layer would be neither drawn by
        // the dialog's camera nor hit by Cast.
        PaintUi.SetLayer(root, DialogLayer);
        root.SetActive(false);
        return d;
    }
}
