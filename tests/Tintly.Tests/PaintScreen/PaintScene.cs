using System.Globalization;
using System.Numerics;
using Tintly.Dialogs;
using Tintly.Engine;
using Tintly.Localization;
using Tintly.Painting;
using Tintly.PaintScreen;
using Tintly.Platform;
using Tintly.Shell;
using PaintScreenComponent = Tintly.PaintScreen.PaintScreen;

namespace Tintly.Tests.PaintScreens;

/// <summary>
/// The app booted headless, then a test scene with the paint screen, the reset confirmation, the
/// low-memory notice and the credits wired as the main scene wires them; picture 0 opened.
/// </summary>
public sealed class PaintScene : IDisposable
{
    public const string SceneName = "PaintScreenTestScene";
    public AppHarness App { get; }
    public PaintScreenComponent Screen { get; private set; } = null!;
    public PaintControlLogic Logic { get; private set; } = null!;
    public ScreensControl Screens { get; private set; } = null!;
    public DialogsControl Dialogs { get; private set; } = null!;
    public CreditsScreen Credits { get; private set; } = null!;

    public PaintScene(int width = 540, int height = 960, bool musicOn = true, bool open = true)
    {
        App = new AppHarness(width, height);
        App.Frames(3);
        if (musicOn) StoredKeys.SetFlag(StoredKeys.MusicON); else StoredKeys.ClearFlag(StoredKeys.MusicON);
        SceneManager.Register(SceneName, Build);
        SceneManager.LoadSceneNow(SceneName);
        App.Frames(15);
        if (open) Open();
    }

    /// <summary>Shows the paint screen and opens picture 0 on it, as a library box does.</summary>
    public void Open()
    {
        Screens.EnableScreen(ScreensControl.Paint);
        Logic.SetUpPaintPlane("library");
        App.Seconds(1.5f);
    }

    void Build()
    {
        SoundControl.Ensure();
        var texts = new SceneObject("xmlParser").AddComponent<xmlParser>();
        texts.Tekstovi = [];
        texts.brojkeZaTekstove = [];
        var screensRoot = new SceneObject("Screens");
        Screens = screensRoot.AddComponent<ScreensControl>();
        var dialogsRoot = new SceneObject("DialogsControl") { LocalPosition = new Vector3(100, 0, 0) };
        Dialogs = dialogsRoot.AddComponent<DialogsControl>();
        Screens.dialogCon = Dialogs;
        for (int i = 0; i < 10; i++) Screens.screens.Add(null);

        var paintRoot = new SceneObject("PaintScreen", screensRoot);
        Logic = CanvasBuilder.Build(paintRoot);
        Screen = PaintScreenBuilder.Build(paintRoot, Logic);
        paintRoot.SetActive(false);
        Screens.screens[ScreensControl.Paint] = paintRoot;
        Credits = CreditsScreen.Build(screensRoot);
        Screens.screens[ScreensControl.Credits] = Credits.SceneObject;

        UiKit.MakeCamera("DialogCamera", new Vector2(100, 0), 6, 10);
        dialogsRoot.Layer = 6;
        for (int i = 0; i < 9; i++)
        {
            if (i == DialogsControl.ResetConfirmation) Dialogs.dialogs.Add(AreYouSureDialog.Build(dialogsRoot).SceneObject);
            else if (i == DialogsControl.LowMemory) Dialogs.dialogs.Add(LowMemoDialog.Build(dialogsRoot).SceneObject);
            else
            {
                var free = new SceneObject("Dialog" + N(i), dialogsRoot);
                free.SetActive(false);
                Dialogs.dialogs.Add(free);
            }
        }
    }

    public void Script(string lines) => App.Script(lines);

    public void Tap(string name) => App.Script("tapobj " + name + "\nframes 2");

    /// <summary>The script point (top-left origin) at the centre of an object as the paint screen's camera shows it.</summary>
    public (int X, int Y) ScriptPoint(string name)
    {
        var o = SceneObject.Find(name) ?? throw new InvalidOperationException("no active " + name);
        // a tablet shows the footer through a camera of its own
        var footer = Screen.FooterCamera;
        var p = footer is { IsActiveAndEnabled: true } && footer.ViewportContains(Flat(footer.WorldToScreenPoint(o.Position)))
            ? footer.WorldToScreenPoint(o.Position) : Screen.HudCamera!.WorldToScreenPoint(o.Position);
        return ((int)MathF.Round(p.X), (int)MathF.Round(Engine.Screen.Height - p.Y));
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    public SceneObject Item(List<SceneObject> palette, int i) => palette[i];

    public static bool Selected(SceneObject item) =>
        item.GetComponent<AnimFlags>()!.GetBool(AnimFlags.PenPressed) && item.GetChild(0).GetChild(1).ActiveSelf;

    public static string N(int i) => i.ToString(CultureInfo.InvariantCulture);

    public void Dispose()
    {
        Communication.Chartboost = false;
        App.Dispose();
    }
}
