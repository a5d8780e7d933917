using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using Tintly.Catalogue;
using Tintly.Dialogs;
using Tintly.Engine;
using Tintly.Localization;
using Tintly.Shell;

namespace Tintly.Scenes;

/// <summary>
/// Where a screen or dialog lives: its render layer (its camera draws only that layer and its buttons
/// cast only against it), the world spot its root stands on, and its camera's depth among the window cameras.
/// </summary>
/// <param name="Index">The screen or dialog index of <c>EnableScreen</c> / <c>EnableDialog</c>, or -1.</param>
/// <param name="AlsoLayers">Further layers the same part draws in its own spot (the canvas has several).</param>
/// <param name="ViewHeight">World units of height its camera shows: the kit's 16, or 10 where the grid formulas are fixed for that.</param>
/// <param name="Build">Builds the part under its root (<see cref="ScreenParts.ScreensRoot"/> for a screen or the banner,
/// <see cref="ScreenParts.DialogsRoot"/> otherwise), hidden; null for a part another part's builder makes.</param>
/// <param name="Slices">The same build spread over frames: null between slices, the finished part last.</param>
/// <param name="ReturnTo">Opening it records it as the place the way back returns to.</param>
public sealed record SceneSpot(string Name, string Scene, string Kind, int Index, int Layer, Vector3 Spot, float Depth,
    int[]? AlsoLayers = null, float ViewHeight = Shell.UiKit.ViewHeight,
    Func<ScreenParts, SceneObject>? Build = null, Func<ScreenParts, IEnumerable<SceneObject?>>? Slices = null, bool ReturnTo = false)
{
    public bool IsScreen => Kind == "screen";
    public bool IsDialog => Kind == "dialog" && Index >= 0;

    /// <summary>The build as slices: <see cref="Slices"/>, else the whole build as one.</summary>
    public IEnumerable<SceneObject?> BuildSlices(ScreenParts p) => Directed(Slices != null ? Slices(p) : [Build!(p)]);

    /// <summary>The whole build at once, reading in the language's direction.</summary>
    public SceneObject BuildPart(ScreenParts p) => Direct(Build!(p));

    // every part of the map reads in the language's direction: the object on its spot (named as the row, the
    // built root or under it) mirrors the whole part about that spot in a right-to-left language
    IEnumerable<SceneObject?> Directed(IEnumerable<SceneObject?> slices)
    {
        // the last part a sliced build hands over is its root
        SceneObject? root = null;
        foreach (var s in slices)
        {
            if (s != null) root = s;
            yield return s;
        }
        if (root != null) Direct(root);
    }

    SceneObject Direct(SceneObject root)
    {
        var part = root.Name == Name ? root : root.SelfAndDescendants().FirstOrDefault(o => o.Name == Name) ?? root;
        Shell.UiKit.FollowReadingDirection(part);
        return root;
    }

    public IEnumerable<int> Layers => AlsoLayers == null ? [Layer] : AlsoLayers.Prepend(Layer);
    public int Mask => Layers.Aggregate(0, (m, l) => m | (1 << l));
    public bool InScene(string scene) => Scene == scene || Scene == SceneMap.BothScenes;
}

/// <summary>
/// The one table of layers, world spots and camera depths. Every builder takes its layer, spot and depth
/// from here, so two parts can never share a layer (a ray of one reaching the other's buttons) or a patch
/// of world. docs/scene-map.md is written from it.
/// </summary>
public static class SceneMap
{
    public const string Loader = "LoaderScene", Main = "MainScene", BothScenes = "both";

    /// <summary>Catalogue folders of the pictures the main scene shows, decoded ahead while the loader runs.</summary>
    public static readonly string[] MainPictureFolders = ["UI", "LibraryImages", "CrosPromoImages", "Stickers", "Paterni", "Brushes", "Effects", "BannerIcons", "Flags"];
    /// <summary>Of those, the folders whose pictures are only shown: stickers, brushes, patterns and effects are drawn into the canvas too.</summary>
    public static readonly string[] ShownOnlyPictureFolders = ["UI", "LibraryImages", "CrosPromoImages", "BannerIcons", "Flags"];

