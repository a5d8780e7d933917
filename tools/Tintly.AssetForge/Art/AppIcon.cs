using SkiaSharp;
using static Tintly.AssetForge.Art.Draw;

namespace Tintly.AssetForge.Art;

// The app's icon: a square tile for the desktop's menus and the window, in the hicolor theme's sizes
// (packaging/icons/hicolor/NxN/apps), as scalable SVG, and the 256 one in assets/ for the window itself.
// Only flat fills, strokes and linear gradients, so the SVG canvas writes it as it draws.
static class AppIcon
{
    public const string Id = "com.tintly.Tintly";
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512];

    public static void Generate(string assetsDir, string sheetsDir)
    {
        var hicolor = Path.GetFullPath(Path.Combine(assetsDir, "..", "packaging", "icons", "hicolor"));
        var items = new List<(string, SKBitmap)>();
        foreach (int n in Sizes)
        {
            var bmp = Render(n, n, c => { c.Scale(n / 512f); Tile(c); });
            Save(bmp, Path.Combine(hicolor, $"{n}x{n}", "apps", Id + ".png"));
            if (n == 256) Save(bmp, Path.Combine(assetsDir, "UI", "app_icon.png"));
            items.Add(($"{n}", bmp));
        }
        var svg = Path.Combine(hicolor, "scalable", "apps", Id + ".svg");
        Directory.CreateDirectory(Path.GetDirectoryName(svg)!);
        using (var file = File.Create(svg))
        {
            using var canvas = SKSvgCanvas.Create(SKRect.Create(512, 512), file);
            Tile(canvas);
        }
        Sheet(Path.Combine(sheetsDir, "app-icon.png"), "App icon (packaging/icons/hicolor)", items, 4, 280);
        foreach (var (_, b) in items) b.Dispose();
    }

    // drawn on a 512 square; the tile leaves the theme's usual margin around it
    static void Tile(SKCanvas c)
    {
        var tile = RRect(32, 32, 448, 448, 104);
        using (var lip = Fill(C(0x5B2FB8))) { c.Save(); c.Translate(0, 10); c.DrawPath(tile, lip); c.Restore(); }
        using (var bg = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(32, 32), new SKPoint(480, 480),
                [C(0x9B6BFF), C(0x6E8BFF), C(0x3FA7F5)], [0f, 0.55f, 1f], SKShaderTileMode.Clamp),
        })
            c.DrawPath(tile, bg);
        // a lighter band over the top, as on the app's buttons
        c.Save();
        c.ClipPath(tile, SKClipOperation.Intersect, true);
        using (var gl = Fill(C(0xFFFFFF, 40))) c.DrawPath(Circle(180, -120, 400), gl);
        c.Restore();

        // three paint drops at the foot of the letter, the logo's colours
        Blob(c, 150, 388, 54, C(0xFF4F7B));
        Blob(c, 256, 408, 54, C(0xFFC21F));
        Blob(c, 362, 388, 54, C(0x2DB84A));

        // the logo's T, white on the tile
        using var font = Font(400);
        var t = font.GetTextPath("T", new SKPoint(0, 0));
        var b = t.TightBounds;
        float scale = 300 / Math.Max(b.Width, b.Height);
        t.Transform(SKMatrix.CreateTranslation(-b.MidX, -b.MidY)
            .PostConcat(SKMatrix.CreateScale(scale, scale))
            .PostConcat(SKMatrix.CreateRotationDegrees(-6))
            .PostConcat(SKMatrix.CreateTranslation(256, 224)));
        using (var rim = Stroke(C(0x4A2796), 28)) { c.Save(); c.Translate(0, 10); c.DrawPath(t, rim); c.Restore(); }
        using (var rim = Stroke(C(0x4A2796), 28)) c.DrawPath(t, rim);
        using (var white = Fill(SKColors.White)) c.DrawPath(t, white);
    }

    static void Blob(SKCanvas c, float x, float y, float r, SKColor col)
    {
        using (var rim = Fill(C(0x4A2796))) c.DrawCircle(x, y + 6, r + 10, rim);
        using (var f = Fill(col)) c.DrawCircle(x, y, r, f);
        using (var hi = Fill(C(0xFFFFFF, 150))) c.DrawCircle(x - r * 0.35f, y - r * 0.35f, r * 0.22f, hi);
    }
}
