/*
 * Gives each playing clip its own SDL audio stream and tracks it by an integer id. Play creates,
 * fills and binds a stream; Update, meant to run every frame, refills loops and frees clips that
 * have run out; Stop is where a tracked stream is destroyed. Without a device Play still hands out
 * ids, but they lead to no voice, so the other calls do nothing with them.
 */
using SDL;

namespace Tintly.Engine;

/// <summary>
/// Plays clips through SDL's audio: one stream a voice, bound to the default playback device, which
/// mixes and converts them. A loop keeps a second's worth queued ahead (topped up each frame; a still
/// loop still runs a few frames a second).
/// </summary>
public sealed unsafe class SdlAudioDevice : IAudioDevice
{
    /// <summary>
    /// Owns a native stream the garbage collector will not free; the clip is kept so that a loop
    /// can be queued again.
    /// </summary>
    sealed class Voice
    {
        public SDL_AudioStream* Stream;
        public AudioClip Clip = null!;
        public bool Loop, Paused;
    }

    readonly Dictionary<int, Voice> voices = new();
    /// <summary>
    /// Ids gathered by Update, so that voices is not changed while it is being enumerated.
    /// </summary>
    readonly List<int> finished = new();
    readonly SDL_AudioDeviceID device;
    int next;
    float master = 1f;
    /// <summary>
    /// True once SDL's audio subsystem has started, even if no device opened, so Dispose knows to
    /// shut it down.
    /// </summary>
    bool open;

    /// <summary>The default playback device, or one that is not ready (logged) when there is none.</summary>
    public SdlAudioDevice()
    {
        if (!Log.ToStderr) AlsaChatter.Silence();
        if (!SDL3.SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO))
        {
            Log.Debug("Audio: " + SDL3.SDL_GetError());
            return;
        }
        open = true;
        device = SDL3.SDL_OpenAudioDevice(SDL3.SDL_AUDIO_DEVICE_DEFAULT_PLAYBACK, null);
        if (device == 0)
        {
            Log.Debug("Audio: no playback device (" + SDL3.SDL_GetError() + ")");
            return;
        }
        IsReady = true;
        SDL3.SDL_SetAudioDeviceGain(device, master);
    }

    public bool IsReady { get; }

    public float MasterVolume
    {
        get => master;
        set
        {
            master = Math.Clamp(value, 0f, 1f);
            if (IsReady) SDL3.SDL_SetAudioDeviceGain(device, master);
        }
    }

    public int Play(AudioClip clip, float volume, bool loop)
    {
        int id = ++next;
        // An empty clip must stop here: as a loop it would add 0 bytes a turn and Queue would
        // never reach its second.
        if (!IsReady || clip.Samples.Length == 0) return id;
        var spec = new SDL_AudioSpec { format = SDL_AudioFormat.SDL_AUDIO_S16LE, channels = Math.Max(1, clip.Channels), freq = clip.SampleRate };
        var stream = SDL3.SDL_CreateAudioStream(&spec, null);
        if (stream == null) { Log.Debug("Audio: " + SDL3.SDL_GetError()); return id; }
        SDL3.SDL_SetAudioStreamGain(stream, Math.Clamp(volume, 0f, 1f));
        var v = new Voice { Stream = stream, Clip = clip, Loop = loop };
        // Filled before binding, so the device finds sound as soon as it starts reading.
        Queue(v);
        if (!SDL3.SDL_BindAudioStream(device, stream))
        {
            Log.Debug("Audio: " + SDL3.SDL_GetError());
            SDL3.SDL_DestroyAudioStream(stream);
            return id;
        }
        voices[id] = v;
        return id;
    }

    /// <summary>
    /// Samples holds all channels interleaved, so the channel count is not multiplied in.
    /// </summary>
    static int BytesOf(AudioClip clip) => clip.Samples.Length * sizeof(short);

    /// <summary>The clip once, or for a loop as many times as make a second ahead.</summary>
    static void Queue(Voice v)
    {
        int bytes = BytesOf(v.Clip);
        // Bytes in one second: 44100 Hz in stereo gives 44100 * 2 * 2 = 176400.
        int second = v.Clip.SampleRate * Math.Max(1, v.Clip.Channels) * sizeof(short);
        fixed (short* p = v.Clip.Samples)
        {
            // Puts the clip at least once, and SDL copies it, so the pin can end here. A new loop
            // of 0.3 s is queued four times, 1.2 s in all.
            do SDL3.SDL_PutAudioStreamData(v.Stream, (nint)p, bytes);
            while (v.Loop && SDL3.SDL_GetAudioStreamQueued(v.Stream) < second);
        }
    }

    public void Stop(int voice)
    {
        if (!voices.Remove(voice, out var v)) return;
        SDL3.SDL_DestroyAudioStream(v.Stream);
    }

    public void Pause(int voice, bool paused)
    {
        if (!voices.TryGetValue(voice, out var v) || v.Paused == paused) return;
        v.Paused = paused;
        // An unbound stream keeps its queued data, so binding it again resumes where it stopped.
        if (paused) SDL3.SDL_UnbindAudioStream(v.Stream);
        else SDL3.SDL_BindAudioStream(device, v.Stream);
    }

    public void SetVolume(int voice, float volume)
    {
        if (voices.TryGetValue(voice, out var v)) SDL3.SDL_SetAudioStreamGain(v.Stream, Math.Clamp(volume, 0f, 1f));
    }

    public bool IsPlaying(int voice) => voices.TryGetValue(voice, out var v) && !v.Paused && (v.Loop || SDL3.SDL_GetAudioStreamQueued(v.Stream) > 0);

    /// <summary>Tops loops up and frees voices that finished.</summary>
    public void Update()
    {
        if (voices.Count == 0) return;
        finished.Clear();
        foreach (var (id, v) in voices)
        {
            // A paused voice is neither refilled nor freed; it stays until resumed or stopped.
            if (v.Paused) continue;
            int second = v.Clip.SampleRate * Math.Max(1, v.Clip.Channels) * sizeof(short);
            if (v.Loop) { if (SDL3.SDL_GetAudioStreamQueued(v.Stream) < second) Queue(v); }
            else if (SDL3.SDL_GetAudioStreamQueued(v.Stream) == 0) finished.Add(id);
        }
        foreach (var id in finished) Stop(id);
    }

    public void Dispose()
    {
        if (!open) return;
        open = false;
        // Loops over a copy of the keys because Stop removes from voices; the streams go before
        // their device is closed.
        foreach (var id in voices.Keys.ToArray()) Stop(id);
        if (IsReady) SDL3.SDL_CloseAudioDevice(device);
        SDL3.SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
    }
}
