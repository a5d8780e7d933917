using System.Numerics;
using Tintly.Catalogue;
using Tintly.Dialogs;
using Tintly.Engine;
using Tintly.Platform;
using Tintly.Scenes;
using Tintly.Share;
using Tintly.Shell;

namespace Tintly.Tests.Catalogue;

/// <summary>
/// The app booted headless and taken to the main scene, with the library, My Works, the share screen and
/// the more-games dialog in their places (over whatever the main scene holds there).
/// </summary>
public sealed class CatalogueApp : IDisposable
{
    public AppHarness App { get; }
    public readonly List<string> Opened = new();

    public CatalogueApp(int width = 540, int height = 960, string? dataDir = null, Action? beforeBoot = null)
    {
        App = new AppHarness(width, height, dataDir, boot: false);
        TintlyApp.Boot(App.Engine, new AppOptions { Width = width, Height = height, DataDir = App.DataDir, Headless = true }, App.NativeHost);
        // after the settings store opens, before the first frame checks the other apps
        beforeBoot?.Invoke();
        SceneManager.Register(MainScene.Name, Build);
        Application.UrlOpener = Opened.Add;
        App.Frames(5);
        Communication._instanca!.AdsCheked("");
        Communication._instanca.ClickedOnContinue();
        Communication._instanca.LoadScene();
        for (int i = 0; i < 600 && SceneObject.Find("LibraryScreen") == null; i++) App.Frames(1);
        App.Seconds(0.5f);
    }

    /// <summary>The main scene, with the catalogue's screens and dialogs in their slots whether or not the scene wires them already.</summary>
    public void Build()
    {
        var probe = new SceneObject("probe");
        MainScene.Build();
        var roots = probe.Scene!.Roots;
        SceneObject.Destroy(probe);
        var screens = roots.First(r => r.Name == "Screens");
        var sc = screens.GetComponent<ScreensControl>()!;
        var dc = roots.First(r => r.Name == "DialogsControl").GetComponent<DialogsControl>()!;
        if (sc.screens[0]?.GetComponent<LibraryScreen>() == null) Swap(sc.screens, 0, LibraryScreen.Build(screens).SceneObject);
        if (sc.screens[1]?.GetComponent<MyWorksScreen>() == null) Swap(sc.screens, 1, MyWorksScreen.Build(screens).SceneObject);
        if (sc.screens[4]?.GetComponent<ShareScreen>() == null) Swap(sc.screens, 4, ShareScreen.Build(screens).SceneObject);
        if (dc.dialogs[6].GetComponent<MoreGamesDialog>() == null)
        {
            var old = dc.dialogs[6];
            dc.dialogs[6] = MoreGamesDialog.Build(dc.SceneObject).SceneObject;
            SceneObject.Destroy(old);
        }
    }

    static void Swap(List<SceneObject?> list, int i, SceneObject screen)
    {
        var old = list[i];
        list[i] = screen;
        if (old != null) SceneObject.Destroy(old);
    }

    public ScreensControl Screens => SceneObject.Find("Screens")!.GetComponent<ScreensControl>()!;
    public DialogsControl Dialogs => SceneObject.Find("DialogsControl")!.GetComponent<DialogsControl>()!;
    public LibraryScreen? Library => SceneObject.Find("LibraryScreen")?.GetComponent<LibraryScreen>();
    public int ActiveScreen => Screens.screens.FindIndex(s => s is { ActiveSelf: true });

    /// <summary>Screen point (top-left origin) of an active object's centre as its screen's camera sees it.</summary>
    public Vector2 PointOf(string name, Camera cam)
    {
        var o = SceneObject.Find(name) ?? throw new InvalidOperationException("no active " + name);
        var p = cam.WorldToScreenPoint(o.Position);
        return new Vector2(p.X, Screen.Height - p.Y);
    }

    public void Tap(string name, Camera cam, float holdSeconds = 0)
    {
        var p = PointOf(name, cam);
        App.Script($"down {p.X} {p.Y}\n" + (holdSeconds > 0 ? $"wait {holdSeconds}\n" : "frames 1\n") + $"up {p.X} {p.Y}\nframes 2");
    }

    public void Dispose()
    {
        Application.UrlOpener = null;
        DesktopApps.DataDirsOverride = null;
        App.Dispose();
    }
}

/// <summary>Stands in for the canvas: notes where each picture was opened from.</summary>
sealed class OpenedFrom(List<string> sources) : IPaintPlane
{
    public void SetUpPaintPlane(string source) => sources.Add(source);
}
