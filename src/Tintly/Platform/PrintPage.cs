using SkiaSharp;

namespace Tintly.Platform;

/// <summary>One printable PDF page of a picture: A4 or Letter as the desktop's locale uses, the picture fitted inside a margin.</summary>
public static class PrintPage
{
    /// <summary>Page sizes in PDF points (1/72 inch).</summary>
    public static readonly SKSize A4 = new(595.28f, 841.89f), Letter = new(612f, 792f);

    /// <summary>Half an inch all round: inside what home printers can reach.</summary>
    public const float Margin = 36f;

    // countries whose paper is Letter; everywhere else prints on A4
    static readonly HashSet<string> LetterCountries = new(StringComparer.OrdinalIgnoreCase)
    {
        "US", "CA", "MX", "PH", "CL", "CO", "VE", "PR", "CR", "GT", "PA", "DO", "SV", "NI",
    };

    /// <summary>The paper of a locale name ("en_US.UTF-8", "fr-CA"); A4 when it names no country.</summary>
    public static SKSize PaperFor(string? locale)
    {
        if (string.IsNullOrEmpty(locale)) return A4;
        var parts = locale.Split('.', '@')[0].Replace('-', '_').Split('_');
        return parts.Length > 1 && LetterCountries.Contains(parts[1]) ? Letter : A4;
    }

    /// <summary>The paper of the desktop's locale: LC_PAPER, then LC_ALL and LANG.</summary>
    public static SKSize DesktopPaper()
    {
        foreach (var v in new[] { "LC_ALL", "LC_PAPER", "LANG" })
        {
            var s = Environment.GetEnvironmentVariable(v);
            if (!string.IsNullOrEmpty(s) && s != "C" && s != "POSIX") return PaperFor(s);
        }
        return A4;
    }

    /// <summary>Where the picture goes on the page: as large as fits inside the margin, centred, its proportions kept.</summary>
    public static SKRect Fit(SKSize page, int width, int height)
    {
        float w = page.Width - 2 * Margin, h = page.Height - 2 * Margin;
        float scale = Math.Min(w / width, h / height);
        float dw = width * scale, dh = height * scale;
        float x = (page.Width - dw) / 2, y = (page.Height - dh) / 2;
        return new SKRect(x, y, x + dw, y + dh);
    }

    /// <summary>Writes the one-page PDF of an encoded picture (PNG or JPEG) to <paramref name="pdfPath"/>.</summary>
    public static void Write(byte[] picture, SKSize paper, string pdfPath, string title)
    {
        using var image = SKImage.FromEncodedData(picture) ?? throw new InvalidDataException("not a picture");
        using var file = File.Create(pdfPath);
        // lossless: a page's thin lines must not print with a compressor's smudges around them
        var metadata = new SKDocumentPdfMetadata(300f, SKDocumentPdfMetadata.DefaultEncodingQuality) { Title = title, Creator = "Tintly" };
        using (var doc = SKDocument.CreatePdf(file, metadata))
        {
            var canvas = doc.BeginPage(paper.Width, paper.Height);
            using var paint = new SKPaint { IsAntialias = true };
            canvas.DrawImage(image, Fit(paper, image.Width, image.Height), new SKSamplingOptions(SKCubicResampler.Mitchell), paint);
            doc.EndPage();
            doc.Close();
        }
    }
}
