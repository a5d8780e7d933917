/*
 * Builds each effect as a new Mix: oscillator, noise or bell layers are added at their start
 * times, then the level is set. Bubble and Swoosh make layers for more than one effect. One-shots
 * fade their edges before NormalizeTo, so the stated peak holds for the final samples; the two
 * loops take no fade, since it would leave a dip at the join. Where chance is used, a fixed seed
 * makes the order and count of draws decide the sound.
 */
namespace Tintly.AssetForge.Audio;

// Short effects and the two stroke textures.
static class Effects
{
    // A rising-pitch bubble: the "bloop" of a drop.
    static double[] Bubble(int rate, double fromHz, double toHz, double seconds, double tau)
    {
        int len = (int)(seconds * rate);
        var o = new double[len];
        double phase = 0;
        for (int i = 0; i < len; i++)
        {
            double t = (double)i / rate;
            // The pitch glides by equal ratios and reaches toHz after 60% of the length. From 260
            // to 780 Hz over 0.3 s, it passes about 450 Hz at 0.09 s and holds 780 from 0.18 s.
            double f = fromHz * Math.Pow(toHz / fromHz, Math.Min(1.0, t / (seconds * 0.6)));
            // Adding up the phase step by step keeps the wave unbroken while f changes.
            phase += 2 * Math.PI * f / rate;
            double env = Math.Min(1.0, t / 0.004) * Math.Exp(-t / tau);
            o[i] = Math.Sin(phase) * env;
        }
        // The last sixth ramps down to exactly zero, because the exponential decay alone would be
        // cut off while still above it.
        int tail = len / 6;
        for (int i = 0; i < tail; i++) o[len - 1 - i] *= (double)i / tail;
        return o;
    }

    public static Mix Click()
    {
        const int rate = 44100;
        var mix = new Mix(rate, 0.09, loop: false);
        var pop = new double[mix.Length];
        double phase = 0;
        for (int i = 0; i < pop.Length; i++)
        {
            double t = (double)i / rate;
            double f = 520 + 900 * Math.Exp(-t / 0.008);
            phase += 2 * Math.PI * f / rate;
            pop[i] = Math.Sin(phase) * Math.Min(1.0, t / 0.0007) * Math.Exp(-t / 0.014);
        }
        mix.Add(0, pop);
        // A breath of filtered noise gives the pop its soft "tick".
        var rng = new Random(100);
        var svf = new Svf();
        var noise = Synth.Noise(rng, (int)(0.012 * rate));
        for (int i = 0; i < noise.Length; i++)
        {
            double t = (double)i / rate;
            noise[i] = svf.Step(noise[i], 3000, 0.8, rate).Band * Math.Exp(-t / 0.002);
        }
        mix.Add(0, noise, 0.35);
        mix.FadeEdges(0.0005, 0.02);
        mix.NormalizeTo(0.50);
        return mix;
    }

    public static Mix Fill()
    {
        const int rate = 44100;
        var mix = new Mix(rate, 0.65, loop: false);
        mix.AddAt(0.0, Bubble(rate, 260, 780, 0.3, 0.09));
        mix.AddAt(0.07, Bubble(rate, 520, 1250, 0.2, 0.05), 0.45);

        // Splash: band-passed noise whose centre falls as the drop spreads.
        var rng = new Random(101);
        // The same rng picks the pings below, so a new noise length can also change which notes
        // are drawn.
        var noise = Synth.Noise(rng, (int)(0.45 * rate));
        var svf = new Svf();
        for (int i = 0; i < noise.Length; i++)
        {
            double t = (double)i / rate;
            double env = Math.Min(1.0, t / 0.012) * Math.Exp(-t / 0.09);
            noise[i] = svf.Step(noise[i], 4200 - 2200 * Math.Min(1.0, t / 0.3), 1.2, rate).Band * env;
        }
        mix.AddAt(0.06, noise, 0.5);

        // A few glittering pings on a pentatonic scale.
        int[] notes = [96, 98, 100, 103, 105];
        for (int k = 0; k < 3; k++)
        {
            int note = notes[rng.Next(notes.Length)];
            mix.AddAt(0.11 + 0.06 * k, Synth.Bell(rate, Synth.MidiHz(note), 0.10, 0.3));
        }
        mix.FadeEdges(0.001, 0.06);
        mix.NormalizeTo(0.70);
        return mix;
    }

    /// <summary>
    /// Centre and envelope are functions of u, the share of the sound done (0 to just under 1), so
    /// a change of length stretches both.
    /// </summary>
    static double[] Swoosh(int rate, Random rng, double seconds, Func<double, double> centreHz, double q, Func<double, double> env)
    {
        var noise = Synth.Noise(rng, (int)(seconds * rate));
        var svf = new Svf();
        for (int i = 0; i < noise.Length; i++)
        {
            double u = (double)i / noise.Length;
            noise[i] = svf.Step(noise[i], centreHz(u), q, rate).Band * env(u);
        }
        return noise;
    }

    public static Mix EraserFill()
    {
        const int rate = 44100;
        var mix = new Mix(rate, 0.42, loop: false);
        var rng = new Random(103);
        static double Hump(double u) => Math.Pow(Math.Sin(Math.PI * u), 2) * (1 - 0.3 * u);
        // The centre climbs from 1400 Hz to 3800 Hz at u = 0.625, then sinks to about 2800 Hz.
        // Both layers draw from one rng in turn, so their noise differs.
        mix.Add(0, Swoosh(rate, rng, 0.42, u => 1400 + 2400 * Math.Sin(Math.PI * u * 0.8), 1.4, Hump));
        mix.Add(0, Swoosh(rate, rng, 0.42, u => 450 + 200 * u, 0.9, Hump), 0.5);
        mix.FadeEdges(0.002, 0.03);
        mix.NormalizeTo(0.45);
        return mix;
    }

