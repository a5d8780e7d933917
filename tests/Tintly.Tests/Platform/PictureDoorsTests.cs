/*
 * Drives the picture and print buttons through the whole app, from the tap to the file or page
 * that comes out. Shell scripts in a temporary folder replace the desktop's programs and log their
 * arguments, which shows whether and how the app called them. A test taps a button, answers the
 * gate with AnswerRight, and calls Settle so that the worker's answer reaches the screen. For
 * printing, ImageOf takes the picture out of the PDF, and Differing and Coloured compare its
 * pixels. PrintSwitchTests boots the app with printing left on or switched off and looks for the
 * buttons.
 */
using System.Globalization;
using System.IO.Compression;
using System.Text;
using System.Text.RegularExpressions;
using Tintly.Catalogue;
using Tintly.Dialogs;
using Tintly.Engine;
using Tintly.Localization;
using Tintly.NativeSide;
using Tintly.Painting;
using Tintly.Platform;
using Tintly.Shell;
using Tintly.Storage;
using Tintly.Tests.Painting;

namespace Tintly.Tests.Platform;

/// <summary>
/// The add-my-picture buttons and the print buttons as a grown-up uses them: the gate first, then the desktop's
/// chooser (a stand-in zenity) or printer (a stand-in lp), with no desktop portal on the bus.
/// </summary>
public sealed class PictureDoorsTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "tintly-doors-" + Guid.NewGuid().ToString("N"));
    readonly string bin;

    public PictureDoorsTests()
    {
        bin = Path.Combine(dir, "bin");
        Directory.CreateDirectory(bin);
        // the desktop's programs are these stand-ins only, and no portal answers
        ProgramPath.SearchPathOverride = bin;
        DesktopPortal.AddressOverride = "";
    }

    /// <summary>
    /// Clears the static overrides first, so they are gone whatever happens to the folder. A folder
    /// that cannot be removed does not fail the test.
    /// </summary>
    public void Dispose()
    {
        ProgramPath.SearchPathOverride = null;
        DesktopPortal.AddressOverride = null;
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>A stand-in program that writes each of its arguments on a line of NAME.args, then runs <paramref name="body"/>.</summary>
    string Program(string name, string body)
    {
        // The script appends to its log, so the arguments of a second run follow those of the
        // first.
        var p = Path.Combine(bin, name);
        File.WriteAllText(p, $"#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"$a\" >> '{Path.Combine(dir, name + ".args")}'; done\n{body}");
        File.SetUnixFileMode(p, (UnixFileMode)0b111_101_101);
        return p;
    }

    string[]? ArgumentsOf(string name) => File.Exists(Path.Combine(dir, name + ".args")) ? File.ReadAllLines(Path.Combine(dir, name + ".args")) : null;

    static ParentalGateDialog Gate => SceneObject.Find("DialogsControl")!.FindChild("ParentalGate")!.GetComponent<ParentalGateDialog>()!;

    /// <summary>
    /// Keys are named by their place on the shuffled keypad, not by their digit: if the keypad
    /// starts 7, 2, then digit 2 is GateKey1. The digits are copied before the taps change the
    /// question's state.
    /// </summary>
    static void AnswerRight(AppHarness h)
    {
        foreach (var d in Gate.question.Digits.ToArray()) h.Tap("GateKey" + Array.IndexOf(Gate.question.Keypad, d)).Frames(1);
    }

    /// <summary>Frames until the door's worker is done and its answer has come through the callback queue.</summary>
    static void Settle(AppHarness h)
    {
        Assert.True(PictureDoors.Running.Wait(TimeSpan.FromSeconds(30)), "the desktop's program did not end");
        h.Frames(3);
    }

    /// <summary>
    /// Null while no preview dialog exists in the scene.
    /// </summary>
    static OwnPageDialog? Preview => SceneObject.Find("OwnPageDialog")?.GetComponent<OwnPageDialog>();

    [Theory]
    [InlineData(540, 960, MyWorksScreen.AddPictureButton)]
    [InlineData(1280, 720, MyWorksScreen.AddPictureButton)]
    [InlineData(540, 960, LibraryScreen.AddPictureCard)]
    [InlineData(1280, 720, LibraryScreen.AddPictureCard)]
    public void Add_my_picture_asks_the_gate_then_the_desktop_s_chooser_and_previews_the_chosen_file(int width, int height, string button)
    {
        // The space, the semicolon and the command substitution come through unchanged only if no
        // shell reads the name again.
        var picture = Path.Combine(dir, "our house; $(touch pwned).png");
        File.WriteAllBytes(picture, OwnPictures.LineDrawing());
        Program("zenity", $"printf '%s\\n' '{picture}'\n");
        using var h = new AppHarness(width, height);
        h.ToMainScene().Seconds(1);
        // The two buttons live in different places: one on the my-works screen, which has to be
        // opened, the other in a card that must be scrolled into view.
        if (button == MyWorksScreen.AddPictureButton) h.Tap("MyWorksButton").Wait(1);
        else h.Library!.rectScroll!.NormalizedPosition = 0; // the grid's end
        h.Frames(2);

        // a child's tap: the gate, cancelled; no chooser opens
        h.Tap(button).Frames(2);
        Assert.True(Gate.SceneObject.ActiveSelf);
        h.Tap("GateCancelButton").Frames(2);
        Settle(h);
        Assert.Null(ArgumentsOf("zenity"));

        h.Tap(button).Frames(2);
        AnswerRight(h);
        Settle(h);
        var args = ArgumentsOf("zenity")!;
        Assert.Contains("--file-selection", args);
        Assert.Contains("--title=" + TextDocument.Shown("Engleski", TextNumbers.AddMyPicture), args);
        // Settle waits for the chooser only, and making the preview can take further frames, so
        // this runs frames for up to 30 seconds of real time.
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (Preview?.Made == null)
        {
            Assert.True(sw.Elapsed < TimeSpan.FromSeconds(30), "no preview of the chosen file");
            h.Frames(1);
            Thread.Sleep(1);
        }
        Assert.True(Preview.SceneObject.ActiveSelf);
        Assert.False(File.Exists(Path.Combine(dir, "pwned")));
    }

    [Fact]
    public void Without_any_chooser_the_parent_is_told_to_drop_a_picture_instead()
    {
        using var h = AppHarness.AtMainScene();
        h.Tap("MyWorksButton").Wait(1).Tap(MyWorksScreen.AddPictureButton).Frames(2);
        AnswerRight(h);
        Settle(h);
        Assert.Equal(TextDocument.Shown("Engleski", TextNumbers.NoFileChooser), SceneObject.Find("Toast")!.GetComponent<Toast>()!.Current);
        Assert.Null(Preview?.Made);
    }

    /// <summary>The one colour image of a PDF page, its rows from the top, as Skia writes it losslessly (deflated RGB).</summary>
    static (int W, int H, byte[] Rgb) ImageOf(byte[] pdf)
    {
        // Latin-1 turns each byte into one character, so a match position in the text is also a
        // byte offset in the PDF.
        var text = Encoding.Latin1.GetString(pdf);
        // Finds a dictionary that names an image and is followed by its stream. The lookaheads
        // stop the match at the first ">>", so it cannot start in one object and end in another.
        var images = Regex.Matches(text, @"<<(?:(?!>>).)*?/Subtype\s*/Image(?:(?!>>).)*?>>\s*stream\r?\n", RegexOptions.Singleline)
            .Where(m => !m.Value.Contains("/DeviceGray")).ToList(); // not a see-through picture's mask
        var m = Assert.Single(images);
        int Number(string key) => int.Parse(Regex.Match(m.Value, "/" + key + @"\s+(\d+)").Groups[1].Value, CultureInfo.InvariantCulture);
        Assert.Contains("/FlateDecode", m.Value);
        // The data begins right after the matched "stream" line and runs for the dictionary's
        // Length in bytes.
        using var z = new ZLibStream(new MemoryStream(pdf, m.Index + m.Length, Number("Length")), CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        return (Number("Width"), Number("Height"), raw.ToArray());
    }

    /// <summary>How many pixels of <paramref name="picture"/> differ from the page's image by more than a rounding.</summary>
    static int Differing(Image picture, (int W, int H, byte[] Rgb) page)
    {
        // The sizes must agree first, as the same coordinates are used to read both images.
        Assert.Equal((picture.Width, picture.Height), (page.W, page.H));
        int n = 0;
        for (int y = 0; y < page.H; y++)
            for (int x = 0; x < page.W; x++)
            {
                // the picture's rows count from the bottom; a see-through pixel prints as the paper
                var c = picture.GetPixel(x, page.H - 1 - y);
                // Three bytes per pixel, row by row: x = 2, y = 1 in a page 10 wide starts at (10
                // + 2) * 3 = 36.
                int i = (y * page.W + x) * 3;
                // Blends the pixel over white: a red value of 100 at alpha 128 gives about 177.
                float a = c.A / 255f;
                int r = (int)(c.R * a + 255 * (1 - a)), g = (int)(c.G * a + 255 * (1 - a)), b = (int)(c.B * a + 255 * (1 - a));
                // A difference of up to 3 per channel is put down to rounding in the two blends.
                if (Math.Abs(r - page.Rgb[i]) > 3 || Math.Abs(g - page.Rgb[i + 1]) > 3 || Math.Abs(b - page.Rgb[i + 2]) > 3) n++;
            }
        return n;
    }

    /// <summary>Pixels of a clear colour (not white, grey or black).</summary>
    static int Coloured((int W, int H, byte[] Rgb) page)
    {
        // A pixel counts when its strongest and weakest channels are more than 60 apart: (255,
        // 120, 0) counts, (200, 180, 150) with a spread of 50 does not.
        int n = 0;
        for (int i = 0; i < page.Rgb.Length; i += 3)
            if (Math.Max(page.Rgb[i], Math.Max(page.Rgb[i + 1], page.Rgb[i + 2])) - Math.Min(page.Rgb[i], Math.Min(page.Rgb[i + 1], page.Rgb[i + 2])) > 60) n++;
        return n;
    }

    [Theory]
    [InlineData(540, 960, true)]
    [InlineData(1280, 720, true)]
    [InlineData(540, 960, false)]
    public void The_paint_screen_prints_the_blank_page_and_the_share_screen_the_finished_picture(int width, int height, bool lp)
    {
        // This folder is never created, so launcher entries on the machine cannot influence the
        // screens.
        var apps = Path.Combine(dir, "apps");
        DesktopApps.DataDirsOverride = [apps];
        var printed = Path.Combine(dir, "printed.pdf");
        // The app calls lp with -t, the title, -- and then the file, so the file is $4. The copy
        // gives the test its own PDF to read.
        if (lp) Program("lp", $"/bin/cp \"$4\" '{printed}'\n");
        try
        {
            using var h = new AppHarness(width, height);
            h.ToMainScene().Seconds(1);
            // Colours the page before printing, so the later comparison shows that the paint
            // screen leaves these colours out.
            h.Tap("PaintsBoxes2").Wait(2).TapCanvas(0.5f, 0.55f).TapCanvas(0.3f, 0.2f).Wait(1);
            var toast = SceneObject.Find("Toast")!.GetComponent<Toast>()!;

            // the paint screen: the page as it was before any colour, to colour on paper
            h.Tap("PrintButton").Frames(2);
            Assert.True(Gate.SceneObject.ActiveSelf);
            AnswerRight(h);
            Settle(h);
            var prints = Path.Combine(h.DataDir, PictureDoors.PrintsFolder);
            // Without lp the PDF stays in the prints folder, and exactly one may be there.
            string Sent() => lp ? printed : Assert.Single(Directory.GetFiles(prints, "*.pdf"));
            if (lp)
            {
                // Compares the three arguments before the file, whose path is not fixed.
                Assert.Equal(["-t", "Tintly", "--"], ArgumentsOf("lp")![..3]);
                Assert.Equal(TextDocument.Shown("Engleski", TextNumbers.PrintSent), toast.Current);
            }
            else Assert.Equal(TextDocument.Shown("Engleski", TextNumbers.PrintSavedHere) + "\n" + Sent(), toast.Current);
            // Picture 2 is the one opened by PaintsBoxes2, in its uncoloured packaged form.
            var blank = Assets.LoadImageCopy(PaintKeys.PackagedPicture(2, false))!;
            var page = ImageOf(File.ReadAllBytes(Sent()));
            Assert.Equal(0, Differing(blank, page));
            Assert.Equal(0, Coloured(page));
            // Removes the first print, so the second check cannot read it again and the folder
            // still holds a single PDF.
            File.Delete(Sent());

            // the share screen: the finished picture with its colours
            h.Tap("ShareButton").Wait(2);
            h.Tap("PrintButton").Frames(2);
            AnswerRight(h);
            Settle(h);
            // The share screen's current picture is numbered in the preferences, so the file name
            // is built from there.
            var finished = Image.Decode(File.ReadAllBytes(h.WorkFile("/FinishedForShareScreen/Photo" + Prefs.GetInt(StoredKeys.ImageNumForShare, 0) + ".png")));
            page = ImageOf(File.ReadAllBytes(Sent()));
            Assert.Equal(0, Differing(finished, page));
            Assert.True(Coloured(page) > 1000, "the finished picture printed without its colours");
        }
        finally { DesktopApps.DataDirsOverride = null; }
    }
}

public class PrintSwitchTests
{
    [Theory]
    [InlineData(true, 540, 960)]
    [InlineData(false, 540, 960)]
    [InlineData(false, 1280, 720)]
    public void Print_off_takes_the_print_buttons_off_the_share_and_paint_screens(bool print, int width, int height)
    {
        // Boot is held back because the print option has to be in the native side before the app
        // starts.
        var app = new AppHarness(width, height, boot: false);
        try
        {
            // Null leaves the option unset, so the first row checks that printing is on by
            // default; false overrides the settings.
            var side = new DesktopNativeSide("Engleski", Path.Combine(app.DataDir, "logs"), new AppOptions { Print = print ? null : false }.Over(new NativeSettings()));
            TintlyApp.Boot(app.Engine, new AppOptions { Width = width, Height = height, DataDir = app.DataDir, Headless = true, Print = print ? null : false }, side);
            app.ToMainScene().Seconds(0.5f);
            app.Tap("PaintsBoxes2").Wait(2);
            // The pattern is false both for a missing button and for a hidden one.
            Assert.Equal(print, SceneObject.Find("PrintButton") is { ActiveInHierarchy: true });
            app.Tap("ShareButton").Wait(2);
            var share = SceneObject.Find("ShareScreen")!.GetComponent<Tintly.Share.ShareScreen>()!;
            Assert.Equal(print, share.buttonsArray.Any(b => b.Name == "PrintButton"));
            // The print button is taken out of the array rather than just hidden, so the active
            // count must equal the array's length.
            Assert.Equal(share.buttonsArray.Length, share.numberOfActiveButtons);
        }
        finally { app.Dispose(); }
    }
}
