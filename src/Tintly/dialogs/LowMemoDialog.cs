/*
 * Shows a one-button notice that is switched on and off through its root object. Build leaves the
 * root inactive with empty texts; OnEnable fills them, raises the shared dialogActive flag and
 * logs the opening, and OnDisable clears the flag. The buttons and the back key both end in
 * TurnOffAllDialogs. Unlike the reset dialog, it hides no camera.
 */
using System.Numerics;
using Tintly.Engine;
using Tintly.Localization;
using Tintly.PaintScreen;
using Tintly.Platform;
using Tintly.Shell;

namespace Tintly.Dialogs;

/// <summary>Dialog 7: tells the user memory is short; "OkButton", "CloseButton" or the back key close it.</summary>
public sealed class LowMemoDialog : TouchButtonComponent
{
    public const int DialogLayer = 26;
    public static readonly Vector3 WorldSpot = new(700, 0, 0);
    public const int OkText = 68;

    public TextRenderer? title, body, okLabel;

    public override void OnEnable()
    {
        base.OnEnable();
        dialogCon ??= SceneObject.Find("DialogsControl")?.GetComponent<DialogsControl>();
        DialogsControl.dialogActive = true;
        if (title != null) title.Text = PaintUi.Text(TextNumbers.LowMemoryTitle);
        if (body != null) body.Text = PaintUi.Text(TextNumbers.LowMemoryBody);
        if (okLabel != null) okLabel.Text = PaintUi.Text(OkText);
        Communication._instanca?.LogFlurryEvent("LowMemoryDialog");
    }

    /// <summary>
    /// The flag is a single static bool that the reset dialog also writes, not a count, so it holds
    /// only while one dialog is open at a time.
    /// </summary>
    public override void OnDisable() => DialogsControl.dialogActive = false;

    protected override void BackAction() => dialogCon?.TurnOffAllDialogs();

    public override void ClickOn(string boxName)
    {
        if (boxName.Contains("CloseButton", StringComparison.Ordinal) || boxName.Contains("OkButton", StringComparison.Ordinal))
            dialogCon?.TurnOffAllDialogs();
    }

    /// <summary>
    /// Without a HudCamera the mask is -1, which tests all layers.
    /// </summary>
    protected override bool Cast(Ray ray, out RaycastHit hit) => Physics.Raycast(ray, out hit, HitReach, HudCamera?.CullingMask ?? -1);

    public static LowMemoDialog Build(SceneObject parent)
    {
        var root = new SceneObject("LowMemoDialog", parent) { Layer = DialogLayer };
        root.Position = WorldSpot;
        var d = root.AddComponent<LowMemoDialog>();
        d.HudCamera = PaintUi.OwnCamera(root, "DialogCamera", 10);
        d.dialogCon = parent.GetComponent<DialogsControl>();
        PaintUi.Dimmer(root);
        var size = PaintUi.Panel(root);
        float top = size.Y / 2, bw = PaintUi.DialogButtonWidth;
        d.title = UiKit.Text("Title", root, "", 0.62f, new Vector3(0, top - size.X * 72f / 768f - 0.05f, 0), UiKit.Ink, 2, maxWidth: size.X * 0.7f);
        UiKit.PictureW("Picture", root, "UI/myworks_empty", MathF.Min(3.4f, size.X * 0.45f), new Vector3(0, top * 0.36f, 0.5f), 1);
        d.body = UiKit.Text("Body", root, "", 0.42f, new Vector3(0, -top * 0.2f, 0), UiKit.Ink, 2, maxWidth: size.X * 0.78f, bold: false);
        // Offsets count up from the panel's lower edge: in a view 9 wide, top is 5.0625 and bw
        // 1.53, so the button sits at y = -3.15 and its label 0.95 lower, still on the panel.
        d.okLabel = PaintUi.LabelledButton(root, "OkButton", "ok", bw, new Vector3(0, -top + bw * 1.25f, -0.5f));
        float cw = MathF.Max(1.0f, UiKit.ViewWidth * 0.11f);
        UiKit.IconButton("CloseButton", root, "close", cw, new Vector3(size.X / 2 - cw * 0.45f, top - cw * 0.45f, -0.5f), 5);
        PaintUi.SetLayer(root, DialogLayer);
        root.SetActive(false);
        return d;
    }
}
