using System.Collections;
using System.Numerics;
using Tintly.Engine;
using Tintly.Scenes;
using Tintly.Storage;

namespace Tintly.Shell;

/// <summary>
/// A short message over the app for 2.5 seconds, on the object "Toast" (kept across loads); the
/// native side shows one by sending "Show" to it.
/// </summary>
public sealed class Toast : Component
{
    public const float Seconds = 2.5f;
    public static int Layer => SceneMap.Toast.Layer;

    public SceneObject? panel;
    public TextRenderer? label;
    public string Current => panel != null && panel.ActiveSelf && label != null ? label.Text : "";

    /// <summary>Makes the toast object, its camera and its hidden panel, unless they exist.</summary>
    public static Toast Ensure()
    {
        if (SceneObject.Find("Toast")?.GetComponent<Toast>() is { } t) return t;
        var root = new SceneObject("Toast") { Layer = Layer, LocalPosition = SceneMap.Toast.Spot };
        var toast = root.AddComponent<Toast>();
        UiKit.MakeCamera("ToastCamera", Vector2.Zero, Layer, SceneMap.Toast.Depth, parent: root);
        var panel = new SceneObject("ToastPanel", root) { Layer = Layer, LocalPosition = new Vector3(0, -5.6f, 0) };
        UiKit.RoundedRect("ToastBack", panel, new Vector2(7.6f, 1.5f), 0.5f, Vector3.Zero, new ColorF(0.27f, 0.2f, 0.45f, 0.94f), 0);
        toast.label = UiKit.Text("ToastText", panel, "", 0.4f, new Vector3(0, 0, -0.1f), ColorF.White, 1, maxWidth: 7f, bold: false);
        toast.panel = panel;
        panel.SetActive(false);
        SceneObject.DontDestroyOnLoad(root);
        return toast;
    }

    public void Show(string text)
    {
        if (panel == null || label == null) return;
        label.Text = text;
        panel.SetActive(true);
        StopRoutine("Hide");
        StartRoutine("Hide");
    }

    /// <summary>Shows text n in the child's language (English where that language lacks it so far).</summary>
    public void ShowText(int n) => ShowText(n, "");

    /// <summary>Text n in the child's language, then <paramref name="after"/> as it is (a path, a name).</summary>
    public void ShowText(int n, string after)
    {
        var text = Localization.Texts.Get(Localization.Texts.FindParser(), n);
        if (text.Length == 0 && Localization.TextDocument.ForLanguage(StoredKeys.DefaultLanguage, out _) is { } english)
            text = Localization.TextDocument.TextOf(english, n);
        if (text.Length > 0) Show(text + after);
    }

    /// <summary>From the native side: a copy of a picture was saved at <paramref name="path"/>; says where.</summary>
    public void PictureSavedTo(string path) => ShowText(Localization.TextNumbers.PictureSavedHere, "\n" + path);

    /// <summary>From the native side: the copy for the desktop's pictures folder could not be written.</summary>
    public void PictureNotSavedToPictures(string arg)
    {
        _ = arg;
        ShowText(Localization.TextNumbers.PictureNotSavedToPictures);
    }

    IEnumerator Hide()
    {
        yield return Wait.RealSeconds(Seconds);
        panel?.SetActive(false);
    }
}
