using Tintly.Engine;

namespace Tintly.NativeSide;

/// <summary>
/// The desktop's stand-in for the phone's host layer: answers the app's bridge from the machine
/// itself. Every message is logged; analytics never leave the machine.
/// </summary>
public sealed class DesktopNativeSide : INativeHost
{
    readonly NativeLog log;
    readonly string language;

    public DesktopNativeSide(string language, string? logsDir)
    {
        this.language = language;
        log = new NativeLog(logsDir);
    }

    public void Call(string method, params string[] arguments)
    {
        log.Append(method, arguments);
        switch (method)
        {
            case "PokrenutMotorZaPaljenjeIgre":
                NativeBridge.Enqueue("Communication", "StartGame", language);
                break;
        }
    }
}
