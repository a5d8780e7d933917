using System.Numerics;
using Tintly.Dialogs;
using Tintly.Engine;
using Tintly.Localization;
using Tintly.Painting;
using Tintly.Shell;

namespace Tintly.Scenes;

/// <summary>
/// The main scene: every screen under "Screens" (drawn by the main camera on layer <see cref="ScreensLayer"/>),
/// every dialog under "DialogsControl" (its own camera and layer, over the screens), the sound player
/// and the text table.
/// </summary>
public static class MainScene
{
    public const string Name = SceneMap.Main;
    public static int ScreensLayer => SceneMap.Screens.Layer;
    public static int DialogsLayer => SceneMap.Dialogs.Layer;

    public static void Build()
    {
        foreach (var _ in BuildSteps()) { }
    }

    /// <summary>The same build in slices, a screen or dialog each, so a background load spreads it over frames.</summary>
    public static IEnumerable<object?> BuildSteps()
    {
        // a background load waits here until the workers have the pictures ready (the loader's frames go on)
        yield return Prepare();
        // own pages added or removed since the last build count from this build on
        OwnPages.Apply();
        var cam = UiKit.MakeCamera("Main Camera", Vector2.Zero, ScreensLayer, SceneMap.Screens.Depth, new ColorF(0.99f, 0.96f, 0.92f));
        cam.SceneObject.Tag = "MainCamera";
        var dialogCam = UiKit.MakeCamera("DialogCamera", new Vector2(SceneMap.Dialogs.Spot.X, SceneMap.Dialogs.Spot.Y), DialogsLayer, SceneMap.Dialogs.Depth);

        var sounds = SoundControl.Ensure();
        var textObj = new SceneObject("xmlParser");
        var texts = textObj.AddComponent<xmlParser>();
        textObj.AddComponent<WrapText>();
        texts.Tekstovi = [];
        texts.brojkeZaTekstove = [];
        var feed = new SceneObject("jsonTest").AddComponent<Inspiration.jsonTest>();
        feed.gameName = Inspiration.FeedSettings.Current.GameName;
        feed.feedUrl = Inspiration.FeedSettings.Current.FeedUrl;

        var screensRoot = new SceneObject("Screens") { Layer = ScreensLayer };
        var sc = screensRoot.AddComponent<ScreensControl>();
        var dialogsRoot = new SceneObject("DialogsControl") { Layer = DialogsLayer, LocalPosition = SceneMap.Dialogs.Spot };
        var dc = dialogsRoot.AddComponent<DialogsControl>();
        sc.dialogCon = dc;
        sc.soundCtrl = sounds;

        UiKit.Background(screensRoot, 10);
        sc.topFrame = UiKit.Picture("TopFrame", screensRoot, "UI/topbar", new Vector2(FrameBaseWidth, 1.5f), new Vector3(0, UiKit.ViewHeight / 2 - 0.6f, 4), -50);
        sc.bottomFrame = UiKit.Picture("BottomFrame", screensRoot, "UI/footer", new Vector2(FrameBaseWidth, 1.2f), new Vector3(0, -UiKit.ViewHeight / 2 + 0.5f, 4), -50);

        var parts = new ScreenParts(screensRoot, dialogsRoot, cam, dialogCam, sc, dc, texts, sounds);
        for (int i = 0; i < SceneMap.ScreenCount; i++) sc.screens.Add(null);
        yield return null;
        foreach (var entry in SceneMap.BuiltScreens)
        {
            foreach (var part in entry.BuildSlices(parts))
                if (part == null) yield return null;
                else sc.screens[entry.Index] = part;
            yield return null;
        }

        for (int i = 0; i < SceneMap.DialogCount; i++) dc.dialogs.Add(FreeDialogIndex(dialogsRoot, i));
        foreach (var entry in SceneMap.BuiltDialogs)
        {
            Remove(dc.dialogs[entry.Index]);
            dc.dialogs[entry.Index] = entry.BuildPart(parts);
            yield return null;
        }

        sc.rtMat = new Material();

        // the adverts and the parental gate stand over screens and dialogs, each on its own layer
        foreach (var entry in SceneMap.BuiltOverlays) entry.BuildPart(parts);
        // the pictures decoded ahead that no part took are let go; those the parts hold stay theirs
        Assets.UnloadUnused();
        sc.relayoutInPlace = () => RelayoutInPlace(parts);
    }

    static Task? preparing;
    static string? preparedFrom;

    /// <summary>
    /// Decodes the pictures the build loads (the catalogue folders, the canvas's blank under-layers) and cuts
    /// the palette's pattern tiles, on workers, so the build's slices find them ready instead of decoding on
    /// the loader's frames. Later calls get the same work, unless the catalogue changed. (Started before the
    /// window opens, the workers slowed the loader's first two frames instead.)
    /// </summary>
    public static Task Prepare()
    {
        if (preparing != null && preparedFrom == Assets.Root) return preparing;
        preparedFrom = Assets.Root;
        return preparing = Task.WhenAll(
            Assets.Prefetch(SceneMap.MainPictureFolders),
            Task.Run(() =>
            {
                foreach (bool small in new[] { false, true }) Assets.DecodeShared(PaintKeys.BlankUnderLayer(small));
            }),
            Tintly.PaintScreen.PaintScreenBuilder.PrepareTiles());
    }

