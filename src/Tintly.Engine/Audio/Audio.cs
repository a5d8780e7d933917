/*
 * Decodes 16-bit WAV data into clips and plays them through the current engine's audio device. An
 * AudioSource remembers the integer handle of the voice it started and passes volume, pause and
 * stop requests on with it. The device is looked up afresh on each call, so without a running
 * engine those requests do nothing. SilentAudioDevice keeps the same handle contract by comparing
 * end times with Time.RealTime, which lets playback state run its course with no sound.
 */
namespace Tintly.Engine;

/// <summary>Decoded 16-bit PCM sound.</summary>
public sealed class AudioClip
{
    public string Name { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    public short[] Samples { get; }
    /// <summary>
    /// Seconds. Samples counts all channels together, so 88200 samples at 44100 Hz stereo last 1
    /// second.
    /// </summary>
    public float Length => Samples.Length / (float)(SampleRate * Channels);
    /// <summary>The backend's own copy of the clip, made on first play.</summary>
    internal object? BackendHandle;

    /// <summary>
    /// Keeps the given array itself, so later writes to it change the clip.
    /// </summary>
    public AudioClip(string name, int sampleRate, int channels, short[] samples)
    {
        Name = name; SampleRate = sampleRate; Channels = channels; Samples = samples;
    }

    /// <summary>Reads a PCM 16-bit WAV file; refuses anything else.</summary>
    public static AudioClip FromWav(string name, ReadOnlySpan<byte> data)
    {
        static int I32(ReadOnlySpan<byte> d, int o) => d[o] | d[o + 1] << 8 | d[o + 2] << 16 | d[o + 3] << 24;
        // Gives 0 to 65535; the cast to short where samples are stored restores the sign, 65535
        // becoming -1.
        static int I16(ReadOnlySpan<byte> d, int o) => d[o] | d[o + 1] << 8;
        if (data.Length < 12 || data[0] != 'R' || data[1] != 'I' || data[2] != 'F' || data[3] != 'F' || data[8] != 'W' || data[9] != 'A' || data[10] != 'V' || data[11] != 'E')
            throw new InvalidDataException($"{name}: not a WAV file");
        int pos = 12, rate = 0, channels = 0, bits = 0;
        short[]? samples = null;
        while (pos + 8 <= data.Length)
        {
            int len = I32(data, pos + 4);
            // A length that is negative or runs past the end is cut to the bytes left: in 100
            // bytes, a chunk at 36 claiming 1000 gets 56.
            if (len < 0 || pos + 8 + (long)len > data.Length) len = data.Length - pos - 8;
            var id = data.Slice(pos, 4);
            var body = data.Slice(pos + 8, len);
            if (id.SequenceEqual("fmt "u8))
            {
                if (I16(body, 0) != 1) throw new InvalidDataException($"{name}: only PCM WAV is supported");
                channels = I16(body, 2); rate = I32(body, 4); bits = I16(body, 14);
            }
            else if (id.SequenceEqual("data"u8))
            {
                // bits is 0 until a format chunk is read, so data placed before it is refused here
                // too.
                if (bits != 16) throw new InvalidDataException($"{name}: only 16-bit WAV is supported");
                samples = new short[len / 2];
                for (int i = 0; i < samples.Length; i++) samples[i] = (short)I16(body, i * 2);
            }
            // Chunks start on even offsets: a 5-byte body is followed by one padding byte, moving
            // pos by 14.
            pos += 8 + len + (len & 1);
        }
        if (samples == null || rate <= 0 || channels <= 0) throw new InvalidDataException($"{name}: WAV has no sound data");
        return new AudioClip(name, rate, channels, samples);
    }
}

/// <summary>The master volume of all sources.</summary>
public static class AudioListener
{
    public static float Volume
    {
        get => Engine.Current?.Backend.Audio.MasterVolume ?? volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            if (Engine.Current != null) Engine.Current.Backend.Audio.MasterVolume = volume;
        }
    }
    static float volume = 1f;
}

/// <summary>Plays one clip at a time, looping or not.</summary>
public sealed class AudioSource : Component
{
    /// <summary>
    /// Negative means no voice. The handle stays set after a clip runs out, so IsPlaying must also
    /// ask the device.
    /// </summary>
    [NotCopied] int voice = -1;
    [NotCopied] bool paused;
    float volume = 1f;

    /// <summary>
    /// Play reads Clip and Loop when it starts a voice; changing them leaves a sounding voice as it
    /// is.
    /// </summary>
    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }
    public float Volume
    {
        get => volume;
        set { volume = Math.Clamp(value, 0f, 1f); if (voice >= 0) Device?.SetVolume(voice, volume); }
    }

    static IAudioDevice? Device => Engine.Current?.Backend.Audio;

    public bool IsPlaying => voice >= 0 && !paused && (Device?.IsPlaying(voice) ?? false);

    public override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    public void Play()
    {
        if (Clip == null || Device == null) return;
        // The old voice must stop before its handle is overwritten, or nothing here could stop it
        // any more.
        if (voice >= 0) Device.Stop(voice);
        paused = false;
        voice = Device.Play(Clip, volume, Loop);
    }

    public void Stop()
    {
        if (voice >= 0) Device?.Stop(voice);
        voice = -1;
        paused = false;
    }

    public void Pause()
    {
        if (voice < 0 || paused) return;
        paused = true;
        Device?.Pause(voice, true);
    }

    public void UnPause()
    {
        // Resuming a voice that isn't paused would make the silent device set its end to now.
        if (voice < 0 || !paused) return;
        paused = false;
        Device?.Pause(voice, false);
    }

    public override void OnDisable() => Stop();
}

/// <summary>No sound device: voices "play" for the clip's length of real time, silently.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    /// <summary>
    /// PausedLeft is -1 while running, otherwise the seconds left when paused.
    /// </summary>
    readonly Dictionary<int, (double End, bool Loop, double PausedLeft)> voices = new();
    int next;
    public bool IsReady => false;
    public float MasterVolume { get; set; } = 1f;

    public int Play(AudioClip clip, float volume, bool loop)
    {
        // Handles start at 1, clear of the -1 that sources use for no voice.
        voices[++next] = (Time.RealTime + clip.Length, loop, -1);
        return next;
    }

    public void Stop(int voice) => voices.Remove(voice);

    public void Pause(int voice, bool paused)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        // A 5-second clip paused after 2 stores 3; resumed at time 10, it ends at 13. A loop may
        // be past End, and clamping to 0 keeps it from looking unpaused.
        voices[voice] = paused ? (v.End, v.Loop, Math.Max(0, v.End - Time.RealTime)) : (Time.RealTime + Math.Max(0, v.PausedLeft), v.Loop, -1);
    }

    public void SetVolume(int voice, float volume) { }

    public bool IsPlaying(int voice) =>
        voices.TryGetValue(voice, out var v) && v.PausedLeft < 0 && (v.Loop || Time.RealTime < v.End);

    public void Update() { }
    public void Dispose() => voices.Clear();
}
