using Tintly.Engine;
using Tintly.Shell;

namespace Tintly.Tests.Shell;

/// <summary>
/// A dialog standing open for a part of a test: an empty one joins the scene's dialog manager (or a
/// manager of its own where the test staged none) and goes again on dispose.
/// </summary>
sealed class OpenDialog : IDisposable
{
    readonly SceneObject dialog;
    readonly DialogsControl manager;
    readonly SceneObject? ownManager;

    OpenDialog()
    {
        var found = SceneObject.Find("DialogsControl")?.GetComponent<DialogsControl>();
        if (found == null)
        {
            ownManager = new SceneObject("DialogsControl");
            found = ownManager.AddComponent<DialogsControl>();
        }
        manager = found;
        dialog = new SceneObject("TestDialog", manager.SceneObject);
        manager.dialogs.Add(dialog);
    }

    public static OpenDialog Over() => new();

    public void Dispose()
    {
        manager.dialogs.Remove(dialog);
        SceneObject.Destroy(dialog);
        if (ownManager != null) SceneObject.Destroy(ownManager);
    }
}
