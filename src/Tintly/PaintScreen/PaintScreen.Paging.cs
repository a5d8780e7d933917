using System.Numerics;
using Tintly.Engine;

namespace Tintly.PaintScreen;

/// <summary>
/// Endless palette strips: arrows and swipes page them 7 units at a time, the strip glides to its target
/// and pages that leave one end of the band are moved round to the other end.
/// </summary>
public sealed partial class PaintScreen
{
    public List<SceneObject> palletPen = new(), palletCetke = new(), sprejPallet = new(), patternPallet = new(), stickerPallet = new();
    /// <summary>The strips carrying the pages; the three colour strips always move together.</summary>
    public SceneObject? HolderSlider, CetkaSlider, SprejSlider, PatternSlider, StickerSlider;
    public float IdlePosition, IdlePositionPat, IdlePositionSticker;
    public int arrowCount, arrowCountPat, arrowCountSticker;
    /// <summary>A strip is gliding towards its target.</summary>
    public bool setPalet;
    /// <summary>Page markers: child 0 a page, child 1 the current page; all in one row.</summary>
    public List<SceneObject> nav = new();
    public Vector3 StartMousePos, EndMousePos;
    public float ScreenWidth;
    public SceneObject? footer, paintBackground;

    public const float PageStep = 7f;
    public const float NavRowHeight = -4.176f;
    public const float GlideRate = 5f;
    public const int PatternPages = 3, StickerPages = 4;

    /// <summary>World x band each palette's pages are kept in, and the distance a page jumps when it leaves it.</summary>
    public readonly record struct WrapBand(float Low, float High, float Distance);
    public static readonly WrapBand ColourBand = new(85f, 127f, 70f);
    public static readonly WrapBand PatternBand = new(90f, 108f, 21f);
    public static readonly WrapBand StickerBand = new(93f, 106f, 28f);

    enum Palette { Colours, Patterns, Stickers }

    Palette Current => PatternModeBool ? Palette.Patterns : StickerModeBool ? Palette.Stickers : Palette.Colours;

    int PageCount(Palette p) => p switch
    {
        Palette.Patterns => patternPallet.Count,
        Palette.Stickers => stickerPallet.Count,
        _ => palletPen.Count,
    };

    ref float Target(Palette p)
    {
        if (p == Palette.Patterns) return ref IdlePositionPat;
        if (p == Palette.Stickers) return ref IdlePositionSticker;
        return ref IdlePosition;
    }

    ref int Counter(Palette p)
    {
        if (p == Palette.Patterns) return ref arrowCountPat;
        if (p == Palette.Stickers) return ref arrowCountSticker;
        return ref arrowCount;
    }

    IEnumerable<SceneObject> Strips(Palette p)
    {
        var all = p switch
        {
            Palette.Patterns => new[] { PatternSlider },
            Palette.Stickers => new[] { StickerSlider },
            _ => new[] { HolderSlider, CetkaSlider, SprejSlider },
        };
        foreach (var s in all) if (s != null) yield return s;
    }

    // ---- paging ----

    /// <summary>One page forward: the strip moves left; after the last page the counter starts again at 0.</summary>
    public void RightClickORSwipe()
    {
        var p = Current;
        setPalet = true;
        Target(p) -= PageStep;
        ref int counter = ref Counter(p);
        counter++;
        if (counter > PageCount(p) - 1) counter = 0;
        SetUpNavigation(counter);
    }

    /// <summary>One page back: the strip moves right; before page 0 comes the last page.</summary>
    public void LeftClickORSwipe()
    {
        var p = Current;
        setPalet = true;
        Target(p) += PageStep;
        ref int counter = ref Counter(p);
        counter--;
        if (counter < 0) counter = PageCount(p) - 1;
        SetUpNavigation(counter);
    }

    /// <summary>A drag from one palette item to another pages when it covers more than a fifth of the screen width.</summary>
    public void CheckSwipe()
    {
        EndMousePos = Input.MousePosition;
        float d = Shell.UiKit.LayoutDx(SceneObject, StartMousePos.X - EndMousePos.X);
        if (d > ScreenWidth / 5) RightClickORSwipe();
        else if (d < -ScreenWidth / 5) LeftClickORSwipe();
    }

