using System.Globalization;
using System.Numerics;
using Tintly.Engine;
using Tintly.Platform;
using Tintly.Scenes;

namespace Tintly.Shell;

/// <summary>
/// Shows one screen at a time by index and knows the current picture. The scene map says which screens
/// are places to return to (the galleries and the paint screen); leaving another goes back where it was opened from.
/// </summary>
public sealed class ScreensControl : Component
{
    /// <summary>The current picture number; outlives scene reloads.</summary>
    public static int textureNum { get => RunState.Current.TextureNum; set => RunState.Current.TextureNum = value; }
    /// <summary>The share screen asked for the next picture of the order.</summary>
    public static bool nextImage { get => RunState.Current.NextImage; set => RunState.Current.NextImage = value; }
    /// <summary>A picture to open as soon as the scene is built (an own page just added), else -1.</summary>
    public static int openOnStart { get => RunState.Current.OpenOnStart; set => RunState.Current.OpenOnStart = value; }

    // the indices, by the scene map's entries
    public static int Library => SceneMap.Library.Index;
    public static int MyWorks => SceneMap.MyWorks.Index;
    public static int Inspiration => SceneMap.Inspiration.Index;
    public static int Paint => SceneMap.PaintUi.Index;
    public static int Share => SceneMap.Share.Index;
    public static int Language => SceneMap.Language.Index;
    public static int Credits => SceneMap.Credits.Index;

    /// <summary>The screens by index; an entry may be empty.</summary>
    public List<SceneObject?> screens = new();
    public int lastOpened;
    public DialogsControl? dialogCon;
    public SoundControl? soundCtrl;
    /// <summary>The decorative frames above and below the screens, stretched to the aspect.</summary>
    public SceneObject? bottomFrame, topFrame;
    /// <summary>The main camera's two targets: for normal and for small screens.</summary>
    public RenderTarget? bigRT, smallRT;
    /// <summary>Shows the main camera's target on screen.</summary>
    public Material? rtMat;
    public Camera? mainCam;
    /// <summary>The painting engine of screen 3.</summary>
    public IPaintPlane? paintControl;

    /// <summary>Where a picture is opened from: the canvas takes My Works' stickers for the second.</summary>
    public const string FromLibrary = "library", FromMyWorks = "myworks";

    public override void Start()
    {
        soundCtrl = SceneObject.Find("Sounds")?.GetComponent<SoundControl>();
        soundCtrl?.PustiLoop(4);
        FitFrames();
        TurnOffAllScreens();
        SetUpMainCam();
        if (openOnStart >= 0)
        {
            int n = openOnStart;
            openOnStart = -1;
            OpenPicture(n, FromLibrary);
        }
        else if (nextImage)
        {
            var order = Communication.imagesArrangeArray;
            int p = 0;
            for (int i = 0; i < order.Length; i++)
                if (order[i] == textureNum) { p = i; break; }
            Log.Debug("Indeks trenutne slike u nizu " + p.ToString(CultureInfo.InvariantCulture));
            if (p + 1 < order.Length)
            {
                textureNum = order[p + 1];
                Log.Debug("Ime sledece slike u nizu " + textureNum.ToString(CultureInfo.InvariantCulture));
                OpenNextImage();
            }
            else
            {
                textureNum = 0;
                nextImage = false;
                SceneManager.LoadScene(SceneManager.ActiveSceneName);
            }
        }
        else EnableScreen(reopenAfterResize);
        reopenAfterResize = Library;
    }

    /// <summary>The gallery (library, My Works or inspiration) a resize reloaded the scene on, shown again after the reload.</summary>
    static int reopenAfterResize = Library;

    /// <summary>The frames' horizontal scale for an aspect (width / height).</summary>
    public static float FrameScaleX(float aspect) => aspect * 2.1589725f - 0.22922944f;

