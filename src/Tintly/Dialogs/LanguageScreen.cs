using System.Collections;
using System.Globalization;
using System.Numerics;
using Tintly.Engine;
using Tintly.Localization;
using Tintly.Platform;
using Tintly.Scenes;
using Tintly.Shell;
using Tintly.Storage;

namespace Tintly.Dialogs;

/// <summary>
/// Screen 5: the 26 flags. A tap on one stores its language, turns every text of the scene to it and,
/// a moment later, goes back to the screen and the settings dialog the user came from.
/// </summary>
public sealed class LanguageScreen : TouchButtonComponent, ICarriesOver
{
    /// <summary>Flag i stands for language i; its touch name is "FlagButton" + i.</summary>
    public SpriteRenderer[] zastaveDrzava = [];
    /// <summary>
    /// Tint of an unselected flag and of the selected one. An unselected flag is only a little softer:
    /// a see-through one read washed out and let the background's sparkles show through it.
    /// </summary>
    public ColorF Providna = new(0.88f, 0.87f, 0.92f), Neprovidna = ColorF.White;
    /// <summary>The marker drawn on the selected flag.</summary>
    public SceneObject? Obelezivac;
    /// <summary>The Arabic language's own name on this screen.</summary>
    public TextRenderer? arapskoIme;
    public string[] ImenaLok = Languages.ImenaLok.ToArray();
    public xmlParser? parser;
    /// <summary>The language when the screen was entered.</summary>
    public string currnetLanguague = "";
    public TextRenderer? title;
    bool leaving;

    public override void Start()
    {
        if (arapskoIme != null) arapskoIme.Text = ArabicShaper.Shape(arapskoIme.Text);
    }

    public override void OnEnable()
    {
        base.OnEnable();
        leaving = false;
        // a flag pressed as the screen was left keeps no pressed look
        foreach (var f in zastaveDrzava) f.SceneObject.GetComponent<AnimFlags>()?.SetBool(AnimFlags.ButtonPressed, false);
        UiKit.SetText(title, TextNumbers.LanguageTitle);
        CheckLanguage();
        Communication._instanca?.TurnOffBanner();
        if (resumeLeaving)
        {
            resumeLeaving = false;
            leaving = true;
            StartRoutine(nameof(BackToPreviousScreen));
        }
    }

    public void CheckLanguage()
    {
        var language = StoredKeys.Language;
        int a = Array.IndexOf(ImenaLok, language, 0, Math.Min(zastaveDrzava.Length, ImenaLok.Length));
        // a stored name no flag stands for marks nothing: the marker does not wait in the grid's middle
        Obelezivac?.SetActive(a >= 0);
        for (int i = 0; i < zastaveDrzava.Length; i++)
        {
            zastaveDrzava[i].Color = i == a ? Neprovidna : Providna;
            if (i == a && Obelezivac != null)
            {
                Obelezivac.SetParent(zastaveDrzava[i].SceneObject);
                Obelezivac.LocalPosition = new Vector3(0, 0, Obelezivac.LocalPosition.Z);
            }
        }
        currnetLanguague = language;
    }

    public void SetLanguage(int jezikBroj)
    {
        for (int i = 0; i < zastaveDrzava.Length; i++)
        {
            zastaveDrzava[i].Color = i == jezikBroj ? Neprovidna : Providna;
            // the marker keeps its parent: it only moves onto the new flag
            if (i == jezikBroj && Obelezivac != null)
            {
                Obelezivac.Position = zastaveDrzava[i].SceneObject.Position with { Z = Obelezivac.Position.Z };
                Obelezivac.SetActive(true);
            }
        }
        if (jezikBroj < 0 || jezikBroj >= ImenaLok.Length) return;
        Prefs.SetString(StoredKeys.ChosenLanguage, ImenaLok[jezikBroj]);
        Log.Debug("Menja jezik na: " + ImenaLok[jezikBroj]);
        (parser ??= Texts.FindParser())?.PromeniJezik();
    }

    /// <summary>Built again for a new window after a flag was tapped: the way back goes on from the new screen.</summary>
    public void CarryOver(Component old) => resumeLeaving = old is LanguageScreen { leaving: true };

    bool resumeLeaving;

    IEnumerator BackToPreviousScreen()
    {
        yield return Wait.Seconds(0.1f);
        dialogCon?.EnableDialog(DialogsControl.Settings);
        screenControl?.EnableLastScreen();
    }

    // every completed tap clicks, even on empty space
    protected override bool PlaysClickSound(string name) => true;

    public override void ClickOn(string boxName)
    {
        if (boxName == "BackButton")
        {
            screenControl?.EnableLastScreen();
            dialogCon?.EnableDialog(DialogsControl.Settings);
        }
        else if (boxName == "HomeButton") GoHome();
        else if (boxName.Contains("FlagButton", StringComparison.Ordinal) && !leaving
                 && int.TryParse(boxName.AsSpan(10), NumberStyles.None, CultureInfo.InvariantCulture, out int index))
        {
            // one flag a visit: a second tap in the pause must not run the way back twice
            leaving = true;
            SetLanguage(index);
            StartRoutine(nameof(BackToPreviousScreen));
        }
    }

