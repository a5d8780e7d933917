using System.Diagnostics;
using Tintly.Engine;

namespace Tintly.NativeSide;

/// <summary>How a page went to paper; Cancelled: the parent closed the print dialog.</summary>
public enum PrintRoute { Portal, Lp, Saved, Failed, Cancelled }

/// <summary>
/// The desktop's file chooser and printing: the portal first, then the desktop's programs (zenity or
/// kdialog to choose, CUPS's lp to print), each started by its absolute path with an argument list.
/// Everything here blocks until the parent answers: call it off the frame thread.
/// </summary>
public static class DesktopDialogs
{
    /// <summary>Runs a program to its end: its exit code and what it wrote; replaced in tests.</summary>
    public static Func<ProcessStartInfo, (int Code, string Output)> Runner { get; set; } = psi =>
    {
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("not started: " + psi.FileName);
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        err.Wait();
        return (p.ExitCode, output);
    };

    static readonly string[] PictureGlobs = ["*.png", "*.jpg", "*.jpeg", "*.webp", "*.bmp", "*.gif"];

    /// <summary>
    /// The picture the parent chose, or null when the chooser was closed or no chooser exists
    /// (<paramref name="noChooser"/> says which).
    /// </summary>
    public static string? ChoosePicture(string title, string filterName, out bool noChooser)
    {
        noChooser = false;
        var (outcome, path) = DesktopPortal.ChoosePicture(title, filterName);
        if (outcome == DesktopPortal.Outcome.Done) return path;
        // closed, ended otherwise or not to be trusted: the parent saw the portal's chooser, no second one
        if (outcome != DesktopPortal.Outcome.NoPortal) return null;

        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (ProgramPath.Resolve("zenity") is { } zenity)
            return Chosen(Command(zenity, "--file-selection", "--title=" + title,
                "--file-filter=" + filterName + " | " + string.Join(' ', PictureGlobs)));
        if (ProgramPath.Resolve("kdialog") is { } kdialog)
            return Chosen(Command(kdialog, "--title", title, "--getopenfilename", home.Length > 0 ? home : "/",
                filterName + " (" + string.Join(' ', PictureGlobs) + ")"));
        Log.Debug("No file chooser: no desktop portal, zenity or kdialog");
        noChooser = true;
        return null;
    }

    static string? Chosen(ProcessStartInfo psi)
    {
        try
        {
            var (code, output) = Runner(psi);
            if (code != 0) return null;
            var path = output.TrimEnd('\n', '\r');
            return path.Length > 0 && !path.Contains('\n') && Path.IsPathRooted(path) ? path : null;
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            Log.Debug("File chooser: " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// Sends a PDF page to the printer: the portal's dialog, else lp; when neither is there the file
    /// is copied to <paramref name="saveFolder"/> and its path given in <paramref name="savedAs"/>.
    /// </summary>
    public static PrintRoute Print(string title, string pdfPath, string saveFolder, out string? savedAs)
    {
        savedAs = null;
        switch (DesktopPortal.Print(title, pdfPath))
        {
            case DesktopPortal.Outcome.Done: return PrintRoute.Portal;
            case DesktopPortal.Outcome.Cancelled: return PrintRoute.Cancelled;
            case DesktopPortal.Outcome.Failed: return PrintRoute.Failed;
        }
        if (ProgramPath.Resolve("lp") is { } lp)
        {
            try
            {
                var (code, _) = Runner(Command(lp, "-t", title, "--", pdfPath));
                if (code == 0) return PrintRoute.Lp;
                Log.Debug("lp refused the page: exit " + code);
            }
            catch (Exception e) when (e is IOException or InvalidOperationException or System.ComponentModel.Win32Exception)
            {
                Log.Debug("lp: " + e.Message);
            }
        }
        try
        {
            Directory.CreateDirectory(saveFolder);
            var name = "print-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
            var target = Path.Combine(saveFolder, name + ".pdf");
            for (int n = 2; File.Exists(target); n++) target = Path.Combine(saveFolder, $"{name}-{n}.pdf");
            File.Copy(pdfPath, target);
            savedAs = target;
            return PrintRoute.Saved;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Debug("The page could not be saved: " + e.Message);
            return PrintRoute.Failed;
        }
    }

    static ProcessStartInfo Command(string program, params string[] arguments)
    {
        var psi = new ProcessStartInfo(program) { UseShellExecute = false };
        foreach (var a in arguments) psi.ArgumentList.Add(a);
        return psi;
    }
}
