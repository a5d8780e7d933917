using System.Globalization;
using Tintly.Engine;

namespace Tintly.PaintScreen;

/// <summary>The choice of tool and of palette item, passed on to the painting engine.</summary>
public sealed partial class PaintScreen
{
    // ---- tool flags: one of the first five after a mode switch; the eraser sits on top of it ----

    public bool BucketModeBool, BrushModeBool, WaterColorModeBool, PatternModeBool, StickerModeBool, EraseModeBool;

    // ---- palettes: items named "Pen" + index; item i of the three colour palettes is colour i ----

    public List<SceneObject> cetke = new(), pens = new(), sprejevi = new(), patterns = new(), stickers = new();
    public SceneObject? HolderCetke, HolderOlovke, HolderSprej, HolderPattern, HolderSticker;

    /// <summary>Colour i of the colour palettes; entry 6 is the starting colour.</summary>
    public Color32[] penColors = PenColorTable.Colors.Select(c => new Color32(c.R, c.G, c.B, c.A)).ToArray();

    public Color32 lastActiveColor = StartColor;
    static Color32 StartColor
    {
        get
        {
            var c = PenColorTable.Colors[PenColorTable.StartIndex];
            return new Color32(c.R, c.G, c.B, c.A);
        }
    }
    public int PenLastOpen = 6, PenPatternLastOpen = 5, PenStickerLastOpen = 3;
    /// <summary>The bucket items still need their one-time depth arrangement.</summary>
    public bool podesicetkepozicijujednom = true;

    /// <summary>Tool buttons by index (2 bucket, 3 brush, 4 eraser, 6 watercolour, 7 pattern, 8 sticker); child 0 normal, child 1 active.</summary>
    public List<SceneObject?> buttons = new();
    public const int BucketIndex = 2, BrushIndex = 3, EraserIndex = 4, WaterColorIndex = 6, PatternIndex = 7, StickerIndex = 8;

    /// <summary>The pattern picture the painting engine paints with, and the material that tiles it.</summary>
    public SpriteRenderer? spritePattern;
    public Material? spritePatternMat;
    public float[] xTile = Enumerable.Repeat(7f, 30).ToArray();
    public float[] yTile = Enumerable.Repeat(6f, 30).ToArray();

    enum Tool { Bucket, Brush, WaterColor, Pattern, Sticker }

    // ---- mode switches ----

    public void BucketMode() => SwitchTool(Tool.Bucket);
    public void BrushMode() => SwitchTool(Tool.Brush);
    public void WaterColor() => SwitchTool(Tool.WaterColor);
    public void Pattern() => SwitchTool(Tool.Pattern);
    public void StickerMod() => SwitchTool(Tool.Sticker);

    void SwitchTool(Tool t)
    {
        BucketModeBool = t == Tool.Bucket;
        BrushModeBool = t == Tool.Brush;
        WaterColorModeBool = t == Tool.WaterColor;
        PatternModeBool = t == Tool.Pattern;
        StickerModeBool = t == Tool.Sticker;
        EraseModeBool = false;
        bool colour = t is Tool.Bucket or Tool.Brush or Tool.WaterColor;
        SetUpNavButtons(colour);
        SetUpNavigation(t switch { Tool.Pattern => arrowCountPat, Tool.Sticker => arrowCountSticker, _ => arrowCount });
        HolderSticker?.SetActive(t == Tool.Sticker);
        HolderPattern?.SetActive(t == Tool.Pattern);
        HolderSprej?.SetActive(t == Tool.WaterColor);
        HolderOlovke?.SetActive(t == Tool.Brush);
        HolderCetke?.SetActive(t == Tool.Bucket);
        SetActiveButton(t switch
        {
            Tool.Bucket => BucketIndex, Tool.Brush => BrushIndex, Tool.WaterColor => WaterColorIndex,
            Tool.Pattern => PatternIndex, _ => StickerIndex,
        });
        if (colour) paintControl?.SetColor(lastActiveColor);
        switch (t)
        {
            case Tool.Bucket: paintControl?.bucketFunction(); break;
            case Tool.Brush: paintControl?.brushFunction(); break;
            case Tool.WaterColor: paintControl?.WaterFunction(); break;
            case Tool.Pattern: paintControl?.PatternFunction(); break;
            case Tool.Sticker: paintControl?.StickerFunction(); break;
        }
    }

