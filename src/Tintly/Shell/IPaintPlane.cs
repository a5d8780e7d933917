namespace Tintly.Shell;

/// <summary>What navigation asks of the painting engine: open the current picture on the canvas, and keep it when leaving.</summary>
public interface IPaintPlane
{
    /// <summary>Opens <c>ScreensControl.textureNum</c> on the canvas; <paramref name="source"/> is "library" or "myworks".</summary>
    void SetUpPaintPlane(string source);

    /// <summary>True from the opening of a picture until the scene is left.</summary>
    bool PictureOpen { get; }

    /// <summary>Saves the open picture, then goes back to the library, as the paint screen's back button does.</summary>
    void SaveCurrentProgress();

    /// <summary>Keeps the open picture as the app quits, with no frame to come; once a quit.</summary>
    void SaveForExit();
}
