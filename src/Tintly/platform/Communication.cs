using Tintly.Engine;

namespace Tintly.Platform;

/// <summary>The bridge to the native side; lives for the whole run on the object "Communication".</summary>
public sealed class Communication : Component
{
    public static Communication? _instanca;
    /// <summary>A full-screen advert is showing.</summary>
    public static bool Chartboost;
    /// <summary>Screen height below 900 pixels: the 512-pixel picture set is used.</summary>
    public static bool smallScreen;
    public static bool SamsungS9;

    public override void Awake() => _instanca = this;

    public override void OnDestroy()
    {
        if (_instanca == this) _instanca = null;
    }

    /// <summary>Sends an analytics event to the native side.</summary>
    public void LogFlurryEvent(string eventName) => CallEclipse("LogFlurryEvent", eventName);

    /// <summary>Calls a native-side method with one text argument.</summary>
    public void CallEclipse(string method, string argument) => NativeBridge.Host?.Call(method, argument);
}
