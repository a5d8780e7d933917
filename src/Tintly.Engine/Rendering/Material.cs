/*
 * Holds an image reference, a colour and floats keyed by case-sensitive name, where reading a name
 * that was never set gives the caller's fallback.
 */
namespace Tintly.Engine;

/// <summary>A main image and named float properties; "RepeatX" and "RepeatY" tile the image.</summary>
public sealed class Material
{
    readonly Dictionary<string, float> floats = new();

    public Image? MainImage { get; set; }
    public ColorF Color { get; set; } = ColorF.White;
    internal int Version { get; private set; }

    public Material(Image? mainImage = null) { MainImage = mainImage; }

    public void SetFloat(string property, float value) { floats[property] = value; Version++; }
    public float GetFloat(string property, float fallback = 0f) => floats.TryGetValue(property, out var v) ? v : fallback;
    public bool HasProperty(string property) => floats.ContainsKey(property);

    /// <summary>
    /// The clone shares the same Image object but gets its own floats, written past SetFloat, so
    /// its Version starts at 0.
    /// </summary>
    public Material Clone()
    {
        var m = new Material(MainImage) { Color = Color };
        foreach (var (k, v) in floats) m.floats[k] = v;
        return m;
    }
}