    /// <summary>The eraser goes on top of the current tool, which stays remembered for the way back.</summary>
    public void EraseButton()
    {
        EraseModeBool = true;
        SetAllPensToInActive();
        SetActiveButton(EraserIndex);
        paintControl?.eraseFunction();
    }

    /// <summary>No tool while the finished picture is saved for sharing.</summary>
    public void Share()
    {
        BucketModeBool = BrushModeBool = WaterColorModeBool = PatternModeBool = StickerModeBool = EraseModeBool = false;
        paintControl?.shareFunction();
    }

    /// <summary>Re-runs the switch of the first tool whose flag is set (this also ends the eraser).</summary>
    public void CheckAndSetActiveMod()
    {
        if (BucketModeBool) BucketMode();
        else if (BrushModeBool) BrushMode();
        else if (WaterColorModeBool) WaterColor();
        else if (StickerModeBool) StickerMod();
        else if (PatternModeBool) Pattern();
    }

    // ---- palette items ----

    public void ClickOnPen(string name)
    {
        if (name.Length <= 3 || !int.TryParse(name.AsSpan(3), NumberStyles.None, CultureInfo.InvariantCulture, out int index))
        {
            Log.Debug("Nepoznat pen " + name);
            return;
        }
        SetActivePen(index);
        if (BucketModeBool || BrushModeBool || WaterColorModeBool)
        {
            if (index < penColors.Length)
            {
                paintControl?.SetColor(penColors[index]);
                lastActiveColor = penColors[index];
                PenLastOpen = index;
            }
        }
        else if (PatternModeBool) PenPatternLastOpen = index;
        else if (StickerModeBool) PenStickerLastOpen = index;
        if (EraseModeBool) CheckAndSetActiveMod();
    }

    public void SetActivePen(int index)
    {
        if (PatternModeBool)
        {
            foreach (var item in patterns) MarkPattern(item, false);
            if (index < 0 || index >= patterns.Count) return;
            MarkPattern(patterns[index], true);
            SetUpPatternTexture(index);
        }
        else if (StickerModeBool)
        {
            foreach (var item in stickers) MarkSticker(item, false);
            if (index < 0 || index >= stickers.Count) return;
            MarkSticker(stickers[index], true);
            SetActiveSticker(index);
        }
        else
        {
            UnmarkColours(7, 7, 7);
            // once: later bucket items in front of earlier ones, each tip in front of its own item
            for (int i = 0; podesicetkepozicijujednom && i < pens.Count; i++)
            {
                if (Visual(cetke[i]) is { ChildCount: > 0 } visual)
                {
                    var tip = visual.GetChild(0);
                    tip.LocalPosition = tip.LocalPosition with { Z = -0.01f };
                }
                cetke[i].LocalPosition = cetke[i].LocalPosition with { Z = i * -0.01f };
            }
            podesicetkepozicijujednom = false;
            if (index < 0 || index >= pens.Count) return;
            Mark(pens[index], true);
            Mark(sprejevi[index], true);
            Mark(cetke[index], true);
            SetOrders(cetke[index], 10, 8, 9);
        }
    }

    public void SetAllPensToInActive()
    {
        if (PatternModeBool) foreach (var item in patterns) MarkPattern(item, false);
        else if (StickerModeBool) foreach (var item in stickers) MarkSticker(item, false);
        else UnmarkColours(8, 6, 7);
    }

    /// <summary>No colour item selected in any of the three colour palettes; the bucket items' parts drawn with orders a, b, c.</summary>
    void UnmarkColours(int a, int b, int c)
    {
        for (int i = 0; i < pens.Count; i++)
        {
            Mark(pens[i], false);
            Mark(sprejevi[i], false);
            Mark(cetke[i], false);
            SetOrders(cetke[i], a, b, c);
        }
    }