    /// <summary>
    /// The library, afresh. Reached over the paint screen, the painting is kept first as that screen's own
    /// back button keeps it: shown again, saved with its stickers and thumbnail, then the library.
    /// </summary>
    void GoHome()
    {
        if (screenControl is { paintControl: { PictureOpen: true } paint } && screenControl.lastOpened == ScreensControl.Paint)
        {
            screenControl.EnableLastScreen();
            paint.SaveCurrentProgress();
            return;
        }
        SceneManager.LoadScene(SceneManager.ActiveSceneName);
    }

    protected override void BackAction()
    {
        if (!NoDialog) return;
        screenControl?.EnableLastScreen();
        dialogCon?.EnableDialog(DialogsControl.Settings);
    }

    // ---- the scene ----

    public static SceneObject Build(ScreenParts p)
    {
        var s = UiKit.OwnRoot<LanguageScreen>(p.ScreensRoot, SceneMap.Language, "LanguageCamera", new ColorF(0.99f, 0.96f, 0.92f));
        var root = s.SceneObject;
        s.screenControl = p.Screens;
        s.dialogCon = p.Dialogs;
        s.parser = p.Texts;
        UiKit.Background(root);
        float vw = UiKit.ViewWidth, vh = UiKit.ViewHeight;
        bool landscape = vw > vh;
        float nav = MathF.Max(1.2f, vw * 0.14f);
        if (landscape) nav = 1.6f;
        float top = vh / 2;
        UiKit.Pointing(UiKit.IconButton("BackButton", root, "back", nav, new Vector3(-vw / 2 + nav * 0.7f, top - nav * 0.7f, -1), 10));
        UiKit.IconButton("HomeButton", root, "home", nav, new Vector3(vw / 2 - nav * 0.7f, top - nav * 0.7f, -1), 10);
        s.title = UiKit.Text("Title", root, "", 0.7f, new Vector3(0, top - nav * 0.7f, -1), UiKit.Ink, 10, maxWidth: vw - nav * 2.8f);
        p.Texts.BindFont(s.title);

        // the flags in a grid under the title: 4 columns upright, 7 across in a wide window
        int cols = landscape ? 7 : 4, rows = (Languages.ImenaLok.Length + cols - 1) / cols;
        float gridTop = top - nav * 1.5f - 0.2f, gridBottom = -top + 0.5f;
        float cellH = (gridTop - gridBottom) / rows;
        float cellW = MathF.Min((vw - 0.6f) / cols, cellH * 1.35f);
        // the flag high in its cell and its name close under it, clear of the next row
        float flagW = MathF.Min(cellW * 0.78f, (cellH - 0.8f) / 0.75f), flagH = flagW * 0.75f;
        float nameSize = MathF.Min(0.36f, cellW * 0.15f);
        s.zastaveDrzava = new SpriteRenderer[Languages.ImenaLok.Length];
        var marker = new SceneObject("Obelezivac", root) { Layer = root.Layer };
        UiKit.RoundedRect("Glow", marker, new Vector2(flagW + 0.2f, flagH + 0.2f), 0.2f, new Vector3(0, 0, 0.05f), UiKit.Rgb(255, 205, 60), 1);
        UiKit.Picture("Check", marker, "UI/Icons/yes", new Vector2(flagH * 0.55f, flagH * 0.55f), new Vector3(flagW / 2 - 0.05f, -flagH / 2 + 0.05f, -0.1f), 4);
        s.Obelezivac = marker;
        for (int i = 0; i < s.zastaveDrzava.Length; i++)
        {
            int r = i / cols, c = i % cols;
            int inRow = Math.Min(cols, s.zastaveDrzava.Length - r * cols);
            float x = (c - (inRow - 1) / 2f) * cellW;
            float y = gridTop - (r + 0.5f) * cellH + 0.28f;
            var flag = UiKit.Picture("FlagButton" + i.ToString(CultureInfo.InvariantCulture), root, "Flags/" + i, new Vector2(flagW, flagH), new Vector3(x, y, -0.5f), 2);
            flag.AddComponent<BoxCollider>().Size = new Vector3(cellW * 0.95f, cellH * 0.95f, 0.2f);
            flag.AddComponent<AnimFlags>();
            s.zastaveDrzava[i] = flag.GetComponent<SpriteRenderer>()!;
            var name = UiKit.Text("Name", flag, Languages.Imena[i], nameSize, new Vector3(0, -flagH / 2 - 0.2f - nameSize * 0.6f, 0), UiKit.Ink, 3);
            // a long name shrinks to its cell rather than breaking
            float room = cellW * 0.96f, w = name.Size.X;
            if (w > room) name.SceneObject.LocalScale = new Vector3(room / w, room / w, 1);
            if (i == Languages.IndexOf(Languages.Arabic)) s.arapskoIme = name;
        }
        UiKit.Seal(root);
        return root;
    }
}
