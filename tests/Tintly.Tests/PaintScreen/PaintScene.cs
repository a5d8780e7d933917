using System.Globalization;
using System.Numerics;
using Tintly.Dialogs;
using Tintly.Engine;
using Tintly.Painting;
using Tintly.Shell;
using PaintScreenComponent = Tintly.PaintScreen.PaintScreen;

namespace Tintly.Tests.PaintScreens;

/// <summary>The app at its main scene with picture 0 opened on the main scene's paint screen, as a library box opens it.</summary>
public sealed class PaintScene : IDisposable
{
    public AppHarness App { get; }
    public PaintScreenComponent Screen => App.PaintScreen;
    public PaintControlLogic Logic => App.Canvas;
    public ScreensControl Screens => App.Screens;
    public DialogsControl Dialogs => App.Dialogs;
    public CreditsScreen Credits => Screens.screens[ScreensControl.Credits]!.GetComponent<CreditsScreen>()!;

    public PaintScene(int width = 540, int height = 960, bool musicOn = true, bool open = true)
    {
        App = new AppHarness(width, height);
        App.ToMainScene();
        // the paint screen reads the setting each time it opens
        if (musicOn) StoredKeys.SetFlag(StoredKeys.MusicON); else StoredKeys.ClearFlag(StoredKeys.MusicON);
        if (open) Open();
    }

    /// <summary>Opens picture 0 on the paint screen and lets its opening settle.</summary>
    public void Open() => App.OpenPicture(0).Seconds(1.5f);

    /// <summary>A tap on an active object, then two frames.</summary>
    public void Tap(string name) => App.Tap(name).Frames(2);

    /// <summary>The script point (top-left origin) at the centre of an object as the paint screen's camera shows it.</summary>
    public Vector2 ScriptPoint(string name)
    {
        var o = SceneObject.Find(name) ?? throw new InvalidOperationException("no active " + name);
        // a tablet shows the footer through a camera of its own
        var footer = Screen.FooterCamera;
        var p = footer is { IsActiveAndEnabled: true } && footer.ViewportContains(Flat(footer.WorldToScreenPoint(o.Position)))
            ? footer.WorldToScreenPoint(o.Position) : Screen.HudCamera!.WorldToScreenPoint(o.Position);
        return new Vector2(MathF.Round(p.X), MathF.Round(Engine.Screen.Height - p.Y));
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    public static bool Selected(SceneObject item) =>
        item.GetComponent<AnimFlags>()!.GetBool(AnimFlags.PenPressed) && item.GetChild(0).GetChild(1).ActiveSelf;

    public static string N(int i) => i.ToString(CultureInfo.InvariantCulture);

    public void Dispose() => App.Dispose();
}
