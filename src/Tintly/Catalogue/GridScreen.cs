using Tintly.Platform;
using Tintly.Engine;
using System.Numerics;
using Tintly.Shell;

namespace Tintly.Catalogue;

/// <summary>What the library and My Works share: the tab bar, the settings button, the managers, the advert row's taps.</summary>
public abstract class GridScreen : TouchButtonComponent
{
    public List<SceneObject> buttons = new();
    public List<SpriteRenderer> lines = new();
    public List<ColorF> lineColors = new();

    /// <summary>Tab arg shows its selected look in front; the lines take its colour.</summary>
    public void SetActiveButton(int arg) => ScreenChrome.SelectTab(buttons, lines, lineColors, arg);

    /// <summary>The settings button and the three tabs; false for any other name.</summary>
    protected bool ClickOnTabs(string name)
    {
        int tab = name switch { "LibraryButton" => 0, "MyWorksButton" => 1, "InspirationButton" => 2, _ => -1 };
        if (tab >= 0) { SetActiveButton(tab); Screens?.EnableScreen(tab); return true; }
        if (name != "SettingsButton") return false;
        Dialogs?.EnableDialog(DialogsControl.Settings);
        return true;
    }

    /// <summary>The advert row's parts that take taps (each registered with the advert).</summary>
    protected static bool IsAdvertPart(string name) => name is "ctaButton" or "iconPoz1" or "NativeAdPoz1";

    /// <summary>A tap on a part of the advert row opens the advert (behind the parental gate); a second later the row makes way.</summary>
    protected void OpenNativeAd(string partName)
    {
        if (NativeAds.Client == null) return;
        NativeAds.Client.ClickOnPart(partName);
        NativeAds.Client.OtvoriNativeAd("poz1");
        Invoke(nameof(ClickOnNativePoz1), 1f);
    }

    public abstract void ClickOnNativePoz1();

    /// <summary>A release this far (squared world units) from its press is a slide, not a tap.</summary>
    public const float SlideThresholdSquared = 0.01f;
    Vector3 pressPoint;

    /// <summary>Remembers where the press went down, for <see cref="Slid"/>.</summary>
    protected void MarkPress()
    {
        if (HudCamera != null) pressPoint = PointerWorld();
    }

    /// <summary>True when the pointer moved beyond the slide threshold since <see cref="MarkPress"/>.</summary>
    protected bool Slid() => HudCamera != null && Vector3.DistanceSquared(pressPoint, PointerWorld()) >= SlideThresholdSquared;

    Vector3 PointerWorld() => HudCamera!.ScreenToWorldPoint(Input.MousePosition with { Z = -20 });
}