    public void FitFrames()
    {
        float a = (float)Screen.Width / Screen.Height;
        foreach (var f in new[] { bottomFrame, topFrame })
            if (f != null) f.LocalScale = new Vector3(FrameScaleX(a), f.LocalScale.Y, f.LocalScale.Z);
    }

    /// <summary>Lays the open screen out again in place after a resize; false while that must wait (the scene sets it).</summary>
    public Func<bool>? relayoutInPlace;

    /// <summary>
    /// A settled resize lays the app out afresh at once, when <see cref="Relayout.MayChange"/> allows: a gallery
    /// by reloading the scene; the paint screen and the screens opened over it or over a gallery in place, so
    /// the picture, its undo steps and what the child chose stay.
    /// </summary>
    public override void Update()
    {
        if (Engine.Engine.Current is not { ResizePending: true } || reloading) return;
        int gallery = Array.FindIndex(Galleries, i => screens[i]?.ActiveSelf ?? false);
        if (!Relayout.MayChange(dialogCon?.SceneObject, dialogWaits: gallery >= 0)) return;
        if (gallery < 0)
        {
            if (InPlace.Any(i => screens[i]?.ActiveSelf ?? false)) relayoutInPlace?.Invoke();
            return;
        }
        reloading = true;
        reopenAfterResize = Galleries[gallery];
        SceneManager.LoadScene(SceneManager.ActiveSceneName);
    }

    /// <summary>
    /// Quitting while the language or credits screen stands over an open picture: the paint screen is shown
    /// again, so its save at exit draws the picture, as quitting on the paint screen itself does.
    /// </summary>
    public override void OnApplicationQuit()
    {
        if (paintControl is not { PictureOpen: true } paint || screens[Paint] is not { ActiveSelf: false } paintScreen) return;
        if (!Array.Exists(OverPicture, i => screens[i]?.ActiveSelf == true)) return;
        TurnOffAllScreens();
        paintScreen.SetActive(true);
        paint.SaveForExit();
    }

    /// <summary>The screens opened over a picture whose way back returns to it.</summary>
    static readonly int[] OverPicture = [Language, Credits];

    /// <summary>The screens a resize reloads the scene on, and those it lays out in place.</summary>
    static readonly int[] Galleries = [Library, MyWorks, Inspiration], InPlace = [Paint, Share, Language, Credits];

    bool reloading;

    public void EnableScreen(int arg)
    {
        TurnOffAllScreens();
        if (SceneMap.ScreenReturnsHere(arg)) lastOpened = arg;
        screens[arg]?.SetActive(true);
    }

    public void EnableLastScreen()
    {
        TurnOffAllScreens();
        screens[lastOpened]?.SetActive(true);
    }

    public void TurnOffAllScreens()
    {
        foreach (var s in screens) s?.SetActive(false);
    }

    public void SetUpMainCam()
    {
        var rt = Communication.smallScreen ? smallRT : bigRT;
        // the canvas makes the other set's target when a picture needs it; a camera without one would draw on the window
        if (rt == null) return;
        if (mainCam != null) mainCam.TargetTexture = rt;
        if (rtMat != null) rtMat.MainImage = rt;
    }

    /// <summary>Frees the library, My Works and inspiration screens while a picture is painted.</summary>
    public void DestroyInActiveScreens()
    {
        for (int i = 0; i <= 2 && i < screens.Count; i++)
        {
            SceneObject.Destroy(screens[i]);
            screens[i] = null;
        }
        Assets.UnloadUnused();
    }

    /// <summary>Picture n on the paint screen, opened from <paramref name="source"/> (<see cref="FromLibrary"/> or <see cref="FromMyWorks"/>).</summary>
    public void OpenPicture(int n, string source)
    {
        textureNum = n;
        EnableScreen(Paint);
        paintControl?.SetUpPaintPlane(source);
    }

    public void OpenNextImage()
    {
        OpenPicture(textureNum, FromLibrary);
        nextImage = false;
    }
}
