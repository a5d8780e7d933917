using System.Numerics;
using Tintly.Catalogue;
using Tintly.Engine;
using Tintly.Scenes;
using Tintly.Localization;
using Tintly.PaintScreen;
using Tintly.Platform;
using Tintly.Shell;

namespace Tintly.Dialogs;

/// <summary>
/// Screen 9: who made the music. Reached from the settings dialog, and left back to it over the screen it
/// was opened from. The author and licence lines open their pages in the browser.
/// </summary>
public sealed class CreditsScreen : TouchButtonComponent
{
    public const int ScreenLayer = 27;
    public static readonly Vector3 WorldSpot = new(800, 0, 0);
    public const int MusicHeading = 70, AuthorHeading = 71, LicenceHeading = 72, FooterText = 73;

    public TextRenderer? melodyName, authorName, ccName;
    public TextRenderer? title, musicHeading, authorHeading, licenceHeading, footer;

    public override void OnEnable()
    {
        base.OnEnable();
        _ = Screens;
        dialogCon ??= screenControl?.dialogCon ?? SceneObject.Find("DialogsControl")?.GetComponent<DialogsControl>();
        if (melodyName != null) melodyName.Text = Communication.melodyName;
        if (authorName != null) authorName.Text = Communication.authorName;
        if (ccName != null) ccName.Text = Communication.ccName;
        UiKit.SetText(title, TextNumbers.CreditsTitle);
        UiKit.SetText(musicHeading, MusicHeading);
        UiKit.SetText(authorHeading, AuthorHeading);
        UiKit.SetText(licenceHeading, LicenceHeading);
        UiKit.SetText(footer, FooterText);
        Communication._instanca?.TurnOffBanner();
    }

    protected override void BackAction()
    {
        if (!NoDialog) return;
        BackToSettings();
    }

    void BackToSettings()
    {
        dialogCon?.EnableDialog(DialogsControl.Settings);
        screenControl?.EnableLastScreen();
    }

    protected override bool PlaysClickSound(string name) => name is "BackButton" or "SettingsButton";

    public override void ClickOn(string boxName)
    {
        switch (boxName)
        {
            case "BackButton" or "SettingsButton": BackToSettings(); break;
            case "AuthorName": OpenLink(Communication.authorLink); break;
            case "CCAtribution": OpenLink(Communication.ccLink); break;
        }
    }

    /// <summary>Configured addresses go to the desktop's opener only when they are plain https addresses.</summary>
    static void OpenLink(string address)
    {
        if (Uri.TryCreate(address, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps && string.IsNullOrEmpty(uri.UserInfo))
            Application.OpenURL(uri.AbsoluteUri);
        else Log.Debug("Credits: link refused " + address);
    }

    static readonly ColorF Soft = UiKit.Rgb(140, 125, 180);
    static readonly ColorF Link = UiKit.Rgb(40, 120, 230);
    const float LinkDrop = 0.8f;

    public static SceneObject Build(ScreenParts p) => Build(p.ScreensRoot).SceneObject;

    public static CreditsScreen Build(SceneObject parent)
    {
        var c = UiKit.OwnRoot<CreditsScreen>(parent, SceneMap.Credits, "CreditsCamera");
        var root = c.SceneObject;
        c.screenControl = parent.GetComponent<ScreensControl>();
        c.dialogCon = c.screenControl?.dialogCon;
        UiKit.Background(root);

        float w = UiKit.ViewWidth, h = UiKit.ViewHeight;
        // a wide window keeps the buttons at a 9:16 window's size: from its width they grew so tall that
        // the card under them had no room left for its lines
        float bw = MathF.Max(1.0f, (UiKit.Landscape ? UiKit.PortraitWidth : w) * 0.12f), yTop = h / 2 - bw * 0.75f;
        UiKit.Pointing(UiKit.IconButton("BackButton", root, "back", bw, new Vector3(-w / 2 + bw * 0.7f, yTop, -0.5f), 5));
        UiKit.IconButton("SettingsButton", root, "settings", bw, new Vector3(w / 2 - bw * 0.7f, yTop, -0.5f), 5);
        c.title = UiKit.Text("Title", root, "", 0.75f, new Vector3(0, yTop, 0), UiKit.Ink, 6, maxWidth: w - bw * 3f);

        float cw = MathF.Min(w - 0.6f, 8.4f), ch = MathF.Min(h - bw * 3.2f, 10.5f);
        UiKit.Picture("Card", root, UiKit.RoundedImage(512, 640, 56, 20), new Vector2(cw, ch), new Vector3(0, -0.3f, 1), 0);
        float y = -0.3f + ch / 2;
        UiKit.PictureW("CreditsIcon", root, "UI/Icons/credits", 1.3f, new Vector3(0, y - 1.0f, 0.5f), 1);
        float row = (ch - 2.8f) / 3.4f;
        float line = y - 2.3f;
        c.musicHeading = UiKit.Text("MusicHeading", root, "", 0.36f, new Vector3(0, line, 0), Soft, 2, maxWidth: cw * 0.85f);
        c.melodyName = UiKit.Text("MelodyName", root, "", 0.55f, new Vector3(0, line - 0.55f, 0), UiKit.Ink, 2, maxWidth: cw * 0.85f);
        line -= row;
        c.authorHeading = UiKit.Text("AuthorHeading", root, "", 0.36f, new Vector3(0, line, 0), Soft, 2, maxWidth: cw * 0.85f);
        // the link pills sit lower than the plain line, so their pale edge clears the heading
        c.authorName = LinkText(root, "AuthorName", new Vector3(0, line - LinkDrop, 0), cw);
        line -= row;
        c.licenceHeading = UiKit.Text("LicenceHeading", root, "", 0.36f, new Vector3(0, line, 0), Soft, 2, maxWidth: cw * 0.85f);
        c.ccName = LinkText(root, "CCAtribution", new Vector3(0, line - LinkDrop, 0), cw);
        c.footer = UiKit.Text("Footer", root, "", 0.36f, new Vector3(0, -0.3f - ch / 2 + 0.7f, 0), Soft, 2, maxWidth: cw * 0.85f, bold: false);
        UiKit.Seal(root);
        return c;
    }

    /// <summary>A tappable line in link colour on a pale pill; the whole pill is the target.</summary>
    static TextRenderer LinkText(SceneObject root, string name, Vector3 position, float cardWidth)
    {
        var size = new Vector2(cardWidth * 0.85f, 0.95f);
        var pill = UiKit.Picture(name + "Pill", root, UiKit.RoundedImage(256, 48, 24), size, position + new Vector3(0, 0, 0.2f), 1);
        pill.GetComponent<SpriteRenderer>()!.Color = UiKit.Rgb(232, 242, 255);
        var t = UiKit.Text(name, root, "", 0.5f, position, Link, 2, maxWidth: size.X - 0.3f);
        t.SceneObject.AddComponent<BoxCollider>().Size = new Vector3(size.X, size.Y, 0.2f);
        return t;
    }
}
