using System.Numerics;
using Tintly.Engine;
using Tintly.Platform;

namespace Tintly.Shell;

/// <summary>
/// The touch-button tick every screen and dialog follows: a tap is a press and a release over objects
/// of the same name, dispatched to <see cref="ClickOn"/>; the back key runs <see cref="BackAction"/>,
/// or asks the native side to close a full-screen advert while one is up. Components differ only in
/// the small overrides below.
/// </summary>
public abstract class TouchButtonComponent : Component
{
    /// <summary>The camera that draws this component's buttons; hit tests cast from it.</summary>
    public Camera? HudCamera;
    /// <summary>Name under the pointer when it went down.</summary>
    public string rez2dKamera = "";
    /// <summary>Name of the object whose pressed look is on.</summary>
    public string pom = "";
    public SoundControl? soundCtrl;
    public DialogsControl? dialogCon;
    public ScreensControl? screenControl;

    public const float HitReach = 30f;

    /// <summary>The scene's screen manager: the one the builder gave, else found once by name.</summary>
    protected ScreensControl? Screens => screenControl ??= SceneObject.Find("Screens")?.GetComponent<ScreensControl>();
    /// <summary>The scene's dialog manager: the one the builder gave, else found once by name.</summary>
    protected DialogsControl? Dialogs => dialogCon ??= SceneObject.Find("DialogsControl")?.GetComponent<DialogsControl>();

    public override void OnEnable()
    {
        // a root turns to the language's direction before the part lays itself out for it
        SceneObject.GetComponent<UiKit.ReadingDirection>()?.Apply();
        soundCtrl = SceneObject.Find("Sounds")?.GetComponent<SoundControl>();
    }

    public override void Update() => TouchTick();

    /// <summary>One frame of the touch-button mechanism: back key, then press or release.</summary>
    protected void TouchTick()
    {
        // the parental gate over everything owns the pointer and the back key while it is up
        if (UnderGate && NativeSide.ExitGate.Blocking) return;
        if (Input.BackPressed)
        {
            if (ChecksAdvert && Communication.Chartboost && Communication._instanca != null) CloseAdvert();
            else BackAction();
        }
        if (IgnoresPointer) return;
        if (Input.GetMouseButtonDown(0))
        {
            rez2dKamera = RaycastFunct2DCamera(Input.MousePosition);
            OnPress(rez2dKamera);
            if (AnimatesPress(rez2dKamera)) ButtonAnim(rez2dKamera, false);
        }
        else if (Input.GetMouseButtonUp(0))
        {
            var name = RaycastFunct2DCamera(Input.MousePosition);
            if (name == rez2dKamera) { if (AcceptsTap(name)) OnTap(name); }
            else OnReleaseElsewhere(name);
            ButtonAnim(rez2dKamera, true);
        }
    }

    /// <summary>Name of the nearest touch button under a screen point, or empty text.</summary>
    public string RaycastFunct2DCamera(Vector3 tach)
    {
        var cam = HitCamera(tach);
        if (cam == null) return "";
        var ray = cam.ScreenPointToRay(new Vector3(tach.X, tach.Y, tach.Z + 4.71f));
        return Cast(ray, out var hit) ? hit.Name : "";
    }

    /// <summary>The camera a screen point is cast through: <see cref="HudCamera"/>, unless a screen shows a part of its layer through another.</summary>
    protected virtual Camera? HitCamera(Vector3 point) => HudCamera;

    /// <summary>
    /// The ray cast of the hit test, through the app's gate; it hits only the layers <see cref="HudCamera"/> draws,
    /// so a button another camera shows never answers this component's pointer.
    /// </summary>
    protected virtual bool Cast(Ray ray, out RaycastHit hit) => RayGate.Raycast(ray, out hit, HitReach, HudCamera?.CullingMask ?? -1);

    /// <summary>Switches the pressed look: on a press of <paramref name="arg"/>, off on the object pressed last.</summary>
    public void ButtonAnim(string arg, bool on)
    {
        if (!on) pom = arg;
        var o = string.IsNullOrEmpty(pom) ? null : SceneObject.Find(pom);
        o?.GetComponent<AnimFlags>()?.SetBool(AnimFlags.ButtonPressed, !on);
    }

    /// <summary>A completed tap: the click sound when this component plays one for the name, then <see cref="ClickOn"/>.</summary>
    protected virtual void OnTap(string name)
    {
        if (soundCtrl != null && PlaysClickSound(name)) soundCtrl.PustiZvuk(0);
        ClickOn(name);
    }

    public abstract void ClickOn(string boxName);

    /// <summary>What the back key does when no advert is up.</summary>
    protected abstract void BackAction();

    /// <summary>Asks the native side to close the advert that covers the app.</summary>
    protected virtual void CloseAdvert() => Communication._instanca?.TurnOffChartboost();

    /// <summary>False for a component whose back key ignores adverts.</summary>
    protected virtual bool ChecksAdvert => true;

    /// <summary>False only for the parental gate itself.</summary>
    protected virtual bool UnderGate => true;

    /// <summary>True while presses and releases are to be ignored.</summary>
    protected virtual bool IgnoresPointer => false;

    protected virtual bool PlaysClickSound(string name) => name.Contains("Button", StringComparison.Ordinal);
    protected virtual bool AnimatesPress(string name) => true;
    protected virtual void OnPress(string name) { _ = name; }
    /// <summary>A release whose name matched the press; false stops the tap (a slide, a long press).</summary>
    protected virtual bool AcceptsTap(string name) => true;
    protected virtual void OnReleaseElsewhere(string name) { _ = name; }

    /// <summary>True when no dialog is open.</summary>
    protected static bool NoDialog => !DialogsControl.dialogActive;
}
