namespace Tintly.Painting;

/// <summary>What the painting engine asks of the screen around the canvas.</summary>
public interface IPaintScreenHost
{
    /// <summary>Recreates the stickers stored with the picture's progress.</summary>
    void AddSavedStickers();
    /// <summary>Recreates the stickers stored when the picture was last shared.</summary>
    void AddSavedStickersMyWorks();
    /// <summary>The progress save has finished: back to the library.</summary>
    void ContinueToLibraryScren();
    /// <summary>The finished work is saved: on to the share screen.</summary>
    void ContinueToShareScren();
}
