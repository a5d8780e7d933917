using System.Numerics;
using Tintly.Engine;
using Tintly.Localization;
using Tintly.Painting;
using Tintly.Scenes;
using Tintly.Shell;

namespace Tintly.Dialogs;

/// <summary>
/// The preview of a picture brought in: the page as it will be coloured, "Use it" to add it to the
/// library and open it, and fewer or more lines to make it again. Nothing is stored until "Use it".
/// </summary>
public sealed class OwnPageDialog : DialogComponent
{
    public TextRenderer? title, body;
    public readonly List<TextRenderer> labels = new();
    public SpriteRenderer? pagePicture;
    public ScreensControl? screens;

    Image? source;
    public MadePage? Made { get; private set; }
    Task<MadePage?>? making;
    int makingStep;
    // a direction that made no different page from the one shown is not offered again for it
    bool fewerGone, moreGone;

    /// <summary>Shows <paramref name="made"/>, the page of <paramref name="picture"/>.</summary>
    public void Preview(Image picture, MadePage made)
    {
        source = picture;
        Show(made);
        if (!SceneObject.ActiveSelf) dialogCon?.EnableDialog(DialogsControl.OwnPage);
    }

    void Show(MadePage made)
    {
        Made = made;
        fewerGone = moreGone = false;
        Offer();
        if (pagePicture != null) pagePicture.Sprite = made.Page;
        Log.Debug($"Sopstvena slika: {made.Regions} regiona, detalj {made.Detail}" + (made.KeptAsDrawn ? ", crtez" : ""));
    }

    public override void OnEnable()
    {
        base.OnEnable();
        UiKit.SetText(title, TextNumbers.OwnPageTitle);
        UiKit.SetText(body, TextNumbers.OwnPageBody);
        int[] numbers = [TextNumbers.OwnPageFewer, TextNumbers.OwnPageUse, TextNumbers.OwnPageMore];
        for (int i = 0; i < labels.Count; i++) UiKit.SetText(labels[i], numbers[i]);
    }

    public override void Update()
    {
        base.Update();
        if (making is { IsCompleted: true } done)
        {
            making = null;
            if (done.IsCompletedSuccessfully && done.Result is { } page) Show(page);
            else if (done.IsCompletedSuccessfully)
            {
                if (makingStep < 0) fewerGone = true; else moreGone = true;
                Offer();
            }
        }
    }

    public override void ClickOn(string boxName)
    {
        // one page at a time: the buttons wait for the page being made again
        if (making != null) return;
        switch (boxName)
        {
            case "OwnPageUseButton": Use(); break;
            case "OwnPageFewerButton": Again(-1); break;
            case "OwnPageMoreButton": Again(+1); break;
            case "CloseButton": Close(); break;
        }
    }

    /// <summary>Fewer or more lines only where there is a level left that makes a different page.</summary>
    void Offer()
    {
        if (Made == null) return;
        SceneObject.Find("OwnPageFewerButton")?.SetActive(Made.Detail > PageMaker.MinDetail && !fewerGone);
        SceneObject.Find("OwnPageMoreButton")?.SetActive(Made.Detail < PageMaker.MaxDetail && !moreGone);
    }

    void Again(int step)
    {
        if (Made == null || source == null) return;
        var picture = source;
        var shown = Made;
        makingStep = step;
        // the next level that changes the page; none, and the button goes
        making = Task.Run(() =>
        {
            for (int d = shown.Detail + step; d >= PageMaker.MinDetail && d <= PageMaker.MaxDetail; d += step)
            {
                var page = PageMaker.Make(picture, d);
                if (!page.Page.Pixels.AsSpan().SequenceEqual(shown.Page.Pixels)) return page;
            }
            return (MadePage?)null;
        });
        making.ContinueWith(static _ => FrameWake.Signal(), TaskScheduler.Default);
    }

