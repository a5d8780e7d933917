/*
 * Switches the paint screen between its tools and lays brush and watercolour strokes as scene
 * objects. Each tool method sets one mode flag and shows or hides the bucket and pattern objects,
 * some of it at the end of the frame. A stroke calls StrokeStep with touch set at its start, again
 * as the pointer moves, and closes with EndBrushPaint, which starts the save and undo routines.
 * The steps are linked through oldPos, currnetSpeed and brushObj, which hold the previous point,
 * the smoothed speed and the last stamp.
 */
using System.Collections;
using System.Numerics;
using Tintly.Engine;

namespace Tintly.Painting;

public sealed partial class PaintControlLogic
{
    // ---- tool modes ----

    void SetMode(ref bool flag)
    {
        // The flag passed by reference is one of these fields, so clearing must come first; the
        // other order would leave no mode on.
        BucketMode = BrushMode = WaterColorMode = PatternMode = StickerMode = eraseMode = false;
        flag = true;
    }

    bool AnyMode => BucketMode || BrushMode || WaterColorMode || PatternMode || StickerMode || eraseMode;
    bool StrokeMode => BrushMode || WaterColorMode;

    public void bucketFunction()
    {
        SetMode(ref BucketMode);
        patternObject?.SetActive(false);
        StartRoutine(nameof(EnableBucketObject));
    }

    public void brushFunction()
    {
        SetMode(ref BrushMode);
        patternObject?.SetActive(false);
        bucketObject?.SetActive(false);
    }

    public void WaterFunction()
    {
        SetMode(ref WaterColorMode);
        patternObject?.SetActive(false);
        bucketObject?.SetActive(false);
    }

    public void PatternFunction()
    {
        SetMode(ref PatternMode);
        StartRoutine(nameof(EnablePatternObject));
    }

    public void StickerFunction()
    {
        SetMode(ref StickerMode);
        patternObject?.SetActive(false);
        bucketObject?.SetActive(false);
    }

    public void eraseFunction()
    {
        SetMode(ref eraseMode);
        // Erasing is painting with white: this replaces the chosen colour, which stays white until
        // something sets fill_color again.
        fill_color = whiteColor;
        patternObject?.SetActive(false);
        StartRoutine(nameof(EnableBucketObject));
    }

    IEnumerator EnableBucketObject()
    {
        yield return Wait.EndOfFrame;
        bucketObject?.SetActive(true);
        // The colour is read after the wait, so a fill_color set later in the same frame still
        // shows on the bucket.
        if (RendererOf(bucketObject) is { } r) r.Color = fill_color;
    }

    IEnumerator EnablePatternObject()
    {
        yield return Wait.EndOfFrame;
        bucketObject?.SetActive(false);
        patternObject?.SetActive(true);
    }

    // ---- strokes ----

    /// <summary>Canvas point (canvas units about the picture's centre) under a screen point, as the view shows it.</summary>
    Vector3 RtPoint(Vector3 screenPoint)
    {
        if (rtCamera == null || canvasRoot == null) return Vector3.Zero;
        var w = rtCamera.ScreenToWorldPoint(new Vector3(screenPoint.X, screenPoint.Y, 0));
        var local = canvasRoot.InverseTransformPoint(w);
        // Z is forced to 0 so that distances and the equality tests against oldPos depend on x and
        // y alone.
        return new Vector3(local.X, local.Y, 0);
    }

    /// <summary>Pixel under a screen point.</summary>
    public Vector2 ReturnClickCordinate(Vector3 screenPoint)
    {
        var uv = RaycastFunctCameraCord(screenPoint);
        var img = SaInstanciranje ? hitTex : hitTex2;
        if (img == null) return Vector2.Zero;
        // A uv of 0.5 on a 1024 image gives pixel 512; a uv of exactly 1 gives 1024, one past the
        // last pixel, which SeedFill.Fill rejects.
        return new Vector2(MathF.Floor(uv.X * img.Width), MathF.Floor(uv.Y * img.Height));
    }

