using System.Numerics;
using Tintly.Engine;
using Tintly.Scenes;
using Tintly.Platform;
using Tintly.Stickers;

namespace Tintly.Painting;

/// <summary>
/// Builds the canvas part of the paint screen. The canvas lies far from the screens' world so no
/// other camera sees it. A capture camera draws the layers into the render target at one pixel per
/// picture pixel; the view camera (held by <c>plane</c>, whose position is the pan offset) shows that
/// target on a quad, with the sticker display layer over it, in the area between the top bar and footer.
/// </summary>
public static class CanvasBuilder
{
    /// <summary>Picture, strokes, pattern, colour layer and under-layer: what the capture camera draws.</summary>
    public const int CanvasLayer = SceneMap.CanvasPictureLayer;
    /// <summary>The quad showing the render target, the canvas collider, the blockers and the celebration.</summary>
    public const int ViewLayer = SceneMap.CanvasViewLayer;
    /// <summary>World place of the canvas origin (the picture's centre).</summary>
    public static Vector3 CanvasOrigin => SceneMap.Canvas.Spot;
    /// <summary>Screen fractions kept free for the paint screen's top bar and footer.</summary>
    public const float TopBarFraction = 0.12f, FooterFraction = 0.24f;
    /// <summary>Depth of the view camera among the window cameras: over the screens, under the dialogs.</summary>
    public static float ViewDepth => SceneMap.Canvas.Depth;

    // draw order inside the capture, back to front; stickers draw above at their own order
    const int UnderLayerOrder = 0, ColourLayerOrder = 1, PatternOrder = 2, StampOrder = 3, PictureOrder = 4;
    const int ViewQuadOrder = -100, FinishEffectOrder = 100;
    /// <summary>Stamp sides in canvas units before the speed scale: a slow brush line is about 4 % of the picture wide.</summary>
    const float BrushStampUnits = 1.4f, WaterStampUnits = 1.28f;

    /// <summary>A square viewport centred in the area between the bars.</summary>
    public static Vector4 DefaultViewRect(int screenWidth, int screenHeight)
    {
        float w = Math.Max(1, screenWidth), h = Math.Max(1, screenHeight);
        float areaH = h * (1f - TopBarFraction - FooterFraction);
        float side = MathF.Min(w, areaH);
        return new Vector4((1f - side / w) / 2f, FooterFraction + (areaH - side) / 2f / h, side / w, side / h);
    }

    public static PaintControlLogic Build(SceneObject paintScreenRoot) => Build(paintScreenRoot, null);

    /// <summary>The canvas target of a picture set. The view shows it smoothly at any zoom; the read-back copies its own pixels.</summary>
    public static RenderTarget Target(bool small) =>
        small ? new RenderTarget(512, 512) { Name = "rtSmall", SmoothOnScreen = true } : new RenderTarget(1024, 1024) { Name = "rt", SmoothOnScreen = true };

