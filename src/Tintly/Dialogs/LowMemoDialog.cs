using System.Numerics;
using Tintly.Engine;
using Tintly.Scenes;
using Tintly.Localization;
using Tintly.Platform;
using Tintly.Shell;

namespace Tintly.Dialogs;

/// <summary>Dialog 7: tells the user memory is short; "OkButton", "CloseButton" or the back key close it.</summary>
public sealed class LowMemoDialog : NoticeDialog
{
    public const int OkText = 68;

    protected override int TitleText => TextNumbers.LowMemoryTitle;
    protected override int BodyText => TextNumbers.LowMemoryBody;
    protected override int[] LabelTexts => [OkText];

    public override void OnEnable()
    {
        base.OnEnable();
        if (!Relayout.Reopening) Communication._instanca?.LogFlurryEvent("LowMemoryDialog");
    }

    public override void ClickOn(string boxName)
    {
        if (boxName.Contains("CloseButton", StringComparison.Ordinal) || boxName.Contains("OkButton", StringComparison.Ordinal))
            Close();
    }

    public static SceneObject Build(ScreenParts p) => Build(p.DialogsRoot).SceneObject;

    public static LowMemoDialog Build(SceneObject parent) =>
        Build<LowMemoDialog>(parent, SceneMap.LowMemory,
            // a picture narrow enough that three lines of text fit under it on narrow phones
            new Picture("UI/myworks_empty", (size, _) => MathF.Min(3.4f, size.X * 0.38f), 0.385f), -0.16f,
            // a check mark: the label under it says OK in the language, the button needs no word of its own
            ("OkButton", "yes"));
}