    /// <summary>Places a new sticker of index <paramref name="index"/> on the canvas; the sticker board makes it.</summary>
    public void SetActiveSticker(int index) => Board.SetActiveSticker(index);

    void MarkPattern(SceneObject item, bool on)
    {
        Mark(item, on);
        var v = Visual(item);
        SetOrder(v, 2, on ? 10 : 7);
        SetOrder(v, 3, on ? 11 : 7);
    }

    void MarkSticker(SceneObject item, bool on)
    {
        Mark(item, on);
        if (on) SetOrders(item, 10, 8, 11);
        else SetOrders(item, 8, 6, 11);
    }

    /// <summary>The raised look and the selection mark (visual child 1).</summary>
    static void Mark(SceneObject item, bool on)
    {
        item.GetComponent<AnimFlags>()?.SetBool(AnimFlags.PenPressed, on);
        var v = Visual(item);
        if (v is { ChildCount: > 1 }) v.GetChild(1).SetActive(on);
    }

    static SceneObject? Visual(SceneObject item) => item.ChildCount > 0 ? item.GetChild(0) : null;

    /// <summary>Draw orders of visual children 0, 1 and 2.</summary>
    static void SetOrders(SceneObject item, int a, int b, int c)
    {
        var v = Visual(item);
        SetOrder(v, 0, a);
        SetOrder(v, 1, b);
        SetOrder(v, 2, c);
    }

    static void SetOrder(SceneObject? visual, int child, int order)
    {
        if (visual == null || child >= visual.ChildCount) return;
        if (visual.GetChild(child).GetComponent<SpriteRenderer>() is { } r) r.SortingOrder = order;
    }

    /// <summary>Tints the colour tips and fills the sticker previews.</summary>
    public void SetUpPenColor()
    {
        for (int i = 0; i < pens.Count && i < penColors.Length; i++)
        {
            var c = (ColorF)penColors[i];
            foreach (var list in new[] { pens, cetke, sprejevi })
                if (i < list.Count && Visual(list[i]) is { ChildCount: > 0 } v && v.GetChild(0).GetComponent<SpriteRenderer>() is { } r)
                    r.Color = r.Color with { R = c.R, G = c.G, B = c.B };
        }
        for (int j = 0; j < stickers.Count; j++)
            if (Visual(stickers[j]) is { ChildCount: > 2 } v && v.GetChild(2).GetComponent<SpriteRenderer>() is { } r)
                r.Sprite = Assets.LoadImage("Stickers/" + j.ToString(CultureInfo.InvariantCulture));
    }

    public void SetUpPatternTexture(int index)
    {
        if (index < 0 || index >= xTile.Length || index >= yTile.Length)
        {
            Log.Debug("Nema patterna " + index.ToString(CultureInfo.InvariantCulture));
            return;
        }
        var img = Assets.LoadImage("Paterni/" + index.ToString(CultureInfo.InvariantCulture));
        if (spritePattern != null) spritePattern.Sprite = img;
        if (spritePatternMat != null)
        {
            spritePatternMat.MainImage = img;
            spritePatternMat.SetFloat("RepeatX", xTile[index]);
            spritePatternMat.SetFloat("RepeatY", yTile[index]);
        }
    }

    public void SetActiveButton(int index)
    {
        foreach (var b in buttons)
        {
            if (b is not { ChildCount: > 1 }) continue;
            b.GetChild(1).SetActive(false);
            b.GetChild(0).SetActive(true);
        }
        if (index < 0 || index >= buttons.Count || buttons[index] is not { ChildCount: > 1 } on) return;
        on.GetChild(0).SetActive(false);
        on.GetChild(1).SetActive(true);
    }

    /// <summary>The tool button and the music button showing what is chosen, after the buttons were made afresh.</summary>
    public void ShowChosenTool()
    {
        SetActiveButton(EraseModeBool ? EraserIndex : BucketModeBool ? BucketIndex : BrushModeBool ? BrushIndex
            : WaterColorModeBool ? WaterColorIndex : PatternModeBool ? PatternIndex : StickerModeBool ? StickerIndex : -1);
        ShowMusicState(on: !music);
    }

    public Color32 ReturnColor(int index) => penColors[index];
}