    /// <summary>One step of the glide towards the target; ends when the first strip is within 0.01.</summary>
    void GlidePalette(float dt)
    {
        var p = Current;
        float target = Target(p);
        float f = Math.Clamp(dt * GlideRate, 0f, 1f);
        SceneObject? first = null;
        foreach (var s in Strips(p))
        {
            first ??= s;
            var pos = s.LocalPosition;
            s.LocalPosition = Vector3.Lerp(pos, new Vector3(target, pos.Y, pos.Z), f);
        }
        setPalet = first != null && MathF.Abs(first.LocalPosition.X - target) >= 0.01f;
    }

    /// <summary>Moves pages that left the current palette's band round to its other end.</summary>
    public void CheckPalletPosition()
    {
        switch (Current)
        {
            case Palette.Patterns: Wrap(patternPallet, PatternBand); break;
            case Palette.Stickers: Wrap(stickerPallet, StickerBand); break;
            default:
                Wrap(palletPen, ColourBand);
                Wrap(palletCetke, ColourBand);
                Wrap(sprejPallet, ColourBand);
                break;
        }
    }

    static void Wrap(List<SceneObject> pages, WrapBand band)
    {
        foreach (var page in pages)
        {
            if (Shell.UiKit.LayoutX(page) < band.Low) Translate(page, band.Distance);
            if (Shell.UiKit.LayoutX(page) > band.High) Translate(page, -band.Distance);
        }
    }

    /// <summary>A move along the page's own x axis, by world units.</summary>
    static void Translate(SceneObject page, float distance)
    {
        float a = page.Rotation * MathF.PI / 180f;
        page.Position += new Vector3(MathF.Cos(a), MathF.Sin(a), 0) * distance;
    }

    // ---- page markers ----

    public void SetUpNavButtons(bool fullSlider)
    {
        foreach (var n in nav) n.SetActive(true);
        var row = nav.Count > 0 ? nav[0].Parent : null;
        if (fullSlider)
        {
            if (row != null) row.LocalPosition = new Vector3(0, NavRowHeight, 0);
        }
        else if (PatternModeBool)
        {
            for (int i = PatternPages; i < nav.Count; i++) nav[i].SetActive(false);
            if (row != null) row.LocalPosition = new Vector3(-0.17f, NavRowHeight, 0);
        }
        else if (StickerModeBool)
        {
            for (int i = StickerPages; i < nav.Count; i++) nav[i].SetActive(false);
            if (row != null) row.LocalPosition = new Vector3(-0.35f, NavRowHeight, 0);
        }
    }

    public void SetUpNavigation(int page)
    {
        int n = PatternModeBool ? PatternPages : StickerModeBool ? StickerPages : nav.Count;
        for (int i = 0; i < n && i < nav.Count; i++)
        {
            if (nav[i].ChildCount < 2) continue;
            nav[i].GetChild(0).SetActive(true);
            nav[i].GetChild(1).SetActive(false);
        }
        if (page >= 0 && page < nav.Count && nav[page].ChildCount > 1) nav[page].GetChild(1).SetActive(true);
    }

    // ---- fitting to the screen's shape ----

    /// <summary>The footer's x scale for an aspect r = width / height.</summary>
    public static float FooterScaleX(float r) => r * 131.25238f - 21.02522f;

    /// <summary>Screens narrower than 9:16 get smaller palettes and a smaller picture frame.</summary>
    public const float NarrowAspect = 0.5625f;

    public void SetUpFooterScale()
    {
        float r = (float)Screen.Width / Screen.Height;
        if (footer != null) footer.LocalScale = footer.LocalScale with { X = FooterScaleX(r) };
        if (r < NarrowAspect)
        {
            ScaleColorTools();
            if (paintBackground != null)
            {
                paintBackground.LocalScale = new Vector3(0.875f, 0.875f, 1f);
                paintBackground.LocalPosition = new Vector3(0, 0.02f, 0);
            }
        }
    }

    public const float NarrowToolScale = 0.8f;
    public const float NarrowStripHeight = -3.618f;

    public void ScaleColorTools()
    {
        var strips = new[] { HolderSlider, CetkaSlider, SprejSlider, PatternSlider, StickerSlider };
        foreach (var s in strips)
            if (s != null)
                foreach (var child in s.Children) child.LocalScale = new Vector3(NarrowToolScale, NarrowToolScale, NarrowToolScale);
        foreach (var s in strips)
            if (s != null) s.LocalPosition = new Vector3(0, NarrowStripHeight, 0);
    }
}
