using Tintly.Engine;

namespace Tintly.Platform;

/// <summary>What the advert layer offers the grids; null until a native-advert client exists.</summary>
public interface INativeAdClient
{
    bool hasNativeAdLoaded { get; }
    string adtitle { get; }
    string adDescription { get; }
    string adCalltoAction { get; }
    bool RegisterAdMobButton(SceneObject callToActionButton, SceneObject callToActionIcon, SceneObject adChoices, SceneObject bigImage, SceneObject description, SceneObject headline);
    void OtvoriNativeAd(string position);
    /// <summary>A tap on a registered part of the shown advert, by the part's name; false when no live advert has such a part.</summary>
    bool ClickOnPart(string partName) => false;
    /// <summary>Counts the loaded adverts, so a row can tell it still shows an earlier one.</summary>
    int Generation => 0;
}

public static class NativeAds
{
    /// <summary>The advert layer's client; null: no native advert is ever ready.</summary>
    public static INativeAdClient? Client { get => RunState.Current.NativeAdClient; set => RunState.Current.NativeAdClient = value; }

    /// <summary>Loaded, with a headline, a description and a call to action.</summary>
    public static bool Ready => Client is { hasNativeAdLoaded: true } c
        && c.adtitle.Length > 0 && c.adDescription.Length > 0 && c.adCalltoAction.Length > 0;
}
