using System.Numerics;
using Tintly.Catalogue;
using Tintly.Engine;
using Tintly.Localization;
using Tintly.Painting;
using Tintly.Scenes;
using Tintly.Shell;

namespace Tintly.Dialogs;

/// <summary>
/// Dialog 9, after the parental gate: shows the own page the library's waste bin was tapped on and asks
/// before it goes. "YesButton" removes it with its colouring (the later pages move down one number) and
/// builds the scene again, so the library is laid out for one page fewer; anything else only closes.
/// </summary>
public sealed class RemovePageDialog : NoticeDialog
{
    public SpriteRenderer? pagePicture;
    public LibraryScreen? library;
    int page = -1;

    protected override int TitleText => TextNumbers.OwnPageRemove;
    protected override int BodyText => TextNumbers.OwnPageRemoveBody;
    protected override int[] LabelTexts => [AreYouSureDialog.YesText, AreYouSureDialog.NoText];

    public override void OnEnable()
    {
        base.OnEnable();
        library ??= SceneObject.Find("LibraryScreen")?.GetComponent<LibraryScreen>();
        page = library?.pageToRemove ?? -1;
        if (pagePicture != null) pagePicture.Sprite = library?.pageToRemoveImage ?? (OwnPages.IsOwn(page) ? OwnPages.Thumbnail(page) : null);
    }

    public override void OnDisable()
    {
        if (library != null) { library.pageToRemove = -1; library.pageToRemoveImage = null; }
        base.OnDisable();
    }

    public override void ClickOn(string boxName)
    {
        if (boxName.Contains("YesButton", StringComparison.Ordinal))
        {
            int n = page;
            Close();
            if (!OwnPages.IsOwn(n) || !OwnPages.Remove(n)) return;
            SceneManager.LoadScene(SceneManager.ActiveSceneName);
        }
        else if (boxName.Contains("NoButton", StringComparison.Ordinal) || boxName.Contains("CloseButton", StringComparison.Ordinal)) Close();
    }

    public static SceneObject Build(ScreenParts p) => Build(p.DialogsRoot).SceneObject;

    static RemovePageDialog Build(SceneObject parent)
    {
        // the library box's frame, with the page shown in it as the box shows it
        var d = Build<RemovePageDialog>(parent, SceneMap.RemovePage,
            new Picture("UI/box_frame", (size, bw) => MathF.Min(size.X * 0.42f, bw * 1.9f), 0.3f), -0.3f,
            ("YesButton", "remove"), ("NoButton", "no"));
        var frame = d.SceneObject.FindChild("Picture")!;
        float side = frame.GetComponent<SpriteRenderer>()!.Size.X * SetUpBoxField.PlaneSize / SetUpBoxField.BoxSize;
        d.pagePicture = UiKit.Picture("PagePicture", d.SceneObject, (Image?)null, new Vector2(side, side), frame.LocalPosition + new Vector3(0, 0, 0.05f), 0).GetComponent<SpriteRenderer>();
        UiKit.Seal(d.SceneObject);
        return d;
    }
}
