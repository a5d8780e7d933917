namespace Tintly.Engine;

/// <summary>
/// An image that a camera renders into. The canvas target is composited on the CPU; its
/// read-back (<see cref="Image.ReadPixels"/>) copies the pixels of the last rendered frame.
/// </summary>
public sealed class RenderTarget : Image
{
    /// <summary>The read source of <see cref="Image.ReadPixels"/>.</summary>
    public static RenderTarget? Active { get; set; }

    internal readonly Compositor compositor;

    public RenderTarget(int width, int height) : base(width, height, hasAlpha: true)
    {
        FilterMode = FilterMode.Point;
        compositor = new Compositor(this);
    }
}
