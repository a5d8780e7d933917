/*
 * Binds OpenGL at run time: Load asks SDL for each function's address by name and keeps it in a
 * static function pointer, which GlTextures and SdlBackend then call like a method. The pointers
 * are null until Load has run, so SdlBackend runs it right after making the window's context
 * current and before any drawing. The constants are plain ints, so the compiler cannot tell a
 * wrong one from a right one.
 */
using System.Runtime.InteropServices;
using SDL;

namespace Tintly.Engine;

/// <summary>
/// The few OpenGL calls the window draws with (a compatibility context: textured quads in immediate
/// mode, frame buffer objects and blits), looked up through SDL once its context is current.
/// </summary>
static unsafe class Gl
{
    public const int Texture2D = 0x0DE1, Blend = 0x0BE2, ScissorTest = 0x0C11, CullFace = 0x0B44, DepthTest = 0x0B71, Dither = 0x0BD0;
    /// <summary>
    /// Blend factors. With One for source alpha, a half-opaque pixel over an opaque one gives 0.5 +
    /// 1 * (1 - 0.5) = 1, so the frame stays opaque; SrcAlpha there would give 0.25 + 0.5 = 0.75.
    /// </summary>
    public const int One = 1, SrcAlpha = 0x0302, OneMinusSrcAlpha = 0x0303;
    public const int ColorBufferBit = 0x4000, Quads = 0x0007;
    /// <summary>
    /// Rgba8 is how GL stores a texture; Rgba with UnsignedByte describes the caller's memory, four
    /// bytes a pixel in the order R, G, B, A.
    /// </summary>
    public const int Rgba = 0x1908, Rgba8 = 0x8058, UnsignedByte = 0x1401;
    /// <summary>
    /// GL's default minifying filter wants mipmaps, so a texture with level 0 alone must be given
    /// Nearest or Linear before it can be sampled.
    /// </summary>
    public const int TextureMinFilter = 0x2801, TextureMagFilter = 0x2800, Nearest = 0x2600, Linear = 0x2601;
    public const int TextureWrapS = 0x2802, TextureWrapT = 0x2803, ClampToEdge = 0x812F, Repeat = 0x2901;
    /// <summary>
    /// Context-wide state that outlives the call it was set for, so a partial upload must put it
    /// back to 0. For a region at x 3, y 2 of an image 10 pixels wide, GL starts 2 * 10 + 3 = 23
    /// pixels in.
    /// </summary>
    public const int UnpackRowLength = 0x0CF2, UnpackSkipRows = 0x0CF3, UnpackSkipPixels = 0x0CF4, UnpackAlignment = 0x0CF5, PackAlignment = 0x0D05;
    /// <summary>
    /// Binding Framebuffer sets both the read and the draw target; the other two set one each, as a
    /// blit between two buffers needs.
    /// </summary>
    public const int Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, ColorAttachment0 = 0x8CE0, FramebufferComplete = 0x8CD5;
    public const int Projection = 0x1701, ModelView = 0x1700;
    public const int Back = 0x0405;
    public const int Renderer = 0x1F01, Version = 0x1F02;

    /// <summary>
    /// Each signature must match the C function in count, order and width of arguments, since the
    /// casts in Load are unchecked: enums, ints and sizes are int, object names uint.
    /// </summary>
    public static delegate* unmanaged<int, int, int, int, void> Viewport;
    public static delegate* unmanaged<int, void> MatrixMode;
    public static delegate* unmanaged<void> LoadIdentity;
    public static delegate* unmanaged<double, double, double, double, double, double, void> Ortho;
    public static delegate* unmanaged<int, void> Enable, Disable;
    public static delegate* unmanaged<int, int, int, int, void> BlendFuncSeparate;
    public static delegate* unmanaged<int, int, int, int, void> Scissor;
    public static delegate* unmanaged<float, float, float, float, void> ClearColor;
    public static delegate* unmanaged<int, void> Clear;
    public static delegate* unmanaged<int, uint*, void> GenTextures, DeleteTextures, GenFramebuffers, DeleteFramebuffers;
    public static delegate* unmanaged<int, uint, void> BindTexture, BindFramebuffer;
    public static delegate* unmanaged<int, int, int, void> TexParameteri;
    /// <summary>
    /// Takes target, level, stored format, width, height, border, format, type and pixels. Null
    /// pixels reserve storage with undefined content, which is how the kept frame's texture is
    /// made.
    /// </summary>
    public static delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> TexImage2D;
    public static delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> TexSubImage2D;
    public static delegate* unmanaged<int, int, void> PixelStorei;
    public static delegate* unmanaged<int, void> Begin;
    public static delegate* unmanaged<void> End;
    public static delegate* unmanaged<byte, byte, byte, byte, void> Color4ub;
    /// <summary>
    /// Vertex2f emits the corner with the current texture coordinate and colour, so TexCoord2f must
    /// come before it.
    /// </summary>
    public static delegate* unmanaged<float, float, void> TexCoord2f, Vertex2f;
    public static delegate* unmanaged<int, int, int, uint, int, void> FramebufferTexture2D;
    public static delegate* unmanaged<int, int> CheckFramebufferStatus;
    /// <summary>
    /// Takes two opposite corners of the source, then two of the destination, not sizes; mask and
    /// filter follow.
    /// </summary>
    public static delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> BlitFramebuffer;
    public static delegate* unmanaged<int, int, int, int, int, int, void*, void> ReadPixels;
    public static delegate* unmanaged<int, void> DrawBuffer, ReadBuffer;
    public static delegate* unmanaged<void> Flush;
    public static delegate* unmanaged<int, byte*> GetString;

