using Tintly.Engine;
using Tintly.Painting;
using Tintly.Shell;
using Tintly.Stickers;

namespace Tintly.PaintScreen;

/// <summary>What the painting engine calls on the paint screen: stored stickers back on opening, and the way back.</summary>
public sealed partial class PaintScreen : IPaintScreenHost
{
    /// <summary>The canvas built under this screen.</summary>
    PaintControlLogic? Canvas => SceneObject.GetComponentInChildren<PaintControlLogic>(includeInactive: true);

    StickerBoard Board => StickerBoard.For(SceneObject, Canvas?.StickerContainer);

    /// <summary>Recreates the stickers stored with the picture's progress.</summary>
    public void AddSavedStickers() => Board.AddSavedStickers(ScreensControl.textureNum);

    /// <summary>Recreates the stickers stored when the picture was last shared.</summary>
    public void AddSavedStickersMyWorks() => Board.AddSavedStickersMyWorks(ScreensControl.textureNum);

    /// <summary>Back to the library: the whole scene starts afresh.</summary>
    // the main scene is built again a slice a frame while the picture stays on show, taking no taps
    public void ContinueToLibraryScren() => SceneManager.LoadSceneInSlices(SceneManager.ActiveSceneName);
}