    /// <summary>One step of a brush or watercolour stroke at pointer position p.</summary>
    void StrokeStep(Vector3 p, bool touch)
    {
        if (!SaInstanciranje) { ReturnClickCordinate(p); return; }
        var q = RtPoint(p);
        float dt = Time.DeltaTime;
        float d = Vector3.Distance(oldPos, q);
        // Moves part of the way to the new speed: with dt 0.02 and d 0.4 the target is 1, the
        // weight 0.06, so 0 becomes 0.06. It runs before the return below, so the speed also
        // decays while the pointer rests.
        if (dt > 0) currnetSpeed = Lerp(currnetSpeed, d * 0.05f / dt, dt * 3f);
        // A touch stamps even when it lands on the old point, so a tap there still leaves a mark.
        if (!touch && q == oldPos) return;

        SceneObject? stamp = null;
        float speed = MathF.Abs(currnetSpeed);
        if (BrushMode && KrugBrush != null)
        {
            stamp = SceneObject.Instantiate(KrugBrush, brushContainer);
            if (stamp.ChildCount > 0 && stamp.GetChild(0).GetComponent<SpriteRenderer>() is { } sr) sr.Color = fill_color;
            float s = speed < 0.4f ? 0.3f : speed < 0.7f ? 0.7f : 1.4f;
            stamp.LocalScale = new Vector3(s, s, 1);
        }
        else if (WaterColorMode && KrugBrush1 != null)
        {
            var before = brushObj;
            stamp = SceneObject.Instantiate(KrugBrush1, brushContainer);
            // The touch-down stamp has every child tinted; later ones only the first two, so child
            // order in KrugBrush1 matters.
            int tinted = touch ? stamp.ChildCount : Math.Min(2, stamp.ChildCount);
            for (int i = 0; i < tinted; i++)
                if (stamp.GetChild(i).GetComponent<SpriteRenderer>() is { } sr) sr.Color = fill_color;
            float s = speed < 0.7f ? 0.75f : 2f;
            stamp.LocalScale = new Vector3(s, s, 1);
            // the first stamp of a stroke has nothing to join back to: the touch-down point has no disc
            bool joins = before is { IsDestroyed: false } && before.Parent == brushContainer && before.LocalPosition == oldPos;
            LayTrail(stamp, q, s, joins);
        }
        if (stamp != null)
        {
            // This matches the oldPos stored at the end of the step, which the exact comparison
            // for joins relies on next time.
            stamp.LocalPosition = new Vector3(q.X, q.Y, 0);
            stamp.SetActive(true);
            brushObj = stamp;
        }

        if (soundCtrl != null)
        {
            if (BrushMode)
            {
                if (currnetSpeed > 0.1f) soundCtrl.PustiLoop(9); else soundCtrl.ZaustaviLoop(9);
            }
            else if (WaterColorMode)
            {
                if (currnetSpeed > (touch ? 0.15f : 0.1f)) soundCtrl.PustiLoop(10); else soundCtrl.ZaustaviLoop(10);
            }
        }
        // Must stay last: the distance, the joins test and LayTrail all need the previous point.
        oldPos = q;
    }

    /// <summary>Name of the watercolour stamp's child that carries the wash back to the previous stroke point.</summary>
    public const string WaterTrailName = "VodaTrag";

    /// <summary>Stretches the stamp's trail from its point back to the previous stamp at <see cref="oldPos"/>, so a fast stroke leaves no gaps.</summary>
    void LayTrail(SceneObject stamp, Vector3 q, float scale, bool joins)
    {
        for (int i = 0; i < stamp.ChildCount; i++)
        {
            var t = stamp.GetChild(i);
            if (t.Name != WaterTrailName) continue;
            var back = new Vector2(oldPos.X - q.X, oldPos.Y - q.Y);
            float len = back.Length();
            // A trail with no stamp to reach, or almost no length to give it a direction, is
            // hidden.
            if (!joins || len < 1e-4f) { t.SetActive(false); return; }
            t.LocalRotation = MathF.Atan2(back.Y, back.X) * 180f / MathF.PI;
            // The parent stamp's scale multiplies this, so it is divided out: length 3 at scale 2
            // gives 1.5, shown as 3.
            t.LocalScale = new Vector3(len / scale, 1, 1);
            return;
        }
    }

    public void EndBrushPaint()
    {
        if (soundCtrl != null)
        {
            // Both loops are stopped whatever the mode, since the tool may have changed since the
            // loop began.
            soundCtrl.ZaustaviLoop(10);
            soundCtrl.ZaustaviLoop(9);
        }
        StartRoutine(nameof(SaveTexture));
        // SetUpPaintPlane resets korak to 0 and the opening picture is recorded without raising
        // it, so the first stroke is step 1.
        korak++;
        StartRoutine(nameof(AddToUndoF));
    }
}
