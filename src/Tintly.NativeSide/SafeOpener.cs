using System.ComponentModel;
using System.Diagnostics;
using Tintly.Engine;

namespace Tintly.NativeSide;

/// <summary>
/// Opens https addresses and the app's image files with the desktop's opener, started directly with an
/// argument list (never through a shell); anything else is refused with a log line.
/// </summary>
public static class SafeOpener
{
    /// <summary>The desktop's opener program.</summary>
    public static string OpenerProgram { get; set; } = "xdg-open";

    /// <summary>Starts a process; replaced in tests. False when nothing was started.</summary>
    public static Func<ProcessStartInfo, bool> Starter { get; set; } = psi =>
    {
        using var p = Process.Start(psi);
        return p != null;
    };

    static readonly string[] ImageExtensions = [".png", ".jpg", ".jpeg"];

    public static bool IsHttps(string? address) =>
        !string.IsNullOrEmpty(address) && address.Length <= 2048
        && !address.Any(c => char.IsControl(c) || char.IsWhiteSpace(c))
        && Uri.TryCreate(address, UriKind.Absolute, out var uri)
        && uri.Scheme == Uri.UriSchemeHttps && !string.IsNullOrEmpty(uri.Host)
        && string.IsNullOrEmpty(uri.UserInfo);

    /// <summary>
    /// Opens an https address once an adult has passed the parental gate; false (logged) when it is
    /// refused. True means the gate was asked: the address opens only if it is passed, and
    /// <paramref name="opened"/> runs only once the opener took it.
    /// </summary>
    public static bool OpenUrl(string address, Action? opened = null)
    {
        if (!IsHttps(address)) { Log.Debug("Refused to open an address that is not https: " + Printable(address)); return false; }
        return ExitGate.Leave(() =>
        {
            if (Start(address)) opened?.Invoke();
        });
    }

    /// <summary>Opens an existing image file; false (logged) for anything else.</summary>
    public static bool OpenFile(string path)
    {
        if (!IsImageFile(path)) { Log.Debug("Refused to open: " + Printable(path)); return false; }
        return Start(Path.GetFullPath(path));
    }

    public static bool IsImageFile(string? path) =>
        !string.IsNullOrEmpty(path) && Path.IsPathRooted(path) && !path.Any(char.IsControl)
        && ImageExtensions.Contains(Path.GetExtension(path).ToLowerInvariant()) && File.Exists(path);

    static bool Start(string argument)
    {
        var program = ProgramPath.Resolve(OpenerProgram);
        if (program == null) { Log.Debug("The opener " + OpenerProgram + " is not installed"); return false; }
        var psi = new ProcessStartInfo(program) { UseShellExecute = false };
        psi.ArgumentList.Add(argument);
        try
        {
            if (Starter(psi)) return true;
            Log.Debug("The opener did not start for " + argument);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            Log.Debug("The opener " + OpenerProgram + " failed: " + e.Message);
        }
        return false;
    }

    static string Printable(string? s) => s == null ? "(none)" : new string(s.Select(c => char.IsControl(c) ? '?' : c).Take(300).ToArray());
}
