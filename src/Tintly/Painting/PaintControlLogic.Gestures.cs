using System.Numerics;
using Tintly.Engine;
using Tintly.Shell;

namespace Tintly.Painting;

public sealed partial class PaintControlLogic
{
    /// <summary>Wheel notches to view size: each notch zooms by this fraction.</summary>
    const float WheelZoomStep = 0.1f;
    /// <summary>A release within this long after the press is a tap. The mouse gets the finger's window:
    /// a child's click often lasts longer than 0.1 s, and a click that fills nothing looks broken.</summary>
    const float TouchTapSeconds = 0.15f, PointerTapSeconds = 0.15f;

    public override void Update()
    {
        TrimSparesWhenStill();
        if (!canClick || DialogsControl.dialogActive) return;
        if (Input.TouchCount > 0) TouchPath();
        else PointerPath();
    }

    /// <summary>World point of a screen point for the camera that measures finger motion.</summary>
    Vector3 GesturePoint(Vector3 screenPoint)
    {
        var cam = mainCam ?? Camera.Main ?? rtCamera;
        if (cam == null) return Vector3.Zero;
        var w = cam.ScreenToWorldPoint(new Vector3(screenPoint.X, screenPoint.Y, 0));
        return new Vector3(w.X, w.Y, 0);
    }

    /// <summary>
    /// The measuring camera is a still twin of the view at the zoom of the gesture's start, so a
    /// panned picture follows the finger one to one.
    /// </summary>
    void SyncGestureCamera()
    {
        if (mainCam == null || rtCamera == null || mainCam == Camera.Main) return;
        mainCam.Rect = rtCamera.Rect;
        mainCam.OrthographicSize = rtCamera.OrthographicSize;
    }

    void TouchPath()
    {
        var t0 = Input.GetTouch(0);
        var p = new Vector3(t0.Position, 0);
        switch (t0.Phase)
        {
            case TouchPhase.Began:
                MouseUp = false;
                rez2dKamera = RaycastFunctCamera(p);
                if (rez2dKamera == CanvasColliderName)
                {
                    MouseUp = true;
                    vremeKlika = Time.GameTime;
                    JedanDole = true;
                    DvaDole = false;
                    if (StrokeMode)
                    {
                        oldPos = RtPoint(p);
                        ClickOnPlaneFloodFill(p);
                    }
                }
                break;
            case TouchPhase.Moved when MouseUp:
                // while two fingers pinch, the first finger's moves belong to the pinch
                if (DvaDole) break;
                pressAndhold = false;
                if (StrokeMode) StrokeStep(p, touch: true);
                break;
            case TouchPhase.Ended:
            {
                JedanDole = DvaDole = pressAndhold = false;
                Release(p, TouchTapSeconds);
                SetUpCameraBlockColiders();
                Invoke(nameof(PodesiKameruNakonKlika), 0.1f);
                break;
            }
        }

        int count = Input.TouchCount;
        if (count == 2)
        {
            var t1 = Input.GetTouch(1);
            if (t1.Phase == TouchPhase.Began)
            {
                rez2dKamera = RaycastFunctCamera(p);
                if (rez2dKamera == CanvasColliderName && AnyMode)
                {
                    pressAndhold = true;
                    PocetnaPozicijaAvatar = -PanOffset;
                    SyncGestureCamera();
                    PozicijaPrviTouch = GesturePoint(p);
                    PozicijaDrugiTouch = GesturePoint(new Vector3(t1.Position, 0));
                    PocetnoRastojanje = Vector3.Distance(PozicijaPrviTouch, PozicijaDrugiTouch);
                    PocetniScale = currnetScale = ViewSize;
                    JedanDole = false;
                    DvaDole = true;
                }
            }
            else if (t1.Phase == TouchPhase.Ended)
            {
                JedanDole = DvaDole = pressAndhold = false;
                scaleImage = true;
                SetUpCameraBlockColiders();
                Invoke(nameof(PodesiKameruNakonKlika), 0.1f);
            }
        }

        if (count == 1) DvaDole = false;
        else if (count >= 2 && DvaDole && !JedanDole && pressAndhold)
        {
            var w0 = GesturePoint(p);
            var w1 = GesturePoint(new Vector3(Input.GetTouch(1).Position, 0));
            Move(w0);
            float d = Vector3.Distance(w0, w1);
            if (d > 1e-6f) currnetScale = Lerp(currnetScale, PocetnoRastojanje * PocetniScale / d, Time.DeltaTime * 5f);
            ViewSize = ClampF(currnetScale, MaxZoom, defaultOrthograpicSize);
            return;
        }

        if (scaleImage && ViewSize > defaultOrthograpicSize - 0.1f)
            PanOffset = Lerp(PanOffset, Vector3.Zero, Time.DeltaTime * lerpSpeed);
    }

