namespace Tintly.Engine;

/// <summary>
/// Renderers that share one wash are laid down together as a single translucent layer, the way wet paint
/// spreads: where they overlap the strongest coverage wins instead of piling up, so a trail of stamps reads
/// as one even wash with no rings where the stamps meet. The layer builds up only over what lies under it,
/// so a second wash over a dried one deepens the colour.
/// </summary>
public sealed class WashStyle
{
    /// <summary>Opacity of the wash's middle, where a stamp covers fully (0..1).</summary>
    public float Opacity = 0.6f;
    /// <summary>Coverage (0..1 of a stamp's alpha) where the wash's border lies; the border fades over a narrow band about it.</summary>
    public float Softness = 0.45f;
    /// <summary>Extra pigment where the wash dries at its border, as a fraction of <see cref="Opacity"/>.</summary>
    public float EdgeDarkening = 0.5f;
    /// <summary>How far in from the border (in coverage) the pooled pigment reaches before the middle's even tone.</summary>
    public float PoolWidth = 0.15f;
    /// <summary>
    /// A paper texture tiled over the target: its red varies the opacity (the pigment settling in the paper's
    /// tooth), its green moves the border in and out (the wash's wandering edge). Both tie to the paper, never
    /// to a stamp, so nothing repeats along a stroke.
    /// </summary>
    public Image? Grain;
    /// <summary>Target pixels a grain pixel spans: above 1 the tooth is drawn smoothly enlarged, soft granulation rather than a crayon's speckle.</summary>
    public int GrainScale = 1;
    /// <summary>How much the grain varies the opacity: 0 none, 1 from nothing to twice as strong.</summary>
    public float GrainAmount = 0.25f;
    /// <summary>The share of <see cref="GrainAmount"/> the even middle of a wash with a pooled border shows; the border shows all of it.</summary>
    public float ThinGrain = 0.4f;
    /// <summary>How far the paper moves the edge, in coverage (0..1).</summary>
    public float EdgeWobble = 0.2f;

    /// <summary>Opacity (0..1) of the wash at a coverage c, the paper's tooth g and its cloudiness k (each 0..1).</summary>
    public float AlphaAt(float c, float g, float k = 0.5f)
    {
        if (c <= 0f) return 0f;
        // only the fading border wanders; full coverage stays full
        c += EdgeWobble * (k - 0.5f) * 2f * 4f * c * (1f - c);
        if (c <= 0f) return 0f;
        // the border: a short fade about coverage Softness, so the wash ends in a line rather than a haze
        float band = Softness * 0.5f;
        float t = band > 0f ? Math.Clamp((c - (Softness - band)) / band, 0f, 1f) : 1f;
        float body = t * t * (3f - 2f * t);
        // pigment pooled just inside the border, thinning towards the even middle
        float inside = MathF.Max(0f, c - Softness);
        float rim = EdgeDarkening * MathF.Exp(-inside / (PoolWidth + 1e-4f));
        // the paper's tooth catches pigment where there is more of it: the pooled border granulates most,
        // the thin middle less
        float tooth = EdgeDarkening > 0f ? MathF.Min(1f, ThinGrain + rim / EdgeDarkening * (1f - ThinGrain)) : 1f;
        float a = Opacity * body * (1f + rim) * (1f + GrainAmount * tooth * (g - 0.5f) * 2f);
        return a <= 0f ? 0f : a >= 1f ? 1f : a;
    }

    sealed record Tooth(Image Of, int Scale, int[] Values, int Width, int Height);
    readonly object toothLock = new();
    volatile Tooth? tooth;

    /// <summary>
    /// The grain's red and green at target pixel (x, y) as 0..255 each (red in the low byte), the grain enlarged
    /// <see cref="GrainScale"/> times with bilinear smoothing; worked out once per grain (see <see cref="Prepare"/>).
    /// </summary>
    public int ToothAt(int x, int y)
    {
        var t = tooth;
        if (t == null || !ReferenceEquals(t.Of, Grain) || t.Scale != GrainScale)
        {
            Prepare();
            t = tooth;
            if (t == null) return 128 | (128 << 8);
        }
        return t.Values[(y % t.Height) * t.Width + x % t.Width];
    }

    /// <summary>
    /// Works out the enlarged grain now (a few milliseconds for a 256-pixel grain), so the first stroke's frame
    /// does not pay for it; safe to call from a worker while the wash is drawn, the drawing then waits for it.
    /// </summary>
    public void Prepare()
    {
        var grain = Grain;
        int s = Math.Max(1, GrainScale);
        if (grain == null) return;
        lock (toothLock)
        {
            if (tooth is { } t && ReferenceEquals(t.Of, grain) && t.Scale == GrainScale) return;
            tooth = Build(grain, s, GrainScale);
        }
    }

    static Tooth Build(Image grain, int s, int scaleAsked)
    {
        int gw = grain.Width, gh = grain.Height, tw = gw * s, th = gh * s;
        var values = new int[tw * th];
        var px = grain.Pixels;
        for (int y = 0; y < th; y++)
        {
            float fy = (y + 0.5f) / s - 0.5f;
            int y0 = (int)MathF.Floor(fy);
            float wy = fy - y0;
            int r0 = ((y0 % gh) + gh) % gh * gw, r1 = ((y0 + 1) % gh + gh) % gh * gw;
            for (int x = 0; x < tw; x++)
            {
                float fx = (x + 0.5f) / s - 0.5f;
                int x0 = (int)MathF.Floor(fx);
                float wx = fx - x0;
                int c0 = ((x0 % gw) + gw) % gw, c1 = ((x0 + 1) % gw + gw) % gw;
                Color32 a = px[r0 + c0], b = px[r0 + c1], c = px[r1 + c0], d = px[r1 + c1];
                float red = (a.R * (1 - wx) + b.R * wx) * (1 - wy) + (c.R * (1 - wx) + d.R * wx) * wy;
                float green = (a.G * (1 - wx) + b.G * wx) * (1 - wy) + (c.G * (1 - wx) + d.G * wx) * wy;
                values[y * tw + x] = (int)(red + 0.5f) | ((int)(green + 0.5f) << 8);
            }
        }
        return new Tooth(grain, scaleAsked, values, tw, th);
    }
}
