namespace Tintly.Engine;

/// <summary>Opens the window backend.</summary>
public static class WindowBackend
{
    /// <summary>The Raylib window; throws NoDisplayException when there is no display.</summary>
    public static IBackend Create(int width, int height) => new RaylibBackend(width, height);
}
