using System.Numerics;
using Tintly.Engine;
using Tintly.Localization;
using Tintly.Platform;
using Tintly.Shell;

namespace Tintly.Scenes;

/// <summary>The first scene: the bridge to the native side and the loader with its bar and continue button.</summary>
public static class LoaderScene
{
    public const string Name = SceneMap.Loader;

    public static void Build()
    {
        var cam = UiKit.MakeCamera("Main Camera", Vector2.Zero, SceneMap.LoaderScreen.Layer, SceneMap.LoaderScreen.Depth, new ColorF(0.99f, 0.96f, 0.9f));
        cam.SceneObject.Tag = "MainCamera";

        var backdrop = new SceneObject("Backdrop");
        UiKit.Background(backdrop);

        var comObj = new SceneObject("Communication");
        var com = comObj.AddComponent<Communication>();
        // one advert loader for the whole run; a reload of this scene finds the first and drops its copy
        new SceneObject("NativeAdManager").AddComponent<nativeAdManager>();

        // the loader stays hidden until the native side answers the start message
        var loader = new SceneObject("Loader");
        var l = loader.AddComponent<Loader>();
        l.HudCamera = cam;
        l.com = com;
        com.loader = loader;
        BuildParts(loader, l, com);
        l.relayout = () => LayOutAgain(backdrop, loader, l, com);
        loader.SetActive(false);

        Toast.Ensure();
        KeyFocus.Ensure();
    }

    /// <summary>
    /// Before the window's first frame: the loader's texts drawn in the stored language and the scene's
    /// pictures sent to the GPU, so the first frames (the backdrop, then the loader appearing) only draw.
    /// </summary>
    public static void DrawAhead(IBackend backend)
    {
        var objects = SceneManager.ActiveScene.Roots.SelectMany(r => r.SelfAndDescendants()).ToList();
        foreach (var table in objects.SelectMany(o => o.GetComponents<FirstSceneTextTable>())) table.DrawAhead();
        var images = new List<Image>();
        foreach (var r in objects.SelectMany(o => o.GetComponents<Renderer>()))
            if (r.TryGetQuad(out var quad) && quad.Image is { } img) images.Add(img);
        backend.Preload(images);
    }

    /// <summary>Logo, tagline, bar in its frame and the continue button, sized for the window as it is now.</summary>
    static void BuildParts(SceneObject loader, Loader l, Communication com)
    {
        // made closed and opened once wired, so the text tables fill their texts when they open
        var parts = new SceneObject("LoaderParts", loader);
        parts.SetActive(false);
        float w = UiKit.ViewWidth;
        float logoW = MathF.Min(8.4f, w * 0.92f);
        UiKit.PictureW("Logo", parts, "UI/logo", logoW, new Vector3(0, 3.9f, 0), 2);
        var tagline = UiKit.Text("Tagline", parts, "", 0.55f, new Vector3(0, 1.9f, 0), UiKit.Ink, 3, maxWidth: w * 0.85f);

        float frameW = MathF.Min(8f, w * 0.86f);
        float frameH = frameW * 104f / 840f;
        var frame = UiKit.Picture("LoaderFrame", parts, "UI/loader_frame", new Vector2(frameW, frameH), new Vector3(0, -1.2f, 0), 3);
        float trackW = frameW * 792f / 840f, trackH = frameH * 56f / 104f;
        float trackX = frameW * (24f + 396f - 420f) / 840f, trackY = frameH * (52f - 48f) / 104f;
        UiKit.Picture("LoaderTrack", frame, "UI/loader_bar_bg", new Vector2(trackW, trackH), new Vector3(trackX, trackY, -0.1f), 4);
        var bar = UiKit.Picture("LoaderBar", parts, "UI/loader_bar_fill", new Vector2(trackW / Loader.FullScale, trackH),
            new Vector3(trackX - trackW / 2, -1.2f + trackY, -0.2f), 5);
        var barRenderer = bar.GetComponent<SpriteRenderer>()!;
        barRenderer.Pivot = new Vector2(0, 0.5f);
        bar.LocalScale = new Vector3(0, 1, 1);
        bar.AddComponent<BarCrop>().bar = barRenderer;
        var loading = UiKit.Text("LoadingText", frame, "", 0.45f, new Vector3(0, -frameH / 2 - 0.55f, 0), UiKit.Ink, 6, maxWidth: w * 0.85f, bold: false);

        float goW = MathF.Min(4.6f, w * 0.5f);
        var go = UiKit.Button("GoButton", parts, "UI/go_button", goW, new Vector3(0, -1.6f, -0.5f), 6);
        var goLabel = UiKit.Text("GoLabel", go, "", 0.6f, new Vector3(0, -goW * 0.25f - 0.75f, 0), UiKit.Ink, 7, maxWidth: w * 0.85f);
        go.SetActive(false);

        var texts = new SceneObject("LoaderTexts", parts);
        var first = texts.AddComponent<xmlParserFirstScene>();
        first.Tekstovi = [loading, tagline];
        first.brojkeZaTekstove = [TextNumbers.LoaderLoading, TextNumbers.LoaderTagline];
        var second = texts.AddComponent<xmlParserFirstScene2>();
        second.Tekstovi = [goLabel];
        second.brojkeZaTekstove = [TextNumbers.LoaderContinue];

        l.loader_bar = bar;
        com.loaderFrame = frame;
        com.loaderBar = bar;
        com.loaderButton = go;
        parts.SetActive(true);
    }

    /// <summary>
    /// The window settled on another size while the loader shows: the logo, bar and button are made again for
    /// it, with the bar as far as it has filled and the button as it was.
    /// </summary>
    static void LayOutAgain(SceneObject backdrop, SceneObject loader, Loader l, Communication com)
    {
        foreach (var old in backdrop.Children.ToList()) SceneObject.Destroy(old);
        UiKit.Background(backdrop);
        bool frameShown = com.loaderFrame?.ActiveSelf ?? true, barShown = com.loaderBar?.ActiveSelf ?? true, goShown = com.loaderButton?.ActiveSelf ?? false;
        float filled = l.loader_bar?.LocalScale.X ?? 0;
        foreach (var old in loader.Children.ToList())
        {
            old.SetActive(false);
            SceneObject.Destroy(old);
        }
        BuildParts(loader, l, com);
        com.loaderFrame!.SetActive(frameShown);
        com.loaderBar!.SetActive(barShown);
        com.loaderButton!.SetActive(goShown);
        l.loader_bar!.LocalScale = new Vector3(filled, 1, 1);
    }
}
