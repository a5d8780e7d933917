using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Tintly.Engine;

/// <summary>Raised when no window can be opened (no display, no GL).</summary>
public sealed class NoDisplayException(string message) : Exception(message);

/// <summary>
/// The desktop window: draws the window cameras on the GPU, straight into the window when it shows the
/// logical frame at 1:1, else into a render texture of the logical size that is shown scaled to fit with
/// bars. A frame that would look the same as the last one is not drawn at all (input is still read and
/// the loop keeps its rate), and steps hidden under a later opaque quad are left out.
/// </summary>
/// <remarks>
/// Row order: quads are drawn with raylib's top-down screen coordinates (y = height - logical y), so row r
/// of the frame's GL storage (window or render texture) is logical row r counted from the bottom, the
/// engine's own order. That is why the texture is shown with a negative source height and read back
/// without a flip.
/// </remarks>
public sealed class RaylibBackend : IWindowBackend
{
    const int GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9, GlColorBufferBit = 0x4000;
    const int GlQuads = 0x0007, GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;
    static readonly Color BarColor = new(232, 234, 238, 255);
    const double FrameSeconds = 1.0 / 60.0;

    int width, height;
    readonly Stopwatch clock = Stopwatch.StartNew();
    readonly RaylibInput input;
    readonly GpuTextures textures = new();
    // this frame's steps and the last drawn frame's, swapped after each draw
    DisplayList building = new(), shown = new();
    readonly List<RectInt> damage = new();
    SubBufferPresent subBuffer = null!;
    RenderTexture2D frame;
    bool frameLoaded;
    double lastDeltaAt, nextFrameAt;
    bool disposed;
    RectInt scissor;
    bool scissorOn, blendOn;
    long presented;
    // what the last drawn frame was drawn for: a change of any of these draws again
    (float X, float Y, float Scale) shownBox;
    bool shownDirect, shownFocused, shownCursorIn, drawnOnce;
    readonly string? rememberFile;

    /// <summary>Longest frame step handed to the engine; a stalled window (dragged, minimised) must not leap.</summary>
    public const double MaxFrameDelta = 1.0 / 3.0;

    public RaylibBackend(int logicalWidth, int logicalHeight, string title = "Tintly") : this(logicalWidth, logicalHeight, title, null) { }

    RaylibBackend(int logicalWidth, int logicalHeight, string title, string? rememberFile)
    {
        width = logicalWidth;
        height = logicalHeight;
        this.rememberFile = rememberFile;
        if (!Rl.IsWindowReady()) OpenWindow(width, height, title);
        // the loop keeps its own rate, so frames that draw nothing wait like the others
        Rl.SetTargetFPS(0);
        if (rememberFile == null) FitToMonitor();
        else
        {
            var m = Rl.GetCurrentMonitor();
            var mp = Rl.GetMonitorPosition(m);
            Rl.SetWindowSize(width, height);
            Rl.SetWindowPosition((int)mp.X + Math.Max(0, (Rl.GetMonitorWidth(m) - width) / 2), (int)mp.Y + Math.Max(0, (Rl.GetMonitorHeight(m) - height) / 2));
        }
        // the window may have opened smaller than asked (fitted to the monitor, or held to the work area):
        // the logical screen is the window's, so the loader is laid out for what shows
        if (Rl.GetScreenWidth() >= 64 && Rl.GetScreenHeight() >= 64) (width, height) = (Rl.GetScreenWidth(), Rl.GetScreenHeight());
        input = new RaylibInput(this);
        DisplayLoss.Watch(this);
        Audio = AudioDevices.Create();
        subBuffer = SubBufferPresent.ForCurrentWindow();
        WarmUp();
    }

