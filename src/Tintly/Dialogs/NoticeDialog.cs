using System.Numerics;
using Tintly.Engine;
using Tintly.Scenes;
using Tintly.Shell;

namespace Tintly.Dialogs;

/// <summary>
/// What the reset confirmation and the low-memory notice share: a dimmed view with a panel holding a
/// title, a picture, a text and big labelled buttons, and a close button in its corner; the back key closes it.
/// </summary>
public abstract class NoticeDialog : DialogComponent
{
    public TextRenderer? title, body;
    /// <summary>The labels under the big buttons, in the order of <see cref="LabelTexts"/>.</summary>
    public List<TextRenderer> labels = new();

    protected abstract int TitleText { get; }
    /// <summary>The body's text number; below 0 for none.</summary>
    protected abstract int BodyText { get; }
    protected abstract int[] LabelTexts { get; }

    public override void OnEnable()
    {
        base.OnEnable();
        UiKit.SetText(title, TitleText);
        if (BodyText >= 0) UiKit.SetText(body, BodyText);
        var numbers = LabelTexts;
        for (int i = 0; i < labels.Count && i < numbers.Length; i++) UiKit.SetText(labels[i], numbers[i]);
    }

    /// <summary>The picture between title and text: its asset, its width for a panel size and button width, its height as a part of the panel's half height.</summary>
    protected readonly record struct Picture(string Asset, Func<Vector2, float, float> Width, float Y);

    /// <summary>Builds the dialog under <paramref name="parent"/>, hidden; big buttons side by side from the left.</summary>
    protected static T Build<T>(SceneObject parent, SceneSpot spot, Picture picture, float bodyY,
        params (string Name, string Icon)[] buttons) where T : NoticeDialog, new()
    {
        var d = UiKit.OwnRoot<T>(parent, spot, "DialogCamera");
        var root = d.SceneObject;
        d.dialogCon = parent.GetComponent<DialogsControl>();
        UiKit.Dimmer(root);
        var size = UiKit.Panel(root);
        float top = size.Y / 2, bw = UiKit.DialogButtonWidth;
        d.title = UiKit.Text("Title", root, "", 0.62f, new Vector3(0, top - size.X * 72f / 768f - 0.05f, 0), UiKit.Ink, 2, maxWidth: size.X * 0.7f);
        // a title of two lines shrinks to stay within the panel's header
        UiKit.FitHeight(d.title, UiKit.PanelHeaderHeight(size.X));
        UiKit.PictureW("Picture", root, picture.Asset, picture.Width(size, bw), new Vector3(0, top * picture.Y, 0.5f), 1);
        d.body = UiKit.Text("Body", root, "", 0.42f, new Vector3(0, top * bodyY, 0), UiKit.Ink, 2, maxWidth: size.X * 0.78f, bold: false);
        float step = 2 * MathF.Min(size.X * 0.24f, bw * 1.05f);
        // three buttons stay inside the panel's border on a narrow window
        if (buttons.Length > 1) step = MathF.Min(step, (size.X * 0.8f - bw) / (buttons.Length - 1));
        for (int i = 0; i < buttons.Length; i++)
        {
            float x = (i - (buttons.Length - 1) / 2f) * step;
            d.labels.Add(UiKit.LabelledButton(root, buttons[i].Name, buttons[i].Icon, bw, new Vector3(x, -top + bw * 1.18f, -0.5f)));
        }
        float cw = UiKit.DialogCloseWidth;
        UiKit.IconButton("CloseButton", root, "close", cw, new Vector3(size.X / 2 - cw * 0.45f, top - cw * 0.45f, -0.5f), 5);
        UiKit.ScaleDialog(d, size);
        UiKit.Seal(root);
        return d;
    }
}
