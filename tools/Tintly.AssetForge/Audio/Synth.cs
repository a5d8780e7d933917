namespace Tintly.AssetForge.Audio;

// A mono mix buffer. A looping buffer is circular: whatever is written past its end wraps to
// the start, so notes ring on across the loop point and the join has no seam.
sealed class Mix
{
    public readonly double[] Data;
    public readonly int Rate;
    public readonly bool Loop;

    public Mix(int rate, double seconds, bool loop)
    {
        Rate = rate;
        Loop = loop;
        Data = new double[(int)Math.Round(rate * seconds)];
    }

    public int Length => Data.Length;

    public void Add(int start, ReadOnlySpan<double> signal, double gain = 1.0)
    {
        int n = Data.Length;
        for (int i = 0; i < signal.Length; i++)
        {
            int p = start + i;
            if (Loop) p = ((p % n) + n) % n;
            else if (p < 0 || p >= n) continue;
            Data[p] += signal[i] * gain;
        }
    }

    public void AddAt(double seconds, ReadOnlySpan<double> signal, double gain = 1.0) =>
        Add((int)Math.Round(seconds * Rate), signal, gain);

    public double Peak()
    {
        double p = 0;
        foreach (double v in Data) p = Math.Max(p, Math.Abs(v));
        return p;
    }

    public void NormalizeTo(double peak)
    {
        double p = Peak();
        if (p <= 0) return;
        double g = peak / p;
        for (int i = 0; i < Data.Length; i++) Data[i] *= g;
    }

    // Short raised-cosine fades so one-shots start and end at silence.
    public void FadeEdges(double inSeconds, double outSeconds)
    {
        int fi = Math.Max(1, (int)(inSeconds * Rate));
        int fo = Math.Max(1, (int)(outSeconds * Rate));
        for (int i = 0; i < fi && i < Data.Length; i++)
            Data[i] *= 0.5 - 0.5 * Math.Cos(Math.PI * i / fi);
        for (int i = 0; i < fo && i < Data.Length; i++)
            Data[Data.Length - 1 - i] *= 0.5 - 0.5 * Math.Cos(Math.PI * i / fo);
    }

    // Sparse multi-tap echo for a little room; circular when looping.
    public void Room(int rate, (double Delay, double Gain)[] taps)
    {
        var dry = (double[])Data.Clone();
        foreach (var (delay, gain) in taps)
            Add((int)Math.Round(delay * rate), dry, gain);
    }
}

// Chamberlin state-variable filter; cutoff may change per sample.
struct Svf
{
    double low, band;

    public (double Low, double Band, double High) Step(double x, double cutoffHz, double q, int rate)
    {
        double f = 2.0 * Math.Sin(Math.PI * Math.Min(cutoffHz, rate / 6.0) / rate);
        double damp = 1.0 / q;
        double high = x - low - damp * band;
        band += f * high;
        low += f * band;
        return (low, band, high);
    }
}

static class Synth
{
    public static double MidiHz(double midi) => 440.0 * Math.Pow(2.0, (midi - 69.0) / 12.0);

    public static double[] Noise(Random rng, int length)
    {
        var n = new double[length];
        for (int i = 0; i < length; i++) n[i] = rng.NextDouble() * 2.0 - 1.0;
        return n;
    }

    // A struck tone made of decaying partials: (ratio to fundamental, amplitude, decay time constant in s).
    public static double[] Struck(int rate, double hz, double seconds, double attack,
        (double Ratio, double Amp, double Tau)[] partials)
    {
        int len = (int)(seconds * rate);
        var o = new double[len];
        double nyquist = rate * 0.45;
        foreach (var (ratio, amp, tau) in partials)
        {
            double f = hz * ratio;
            if (f >= nyquist) continue;
            double w = 2.0 * Math.PI * f / rate;
            double k = Math.Exp(-1.0 / (tau * rate));
            double e = amp;
            for (int i = 0; i < len; i++)
            {
                o[i] += e * Math.Sin(w * i);
                e *= k;
            }
        }
        int a = Math.Max(1, (int)(attack * rate));
        for (int i = 0; i < a && i < len; i++) o[i] *= (double)i / a;
        // Let the very end reach zero even for long time constants.
        int tail = Math.Min(len, (int)(0.03 * rate));
        for (int i = 0; i < tail; i++) o[len - 1 - i] *= (double)i / tail;
        return o;
    }

