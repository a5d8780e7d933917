using System.Numerics;
using Tintly.Engine;
using Tintly.Localization;
using Tintly.Platform;
using Tintly.Scenes;
using Tintly.Shell;
using Tintly.Storage;

namespace Tintly.Dialogs;

/// <summary>
/// Dialog 1: a column of buttons (rate, more games, music, tutorial, language, privacy, credits). The
/// buttons switched off leave no gap: the visible ones take the first slots, and the panel and the
/// column's place are the ones made for that many.
/// </summary>
public sealed class SettingsDialog : DialogComponent
{
    /// <summary>The switchable buttons in slot order.</summary>
    public SceneObject[] buttons = [];
    /// <summary>Slot k: the local position of the k-th visible button.</summary>
    public Vector3[] pozBut = [];
    /// <summary>Background k − 1 is shown when k buttons are visible.</summary>
    public SceneObject[] backgrounds = [];
    /// <summary>Entry k − 1: the column's local position for k visible buttons.</summary>
    public Vector3[] unlockHolderPosition = [];
    /// <summary>What moves with the count: the panel, the title, the buttons.</summary>
    public SceneObject? unlockHolder;
    public int inActiveNum, activeNum;
    public bool moregames = true, musicB = true, tutB = true, langB = true, privacy = true;
    public bool music = true;
    /// <summary>The music button's look: 0 for music on, 1 for music off.</summary>
    public SceneObject[] musicOnOff = [];
    /// <summary>The main camera, hidden while the dialog is open.</summary>
    public SceneObject? mainCma;
    /// <summary>One flag icon per language, in table order; the current one is shown.</summary>
    public SceneObject[] flags = [];
    /// <summary>Both show the current language's own name.</summary>
    public TextRenderer? imeJezika, imeJezika1;
    public string[] ImenaLok = Languages.ImenaLok.ToArray();
    public string[] Imena = Languages.Imena.ToArray();
    public bool pauza;
    /// <summary>The button labels (texts built when the dialog opens) and their text numbers.</summary>
    public List<(TextRenderer Text, int Number)> labels = new();
    public TextRenderer? title;

    public const int Rate = 0, MoreGames = 1, Music = 2, Tutorial = 3, Language = 4, Privacy = 5, Credits = 6;
    const float PanelRadius = 0.45f;
    static readonly string[] Names = ["RateButton", "MoreGamesButton", "MusicButton", "TutorialButton", "LanguageButton", "PrivacyButton", "CreditsButton"];

    public override void Start() => pauza = true;

    public override void OnEnable()
    {
        // a button pressed as the dialog went (language, credits) keeps no pressed look
        foreach (var b in buttons) b.GetComponent<AnimFlags>()?.SetBool(AnimFlags.ButtonPressed, false);
        SetUpButtons();
        mainCma ??= SceneObject.Find("Main Camera");
        mainCma?.SetActive(false);
        base.OnEnable();
        _ = Screens;
        music = StoredKeys.HasFlag(StoredKeys.MusicON);
        ToogleMusicButton();
        SetUpTexts();
        SetUpLanguageIco();
    }

    public override void OnDisable()
    {
        mainCma?.SetActive(true);
    }

    public override void OnApplicationPause(bool paused)
    {
        if (!paused && pauza) SetUpButtons();
    }

    bool Visible(int index) => index switch
    {
        Rate => !StoredKeys.HasFlag(StoredKeys.Rated),
        MoreGames => moregames,
        Music => musicB,
        Tutorial => tutB,
        Language => langB,
        Privacy => privacy,
        Credits => Communication.ukljuciCredits,
        _ => false,
    };

    public void SetUpButtons()
    {
        activeNum = 0;
        inActiveNum = 0;
        for (int i = 0; i < buttons.Length; i++)
        {
            if (Visible(i))
            {
                buttons[i].SetActive(true);
                buttons[i].LocalPosition = pozBut[activeNum];
                activeNum++;
            }
            else
            {
                buttons[i].SetActive(false);
                inActiveNum++;
            }
        }
        foreach (var b in backgrounds) b.SetActive(false);
        int k = Math.Max(activeNum, 1) - 1;
        if (backgrounds.Length > k)
        {
            backgrounds[k].SetActive(true);
            if (backgrounds[k].GetComponent<SpriteRenderer>() is { Sprite: null } panel) panel.Sprite = UiKit.RoundedPanel(panel.Size, PanelRadius);
        }
        if (unlockHolder != null && unlockHolderPosition.Length > k) unlockHolder.LocalPosition = unlockHolderPosition[k];
    }

    public void ToogleMusicButton()
    {
        if (musicOnOff.Length >= 2)
        {
            musicOnOff[0].SetActive(music);
            musicOnOff[1].SetActive(!music);
        }
        if (music)
        {
            StoredKeys.SetFlag(StoredKeys.MusicON);
            AudioListener.Volume = 1f;
            soundCtrl?.PustiLoop(4);
        }
        else
        {
            StoredKeys.ClearFlag(StoredKeys.MusicON);
            soundCtrl?.ZaustaviLoop(4);
            AudioListener.Volume = 0f;
        }
    }

