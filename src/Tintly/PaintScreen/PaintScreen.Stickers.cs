namespace Tintly.PaintScreen;

/// <summary>What a sticker asks of the paint screen when a finger lands on it.</summary>
public sealed partial class PaintScreen
{
    /// <summary>A finger landed on a sticker: the sticker tool, with no palette item selected.</summary>
    public void ActivateStickerOnClick()
    {
        StickerMod();
        SetAllPensToInActive();
    }

    public void ClikcOnSticker() => StickerMod();
}
