using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using SDL;

namespace Tintly.Engine;

/// <summary>
/// The desktop window through SDL 3 with OpenGL on its context: the window cameras are drawn into a kept
/// frame of the logical size (a frame buffer object), redrawn only where the frame changed, and shown at
/// 1:1 (only the changed rectangles where GLX can copy part of the back buffer) or scaled to fit between
/// bars. A frame that would look the same as the last is not drawn at all. Events are read as they come,
/// during the wait for the frame's turn too, and once more right before the frame's work; a still loop
/// sleeps until input, a <see cref="FrameWake.Signal"/> or the time the engine gives.
/// </summary>
/// <remarks>
/// Row order: the kept frame is drawn with GL's own bottom-up rows, so row r of it is logical row r
/// counted from the bottom, the engine's order; it is read back without a flip.
/// </remarks>
public sealed unsafe class SdlBackend : IWindowBackend
{
    public const string AppId = "com.tintly.Tintly";
    static readonly Color32 BarColor = new(232, 234, 238, 255);
    const double FrameSeconds = 1.0 / 60.0;
    /// <summary>Longest frame step handed to the engine; a stalled window (dragged, minimised) must not leap.</summary>
    public const double MaxFrameDelta = 1.0 / 3.0;

    SDL_Window* window;
    SDL_GLContextState* context;
    readonly uint wakeEvent;
    int width, height;
    readonly Stopwatch clock = Stopwatch.StartNew();
    readonly SdlInput input;
    readonly GlTextures textures = new();
    DisplayList building = new(), shown = new();
    readonly List<RectInt> damage = new();
    readonly List<string> dropped = new();
    readonly SubBufferPresent subBuffer;
    uint frameBuffer, frameTexture;
    bool frameMade;
    double lastDeltaAt, nextFrameAt;
    long presented;
    bool disposed, closeRequested;
    // window events since the last shown frame: its pixels may be gone or its size changed
    bool windowChanged, focused = true, cursorIn = true;
    RectInt scissor;
    bool scissorOn, blendOn;
    (float X, float Y, float Scale) shownBox;
    bool shownDirect, shownFocused, shownCursorIn, drawnOnce;
    readonly string? rememberFile;

    public SdlBackend(int logicalWidth, int logicalHeight, string title = "Tintly") : this(logicalWidth, logicalHeight, title, null, fit: true) { }

    SdlBackend(int logicalWidth, int logicalHeight, string title, string? rememberFile, bool fit)
    {
        StartVideo();
        this.rememberFile = rememberFile;
        if (fit) (logicalWidth, logicalHeight) = FitToMonitor(logicalWidth, logicalHeight);
        wakeEvent = SDL3.SDL_RegisterEvents(1);
        OpenWindow(logicalWidth, logicalHeight, title);
        // the window manager may have held it to the work area: the logical screen is what opened
        var (pw, ph) = PixelSize();
        (width, height) = pw >= 64 && ph >= 64 ? (pw, ph) : (logicalWidth, logicalHeight);
        input = new SdlInput(WindowToLogical, () => width);
        FrameWake.SetWaker(Wake);
        DisplayLoss.Watch(this);
        Audio = SdlAudio();
        subBuffer = SubBufferPresent.ForCurrentWindow();
        VideoDriver = SDL3.SDL_GetCurrentVideoDriver() ?? "";
        Log.Debug($"Window: SDL {VideoDriver}, {Gl.Text(Gl.Renderer)}, OpenGL {Gl.Text(Gl.Version)}{(subBuffer.Available ? ", partial shows" : "")}");
        WarmUp();
    }

    /// <summary>SDL's video on the desktop's own display server: Wayland where a Wayland session runs, X11 elsewhere.</summary>
    static void StartVideo()
    {
        bool wayland = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        if (!wayland && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new NoDisplayException("no display: use --headless or xvfb-run");
        if (SDL3.SDL_WasInit(SDL_InitFlags.SDL_INIT_VIDEO) != 0) return;
        // the desktop entry's id: Wayland's app id and X11's window class, so the window finds its icon and entry
        SDL3.SDL_SetHint(SDL3.SDL_HINT_APP_ID, AppId);
        SDL3.SDL_SetAppMetadata("Tintly", null, AppId);
        SDL3.SDL_SetHint(SDL3.SDL_HINT_VIDEO_DRIVER, wayland ? "wayland,x11" : "x11");
        // the app listens for the quitting signals itself
        SDL3.SDL_SetHint(SDL3.SDL_HINT_NO_SIGNAL_HANDLERS, "1");
        if (!SDL3.SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO))
            throw new NoDisplayException("no display: the window could not be opened (" + SDL3.SDL_GetError() + "; use --headless or xvfb-run)");
    }

