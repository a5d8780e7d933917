using Tintly.Dialogs;
using Tintly.Scenes;
using Tintly.Share;

namespace Tintly.Catalogue;

/// <summary>The main scene's builders for the library, My Works, the share screen and the more-games dialog, wired to its managers.</summary>
public static class CatalogueParts
{
    public static Engine.SceneObject Library(MainScene.Parts p)
    {
        var lib = LibraryScreen.Build(p.ScreensRoot, p.Texts);
        lib.screenControl = p.Screens;
        lib.dialogCon = p.Dialogs;
        lib.xml = p.Texts;
        // a dialog stops the grid scrolling under it
        p.Dialogs.rectScrol.Add(lib.rectScroll);
        return lib.SceneObject;
    }

    public static Engine.SceneObject MyWorks(MainScene.Parts p)
    {
        var mw = MyWorksScreen.Build(p.ScreensRoot, p.Texts);
        mw.screenControl = p.Screens;
        mw.dialogCon = p.Dialogs;
        p.Dialogs.rectScrol.Add(mw.rectScroll);
        return mw.SceneObject;
    }

    public static Engine.SceneObject Share(MainScene.Parts p)
    {
        var share = ShareScreen.Build(p.ScreensRoot, p.Texts);
        share.screenControl = p.Screens;
        share.dialogCon = p.Dialogs;
        return share.SceneObject;
    }

    public static Engine.SceneObject MoreGames(MainScene.Parts p)
    {
        var dlg = MoreGamesDialog.Build(p.DialogsRoot, p.Texts);
        dlg.dialogCon = p.Dialogs;
        return dlg.SceneObject;
    }
}
