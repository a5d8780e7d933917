using System.Globalization;

namespace Tintly.Engine;

/// <summary>There is no display to open a window on (no X server or Wayland compositor reachable).</summary>
public sealed class NoDisplayException(string message) : Exception(message);

/// <summary>A desktop window under the engine, with the figures the benchmark and the tests read.</summary>
public interface IWindowBackend : IBackend
{
    /// <summary>The library and the display server it runs on, for reports ("sdl x11").</summary>
    string Name { get; }
    int LogicalWidth { get; }
    int LogicalHeight { get; }
    /// <summary>
    /// Run when the display goes away (the X server ended): the app's whole quit, at once, on the frame
    /// loop's thread, with no frame to come and without drawing; it returns the process's exit code, and
    /// the process then ends. Null: the process ends with exit code 1.
    /// </summary>
    Func<int>? DisplayLost { get; set; }
    /// <summary>GPU textures alive now (for leak checks).</summary>
    int TextureCount { get; }
    /// <summary>Frames drawn and frames left as they were because nothing visible changed.</summary>
    long FramesDrawn { get; }
    long FramesSkipped { get; }
    /// <summary>Frames shown by copying only their changed rectangles to the window.</summary>
    long PartialShows { get; }
    /// <summary>Milliseconds the last frame spent building, drawing and showing the window's steps.</summary>
    double LastPresentMs { get; }
    /// <summary>Milliseconds of the last frame's <see cref="LastPresentMs"/> spent sending pixels, and showing the frame (the copy to the window and the swap).</summary>
    double LastUploadMs { get; }
    double LastShowMs { get; }
    /// <summary>Milliseconds of the last frame spent listing what the cameras draw (texts are laid out and rasterised here).</summary>
    double LastListMs { get; }
    /// <summary>Pixels of the kept frame redrawn last frame.</summary>
    long LastRedrawnPixels { get; }
    /// <summary>Pixels the last frame copied to the window.</summary>
    long LastShownPixels { get; }
}

/// <summary>Opens the window backend.</summary>
public static class WindowBackend
{
    /// <summary>An SDL window at a given logical size; throws NoDisplayException when there is no display.</summary>
    public static IWindowBackend Create(int width, int height) => new SdlBackend(width, height);

    /// <summary>
    /// A window at the size remembered in <paramref name="rememberFile"/> when it still fits the
    /// monitor, else as <see cref="FirstSize"/> says; the size it has when closed is remembered.
    /// </summary>
    public static IWindowBackend CreateFitted(string rememberFile) => SdlBackend.OpenFitted(rememberFile);

    /// <summary>The largest 9:16 portrait window inside a monitor's work area; 540x960 when the monitor is unknown.</summary>
    public static (int Width, int Height) PortraitFit(int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0) return (540, 960);
        // the work area leaves room for panels and the title bar
        float h = MathF.Min(monitorHeight * 0.9f, monitorWidth * 0.95f * 16f / 9f);
        int height = Math.Max(480, (int)(h / 16) * 16);
        return (height / 16 * 9, height);
    }

    /// <summary>
    /// The size a window opens at without --size: a remembered size that still fits wins; else on a
    /// landscape monitor a landscape window over its work area, on a portrait one the largest 9:16 that fits.
    /// </summary>
    public static (int Width, int Height) FirstSize(string? remembered, int monitorWidth, int monitorHeight) =>
        Remembered(remembered, monitorWidth, monitorHeight)
        ?? (monitorWidth > monitorHeight && monitorHeight > 0 ? LandscapeFit(monitorWidth, monitorHeight) : PortraitFit(monitorWidth, monitorHeight));

    /// <summary>A window filling a landscape monitor's work area (room left for panels and the title bar), not the whole screen.</summary>
    public static (int Width, int Height) LandscapeFit(int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0) return (960, 540);
        int w = Math.Max(480, (int)(monitorWidth * 0.96f) / 2 * 2), h = Math.Max(270, (int)(monitorHeight * 0.9f) / 2 * 2);
        return (Math.Min(w, monitorWidth), Math.Min(h, monitorHeight));
    }

    /// <summary>A remembered "WxH" that still fits the monitor, or null.</summary>
    public static (int Width, int Height)? Remembered(string? text, int monitorWidth, int monitorHeight)
    {
        if (text == null) return null;
        var parts = text.Trim().Split('x');
        if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)) return null;
        if (w < 240 || h < 240 || w > 8192 || h > 8192) return null;
        if (monitorWidth > 0 && monitorHeight > 0 && (w > monitorWidth || h > monitorHeight)) return null;
        return (w, h);
    }
}
