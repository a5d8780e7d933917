using System.Numerics;
using Tintly.Engine;
using Tintly.Scenes;

namespace Tintly.Stickers;

/// <summary>Render layers of the sticker parts: shown by the canvas view; a save bakes the pictures into a copy of the canvas.</summary>
public static class StickerLayers
{
    /// <summary>Drawn over the canvas by the view camera, never into the canvas render target.</summary>
    public const int Display = SceneMap.StickerDisplayLayer;
    /// <summary>A layer the canvas capture camera draws into the render target.</summary>
    public const int Capture = SceneMap.StickerCaptureLayer;
}

/// <summary>
/// Builds the template "Sticker": the root with its collider and <see cref="StickerControl"/>, child 0 the
/// picture, child 1 the command buttons (close button, rotate/scale handle, a frame of four dashed lines).
/// </summary>
public static class StickerTemplate
{
    public const string Name = "Sticker";
    /// <summary>Local depth of the template; each sticker made goes 0.1 nearer the canvas camera than this.</summary>
    public const float Depth = -1f;
    /// <summary>The template's scale; gestures keep a sticker between 1 and 4.</summary>
    public const float Scale = 1.5f;
    /// <summary>Side of the picture in the sticker's own units.</summary>
    public const float PictureSide = 1.5f;
    /// <summary>Half the side of the frame; the buttons sit on its upper left and lower right corners.</summary>
    public const float FrameHalf = 0.75f;
    public const float ButtonSide = 0.7f;
    /// <summary>Draw order of every sticker part; depth then stacks newer stickers over older ones.</summary>
    public const int SortingOrder = 50;

    /// <summary>Line sprite size chosen so that the frame spans 2 × <see cref="FrameHalf"/> at the template scale.</summary>
    static readonly Vector2 LineSize = new(0.022f, 2 * FrameHalf / StickerControl.FrameLineScaleY01(Scale));

    /// <summary>The template, inactive, under <paramref name="parent"/> (a root when null).</summary>
    public static SceneObject Build(SceneObject? parent = null)
    {
        var root = new SceneObject(Name);
        root.SetActive(false);
        if (parent != null) root.SetParent(parent, false);
        root.Layer = StickerLayers.Display;
        root.LocalPosition = new Vector3(0, 0, Depth);
        root.LocalScale = new Vector3(Scale, Scale, 1f);

        var picture = Child(root, "StickerPicture", Vector3.Zero);
        Sprite(picture, null, new Vector2(PictureSide));

        var buttons = Child(root, "ComandButtons", Vector3.Zero);
        float b = StickerControl.ButtonScale(Scale);
        var close = Child(buttons, "CloseButton", new Vector3(-FrameHalf, FrameHalf, -0.01f));
        close.LocalScale = new Vector3(b);
        Sprite(close, Assets.LoadImage("UI/sticker_close"), new Vector2(ButtonSide));
        ButtonCollider(close);
        var handle = Child(buttons, "RotScaleButton", new Vector3(FrameHalf, -FrameHalf, -0.01f));
        handle.LocalScale = new Vector3(b);
        Sprite(handle, Assets.LoadImage("UI/sticker_rotscale"), new Vector2(ButtonSide));
        ButtonCollider(handle);

        var frame = Child(buttons, "Frame", new Vector3(0, 0, -0.005f));
        var line = Assets.LoadImage("UI/sticker_frame_line");
        // lines 0 and 1 upright at the left and right, 2 and 3 turned across at the top and bottom
        var places = new[] { new Vector3(-FrameHalf, 0, 0), new Vector3(FrameHalf, 0, 0), new Vector3(0, FrameHalf, 0), new Vector3(0, -FrameHalf, 0) };
        for (int i = 0; i < 4; i++)
        {
            var l = Child(frame, "Line" + i, places[i]);
            if (i >= 2) l.LocalRotation = 90f;
            l.LocalScale = StickerControl.FrameLineScale(i, Scale, 1f);
            Sprite(l, line, LineSize);
        }

        var col = root.AddComponent<BoxCollider>();
        col.Size = StickerControl.SelectedColliderSize;
        var control = root.AddComponent<StickerControl>();
        control.comandButtons = buttons;
        return root;
    }

    static SceneObject Child(SceneObject parent, string name, Vector3 position)
    {
        var o = new SceneObject(name, parent) { Layer = StickerLayers.Display };
        o.LocalPosition = position;
        return o;
    }

    static void Sprite(SceneObject o, Image? image, Vector2 size)
    {
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = image;
        r.Size = size;
        r.SortingOrder = SortingOrder;
    }

    static void ButtonCollider(SceneObject button)
    {
        // at the placing scale a finger-sized target (about a tenth of a narrow phone's width); a thin box just
        // in front of the body's at every button scale, never in front of the next sticker
        var c = button.AddComponent<BoxCollider>();
        c.Size = new Vector3(0.9f, 0.9f, 0.02f);
        c.Center = new Vector3(0, 0, -0.1f);
    }
}