    /// <summary>The canvas's layers: the picture the capture camera draws, the view of the target, the stickers shown over the view, a layer the capture camera also draws.</summary>
    public const int CanvasPictureLayer = 11, CanvasViewLayer = 12, StickerDisplayLayer = 9, StickerCaptureLayer = 0;

    /// <summary>The widest window aspect the spots are kept apart for (wider than 21:9).</summary>
    public const float WidestAspect = 2.4f;

    /// <summary>The library and My Works lay their grid out by formulas made for a view 10 units high (the
    /// left edge measured from the screen's spot); the share screen and the more-games dialog share their look.</summary>
    public const float GridViewHeight = 10f;

    static SceneSpot Screen(string name, int index, int layer, Vector3 spot, Func<ScreenParts, SceneObject>? build, float depth = 1,
        float view = UiKit.ViewHeight, Func<ScreenParts, IEnumerable<SceneObject?>>? slices = null, bool returnTo = false) =>
        new(name, Main, "screen", index, layer, spot, depth, ViewHeight: view, Build: build, Slices: slices, ReturnTo: returnTo);
    static SceneSpot Dialog(string name, int index, int layer, Vector3 spot, Func<ScreenParts, SceneObject> build, float view = UiKit.ViewHeight,
        bool returnTo = false) =>
        new(name, Main, "dialog", index, layer, spot, 10, ViewHeight: view, Build: build, ReturnTo: returnTo);
    static SceneSpot Overlay(string name, string kind, int layer, Vector3 spot, float depth, Func<ScreenParts, SceneObject> build) =>
        new(name, Main, kind, -1, layer, spot, depth, Build: build);

    // loader scene
    public static readonly SceneSpot LoaderScreen = new("Loader", Loader, "screen", -1, 0, Vector3.Zero, 0);

    // kept across both scenes
    public static readonly SceneSpot Toast = new("Toast", BothScenes, "overlay", -1, 30, new(-500, 0, 0), 100);

    // main scene: the root of every screen, drawn by the main camera, and the dialogs' root
    public static readonly SceneSpot Screens = new("Screens", Main, "root", -1, 5, Vector3.Zero, 0);
    public static readonly SceneSpot Dialogs = new("DialogsControl", Main, "root", -1, 6, new(0, 300, 0), 10);

    // The screens, in the order the main scene builds them. Screens 0 to 3 are places to return to.
    public static readonly SceneSpot Library = Screen("LibraryScreen", 0, 20, new(100, 0, 3), LibraryScreen.Build, view: GridViewHeight,
        slices: LibraryScreen.BuildSlices, returnTo: true);
    public static readonly SceneSpot MyWorks = Screen("MyWorksScreen", 1, 21, new(200, 0, 3), MyWorksScreen.Build, view: GridViewHeight, returnTo: true);
    /// <summary>The third catalogue tab: the library's and My Works' top bar and tabs, so their view of 10 units.</summary>
    public static readonly SceneSpot Inspiration = Screen("InspirationScreen", 2, 18, new(500, -300, 0), Tintly.Inspiration.InspirationScreen.Build,
        view: GridViewHeight, returnTo: true);
    public static readonly SceneSpot Share = Screen("ShareScreen", 4, 22, new(300, 0, 3), Tintly.Share.ShareScreen.Build, view: GridViewHeight);
    public static readonly SceneSpot Language = Screen("LanguageScreen", 5, 17, new(400, -300, 0), LanguageScreen.Build);
    public static readonly SceneSpot Credits = Screen("CreditsScreen", 9, 27, new(800, 0, 0), CreditsScreen.Build);
    /// <summary>The paint screen's tools and palettes (the palette window is at this x); its builder makes the canvas too.</summary>
    public static readonly SceneSpot PaintUi = Screen("PaintUi", 3, 24, new(98, -60, 0), null, 4,
        slices: Tintly.PaintScreen.PaintScreenBuilder.BuildSlices, returnTo: true);
    /// <summary>The picture (layer 11) and its view (12), the stickers shown (9) and being baked in (0).</summary>
    public static readonly SceneSpot Canvas = new("Canvas", Main, "canvas", 3, CanvasPictureLayer, new(1000, 0, 0), 5,
        AlsoLayers: [CanvasViewLayer, StickerDisplayLayer, StickerCaptureLayer]);

