/*
 * Renders two looping pieces from note tables counted in beats. Each method turns beats into
 * seconds and adds Synth voices to a circular Mix that is a whole number of bars long, so late
 * notes ring on into the start. The shared RoomTaps come next and NormalizeTo last, as echoes can
 * raise the peak. Vel draws from a seeded Random at every call, so adding, dropping or moving a
 * call to it changes the loudness of the notes that follow.
 */
namespace Tintly.AssetForge.Audio;

// The two pieces of music: the background loop and the completion fanfare.
static class Music
{
    public const string Title = "Crayon Garden";

    // Notes as (beat within the bar, MIDI note, length in beats).
    static readonly (double Beat, int Note, double Len)[][] Melody =
    [
        [(0, 76, 1), (1, 79, 1), (2, 84, 1.5), (3.5, 83, 0.5)],          // C
        [(0, 79, 1), (1, 74, 1), (2, 71, 1), (3, 74, 1)],                // G
        [(0, 72, 1), (1, 76, 1), (2, 81, 1.5), (3.5, 79, 0.5)],          // Am
        [(0, 77, 1), (1, 76, 0.5), (1.5, 74, 0.5), (2, 72, 2)],          // F
        [(0, 76, 1), (1, 79, 1), (2, 84, 1), (3, 86, 1)],                // C
        [(0, 83, 1.5), (1.5, 79, 0.5), (2, 74, 1), (3, 79, 1)],          // G
        [(0, 81, 1), (1, 77, 1), (2, 72, 1), (3, 77, 0.5), (3.5, 76, 0.5)], // F
        [(0, 74, 2), (2, 71, 1), (3, 67, 1)],                            // G
        [(0, 69, 1), (1, 72, 1), (2, 76, 1), (3, 81, 1)],                // Am
        [(0, 79, 0.5), (0.5, 77, 0.5), (1, 76, 1), (2, 72, 2)],          // F
        [(0, 72, 1), (1, 76, 1), (2, 79, 1), (3, 84, 1)],                // C
        [(0, 83, 1), (1, 81, 0.5), (1.5, 79, 0.5), (2, 74, 2)],          // G
        [(0, 77, 1), (1, 81, 1), (2, 84, 1.5), (3.5, 81, 0.5)],          // F
        [(0, 79, 1), (1, 83, 1), (2, 86, 2)],                            // G
        [(0, 84, 1.5), (1.5, 79, 0.5), (2, 76, 1), (3, 72, 1)],          // C
        [(0, 74, 1), (1, 71, 1), (2, 67, 1), (3, 71, 0.5), (3.5, 74, 0.5)], // G, leads back to the top
    ];

    // Bass root and the triad above it, one chord per bar.
    static readonly (int Root, int[] Triad)[] Chords =
    [
        C, G, Am, F, C, G, F, G, Am, F, C, G, F, G, C, G,
    ];

    /// <summary>
    /// Each root lies an octave below the lowest note of its triad, as 48 under 60 here. Being
    /// properties, these may stand below Chords, whose initialiser reads them; static fields placed
    /// here would still be unset at that point.
    /// </summary>
    static (int, int[]) C => (48, [60, 64, 67]);
    static (int, int[]) G => (43, [55, 59, 62]);
    static (int, int[]) Am => (45, [57, 60, 64]);
    static (int, int[]) F => (41, [53, 57, 60]);

    static readonly (double, double)[] RoomTaps =
        [(0.043, 0.22), (0.071, 0.17), (0.113, 0.13), (0.167, 0.10), (0.241, 0.07), (0.337, 0.05), (0.463, 0.03)];