    /// <summary>The current language's flag and own name.</summary>
    public void SetUpLanguageIco()
    {
        var language = StoredKeys.Language;
        int a = Array.IndexOf(ImenaLok, language, 0, Math.Min(flags.Length, ImenaLok.Length));
        for (int i = 0; i < flags.Length; i++) flags[i].SetActive(i == a);
        if (a < 0 || a >= Imena.Length) return;
        foreach (var t in new[] { imeJezika, imeJezika1 })
            if (t != null) t.Text = language == Languages.Arabic ? ArabicShaper.Shape(Imena[a]) : Imena[a];
    }

    /// <summary>Title and labels in the current language; a right-to-left language reads the rows from the right.</summary>
    void SetUpTexts()
    {
        UiKit.SetText(title, TextNumbers.SettingsTitle);
        foreach (var (text, n) in labels) UiKit.SetText(text, n);
    }

    public override void ClickOn(string boxName)
    {
        var com = Communication._instanca;
        if (boxName.Contains("CloseButton", StringComparison.Ordinal))
        {
            dialogCon?.TurnOffAllDialogs();
            screenControl?.EnableLastScreen();
        }
        else if (boxName.Contains("RateButton", StringComparison.Ordinal))
        {
            // the button stays until the next layout, as the dialog stays open; rated is stored once the page opened past the gate
            com?.RateGame();
            com?.LogFlurryEvent("Rate:Settings");
        }
        else if (boxName.Contains("MoreGamesButton", StringComparison.Ordinal)) dialogCon?.EnableDialog(DialogsControl.MoreGames);
        else if (boxName.Contains("MusicButton", StringComparison.Ordinal))
        {
            music = !music;
            ToogleMusicButton();
        }
        else if (boxName.Contains("TutorialButton", StringComparison.Ordinal)) dialogCon?.EnableDialog(DialogsControl.Tutorial);
        else if (boxName.Contains("LanguageButton", StringComparison.Ordinal))
        {
            dialogCon?.TurnOffAllDialogs();
            screenControl?.EnableScreen(ScreensControl.Language);
        }
        else if (boxName.Contains("PrivacyButton", StringComparison.Ordinal)) com?.PrivacyPolicy();
        else if (boxName.Contains("CreditsButton", StringComparison.Ordinal))
        {
            dialogCon?.TurnOffAllDialogs();
            screenControl?.EnableScreen(ScreensControl.Credits);
        }
    }

    protected override void BackAction()
    {
        dialogCon?.TurnOffAllDialogs();
        screenControl?.EnableLastScreen();
    }

    // ---- the scene ----

    /// <summary>Row icons and label text numbers, in slot order.</summary>
    static readonly (string Icon, int Label)[] Rows =
    [
        ("rate", 37), ("more_games", 38), ("music_on", 44), ("tutorial", 40), ("language", 41), ("privacy", 42), ("credits", 43),
    ];

