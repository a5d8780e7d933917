using SkiaSharp;
using Tintly.Engine;

namespace Tintly.Tests.Painting;

/// <summary>Pictures a family might bring in, drawn here: a line drawing, a photo-like scene, a crayon drawing.</summary>
public static class OwnPictures
{
    /// <summary>A house, a sun and a tree in 3-pixel outlines; <paramref name="gap"/> opens each outline that many pixels.</summary>
    public static byte[] LineDrawing(int gap = 0, int w = 900, int h = 700)
    {
        return Draw(w, h, SKColors.White, c =>
        {
            using var pen = new SKPaint { Color = SKColors.Black, StrokeWidth = 3, IsStroke = true, IsAntialias = true };
            c.DrawRect(150, 300, 300, 300, pen);                 // house
            c.DrawCircle(700, 180, 90, pen);                      // sun
            c.DrawRect(600, 400, 160, 200, pen);                  // tree box
            if (gap > 0)
            {
                using var eraser = new SKPaint { Color = SKColors.White, Style = SKPaintStyle.Fill };
                c.DrawRect(298 - gap / 2f, 296, gap, 8, eraser);   // the house's top edge
                c.DrawRect(696, 266 - gap / 2f, 8, gap, eraser);   // the bottom of the sun
                c.DrawRect(596, 500 - gap / 2f, 8, gap, eraser);   // the tree box's left side
            }
        });
    }

    /// <summary>Seed points (top-down pixels of the drawing) inside each closed shape of <see cref="LineDrawing"/>.</summary>
    public static readonly (int X, int Y)[] Insides = [(300, 450), (700, 180), (680, 500)];

