using System.Numerics;
using Tintly.Engine;
using Tintly.Localization;
using Tintly.NativeSide;
using Tintly.Platform;
using Tintly.Scenes;
using Tintly.Shell;
using Tintly.Storage;

namespace Tintly.Dialogs;

/// <summary>
/// The parental gate before anything that takes the child out of the app: an adult's question in the
/// child's language, new each time, answered on a shuffled keypad. Passing it runs exactly the step
/// that asked; cancelling it (its button, the back key, three wrong answers) leaves the child where
/// it was. It stands over every screen, dialog and advert, and nothing under it reacts meanwhile.
/// </summary>
public sealed class ParentalGateDialog : TouchButtonComponent
{
    public TextRenderer? title, instruction, words, wrongNote;
    public readonly List<TextRenderer> keyLabels = new();
    public readonly List<SpriteRenderer> dots = new();
    public GateQuestion question = new();
    Action? pending;

    static readonly ColorF DotOff = UiKit.Rgb(226, 220, 240), DotOn = UiKit.Rgb(255, 138, 61);

    /// <summary>Shows the gate for <paramref name="step"/>; a gate already up takes the newer step.</summary>
    public void Ask(Action step)
    {
        pending = step;
        question.Reset();
        if (!SceneObject.ActiveSelf) SceneObject.SetActive(true);
        ShowQuestion(wrong: false);
    }

    public override void OnEnable()
    {
        base.OnEnable();
        ExitGate.Opened();
        UiKit.SetText(title, TextNumbers.GateTitle);
        UiKit.SetText(wrongNote, TextNumbers.GateWrong);
    }

    public override void OnDisable()
    {
        pending = null;
        ExitGate.Closed();
    }

    public override void OnDestroy()
    {
        if (ExitGate.Ask == Ask) ExitGate.Ask = null;
    }

    void ShowQuestion(bool wrong)
    {
        UiKit.SetText(instruction, TextNumbers.GateInstruction);
        if (words != null) words.Text = Words(question.Digits);
        for (int i = 0; i < keyLabels.Count; i++) keyLabels[i].Text = question.Keypad[i].ToString(System.Globalization.CultureInfo.InvariantCulture);
        ShowProgress();
        wrongNote?.SceneObject.SetActive(wrong);
    }

    /// <summary>The digits' words in reading order; joined before shaping, so a right-to-left language reads them right.</summary>
    static string Words(int[] digits)
    {
        var root = TextDocument.ForLanguage(StoredKeys.Language, out _, out var loaded);
        if (root == null) return "";
        var line = string.Join(Separator, digits.Select(d => TextDocument.TextOf(root, TextNumbers.FirstDigitWord + d)));
        return TextDocument.ForDisplay(loaded, line);
    }

    static string Separator => StoredKeys.Language switch
    {
        Languages.Arabic => "، ",
        "Japanski" or "Kineski" => "、",
        _ => ", ",
    };

    void ShowProgress()
    {
        for (int i = 0; i < dots.Count; i++) dots[i].Color = i < question.Progress ? DotOn : DotOff;
    }

    public override void ClickOn(string boxName)
    {
        if (boxName == "GateCancelButton") { Cancel(); return; }
        if (!boxName.StartsWith("GateKey", StringComparison.Ordinal)
            || !int.TryParse(boxName.AsSpan(7), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var key)
            || key < 0 || key >= question.Keypad.Length) return;
        Answer(question.Keypad[key]);
    }

    public override void Update()
    {
        TouchTick();
        TypeDigits();
    }

