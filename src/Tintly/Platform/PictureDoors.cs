using Tintly.Engine;
using Tintly.Localization;
using Tintly.NativeSide;
using Tintly.Storage;

namespace Tintly.Platform;

/// <summary>
/// A family's pictures in and out of the app: a picture chosen with the desktop's file chooser becomes an own
/// page, and a picture goes to paper. Both are a grown-up's step behind the parental gate; the desktop's
/// dialogs block, so they run on a worker and their answers come back through the callback queue.
/// </summary>
public static class PictureDoors
{
    /// <summary>
    /// The object and method that take a chosen file as a drop (the own-page watcher on the dialogs' root),
    /// reached through the callback queue from the chooser's worker.
    /// </summary>
    public const string ChosenReceiver = "DialogsControl", ChosenMethod = "Chosen";
    /// <summary>The toast the outcomes are shown on: a text by number, or a text as it is.</summary>
    const string ToastObject = "Toast", ShowTextMethod = "ShowText", ShowMethod = "Show";
    /// <summary>Where a page is kept when there is no printer, under the data folder.</summary>
    public const string PrintsFolder = "Prints";

    /// <summary>--print off or "Print": false hides every print button.</summary>
    public static bool PrintOn => Communication.AppHost?.Settings.Print ?? true;

    /// <summary>The worker a door's step runs on; tests wait on it.</summary>
    public static Task Running { get; private set; } = Task.CompletedTask;

    /// <summary>Asks the gate, then the desktop's file chooser; false when there is no gate to ask.</summary>
    public static bool AddPicture() => ExitGate.Leave(() =>
    {
        var parser = Texts.FindParser();
        string title = TextOr(parser, TextNumbers.AddMyPicture), filter = TextOr(parser, TextNumbers.PicturesFilter);
        Running = Task.Run(() =>
        {
            var path = DesktopDialogs.ChoosePicture(title, filter, out bool noChooser);
            if (path != null) NativeBridge.Enqueue(ChosenReceiver, ChosenMethod, path);
            else if (noChooser) ShowText(TextNumbers.NoFileChooser);
        });
    });

    /// <summary>
    /// Asks the gate, then prints the picture <paramref name="picture"/> gives (PNG bytes, read once the gate
    /// is passed); false when there is no gate to ask.
    /// </summary>
    public static bool Print(Func<byte[]?> picture) => ExitGate.Leave(() =>
    {
        var bytes = picture();
        if (bytes == null) { ShowText(TextNumbers.PrintFailed); return; }
        var parser = Texts.FindParser();
        string title = "Tintly", savedHere = TextOr(parser, TextNumbers.PrintSavedHere);
        var folder = Path.Combine(WorkStore.Root, PrintsFolder);
        var paper = PrintPage.DesktopPaper();
        Running = Task.Run(() =>
        {
            var pdf = Path.Combine(Path.GetTempPath(), "tintly-print-" + Guid.NewGuid().ToString("N") + ".pdf");
            try
            {
                PrintPage.Write(bytes, paper, pdf, title);
                var route = DesktopDialogs.Print(title, pdf, folder, out var savedAs);
                Log.Debug("Printed by " + route + (savedAs != null ? ": " + savedAs : ""));
                switch (route)
                {
                    case PrintRoute.Saved: NativeBridge.Enqueue(ToastObject, ShowMethod, savedHere + "\n" + savedAs); break;
                    case PrintRoute.Failed: ShowText(TextNumbers.PrintFailed); break;
                    case PrintRoute.Portal or PrintRoute.Lp: ShowText(TextNumbers.PrintSent); break;
                    // closed by the parent: nothing to say
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                Log.Debug("The page could not be made: " + e.Message);
                ShowText(TextNumbers.PrintFailed);
            }
            finally
            {
                try { File.Delete(pdf); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
        });
    });

    static void ShowText(int n) => NativeBridge.Enqueue(ToastObject, ShowTextMethod, n.ToString(System.Globalization.CultureInfo.InvariantCulture));

    // the child's language, else English, as the toasts do
    static string TextOr(xmlParser? parser, int n)
    {
        var text = Texts.Get(parser, n);
        if (text.Length == 0 && TextDocument.ForLanguage(StoredKeys.DefaultLanguage, out _) is { } english)
            text = TextDocument.TextOf(english, n);
        return text;
    }
}