    /// <summary>Looks every call up in the current context; names the first one missing.</summary>
    public static void Load()
    {
        // A missing function throws here and leaves the pointers after it null, so nothing may be
        // drawn after a failed Load.
        Viewport = (delegate* unmanaged<int, int, int, int, void>)Proc("glViewport");
        MatrixMode = (delegate* unmanaged<int, void>)Proc("glMatrixMode");
        LoadIdentity = (delegate* unmanaged<void>)Proc("glLoadIdentity");
        Ortho = (delegate* unmanaged<double, double, double, double, double, double, void>)Proc("glOrtho");
        Enable = (delegate* unmanaged<int, void>)Proc("glEnable");
        Disable = (delegate* unmanaged<int, void>)Proc("glDisable");
        BlendFuncSeparate = (delegate* unmanaged<int, int, int, int, void>)Proc("glBlendFuncSeparate");
        Scissor = (delegate* unmanaged<int, int, int, int, void>)Proc("glScissor");
        ClearColor = (delegate* unmanaged<float, float, float, float, void>)Proc("glClearColor");
        Clear = (delegate* unmanaged<int, void>)Proc("glClear");
        GenTextures = (delegate* unmanaged<int, uint*, void>)Proc("glGenTextures");
        DeleteTextures = (delegate* unmanaged<int, uint*, void>)Proc("glDeleteTextures");
        GenFramebuffers = (delegate* unmanaged<int, uint*, void>)Proc("glGenFramebuffers");
        DeleteFramebuffers = (delegate* unmanaged<int, uint*, void>)Proc("glDeleteFramebuffers");
        BindTexture = (delegate* unmanaged<int, uint, void>)Proc("glBindTexture");
        BindFramebuffer = (delegate* unmanaged<int, uint, void>)Proc("glBindFramebuffer");
        TexParameteri = (delegate* unmanaged<int, int, int, void>)Proc("glTexParameteri");
        TexImage2D = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)Proc("glTexImage2D");
        TexSubImage2D = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)Proc("glTexSubImage2D");
        PixelStorei = (delegate* unmanaged<int, int, void>)Proc("glPixelStorei");
        Begin = (delegate* unmanaged<int, void>)Proc("glBegin");
        End = (delegate* unmanaged<void>)Proc("glEnd");
        Color4ub = (delegate* unmanaged<byte, byte, byte, byte, void>)Proc("glColor4ub");
        TexCoord2f = (delegate* unmanaged<float, float, void>)Proc("glTexCoord2f");
        Vertex2f = (delegate* unmanaged<float, float, void>)Proc("glVertex2f");
        FramebufferTexture2D = (delegate* unmanaged<int, int, int, uint, int, void>)Proc("glFramebufferTexture2D");
        CheckFramebufferStatus = (delegate* unmanaged<int, int>)Proc("glCheckFramebufferStatus");
        BlitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)Proc("glBlitFramebuffer");
        ReadPixels = (delegate* unmanaged<int, int, int, int, int, int, void*, void>)Proc("glReadPixels");
        DrawBuffer = (delegate* unmanaged<int, void>)Proc("glDrawBuffer");
        ReadBuffer = (delegate* unmanaged<int, void>)Proc("glReadBuffer");
        Flush = (delegate* unmanaged<void>)Proc("glFlush");
        GetString = (delegate* unmanaged<int, byte*>)Proc("glGetString");
    }

    static nint Proc(string name)
    {
        nint p = SDL3.SDL_GL_GetProcAddress(name);
        // The same exception type SdlBackend throws when the window or context cannot be made.
        // SDL's error is read at once, before another SDL call can replace it.
        return p != 0 ? p : throw new NoDisplayException("OpenGL has no " + name + " (" + SDL3.SDL_GetError() + ")");
    }

    /// <summary>
    /// GL owns the returned string, so it is copied and not freed; a null answer becomes an empty
    /// string.
    /// </summary>
    public static string Text(int name) => Marshal.PtrToStringUTF8((nint)GetString(name)) ?? "";
}
