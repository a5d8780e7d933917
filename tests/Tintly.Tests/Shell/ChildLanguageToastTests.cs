/*
 * Runs the app, sets the child's language in the prefs and compares the toast on show with that
 * language's text. The first test puts messages on the native bridge as the native side would; the
 * second fills the own-page book and goes through the real drop, preview and use steps. Frames
 * have to run after each message or tap before the toast is read.
 */
using Tintly.Catalogue;
using Tintly.Dialogs;
using Tintly.Engine;
using Tintly.Localization;
using Tintly.Painting;
using Tintly.Shell;
using Tintly.Storage;
using Tintly.Tests.Painting;

namespace Tintly.Tests.Shell;

/// <summary>The toasts the native side and the own pages cause are in the child's language.</summary>
public class ChildLanguageToastTests
{
    static string Expected(string language, int n) => TextDocument.Shown(language, n);

    [Theory]
    [InlineData("Engleski")]
    [InlineData("Nemacki")]
    [InlineData("Japanski")]
    [InlineData("Portugalski")]
    public void A_saved_copy_is_told_in_the_childs_language_with_its_path(string language)
    {
        using var h = new AppHarness();
        h.ToMainScene();
        // Chosen after the start, so the toast must follow the stored language at the time it is
        // shown.
        Prefs.SetString(StoredKeys.ChosenLanguage, language);
        NativeBridge.Enqueue("Toast", "PictureSavedTo", "/home/a/Pictures/Tintly/Tintly-1.png");
        h.Frames(2);
        var toast = SceneObject.Find("Toast")!.GetComponent<Toast>()!;
        Assert.Equal(Expected(language, TextNumbers.PictureSavedHere) + "\n/home/a/Pictures/Tintly/Tintly-1.png", toast.Current);
        Assert.DoesNotContain("Saved to", toast.Current);
        // Lets the first toast run out, with 0.2 s to spare, before the next message.
        h.Seconds(Toast.Seconds + 0.2f);
        NativeBridge.Enqueue("Toast", "PictureNotSavedToPictures", "");
        h.Frames(2);
        Assert.Equal(Expected(language, TextNumbers.PictureNotSavedToPictures), toast.Current);
        // Expected text and toast come from the same table, so an empty entry would pass the line
        // above.
        Assert.NotEqual("", toast.Current);
    }

    [Fact]
    public void Use_it_on_a_full_book_says_so_and_adds_nothing()
    {
        var dir = Directory.CreateTempSubdirectory("tintly-full-").FullName;
        try
        {
            var file = Path.Combine(dir, "our house.png");
            File.WriteAllBytes(file, OwnPictures.LineDrawing());
            using var h = new AppHarness();
            h.ToMainScene();
            Prefs.SetString(StoredKeys.ChosenLanguage, "Francuski");
            // Takes up every page slot. One byte a file is enough, since the pages only have to be
            // counted.
            for (int k = 0; k < OwnPages.MaxPages; k++) WorkStore.Write(OwnPages.PageFile(OwnPages.Packaged + k, false), [1]);
            WorkStore.Flush();
            h.Drop(file).Frames(2);
            static OwnPageDialog? Preview() => SceneObject.Find("OwnPageDialog")?.GetComponent<OwnPageDialog>();
            // the page is made on a worker while the frames go on
            var made = System.Diagnostics.Stopwatch.StartNew();
            // The worker's time is not tied to frames, so this waits by the clock, at most 60
            // seconds, and keeps frames running to let the preview appear.
            while (Preview()?.Made == null)
            {
                Assert.True(made.Elapsed < TimeSpan.FromSeconds(60), "the page was not made");
                h.Frames(1);
            }
            h.Tap("OwnPageUseButton").Frames(2);
            var toast = SceneObject.Find("Toast")!.GetComponent<Toast>()!;
            Assert.Equal(Expected("Francuski", TextNumbers.OwnPagesFull), toast.Current);
            // Still exactly the maximum: the refused page was not stored.
            Assert.Equal(OwnPages.MaxPages, OwnPages.Count());
        }
        finally { Directory.Delete(dir, true); }
    }
}
