/*
 * Two colour structs, one in bytes and one in floats, that convert into each other implicitly, so
 * either can be passed where the other is expected. Bytes to floats and back returns the same
 * bytes, while floats to bytes rounds and clamps.
 */
using System.Runtime.InteropServices;

namespace Tintly.Engine;

/// <summary>Byte colour, red green blue alpha, 0..255.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct Color32 : IEquatable<Color32>
{
    public byte R, G, B, A;

    public Color32(byte r, byte g, byte b, byte a = 255) { R = r; G = g; B = b; A = a; }

    public static readonly Color32 White = new(255, 255, 255, 255);
    public static readonly Color32 Black = new(0, 0, 0, 255);
    public static readonly Color32 Clear = new(0, 0, 0, 0);

    public bool Equals(Color32 o) => R == o.R && G == o.G && B == o.B && A == o.A;
    public override bool Equals(object? obj) => obj is Color32 c && Equals(c);
    /// <summary>
    /// Packs the channels into one int with red lowest, so different colours never share a hash:
    /// (1, 2, 0, 0) gives 1 + 512 = 513.
    /// </summary>
    public override int GetHashCode() => R | G << 8 | B << 16 | A << 24;
    public static bool operator ==(Color32 a, Color32 b) => a.Equals(b);
    public static bool operator !=(Color32 a, Color32 b) => !a.Equals(b);
    public override string ToString() => $"RGBA({R}, {G}, {B}, {A})";

    public static implicit operator ColorF(Color32 c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
}

/// <summary>Float colour, each channel a fraction 0..1.</summary>
public struct ColorF : IEquatable<ColorF>
{
    /// <summary>
    /// Nothing clamps these, so values outside 0..1 last until the conversion to bytes.
    /// </summary>
    public float R, G, B, A;

    public ColorF(float r, float g, float b, float a = 1f) { R = r; G = g; B = b; A = a; }

    public static readonly ColorF White = new(1, 1, 1, 1);
    public static readonly ColorF Black = new(0, 0, 0, 1);
    public static readonly ColorF Clear = new(0, 0, 0, 0);

    /// <summary>
    /// Exact comparison without tolerance, so results of arithmetic that differ in the last bit are
    /// unequal.
    /// </summary>
    public bool Equals(ColorF o) => R == o.R && G == o.G && B == o.B && A == o.A;
    public override bool Equals(object? obj) => obj is ColorF c && Equals(c);
    public override int GetHashCode() => HashCode.Combine(R, G, B, A);
    public static bool operator ==(ColorF a, ColorF b) => a.Equals(b);
    public static bool operator !=(ColorF a, ColorF b) => !a.Equals(b);
    public override string ToString() => $"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})";

    /// <summary>
    /// Rounds before clamping: 0.5 gives 127.5 and becomes 128, 1.2 gives 306 and becomes 255, and
    /// negatives end at 0.
    /// </summary>
    static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    public static implicit operator Color32(ColorF c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));
}