    static IAudioDevice SdlAudio()
    {
        try
        {
            var d = new SdlAudioDevice();
            if (d.IsReady) return d;
            d.Dispose();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { Log.Debug("Audio: " + e.Message); }
        Log.Debug("Audio: no device, running silently");
        return new SilentAudioDevice();
    }

    void OpenWindow(int w, int h, string title)
    {
        SDL3.SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_MAJOR_VERSION, 2);
        SDL3.SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_MINOR_VERSION, 1);
        SDL3.SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_DOUBLEBUFFER, 1);
        SDL3.SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_DEPTH_SIZE, 0);
        SDL3.SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_STENCIL_SIZE, 0);
        window = SDL3.SDL_CreateWindow(title, w, h, SDL_WindowFlags.SDL_WINDOW_OPENGL | SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIDDEN);
        if (window == null) throw new NoDisplayException("the window could not be opened: " + SDL3.SDL_GetError());
        SDL3.SDL_SetWindowPosition(window, (int)SDL3.SDL_WINDOWPOS_CENTERED, (int)SDL3.SDL_WINDOWPOS_CENTERED);
        SDL3.SDL_SetWindowMinimumSize(window, 240, 240);
        SetIcon();
        context = SDL3.SDL_GL_CreateContext(window);
        if (context == null) throw new NoDisplayException("no OpenGL for the window: " + SDL3.SDL_GetError());
        SDL3.SDL_GL_MakeCurrent(window, context);
        // the loop keeps its own rate
        SDL3.SDL_GL_SetSwapInterval(0);
        Gl.Load();
        SDL3.SDL_ShowWindow(window);
        SDL3.SDL_SyncWindow(window);
    }

    /// <summary>The app's icon on the window (task bars, the window switcher); a missing file leaves the desktop's default.</summary>
    void SetIcon()
    {
        var file = Assets.FileOf("UI/app_icon", [".png"]);
        if (file == null) { Log.Debug("no window icon: UI/app_icon.png is missing"); return; }
        Image icon;
        try { icon = Image.Decode(File.ReadAllBytes(file)); }
        catch (Exception e) when (e is ImageDecodeException || Log.IsIoFailure(e)) { Log.Debug("no window icon: " + file + ": " + e.Message); return; }
        // the surface's rows go top first; the image's bottom first
        var rows = new Color32[icon.Width * icon.Height];
        for (int y = 0; y < icon.Height; y++)
            Array.Copy(icon.Pixels, (icon.Height - 1 - y) * icon.Width, rows, y * icon.Width, icon.Width);
        fixed (Color32* p = rows)
        {
            // bytes R, G, B, A in memory
            var surface = SDL3.SDL_CreateSurfaceFrom(icon.Width, icon.Height, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888, (nint)p, icon.Width * 4);
            if (surface == null) return;
            SDL3.SDL_SetWindowIcon(window, surface);
            SDL3.SDL_DestroySurface(surface);
        }
    }

    /// <summary>The monitor the window opens on (the primary one): its size, or zeros when unknown.</summary>
    static (int Width, int Height) MonitorSize()
    {
        SDL_Rect r;
        var d = SDL3.SDL_GetPrimaryDisplay();
        return d != 0 && SDL3.SDL_GetDisplayBounds(d, &r) ? (r.w, r.h) : (0, 0);
    }

    /// <summary>A size larger than the desktop opens scaled down to fit, keeping the aspect.</summary>
    static (int, int) FitToMonitor(int w, int h)
    {
        var (mw, mh) = MonitorSize();
        if (mw <= 0 || mh <= 0) return (w, h);
        // leave room for panels and the title bar
        float s = MathF.Min(1f, MathF.Min(mw * 0.95f / w, mh * 0.9f / h));
        return s >= 1f ? (w, h) : (Math.Max(1, (int)(w * s)), Math.Max(1, (int)(h * s)));
    }

    /// <summary>The window at the size remembered in <paramref name="rememberFile"/> when it still fits the monitor, else as <see cref="WindowBackend.FirstSize"/> says.</summary>
    internal static SdlBackend OpenFitted(string rememberFile, string title = "Tintly")
    {
        StartVideo();
        var (mw, mh) = MonitorSize();
        string? text = null;
        var kept = SmallFile.Read(rememberFile, 256);
        if (kept.Bytes != null) text = System.Text.Encoding.UTF8.GetString(kept.Bytes);
        else if (kept.Outcome != SmallFileOutcome.Missing) Log.Debug($"{rememberFile} not read ({kept.Problem})");
        var (w, h) = WindowBackend.FirstSize(text, mw, mh);
        return new SdlBackend(w, h, title, rememberFile, fit: false);
    }

    public string Name => "sdl " + VideoDriver;
    /// <summary>SDL's video driver in use: "x11" or "wayland".</summary>
    public string VideoDriver { get; }
    public bool IsHeadless => false;
    public double Now => clock.Elapsed.TotalSeconds;
    public int LogicalWidth => width;
    public int LogicalHeight => height;
    public IAudioDevice Audio { get; }
    public bool CloseRequested => closeRequested;
    public Func<int>? DisplayLost { get; set; }
    public int TextureCount => textures.Count;
    public long PixelsUploaded => textures.PixelsUploaded;
    public long FramesDrawn { get; private set; }
    public long FramesSkipped { get; private set; }
    /// <summary>Waits the loop slept through instead of running frames (a still screen).</summary>
    public long Sleeps { get; private set; }
    public bool LastFrameStill { get; private set; }
    public double LastPresentMs { get; private set; }
    public double LastUploadMs { get; private set; }
    public double LastShowMs { get; private set; }
    public double LastListMs { get; private set; }
    public long LastRedrawnPixels { get; private set; }
    /// <summary>Pixels the last frame copied to the window (the whole window when it was shown whole).</summary>
    public long LastShownPixels { get; private set; }
    /// <summary>Frames shown by copying only their changed rectangles to the window.</summary>
    public long PartialShows { get; private set; }

    public void Preload(IEnumerable<Image> images)
    {
        foreach (var img in images) textures.Bind(img, img.WrapMode);
    }

    public void Raise()
    {
        if ((SDL3.SDL_GetWindowFlags(window) & SDL_WindowFlags.SDL_WINDOW_MINIMIZED) != 0) SDL3.SDL_RestoreWindow(window);
        SDL3.SDL_RaiseWindow(window);
    }

    /// <summary>Rings the loop from any thread: an event of the app's own into SDL's queue ends its wait.</summary>
    void Wake()
    {
        var e = new SDL_Event();
        e.type = wakeEvent;
        SDL3.SDL_PushEvent(&e);
    }

    public double NextFrameDelta() => NextFrameDelta(0);

    /// <summary>
    /// Waits for the frame's turn reading events as they come, or, where the loop may sleep, until an
    /// event, a signal or the end of the sleep; then reads what came last and gives the frame's length.
    /// </summary>
    public double NextFrameDelta(double mayWaitSeconds)
    {
        if (presented > 0)
        {
            // input queued for a later frame (the release half of a quick tap) or a held key's repeat is due soon
            if (input.HasPending) mayWaitSeconds = 0;
            else if (input.NextRepeatNs is { } repeat)
                mayWaitSeconds = Math.Min(mayWaitSeconds, Math.Max(0, (long)(repeat - SDL3.SDL_GetTicksNS()) / 1e9));
            if (mayWaitSeconds > FrameSeconds && !FrameWake.TakeSignal())
            {
                // from the last frame's start, where the engine's clocks stand
                double until = lastDeltaAt + mayWaitSeconds;
                bool woken = false;
                for (double left; !woken && (left = until - Now) > 0.0005;) woken = WaitEvents(left);
                FrameWake.TakeSignal();
                Sleeps++;
                // what woke it is shown now, not a frame's wait later
                nextFrameAt = Now;
            }
            else Pace();
        }
        PumpEvents();
        double now = Now;
        double d = presented == 0 ? FrameSeconds : now - lastDeltaAt;
        lastDeltaAt = now;
        return Math.Clamp(d, 0, MaxFrameDelta);
    }

    /// <summary>Waits out the rest of the last frame with the events read as they come; one that ran long starts the count afresh.</summary>
    void Pace()
    {
        double now = Now;
        nextFrameAt += FrameSeconds;
        if (nextFrameAt < now - FrameSeconds) nextFrameAt = now;
        for (double left; (left = nextFrameAt - Now) > 0.0005;) WaitEvents(left);
    }

    /// <summary>Up to <paramref name="seconds"/> for an event; every event there is then is handled. True when one came.</summary>
    bool WaitEvents(double seconds)
    {
        SDL_Event e;
        int ms = Math.Max(1, (int)(seconds * 1000));
        if (!SDL3.SDL_WaitEventTimeout(&e, ms)) return false;
        Dispatch(e);
        PumpEvents();
        return true;
    }

    void PumpEvents()
    {
        SDL_Event e;
        while (SDL3.SDL_PollEvent(&e)) Dispatch(e);
    }

    /// <summary>The window keeps what is about itself; every event also goes to the input.</summary>
    void Dispatch(in SDL_Event e)
    {
        switch ((SDL_EventType)e.type)
        {
            case SDL_EventType.SDL_EVENT_QUIT:
            case SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED:
                closeRequested = true;
                FrameWake.Signal();
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_RESIZED:
            case SDL_EventType.SDL_EVENT_WINDOW_PIXEL_SIZE_CHANGED:
            case SDL_EventType.SDL_EVENT_WINDOW_EXPOSED:
            case SDL_EventType.SDL_EVENT_WINDOW_RESTORED:
            case SDL_EventType.SDL_EVENT_WINDOW_SHOWN:
            case SDL_EventType.SDL_EVENT_WINDOW_ENTER_FULLSCREEN:
            case SDL_EventType.SDL_EVENT_WINDOW_LEAVE_FULLSCREEN:
            case SDL_EventType.SDL_EVENT_WINDOW_DISPLAY_CHANGED:
                windowChanged = true;
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_GAINED: focused = true; break;
            case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_LOST: focused = false; break;
            case SDL_EventType.SDL_EVENT_WINDOW_MOUSE_ENTER: cursorIn = true; break;
            case SDL_EventType.SDL_EVENT_WINDOW_MOUSE_LEAVE: cursorIn = false; break;
            case SDL_EventType.SDL_EVENT_DROP_FILE:
                if (Marshal.PtrToStringUTF8((nint)e.drop.data) is { Length: > 0 } path) dropped.Add(path);
                break;
            case SDL_EventType.SDL_EVENT_KEY_DOWN:
                // full screen shows the same logical frame, scaled to fit between bars
                if (e.key.key == SDL_Keycode.SDLK_F11 && !e.key.repeat) SDL3.SDL_SetWindowFullscreen(window, !Fullscreen);
                break;
        }
        input.Handle(e);
    }

    bool Fullscreen => (SDL3.SDL_GetWindowFlags(window) & SDL_WindowFlags.SDL_WINDOW_FULLSCREEN) != 0;
    bool Minimized => (SDL3.SDL_GetWindowFlags(window) & SDL_WindowFlags.SDL_WINDOW_MINIMIZED) != 0;

    public void PollInput(InputFrame into)
    {
        input.Fill(into);
        into.DroppedFiles.AddRange(dropped);
        dropped.Clear();
    }

    (int W, int H) PixelSize()
    {
        int w, h;
        return SDL3.SDL_GetWindowSizeInPixels(window, &w, &h) ? (w, h) : (0, 0);
    }

    /// <summary>A window resized by hand is laid out afresh once it has kept its new size for a moment.</summary>
    public (int Width, int Height)? PendingResize
    {
        get
        {
            var (w, h) = PixelSize();
            if (w == width && h == height || w < 64 || h < 64 || Minimized || Fullscreen) { sizeSeen = default; return null; }
            if (sizeSeen.Size != (w, h)) sizeSeen = ((w, h), Now);
            double left = ResizeSettleSeconds - (Now - sizeSeen.Since);
            if (left <= 0) return (w, h);
            // a sleeping loop must still look again when it has settled
            FrameWake.Within(left);
            return null;
        }
    }

    ((int, int) Size, double Since) sizeSeen;
    const double ResizeSettleSeconds = 0.3;

    public void ApplyResize(int w, int h)
    {
        if (w == width && h == height) return;
        width = w;
        height = h;
        DeleteFrame();
        drawnOnce = false;
        sizeSeen = default;
    }

    /// <summary>Where the logical frame sits in the window (x, y in pixels from the top left, and the scale).</summary>
    internal (float X, float Y, float Scale) Letterbox()
    {
        var (ww, wh) = PixelSize();
        float s = MathF.Min((float)ww / width, (float)wh / height);
        if (s <= 0) s = 1;
        return ((ww - width * s) / 2, (wh - height * s) / 2, s);
    }

    /// <summary>Window point (top left origin, in the window's units) to logical pixels with the origin at the bottom left.</summary>
    internal Vector2 WindowToLogical(Vector2 p)
    {
        int ww, wh;
        SDL3.SDL_GetWindowSize(window, &ww, &wh);
        var (pw, _) = PixelSize();
        if (ww > 0 && pw > 0) p *= (float)pw / ww;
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
        var (pw, ph) = PixelSize();
        bool direct = box.Scale == 1f && box.X == 0 && box.Y == 0 && pw == width && ph == height;
        // an uncovered, resized or re-focused window may have lost its pixels: those show the frame again too
        bool sameWindow = drawnOnce && !windowChanged && box == shownBox && direct == shownDirect && focused == shownFocused && cursorIn == shownCursorIn;
        bool sameFrame = drawnOnce && building.SameAs(shown);
        LastFrameStill = sameWindow && sameFrame;
        if (LastFrameStill) FramesSkipped++;
        else
        {
            windowChanged = false;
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

    void EnsureFrame()
    {
        if (frameMade) return;
        uint tex, fbo;
        Gl.GenTextures(1, &tex);
        Gl.BindTexture(Gl.Texture2D, tex);
        Gl.TexImage2D(Gl.Texture2D, 0, Gl.Rgba8, width, height, 0, Gl.Rgba, Gl.UnsignedByte, null);
        Gl.TexParameteri(Gl.Texture2D, Gl.TextureMinFilter, Gl.Linear);
        Gl.TexParameteri(Gl.Texture2D, Gl.TextureMagFilter, Gl.Linear);
        Gl.GenFramebuffers(1, &fbo);
        Gl.BindFramebuffer(Gl.Framebuffer, fbo);
        Gl.FramebufferTexture2D(Gl.Framebuffer, Gl.ColorAttachment0, Gl.Texture2D, tex, 0);
        if (Gl.CheckFramebufferStatus(Gl.Framebuffer) != Gl.FramebufferComplete) throw new NoDisplayException("OpenGL cannot draw into a kept frame");
        Gl.BindFramebuffer(Gl.Framebuffer, 0);
        (frameTexture, frameBuffer, frameMade) = (tex, fbo, true);
    }

    void DeleteFrame()
    {
        if (!frameMade) return;
        uint tex = frameTexture, fbo = frameBuffer;
        Gl.DeleteFramebuffers(1, &fbo);
        Gl.DeleteTextures(1, &tex);
        frameMade = false;
    }

    /// <summary>Brings the kept frame up to date: only the damaged rectangles when known.</summary>
    void DrawFrame(DisplayList list, bool partial)
    {
        EnsureFrame();
        if (!partial) { damage.Clear(); damage.Add(new RectInt(0, 0, width, height)); }
        LastRedrawnPixels = 0;
        foreach (var r in damage) LastRedrawnPixels += (long)r.Width * r.Height;
        BeginFrameDrawing();
        Execute(list, damage);
        EndFrameDrawing();
    }

    void BeginFrameDrawing()
    {
        Gl.BindFramebuffer(Gl.Framebuffer, frameBuffer);
        Gl.Viewport(0, 0, width, height);
        Gl.MatrixMode(Gl.Projection);
        Gl.LoadIdentity();
        Gl.Ortho(0, width, 0, height, -1, 1);
        Gl.MatrixMode(Gl.ModelView);
        Gl.LoadIdentity();
        // mirrored sprites flip the winding
        Gl.Disable(Gl.CullFace);
        Gl.Disable(Gl.DepthTest);
        Gl.Disable(Gl.Dither);
        Gl.Enable(Gl.Texture2D);
        // straight-alpha "over" for colour, and alpha that stays opaque over an opaque frame
        Gl.BlendFuncSeparate(Gl.SrcAlpha, Gl.OneMinusSrcAlpha, Gl.One, Gl.OneMinusSrcAlpha);
        Gl.Enable(Gl.Blend);
        blendOn = true;
    }

    void EndFrameDrawing()
    {
        SetBlend(true);
        SetScissor(null);
        Gl.BindTexture(Gl.Texture2D, 0);
        Gl.BindFramebuffer(Gl.Framebuffer, 0);
    }

    /// <summary>Runs the steps of a frame that touch <paramref name="rects"/> into the kept frame, clipped to them.</summary>
    void Execute(DisplayList list, List<RectInt> rects)
    {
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
                    Gl.ClearColor(c.Color.R / 255f, c.Color.G / 255f, c.Color.B / 255f, c.Color.A / 255f);
                    Gl.Clear(Gl.ColorBufferBit);
                    continue;
                }
                // opaque pictures need no read of what lies under them
                SetBlend(!c.Opaque);
                textures.Bind(c.Image, c.Wrap);
                Gl.Begin(Gl.Quads);
                Gl.Color4ub(c.Color.R, c.Color.G, c.Color.B, c.Color.A);
                Corner(c.P0, c.T0);
                Corner(c.P1, c.T1);
                Corner(c.P2, c.T2);
                Corner(c.P3, c.T3);
                Gl.End();
            }
        }
    }

    static void Corner(Vector2 p, Vector2 uv)
    {
        Gl.TexCoord2f(uv.X, uv.Y);
        Gl.Vertex2f(p.X, p.Y);
    }

    void SetBlend(bool on)
    {
        if (on == blendOn) return;
        if (on) Gl.Enable(Gl.Blend); else Gl.Disable(Gl.Blend);
        blendOn = on;
    }

    /// <summary>Scissor in logical pixels from the bottom left, the kept frame's row order.</summary>
    void SetScissor(RectInt? r)
    {
        if (r is not { } rect)
        {
            if (!scissorOn) return;
            Gl.Disable(Gl.ScissorTest);
            scissorOn = false;
            return;
        }
        if (!scissorOn) { Gl.Enable(Gl.ScissorTest); scissorOn = true; }
        else if (rect == scissor) return;
        Gl.Scissor(rect.X, rect.Y, rect.Width, rect.Height);
        scissor = rect;
    }

    /// <summary>The kept frame onto the window and swapped: copied at 1:1, else scaled to fit between bars.</summary>
    void Show(bool direct, (float X, float Y, float Scale) box)
    {
        subBuffer.BackHoldsFrame = false;
        var (shownW, shownH) = PixelSize();
        LastShownPixels = (long)shownW * shownH;
        Gl.BindFramebuffer(Gl.DrawFramebuffer, 0);
        Gl.DrawBuffer(Gl.Back);
        if (direct) BlitToWindow([new RectInt(0, 0, width, height)]);
        else
        {
            var (_, ph) = PixelSize();
            Gl.ClearColor(BarColor.R / 255f, BarColor.G / 255f, BarColor.B / 255f, 1);
            Gl.Clear(Gl.ColorBufferBit);
            var (x, y, s) = box;
            int x0 = (int)MathF.Round(x), x1 = (int)MathF.Round(x + width * s);
            int y1 = ph - (int)MathF.Round(y), y0 = ph - (int)MathF.Round(y + height * s);
            Gl.BindFramebuffer(Gl.ReadFramebuffer, frameBuffer);
            Gl.BlitFramebuffer(0, 0, width, height, x0, y0, x1, y1, Gl.ColorBufferBit, Gl.Linear);
            Gl.BindFramebuffer(Gl.ReadFramebuffer, 0);
        }
        SDL3.SDL_GL_SwapWindow(window);
    }

    /// <summary>
    /// The damaged rectangles onto a window that shows the last frame at 1:1: copied into the back buffer
    /// (the whole frame once after a swap, which leaves it undefined) and from there to the window.
    /// </summary>
    void ShowDamage(List<RectInt> rects)
    {
        Gl.BindFramebuffer(Gl.DrawFramebuffer, 0);
        Gl.DrawBuffer(Gl.Back);
        if (!subBuffer.BackHoldsFrame) BlitToWindow([new RectInt(0, 0, width, height)]);
        else BlitToWindow(damage);
        subBuffer.BackHoldsFrame = true;
        foreach (var r in rects)
        {
            subBuffer.Copy(r);
            LastShownPixels += (long)r.Width * r.Height;
        }
        PartialShows++;
    }

    /// <summary>Rectangles of the kept frame copied at 1:1 into the window's back buffer.</summary>
    void BlitToWindow(IEnumerable<RectInt> rects)
    {
        SetScissor(null);
        Gl.BindFramebuffer(Gl.ReadFramebuffer, frameBuffer);
        foreach (var r in rects)
            Gl.BlitFramebuffer(r.X, r.Y, r.X + r.Width, r.Y + r.Height, r.X, r.Y, r.X + r.Width, r.Y + r.Height, Gl.ColorBufferBit, Gl.Nearest);
        Gl.BindFramebuffer(Gl.ReadFramebuffer, 0);
    }

    /// <summary>
    /// Draws one pixel in every state the frames use (blend on and off, each filter and wrap), then shows
    /// it, whole and as a changed part: a software GL compiles code for each state and sets up its copies
    /// to the window on first use, milliseconds each, which would otherwise fall on the loader's first frames.
    /// </summary>
    void WarmUp()
    {
        EnsureFrame();
        var white = new Image(2, 2, hasAlpha: true);
        for (int i = 0; i < white.Pixels.Length; i++) white.Pixels[i] = Color32.White;
        BeginFrameDrawing();
        SetScissor(new RectInt(0, 0, 1, 1));
        foreach (var filter in new[] { FilterMode.Point, FilterMode.Bilinear })
            foreach (var wrap in new[] { WrapMode.Clamp, WrapMode.Repeat })
                foreach (bool blend in new[] { true, false })
                {
                    white.FilterMode = filter;
                    SetBlend(blend);
                    textures.Bind(white, wrap);
                    Gl.Begin(Gl.Quads);
                    Gl.Color4ub(255, 255, 255, 255);
                    Corner(new Vector2(0, 0), new Vector2(0, 0));
                    Corner(new Vector2(0, 1), new Vector2(0, 1));
                    Corner(new Vector2(1, 1), new Vector2(1, 1));
                    Corner(new Vector2(1, 0), new Vector2(1, 0));
                    Gl.End();
                }
        SetScissor(null);
        Gl.ClearColor(BarColor.R / 255f, BarColor.G / 255f, BarColor.B / 255f, 1);
        Gl.Clear(Gl.ColorBufferBit);
        EndFrameDrawing();
        var box = Letterbox();
        var (pw, ph) = PixelSize();
        bool direct = box.Scale == 1f && box.X == 0 && box.Y == 0 && pw == width && ph == height;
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

    /// <summary>The last presented logical frame as PNG, top row first.</summary>
    public byte[]? Screenshot()
    {
        if (!drawnOnce) return null;
        var img = new Image(width, height, hasAlpha: false);
        Gl.BindFramebuffer(Gl.ReadFramebuffer, frameBuffer);
        Gl.PixelStorei(Gl.PackAlignment, 4);
        // GL rows of the kept frame are already bottom-up, the engine image's order
        fixed (Color32* p = img.Pixels) Gl.ReadPixels(0, 0, width, height, Gl.Rgba, Gl.UnsignedByte, p);
        Gl.BindFramebuffer(Gl.ReadFramebuffer, 0);
        return img.EncodeToPNG();
    }

    /// <summary>The window's size as the user left it, for the next start; full screen is not a size to keep.</summary>
    void Remember()
    {
        if (rememberFile == null || Fullscreen) return;
        int w, h;
        if (!SDL3.SDL_GetWindowSize(window, &w, &h) || w <= 0 || h <= 0) return;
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
        FrameWake.SetWaker(null);
        Audio.Dispose();
        textures.Dispose();
        DeleteFrame();
        DisplayLoss.Forget(this);
        SDL3.SDL_GL_DestroyContext(context);
        SDL3.SDL_DestroyWindow(window);
        SDL3.SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_VIDEO);
    }
}