    public static Mix OpenPicture()
    {
        const int rate = 44100;
        var mix = new Mix(rate, 1.3, loop: false);
        int[] notes = [79, 84, 88, 91]; // G5 C6 E6 G6
        for (int k = 0; k < notes.Length; k++)
            mix.AddAt(0.075 * k, Synth.Bell(rate, Synth.MidiHz(notes[k]), k == notes.Length - 1 ? 1.0 : 0.75, 1.2));
        mix.AddAt(0.3, Synth.Bell(rate, Synth.MidiHz(96), 0.25, 0.9));
        // Must follow all the notes, because Room echoes only what is already in the buffer. The
        // fourth bell would last until 1.425 s; Add drops what passes 1.3 s, and the fade below
        // smooths the cut.
        mix.Room(rate, [(0.037, 0.18), (0.083, 0.12), (0.131, 0.08), (0.197, 0.05)]);
        mix.FadeEdges(0.001, 0.12);
        mix.NormalizeTo(0.60);
        return mix;
    }

    public static Mix PageFlip()
    {
        const int rate = 44100;
        var mix = new Mix(rate, 0.5, loop: false);
        var rng = new Random(107);
        // Air moved by the page: a sweep up then down, rising fast and settling slowly.
        mix.Add(0, Swoosh(rate, rng, 0.42, u => 700 + 2600 * Math.Sin(Math.PI * Math.Pow(u, 0.7)), 1.1,
            u => Math.Pow(Math.Sin(Math.PI * Math.Pow(u, 0.6)), 2)));
        // The soft flap as the page lands.
        var flap = Swoosh(rate, rng, 0.07, _ => 900, 0.8, u => Math.Min(1.0, u / 0.08) * Math.Exp(-u * 6));
        mix.AddAt(0.33, flap, 0.7);
        mix.FadeEdges(0.002, 0.04);
        mix.NormalizeTo(0.45);
        return mix;
    }

    public static Mix BrushLoop()
    {
        const int rate = 22050;
        const double seconds = 2.0;
        var mix = new Mix(rate, seconds, loop: true);
        var rng = new Random(109);
        int n = mix.Length;

        var svf = new Svf();
        // The filter state lives in svf from call to call, so each layer needs a filter of its
        // own; a shared one would mix their states.
        var hiss = Synth.FilterLoop(Synth.Noise(rng, n), (x, _) => svf.Step(x, 1700, 0.8, rate).Band);
        var svf2 = new Svf();
        var grain = Synth.FilterLoop(Synth.Noise(rng, n), (x, _) => svf2.Step(x, 3400, 1.3, rate).Band);

        // Bristle strokes: a whole number of swells per loop, so the swell itself is periodic.
        for (int i = 0; i < n; i++)
        {
            double u = (double)i / n;
            // Squaring the sine turns 4π into four full swells per loop, between 0.55 and 1.0.
            double strokes = 0.55 + 0.45 * Math.Pow(Math.Sin(Math.PI * 4 * u), 2);
            double flicker = 0.7 + 0.3 * Math.Sin(2 * Math.PI * 11 * u + 1.3);
            mix.Data[i] = hiss[i] * strokes + 0.22 * grain[i] * strokes * flicker;
        }
        mix.NormalizeTo(0.35);
        return mix;
    }

    public static Mix WatercolourLoop()
    {
        const int rate = 22050;
        const double seconds = 3.0;
        var mix = new Mix(rate, seconds, loop: true);
        var rng = new Random(110);
        int n = mix.Length;

        var svf = new Svf();
        // The cutoff swings between 600 and 1100 Hz in two whole cycles a lap; i restarts at 0 on
        // each lap, so the sweep repeats exactly.
        var wash = Synth.FilterLoop(Synth.Noise(rng, n), (x, i) =>
            svf.Step(x, 850 + 250 * Math.Sin(2 * Math.PI * 2 * i / (double)n), 0.8, rate).Low);
        var svf2 = new Svf();
        var shimmer = Synth.FilterLoop(Synth.Noise(rng, n), (x, _) => svf2.Step(x, 1900, 2.0, rate).Band);
        for (int i = 0; i < n; i++)
        {
            double u = (double)i / n;
            double swell = 0.6 + 0.4 * Math.Pow(Math.Sin(Math.PI * 3 * u), 2);
            // This assigns where AddAt adds, so the droplets have to come after the loop or they
            // would be overwritten.
            mix.Data[i] = wash[i] * swell + 0.2 * shimmer[i] * swell;
        }
        // Small wet droplets scattered around the loop (they wrap across the join).
        for (int k = 0; k < 7; k++)
        {
            // Each droplet starts in the middle 60% of its own seventh of the loop. Starts are
            // thus at least 0.17 s apart and the 0.09 s bubbles never overlap.
            double at = seconds * (k + 0.2 + 0.6 * rng.NextDouble()) / 7;
            double from = 380 + 260 * rng.NextDouble();
            mix.AddAt(at, Bubble(rate, from, from * 2.2, 0.09, 0.025), 0.12 + 0.06 * rng.NextDouble());
        }
        mix.NormalizeTo(0.30);
        return mix;
    }
}