    /// <summary>
    /// Draws one pixel in every state the frames use (blend on and off, each filter and wrap), then shows
    /// it, whole and as a changed part: a software GL compiles a shader for each state and sets up its
    /// copies to the window on first use, milliseconds each, which would otherwise fall on the loader's
    /// first frames.
    /// </summary>
    unsafe void WarmUp()
    {
        EnsureFrame();
        var white = stackalloc Color32[4];
        for (int i = 0; i < 4; i++) white[i] = Color32.White;
        var tex = new Texture2D { Id = Rlgl.LoadTexture(white, 2, 2, PixelFormat.UncompressedR8G8B8A8, 1), Width = 2, Height = 2, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Rl.BeginTextureMode(frame);
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Rl.BeginBlendMode(BlendMode.CustomSeparate);
        blendOn = true;
        SetScissor(new RectInt(0, 0, 1, 1));
        foreach (var filter in new[] { TextureFilter.Point, TextureFilter.Bilinear })
            foreach (var wrap in new[] { TextureWrap.Clamp, TextureWrap.Repeat })
                foreach (bool blend in new[] { true, false })
                {
                    Rlgl.DrawRenderBatchActive();
                    Rl.SetTextureFilter(tex, filter);
                    Rl.SetTextureWrap(tex, wrap);
                    SetBlend(blend);
                    Rlgl.SetTexture(tex.Id);
                    Rlgl.Begin(GlQuads);
                    Rlgl.Color4ub(255, 255, 255, 255);
                    Corner(new Vector2(0, 0), new Vector2(0, 0));
                    Corner(new Vector2(0, 1), new Vector2(0, 1));
                    Corner(new Vector2(1, 1), new Vector2(1, 1));
                    Corner(new Vector2(1, 0), new Vector2(1, 0));
                    Rlgl.End();
                    Rlgl.SetTexture(0);
                }
        SetBlend(true);
        SetScissor(null);
        Rl.ClearBackground(BarColor);
        Rl.EndBlendMode();
        Rlgl.EnableBackfaceCulling();
        Rl.EndTextureMode();
        Rl.UnloadTexture(tex);
        var box = Letterbox();
        bool direct = box.Scale == 1f && box.X == 0 && box.Y == 0 && Rl.GetRenderWidth() == width && Rl.GetRenderHeight() == height;
        Show(direct, box);
        if (direct && subBuffer.Available)
        {
            damage.Clear();
            damage.Add(new RectInt(0, 0, 1, 1));
            ShowDamage([new RectInt(0, 0, 1, 1)]);
            damage.Clear();
            PartialShows = 0;
        }
    }

    static void OpenWindow(int w, int h, string title)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new NoDisplayException("no display: use --headless or xvfb-run");
        // raylib's own information lines are for --verbose; errors always show
        Rl.SetTraceLogLevel(Log.ToStderr ? TraceLogLevel.Warning : TraceLogLevel.Error);
        Rl.SetConfigFlags(ConfigFlags.ResizableWindow);
        Rl.InitWindow(w, h, title);
        if (!Rl.IsWindowReady()) throw new NoDisplayException("no display: the window could not be opened (use --headless or xvfb-run)");
        Rl.SetExitKey(KeyboardKey.Null);
        SetIcon();
    }

    /// <summary>The app's icon on the window (task bars, the window switcher); a missing file leaves the desktop's default.</summary>
    static void SetIcon()
    {
        var file = Assets.FileOf("UI/app_icon", [".png"]);
        if (file == null) { Log.Debug("no window icon: UI/app_icon.png is missing"); return; }
        var icon = Rl.LoadImage(file);
        if (icon.Width == 0) { Log.Debug("no window icon: " + file + " could not be read"); return; }
        // the window system takes 32-bit RGBA only
        Rl.ImageFormat(ref icon, PixelFormat.UncompressedR8G8B8A8);
        Rl.SetWindowIcon(icon);
        Rl.UnloadImage(icon);
    }

    /// <summary>Opens the window first, then sizes it from the monitor it opened on (raylib knows monitors only then).</summary>
    internal static RaylibBackend OpenFitted(string rememberFile, string title = "Tintly")
    {
        OpenWindow(540, 960, title);
        int m = Rl.GetCurrentMonitor();
        int mw = Rl.GetMonitorWidth(m), mh = Rl.GetMonitorHeight(m);
        string? text = null;
        var kept = SmallFile.Read(rememberFile, 256);
        if (kept.Bytes != null) text = System.Text.Encoding.UTF8.GetString(kept.Bytes);
        else if (kept.Outcome != SmallFileOutcome.Missing) Log.Debug($"{rememberFile} not read ({kept.Problem})");
        var (w, h) = WindowBackend.FirstSize(text, mw, mh);
        return new RaylibBackend(w, h, title, rememberFile);
    }

    public void Raise()
    {
        if (Rl.IsWindowMinimized()) Rl.RestoreWindow();
        Rl.SetWindowFocused();
    }

    public string Name => "raylib";
    public bool IsHeadless => false;
    public double Now => clock.Elapsed.TotalSeconds;
    public int LogicalWidth => width;
    public int LogicalHeight => height;
    public IAudioDevice Audio { get; }
    public bool CloseRequested => Rl.WindowShouldClose();

