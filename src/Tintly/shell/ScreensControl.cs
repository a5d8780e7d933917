using Tintly.Engine;

namespace Tintly.Shell;

/// <summary>Shows one screen at a time by index.</summary>
public sealed class ScreensControl : Component
{
    /// <summary>The current picture number; outlives scene reloads.</summary>
    public static int textureNum;
    /// <summary>The share screen asked for the next picture of the order.</summary>
    public static bool nextImage;
}
