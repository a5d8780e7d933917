using System.Numerics;
using Tintly.Engine;
using Tintly.Localization;
using Tintly.Shell;

namespace Tintly.Dialogs;

/// <summary>
/// A dialog whose own component is not built yet: a panel with its title and a close button, so every
/// dialog index opens something honest. It counts as an open dialog like every dialog.
/// </summary>
public sealed class PlaceholderDialog : TouchButtonComponent
{
    public override void OnEnable()
    {
        base.OnEnable();
        DialogsControl.dialogActive = true;
    }

    public override void OnDisable() => DialogsControl.dialogActive = false;

    public override void ClickOn(string boxName)
    {
        if (boxName.Contains("CloseButton", StringComparison.Ordinal) || boxName.Contains("OkButton", StringComparison.Ordinal))
            dialogCon?.TurnOffAllDialogs();
    }

    protected override void BackAction() => dialogCon?.TurnOffAllDialogs();

    /// <summary>Builds dialog <paramref name="index"/> under the dialog root: dimmer, panel, title, body, close.</summary>
    public static SceneObject Build(SceneObject dialogsRoot, int index, int titleText, int bodyText, Camera cam, DialogsControl dc, xmlParser texts)
    {
        var d = new SceneObject("Dialog" + index, dialogsRoot) { Layer = dialogsRoot.Layer };
        var c = d.AddComponent<PlaceholderDialog>();
        c.HudCamera = cam;
        c.dialogCon = dc;
        float w = UiKit.ViewWidth;
        UiKit.Rect("Dimmer", d, new Vector2(w + 2, UiKit.ViewHeight + 2), new Vector3(0, 0, 2), new ColorF(0.2f, 0.15f, 0.35f, 0.45f), -10);
        float pw = MathF.Min(8.2f, w * 0.9f);
        UiKit.Picture("Panel", d, "UI/panel", new Vector2(pw, pw * 960f / 768f), new Vector3(0, 0, 1), 0);
        float top = pw * 960f / 768f / 2;
        texts.Bind(UiKit.Text("Title", d, "", 0.62f, new Vector3(0, top - pw * 72f / 768f - 0.05f, 0), UiKit.Ink, 2, maxWidth: pw * 0.75f), titleText);
        texts.Bind(UiKit.Text("Body", d, "", 0.42f, new Vector3(0, 0.6f, 0), UiKit.Ink, 2, maxWidth: pw * 0.78f, bold: false), bodyText);
        float bw = MathF.Max(1.5f, w * 0.16f);
        UiKit.IconButton("CloseButton", d, "close", bw, new Vector3(pw / 2 - bw * 0.42f, top - bw * 0.42f, -0.5f));
        UiKit.IconButton("OkButton", d, "ok", bw * 1.3f, new Vector3(0, -top + bw * 1.1f, -0.5f));
        d.SetActive(false);
        return d;
    }
}

/// <summary>
/// A screen whose own component is not built yet: its title, a friendly note, and a way back home
/// (the back key does the same). The library placeholder offers the tabs and the settings instead.
/// </summary>
public sealed class PlaceholderScreen : TouchButtonComponent
{
    public int index;

    public override void ClickOn(string boxName)
    {
        switch (boxName)
        {
            case "HomeButton" or "BackButton": GoBack(); break;
            case "MyWorksButton": screenControl?.EnableScreen(ScreensControl.MyWorks); break;
            case "InspirationButton": screenControl?.EnableScreen(ScreensControl.Inspiration); break;
            case "SettingsButton": dialogCon?.EnableDialog(DialogsControl.Settings); break;
        }
    }

    void GoBack()
    {
        if (index == ScreensControl.Library) return;
        // the way back from a picture is a fresh main scene, as the paint screen's own back does
        if (index == ScreensControl.Paint) { SceneManager.LoadScene(SceneManager.ActiveSceneName); return; }
        if (index is ScreensControl.Language or ScreensControl.Credits)
        {
            screenControl?.EnableLastScreen();
            dialogCon?.EnableDialog(DialogsControl.Settings);
        }
        else screenControl?.EnableScreen(ScreensControl.Library);
    }

    protected override void BackAction()
    {
        if (!NoDialog) return;
        if (index == ScreensControl.Library)
        {
            Platform.Communication._instanca?.ScheudleNotif();
            Application.Quit();
        }
        else GoBack();
    }

    public static SceneObject Build(SceneObject screensRoot, int index, string name, int titleText, Camera cam, ScreensControl sc, DialogsControl dc, xmlParser texts)
    {
        var s = new SceneObject(name, screensRoot) { Layer = screensRoot.Layer };
        var c = s.AddComponent<PlaceholderScreen>();
        c.index = index;
        c.HudCamera = cam;
        c.screenControl = sc;
        c.dialogCon = dc;
        float w = UiKit.ViewWidth;
        float bw = MathF.Max(1.45f, w * 0.17f);
        texts.Bind(UiKit.Text("Title", s, "", 0.8f, new Vector3(0, 5.2f, 0), UiKit.Ink, 6, maxWidth: w * 0.8f), titleText);
        UiKit.PictureW("Picture", s, "UI/myworks_empty", MathF.Min(5.5f, w * 0.6f), new Vector3(0, 0.9f, 0.5f), 1);
        texts.Bind(UiKit.Text("Note", s, "", 0.5f, new Vector3(0, -2.6f, 0), UiKit.Ink, 6, maxWidth: w * 0.8f), TextNumbers.ComingSoon);
        texts.Bind(UiKit.Text("Body", s, "", 0.38f, new Vector3(0, -3.4f, 0), UiKit.Ink, 6, maxWidth: w * 0.8f, bold: false), TextNumbers.ComingSoonBody);
        UiKit.IconButton("HomeButton", s, index is ScreensControl.Language or ScreensControl.Credits ? "back" : "home", bw,
            new Vector3(-w / 2 + bw * 0.65f, 6.9f, -0.5f));
        s.SetActive(false);
        return s;
    }
}
