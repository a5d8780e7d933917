using Tintly.Engine;
using Tintly.Storage;

namespace Tintly.Shell;

/// <summary>
/// The sound player on "Sounds": effects and loops by sound number, all gated by the flag "MusicON".
/// Kept across scene loads.
/// </summary>
public sealed class SoundControl : Component
{
    /// <summary>Sources by sound number; an entry may be empty.</summary>
    public List<AudioSource?> Sounds = new();

    /// <summary>Clips of the asset catalogue by sound number, and whether each loops.</summary>
    public static readonly (int Number, bool Loop)[] Catalogue =
    [
        (0, false), (1, false), (3, false), (4, true), (6, false), (7, false), (8, true), (9, true), (10, true),
    ];

    public override void Awake() => SceneObject.DontDestroyOnLoad(SceneObject);

    /// <summary>Makes the "Sounds" object with a source for every clip of the catalogue, unless one exists.</summary>
    public static SoundControl Ensure()
    {
        if (SceneObject.Find("Sounds")?.GetComponent<SoundControl>() is { } existing) return existing;
        var o = new SceneObject("Sounds");
        var sc = o.AddComponent<SoundControl>();
        int max = Catalogue.Max(c => c.Number);
        for (int i = 0; i <= max; i++) sc.Sounds.Add(null);
        foreach (var (n, loop) in Catalogue)
        {
            var child = new SceneObject("Sound" + n, o);
            var src = child.AddComponent<AudioSource>();
            src.Clip = Assets.LoadAudio("Sounds/" + n);
            src.Loop = loop;
            src.Volume = n == 4 ? 0.6f : 1f;
            sc.Sounds[n] = src;
        }
        return sc;
    }

    AudioSource? Source(int zvuk)
    {
        if (zvuk < 0 || zvuk >= Sounds.Count) { Log.Debug("Nema zvuka " + zvuk); return null; }
        return Sounds[zvuk];
    }

    /// <summary>Starts a sound from the beginning when music is on and it is not already playing.</summary>
    public void PustiZvuk(int zvuk)
    {
        if (!StoredKeys.HasFlag(StoredKeys.MusicON)) return;
        var s = Source(zvuk);
        if (s == null || s.IsPlaying) return;
        s.Play();
    }

    public void PustiLoop(int zvuk) => PustiZvuk(zvuk);

    public void ZaustaviZvuk(int zvuk) => Source(zvuk)?.Stop();
    public void ZaustaviLoop(int zvuk) => ZaustaviZvuk(zvuk);
    public void PuzirajLoop(int zvuk) => Source(zvuk)?.Pause();

    public bool IsPlaying(int zvuk) => Source(zvuk)?.IsPlaying ?? false;
}
