using System.Numerics;
using Tintly.Engine;

namespace Tintly.Painting;

/// <summary>The celebration over a finished picture: a star badge and confetti drifting down.</summary>
public static class FinishEffectBuilder
{
    public static SceneObject Build(SceneObject canvasRoot, int layer, int order)
    {
        var root = new SceneObject("FinishEffect", canvasRoot) { LocalPosition = new Vector3(0, 0, -3), Layer = layer };
        var badge = new SceneObject("StarBadge", root) { Layer = layer };
        var br = badge.AddComponent<SpriteRenderer>();
        br.Sprite = Assets.LoadImage("Effects/star_badge");
        br.Size = new Vector2(FinishEffectMotion.BadgeSize, FinishEffectMotion.BadgeSize);
        br.SortingOrder = order;

        var pieces = new List<Image>();
        for (int i = 0; i < 16 && Assets.Exists("Effects/confetti_" + i); i++)
            if (Assets.LoadImage("Effects/confetti_" + i) is { } img) pieces.Add(img);
        var motion = root.AddComponent<FinishEffectMotion>();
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

/// <summary>
/// Plays the celebration without hiding the child's work: the badge bursts in at the middle, settles
/// small in the top corner, and after a few seconds there fades to a smaller, mostly see-through mark
/// tucked into the corner; the confetti bursts out and falls once, off the picture.
/// </summary>
public sealed class FinishEffectMotion : Component
{
    public List<SceneObject> pieces = new();
    public List<Vector2> speeds = new();
    public List<float> spins = new();
    readonly List<Vector3> starts = new();
    float shown;

    /// <summary>Seconds the badge stays big before it moves to the corner, and the move itself.</summary>
    public const float BurstSeconds = 1.1f, SettleSeconds = 0.6f;
    /// <summary>Where the badge rests (canvas units from the picture's centre) and its size there.</summary>
    public static readonly Vector3 CornerSpot = new(3.75f, 3.75f, 0);
    public const float CornerScale = 0.36f;
    /// <summary>Seconds the badge rests in the corner before it fades, the fade itself, and the mark it leaves.</summary>
    public const float RestSeconds = 3f, FadeSeconds = 0.8f, MarkScale = 0.22f, MarkAlpha = 0.3f;
    /// <summary>Where the mark rests: its outer edges where the settled badge's were.</summary>
    public static readonly Vector3 MarkSpot = CornerSpot + new Vector3(1, 1, 0) * ((CornerScale - MarkScale) * BadgeSize / 2);
    public const float BadgeSize = 4.5f;

    public override void OnEnable()
    {
        shown = 0;
        if (starts.Count == 0) foreach (var p in pieces) starts.Add(p.LocalPosition);
        for (int i = 0; i < pieces.Count; i++)
        {
            // every piece starts near the middle and flies out from there
            pieces[i].LocalPosition = starts[i] * 0.15f;
            pieces[i].SetActive(true);
        }
        Place(0);
    }

    public override void Update()
    {
        float dt = Time.DeltaTime;
        shown += dt;
        for (int i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            if (!p.ActiveSelf) continue;
            var v = speeds[i];
            // outward burst that slows, then gravity and a little sway
            float burst = MathF.Exp(-shown * 3f) * 9f;
            var dir = starts[i] with { Z = 0 };
            if (dir.LengthSquared() > 1e-4f) dir = Vector3.Normalize(dir);
            var pos = p.LocalPosition + dir * burst * dt + new Vector3(v.X * MathF.Sin(shown * 2f + i) * dt, -v.Y * MathF.Min(1f, shown) * dt, 0);
            p.LocalPosition = pos;
            p.LocalRotation += spins[i] * dt;
            if (pos.Y < -5.6f) p.SetActive(false);
        }
        Place(shown);
    }

    void Place(float t)
    {
        if (SceneObject.ChildCount == 0) return;
        var badge = SceneObject.GetChild(0);
        float s, alpha = 1f; Vector3 at;
        float fadeStart = BurstSeconds + SettleSeconds + RestSeconds;
        if (t >= fadeStart)
        {
            float k = MathF.Min(1f, (t - fadeStart) / FadeSeconds);
            k = k * k * (3f - 2f * k);
            s = CornerScale + (MarkScale - CornerScale) * k;
            at = Vector3.Lerp(CornerSpot, MarkSpot, k);
            alpha = 1f + (MarkAlpha - 1f) * k;
        }
        else if (t < 0.3f) { s = t / 0.3f * 1.1f; at = Vector3.Zero; }
        else if (t < BurstSeconds) { s = 1.1f - 0.1f * MathF.Min(1f, (t - 0.3f) / 0.2f); at = Vector3.Zero; }
        else
        {
            float k = MathF.Min(1f, (t - BurstSeconds) / SettleSeconds);
            k = k * k * (3f - 2f * k);
            s = 1f + (CornerScale - 1f) * k;
            at = CornerSpot * k;
            // at rest it breathes a little
            if (k >= 1f) s *= 1f + 0.04f * MathF.Sin((t - BurstSeconds - SettleSeconds) * 3f);
        }
        badge.LocalScale = new Vector3(s, s, 1);
        badge.LocalPosition = at;
        if (badge.GetComponent<SpriteRenderer>() is { } r && r.Color.A != alpha) r.Color = r.Color with { A = alpha };
    }
}
