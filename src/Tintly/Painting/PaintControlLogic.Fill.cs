using System.Collections;
using System.Globalization;
using System.Numerics;
using Tintly.Engine;
using Tintly.Shell;

namespace Tintly.Painting;

public sealed partial class PaintControlLogic
{
    /// <summary>Fills the region under a screen point (a tap, or the start of a stroke).</summary>
    public void ClickOnPlaneFloodFill(Vector3 screenPoint)
    {
        if (BucketMode || PatternMode) PlaySound(1);
        else if (eraseMode) PlaySound(3);
        pocVreme = Time.RealTime;
        var uv = RaycastFunctCameraCord(screenPoint);
        var shown = PlaneImage;
        if (shown == null) return;
        int aX = (int)MathF.Floor(uv.X * shown.Width), aY = (int)MathF.Floor(uv.Y * shown.Height);
        hitTex = shown;
        var colour = BucketMode || eraseMode ? fill_color : new Color32(blackColor.R, blackColor.G, blackColor.B, 0);
        AddPixelsAreaToList(hitTex, aX, aY, colour);
        if (BucketMode || eraseMode || PatternMode) EndSeedFill();
        else if (fill.LastCount > 0) hitTex.Apply(fill.LastBounds);
    }

    /// <summary>The seed fill from pixel (aX, aY); leaves the result in the picture's pixels, not committed.</summary>
    public void AddPixelsAreaToList(Image aTex, int aX, int aY, Color32 aFillColor)
    {
        canUndo = true;
        if (BucketMode || PatternMode) PlaySound(1);
        else if (eraseMode) PlaySound(3);
        if (fill.Width != aTex.Width || fill.Height != aTex.Height)
        {
            Log.Debug("Nema reference za bojenje");
            return;
        }
        var rule = BucketMode || eraseMode || WaterColorMode ? FillRule.Multiply : FillRule.ClearKeepShading;
        fill.Fill(aTex.Pixels, aX, aY, rule, aFillColor);
        hitTex = aTex;
    }

    public void EndSeedFill()
    {
        if (hitTex != null && fill.LastCount > 0) hitTex.Apply(fill.LastBounds);
        StartRoutine(nameof(EndSeedFillCor));
    }

    IEnumerator EndSeedFillCor()
    {
        yield return Wait.FixedStep;
        StartRoutine(nameof(SaveTexture));
        if (canUndo)
        {
            korak++;
            StartRoutine(nameof(AddToUndoF));
        }
        Log.Debug("Vreme Bojenja" + (Time.RealTime - pocVreme).ToString(CultureInfo.InvariantCulture));
    }

    public void SetColor(Color32 col)
    {
        fill_color = col;
        if (RendererOf(bucketObject) is { } r) r.Color = col;
        eraseMode = false;
        FinishEffect?.SetActive(false);
    }

    /// <summary>Texture coordinate (0..1 each) of the canvas under a screen point; (0, 0) when nothing is hit.</summary>
    public Vector2 RaycastFunctCameraCord(Vector3 screenPoint)
    {
        return CastCanvas(screenPoint, out var hit) ? hit.TextureCoord : Vector2.Zero;
    }

    /// <summary>Name of the object under a screen point as the canvas view sees it; "" when nothing is hit.</summary>
    public string RaycastFunctCamera(Vector3 screenPoint) => CastCanvas(screenPoint, out var hit) ? hit.Name : "";

    /// <summary>World x and y of the hit under a screen point, (0, 0) when nothing is hit.</summary>
    public Vector2 RaycastMouseCordinate(Vector3 screenPoint) =>
        CastCanvas(screenPoint, out var hit) ? new Vector2(hit.Point.X, hit.Point.Y) : Vector2.Zero;

    bool CastCanvas(Vector3 screenPoint, out RaycastHit hit)
    {
        hit = default;
        if (rtCamera == null) return false;
        // points beside the view would reach the parts of a zoomed picture that are not shown
        if (!rtCamera.ViewportContains(new Vector2(screenPoint.X, screenPoint.Y))) return false;
        return RayGate.Raycast(rtCamera.ScreenPointToRay(screenPoint), out hit, 50f);
    }

    public static bool CheckColor1(ColorF c, float tol) => (c.R + c.G + c.B) / 3f <= tol;
    public static bool CheckColor(Color32 c, int tol) => (c.R + c.G + c.B) / 3 <= tol;
}