    public static SceneObject Build(ScreenParts p)
    {
        var d = UiKit.OwnRoot<SettingsDialog>(p.DialogsRoot, SceneMap.Settings, "DialogCamera");
        var root = d.SceneObject;
        d.dialogCon = p.Dialogs;
        d.screenControl = p.Screens;
        var sw = SettingsSwitches.Current;
        (d.moregames, d.musicB, d.tutB, d.langB, d.privacy) = (sw.moregames, sw.musicB, sw.tutB, sw.langB, sw.privacy);
        UiKit.Dimmer(root);
        var holder = new SceneObject("UnlockHolder", root) { Layer = root.Layer };
        d.unlockHolder = holder;

        // rows a finger's height apart, as wide as the panel allows
        float panelW = MathF.Min(8.2f, UiKit.ViewWidth * 0.9f);
        float rowW = panelW - 1.0f, rowH = 1.28f, step = 1.52f, icon = 1.06f;
        float titleGap = 1.75f, margin = 0.55f;
        d.pozBut = Enumerable.Range(0, 7).Select(k => new Vector3(0, -k * step, -0.3f)).ToArray();
        var ink = UiKit.Ink;

        // a panel for each count, the column centred in the view
        d.backgrounds = new SceneObject[7];
        d.unlockHolderPosition = new Vector3[7];
        for (int k = 1; k <= 7; k++)
        {
            float top = titleGap + rowH / 2 + margin, bottom = -(k - 1) * step - rowH / 2 - margin;
            float h = top - bottom;
            // seven panel sizes, one shown: each is drawn the first time it shows (a megapixel each at 1080 wide)
            var bg = UiKit.Picture("Background" + k, holder, (Image?)null, new Vector2(panelW, h), new Vector3(0, (top + bottom) / 2, 2), 0);
            bg.GetComponent<SpriteRenderer>()!.Color = UiKit.Rgb(255, 252, 246);
            bg.AddComponent<BoxCollider>().Size = new Vector3(panelW, h, 0.1f);
            d.backgrounds[k - 1] = bg;
            d.unlockHolderPosition[k - 1] = new Vector3(0, -(top + bottom) / 2, 0);
        }
        d.title = UiKit.Text("Title", holder, "", 0.62f, new Vector3(0, titleGap * 0.62f + rowH * 0.2f, -0.2f), ink, 3, maxWidth: panelW - 2.6f);

        var colours = new[] { UiKit.Rgb(255, 241, 200), UiKit.Rgb(214, 244, 236), UiKit.Rgb(255, 225, 236), UiKit.Rgb(255, 236, 214), UiKit.Rgb(233, 226, 255), UiKit.Rgb(222, 234, 255), UiKit.Rgb(238, 228, 255) };
        d.buttons = new SceneObject[7];
        for (int i = 0; i < 7; i++)
        {
            var row = new SceneObject(Names[i], holder) { Layer = root.Layer, LocalPosition = d.pozBut[i] };
            row.AddComponent<BoxCollider>().Size = new Vector3(rowW, rowH, 0.2f);
            row.AddComponent<AnimFlags>();
            UiKit.RoundedRect("Pill", row, new Vector2(rowW, rowH), rowH * 0.42f, Vector3.Zero, colours[i], 1);
            float iconX = -rowW / 2 + icon / 2 + 0.14f, textX = iconX + icon / 2 + 0.3f;
            float textW = rowW - (textX + rowW / 2) - 0.3f;
            if (i == Music)
            {
                d.musicOnOff =
                [
                    Row(row, "MusicOn", "music_on", icon, iconX, textX, textW, ink, 44, d),
                    Row(row, "MusicOff", "music_off", icon, iconX, textX, textW, ink, 45, d),
                ];
            }
            else if (i == Language)
            {
                Icon(row, Rows[i].Icon, icon, iconX, d);
                float flagW = 1.1f;
                d.flags = new SceneObject[Languages.ImenaLok.Length];
                for (int f = 0; f < d.flags.Length; f++)
                    d.flags[f] = UiKit.Picture("Flag", row, "Flags/" + f, new Vector2(flagW, flagW * 0.75f), new Vector3(rowW / 2 - flagW / 2 - 0.2f, 0, -0.05f), 3);
                float nameW = textW - flagW - 0.3f;
                d.imeJezika1 = UiKit.Text("NameShadow", row, "", 0.46f, new Vector3(textX + 0.02f, -0.02f, -0.04f), UiKit.Rgb(200, 190, 230), 4, maxWidth: nameW);
                d.imeJezika = UiKit.Text("Name", row, "", 0.46f, new Vector3(textX, 0, -0.05f), ink, 5, maxWidth: nameW);
                foreach (var t in new[] { d.imeJezika, d.imeJezika1 })
                {
                    t.Anchor = new Vector2(0, 0.5f);
                    t.Alignment = TextAlignment.Left;
                }
            }
            else
            {
                Icon(row, Rows[i].Icon, icon, iconX, d);
                Label(row, "Label", textX, textW, ink, Rows[i].Label, d);
            }
            d.buttons[i] = row;
        }
        // a finger's size on a phone, no bigger in a wide window
        float cw = Math.Clamp(UiKit.ViewWidth * 0.11f, 1.0f, 1.3f);
        float panelTop = titleGap + rowH / 2 + margin;
        UiKit.IconButton("CloseButton", holder, "close", cw, new Vector3(panelW / 2 - cw * 0.45f, panelTop - cw * 0.45f, -0.5f), 6);
        // the texts follow the language's font (Thai has its own)
        p.Texts.BindFont(d.title);
        foreach (var (t, _) in d.labels) p.Texts.BindFont(t);
        p.Texts.BindFont(d.imeJezika!);
        p.Texts.BindFont(d.imeJezika1!);
        // the tallest panel, all seven rows
        UiKit.ScaleDialog(d, new Vector2(panelW, panelTop + 6 * step + rowH / 2 + margin));
        UiKit.Seal(root);
        return root;
    }

    /// <summary>A look of a row: its icon and label, shown or hidden together.</summary>
    static SceneObject Row(SceneObject row, string name, string icon, float size, float iconX, float textX, float textW, ColorF ink, int label, SettingsDialog d)
    {
        var look = new SceneObject(name, row) { Layer = row.Layer };
        Icon(look, icon, size, iconX, d);
        Label(look, "Label", textX, textW, ink, label, d);
        return look;
    }

    static void Icon(SceneObject parent, string icon, float size, float x, SettingsDialog d) =>
        UiKit.Picture("Icon", parent, "UI/Icons/" + icon, new Vector2(size, size), new Vector3(x, 0, -0.05f), 3);

    static void Label(SceneObject parent, string name, float x, float width, ColorF ink, int n, SettingsDialog d)
    {
        var t = UiKit.Text(name, parent, "", 0.46f, new Vector3(x, 0, -0.05f), ink, 5, maxWidth: width);
        t.Anchor = new Vector2(0, 0.5f);
        t.Alignment = TextAlignment.Left;
        d.labels.Add((t, n));
    }
}
