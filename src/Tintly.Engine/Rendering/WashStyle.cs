namespace Tintly.Engine;

/// <summary>
/// Renderers that share one wash are laid down together as a single translucent layer, the way wet paint
/// spreads: where they overlap the strongest coverage wins instead of piling up, so a trail of stamps reads
/// as one even wash with no rings where the stamps meet. The layer builds up only over what lies under it.
/// </summary>
public sealed class WashStyle
{
    /// <summary>Opacity of the wash where a stamp covers fully (0..1).</summary>
    public float Opacity = 0.6f;
    /// <summary>Coverage over which the wash fades in at its edge (0..1 of a stamp's alpha): the soft border.</summary>
    public float Softness = 0.45f;
    /// <summary>Extra pigment where the wash dries at its edge, as a fraction of <see cref="Opacity"/>.</summary>
    public float EdgeDarkening = 0.5f;
    /// <summary>
    /// A paper texture tiled over the target at one pixel a pixel: its red varies the opacity (the paper's
    /// tooth), its green moves the edge in and out (the wash's wandering border). Both tie to the paper,
    /// never to a stamp, so nothing repeats along a stroke.
    /// </summary>
    public Image? Grain;
    /// <summary>How much the grain varies the opacity: 0 none, 1 from nothing to twice as strong.</summary>
    public float GrainAmount = 0.25f;
    /// <summary>How far the paper moves the edge, in coverage (0..1).</summary>
    public float EdgeWobble = 0.2f;

    /// <summary>Opacity (0..1) of the wash at a coverage c, the paper's tooth g and its cloudiness k (each 0..1).</summary>
    public float AlphaAt(float c, float g, float k = 0.5f)
    {
        if (c <= 0f) return 0f;
        // only the fading border wanders; full coverage stays full
        c += EdgeWobble * (k - 0.5f) * 2f * 4f * c * (1f - c);
        if (c <= 0f) return 0f;
        float t = Softness > 0f ? MathF.Min(1f, c / Softness) : 1f;
        float body = t * t * (3f - 2f * t);
        // a band just inside the edge where the pigment gathers
        float e = (c - Softness * 0.85f) / (Softness * 0.35f + 1e-4f);
        float rim = EdgeDarkening * MathF.Exp(-e * e);
        float a = Opacity * (body + rim) * (1f + GrainAmount * (g - 0.5f) * 2f);
        return a <= 0f ? 0f : a >= 1f ? 1f : a;
    }
}
