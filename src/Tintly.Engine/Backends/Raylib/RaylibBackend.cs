using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Tintly.Engine;

/// <summary>Raised when no window can be opened (no display, no GL).</summary>
public sealed class NoDisplayException(string message) : Exception(message);

/// <summary>
/// The desktop window: draws the window cameras on the GPU into a render texture of the fixed logical
/// size, shows it scaled to fit the window with bars, and reads mouse, touch and keys.
/// </summary>
/// <remarks>
/// Row order: quads are drawn with raylib's top-down screen coordinates (y = height - logical y), so row r
/// of the render texture's GL storage is logical row r counted from the bottom, the engine's own order.
/// That is why the texture is shown with a negative source height and read back without a flip.
/// </remarks>
public sealed class RaylibBackend : IBackend
{
    const int GlQuads = 0x0007, GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;
    static readonly Color BarColor = new(232, 234, 238, 255);

    readonly int width, height;
    readonly Stopwatch clock = Stopwatch.StartNew();
    readonly RaylibInput input;
    readonly GpuTextures textures = new();
    readonly List<(Renderer R, DrawQuad Q)> drawList = new();
    RenderTexture2D frame;
    double lastDeltaAt;
    bool disposed;
    RectInt scissor;
    bool scissorOn;
    long presented;

    /// <summary>Longest frame step handed to the engine; a stalled window (dragged, minimised) must not leap.</summary>
    public const double MaxFrameDelta = 1.0 / 3.0;

