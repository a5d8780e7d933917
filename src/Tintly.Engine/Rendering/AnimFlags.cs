using System.Numerics;

namespace Tintly.Engine;

/// <summary>
/// An animation controller with bool parameters and the app's simple look: "buttonPressed" shrinks the
/// object's visual to 0.9, "penPressed" lifts it by 0.25 world units; both ease in game time (so a time
/// scale of 0 freezes them). Only the drawn picture moves: transforms, colliders and taps stay put.
/// </summary>
public sealed class AnimFlags : Component
{
    public const string ButtonPressed = "buttonPressed";
    public const string PenPressed = "penPressed";
    public const float PressedScale = 0.9f;
    public const float RaisedOffset = 0.25f;

    [NotCopied] readonly Dictionary<string, bool> flags = new();
    [NotCopied] float press, rise;

    /// <summary>World units the raised look lifts this object's picture.</summary>
    public float Lift { get; set; } = RaisedOffset;

    /// <summary>Seconds a full press (or release) takes.</summary>
    public float PressSeconds { get; set; } = 0.08f;
    /// <summary>Seconds a full rise (or fall) takes.</summary>
    public float RiseSeconds { get; set; } = 0.12f;

    public void SetBool(string name, bool value) => flags[name] = value;
    public bool GetBool(string name) => flags.TryGetValue(name, out var v) && v;

    /// <summary>The visual scale shown now (1 at rest).</summary>
    public float CurrentScale => 1f + (PressedScale - 1f) * Ease(press);
    /// <summary>The visual lift shown now (0 at rest).</summary>
    public float CurrentOffset => Lift * Ease(rise);

    public override void Update()
    {
        float dt = Time.DeltaTime;
        float p = Step(press, GetBool(ButtonPressed), dt, PressSeconds);
        float r = Step(rise, GetBool(PenPressed), dt, RiseSeconds);
        if (p == press && r == rise) return;
        press = p;
        rise = r;
        Show();
    }

    public override void OnDisable()
    {
        // a hidden object comes back at rest and eases to its flags again
        press = rise = 0;
        Show();
    }

    static float Step(float t, bool on, float dt, float seconds)
    {
        float target = on ? 1f : 0f;
        if (t == target) return t;
        float step = seconds <= 0 ? 1f : dt / seconds;
        return on ? MathF.Min(1f, t + step) : MathF.Max(0f, t - step);
    }

    static float Ease(float t) => t * t * (3f - 2f * t);

    void Show()
    {
        var o = SceneObject;
        o.visualScale = CurrentScale;
        o.visualOffset = new Vector2(0, CurrentOffset);
        o.Touch();
    }
}
