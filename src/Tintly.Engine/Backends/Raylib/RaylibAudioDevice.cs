using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Tintly.Engine;

/// <summary>Picks the sound device: raylib's when one opens, else silence (logged once).</summary>
public static class AudioDevices
{
    public static IAudioDevice Create()
    {
        try
        {
            var device = new RaylibAudioDevice();
            if (device.IsReady) return device;
            device.Dispose();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // no native library: same as no device
        }
        Log.Debug("Audio: no device, running silently");
        return new SilentAudioDevice();
    }
}

/// <summary>
/// Plays clips through raylib. Each clip is loaded once as a sound; each voice is an alias of it, so the
/// same clip can sound several times at once. Loops are re-started when they run out (checked a frame).
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice
{
    sealed class Voice
    {
        public Sound Sound;
        public bool Loop, Paused;
    }

    /// <summary>A clip's sound, tagged with the device that made it (a later device must load its own).</summary>
    sealed record ClipSound(RaylibAudioDevice Owner, Sound Sound);

    readonly Dictionary<int, Voice> voices = new();
    readonly List<Sound> loaded = new();
    readonly List<int> finished = new();
    int next;
    float master = 1f;
    bool open;

    public RaylibAudioDevice()
    {
        if (!Log.ToStderr) AlsaChatter.Silence();
        Rl.InitAudioDevice();
        open = true;
        IsReady = Rl.IsAudioDeviceReady();
        if (IsReady) Rl.SetMasterVolume(master);
    }

    public bool IsReady { get; }

    public float MasterVolume
    {
        get => master;
        set
        {
            master = Math.Clamp(value, 0f, 1f);
            if (IsReady) Rl.SetMasterVolume(master);
        }
    }

    unsafe Sound SoundFor(AudioClip clip)
    {
        if (clip.BackendHandle is ClipSound c && c.Owner == this) return c.Sound;
        Sound s;
        fixed (short* p = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)(clip.Samples.Length / Math.Max(1, clip.Channels)),
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = p,
            };
            // the sound keeps its own converted copy of the samples
            s = Rl.LoadSoundFromWave(wave);
        }
        clip.BackendHandle = new ClipSound(this, s);
        loaded.Add(s);
        return s;
    }

    public int Play(AudioClip clip, float volume, bool loop)
    {
        int id = ++next;
        if (!IsReady || clip.Samples.Length == 0) return id;
        var alias = Rl.LoadSoundAlias(SoundFor(clip));
        Rl.SetSoundVolume(alias, Math.Clamp(volume, 0f, 1f));
        Rl.PlaySound(alias);
        voices[id] = new Voice { Sound = alias, Loop = loop };
        return id;
    }

    public void Stop(int voice)
    {
        if (!voices.Remove(voice, out var v)) return;
        Rl.StopSound(v.Sound);
        Rl.UnloadSoundAlias(v.Sound);
    }

    public void Pause(int voice, bool paused)
    {
        if (!voices.TryGetValue(voice, out var v) || v.Paused == paused) return;
        v.Paused = paused;
        if (paused) Rl.PauseSound(v.Sound); else Rl.ResumeSound(v.Sound);
    }

    public void SetVolume(int voice, float volume)
    {
        if (voices.TryGetValue(voice, out var v)) Rl.SetSoundVolume(v.Sound, Math.Clamp(volume, 0f, 1f));
    }

    public bool IsPlaying(int voice) => voices.TryGetValue(voice, out var v) && !v.Paused && (v.Loop || Rl.IsSoundPlaying(v.Sound));

    /// <summary>Restarts loops that ran out and frees voices that finished.</summary>
    public void Update()
    {
        if (voices.Count == 0) return;
        finished.Clear();
        foreach (var (id, v) in voices)
        {
            if (v.Paused || Rl.IsSoundPlaying(v.Sound)) continue;
            if (v.Loop) Rl.PlaySound(v.Sound);
            else finished.Add(id);
        }
        foreach (var id in finished) Stop(id);
    }

    public void Dispose()
    {
        if (!open) return;
        open = false;
        foreach (var id in voices.Keys.ToArray()) Stop(id);
        foreach (var s in loaded) Rl.UnloadSound(s);
        loaded.Clear();
        if (IsReady) Rl.CloseAudioDevice();
    }
}
