using System.Globalization;
using System.Numerics;
using System.Text;

namespace Tintly.Scenes;

/// <summary>
/// Where a screen or dialog lives: its render layer (its camera draws only that layer and its buttons
/// cast only against it), the world spot its root stands on, and its camera's depth among the window cameras.
/// </summary>
/// <param name="Index">The screen or dialog index of <c>EnableScreen</c> / <c>EnableDialog</c>, or -1.</param>
/// <param name="AlsoLayers">Further layers the same part draws in its own spot (the canvas has several).</param>
/// <param name="Reserved">Kept free for a screen still to be built; its builder takes this entry as it stands.</param>
/// <param name="ViewHeight">World units of height its camera shows: the kit's 16, or 10 where the grid formulas are fixed for that.</param>
public sealed record SceneSpot(string Name, string Scene, string Kind, int Index, int Layer, Vector3 Spot, float Depth,
    int[]? AlsoLayers = null, bool Reserved = false, float ViewHeight = Shell.UiKit.ViewHeight)
{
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

    /// <summary>The canvas's layers: the picture the capture camera draws, the view of the target, the stickers shown over the view, a layer the capture camera also draws.</summary>
    public const int CanvasPictureLayer = 11, CanvasViewLayer = 12, StickerDisplayLayer = 9, StickerCaptureLayer = 0;

    /// <summary>The widest window aspect the spots are kept apart for (wider than 21:9).</summary>
    public const float WidestAspect = 2.4f;

    /// <summary>The library and My Works lay their grid out by formulas made for a view 10 units high (the
    /// left edge measured from the screen's spot); the share screen and the more-games dialog share their look.</summary>
    public const float GridViewHeight = 10f;

    static SceneSpot Screen(string name, int index, int layer, Vector3 spot, float depth = 1, bool reserved = false, float view = Shell.UiKit.ViewHeight) =>
        new(name, Main, "screen", index, layer, spot, depth, Reserved: reserved, ViewHeight: view);
    static SceneSpot Dialog(string name, int index, int layer, Vector3 spot, float depth = 10, bool reserved = false, float view = Shell.UiKit.ViewHeight) =>
        new(name, Main, "dialog", index, layer, spot, depth, Reserved: reserved, ViewHeight: view);

    // loader scene
    public static readonly SceneSpot LoaderScreen = new("Loader", Loader, "screen", -1, 0, Vector3.Zero, 0);

    // kept across both scenes
    public static readonly SceneSpot Toast = new("Toast", BothScenes, "overlay", -1, 30, new(-500, 0, 0), 100);

    // main scene: the root of every screen, drawn by the main camera, and the placeholders' layers
    public static readonly SceneSpot Screens = new("Screens", Main, "root", -1, 5, Vector3.Zero, 0);
    public static readonly SceneSpot Dialogs = new("DialogsControl", Main, "root", -1, 6, new(0, 300, 0), 10);

    public static readonly SceneSpot Library = Screen("LibraryScreen", 0, 20, new(100, 0, 3), view: GridViewHeight);
    public static readonly SceneSpot MyWorks = Screen("MyWorksScreen", 1, 21, new(200, 0, 3), view: GridViewHeight);
    public static readonly SceneSpot Share = Screen("ShareScreen", 4, 22, new(300, 0, 3), view: GridViewHeight);
    public static readonly SceneSpot Credits = Screen("CreditsScreen", 9, 27, new(800, 0, 0));
    /// <summary>The paint screen's tools and palettes (the palette window is at this x).</summary>
    public static readonly SceneSpot PaintUi = Screen("PaintUi", 3, 24, new(98, -60, 0), 4);
    /// <summary>The picture (layer 11) and its view (12), the stickers shown (9) and being baked in (0).</summary>
    public static readonly SceneSpot Canvas = new("Canvas", Main, "canvas", 3, CanvasPictureLayer, new(1000, 0, 0), 5,
        AlsoLayers: [CanvasViewLayer, StickerDisplayLayer, StickerCaptureLayer]);

    public static readonly SceneSpot MoreGames = Dialog("MoreGamesDialog", 6, 23, new(500, 300, 0), view: GridViewHeight);
    public static readonly SceneSpot ResetConfirmation = Dialog("AreYouSureDialog", 3, 25, new(600, 0, 0));
    public static readonly SceneSpot LowMemory = Dialog("LowMemoDialog", 7, 26, new(700, 0, 0));
    public static readonly SceneSpot OwnPage = Dialog("OwnPageDialog", 8, 10, new(1000, 300, 0));
    public static readonly SceneSpot RemovePage = Dialog("RemovePageDialog", 9, 7, new(1100, 300, 0));

    // reserved for the screens to come: take the entry, drop "reserved"
    public static readonly SceneSpot Settings = Dialog("SettingsDialog", 1, 13, new(0, -300, 0));
    public static readonly SceneSpot Tutorial = Dialog("TutorialDialog", 2, 14, new(100, -300, 0));
    public static readonly SceneSpot RateQuestion = Dialog("RateDialog", 4, 15, new(200, -300, 0));
    public static readonly SceneSpot RateSecondStep = Dialog("RateSecondStepDialog", 5, 16, new(300, -300, 0));
    public static readonly SceneSpot Language = Screen("LanguageScreen", 5, 17, new(400, -300, 0));
    /// <summary>The third catalogue tab: the library's and My Works' top bar and tabs, so their view of 10 units.</summary>
    public static readonly SceneSpot Inspiration = Screen("InspirationScreen", 2, 18, new(500, -300, 0), view: GridViewHeight);
    /// <summary>Over everything but the parental gate and the toast.</summary>
    public static readonly SceneSpot NativeAd = new("NativeAdScreen", Main, "advert", -1, 19, new(600, -300, 0), 50);
    public static readonly SceneSpot HouseInterstitial = new("HouseInterstitial", Main, "advert", -1, 28, new(700, -300, 0), 50);
    /// <summary>Over the screens, under the dialogs.</summary>
    public static readonly SceneSpot HouseBanner = new("HouseBanner", Main, "advert", -1, 29, new(800, -300, 0), 8);
    /// <summary>Stands before anything that leaves the app, so over every dialog and advert.</summary>
    public static readonly SceneSpot ParentalGate = new("ParentalGate", Main, "dialog", -1, 31, new(900, -300, 0), 60);

    /// <summary>What stands over the whole window until it is answered: the full-screen adverts and the parental gate.</summary>
    public static readonly IReadOnlyList<SceneSpot> FullWindowOverlays = [NativeAd, HouseInterstitial, ParentalGate];

    public static readonly IReadOnlyList<SceneSpot> All =
    [
        LoaderScreen, Toast, Screens, Dialogs, Library, MyWorks, Share, Credits, PaintUi, Canvas,
        MoreGames, ResetConfirmation, LowMemory, OwnPage, RemovePage,
        Settings, Tutorial, RateQuestion, RateSecondStep, Language, Inspiration, NativeAd, HouseInterstitial, HouseBanner, ParentalGate,
    ];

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
        sb.Append("| Name | Scene | Kind | Index | Layers | World spot | Camera depth | View height | State |\n");
        sb.Append("|---|---|---|---|---|---|---|---|---|\n");
        foreach (var s in All)
        {
            string F(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);
            sb.Append(CultureInfo.InvariantCulture, $"| `{s.Name}` | {s.Scene} | {s.Kind} | {(s.Index < 0 ? "–" : s.Index.ToString(CultureInfo.InvariantCulture))} | ")
              .Append(string.Join(", ", s.Layers)).Append(" | (")
              .Append(F(s.Spot.X)).Append(", ").Append(F(s.Spot.Y)).Append(", ").Append(F(s.Spot.Z)).Append(") | ")
              .Append(F(s.Depth)).Append(" | ").Append(F(s.ViewHeight)).Append(" | ").Append(s.Reserved ? "reserved" : "built").Append(" |\n");
        }
        return sb.ToString();
    }
}
