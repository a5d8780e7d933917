using Tintly.Engine;
using Tintly.Localization;
using Tintly.Platform;
using Tintly.Scenes;
using Tintly.Shell;
using Tintly.Storage;

namespace Tintly.Dialogs;

/// <summary>
/// What the rate dialogs share: a notice panel that sends its opening event, answers buttons by contained
/// name in its table's order, and on the back key sends its close event and closes (a full-screen advert
/// up instead gets asked to close).
/// </summary>
public abstract class RateDialogBase : NoticeDialog
{
    /// <summary>"NoviRateDijalog", "Rate1Dialog", "Rate2Dialog".</summary>
    protected abstract string EventName { get; }
    /// <summary>Button name parts in the order they are tested, with what each does.</summary>
    protected abstract (string Name, Action Act)[] Table { get; }

    public override void OnEnable()
    {
        base.OnEnable();
        if (!Relayout.Reopening) LogEvent(EventName + ":Upaljen");
    }

    public override void ClickOn(string boxName)
    {
        foreach (var (name, act) in Table)
            if (boxName.Contains(name, StringComparison.Ordinal)) { act(); return; }
    }

    protected override void BackAction()
    {
        LogEvent(EventName + ":Close");
        Close();
    }

    /// <summary>The store's rating page, past the parental gate; once it opened, never offered again and the rate buttons go.</summary>
    protected static void Rate() => Communication._instanca?.RateGame();

    protected static void LogEvent(string name) => Communication._instanca?.LogFlurryEvent(name);

    /// <summary>Which design sits at dialog 4, from tintly.json ("RateDialog": "new" or "two-step").</summary>
    public static RateDesign Design { get; set; } = RateDesign.New;

    /// <summary>Dialog 4 as the design says.</summary>
    public static SceneObject BuildQuestion(ScreenParts p) =>
        Design == RateDesign.TwoStep ? RateDialog1.Build(p.DialogsRoot).SceneObject : NewRateDialog.Build(p.DialogsRoot).SceneObject;
}

public enum RateDesign { New, TwoStep }

/// <summary>The one-step question: it names the app and rates on OK.</summary>
public sealed class NewRateDialog : RateDialogBase
{
    public const int RateNowText = 64;

    public xmlParser? xml;
    public TextRenderer? rate1TextTitle => title;
    public TextRenderer? rate1Text => body;

    protected override string EventName => "NoviRateDijalog";
    protected override int TitleText => TextNumbers.NewRateTitle;
    protected override int BodyText => TextNumbers.NewRateBody;
    protected override int[] LabelTexts => [RateNowText];

    protected override (string, Action)[] Table =>
    [
        ("CloseButton", () => { Close(); LogEvent("NoviRateDijalog:Close"); }),
        ("OkButton", () => { Rate(); Close(); LogEvent("NoviRateDijalog:RateButton"); }),
    ];

    public override void OnEnable()
    {
        base.OnEnable();
        xml ??= Texts.FindParser();
        var name = Texts.Get(xml, Communication.appNameUXml);
        // the Arabic text comes back shaped, its placeholder without the brackets
        var placeholder = StoredKeys.Language == Languages.Arabic ? "appname" : "[appname]";
        if (rate1Text != null) rate1Text.Text = Texts.Get(xml, TextNumbers.NewRateBody).Replace(placeholder, name, StringComparison.Ordinal);
        if (rate1TextTitle != null) rate1TextTitle.Text = Texts.Get(xml, TextNumbers.NewRateTitle);
    }

    public static NewRateDialog Build(SceneObject parent) =>
        Build<NewRateDialog>(parent, SceneMap.RateQuestion,
            new Picture("UI/myworks_empty", (size, _) => MathF.Min(3.4f, size.X * 0.36f), 0.4f), -0.16f,
            ("OkButton", "rate"));
}

/// <summary>The first of the two steps: does the user like the app? Green goes on to the rating step.</summary>
public sealed class RateDialog1 : RateDialogBase
{
    public const int GreenText = 59, GrayText = 60, RedText = 61;

    protected override string EventName => "Rate1Dialog";
    protected override int TitleText => TextNumbers.Rate1Title;
    protected override int BodyText => -1;
    protected override int[] LabelTexts => [GreenText, GrayText, RedText];

    protected override (string, Action)[] Table =>
    [
        ("CloseButton", () => { Close(); LogEvent("Rate1Dialog:Close"); }),
        ("GreenButton", () => { Close(); dialogCon?.EnableDialog(DialogsControl.RateSecondStep); LogEvent("Rate1Dialog:GreenButton"); }),
        ("GrayButton", () => { Close(); LogEvent("Rate1Dialog:GrayButton"); }),
        ("RedButton", () => { Close(); LogEvent("Rate1Dialog:RedButton"); }),
    ];

    public static RateDialog1 Build(SceneObject parent) =>
        Build<RateDialog1>(parent, SceneMap.RateQuestion,
            new Picture("UI/myworks_empty", (size, _) => MathF.Min(4f, size.X * 0.45f), 0.22f), -0.1f,
            ("GreenButton", "rate_green"), ("GrayButton", "rate_gray"), ("RedButton", "rate_red"));
}

/// <summary>The second step: asks for the rating.</summary>
public sealed class RateDialog2 : RateDialogBase
{
    public const int YesText = 64, NoText = 65;

    protected override string EventName => "Rate2Dialog";
    protected override int TitleText => TextNumbers.Rate2Title;
    protected override int BodyText => TextNumbers.Rate2Body;
    protected override int[] LabelTexts => [YesText, NoText];

    protected override (string, Action)[] Table =>
    [
        ("CloseButton", () => { Close(); LogEvent("Rate2Dialog:CloseButton"); }),
        ("YesButton", () => { Rate(); Close(); LogEvent("Rate2Dialog:YesButton"); }),
        ("NoButton", () => { Close(); LogEvent("Rate2Dialog:NoButton"); }),
    ];

    public static SceneObject Build(ScreenParts p) =>
        Build<RateDialog2>(p.DialogsRoot, SceneMap.RateSecondStep,
            new Picture("UI/myworks_empty", (size, _) => MathF.Min(3.4f, size.X * 0.36f), 0.4f), -0.16f,
            ("YesButton", "rate"), ("NoButton", "no")).SceneObject;
}

/// <summary>Reads "RateDialog" from tintly.json: "two-step" for the pair, anything else the one-step question.</summary>
public static class RateDesignSetting
{
    sealed class Fields { public string? RateDialog { get; set; } }

    public static RateDesign Load(string? dir = null) =>
        ConfigFile.Read<Fields>(dir, "the rate dialog")?.RateDialog?.Trim().ToLowerInvariant() is "two-step" or "twostep"
            ? RateDesign.TwoStep : RateDesign.New;
}
