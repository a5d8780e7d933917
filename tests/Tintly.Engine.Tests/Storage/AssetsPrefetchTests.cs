/*
 * Checks that Assets.Prefetch reads sounds ahead, so that LoadAudio can serve them after their
 * files are deleted, and that setting Assets.Root discards what was read. The test writes small
 * WAVE files to a temporary folder, prefetches, deletes them and then loads.
 */
namespace Tintly.Engine.Tests.Storage;

public class AssetsPrefetchTests
{
    // a 16-bit mono PCM WAVE file of the given samples
    static byte[] Wav(params short[] samples)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        // The u8 literals go out as raw bytes, without the length prefix BinaryWriter puts before
        // a string. The RIFF size is 36 header bytes plus two a sample: 42 for three samples.
        w.Write("RIFF"u8); w.Write(36 + samples.Length * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(22050); w.Write(44100); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(samples.Length * 2);
        foreach (var s in samples) w.Write(s);
        w.Flush();
        return ms.ToArray();
    }

    [Fact]
    public async Task Prefetched_sounds_are_what_LoadAudio_gives_until_the_catalogue_changes()
    {
        var old = Assets.Root;
        var dir = Directory.CreateTempSubdirectory("tintly-prefetch-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "Sounds"));
            File.WriteAllBytes(Path.Combine(dir, "Sounds", "1.wav"), Wav(100, -200, 300));
            // A file that cannot be decoded must not make Prefetch throw; loading it later gives
            // null.
            File.WriteAllBytes(Path.Combine(dir, "Sounds", "2.wav"), "not a sound"u8.ToArray());
            Assets.Root = dir;
            await Assets.Prefetch(["Sounds"]);
            // the files are gone: what loads now was read ahead
            File.Delete(Path.Combine(dir, "Sounds", "1.wav"));
            File.Delete(Path.Combine(dir, "Sounds", "2.wav"));
            var clip = Assets.LoadAudio("Sounds/1");
            Assert.NotNull(clip);
            Assert.Equal([100, -200, 300], clip.Samples);
            Assert.Equal(22050, clip.SampleRate);
            Assert.Null(Assets.LoadAudio("Sounds/2"));

            // read ahead for one catalogue, not handed out after it changed
            File.WriteAllBytes(Path.Combine(dir, "Sounds", "3.wav"), Wav(7));
            await Assets.Prefetch(["Sounds"]);
            File.Delete(Path.Combine(dir, "Sounds", "3.wav"));
            // Setting the same path again still counts as a change of catalogue.
            Assets.Root = dir;
            Assert.Null(Assets.LoadAudio("Sounds/3"));
        }
        finally
        {
            // The root is shared static state, so it is put back even when an assertion fails.
            Assets.Root = old;
            Directory.Delete(dir, true);
        }
    }
}