    void Use()
    {
        if (Made == null) return;
        int n = OwnPages.Add(Made);
        Made = null;
        source = null;
        Close();
        if (n < 0)
        {
            Toast.Ensure().ShowText(TextNumbers.OwnPagesFull);
            return;
        }
        // the scene is built again with the new page counted, and opens it to colour
        ScreensControl.openOnStart = n;
        SceneManager.LoadScene(SceneManager.ActiveSceneName);
    }


    protected override void Close()
    {
        if (dialogCon != null) dialogCon.TurnOffAllDialogs();
        else SceneObject.SetActive(false);
        OwnPageDrop.Next();
    }

    /// <summary>The page's width over the panel's: the preview fills the dialog, so lines can be judged.</summary>
    public const float PageWidthShare = 0.86f;

    /// <summary>
    /// The panel: as wide as the other dialogs' and as tall as the page at <see cref="PageWidthShare"/> of its
    /// width needs with the title, the text and the buttons (within the window).
    /// </summary>
    public static Vector2 PanelSize(float viewWidth, float viewHeight, float buttonWidth)
    {
        float pw = MathF.Min(8.2f, viewWidth * 0.9f);
        // the title's room over the page, and the buttons, their labels and the text under it (as laid out below)
        float over = pw * 0.2f, under = buttonWidth * 1.18f + 0.35f + buttonWidth / 2 + 0.75f + 0.6f;
        float ph = MathF.Min(viewHeight * 0.94f, over + pw * PageWidthShare + under + 0.1f);
        return new Vector2(pw, MathF.Max(ph, pw * 960f / 768f));
    }

    public static SceneObject Build(ScreenParts p)
    {
        var d = UiKit.OwnRoot<OwnPageDialog>(p.DialogsRoot, SceneMap.OwnPage, "OwnPageCamera");
        var root = d.SceneObject;
        d.dialogCon = p.Dialogs;
        d.screens = p.Screens;
        UiKit.Dimmer(root);
        float bw = UiKit.DialogButtonWidth;
        var size = PanelSize(UiKit.ViewWidth, UiKit.ViewHeight, bw);
        UiKit.Picture("Panel", root, "UI/panel", size, new Vector3(0, 0, 2), 0).AddComponent<BoxCollider>().Size = new Vector3(size.X, size.Y, 0.1f);
        float top = size.Y / 2;
        d.title = UiKit.Text("Title", root, "", 0.62f, new Vector3(0, top - size.X * 72f / 768f - 0.05f, 0), UiKit.Ink, 2, maxWidth: size.X * 0.7f);
        // a title of two lines shrinks to stay within the panel's header
        UiKit.FitHeight(d.title, UiKit.PanelHeaderHeight(size.X));
        // from the bottom: the buttons, the text over them, the page in the room left under the title
        // room under the buttons for a label of two lines ("Weniger Linien")
        float buttonsY = -top + bw * 1.18f + 0.35f;
        float bodyY = buttonsY + bw / 2 + 0.75f;
        float pageTop = top - size.X * 0.2f, pageBottom = bodyY + 0.6f;
        float side = MathF.Min(size.X * PageWidthShare, pageTop - pageBottom);
        float pageY = (pageTop + pageBottom) / 2;
        UiKit.RoundedRect("PageFrame", root, new Vector2(side + 0.16f, side + 0.16f), 0.12f, new Vector3(0, pageY, 0.6f), UiKit.Rgb(226, 220, 240), 0);
        d.pagePicture = UiKit.Picture("OwnPagePicture", root, (Image?)null, new Vector2(side, side), new Vector3(0, pageY, 0.5f), 1).GetComponent<SpriteRenderer>();
        d.body = UiKit.Text("Body", root, "", 0.36f, new Vector3(0, bodyY, 0), UiKit.Ink, 2, maxWidth: size.X * 0.84f, bold: false);
        // three buttons, their labels side by side inside the panel's border
        float labelW = MathF.Min(1.6f * bw, (size.X - 1.0f) / 3);
        float step = MathF.Min(2 * MathF.Min(size.X * 0.24f, bw * 1.05f), size.X / 2 - 0.5f - labelW / 2);
        (string Name, string Icon)[] buttons = [("OwnPageFewerButton", "arrow_left"), ("OwnPageUseButton", "yes"), ("OwnPageMoreButton", "arrow_right")];
        for (int i = 0; i < buttons.Length; i++)
        {
            var label = UiKit.LabelledButton(root, buttons[i].Name, buttons[i].Icon, bw, new Vector3((i - 1) * step, buttonsY, -0.5f));
            // fewer and more point outwards from the middle on either reading side
            if (i != 1) UiKit.Pointing(root.FindChild(buttons[i].Name)!);
            label.FontSize *= 0.86f;
            label.MaxWidth *= labelW / (1.6f * bw);
            d.labels.Add(label);
        }
        float cw = UiKit.DialogCloseWidth;
        UiKit.IconButton("CloseButton", root, "close", cw, new Vector3(size.X / 2 - cw * 0.45f, top - cw * 0.45f, -0.5f), 5);
        UiKit.ScaleDialog(d, size);
        UiKit.Seal(root);
        // the root stays hidden until a preview: the watcher lives on the dialogs' root
        p.DialogsRoot.AddComponent<OwnPageDrop>().dialog = d;
        return root;
    }
}

