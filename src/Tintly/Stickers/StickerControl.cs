using System.Numerics;
using Tintly.Engine;
using Tintly.Shell;

namespace Tintly.Stickers;

/// <summary>
/// One sticker on the canvas. Every frame it reads the fingers itself, like every other sticker: one
/// finger on its body drags it, one on its handle scales it about its centre and turns the handle
/// corner after the finger, two fingers that start on its body move, scale and turn it together, and
/// a tap on its close button removes it. A finger that lands on it selects it (command buttons, large
/// collider); a finger landing elsewhere hides its buttons, a tap on the canvas deselects it fully.
/// </summary>
public sealed class StickerControl : Component
{
    public static readonly Vector3 SelectedColliderSize = new(2.05f, 2.05f, 0.1f);
    public static readonly Vector3 DeselectedColliderSize = new(0.7f, 0.6f, 0.1f);
    public const float MinScale = 1f, MaxScale = 4f;
    public const float RayReach = 50f;
    /// <summary>Depth of the screen point whose world point a finger stands for.</summary>
    public const float TouchDepth = 30f;
    /// <summary>
    /// Fingers closer than this (world units) give no usable start distance or angle; the two-finger
    /// start waits until they are this far apart (the desktop's stand-in puts both on one point).
    /// </summary>
    public const float MinFingerSpread = 0.25f;
    public const string CanvasName = "PaintPlaneCol";
    public const string BlockName = "Block";

    /// <summary>The canvas camera: touches are cast through it.</summary>
    [NotCopied] public Camera? rtCamera;
    /// <summary>The command buttons (child 1), set in the template.</summary>
    public SceneObject? comandButtons;

    [NotCopied] string rez2dKamera = "";
    [NotCopied] string name = "";
    [NotCopied] string nameClose = "", nameScale = "";
    [NotCopied] bool moveSticker, scaleSticker, JedanDole, DvaDole;
    [NotCopied] Vector3 PozicijaPrviTouch, PozicijaDrugiTouch, PocetnaPozicijaAvatara;
    [NotCopied] float PocetnoRastojanje;
    [NotCopied] float PocetniScale = 2f;
    [NotCopied] float PocetniUgao, PocetnaRotacija, pocetnaDuzina, pocetnaVisina;
    [NotCopied] Vector3 MouseEndPos;
    [NotCopied] float pocPozZ;

    readonly List<Touch> touches = new();

    // ---- what tests and the paint screen read ----

    public bool Selected => comandButtons?.ActiveSelf == true;
    public string PressedName => rez2dKamera;
    public bool Moving => moveSticker;
    public bool Scaling => scaleSticker;
    public bool TwoFingers => DvaDole;
    public float StartAngle => PocetniUgao;
    public float StartRotation => PocetnaRotacija;
    public Vector2 StartFingerVector => new(pocetnaDuzina, pocetnaVisina);
    public Vector3 SecondFingerStart => PozicijaDrugiTouch;

    // ---- lifecycle ----

    public override void OnEnable() => SetCollider(SelectedColliderSize);

    public override void OnDisable() => comandButtons?.SetActive(false);

    public override void Start()
    {
        rtCamera ??= FindCanvasCamera();
        pocPozZ = SceneObject.LocalPosition.Z;
    }

    static Camera? FindCanvasCamera() => Camera.AllCameras.FirstOrDefault(c => c.SceneObject.Tag == "rtcamera");