    public RaylibBackend(int logicalWidth, int logicalHeight, string title = "Tintly")
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new NoDisplayException("no display: use --headless or xvfb-run");
        width = logicalWidth;
        height = logicalHeight;
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        Rl.SetConfigFlags(ConfigFlags.ResizableWindow);
        Rl.InitWindow(width, height, title);
        if (!Rl.IsWindowReady()) throw new NoDisplayException("no display: the window could not be opened (use --headless or xvfb-run)");
        Rl.SetExitKey(KeyboardKey.Null);
        Rl.SetTargetFPS(60);
        FitToMonitor();
        frame = Rl.LoadRenderTexture(width, height);
        Rl.SetTextureFilter(frame.Texture, TextureFilter.Bilinear);
        input = new RaylibInput(this);
        Audio = AudioDevices.Create();
    }

    public bool IsHeadless => false;
    public double Now => clock.Elapsed.TotalSeconds;
    public int LogicalWidth => width;
    public int LogicalHeight => height;
    public IAudioDevice Audio { get; }
    public bool CloseRequested => Rl.WindowShouldClose();
    /// <summary>GPU textures alive now (for leak checks).</summary>
    public int TextureCount => textures.Count;
    /// <summary>Pixels sent to the GPU since the window opened (a static screen sends none).</summary>
    public long PixelsUploaded => textures.PixelsUploaded;

    public double NextFrameDelta()
    {
        double now = Now;
        double d = presented == 0 ? 1.0 / 60.0 : now - lastDeltaAt;
        lastDeltaAt = now;
        return Math.Clamp(d, 0, MaxFrameDelta);
    }

    public void PollInput(InputFrame into) => input.Poll(into);

    /// <summary>A logical size larger than the desktop opens scaled down to fit, keeping the aspect.</summary>
    void FitToMonitor()
    {
        int m = Rl.GetCurrentMonitor();
        int mw = Rl.GetMonitorWidth(m), mh = Rl.GetMonitorHeight(m);
        if (mw <= 0 || mh <= 0) return;
        // leave room for panels and the title bar
        float s = MathF.Min(1f, MathF.Min(mw * 0.95f / width, mh * 0.9f / height));
        if (s >= 1f) return;
        int w = Math.Max(1, (int)(width * s)), h = Math.Max(1, (int)(height * s));
        Rl.SetWindowSize(w, h);
        var mp = Rl.GetMonitorPosition(m);
        Rl.SetWindowPosition((int)mp.X + (mw - w) / 2, (int)mp.Y + (mh - h) / 2);
    }

    /// <summary>Where the logical frame sits in the window (x, y from the top left, and the scale).</summary>
    internal (float X, float Y, float Scale) Letterbox()
    {
        float ww = Rl.GetScreenWidth(), wh = Rl.GetScreenHeight();
        float s = MathF.Min(ww / width, wh / height);
        if (s <= 0) s = 1;
        return ((ww - width * s) / 2, (wh - height * s) / 2, s);
    }

    /// <summary>Window point (top left origin) to logical pixels with the origin at the bottom left.</summary>
    internal Vector2 WindowToLogical(Vector2 p)
    {
        var (x, y, s) = Letterbox();
        return new Vector2((p.X - x) / s, height - (p.Y - y) / s);
    }

    public void Present(IReadOnlyList<Camera> windowCameras)
    {
        presented++;
        textures.BeginFrame();
        Rl.BeginTextureMode(frame);
        Rlgl.DisableBackfaceCulling(); // mirrored sprites flip the winding
        Rl.ClearBackground(Color.Black);
        // straight-alpha "over" for colour, and alpha that stays opaque over an opaque frame
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Rl.BeginBlendMode(BlendMode.CustomSeparate);
        foreach (var cam in windowCameras) DrawCamera(cam);
        SetScissor(null);
        Rl.EndBlendMode();
        Rlgl.EnableBackfaceCulling();
        Rl.EndTextureMode();

        Rl.BeginDrawing();
        Rl.ClearBackground(BarColor);
        var (x, y, s) = Letterbox();
        Rl.DrawTexturePro(frame.Texture, new Rectangle(0, 0, width, -height), new Rectangle(x, y, width * s, height * s), Vector2.Zero, 0, Color.White);
        Rl.EndDrawing();
        textures.EndFrame();
    }

    void DrawCamera(Camera cam)
    {
        var pr = cam.PixelRect;
        var view = new RectInt((int)MathF.Round(pr.X), (int)MathF.Round(pr.Y), (int)MathF.Round(pr.Z), (int)MathF.Round(pr.W)).Intersect(new RectInt(0, 0, width, height));
        if (view.IsEmpty) return;
        SetScissor(view);
        if (cam.ClearBackground)
        {
            Rlgl.DrawRenderBatchActive();
            Color32 bg = cam.BackgroundColor;
            Rl.ClearBackground(new Color(bg.R, bg.G, bg.B, bg.A));
        }

        drawList.Clear();
        var live = Renderer.Live;
        for (int i = 0; i < live.Count; i++)
        {
            var r = live[i];
            if (!r.IsActiveAndEnabled || !cam.Sees(r.SceneObject)) continue;
            if (r.TryGetQuad(out var q)) drawList.Add((r, q));
        }
        drawList.Sort(static (a, b) => Compositor.Order(a.R, b.R));

        var toPixels = Compositor.WorldToPixels(cam);
        foreach (var (r, q) in drawList)
        {
            var clip = view;
            if (r.ClipRect is { } c)
            {
                clip = clip.Intersect(Compositor.WorldRectToPixels(c, toPixels));
                if (clip.IsEmpty) continue;
            }
            SetScissor(clip);
            DrawQuadGpu(cam, q);
        }
    }

    /// <summary>Scissor in logical pixels from the bottom left, which is the render texture's GL row order.</summary>
    void SetScissor(RectInt? r)
    {
        if (r is not { } rect)
        {
            if (!scissorOn) return;
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableScissorTest();
            scissorOn = false;
            return;
        }
        if (scissorOn && rect == scissor) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(rect.X, rect.Y, rect.Width, rect.Height);
        scissor = rect;
        scissorOn = true;
    }

    void DrawQuadGpu(Camera cam, in DrawQuad q)
    {
        bool tiled = q.Tiling != Vector2.One;
        var tex = textures.Get(q.Image, tiled ? WrapMode.Repeat : q.Image.WrapMode);
        var m = Compositor.QuadToPixels(cam, q);
        var uv = q.UvRect;
        Color32 tint = q.Tint;
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(GlQuads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.Normal3f(0, 0, 1);
        Corner(m, uv, q.Tiling, 0, 0);
        Corner(m, uv, q.Tiling, 0, 1);
        Corner(m, uv, q.Tiling, 1, 1);
        Corner(m, uv, q.Tiling, 1, 0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    void Corner(in Matrix3x2 m, Vector4 uv, Vector2 tiling, float px, float py)
    {
        var p = Vector2.Transform(new Vector2(px, py), m);
        // texture rows are uploaded bottom-up, so v counts from the bottom like the engine's images
        Rlgl.TexCoord2f(uv.X + px * tiling.X * uv.Z, uv.Y + py * tiling.Y * uv.W);
        Rlgl.Vertex2f(p.X, height - p.Y);
    }

    /// <summary>The last presented logical frame as PNG, top row first.</summary>
    public unsafe byte[]? Screenshot()
    {
        if (presented == 0) return null;
        var shot = Rl.LoadImageFromTexture(frame.Texture);
        try
        {
            if (shot.Format != PixelFormat.UncompressedR8G8B8A8) Rl.ImageFormat(ref shot, PixelFormat.UncompressedR8G8B8A8);
            var img = new Image(width, height, hasAlpha: false);
            // GL rows of the render texture are already bottom-up, the engine image's order
            new ReadOnlySpan<Color32>(shot.Data, width * height).CopyTo(img.Pixels);
            return img.EncodeToPNG();
        }
        finally { Rl.UnloadImage(shot); }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Audio.Dispose();
        textures.Dispose();
        Rl.UnloadRenderTexture(frame);
        Rl.CloseWindow();
    }
}
