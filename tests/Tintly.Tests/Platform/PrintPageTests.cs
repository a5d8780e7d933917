/*
 * Checks the PDF page made for printing: which paper a locale gets, where the picture lies on it
 * and what the written file holds. The first tests call PaperFor and Fit as plain calculations.
 * The others call Write on a temporary path and read the PDF back as text, or make sure that bad
 * input leaves no file.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Tintly.Engine;
using Tintly.Platform;

namespace Tintly.Tests.Platform;

public class PrintPageTests
{
    /// <summary>
    /// The country decides, not the language: US, MX, CA and PH give Letter. A locale that names no
    /// country, such as "en", "C" or null, gives A4.
    /// </summary>
    public static TheoryData<string?, string> Locales => new()
    {
        { "en_US.UTF-8", "Letter" },
        { "es_MX.UTF-8", "Letter" },
        { "fr-CA", "Letter" },
        { "fil_PH", "Letter" },
        { "en_GB.UTF-8", "A4" },
        { "de_DE.UTF-8@euro", "A4" },
        { "pt_BR", "A4" },
        { "en", "A4" },
        { "C", "A4" },
        { null, "A4" },
    };

    [Theory]
    [MemberData(nameof(Locales))]
    public void The_paper_follows_the_locale_s_country(string? locale, string paper) =>
        Assert.Equal(paper == "Letter" ? PrintPage.Letter : PrintPage.A4, PrintPage.PaperFor(locale));

    /// <summary>
    /// A square, a wide and a tall picture, so that both the width and the height get to be the
    /// side that limits the size: 2048 by 512 reaches the left margin, 300 by 1200 the top.
    /// </summary>
    [Theory]
    [InlineData(1024, 1024)]
    [InlineData(2048, 512)]
    [InlineData(300, 1200)]
    public void The_picture_fits_inside_the_margin_centred_with_its_shape_kept(int w, int h)
    {
        foreach (var page in new[] { PrintPage.A4, PrintPage.Letter })
        {
            var r = PrintPage.Fit(page, w, h);
            Assert.True(r.Left >= PrintPage.Margin - 0.01f && r.Top >= PrintPage.Margin - 0.01f);
            Assert.True(r.Right <= page.Width - PrintPage.Margin + 0.01f && r.Bottom <= page.Height - PrintPage.Margin + 0.01f);
            // one side touches the margin: as large as fits
            Assert.True(Math.Abs(r.Left - PrintPage.Margin) < 0.01f || Math.Abs(r.Top - PrintPage.Margin) < 0.01f);
            Assert.Equal(r.Left, page.Width - r.Right, 2);
            Assert.Equal(r.Top, page.Height - r.Bottom, 2);
            Assert.Equal((float)w / h, r.Width / r.Height, 3);
        }
    }

    [Theory]
    [InlineData("Letter", 612, 792)]
    [InlineData("A4", 595.28, 841.89)]
    public void The_PDF_read_back_is_one_page_of_the_paper_with_one_image_of_the_picture(string name, double pw, double ph)
    {
        var paper = name == "Letter" ? PrintPage.Letter : PrintPage.A4;
        var picture = new Image(640, 480, new Color32(250, 250, 250, 255), hasAlpha: false);
        // Draws a black line in row 240, from x = 100 to 539, so the picture is not one flat
        // colour.
        for (int x = 100; x < 540; x++) picture.Pixels[240 * 640 + x] = new Color32(0, 0, 0, 255);
        var pdf = Path.Combine(Path.GetTempPath(), "tintly-pdf-" + Guid.NewGuid().ToString("N") + ".pdf");
        try
        {
            PrintPage.Write(picture.EncodeToPNG(), paper, pdf, "Tintly");
            var text = Encoding.Latin1.GetString(File.ReadAllBytes(pdf));

            Assert.StartsWith("%PDF-", text);
            // The word boundary keeps the page tree's "/Type /Pages" from being counted as a page.
            Assert.Single(Regex.Matches(text, @"/Type\s*/Page\b"));
            var box = Regex.Match(text, @"/MediaBox\s*\[\s*0\s+0\s+([\d.]+)\s+([\d.]+)\s*\]");
            Assert.True(box.Success, "no page size");
            // the writer rounds the box to whole points
            Assert.Equal(pw, double.Parse(box.Groups[1].Value, CultureInfo.InvariantCulture), 0);
            Assert.Equal(ph, double.Parse(box.Groups[2].Value, CultureInfo.InvariantCulture), 0);
            var images = Regex.Matches(text, @"/Subtype\s*/Image\b[^>]*");
            // The match ends before the next ">", which can come ahead of the size keys, so the
            // checks below also search 400 characters from its start.
            var image = Assert.Single(images);
            // the picture itself at its own resolution, not a page-sized copy of it
            Assert.Matches(@"/Width\s+640\b", image.Value + text[image.Index..Math.Min(text.Length, image.Index + 400)]);
            Assert.Matches(@"/Height\s+480\b", image.Value + text[image.Index..Math.Min(text.Length, image.Index + 400)]);
        }
        finally { File.Delete(pdf); }
    }

    [Fact]
    public void What_is_no_picture_makes_no_page()
    {
        var pdf = Path.Combine(Path.GetTempPath(), "tintly-pdf-" + Guid.NewGuid().ToString("N") + ".pdf");
        Assert.Throws<InvalidDataException>(() => PrintPage.Write("not a picture"u8.ToArray(), PrintPage.A4, pdf, "Tintly"));
        // A failed write must not leave an empty or partial PDF behind that could be taken for a
        // page.
        Assert.False(File.Exists(pdf));
    }
}