    public override void Update()
    {
        rtCamera ??= FindCanvasCamera();
        if (rtCamera == null) return;
        ReadFingers();
        // touches on a dialog over the canvas belong to the dialog
        if (DialogsControl.dialogActive) touches.Clear();

        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.Phase == TouchPhase.Began && i == 0) FirstFingerDown();
            else if (t.Phase == TouchPhase.Began && i == 1) { if (rez2dKamera == name) SecondFingerDown(); }
            else if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                if (FingerUp()) return;
            }
        }

        if (touches.Count == 0)
        {
            PocetniScale = SceneObject.LocalScale.X;
            JedanDole = DvaDole = moveSticker = false;
            rez2dKamera = "";
        }
        else if (touches.Count == 1)
        {
            JedanDole = true;
            DvaDole = false;
            OneFingerStep();
        }
        else if (JedanDole) OneFingerStep();
        else TwoFingerStep();
    }

    /// <summary>This frame's fingers; without a touchscreen the mouse button is finger 0.</summary>
    void ReadFingers()
    {
        touches.Clear();
        if (Input.TouchCount > 0)
        {
            touches.AddRange(Input.Touches);
            return;
        }
        var p = new Vector2(Input.MousePosition.X, Input.MousePosition.Y);
        if (Input.GetMouseButtonDown(0)) touches.Add(new Touch(0, TouchPhase.Began, p, Vector2.Zero));
        else if (Input.GetMouseButtonUp(0)) touches.Add(new Touch(0, TouchPhase.Ended, p, Vector2.Zero));
        else if (Input.GetMouseButton(0)) touches.Add(new Touch(0, TouchPhase.Moved, p, Vector2.Zero));
    }

    Vector2 PointerPosition => touches[0].Position;

    void FirstFingerDown()
    {
        name = SceneObject.Name;
        nameClose = comandButtons?.GetChild(0).Name ?? "";
        nameScale = comandButtons?.GetChild(1).Name ?? "";
        var hit = RaycastFunctCamera(new Vector3(PointerPosition, 0));
        rez2dKamera = hit;
        if (hit == name)
        {
            SceneObject.Find("PaintScreen")?.SendMessage("ActivateStickerOnClick");
            Select();
            PozicijaPrviTouch = WorldPoint(0);
            PocetnaPozicijaAvatara = SceneObject.LocalPosition;
            PocetniScale = SceneObject.LocalScale.X;
            JedanDole = moveSticker = true;
        }
        else if (hit == nameScale)
        {
            PozicijaPrviTouch = WorldPoint(0);
            PocetnaPozicijaAvatara = SceneObject.LocalPosition;
            PocetniScale = SceneObject.LocalScale.X;
            PocetnoRastojanje = DistanceXY(PozicijaPrviTouch, SceneObject.LocalPosition);
            JedanDole = scaleSticker = true;
        }
        else if (!hit.Contains("CloseButton", StringComparison.Ordinal))
            comandButtons?.SetActive(false);
    }

    void SecondFingerDown()
    {
        PozicijaPrviTouch = WorldPoint(0);
        PozicijaDrugiTouch = WorldPoint(1);
        pocetnaDuzina = PozicijaDrugiTouch.X - PozicijaPrviTouch.X;
        pocetnaVisina = PozicijaDrugiTouch.Y - PozicijaPrviTouch.Y;
        PocetniUgao = MathF.Atan2(pocetnaVisina, pocetnaDuzina) * 180f / 3.1415927f;
        PocetnoRastojanje = Vector3.Distance(PozicijaPrviTouch, PozicijaDrugiTouch);
        PocetniScale = SceneObject.LocalScale.X;
        PocetnaRotacija = SceneObject.LocalRotation;
        JedanDole = moveSticker = scaleSticker = false;
        DvaDole = true;
    }

    /// <summary>A finger lifted; true when the sticker removed itself.</summary>
    bool FingerUp()
    {
        var hit = RaycastFunctCamera(new Vector3(PointerPosition, 0));
        JedanDole = DvaDole = false;
        if (moveSticker) moveSticker = false;
        else scaleSticker = false;
        if (hit != rez2dKamera) return false;
        if (hit == nameScale) Select();
        else if (hit == nameClose)
        {
            SceneObject.Destroy(SceneObject);
            return true;
        }
        else if (hit is CanvasName or BlockName)
        {
            comandButtons?.SetActive(false);
            SetCollider(DeselectedColliderSize);
        }
        return false;
    }

    void OneFingerStep()
    {
        if (moveSticker)
        {
            var p = PocetnaPozicijaAvatara + (WorldPoint(0) - PozicijaPrviTouch);
            SceneObject.LocalPosition = p with { Z = pocPozZ };
        }
        else if (scaleSticker)
        {
            MouseEndPos = WorldPoint(0);
            var pos = SceneObject.LocalPosition;
            if (PocetnoRastojanje > 1e-6f)
            {
                float s = Math.Clamp(DistanceXY(MouseEndPos, pos) * PocetniScale / PocetnoRastojanje, MinScale, MaxScale);
                SceneObject.LocalScale = Scaled(s);
                CompensateButtons();
            }
            float a = MathF.Atan2(MouseEndPos.Y - pos.Y, MouseEndPos.X - pos.X);
            SceneObject.LocalRotation = a * 57.29578f + 45f;
        }
        else TwoFingerStep();
    }

    void TwoFingerStep()
    {
        if (!DvaDole || touches.Count < 2) return;
        var p0 = WorldPoint(0);
        var p1 = WorldPoint(1);
        if (PocetnoRastojanje < MinFingerSpread)
        {
            // no usable start yet: begin once the fingers have come apart
            if (Vector3.Distance(p0, p1) >= MinFingerSpread) SecondFingerDown();
            return;
        }
        float s = Math.Clamp(Vector3.Distance(p0, p1) * PocetniScale / PocetnoRastojanje, MinScale, MaxScale);
        SceneObject.LocalScale = Scaled(s);
        var p = PocetnaPozicijaAvatara + (p0 - PozicijaPrviTouch);
        SceneObject.LocalPosition = p with { Z = pocPozZ };
        float a = MathF.Atan2(p1.Y - p0.Y, p1.X - p0.X) * 180f / 3.1415927f;
        SceneObject.LocalRotation = PocetnaRotacija + (a - PocetniUgao);
        CompensateButtons();
    }

    /// <summary>A stored turn (degrees) and size, as gestures leave them: the size kept within their bounds.</summary>
    public void SetTurnAndScale(float turn, Vector2 scale)
    {
        SceneObject.LocalRotation = turn;
        SceneObject.LocalScale = new Vector3(Math.Clamp(scale.X, MinScale, MaxScale), Math.Clamp(scale.Y, MinScale, MaxScale), SceneObject.LocalScale.Z);
        CompensateButtons();
    }

    /// <summary>
    /// Scale s across; the depth scale stays as the template has it, so a grown sticker's box never
    /// reaches in front of the newer stickers stacked 0.1 nearer the camera.
    /// </summary>
    Vector3 Scaled(float s) => new(s, s, SceneObject.LocalScale.Z);

    // ---- selection and looks ----

    void Select()
    {
        comandButtons?.SetActive(true);
        SetCollider(SelectedColliderSize);
    }

    void SetCollider(Vector3 size)
    {
        var c = SceneObject.GetComponent<BoxCollider>();
        if (c != null) c.Size = size;
    }

    /// <summary>Uniform scale of the close button and handle for a sticker of scale <paramref name="s"/>.</summary>
    public static float ButtonScale(float s) => 1.2f - 0.2f * s;

    public static float FrameLineScaleX(float s) => 2.060992f - 0.365248f * s;
    public static float FrameLineScaleY01(float s) => 41.38916f - 0.13229f * s;
    public static float FrameLineScaleY23(float s) => 40.467266f - 0.24181667f * s;

    public static Vector3 FrameLineScale(int line, float s, float depthScale) =>
        new(FrameLineScaleX(s), line < 2 ? FrameLineScaleY01(s) : FrameLineScaleY23(s), depthScale);

    /// <summary>Buttons and frame lines grow slower than the sticker, so they stay easy to use and thin.</summary>
    void CompensateButtons()
    {
        if (comandButtons == null || comandButtons.ChildCount < 3) return;
        float s = SceneObject.LocalScale.X;
        float b = ButtonScale(s);
        comandButtons.GetChild(0).LocalScale = new Vector3(b);
        comandButtons.GetChild(1).LocalScale = new Vector3(b);
        var frame = comandButtons.GetChild(2);
        for (int i = 0; i < Math.Min(4, frame.ChildCount); i++)
        {
            var line = frame.GetChild(i);
            line.LocalScale = FrameLineScale(i, s, line.LocalScale.Z);
        }
    }

    // ---- hit tests and finger points ----

    /// <summary>Name of the object hit by a ray from the canvas camera through a screen point, or "".</summary>
    public string RaycastFunctCamera(Vector3 point)
    {
        if (rtCamera == null) return "";
        var ray = rtCamera.ScreenPointToRay(point);
        return RayGate.Raycast(ray, out var hit, RayReach) ? hit.Name : "";
    }

    /// <summary>Finger <paramref name="index"/> on the canvas plane, in the sticker container's space.</summary>
    Vector3 WorldPoint(int index)
    {
        var t = touches[index].Position;
        var w = rtCamera!.ScreenToWorldPoint(new Vector3(t.X, t.Y, TouchDepth));
        return SceneObject.Parent?.InverseTransformPoint(w) ?? w;
    }

    static float DistanceXY(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
}
