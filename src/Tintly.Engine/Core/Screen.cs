namespace Tintly.Engine;

/// <summary>The logical screen: set at start, and to a resized window's size when a scene is next built.</summary>
public static class Screen
{
    public static int Width { get; internal set; } = 540;
    public static int Height { get; internal set; } = 960;
    /// <summary>Seconds of no input before the display may sleep; negative: never.</summary>
    public static int SleepTimeout { get; set; } = -1;

    public static void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        Width = width;
        Height = height;
    }
}