    public static PaintControlLogic Build(SceneObject paintScreenRoot, Vector4? viewRect)
    {
        bool small = Communication.smallScreen;
        int size = small ? 512 : 1024;
        // only the target of the picture set in use now: the other is made when a picture needs it
        var target = Target(small);
        RenderTarget? rt = small ? null : target, rtSmall = small ? target : null;

        var root = new SceneObject("Canvas", paintScreenRoot) { Layer = CanvasLayer };
        root.Position = CanvasOrigin;

        // capture camera: the picture's 10 × 10 units onto the whole target
        var capture = new SceneObject("CanvasCaptureCamera", root) { LocalPosition = new Vector3(0, 0, -10), Layer = CanvasLayer };
        var captureCam = capture.AddComponent<Camera>();
        captureCam.OrthographicSize = PaintControlLogic.PictureUnits / 2;
        captureCam.CullingMask = (1 << CanvasLayer) | (1 << StickerLayers.Capture);
        captureCam.TargetTexture = target;
        captureCam.BackgroundColor = ColorF.White;
        captureCam.Depth = -50;

        var pictureSize = new Vector2(PaintControlLogic.PictureUnits);
        var paintPlane2 = Layer("paintPlane2", root, 0.4f, UnderLayerOrder, pictureSize,
            Assets.LoadImage(PaintKeys.BlankUnderLayer(small)) ?? new Image(size, size, Color32.White));
        var bucket = Layer("bucketObject", root, 0.3f, ColourLayerOrder, pictureSize, new Image(4, 4, Color32.White));
        bucket.SetActive(false);
        var pattern = Layer("patternObject", root, 0.2f, PatternOrder, pictureSize, null);
        var patternMat = new Material(Assets.LoadImage("Paterni/0") ?? new Image(4, 4, Color32.White));
        patternMat.SetFloat("RepeatX", 5);
        patternMat.SetFloat("RepeatY", 5);
        pattern.GetComponent<SpriteRenderer>()!.Material = patternMat;
        pattern.SetActive(false);
        var brushContainer = new SceneObject("brushContainer", root) { LocalPosition = new Vector3(0, 0, 0.1f), Layer = CanvasLayer };
        // white until a picture opens on it
        var paintPlane = Layer("paintPlane", root, 0f, PictureOrder, pictureSize, new Image(4, 4, Color32.White));
        var stickers = new SceneObject("StickerContainer", root) { Layer = StickerLayers.Display };

        // what the child sees: the target's pixels on a quad, stickers over it
        var quad = new SceneObject("CanvasView", root) { LocalPosition = new Vector3(0, 0, 0.5f), Layer = ViewLayer };
        var quadR = quad.AddComponent<SpriteRenderer>();
        quadR.Sprite = target;
        quadR.Size = pictureSize;
        quadR.SortingOrder = ViewQuadOrder;
        var col = new SceneObject(PaintControlLogic.CanvasColliderName, root) { Layer = ViewLayer };
        col.AddComponent<BoxCollider>().Size = new Vector3(PaintControlLogic.PictureUnits, PaintControlLogic.PictureUnits, 0.1f);

        var plane = new SceneObject("plane", root) { Layer = ViewLayer };
        var camObj = new SceneObject("rtCamera", plane) { LocalPosition = new Vector3(0, 0, -10), Layer = ViewLayer, Tag = "rtcamera" };
        var rtCamera = camObj.AddComponent<Camera>();
        rtCamera.OrthographicSize = PaintControlLogic.PictureUnits / 2;
        rtCamera.CullingMask = (1 << ViewLayer) | (1 << StickerLayers.Display);
        rtCamera.Rect = viewRect ?? DefaultViewRect(Screen.Width, Screen.Height);
        rtCamera.Depth = ViewDepth;
        rtCamera.BackgroundColor = ColorF.White;
        // blockers just outside the view stop touches on the bars from reaching a zoomed picture
        var colTop = Blocker(camObj, 1);
        var colBottom = Blocker(camObj, -1);

        // a still twin of the view that measures finger motion (never draws)
        var gestureObj = new SceneObject("CanvasGestureCamera", root) { LocalPosition = new Vector3(0, 0, -10), Layer = ViewLayer };
        var gestureCam = gestureObj.AddComponent<Camera>();
        gestureCam.Enabled = false;
        gestureCam.CullingMask = 0;
        gestureCam.ClearBackground = false;
        gestureCam.Rect = rtCamera.Rect;

        var finish = FinishEffectBuilder.Build(root, ViewLayer, FinishEffectOrder);

        var templates = new SceneObject("StampTemplates", root) { Layer = CanvasLayer };
        templates.SetActive(false);
        var brushTemplate = new SceneObject("KrugBrush", templates) { Layer = CanvasLayer };
        brushTemplate.SetActive(false);
        Stamp("Krug", brushTemplate, "Brushes/brush", BrushStampUnits);
        var waterColorTemplate = new SceneObject("KrugBrush1", templates) { Layer = CanvasLayer };
        waterColorTemplate.SetActive(false);
        // a disc at the stroke point and a trail back to the one before, laid down together as one wash;
        // a mouse stroke tints children 0 and 1 only, so there are just these two
        // a wash: a clear middle, pigment pooled along a fairly sharp border, soft granulation of the paper
        var wash = new WashStyle
        {
            Grain = Assets.LoadImage("Brushes/paper_grain"), GrainScale = 2, GrainAmount = 0.35f,
            Opacity = 0.5f, Softness = 0.3f, EdgeDarkening = 0.7f, PoolWidth = 0.18f, EdgeWobble = 0.25f,
        };
        // the enlarged grain is worked out on a worker, not in the first stroke's frame
        ThreadPool.QueueUserWorkItem(_ => wash.Prepare());
        Stamp("Voda", waterColorTemplate, "Brushes/watercolor_0", WaterStampUnits).Wash = wash;
        var trail = Stamp(PaintControlLogic.WaterTrailName, waterColorTemplate, "Brushes/watercolor_1", WaterStampUnits);
        trail.Wash = wash;
        trail.Size = new Vector2(1f, WaterStampUnits);
        trail.Pivot = new Vector2(0f, 0.5f);

        var logic = root.AddComponent<PaintControlLogic>();
        logic.canvasRoot = root;
        logic.mainCam = gestureCam;
        logic.rtCamera = rtCamera;
        logic.captureCamera = captureCam;
        logic.plane = plane;
        logic.brushContainer = brushContainer;
        logic.rt = rt;
        logic.rtSmall = rtSmall;
        logic.viewQuad = quadR;
        logic.paintPlane = paintPlane;
        logic.paintPlane2 = paintPlane2;
        logic.patternObject = pattern;
        logic.bucketObject = bucket;
        logic.StickerContainer = stickers;
        logic.FinishEffect = finish;
        logic.colTop = colTop;
        logic.colBottom = colBottom;
        logic.KrugBrush = brushTemplate;
        logic.KrugBrush1 = waterColorTemplate;
        logic.hitTex = paintPlane.GetComponent<SpriteRenderer>()!.Sprite;
        logic.hitTex2 = paintPlane2.GetComponent<SpriteRenderer>()!.Sprite;
        logic.SetUpCameraBlockColiders();

        return logic;
    }

    static SceneObject Layer(string name, SceneObject root, float z, int order, Vector2 size, Image? image)
    {
        var o = new SceneObject(name, root) { LocalPosition = new Vector3(0, 0, z), Layer = CanvasLayer };
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = image;
        r.Size = size;
        r.SortingOrder = order;
        return o;
    }

    static SceneObject Blocker(SceneObject camera, int side)
    {
        var o = new SceneObject("Block", camera) { Layer = ViewLayer, LocalPosition = new Vector3(0, side * 8.8f, 5) };
        // tall enough to reach the view's edge at every zoom (k − s ≥ 3.69 for s in [1, 5])
        o.AddComponent<BoxCollider>().Size = new Vector3(60f, 7.38f, 0.1f);
        return o;
    }

    static SpriteRenderer Stamp(string name, SceneObject template, string asset, float units)
    {
        var o = new SceneObject(name, template) { Layer = CanvasLayer };
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = Assets.LoadImage(asset) ?? new Image(8, 8, Color32.White);
        r.Size = new Vector2(units, units);
        r.SortingOrder = StampOrder;
        return r;
    }
}
