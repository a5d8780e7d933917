/*
 * Builds a hidden badge with falling confetti, then animates it whenever its root is active. Build
 * creates the objects and hands each piece's speed and spin to FinishEffectMotion, whose Update
 * moves them by frame time. The two classes share an order: the badge is the root's first child,
 * and the three lists run in step.
 */
using System.Numerics;
using Tintly.Engine;

namespace Tintly.Painting;

/// <summary>The celebration over a finished picture: a star badge and confetti drifting down.</summary>
public static class FinishEffectBuilder
{
    public static SceneObject Build(SceneObject canvasRoot, int layer, int order)
    {
        var root = new SceneObject("FinishEffect", canvasRoot) { LocalPosition = new Vector3(0, 0, -3), Layer = layer };
        // Made before the confetti because Update scales child 0 as the badge.
        var badge = new SceneObject("StarBadge", root) { Layer = layer };
        var br = badge.AddComponent<SpriteRenderer>();
        br.Sprite = Assets.LoadImage("Effects/star_badge");
        br.Size = new Vector2(4.5f, 4.5f);
        br.SortingOrder = order;

        var pieces = new List<Image>();
        // Stops at the first missing number, so the images must be numbered from 0 without gaps;
        // with none, only the badge is shown.
        for (int i = 0; i < 16 && Assets.Exists("Effects/confetti_" + i); i++)
            if (Assets.LoadImage("Effects/confetti_" + i) is { } img) pieces.Add(img);
        var motion = root.AddComponent<FinishEffectMotion>();
        // The fixed seed gives the same layout at each build; an extra draw in the loop would
        // shift all later values.
        var rng = new Random(7);
        for (int i = 0; i < 36 && pieces.Count > 0; i++)
        {
            var c = new SceneObject("Confetti" + i, root) { Layer = layer };
            var r = c.AddComponent<SpriteRenderer>();
            r.Sprite = pieces[i % pieces.Count];
            float s = 0.35f + (float)rng.NextDouble() * 0.3f;
            r.Size = new Vector2(s, s);
            r.SortingOrder = order + 1;
            var start = new Vector3((float)rng.NextDouble() * 10f - 5f, (float)rng.NextDouble() * 10f - 5f, 0);
            c.LocalPosition = start;
            motion.pieces.Add(c);
            motion.speeds.Add(new Vector2((float)rng.NextDouble() * 0.6f - 0.3f, 1.2f + (float)rng.NextDouble() * 1.5f));
            motion.spins.Add(((float)rng.NextDouble() * 2f - 1f) * 240f);
        }
        root.SetActive(false);
        return root;
    }
}

/// <summary>Moves the confetti while the celebration is shown.</summary>
public sealed class FinishEffectMotion : Component
{
    /// <summary>
    /// Entry i of all three lists describes one piece, so add to them together.
    /// </summary>
    public List<SceneObject> pieces = new();
    public List<Vector2> speeds = new();
    public List<float> spins = new();
    float shown;

    /// <summary>
    /// Restarts the badge's pop; the confetti carries on from where it stopped.
    /// </summary>
    public override void OnEnable() => shown = 0;

    public override void Update()
    {
        float dt = Time.DeltaTime;
        shown += dt;
        for (int i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            var v = speeds[i];
            var pos = p.LocalPosition + new Vector3(v.X * MathF.Sin(shown * 2f + i) * dt, -v.Y * dt, 0);
            // Wraps to the top: -5.6 becomes 5.4.
            if (pos.Y < -5.5f) pos.Y += 11f;
            p.LocalPosition = pos;
            p.LocalRotation += spins[i] * dt;
        }
        if (SceneObject.ChildCount > 0)
        {
            // the badge pops in, then breathes
            float s = shown < 0.3f ? shown / 0.3f * 1.1f : 1f + 0.05f * MathF.Sin(shown * 3f);
            // At 0.15 s the scale is 0.55; after 0.3 s it swings between 0.95 and 1.05.
            SceneObject.GetChild(0).LocalScale = new Vector3(s, s, 1);
        }
    }
}
