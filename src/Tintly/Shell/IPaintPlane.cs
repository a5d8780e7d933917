namespace Tintly.Shell;

/// <summary>What navigation asks of the painting engine: open the current picture on the canvas.</summary>
public interface IPaintPlane
{
    /// <summary>Opens <c>ScreensControl.textureNum</c> on the canvas; <paramref name="source"/> is "library" or "myworks".</summary>
    void SetUpPaintPlane(string source);
}
