using Tintly.Engine;

namespace Tintly.Platform;

/// <summary>
/// What one start of the app keeps across its scenes and no stored key holds: the picture being painted,
/// the picture order, where the more-games dialog was opened from, the advert state, the own pages waiting
/// for their preview. Made afresh at each start, so a run never sees a former run's state; the statics
/// that name these (<c>ScreensControl.textureNum</c> and the rest) read and write the current one.
/// </summary>
public sealed class RunState
{
    public static RunState Current { get; private set; } = new();

    /// <summary>A new start of the app.</summary>
    public static void Begin() => Current = new RunState();

    // navigation
    public int TextureNum;
    public bool NextImage;
    public int OpenOnStart = -1;
    public bool MoreGamesFromShare, MoreGamesFromLibrary;

    // the library
    public int NumOfImages = Communication.PackagedOrder.Length;
    public int[] ImagesArrangeArray = [.. Communication.PackagedOrder];
    public float VerScrollPoz = 1f;

    // adverts
    public bool Chartboost;
    public List<CrossPromo> CrossPromoList = AppCatalog.CrossPromotion();
    public bool HasNativeAdLoaded;
    public string AdTitle = "", AdCallToAction = "", AdDescription = "";
    public INativeAdClient? NativeAdClient;

    // own pages brought in, waiting for the preview one at a time
    public readonly Queue<string> OwnPagesWaiting = new();
    public bool OwnPageBusy;
}