    /// <summary>
    /// A digit typed on the keyboard is a tap on the key that shows it. Several digits in one frame are a
    /// hand on the keyboard, not a grown-up typing: one wrong answer.
    /// </summary>
    void TypeDigits()
    {
        int typed = -1, count = 0;
        for (int d = 0; d < 10; d++)
            if (Input.GetKeyDown(Key.D0 + d)) { typed = d; count++; }
        if (count == 0 || !SceneObject.ActiveInHierarchy) return;
        if (count > 1) { Answer(-1); return; }
        int key = Array.IndexOf(question.Keypad, typed);
        if (key >= 0) OnTap("GateKey" + key.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>One digit given (-1 for one that is surely wrong).</summary>
    void Answer(int digit)
    {
        switch (question.Tap(digit))
        {
            case GateQuestion.Result.Continue: ShowProgress(); break;
            case GateQuestion.Result.Wrong: ShowQuestion(wrong: true); break;
            case GateQuestion.Result.Closed: Cancel(); break;
            case GateQuestion.Result.Passed:
                var step = pending;
                pending = null;
                SceneObject.SetActive(false);
                Log.Debug("Roditeljska provera prodjena");
                step?.Invoke();
                break;
        }
    }

    void Cancel()
    {
        Log.Debug("Roditeljska provera otkazana");
        SceneObject.SetActive(false);
    }

    protected override void BackAction() => Cancel();
    // over an advert too the back key is the gate's
    protected override bool ChecksAdvert => false;
    protected override bool UnderGate => false;
    protected override bool Cast(Ray ray, out RaycastHit hit) => Engine.Physics.Raycast(ray, out hit, HitReach, HudCamera?.CullingMask ?? -1);

    public static SceneObject Build(ScreenParts p) => Build(p.DialogsRoot).SceneObject;

    static ParentalGateDialog Build(SceneObject parent)
    {
        var g = UiKit.OwnRoot<ParentalGateDialog>(parent, SceneMap.ParentalGate, "ParentalGateCamera");
        var root = g.SceneObject;
        float vw = UiKit.ViewWidth, vh = UiKit.ViewHeight;
        // nearly opaque: this is a grown-up's place, and what lies under it must not invite taps
        var dim = UiKit.Rect("Dimmer", root, new Vector2(vw + 2, vh + 2), new Vector3(0, 0, 3), new ColorF(0.2f, 0.15f, 0.35f, 0.88f), -10);
        dim.AddComponent<BoxCollider>().Size = new Vector3(vw + 2, vh + 2, 0.1f);
        float pw = MathF.Min(9.6f, vw * 0.94f);
        // a finger's size on every window, never a giant on a wide one
        float cw = MathF.Max(1.1f, MathF.Min(MathF.Min(vw, vh), UiKit.PortraitWidth) * 0.11f);
        // two rows of five keys, each well above a finger's size, under the question
        float key = MathF.Min((pw - 0.9f) / 5f, 1.5f);
        float ph = 5.7f + 2 * key + 0.7f;
        var panel = UiKit.RoundedRect("Panel", root, new Vector2(pw, ph), 0.5f, new Vector3(0, 0, 2), ColorF.White, 0);
        panel.AddComponent<BoxCollider>().Size = new Vector3(pw, ph, 0.1f);
        float top = ph / 2;
        g.title = UiKit.Text("Title", root, "", 0.56f, new Vector3(0, top - 0.95f, 0), UiKit.Ink, 2, maxWidth: pw - 2 * cw - 0.2f);
        g.instruction = UiKit.Text("Instruction", root, "", 0.4f, new Vector3(0, top - 2.45f, 0), UiKit.Ink, 2, maxWidth: pw * 0.86f, bold: false);
        g.words = UiKit.Text("Words", root, "", 0.62f, new Vector3(0, top - 3.55f, 0), UiKit.Rgb(232, 93, 60), 2, maxWidth: pw * 0.9f);
        g.wrongNote = UiKit.Text("WrongNote", root, "", 0.34f, new Vector3(0, top - 4.35f, 0), UiKit.Rgb(200, 60, 60), 2, maxWidth: pw * 0.86f, bold: false);
        for (int i = 0; i < GateQuestion.Length; i++)
        {
            var dot = UiKit.RoundedRect("Dot" + i, root, new Vector2(0.36f, 0.36f), 0.18f, new Vector3((i - 1) * 0.6f, top - 5.0f, 0), DotOff, 2);
            g.dots.Add(dot.GetComponent<SpriteRenderer>()!);
        }
        float gap = key * 0.12f, kw = key - gap;
        float rowsTop = top - 5.7f;
        for (int i = 0; i < 10; i++)
        {
            int col = i % 5, row = i / 5;
            var pos = new Vector3((col - 2) * key, rowsTop - key / 2 - row * key, -0.2f);
            var k = UiKit.RoundedRect("GateKey" + i, root, new Vector2(kw, kw), kw * 0.22f, pos, UiKit.Rgb(120, 190, 255), 3);
            k.AddComponent<BoxCollider>().Size = new Vector3(kw, kw, 0.2f);
            k.AddComponent<AnimFlags>();
            g.keyLabels.Add(UiKit.Text("Label", k, "", 0.7f, new Vector3(0, 0, -0.05f), ColorF.White, 4));
        }
        UiKit.IconButton("GateCancelButton", root, "close", cw, new Vector3(pw / 2 - cw * 0.45f, top - cw * 0.45f, -0.5f), 5);
        UiKit.ScaleDialog(g, new Vector2(pw, ph));
        UiKit.Seal(root);
        ExitGate.Ask = g.Ask;
        return g;
    }
}
