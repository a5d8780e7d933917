namespace Tintly.Engine;

/// <summary>
/// A copy of a render target's last frame and the quads some renderers would add over it if its camera
/// drew them, both taken on the frame. <see cref="Draw"/> lays the quads down, on any thread, with the
/// compositor's own drawing, so the result is what the camera would have rendered; a bake of many
/// stickers then costs the frame only the copy.
/// </summary>
public sealed class OverlayBake
{
    readonly Image picture;
    readonly List<Compositor.PlacedQuad> quads;
    int drawn;

    OverlayBake(Image picture, List<Compositor.PlacedQuad> quads)
    {
        this.picture = picture;
        this.quads = quads;
    }

    /// <summary>
    /// Takes the target of <paramref name="cam"/> as it was last rendered, with the quads of
    /// <paramref name="renderers"/> as <paramref name="cam"/> would place them (their images must stay
    /// unchanged until the bake is drawn). Without alpha, the result is opaque as a read-back is.
    /// </summary>
    public static OverlayBake Take(Camera cam, IEnumerable<Renderer> renderers, bool hasAlpha)
    {
        var target = cam.TargetTexture ?? throw new ArgumentException("the camera has no render target", nameof(cam));
        var copy = new Image(target.Width, target.Height, hasAlpha);
        Array.Copy(target.Pixels, copy.Pixels, copy.Pixels.Length);
        return new OverlayBake(copy, Compositor.QuadsOf(cam, target.Width, target.Height, renderers));
    }

    /// <summary>Quads to draw (for tests).</summary>
    public int QuadCount => quads.Count;

    /// <summary>Draws the quads over the copy and hands it over; call once.</summary>
    public Image Draw()
    {
        if (Interlocked.Exchange(ref drawn, 1) != 0) throw new InvalidOperationException("the bake was drawn already");
        var px = picture.Pixels;
        foreach (var q in quads) Compositor.DrawOnto(px, picture.Width, q.ToPixels, q.Quad, q.Clip);
        if (!picture.HasAlpha)
            for (int i = 0; i < px.Length; i++) px[i].A = 255;
        picture.Apply();
        return picture;
    }

    /// <summary>The bake drawn on a worker.</summary>
    public Task<Image> DrawLater() => Task.Run(Draw);
}
