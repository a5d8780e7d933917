/*
 * Runs the sound build: Generate walks the Sounds table, calls each synthesiser for a finished
 * Mix, encodes its samples and writes them under the table's number. Nothing is carried from one
 * entry to the next, so their order only sets the order of the console lines. The credits text is
 * built last, from the constants here and the title in Music.
 */
using System.Text;
using Tintly.AssetForge.Audio;

namespace Tintly.AssetForge;

// Synthesises every sound of the app into assets/Sounds/{number}.wav, plus the music credits.
static class AudioForge
{
    public const string AuthorName = "Tintly developers";
    /// <summary>
    /// Credits also spells this licence out in full as fixed text, so a change here must be made
    /// there and in LicenceLink too.
    /// </summary>
    public const string LicenceName = "CC BY 4.0";
    // a reserved example domain: no stranger can ever own the page a child is sent to
    public const string AuthorLink = "https://tintly.example/music";
    public const string LicenceLink = "https://creativecommons.org/licenses/by/4.0/";

    // Sound number → synthesiser. Numbers 2 and 5 are unused by the app.
    static readonly (int Number, Func<Mix> Make)[] Sounds =
    [
        (0, Effects.Click),
        (1, Effects.Fill),
        (3, Effects.EraserFill),
        (4, Music.Background),
        (6, Effects.OpenPicture),
        (7, Effects.PageFlip),
        (8, Music.Fanfare),
        (9, Effects.BrushLoop),
        (10, Effects.WatercolourLoop),
    ];

    public static void Generate(string assetsDir, string sheetsDir)
    {
        string dir = Path.Combine(assetsDir, "Sounds");
        Directory.CreateDirectory(dir);
        foreach (var (number, make) in Sounds)
        {
            var mix = make();
            File.WriteAllBytes(Path.Combine(dir, $"{number}.wav"), Wav.Encode(mix.Data, mix.Rate));
            // The cast keeps the fraction in the division: 3969 samples at 44100 Hz print as 0.09
            // s, not 0.00.
            Console.WriteLine($"audio: {number}.wav {mix.Length / (double)mix.Rate:0.00} s, {mix.Rate} Hz{(mix.Loop ? ", loop" : "")}");
        }
        // Passing false keeps a byte order mark out of the file.
        File.WriteAllText(Path.Combine(dir, "CREDITS.md"), Credits(), new UTF8Encoding(false));
    }

    /// <summary>
    /// The blank line before the closing quotes gives the text its final newline.
    /// </summary>
    static string Credits() =>
        $"""
        # Sound credits

        Every sound in this folder is synthesised by tools/Tintly.AssetForge (Audio/); no recorded samples are used.
        Re-make them with `dotnet run --project tools/Tintly.AssetForge -- assets --only audio`.

        The background music (4.wav) and the completion fanfare (8.wav) were written for Tintly.

        | key | value |
        | --- | --- |
        | melodyName | {Music.Title} |
        | authorName | {AuthorName} |
        | ccName | {LicenceName} |
        | authorLink | {AuthorLink} |
        | ccLink | {LicenceLink} |

        "{Music.Title}" by {AuthorName} is licensed under Creative Commons Attribution 4.0 International ({LicenceLink}).

        """;
}