    // The dialogs, by index (0 is free: nothing opens it). 1, 8 and 9 are places to return to.
    public static readonly SceneSpot Settings = Dialog("SettingsDialog", 1, 13, new(0, -300, 0), SettingsDialog.Build, returnTo: true);
    public static readonly SceneSpot Tutorial = Dialog("TutorialDialog", 2, 14, new(100, -300, 0), TutorialDialog.Build);
    public static readonly SceneSpot ResetConfirmation = Dialog("AreYouSureDialog", 3, 25, new(600, 0, 0), AreYouSureDialog.Build);
    public static readonly SceneSpot RateQuestion = Dialog("RateDialog", 4, 15, new(200, -300, 0), RateDialogBase.BuildQuestion);
    public static readonly SceneSpot RateSecondStep = Dialog("RateSecondStepDialog", 5, 16, new(300, -300, 0), RateDialog2.Build);
    public static readonly SceneSpot MoreGames = Dialog("MoreGamesDialog", 6, 23, new(500, 300, 0), MoreGamesDialog.Build, view: GridViewHeight);
    public static readonly SceneSpot LowMemory = Dialog("LowMemoDialog", 7, 26, new(700, 0, 0), LowMemoDialog.Build);
    public static readonly SceneSpot OwnPage = Dialog("OwnPageDialog", 8, 10, new(1000, 300, 0), OwnPageDialog.Build, returnTo: true);
    public static readonly SceneSpot RemovePage = Dialog("RemovePageDialog", 9, 7, new(1100, 300, 0), RemovePageDialog.Build, returnTo: true);

    // Over the screens and dialogs, each on its own layer, built after them.
    /// <summary>Over the screens, under the dialogs.</summary>
    public static readonly SceneSpot HouseBanner = Overlay("HouseBanner", "advert", 29, new(800, -300, 0), 8, Adverts.HouseBannerButtons.Build);
    /// <summary>Over everything but the parental gate and the toast.</summary>
    public static readonly SceneSpot NativeAd = Overlay("NativeAdScreen", "advert", 19, new(600, -300, 0), 50, Adverts.NativeAdScreen.Build);
    public static readonly SceneSpot HouseInterstitial = Overlay("HouseInterstitial", "advert", 28, new(700, -300, 0), 50, Adverts.HouseInterstitialView.Build);
    /// <summary>Stands before anything that leaves the app, so over every dialog and advert.</summary>
    public static readonly SceneSpot ParentalGate = Overlay("ParentalGate", "dialog", 31, new(900, -300, 0), 60, ParentalGateDialog.Build);

    /// <summary>The keyboard's and gamepad's focus ring and the picture's crosshair, over everything but the toast; kept across both scenes.</summary>
    public static readonly SceneSpot FocusRing = new("FocusRing", BothScenes, "overlay", -1, 8, new(-600, 0, 0), 90);

    /// <summary>What stands over the whole window until it is answered: the full-screen adverts and the parental gate.</summary>
    public static readonly IReadOnlyList<SceneSpot> FullWindowOverlays = [NativeAd, HouseInterstitial, ParentalGate];

