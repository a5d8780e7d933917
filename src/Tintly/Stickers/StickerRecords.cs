using System.Buffers.Binary;
using System.Numerics;

namespace Tintly.Stickers;

/// <summary>
/// The stored form of a picture's stickers: Base64 text of one kind byte (5, an array of three-float
/// vectors) followed by x, y and sticker number of each sticker as little-endian singles. The byte
/// order is fixed, so a value written on one processor reads back the same on any other. The turn
/// and size of each sticker are kept in the same form under a key of their own (turn in degrees,
/// scale across x and y), so the record itself stays as older versions read it.
/// </summary>
public static class StickerRecords
{
    /// <summary>Kind byte of an array of three-float vectors.</summary>
    public const byte VectorArrayKind = 5;
    public const int EntrySize = 12;
    /// <summary>More stickers than anyone places on one picture; a longer value is refused, not built.</summary>
    public const int MaxEntries = 1000;

    public static byte[] ToBytes(IReadOnlyList<Vector3> entries)
    {
        var bytes = new byte[1 + EntrySize * entries.Count];
        bytes[0] = VectorArrayKind;
        for (int i = 0; i < entries.Count; i++)
        {
            var span = bytes.AsSpan(1 + EntrySize * i, EntrySize);
            BinaryPrimitives.WriteSingleLittleEndian(span, entries[i].X);
            BinaryPrimitives.WriteSingleLittleEndian(span[4..], entries[i].Y);
            BinaryPrimitives.WriteSingleLittleEndian(span[8..], entries[i].Z);
        }
        return bytes;
    }

    public static string Encode(IReadOnlyList<Vector3> entries) => Convert.ToBase64String(ToBytes(entries));

    /// <summary>
    /// The entries of a stored value, or null with the reason when it is not one: not canonical
    /// standard Base64, a length other than 1 + 12k, a kind byte other than 5, a coordinate that is
    /// not finite, or a sticker number that is not a whole number from 0 up.
    /// </summary>
    public static Vector3[]? Decode(string text, out string? reason)
    {
        var bytes = Base64Bytes(text, out reason);
        return bytes == null ? null : FromBytes(bytes, out reason);
    }

    public static Vector3[]? FromBytes(ReadOnlySpan<byte> bytes, out string? reason)
    {
        var result = Vectors(bytes, out reason);
        if (result == null) return null;
        for (int i = 0; i < result.Length; i++)
        {
            var (x, y, number) = (result[i].X, result[i].Y, result[i].Z);
            if (!float.IsFinite(x) || !float.IsFinite(y)) { reason = $"position of entry {i} not finite"; return null; }
            if (!float.IsFinite(number) || number < 0 || number != MathF.Floor(number) || number > 1 << 24)
            {
                reason = $"sticker number of entry {i} not a whole number";
                return null;
            }
        }
        return result;
    }

    /// <summary>
    /// The turns and sizes stored beside a record, entry for entry: turn in degrees, scale across x and
    /// y, in the record's own form; null with the reason when it is not one or holds a value that is
    /// not finite.
    /// </summary>
    public static Vector3[]? DecodeTurns(string text, out string? reason)
    {
        var bytes = Base64Bytes(text, out reason);
        var result = bytes == null ? null : Vectors(bytes, out reason);
        if (result == null) return null;
        for (int i = 0; i < result.Length; i++)
            if (!float.IsFinite(result[i].X) || !float.IsFinite(result[i].Y) || !float.IsFinite(result[i].Z))
            {
                reason = $"turn or scale of entry {i} not finite";
                return null;
            }
        return result;
    }

    static byte[]? Base64Bytes(string text, out string? reason)
    {
        reason = null;
        int max = (1 + EntrySize * MaxEntries + 2) / 3 * 4;
        if (text.Length > max) { reason = "too long"; return null; }
        var bytes = new byte[text.Length / 4 * 3 + 3];
        // the round trip refuses whitespace, stray characters and non-zero padding bits alike
        if (!Convert.TryFromBase64String(text, bytes, out int n) || Convert.ToBase64String(bytes, 0, n) != text)
        {
            reason = "not Base64";
            return null;
        }
        return bytes[..n];
    }

    /// <summary>The vectors of an array of three-float vectors, unchecked; null with the reason when the bytes are not one.</summary>
    static Vector3[]? Vectors(ReadOnlySpan<byte> bytes, out string? reason)
    {
        reason = null;
        if (bytes.Length == 0 || (bytes.Length - 1) % EntrySize != 0) { reason = $"length {bytes.Length}"; return null; }
        if (bytes[0] != VectorArrayKind) { reason = $"kind {bytes[0]}"; return null; }
        int count = (bytes.Length - 1) / EntrySize;
        if (count > MaxEntries) { reason = $"{count} entries"; return null; }
        var result = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            var span = bytes.Slice(1 + EntrySize * i, EntrySize);
            result[i] = new Vector3(
                BinaryPrimitives.ReadSingleLittleEndian(span),
                BinaryPrimitives.ReadSingleLittleEndian(span[4..]),
                BinaryPrimitives.ReadSingleLittleEndian(span[8..]));
        }
        return result;
    }
}
