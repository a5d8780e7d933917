namespace Tintly.Engine;

/// <summary>Opens the window backend.</summary>
public static class WindowBackend
{
    public static IBackend Create(int width, int height) => throw new InvalidOperationException("the window backend is not built yet");
}
