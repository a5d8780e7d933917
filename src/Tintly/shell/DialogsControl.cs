using Tintly.Engine;

namespace Tintly.Shell;

/// <summary>Opens dialogs over the screens by index.</summary>
public sealed class DialogsControl : Component
{
    /// <summary>A dialog is open: the screens' back key and the canvas do nothing.</summary>
    public static bool dialogActive;
}
