/*
 * Checks the WAV files and CREDITS.md in assets/Sounds as they lie in the repository. ReadWav
 * parses a file by hand and asserts its format on the way, so the two sound theories receive
 * either a mono 16-bit Wave or a failure. One theory judges length, peak and the edges of
 * one-shots for the rows of Sounds, the other the seam of the looping numbers. Those numbers are
 * listed twice, as rows with loops set and as InlineData of the loop test, so a new loop belongs
 * in both. The last tests hold the credits file against the statics in Communication and cap the
 * folder's size.
 */
using System.Buffers.Binary;

namespace Tintly.Tests.Catalogue;

public class SoundAssetTests
{
    /// <summary>
    /// A share of full scale, as Fs returns it: a sample of 29163 (0.88998) still passes, 29164
    /// (0.89001) does not.
    /// </summary>
    const double MaxPeak = 0.89; // −1 dBFS

    /// <summary>
    /// Found once, when the class is first used; if the walk fails, the type initializer throws and
    /// all tests here fail with it.
    /// </summary>
    static readonly string SoundsDir = Path.Combine(FindRepoRoot(), "assets", "Sounds");

    // The folder holding Tintly.slnx, found by walking up from the test binaries.
    static string FindRepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Tintly.slnx")))
                return dir.FullName;
        throw new DirectoryNotFoundException("Tintly.slnx not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Samples holds one value per moment only because ReadWav insists on mono; with two channels
    /// Seconds would come out doubled.
    /// </summary>
    sealed record Wave(int SampleRate, short[] Samples)
    {
        /// <summary>
        /// The cast keeps the fraction: 11025 samples at 22050 Hz give 0.5, where integer division
        /// would give 0.
        /// </summary>
        public double Seconds => Samples.Length / (double)SampleRate;
    }

    // Reads a 16-bit PCM mono RIFF/WAVE file, rejecting anything the player could misread.
    static Wave ReadWav(string path)
    {
        byte[] b = File.ReadAllBytes(path);
        Assert.True(b.Length >= 44, $"{path}: too short for a WAV header");
        Assert.Equal("RIFF", Ascii(b, 0));
        // The RIFF size counts all bytes after its own field, so a truncated file or one with
        // bytes appended fails here.
        Assert.Equal(b.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(4)));
        Assert.Equal("WAVE", Ascii(b, 8));
        int? rate = null;
        short[]? samples = null;
        int pos = 12;
        // A chunk header takes 8 bytes; fewer left over at the end are not read as a chunk.
        while (pos + 8 <= b.Length)
        {
            string id = Ascii(b, pos);
            int size = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(pos + 4));
            // Must precede the slice: a negative or overlong size becomes a clear test failure,
            // and pos is sure to move forward.
            Assert.InRange(size, 0, b.Length - pos - 8);
            var body = b.AsSpan(pos + 8, size);
            if (id == "fmt ")
            {
                Assert.True(size >= 16);
                Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(body));       // PCM
                Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(body[2..]));   // mono
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                // Byte rate is sample rate times the 2-byte frame of 16-bit mono, so 44100 Hz must
                // state 88200.
                Assert.Equal(rate * 2, BinaryPrimitives.ReadInt32LittleEndian(body[8..]));
                Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(body[12..]));
                Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(body[14..]));
            }
            else if (id == "data")
            {
                Assert.NotNull(rate); // fmt must come first
                Assert.Equal(0, size % 2);
                samples = new short[size / 2];
                for (int i = 0; i < samples.Length; i++)
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(body[(i * 2)..]);
            }
            // RIFF pads chunks to an even length without counting the pad byte: a size of 5
            // advances 8 + 5 + 1 = 14 bytes.
            pos += 8 + size + (size & 1);
        }
        Assert.NotNull(rate);
        Assert.NotNull(samples);
        Assert.Contains(rate.Value, new[] { 22050, 44100 });
        return new Wave(rate.Value, samples);
    }

    static string Ascii(byte[] b, int at) => System.Text.Encoding.ASCII.GetString(b, at, 4);

    /// <summary>
    /// Taking an int matters: Math.Abs on the short -32768 would throw, here it gives exactly 1.0.
    /// </summary>
    static double Fs(int v) => Math.Abs(v) / 32768.0;

    /// <summary>
    /// Root mean square as a share of full scale; Math.Max keeps an empty span from dividing by
    /// zero, so it yields 0.
    /// </summary>
    static double Rms(ReadOnlySpan<short> s)
    {
        double sum = 0;
        foreach (short v in s) sum += (double)v * v;
        return Math.Sqrt(sum / Math.Max(1, s.Length)) / 32768.0;
    }

    public static TheoryData<int, bool, double, double> Sounds => new()
    {
        // number, loops, shortest and longest length in seconds
        { 0, false, 0.02, 0.5 },  // click
        { 1, false, 0.1, 2.0 },   // fill
        { 3, false, 0.1, 2.0 },   // eraser fill
        { 4, true, 30, 180 },     // background music
        { 6, false, 0.2, 3.0 },   // opening a picture
        { 7, false, 0.1, 2.0 },   // tutorial page
        { 8, true, 1.5, 15 },     // completion fanfare
        { 9, true, 0.5, 10 },     // brush stroke
        { 10, true, 0.5, 10 },    // watercolour stroke
    };

    [Theory]
    [MemberData(nameof(Sounds))]
    public void Sound_is_valid_soft_and_of_the_right_length(int number, bool loops, double minSeconds, double maxSeconds)
    {
        var w = ReadWav(Path.Combine(SoundsDir, $"{number}.wav"));
        Assert.InRange(w.Seconds, minSeconds, maxSeconds);

        // Max throws on an empty sequence, but the length check above has already failed a file
        // without samples.
        double peak = w.Samples.Max(s => Fs(s));
        Assert.True(peak <= MaxPeak, $"{number}.wav peaks at {20 * Math.Log10(peak):0.00} dBFS, above −1 dBFS");
        Assert.True(peak > 0.05, $"{number}.wav is nearly silent (peak {peak:0.000})");

        if (!loops)
        {
            // One-shots fade in and out, so they start and stop without a click.
            Assert.True(Fs(w.Samples[0]) < 0.01 && Fs(w.Samples[^1]) < 0.01,
                $"{number}.wav does not start and end at silence ({w.Samples[0]}, {w.Samples[^1]})");
        }
    }

    [Theory]
    [InlineData(4)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    public void Loop_joins_its_start_without_a_jump(int number)
    {
        var w = ReadWav(Path.Combine(SoundsDir, $"{number}.wav"));
        var s = w.Samples;

        // Across the join the wave must bend no more sharply than it does just before and after it.
        // A seam is a kink: its second difference stands far above the sound's own curvature there.
        int window = w.SampleRate / 20;
        // The last 50 ms of the file followed by its first 50 ms, as a looping player would sound
        // them: 2205 samples each at 44100 Hz. The join lies between indexes window - 1 and
        // window.
        var around = new double[2 * window];
        for (int i = 0; i < window; i++)
        {
            around[i] = s[s.Length - window + i] / 32768.0;
            around[window + i] = s[i] / 32768.0;
        }
        // The second difference is 0 on a straight line and needs a neighbour on both sides, so
        // the sum skips the two outer samples and is averaged over Length - 2 values.
        double Bend(int i) => around[i + 1] - 2 * around[i] + around[i - 1];
        double sumSq = 0;
        for (int i = 1; i < around.Length - 1; i++) sumSq += Bend(i) * Bend(i);
        double typicalBend = Math.Sqrt(sumSq / (around.Length - 2));
        // Only the bends centred on these two samples reach across the join.
        double joinBend = Math.Max(Math.Abs(Bend(window - 1)), Math.Abs(Bend(window)));
        // The 0.002 floor spares quiet passages: with a typical bend of 0.0001, four times that
        // would allow just 0.0004.
        Assert.True(joinBend <= Math.Max(0.002, 4 * typicalBend),
            $"{number}.wav kinks by {joinBend:0.0000} of full scale at the loop point (nearby {typicalBend:0.0000})");

        // ...and the loudness must carry on: no fade-out into the join or swell from silence after it.
        double head = Rms(s.AsSpan(0, window)), tail = Rms(s.AsSpan(s.Length - window));
        // Tested both ways, so neither side may fall to 0.3 of the other or below; two silent
        // sides fail as well, since 0 is not above 0.
        Assert.True(head > 0.3 * tail && tail > 0.3 * head,
            $"{number}.wav loudness changes across the loop point (end {tail:0.0000}, start {head:0.0000})");
    }

    [Fact]
    public void Credits_name_the_music_its_author_and_licence_and_the_app_shows_the_same()
    {
        string text = File.ReadAllText(Path.Combine(SoundsDir, "CREDITS.md"));
        string Value(string key)
        {
            // Reads the cell after the key in a Markdown table row, up to the next pipe and
            // without the spaces around it; the first matching row counts.
            var m = System.Text.RegularExpressions.Regex.Match(text, $@"\|\s*{key}\s*\|\s*(\S[^|]*?)\s*\|");
            Assert.True(m.Success, $"CREDITS.md has no {key}");
            return m.Groups[1].Value;
        }
        // the credits screen shows these statics; they must name the music the forge made
        var shown = new (string Key, string App)[]
        {
            ("melodyName", Tintly.Platform.Communication.melodyName), ("authorName", Tintly.Platform.Communication.authorName),
            ("ccName", Tintly.Platform.Communication.ccName), ("authorLink", Tintly.Platform.Communication.authorLink),
            ("ccLink", Tintly.Platform.Communication.ccLink),
        };
        // Since the texts must be equal, the https check below on the file's links holds for the
        // app's links too.
        foreach (var (key, app) in shown) Assert.Equal(Value(key), app);
        foreach (var link in new[] { "authorLink", "ccLink" }) Assert.StartsWith("https://", Value(link));
    }

    [Fact]
    public void Sound_folder_stays_small()
    {
        // Counts the files directly in the folder, not those in subfolders.
        long bytes = new DirectoryInfo(SoundsDir).EnumerateFiles().Sum(f => f.Length);
        Assert.True(bytes < 6L * 1024 * 1024, $"assets/Sounds holds {bytes / 1048576.0:0.0} MiB");
    }
}