/// <summary>
/// Takes the files dropped on the window one at a time: each is read and made into a page on a worker,
/// then previewed; a file that is no picture or too big is refused with a friendly note. Drops on the
/// paint screen wait until the child leaves the picture.
/// </summary>
public sealed class OwnPageDrop : Component
{
    public OwnPageDialog? dialog;
    static Queue<string> waiting => Platform.RunState.Current.OwnPagesWaiting;
    static bool busy { get => Platform.RunState.Current.OwnPageBusy; set => Platform.RunState.Current.OwnPageBusy = value; }
    Task<(Image Picture, MadePage Page)>? reading;

    /// <summary>Forgets the drops of the last run.</summary>

    /// <summary>Whether files wait for their preview.</summary>
    public static bool Waiting => waiting.Count > 0;

    /// <summary>The preview closed: the next dropped file may go.</summary>
    public static void Next() => busy = false;

    /// <summary>Files given to the app (the window's drops, the script driver's) join the queue.</summary>
    public static void Enqueue(IEnumerable<string> paths)
    {
        foreach (var p in paths)
            if (waiting.Count < 20) waiting.Enqueue(p);
    }

    /// <summary>A file the parent chose in the desktop's file chooser (<see cref="Platform.PictureDoors.ChosenMethod"/>): taken as a drop is.</summary>
    public void Chosen(string path) => Enqueue([path]);

    public override void Update()
    {
        if (Input.DroppedFiles.Count > 0) Enqueue(Input.DroppedFiles);
        if (reading is { IsCompleted: true } done)
        {
            reading = null;
            if (done.IsCompletedSuccessfully && dialog != null) dialog.Preview(done.Result.Picture, done.Result.Page);
            else
            {
                busy = false;
                var reason = (done.Exception?.InnerException as PictureRefusedException)?.Reason ?? RefusedBecause.NotAPicture;
                Log.Debug("Odbijena slika: " + done.Exception?.InnerException?.Message);
                Toast.Ensure().ShowText(reason == RefusedBecause.TooBig ? TextNumbers.OwnPageTooBig : TextNumbers.OwnPageNotAPicture);
            }
        }
        if (busy || reading != null || waiting.Count == 0 || DialogsControl.dialogActive || dialog?.screens is not { } sc) return;
        if (sc.screens[ScreensControl.Paint]?.ActiveSelf ?? false) return;
        var path = waiting.Dequeue();
        busy = true;
        Log.Debug("Ubacuje se slika " + OwnPages.Shown(path));
        reading = Task.Run(() =>
        {
            var picture = OwnPages.ReadPicture(path);
            return (picture, PageMaker.Make(picture));
        });
        // a still window may be asleep: the page is shown as soon as it is read, not at the next input
        reading.ContinueWith(static _ => FrameWake.Signal(), TaskScheduler.Default);
    }
}