    /// <summary>
    /// Every part above, in the order declared (a row is the whole registration: the main scene builds the
    /// parts with a builder in this order, and the lists below are read from it).
    /// </summary>
    public static readonly IReadOnlyList<SceneSpot> All =
    [
        .. typeof(SceneMap).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.FieldType == typeof(SceneSpot)).OrderBy(f => f.MetadataToken).Select(f => (SceneSpot)f.GetValue(null)!),
    ];

    /// <summary>The main scene's screens with a builder, in build order.</summary>
    public static readonly IReadOnlyList<SceneSpot> BuiltScreens = [.. All.Where(s => s.IsScreen && s.InScene(Main) && (s.Build != null || s.Slices != null))];
    /// <summary>The dialogs by index order; <see cref="DialogCount"/> entries in the dialog list, a free index holding an empty place.</summary>
    public static readonly IReadOnlyList<SceneSpot> BuiltDialogs = [.. All.Where(s => s.IsDialog).OrderBy(s => s.Index)];
    /// <summary>The banner, the full-screen adverts and the parental gate, in build order.</summary>
    public static readonly IReadOnlyList<SceneSpot> BuiltOverlays = [.. All.Where(s => s.Index < 0 && s.InScene(Main) && s.Build != null)];

    public static int ScreenCount => All.Where(s => s.IsScreen).Max(s => s.Index) + 1;
    public static int DialogCount => BuiltDialogs.Max(s => s.Index) + 1;

    /// <summary>Opening screen <paramref name="index"/> records it as the place to return to.</summary>
    public static bool ScreenReturnsHere(int index) => All.Any(s => s.IsScreen && s.Index == index && s.ReturnTo);
    /// <summary>Opening dialog <paramref name="index"/> records it as the place to return to; so does the free index 0.</summary>
    public static bool DialogReturnsHere(int index) => BuiltDialogs.FirstOrDefault(s => s.Index == index) is { } d ? d.ReturnTo : index == 0;

    /// <summary>World units of height the camera drawing <paramref name="layer"/> shows.</summary>
    public static float ViewHeightOf(int layer)
    {
        foreach (var s in All)
            if (s.Layer == layer) return s.ViewHeight;
        return Shell.UiKit.ViewHeight;
    }

    /// <summary>The world rectangle (min x, min y, max x, max y) a camera of the interface kit sees about the spot at the widest aspect.</summary>
    public static Vector4 Extent(SceneSpot s)
    {
        float hh = Shell.UiKit.ViewHeight / 2, hw = hh * WidestAspect;
        return new Vector4(s.Spot.X - hw, s.Spot.Y - hh, s.Spot.X + hw, s.Spot.Y + hh);
    }

    /// <summary>The table as docs/scene-map.md shows it.</summary>
    public static string Markdown()
    {
        var sb = new StringBuilder();
        sb.Append("| Name | Scene | Kind | Index | Layers | World spot | Camera depth | View height | Builder | Returns here |\n");
        sb.Append("|---|---|---|---|---|---|---|---|---|---|\n");
        foreach (var s in All)
        {
            string F(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);
            sb.Append(CultureInfo.InvariantCulture, $"| `{s.Name}` | {s.Scene} | {s.Kind} | {(s.Index < 0 ? "–" : s.Index.ToString(CultureInfo.InvariantCulture))} | ")
              .Append(string.Join(", ", s.Layers)).Append(" | (")
              .Append(F(s.Spot.X)).Append(", ").Append(F(s.Spot.Y)).Append(", ").Append(F(s.Spot.Z)).Append(") | ")
              .Append(F(s.Depth)).Append(" | ").Append(F(s.ViewHeight)).Append(" | ").Append(BuilderName(s)).Append(" | ").Append(s.ReturnTo ? "yes" : "").Append(" |\n");
        }
        return sb.ToString();
    }

    static string BuilderName(SceneSpot s)
    {
        var m = (s.Slices ?? (Delegate?)s.Build)?.Method;
        return m == null ? "–" : $"`{m.DeclaringType!.Name}.{m.Name}`";
    }
}
