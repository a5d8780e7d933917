using System.Collections;
using System.Numerics;
using Tintly.Engine;
using Tintly.Platform;

namespace Tintly.Shell;

/// <summary>
/// The loader: fills its bar in 300 steps while the main scene loads, then the bridge shows the
/// "GoButton". The button and the back key continue, and so do pictures waiting to be opened.
/// </summary>
public sealed class Loader : TouchButtonComponent
{
    /// <summary>The bar whose horizontal scale grows to <see cref="FullScale"/>.</summary>
    public SceneObject? loader_bar;
    public Communication? com;

    public const int Steps = 300;
    public const float FullScale = 12.6f;
    public const float StepScale = 0.05f;

    /// <summary>Whether pictures wait to be opened in the main scene (set at boot).</summary>
    public static Func<bool> PicturesWaiting { get; set; } = () => false;

    /// <summary>Lays the loader out again for a new window size (the scene sets it).</summary>
    public Action? relayout;

    // the loader's frames until the continue button shows, for the log: the first start on a machine
    // compiles on these frames, and a slow one shows there first
    int framesSeen;
    double longestMs, longestJitMs;
    bool startReported;

    public override void Update()
    {
        NoteFrame();
        // the window manager may shrink the window after it opened, or the user resize it while the bar fills;
        // once the child has continued, the main scene takes the resize
        if (relayout != null && Engine.Engine.Current?.ApplyPendingResize() == true) relayout();
        base.Update();
        // pictures the app was opened with (or handed while it waits here) go on to their preview
        if (com?.loaderButton?.ActiveSelf == true && PicturesWaiting()) com.LoadScene();
    }

    void NoteFrame()
    {
        if (startReported || Engine.Engine.Current is not { } engine || Application.IsHeadless) return;
        // the engine's figures are of the frame before this one; the first is the frame the loader appeared in
        if (framesSeen++ > 0 && engine.LastFrameMs > longestMs) (longestMs, longestJitMs) = (engine.LastFrameMs, engine.LastPhases.Jit);
        if (com?.loaderButton?.ActiveSelf != true) return;
        startReported = true;
        Log.Debug(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Loader: {framesSeen} frames until the continue button, longest {longestMs:0.0} ms ({longestJitMs:0.0} ms of it compiling)"));
    }

    public override void OnEnable()
    {
        base.OnEnable();
        StartRoutine("Loaduj_Scenu_Free");
    }

    IEnumerator Loaduj_Scenu_Free()
    {
        Time.TimeScale = 1f;
        for (int i = 0; ;)
        {
            yield return Wait.Seconds(0.01f);
            if (loader_bar != null && loader_bar.LocalScale.X < FullScale)
            {
                var s = loader_bar.LocalScale;
                loader_bar.LocalScale = new Vector3(i * StepScale, s.Y, s.Z);
            }
            i++;
            if (i >= Steps)
            {
                com?.CheckAdMobAds();
                yield break;
            }
        }
    }

    public override void ClickOn(string boxName)
    {
        if (boxName == "GoButton") com?.LoadScene();
    }

    protected override void BackAction() => com?.LoadScene();
    protected override bool ChecksAdvert => false;
    protected override bool PlaysClickSound(string name) => false;
}

/// <summary>Shows only as much of a stretched bar picture as the bar's scale has grown, so its stripes keep their shape.</summary>
public sealed class BarCrop : Component
{
    public SpriteRenderer? bar;
    public float fullScale = Loader.FullScale;

    public override void Update()
    {
        if (bar == null) return;
        float f = Math.Clamp(bar.SceneObject.LocalScale.X / fullScale, 0f, 1f);
        if (bar.UvRect.Z != f) bar.UvRect = new Vector4(0, 0, f, 1);
    }
}
