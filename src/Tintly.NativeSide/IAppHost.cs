using Tintly.Engine;

namespace Tintly.NativeSide;

/// <summary>
/// What the app asks of the native side beyond its calls: the packager's settings, the native-advert client
/// and the surface the house adverts draw on. The desktop's native side and the tests' recording one both
/// answer it, so the app takes the same paths under either.
/// </summary>
public interface IAppHost : INativeHost
{
    NativeSettings Settings { get; }

    /// <summary>The native-advert client; null where the host serves none.</summary>
    HouseAdClient? NativeAds { get; }

    /// <summary>What draws the house interstitial and banner; the main scene attaches it.</summary>
    IHouseAdOverlay? AdvertOverlay { get; set; }
}
