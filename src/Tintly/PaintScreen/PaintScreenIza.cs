using Tintly.Engine;

namespace Tintly.PaintScreen;

/// <summary>Fits the footer's width to the aspect once, before the first frame tick.</summary>
public sealed class PaintScreenIza : Component
{
    public SceneObject? footer;

    public override void Start()
    {
        if (footer == null) return;
        float r = (float)Screen.Width / Screen.Height;
        footer.LocalScale = footer.LocalScale with { X = PaintScreen.FooterScaleX(r) };
    }
}