    /// <summary>
    /// Run when the display goes away (the X server ended): the app's whole quit, at once, on the frame
    /// loop's thread, with no frame to come and without drawing; it returns the process's exit code, and
    /// the process then ends. Null: the process ends with exit code 1.
    /// </summary>
    public Func<int>? DisplayLost { get; set; }
    /// <summary>GPU textures alive now (for leak checks).</summary>
    public int TextureCount => textures.Count;
    /// <summary>Pixels sent to the GPU since the window opened (a static screen sends none).</summary>
    public long PixelsUploaded => textures.PixelsUploaded;
    /// <summary>Frames drawn and frames left as they were because nothing visible changed.</summary>
    public long FramesDrawn { get; private set; }
    public long FramesSkipped { get; private set; }
    public long PartialShows { get; private set; }
    public bool LastFrameStill { get; private set; }
    /// <summary>Milliseconds the last frame spent building, drawing and showing the window's steps.</summary>
    public double LastPresentMs { get; private set; }
    /// <summary>Milliseconds of the last frame's <see cref="LastPresentMs"/> spent sending pixels, and showing the frame (the copy to the window and the swap).</summary>
    public double LastUploadMs { get; private set; }
    public double LastShowMs { get; private set; }
    /// <summary>Milliseconds of the last frame spent listing what the cameras draw (texts are laid out and rasterised here).</summary>
    public double LastListMs { get; private set; }
    /// <summary>Pixels of the kept frame redrawn last frame.</summary>
    public long LastRedrawnPixels { get; private set; }
    /// <summary>Pixels the last frame sent to the window: all of them on a swap, the rectangles on a partial show.</summary>
    public long LastShownPixels { get; private set; }

    public void Preload(IEnumerable<Image> images)
    {
        foreach (var img in images) textures.Get(img, img.WrapMode);
    }

    /// <summary>Waits for the next frame's turn, then gives its length.</summary>
    public double NextFrameDelta()
    {
        Pace();
        double now = Now;
        double d = presented == 0 ? 1.0 / 60.0 : now - lastDeltaAt;
        lastDeltaAt = now;
        return Math.Clamp(d, 0, MaxFrameDelta);
    }

    /// <summary>A window resized by hand is laid out afresh once it has kept its new size for a moment.</summary>
    public (int Width, int Height)? PendingResize
    {
        get
        {
            int w = Rl.GetScreenWidth(), h = Rl.GetScreenHeight();
            if (w == width && h == height || w < 64 || h < 64 || Rl.IsWindowMinimized() || Rl.IsWindowFullscreen()
                || Rl.IsWindowState(ConfigFlags.BorderlessWindowMode)) { sizeSeen = default; return null; }
            if (sizeSeen.Size != (w, h)) sizeSeen = ((w, h), Now);
            return Now - sizeSeen.Since >= ResizeSettleSeconds ? (w, h) : null;
        }
    }

    ((int, int) Size, double Since) sizeSeen;
    const double ResizeSettleSeconds = 0.3;

    public void ApplyResize(int w, int h)
    {
        if (w == width && h == height) return;
        width = w;
        height = h;
        if (frameLoaded) Rl.UnloadRenderTexture(frame);
        frameLoaded = false;
        drawnOnce = false;
        sizeSeen = default;
    }

    public void PollInput(InputFrame into)
    {
        // full screen shows the same logical frame, scaled to fit between bars
        if (Rl.IsKeyPressed(KeyboardKey.F11)) Rl.ToggleBorderlessWindowed();
        input.Poll(into);
        if (Rl.IsFileDropped()) ReadDroppedFiles(into.DroppedFiles);
    }

    static unsafe void ReadDroppedFiles(List<string> into)
    {
        var list = Rl.LoadDroppedFiles();
        try
        {
            for (int i = 0; i < (int)list.Count; i++)
                if (System.Runtime.InteropServices.Marshal.PtrToStringUTF8((nint)list.Paths[i]) is { Length: > 0 } path) into.Add(path);
        }
        finally { Rl.UnloadDroppedFiles(list); }
    }