    void PointerPath()
    {
        var p = Input.MousePosition;
        if (Input.GetMouseButtonDown(0))
        {
            rez2dKamera = RaycastFunctCamera(p);
            vremeKlika = Time.GameTime;
            MouseUp = false;
            if (rez2dKamera == CanvasColliderName)
            {
                MouseUp = true;
                SyncGestureCamera();
                PozicijaPrviTouch = GesturePoint(p);
                PocetnaPozicijaAvatar = -PanOffset;
                if (BucketMode || PatternMode || eraseMode || StickerMode) pressAndhold = true;
                else if (StrokeMode)
                {
                    oldPos = RtPoint(p);
                    ClickOnPlaneFloodFill(p);
                }
            }
        }
        else if (Input.GetMouseButtonUp(0))
        {
            Release(p, PointerTapSeconds);
            Invoke(nameof(PodesiKameruNakonKlika), 0.1f);
        }

        // only a press that began on the canvas pans or strokes: a drag in from a button does neither
        if (Input.GetMouseButton(0) && MouseUp && RaycastFunctCamera(p) == CanvasColliderName)
        {
            if (BucketMode || PatternMode || eraseMode || StickerMode)
            {
                PozicijaDrugiTouch = GesturePoint(p);
                Move(PozicijaDrugiTouch);
            }
            else if (StrokeMode) StrokeStep(p, touch: false);
        }

        if (!Input.GetMouseButton(0))
        {
            if (Input.MouseWheel != 0) WheelZoom(p, Input.MouseWheel);
            // a touchpad: a pinch zooms about the pointer, two-finger scrolling pans the picture
            if (Input.PinchScale != 1f) ZoomAbout(p, ViewSize / Input.PinchScale);
            if (Input.ScrollPan != Vector2.Zero) ScrollPan(p, Input.ScrollPan);
        }
    }

    /// <summary>A release after a press on the canvas: a quick one on the same object is a tap; a stroke ends.</summary>
    void Release(Vector3 p, float tapSeconds)
    {
        string name = RaycastFunctCamera(p);
        if (!MouseUp) return;
        MouseUp = false;
        if (BucketMode || PatternMode || eraseMode)
        {
            if (name == rez2dKamera && Time.GameTime - vremeKlika < tapSeconds) ClickOnPlaneFloodFill(p);
        }
        else if (StrokeMode)
        {
            currnetSpeed = 0;
            EndBrushPaint();
        }
    }

    /// <summary>The desktop's wheel zooms the view about the pointer, within the pinch limits.</summary>
    void WheelZoom(Vector3 p, float notches) => ZoomAbout(p, ViewSize * MathF.Pow(1f - WheelZoomStep, notches));

    /// <summary>Sets the view size (within the pinch limits) keeping the picture point under the pointer where it is.</summary>
    void ZoomAbout(Vector3 p, float size)
    {
        if (rtCamera == null || !float.IsFinite(size) || RaycastFunctCamera(p) != CanvasColliderName) return;
        var before = rtCamera.ScreenToWorldPoint(p);
        float s = ClampF(size, MaxZoom, defaultOrthograpicSize);
        ViewSize = currnetScale = s;
        var after = rtCamera.ScreenToWorldPoint(p);
        var o = PanOffset + new Vector3(before.X - after.X, before.Y - after.Y, 0);
        PanOffset = new Vector3(ClampF(o.X, s - 5f, 5f - s), ClampF(o.Y, s - 5f, 5f - s), 0);
        SetUpCameraBlockColiders();
    }

    /// <summary>Moves a zoomed picture by a screen displacement, within the bounds a drag has.</summary>
    void ScrollPan(Vector3 p, Vector2 screenDelta)
    {
        if (rtCamera == null || RaycastFunctCamera(p) != CanvasColliderName) return;
        var a = rtCamera.ScreenToWorldPoint(p);
        var b = rtCamera.ScreenToWorldPoint(p + new Vector3(screenDelta, 0));
        float s = ViewSize;
        var o = PanOffset - new Vector3(b.X - a.X, b.Y - a.Y, 0);
        PanOffset = new Vector3(ClampF(o.X, s - 5f, 5f - s), ClampF(o.Y, s - 5f, 5f - s), 0);
    }

    /// <summary>Pans so the picture follows the pointer's world point since the gesture began.</summary>
    public void Move(Vector3 Pozicija)
    {
        float s = ViewSize;
        if (!pressAndhold || s >= defaultOrthograpicSize) return;
        float x = ClampF(-(Pozicija.X + PocetnaPozicijaAvatar.X - PozicijaPrviTouch.X), s - 5f, 5f - s);
        float y = ClampF(-(Pozicija.Y + PocetnaPozicijaAvatar.Y - PozicijaPrviTouch.Y), s - 5f, 5f - s);
        PanOffset = new Vector3(x, y, 0);
    }

    public void PodesiKameruNakonKlika()
    {
        Log.Debug("PodesiKameruNakonKlika ");
        float s = ViewSize;
        var o = PanOffset;
        PanOffset = new Vector3(ClampF(o.X, s - 5f, 5f - s), ClampF(o.Y, s - 5f, 5f - s), 0);
        ViewSize = ClampF(s, MaxZoom, defaultOrthograpicSize);
    }

    public void SetUpCameraBlockColiders()
    {
        float k = ViewSize * 1.0266666f + 3.6666667f;
        if (colTop != null) colTop.LocalPosition = new Vector3(0, k, 5);
        if (colBottom != null) colBottom.LocalPosition = new Vector3(0, -k, 5);
    }
}