    public static Mix Background()
    {
        const int rate = 22050;
        const double bpm = 96;
        // 96 beats a minute gives 0.625 s a beat and 2.5 s a bar.
        double beat = 60.0 / bpm;
        int bars = Melody.Length;
        var mix = new Mix(rate, bars * 4 * beat, loop: true); // 40 s
        var rng = new Random(4104);
        double Vel(double v) => v * (0.92 + 0.16 * rng.NextDouble());

        // Melody and Chords are read with the same index, so both need an entry for each bar; a
        // shorter Chords would throw.
        for (int bar = 0; bar < bars; bar++)
        {
            double t0 = bar * 4 * beat;
            foreach (var (b, note, len) in Melody[bar])
                mix.AddAt(t0 + b * beat, Synth.MusicBox(rate, Synth.MidiHz(note), Vel(0.55)));

            var (root, triad) = Chords[bar];
            // Soft pad under the bar.
            foreach (int n in triad)
                mix.AddAt(t0, Synth.Pad(rate, Synth.MidiHz(n), 4 * beat, 0.07));
            // Marimba broken chord in eighths: root-fifth-third-fifth pattern, an octave up on the off beats.
            int[] pattern = [triad[0], triad[2], triad[1] + 12, triad[2], triad[0] + 12, triad[2], triad[1] + 12, triad[2]];
            // For C the pattern is 60 67 76 67 72 67 76 67. The notes raised an octave fall on
            // even k, which are the beats and get the stronger accent.
            for (int k = 0; k < 8; k++)
            {
                double accent = k % 2 == 0 ? 0.30 : 0.20;
                mix.AddAt(t0 + k * 0.5 * beat, Synth.Marimba(rate, Synth.MidiHz(pattern[k]), Vel(accent)));
            }
            // Held for 2.2 beats although the next bass note comes after 2, so they overlap by
            // 0.125 s. The second note of the bar is a fifth up (root + 7) and softer.
            mix.AddAt(t0, Synth.Bass(rate, Synth.MidiHz(root), 2.2 * beat, Vel(0.42)));
            mix.AddAt(t0 + 2 * beat, Synth.Bass(rate, Synth.MidiHz(root + 7), 2.2 * beat, Vel(0.30)));
        }
        mix.Room(rate, RoomTaps);
        mix.NormalizeTo(0.70);
        return mix;
    }

    public static Mix Fanfare()
    {
        const int rate = 22050;
        const double bpm = 120;
        double beat = 60.0 / bpm;
        var mix = new Mix(rate, 8 * beat, loop: true); // two bars, 4 s
        var rng = new Random(808);
        double Vel(double v) => v * (0.94 + 0.12 * rng.NextDouble());

        (double Beat, int Note, double Len)[] tune =
        [
            (0, 67, 0.5), (0.5, 72, 0.5), (1, 76, 0.5), (1.5, 79, 1.5), (3, 76, 0.5), (3.5, 79, 0.5),
            (4, 81, 0.5), (4.5, 84, 0.5), (5, 81, 0.5), (5.5, 77, 0.5), (6, 79, 0.5), (6.5, 83, 0.5), (7, 86, 0.5), (7.5, 84, 0.5),
        ];
        foreach (var (b, note, len) in tune)
        {
            double hz = Synth.MidiHz(note);
            // An eighth note lasts 0.25 s: the horn holds for 0.23 s, then its 0.25 s release runs
            // on under the next note.
            mix.AddAt(b * beat, Synth.Horn(rate, hz, len * beat * 0.92, Vel(0.32)));
            mix.AddAt(b * beat, Synth.Bell(rate, hz * 2, Vel(0.12), 0.8));
        }

        (double Beat, int Root, int[] Triad)[] chords =
        [
            (0, 48, [60, 64, 67]), (2, 48, [60, 64, 67]), (4, 41, [60, 65, 69]), (6, 43, [59, 62, 67]),
        ];
        foreach (var (b, root, triad) in chords)
        {
            mix.AddAt(b * beat, Synth.Bass(rate, Synth.MidiHz(root), 2 * beat, Vel(0.40)));
            for (int k = 0; k < 4; k++)
            {
                // Four strikes half a beat apart fill the two beats until the next chord, the
                // first one loudest.
                double at = (b + k * 0.5) * beat;
                foreach (int n in triad)
                    mix.AddAt(at, Synth.Marimba(rate, Synth.MidiHz(n), Vel(k == 0 ? 0.16 : 0.10)));
            }
        }
        // Sparkles: a glockenspiel run up the C major pentatonic across each bar.
        int[] sparkle = [84, 86, 88, 91, 93, 96];
        // The quarter-beat offset puts the pings between the eighths of the tune and the marimba;
        // each run's last ping starts at beat 2.75 of its bar.
        for (int bar = 0; bar < 2; bar++)
            for (int k = 0; k < sparkle.Length; k++)
                mix.AddAt((bar * 4 + 0.25 + k * 0.5) * beat, Synth.Bell(rate, Synth.MidiHz(sparkle[k]), Vel(0.06), 0.6));

        mix.Room(rate, RoomTaps);
        mix.NormalizeTo(0.75);
        return mix;
    }
}
