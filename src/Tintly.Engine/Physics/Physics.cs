/*
 * Finds the nearest box a ray enters. Colliders add themselves to a shared list while live, and
 * Raycast scans that list, moving the ray into each box's local space so that Slab can test it
 * against an axis-aligned box.
 */
using System.Numerics;

namespace Tintly.Engine;

/// <summary>A box that ray casts can hit, in its object's local space.</summary>
public sealed class BoxCollider : Component
{
    public Vector3 Size { get; set; } = Vector3.One;
    public Vector3 Center { get; set; }

    static readonly List<BoxCollider> live = new();
    internal static IReadOnlyList<BoxCollider> Live => live;
    internal static void ResetRegistry() => live.Clear();

    /// <summary>
    /// World calls this as the component goes live or stops, which keeps the list free of disabled
    /// and destroyed colliders.
    /// </summary>
    internal override void OnLiveChanged(bool isLive)
    {
        if (isLive) live.Add(this); else live.Remove(this);
    }
}

public struct RaycastHit
{
    public BoxCollider Collider;
    public Vector3 Point;
    public float Distance;
    /// <summary>Where the ray met the box's front face, 0..1 across x and y of its local extent.</summary>
    public Vector2 TextureCoord;
    /// <summary>
    /// Reads through Collider, which is null in the default hit, so use it only after Raycast
    /// returned true.
    /// </summary>
    public readonly SceneObject SceneObject => Collider.SceneObject;
    public readonly string Name => Collider.SceneObject.Name;
}

public static class Physics
{
    /// <summary>The nearest enabled collider on the ray within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = -1)
    {
        hit = default;
        float best = float.PositiveInfinity;
        // Unit length makes t a world distance, comparable with maxDistance.
        var dir = Vector3.Normalize(ray.Direction);
        var cols = BoxCollider.Live;
        for (int i = 0; i < cols.Count; i++)
        {
            var c = cols[i];
            if (!c.IsActiveAndEnabled) continue;
            var o = c.SceneObject;
            // Layer 3 tests mask bit 8; the default mask of -1 accepts every layer.
            if ((layerMask & (1 << (o.Layer & 31))) == 0) continue;
            // A box flattened by a zero scale has no inverse and cannot be hit.
            if (!Matrix4x4.Invert(o.WorldMatrix, out var inv)) continue;
            var lo = Vector3.Transform(ray.Origin, inv);
            // Subtracting the two points cancels the translation. The result is not normalized:
            // under scale 2 it has length 0.5, so t still counts world units.
            var ld = Vector3.Transform(ray.Origin + dir, inv) - lo;
            if (!Slab(lo, ld, c.Center - c.Size / 2, c.Center + c.Size / 2, out float t)) continue;
            // An origin inside the box gives a negative entry, so that box is passed over. On a
            // tie the earlier collider stays.
            if (t < 0 || t > maxDistance || t >= best) continue;
            best = t;
            var lp = lo + ld * t;
            var min = c.Center - c.Size / 2;
            hit = new RaycastHit
            {
                Collider = c,
                Distance = t,
                Point = ray.Origin + dir * t,
                TextureCoord = new Vector2(c.Size.X == 0 ? 0 : (lp.X - min.X) / c.Size.X, c.Size.Y == 0 ? 0 : (lp.Y - min.Y) / c.Size.Y),
            };
        }
        return best < float.PositiveInfinity;
    }

    /// <summary>
    /// Intersects the ray's entry and exit intervals over the three axes. From -5 with direction 1,
    /// a box from -0.5 to 0.5 gives 4.5 to 5.5.
    /// </summary>
    static bool Slab(Vector3 o, Vector3 d, Vector3 min, Vector3 max, out float tEnter)
    {
        float t0 = float.NegativeInfinity, t1 = float.PositiveInfinity;
        tEnter = 0;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            float da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float mn = axis == 0 ? min.X : axis == 1 ? min.Y : min.Z;
            float mx = axis == 0 ? max.X : axis == 1 ? max.Y : max.Z;
            // Parallel to this pair of faces: dividing is no use, so the origin must already lie
            // between them.
            if (MathF.Abs(da) < 1e-9f)
            {
                if (oa < mn || oa > mx) return false;
                continue;
            }
            float a = (mn - oa) / da, b = (mx - oa) / da;
            // A negative direction meets the max face first.
            if (a > b) (a, b) = (b, a);
            t0 = Math.Max(t0, a);
            t1 = Math.Min(t1, b);
            if (t0 > t1) return false;
        }
        tEnter = t0;
        // A negative exit means the whole box lies behind the origin.
        return t1 >= 0;
    }
}