    /// <summary>An index no dialog holds: an empty place, so the dialog list has every index.</summary>
    static SceneObject FreeDialogIndex(SceneObject dialogsRoot, int index)
    {
        var o = new SceneObject("Dialog" + index.ToString(System.Globalization.CultureInfo.InvariantCulture), dialogsRoot) { Layer = dialogsRoot.Layer };
        o.SetActive(false);
        return o;
    }

    /// <summary>
    /// A settled resize while a picture or a screen opened over it or a gallery is up (the caller asks
    /// <see cref="Relayout.MayChange"/> first): the logical screen takes the window's size, the paint screen
    /// lays itself out again on the parts it has (the canvas, its undo steps, the tools and palettes stay), and
    /// the other screens, the dialogs and the house banner are built afresh for the new size, each carrying on
    /// from the one it replaces; the open screen and dialog open again.
    /// </summary>
    static bool RelayoutInPlace(ScreenParts p)
    {
        if (Engine.Engine.Current?.ApplyPendingResize() != true) return false;

        var sc = p.Screens;
        var dc = p.Dialogs;
        var live = p;
        // the new parts are built under closed holders, so none runs its opening (a share counted, an advert
        // asked for, an analytics line) half built; they join the roots once built
        p = p with { ScreensRoot = Holder(live.ScreensRoot), DialogsRoot = Holder(live.DialogsRoot) };
        sc.FitFrames();
        Replace(ChildNamed(live.ScreensRoot, "Background"), () => UiKit.Background(p.ScreensRoot, 10));
        if (sc.screens[ScreensControl.Paint]?.GetComponentInChildren<Tintly.PaintScreen.PaintScreen>(includeInactive: true) is { } paint)
            Tintly.PaintScreen.PaintScreenBuilder.Layout(paint);
        // the share screen's builder also makes the installed-apps check beside it: the old one goes with it.
        // The galleries register their scroll views again when built, and are gone while a picture is open
        foreach (var old in live.ScreensRoot.Children.Where(c => c.Name == "ExternalApps").ToList()) Remove(old);
        dc.rectScrol.Clear();
        // the paint screen is laid out in place above; every other screen is built afresh
        var rebuilt = SceneMap.BuiltScreens.Where(e => e.Index != ScreensControl.Paint).ToList();
        int openScreen = -1;
        foreach (var entry in rebuilt)
            if (sc.screens[entry.Index] is { ActiveSelf: true }) openScreen = entry.Index;
        foreach (var entry in rebuilt)
            if (sc.screens[entry.Index] is { } old)
                sc.screens[entry.Index] = Replace(old, () => entry.BuildPart(p));
        Replace(ChildNamed(live.ScreensRoot, SceneMap.HouseBanner.Name), () => SceneMap.HouseBanner.BuildPart(p));

        int open = dc.dialogs.FindIndex(d => d.ActiveSelf);
        foreach (var entry in SceneMap.BuiltDialogs)
            dc.dialogs[entry.Index] = Replace(dc.dialogs[entry.Index], () => entry.BuildPart(p));
        foreach (var spot in SceneMap.FullWindowOverlays)
        {
            if (ChildNamed(live.DialogsRoot, spot.Name) is { } old) Remove(old);
            spot.BuildPart(p);
        }
        Adopt(p.ScreensRoot, live.ScreensRoot);
        Adopt(p.DialogsRoot, live.DialogsRoot);
        Relayout.Reopen(() =>
        {
            if (openScreen >= 0) sc.screens[openScreen]?.SetActive(true);
            if (open >= 0) dc.EnableDialog(open);
        });
        p.Texts.DropGone();
        return true;
    }

    static SceneObject Holder(SceneObject root)
    {
        var holder = new SceneObject("Relayout", root) { Layer = root.Layer };
        holder.SetActive(false);
        return holder;
    }

    static void Adopt(SceneObject holder, SceneObject root)
    {
        foreach (var part in holder.Children.ToList()) part.SetParent(root, false);
        SceneObject.Destroy(holder);
    }

    static SceneObject? ChildNamed(SceneObject parent, string name) => parent.Children.FirstOrDefault(c => c.Name == name);

    /// <summary>
    /// The new part in place of the old, which closes first so its own closing runs before the new one opens;
    /// the new one's components that carry state over take it from the old one's of the same kind.
    /// </summary>
    static SceneObject Replace(SceneObject? old, Func<SceneObject> build)
    {
        if (old != null) Remove(old);
        var fresh = build();
        if (old == null) return fresh;
        foreach (var c in fresh.Components)
            if (c is ICarriesOver next && old.Components.FirstOrDefault(o => o.GetType() == c.GetType()) is { } was) next.CarryOver(was);
        return fresh;
    }

    static void Remove(SceneObject old)
    {
        old.SetActive(false);
        SceneObject.Destroy(old);
    }

    /// <summary>World width of the frames at scale 1; the aspect fit stretches them to the screen.</summary>
    public const float FrameBaseWidth = 10f;
}