    /// <summary>A size larger than the desktop opens scaled down to fit, keeping the aspect.</summary>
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
        long t0 = Stopwatch.GetTimestamp();
        presented++;
        LastRedrawnPixels = 0;
        LastShownPixels = 0;
        LastShowMs = 0;
        long up0 = textures.UploadTicks;
        building.Build(windowCameras, width, height);
        LastListMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        var box = Letterbox();
        bool direct = box.Scale == 1f && box.X == 0 && box.Y == 0 && Rl.GetRenderWidth() == width && Rl.GetRenderHeight() == height;
        bool focused = Rl.IsWindowFocused(), cursorIn = Rl.IsCursorOnScreen();
        // an uncovered or re-focused window may have lost its pixels: those show the frame again too
        bool sameWindow = drawnOnce && !Rl.IsWindowResized() && box == shownBox && direct == shownDirect
            && focused == shownFocused && cursorIn == shownCursorIn;
        bool sameFrame = drawnOnce && building.SameAs(shown);
        LastFrameStill = sameWindow && sameFrame;
        if (LastFrameStill)
        {
            FramesSkipped++;
            Rl.PollInputEvents();
        }
        else
        {
            textures.BeginFrame();
            bool partial = !sameFrame && drawnOnce && building.Damage(shown, damage);
            if (!sameFrame) DrawFrame(building, partial);
            long s0 = Stopwatch.GetTimestamp();
            // the window still shows the last frame: only what changed goes to it. Unfocused, other windows
            // may pass over it and leave holes only a whole frame mends, so it is shown whole then
            if (partial && sameWindow && focused && direct && subBuffer.Available && DamageToShow() is { } rects) ShowDamage(rects);
            else Show(direct, box);
            LastShowMs = Stopwatch.GetElapsedTime(s0).TotalMilliseconds;
            textures.EndFrame();
            (building, shown) = (shown, building);
            (shownBox, shownDirect, shownFocused, shownCursorIn, drawnOnce) = (box, direct, focused, cursorIn, true);
            FramesDrawn++;
        }
        LastPresentMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        LastUploadMs = (textures.UploadTicks - up0) * 1000.0 / Stopwatch.Frequency;
    }

    /// <summary>Waits out the rest of the last frame; one that ran long starts the count afresh instead of rushing.</summary>
    void Pace()
    {
        if (presented == 0) return;
        double now = Now;
        nextFrameAt += FrameSeconds;
        if (nextFrameAt < now - FrameSeconds) nextFrameAt = now;
        double wait = nextFrameAt - now;
        if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
    }

    /// <summary>
    /// Brings the kept frame up to date: only the damaged rectangles when known, since redrawing a whole
    /// tall frame costs far more than copying it (Mesa's software renderer: tens of milliseconds at 1080x1920).
    /// </summary>
    void DrawFrame(DisplayList list, bool partial)
    {
        EnsureFrame();
        if (!partial) { damage.Clear(); damage.Add(new RectInt(0, 0, width, height)); }
        LastRedrawnPixels = 0;
        foreach (var r in damage) LastRedrawnPixels += (long)r.Width * r.Height;
        Rl.BeginTextureMode(frame);
        Execute(list, damage);
        Rl.EndTextureMode();
    }

    /// <summary>
    /// What of the damage to copy to the window: its bounds when they are small and not much more than the
    /// rectangles (each copy waits for the drawing before it and sends its pixels on its own, so one copy of
    /// the bounds beats many small ones); else the rectangles one by one when together they are small though
    /// far apart (a sticker in the middle of the picture and its button in the bar at the foot); null when
    /// past a large part of the window a whole swap costs no more.
    /// </summary>
    List<RectInt>? DamageToShow()
    {
        if (damage.Count == 0) return null;
        long most = (long)width * height * 2 / 5, sum = 0;
        var all = damage[0];
        foreach (var r in damage)
        {
            all = RectInt.Union(all, r);
            sum += (long)r.Width * r.Height;
        }
        toShow.Clear();
        long union = (long)all.Width * all.Height;
        if (union <= most && union <= 2 * sum) toShow.Add(all);
        else if (sum <= most) toShow.AddRange(damage);
        else return null;
        return toShow;
    }

    readonly List<RectInt> toShow = new();

    /// <summary>
    /// The damaged rectangles of the kept frame onto a window that shows the last frame at 1:1: copied into the
    /// back buffer (the whole frame once after a swap, which leaves it undefined) and from there to the window.
    /// </summary>
    void ShowDamage(List<RectInt> rects)
    {
        if (!subBuffer.BackHoldsFrame) BlitToWindow([new RectInt(0, 0, width, height)]);
        else BlitToWindow(damage);
        subBuffer.BackHoldsFrame = true;
        foreach (var r in rects)
        {
            subBuffer.Copy(r);
            LastShownPixels += (long)r.Width * r.Height;
        }
        PartialShows++;
        Rl.PollInputEvents();
    }

    /// <summary>The kept frame onto the window: copied at 1:1, else scaled to fit between bars.</summary>
    void Show(bool direct, (float X, float Y, float Scale) box)
    {
        if (subBuffer != null) subBuffer.BackHoldsFrame = false;
        LastShownPixels = (long)Rl.GetRenderWidth() * Rl.GetRenderHeight();
        Rl.BeginDrawing();
        if (direct) BlitToWindow([new RectInt(0, 0, width, height)]);
        else
        {
            Rl.ClearBackground(BarColor);
            var (x, y, s) = box;
            Rl.DrawTexturePro(frame.Texture, new Rectangle(0, 0, width, -height), new Rectangle(x, y, width * s, height * s), Vector2.Zero, 0, Color.White);
        }
        Rl.EndDrawing();
    }

    /// <summary>Rectangles of the kept frame copied at 1:1 into the window's back buffer.</summary>
    void BlitToWindow(IEnumerable<RectInt> rects)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rlgl.BindFramebuffer(GlReadFramebuffer, frame.Id);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
        foreach (var r in rects)
            BlitFramebuffer(r.X, r.Y, r.X + r.Width, r.Y + r.Height, r.X, r.Y, r.X + r.Width, r.Y + r.Height, GlColorBufferBit);
        Rlgl.BindFramebuffer(GlReadFramebuffer, 0);
    }

    // the binding of this call in Raylib-cs 7 leaves out its parameters
    [System.Runtime.InteropServices.DllImport("raylib", EntryPoint = "rlBlitFramebuffer", CallingConvention = System.Runtime.InteropServices.CallingConvention.Cdecl)]
    static extern void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask);

    void EnsureFrame()
    {
        if (frameLoaded) return;
        frame = Rl.LoadRenderTexture(width, height);
        Rl.SetTextureFilter(frame.Texture, TextureFilter.Bilinear);
        frameLoaded = true;
    }

    /// <summary>Runs the steps of a frame that touch <paramref name="rects"/> into the kept frame, clipped to them.</summary>
    void Execute(DisplayList list, List<RectInt> rects)
    {
        Rlgl.DisableBackfaceCulling(); // mirrored sprites flip the winding
        // straight-alpha "over" for colour, and alpha that stays opaque over an opaque frame
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Rl.BeginBlendMode(BlendMode.CustomSeparate);
        blendOn = true;
        var steps = list.Commands;
        foreach (var rect in rects)
        {
            for (int i = list.FirstFor(rect); i < steps.Count; i++)
            {
                var c = steps[i];
                if (c.Hidden || c.Footprint.Intersect(rect).IsEmpty) continue;
                SetScissor(c.Scissor.Intersect(rect));
                if (c.Image == null)
                {
                    Rlgl.DrawRenderBatchActive();
                    Rl.ClearBackground(new Color(c.Color.R, c.Color.G, c.Color.B, c.Color.A));
                    continue;
                }
                // opaque pictures need no read of what lies under them
                SetBlend(!c.Opaque);
                DrawQuadGpu(c);
            }
        }
        SetBlend(true);
        SetScissor(null);
        Rl.EndBlendMode();
        Rlgl.EnableBackfaceCulling();
    }

    void SetBlend(bool on)
    {
        if (on == blendOn) return;
        Rlgl.DrawRenderBatchActive();
        if (on) Rlgl.EnableColorBlend(); else Rlgl.DisableColorBlend();
        blendOn = on;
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

    void DrawQuadGpu(in DrawCommand c)
    {
        var tex = textures.Get(c.Image!, c.Wrap);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(GlQuads);
        Rlgl.Color4ub(c.Color.R, c.Color.G, c.Color.B, c.Color.A);
        Rlgl.Normal3f(0, 0, 1);
        Corner(c.P0, c.T0);
        Corner(c.P1, c.T1);
        Corner(c.P2, c.T2);
        Corner(c.P3, c.T3);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    void Corner(Vector2 p, Vector2 uv)
    {
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(p.X, height - p.Y);
    }

    /// <summary>The last presented logical frame as PNG, top row first.</summary>
    public unsafe byte[]? Screenshot()
    {
        if (!drawnOnce) return null;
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

    /// <summary>The window's size as the user left it, for the next start; full screen is not a size to keep.</summary>
    void Remember()
    {
        if (rememberFile == null || Rl.IsWindowState(ConfigFlags.BorderlessWindowMode) || Rl.IsWindowFullscreen()) return;
        int w = Rl.GetScreenWidth(), h = Rl.GetScreenHeight();
        if (w <= 0 || h <= 0) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(rememberFile)!);
            SmallFile.WriteAtomic(rememberFile, System.Text.Encoding.UTF8.GetBytes(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{w}x{h}\n")), flushToDisk: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Debug("Window size not kept: " + e.Message); }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Remember();
        Audio.Dispose();
        textures.Dispose();
        if (frameLoaded) Rl.UnloadRenderTexture(frame);
        Rl.CloseWindow();
        DisplayLoss.Forget(this);
    }
}
