using System.Numerics;

namespace Tintly.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger. Positions are screen pixels with the origin at the bottom left.</summary>
public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position, Vector2 DeltaPosition);

/// <summary>
/// Keys the app reads: the back key, letters, the undo chord, and the keys that move and press the focus
/// (a gamepad's d-pad, A and B arrive as Up/Down/Left/Right, Enter and Back). BackTab is Shift+Tab.
/// </summary>
public enum Key
{
    Back, Undo, A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Tab, BackTab, Up, Down, Left, Right, Enter, Space,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
}

/// <summary>What the backend or the script driver reports for one frame.</summary>
public sealed class InputFrame
{
    public readonly List<Touch> Touches = new();
    public bool PointerPressed, PointerHeld, PointerReleased;
    /// <summary>Pointer position in logical pixels, origin bottom left.</summary>
    public Vector2 PointerPosition;
    /// <summary>Notches of a mouse wheel, positive away from the user.</summary>
    public float Wheel;
    /// <summary>Smooth (touchpad) scrolling: how far the content under the pointer moves, in logical pixels.</summary>
    public Vector2 ScrollPan;
    /// <summary>A touchpad pinch: the factor the content grows by this frame (1 for none).</summary>
    public float PinchScale = 1f;
    public readonly HashSet<Key> KeysDown = new();
    /// <summary>Paths of files dropped on the window this frame, as the desktop gave them.</summary>
    public readonly List<string> DroppedFiles = new();

    public void Clear()
    {
        DroppedFiles.Clear();
        ClearGestures();
    }

    /// <summary>Forgets the touches, the pointer, the wheel and the keys; files dropped stay.</summary>
    public void ClearGestures()
    {
        Touches.Clear();
        PointerPressed = PointerHeld = PointerReleased = false;
        Wheel = 0;
        ScrollPan = Vector2.Zero;
        PinchScale = 1f;
        KeysDown.Clear();
    }
}

/// <summary>The input snapshot of the current frame, taken at the start of the frame.</summary>
public static class Input
{
    static InputFrame current = new();

    internal static void SetFrame(InputFrame frame) => current = frame;
    internal static void Reset() => current = new InputFrame();

    public static int TouchCount => current.Touches.Count;
    public static Touch GetTouch(int index) => current.Touches[index];
    public static IReadOnlyList<Touch> Touches => current.Touches;

    /// <summary>The primary pointer (left mouse button) went down this frame.</summary>
    public static bool GetMouseButtonDown(int button = 0) => button == 0 && current.PointerPressed;
    public static bool GetMouseButton(int button = 0) => button == 0 && (current.PointerHeld || current.PointerPressed);
    public static bool GetMouseButtonUp(int button = 0) => button == 0 && current.PointerReleased;
    /// <summary>Pointer in screen pixels, origin bottom left, z = 0.</summary>
    public static Vector3 MousePosition => new(current.PointerPosition, 0);
    public static float MouseWheel => current.Wheel;
    /// <summary>Smooth scrolling this frame in screen pixels (the way the content follows the fingers).</summary>
    public static Vector2 ScrollPan => current.ScrollPan;
    /// <summary>A touchpad pinch this frame: above 1 spreads (zoom in), below 1 closes.</summary>
    public static float PinchScale => current.PinchScale;

    public static bool GetKeyDown(Key key) => current.KeysDown.Contains(key);
    /// <summary>Files dropped on the window this frame (empty on most frames).</summary>
    public static IReadOnlyList<string> DroppedFiles => current.DroppedFiles;
    public static bool BackPressed => current.KeysDown.Contains(Key.Back);
}