    /// <summary>Soft gradients, shaded shapes and sensor noise, like a photo of a toy on a table.</summary>
    public static byte[] PhotoLike(int w = 1200, int h = 900, int seed = 7)
    {
        var rnd = new Random(seed);
        var bytes = Draw(w, h, SKColors.White, c =>
        {
            using var sky = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h), [new SKColor(120, 170, 230), new SKColor(230, 220, 200)], SKShaderTileMode.Clamp) };
            c.DrawRect(0, 0, w, h, sky);
            using var table = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, h * 0.6f), new SKPoint(0, h), [new SKColor(150, 100, 60), new SKColor(90, 55, 30)], SKShaderTileMode.Clamp) };
            c.DrawRect(0, h * 0.6f, w, h * 0.4f, table);
            using var ball = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(w * 0.35f, h * 0.45f), h * 0.25f, [new SKColor(250, 90, 80), new SKColor(120, 20, 20)], SKShaderTileMode.Clamp) };
            c.DrawCircle(w * 0.4f, h * 0.5f, h * 0.2f, ball);
            using var box = new SKPaint { IsAntialias = true, Color = new SKColor(70, 140, 90) };
            c.DrawRoundRect(w * 0.62f, h * 0.35f, w * 0.22f, h * 0.3f, 20, 20, box);
            using var window = new SKPaint { IsAntialias = true, Color = new SKColor(250, 240, 170) };
            c.DrawRect(w * 0.68f, h * 0.42f, w * 0.1f, h * 0.1f, window);
        });
        var img = Image.Decode(bytes);
        foreach (ref var p in img.Pixels.AsSpan())
        {
            int n = rnd.Next(-18, 19);
            p = new Color32(Clamp(p.R + n), Clamp(p.G + n), Clamp(p.B + n), 255);
        }
        return img.EncodeToPNG();
    }

    /// <summary>
    /// A dark ball on a dark wooden table against a wall, a mug beside it, softened and noisy like a phone
    /// photo: the ball's rim stands out against the wall but fades into the table and its own shadow.
    /// </summary>
    public static byte[] DarkBallOnDarkTable(int w = 1600, int h = 1200, int seed = 9)
    {
        var rnd = new Random(seed);
        var sharp = Draw(w, h, SKColors.White, c =>
        {
            using var wall = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(w, h * 0.55f), [new SKColor(176, 160, 138), new SKColor(96, 84, 72)], SKShaderTileMode.Clamp) };
            c.DrawRect(0, 0, w, h, wall);
            using var table = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, h * 0.55f), new SKPoint(0, h), [new SKColor(112, 76, 52), new SKColor(50, 32, 22)], SKShaderTileMode.Clamp) };
            c.DrawRect(0, h * 0.55f, w, h * 0.45f, table);
            using var ball = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(w * 0.36f, h * 0.5f), h * 0.3f, [new SKColor(150, 62, 52), new SKColor(76, 30, 26), new SKColor(58, 26, 22)], [0, 0.7f, 1], SKShaderTileMode.Clamp) };
            c.DrawCircle(w * 0.42f, h * 0.6f, h * 0.22f, ball);
            using var shadow = new SKPaint { Color = new SKColor(10, 6, 4, 150), IsAntialias = true, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, h / 75f) };
            c.DrawOval(new SKRect(w * 0.3f, h * 0.78f, w * 0.62f, h * 0.86f), shadow);
            using var mug = new SKPaint { IsAntialias = true, Color = new SKColor(200, 206, 218) };
            c.DrawRoundRect(w * 0.66f, h * 0.5f, w * 0.14f, h * 0.3f, h / 100f, h / 100f, mug);
        });
        using var soft = new SKBitmap(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        using (var c = new SKCanvas(soft))
        using (var decoded = SKBitmap.Decode(sharp))
        using (var blur = new SKPaint { ImageFilter = SKImageFilter.CreateBlur(2, 2) })
            c.DrawImage(SKImage.FromBitmap(decoded), 0, 0, SKSamplingOptions.Default, blur);
        using var png = soft.Encode(SKEncodedImageFormat.Png, 90);
        var img = Image.Decode(png.ToArray());
        foreach (ref var p in img.Pixels.AsSpan())
        {
            int n = rnd.Next(-10, 11);
            p = new Color32(Clamp(p.R + n), Clamp(p.G + n), Clamp(p.B + n), 255);
        }
        return img.EncodeToPNG();
    }

    /// <summary>Wobbly crayon strokes on paper: a flower, a cat's face and grass, some strokes left open.</summary>
    public static byte[] CrayonDrawing(int w = 1000, int h = 1000, int seed = 3)
    {
        var rnd = new Random(seed);
        return Draw(w, h, new SKColor(250, 248, 240), c =>
        {
            void Wobbly(SKColor colour, float width, Func<float, SKPoint> at, float from, float to)
            {
                using var p = new SKPaint { Color = colour.WithAlpha(200), StrokeWidth = width, IsStroke = true, IsAntialias = true, StrokeCap = SKStrokeCap.Round };
                using var line = new SKPathBuilder();
                for (float t = from; t <= to; t += 0.01f)
                {
                    var q = at(t);
                    q.X += (float)(rnd.NextDouble() * 4 - 2);
                    q.Y += (float)(rnd.NextDouble() * 4 - 2);
                    if (t == from) line.MoveTo(q); else line.LineTo(q);
                }
                using var path = line.Detach();
                c.DrawPath(path, p);
            }
            SKPoint Circle(float cx, float cy, float r, float t) => new(cx + r * MathF.Cos(t * MathF.Tau), cy + r * MathF.Sin(t * MathF.Tau));
            // the cat's head, ears and eyes
            Wobbly(new SKColor(255, 140, 0), 9, t => Circle(320, 380, 170, t), 0, 0.97f);
            Wobbly(new SKColor(255, 140, 0), 9, t => new SKPoint(200 + 60 * t, 250 - 150 * (t < 0.5f ? t * 2 : 2 - t * 2)), 0, 1);
            Wobbly(new SKColor(255, 140, 0), 9, t => new SKPoint(380 + 60 * t, 250 - 150 * (t < 0.5f ? t * 2 : 2 - t * 2)), 0, 1);
            Wobbly(new SKColor(40, 90, 200), 8, t => Circle(260, 350, 30, t), 0, 1);
            Wobbly(new SKColor(40, 90, 200), 8, t => Circle(380, 350, 30, t), 0, 1);
            // the flower: petals round a middle, a stem
            for (int k = 0; k < 6; k++)
            {
                float a = k * MathF.Tau / 6;
                Wobbly(new SKColor(220, 40, 120), 8, t => Circle(750 + 90 * MathF.Cos(a), 300 + 90 * MathF.Sin(a), 55, t), 0, 1);
            }
            Wobbly(new SKColor(230, 200, 0), 10, t => Circle(750, 300, 45, t), 0, 1);
            Wobbly(new SKColor(30, 150, 50), 10, t => new SKPoint(750 + 10 * MathF.Sin(t * 6), 440 + 400 * t), 0, 1);
            // a scribbled sun filled with loose strokes, and grass
            for (int k = 0; k < 25; k++)
            {
                float y0 = 60 + k * 4;
                Wobbly(new SKColor(255, 210, 0), 5, t => new SKPoint(60 + 120 * t, y0 + 20 * MathF.Sin(t * 9)), 0, 1);
            }
            for (int k = 0; k < 30; k++)
            {
                float x0 = 20 + k * 33;
                Wobbly(new SKColor(60, 170, 60), 6, t => new SKPoint(x0 + 15 * t, 980 - 90 * t), 0, 1);
            }
        });
    }

    static byte Clamp(int v) => (byte)Math.Clamp(v, 0, 255);

    /// <summary>A castle's outline in many wobbly pencil strokes over grainy paper, like a sketch.</summary>
    public static byte[] Sketch(int w = 1000, int h = 1000, int seed = 4)
    {
        var rnd = new Random(seed);
        var bytes = Draw(w, h, SKColors.White, c =>
        {
            using var pencil = new SKPaint { Color = new SKColor(60, 60, 60, 150), StrokeWidth = 2, IsStroke = true, IsAntialias = true };
            (float, float)[] outline = [(200, 800), (200, 350), (300, 350), (300, 250), (420, 250), (420, 350), (580, 350), (580, 250), (700, 250), (700, 350), (800, 350), (800, 800), (200, 800)];
            for (int k = 0; k + 1 < outline.Length; k++)
                for (int stroke = 0; stroke < 4; stroke++)
                {
                    var (x0, y0) = outline[k];
                    var (x1, y1) = outline[k + 1];
                    float J() => (float)(rnd.NextDouble() * 8 - 4);
                    c.DrawLine(x0 + J(), y0 + J(), x1 + J(), y1 + J(), pencil);
                }
            // a door and hatching in the walls
            c.DrawRect(440, 620, 120, 180, pencil);
            for (int k = 0; k < 60; k++)
            {
                float x = 220 + (float)rnd.NextDouble() * 560, y = 380 + (float)rnd.NextDouble() * 400;
                c.DrawLine(x, y, x + 12, y - 10, pencil);
            }
        });
        var img = Image.Decode(bytes);
        foreach (ref var p in img.Pixels.AsSpan())
        {
            int n = rnd.Next(-14, 15);
            p = new Color32(Clamp(p.R + n), Clamp(p.G + n), Clamp(p.B + n), 255);
        }
        return img.EncodeToPNG();
    }

    /// <summary>The house, sun and tree of <see cref="LineDrawing"/> drawn small, in 2-pixel lines.</summary>
    public static byte[] SmallDrawing(int side) => Draw(side, side, SKColors.White, c =>
    {
        c.Scale(side / 1024f);
        using var pen = new SKPaint { Color = SKColors.Black, StrokeWidth = 2 * 1024f / side, IsStroke = true, IsAntialias = true };
        c.DrawRect(150, 300, 300, 300, pen);
        c.DrawCircle(700, 180, 90, pen);
        c.DrawRect(600, 400, 160, 200, pen);
    });

    /// <summary>The house, sun and tree of <see cref="LineDrawing"/> in faint grey pencil.</summary>
    public static byte[] FaintDrawing(int w = 900, int h = 700) => Draw(w, h, SKColors.White, c =>
    {
        using var pen = new SKPaint { Color = new SKColor(175, 175, 175), StrokeWidth = 2, IsStroke = true, IsAntialias = true };
        c.DrawRect(150, 300, 300, 300, pen);
        c.DrawCircle(700, 180, 90, pen);
        c.DrawRect(600, 400, 160, 200, pen);
    });

    /// <summary>A penguin's body, a black filled oval, with a white belly, on white paper.</summary>
    public static byte[] DarkFilledShape(int w = 900, int h = 900) => Draw(w, h, SKColors.White, c =>
    {
        using var black = new SKPaint { Color = new SKColor(15, 15, 20), IsAntialias = true };
        c.DrawOval(new SKRect(250, 150, 650, 800), black);
        using var belly = new SKPaint { Color = SKColors.White, IsAntialias = true };
        c.DrawOval(new SKRect(360, 420, 540, 760), belly);
    });

    /// <summary>A large picture whose left half is red and right half blue, with a black bar across the top tenth, as PNG (with or without an alpha channel) or JPG.</summary>
    public static byte[] Halves(int w, int h, SKEncodedImageFormat format, bool opaque = false)
    {
        using var bmp = new SKBitmap(w, h, SKColorType.Rgba8888, opaque ? SKAlphaType.Opaque : SKAlphaType.Premul);
        using (var c = new SKCanvas(bmp))
        {
            using var red = new SKPaint { Color = new SKColor(220, 30, 30) };
            using var blue = new SKPaint { Color = new SKColor(30, 30, 220) };
            c.DrawRect(0, 0, w / 2f, h, red);
            c.DrawRect(w / 2f, 0, w / 2f, h, blue);
            c.DrawRect(0, 0, w, h / 10f, new SKPaint { Color = SKColors.Black });
        }
        using var data = bmp.Encode(format, 95);
        return data.ToArray();
    }

    static byte[] Draw(int w, int h, SKColor paper, Action<SKCanvas> draw)
    {
        using var bmp = new SKBitmap(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        using (var c = new SKCanvas(bmp))
        {
            c.Clear(paper);
            draw(c);
        }
        using var png = bmp.Encode(SKEncodedImageFormat.Png, 90);
        return png.ToArray();
    }
}
