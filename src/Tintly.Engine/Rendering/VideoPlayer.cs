using Clock = Tintly.Engine.Time;

namespace Tintly.Engine;

/// <summary>
/// Plays a sequence of frames onto a sprite renderer at <see cref="FramesPerSecond"/>, in game time.
/// Without looping it stops on the last frame and raises <see cref="LoopPointReached"/>.
/// </summary>
public sealed class VideoPlayer : Component
{
    Image[] frames = [];
    [NotCopied] double time;
    [NotCopied] bool playing, paused, prepared;
    [NotCopied] int shown = -1;
    [NotCopied] Image? lastImage;

    public Image[] Frames
    {
        get => frames;
        set { frames = value ?? []; prepared = false; shown = -1; time = Math.Min(time, Length); }
    }
    /// <summary>Frames shown one at a time (a clip); when set it stands in for <see cref="Frames"/>.</summary>
    public IFrameSequence? Sequence
    {
        get => sequence;
        set { sequence = value; prepared = false; shown = -1; time = Math.Min(time, Length); }
    }
    IFrameSequence? sequence;
    int Count => sequence?.Count ?? frames.Length;
    public float FramesPerSecond { get; set; } = 30f;
    public bool IsLooping { get; set; }
    public bool PlayOnAwake { get; set; }
    /// <summary>Where the frames go; null: the sprite renderer on this object.</summary>
    public SpriteRenderer? Target { get; set; }

    /// <summary>Raised once the frames are ready, on the first play.</summary>
    [field: NotCopied] public event Action<VideoPlayer>? PrepareCompleted;
    /// <summary>Raised each time the end is reached (every lap when looping).</summary>
    [field: NotCopied] public event Action<VideoPlayer>? LoopPointReached;

    public bool IsPlaying => playing && !paused;
    public bool IsPaused => paused;
    public bool IsPrepared => prepared;
    /// <summary>Seconds into the sequence.</summary>
    public double Time
    {
        get => time;
        set { time = Math.Clamp(value, 0, Length); Show(); }
    }
    public int Frame => Count == 0 ? -1 : Math.Min(Count - 1, (int)(time * FramesPerSecond + 1e-6));
    public int FrameCount => Count;
    public double Length => FramesPerSecond > 0 ? Count / (double)FramesPerSecond : 0;

    public override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    public void Play()
    {
        if (Count == 0) return;
        if (!prepared)
        {
            prepared = true;
            PrepareCompleted?.Invoke(this);
        }
        if (!paused && time >= Length) time = 0;
        playing = true;
        paused = false;
        Show();
    }

    public void Pause()
    {
        if (playing) paused = true;
    }

    /// <summary>Stops and rewinds to the first frame.</summary>
    public void Stop()
    {
        playing = paused = false;
        time = 0;
        Show();
    }

    public override void OnDisable()
    {
        playing = paused = false;
    }

    public override void Update()
    {
        if (!IsPlaying || Count == 0 || FramesPerSecond <= 0) return;
        time += Clock.DeltaTime;
        double length = Length;
        if (time >= length)
        {
            if (IsLooping)
            {
                time %= length;
                LoopPointReached?.Invoke(this);
            }
            else
            {
                time = length;
                playing = false;
                Show();
                LoopPointReached?.Invoke(this);
                return;
            }
        }
        Show();
        // a still window sleeps between frames: the next picture must still come on time
        if (Clock.TimeScale > 0) FrameWake.Within(((Frame + 1) / (double)FramesPerSecond - time) / Clock.TimeScale);
    }

    void Show()
    {
        int f = Frame;
        if (f < 0) return;
        var target = Target ?? GetComponent<SpriteRenderer>();
        if (target == null) return;
        if (f == shown && target.Sprite != null && ReferenceEquals(target.Sprite, lastImage)) return;
        shown = f;
        lastImage = sequence != null ? sequence.FrameAt(f) : frames[f];
        if (!ReferenceEquals(target.Sprite, lastImage)) target.Sprite = lastImage;
    }
}