    public static double[] MusicBox(int rate, double hz, double velocity) =>
        Scale(Struck(rate, hz, 2.6, 0.002, [(1.0, 1.0, 0.75), (2.0, 0.22, 0.35), (3.0, 0.06, 0.2), (5.43, 0.07, 0.05), (8.9, 0.03, 0.02)]), velocity);

    public static double[] Marimba(int rate, double hz, double velocity) =>
        Scale(Struck(rate, hz, 1.4, 0.003, [(1.0, 1.0, 0.42), (3.93, 0.22, 0.07), (9.2, 0.06, 0.02)]), velocity);

    public static double[] Bell(int rate, double hz, double velocity, double seconds = 1.2) =>
        Scale(Struck(rate, hz, seconds, 0.0015, [(1.0, 1.0, 0.38), (2.0, 0.25, 0.2), (2.76, 0.22, 0.12), (5.4, 0.08, 0.05)]), velocity);

    public static double[] Bass(int rate, double hz, double seconds, double velocity) =>
        Scale(Struck(rate, hz, seconds, 0.012, [(1.0, 1.0, 0.8), (2.0, 0.18, 0.4), (3.0, 0.05, 0.2)]), velocity);

    // Soft sustained chord tone: two slightly detuned voices, slow swell and release.
    public static double[] Pad(int rate, double hz, double holdSeconds, double velocity)
    {
        double attack = 0.6, release = 1.2;
        int len = (int)((holdSeconds + release) * rate);
        var o = new double[len];
        double w1 = 2 * Math.PI * hz * 0.9985 / rate, w2 = 2 * Math.PI * hz * 1.0015 / rate;
        for (int i = 0; i < len; i++)
        {
            double t = (double)i / rate;
            double env = t < attack ? 0.5 - 0.5 * Math.Cos(Math.PI * t / attack)
                : t < holdSeconds ? 1.0
                : 0.5 + 0.5 * Math.Cos(Math.PI * Math.Min(1.0, (t - holdSeconds) / release));
            double v = Math.Sin(w1 * i) + Math.Sin(w2 * i) + 0.12 * Math.Sin(2 * w1 * i);
            o[i] = v * 0.5 * env * velocity;
        }
        return o;
    }

    // Brassy fanfare voice: a few harmonics, gentle vibrato, swell then decay.
    public static double[] Horn(int rate, double hz, double holdSeconds, double velocity)
    {
        double release = 0.25;
        int len = (int)((holdSeconds + release) * rate);
        var o = new double[len];
        double phase = 0;
        for (int i = 0; i < len; i++)
        {
            double t = (double)i / rate;
            double vib = 1.0 + 0.004 * Math.Sin(2 * Math.PI * 5.5 * t) * Math.Min(1.0, t / 0.2);
            phase += 2 * Math.PI * hz * vib / rate;
            double env = t < 0.03 ? t / 0.03
                : t < holdSeconds ? 1.0 - 0.25 * (t - 0.03) / Math.Max(0.05, holdSeconds)
                : 0.75 * (1.0 - (t - holdSeconds) / release);
            double bright = Math.Exp(-t * 3.0); // harmonics fade first, like a soft brass attack
            double v = Math.Sin(phase) + (0.35 + 0.2 * bright) * Math.Sin(2 * phase)
                       + (0.15 + 0.15 * bright) * Math.Sin(3 * phase) + 0.06 * bright * Math.Sin(4 * phase);
            o[i] = v * Math.Max(0, env) * velocity;
        }
        return o;
    }

    public static double[] Scale(double[] s, double g)
    {
        for (int i = 0; i < s.Length; i++) s[i] *= g;
        return s;
    }

    // Runs a filter over a periodic signal several laps so its state at the start equals the
    // state at the end, and returns the last lap: the filtered loop joins seamlessly.
    public static double[] FilterLoop(double[] input, Func<double, int, double> step, int laps = 3)
    {
        var o = new double[input.Length];
        for (int lap = 0; lap < laps; lap++)
            for (int i = 0; i < input.Length; i++)
            {
                double y = step(input[i], i);
                if (lap == laps - 1) o[i] = y;
            }
        return o;
    }
}
