using System.Numerics;
using Tintly.Engine;
using Tintly.Localization;
using Tintly.Scenes;
using Tintly.Shell;
using Tintly.Tests.Shell;

namespace Tintly.Tests.Localization;

/// <summary>
/// Every text in every language, laid out as the window shows it and measured against the room it
/// has: the window, and the smallest picture under its middle (the button, panel or bar it sits on). A
/// long German or Russian label that runs off its button fails here; the fix is the scale attribute of
/// that text in its document.
/// </summary>
public class TextFitTests
{
    public static TheoryData<int, int> Sizes() => new() { { 540, 960 }, { 1080, 1920 }, { 1536, 2048 }, { 480, 1040 }, { 1280, 720 } };

    static readonly string[] Shipped = Languages.ImenaLok.Where(l => Assets.LoadText("Lokalizacija/" + l) != null).ToArray();

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_text_fits_its_room_in_every_language(int width, int height)
    {
        using var h = new AppHarness(width, height);
        var faults = new List<string>();
        h.Until(() => AppHarness.GoButtonShown);
        var loaderTables = SceneObject.Find("LoaderTexts")!.GetComponents<FirstSceneTextTable>().ToList();
        foreach (var language in Shipped)
        {
            Prefs.SetString(StoredKeys.ChosenLanguage, language);
            foreach (var table in loaderTables) table.PromeniJezik();
            Measure(language, "loader", faults);
        }

        h.ToMainScene();
        var screens = new[] { ScreensControl.Library, ScreensControl.MyWorks, ScreensControl.Inspiration, ScreensControl.Share, ScreensControl.Language, ScreensControl.Credits };
        foreach (var language in Shipped)
        {
            // the main scene built afresh in the language, as the app does after a picture or the home button
            Prefs.SetString(StoredKeys.ChosenLanguage, language);
            SceneManager.LoadSceneNow(MainScene.Name);
            h.Frames(2);
            var sc = h.Screens;
            var dc = h.Dialogs;
            foreach (int screen in screens)
            {
                sc.EnableScreen(screen);
                h.Frames(2);
                Measure(language, "screen " + screen, faults);
            }
            for (int dialog = 1; dialog < dc.dialogs.Count; dialog++)
            {
                dc.EnableDialog(dialog);
                h.Frames(2);
                Measure(language, "dialog " + dialog, faults);
                if (dialog == SceneMap.Tutorial.Index)
                {
                    // the swiping hand and its hint come a few seconds after the tutorial opens
                    h.Seconds(4.5f);
                    Measure(language, "dialog " + dialog + " hint", faults);
                }
                dc.TurnOffAllDialogs();
            }
            // the paint screen last: opening a picture lets the other screens go
            sc.EnableScreen(ScreensControl.Paint);
            sc.paintControl!.SetUpPaintPlane("library");
            h.Seconds(1.5f);
            Measure(language, "screen 3", faults);
        }
        Prefs.SetString(StoredKeys.ChosenLanguage, "Engleski");
        Assert.True(faults.Count == 0, $"{faults.Count} texts do not fit at {width}x{height}:\n" + string.Join("\n", faults.Distinct().Take(80)));
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Thai_and_cjk_ink_stands_as_tall_as_latin_in_the_settings_dialog(int width, int height)
    {
        using var h = new AppHarness(width, height);
        h.ToMainScene();
        var faults = new List<string>();
        int compared = 0;
        foreach (var language in new[] { Languages.Thai, "Japanski", "Kineski", "Koreanski" })
        {
            float inkSum = 0, referenceSum = 0;
            var words = new List<string>();
            Prefs.SetString(StoredKeys.ChosenLanguage, language);
            SceneManager.LoadSceneNow(MainScene.Name);
            h.Frames(2);
            h.Dialogs.EnableDialog(SceneMap.Settings.Index);
            h.Frames(2);
            foreach (var t in SceneObject.Find(SceneMap.Settings.Name)!.SelfAndDescendants().Where(o => o.ActiveInHierarchy).SelectMany(o => o.GetComponents<TextRenderer>()).ToList())
            {
                if (!t.Enabled || t.Text.Length == 0 || t.LineCount != 1 || t.Shrink != 1f) continue;
                float ink = InkHeight(t);
                // the same text object with Latin letters from the cap height to the descender, in the normal fonts
                string text = t.Text;
                var font = t.Font;
                t.Text = "Hgy";
                t.Font = FontChain.Default;
                float reference = InkHeight(t);
                t.Text = text;
                t.Font = font;
                compared++;
                inkSum += ink;
                referenceSum += reference;
                words.Add($"\"{text}\" {ink:0.00}/{reference:0.00}");
            }
            h.Dialogs.TurnOffAllDialogs();
            // words differ (a Thai word with marks above and below stands taller than one without): the texts together
            if (MathF.Abs(inkSum - referenceSum) > 0.15f * referenceSum)
                faults.Add($"{language}: ink {inkSum / referenceSum:P0} of Latin's: {string.Join(", ", words)}");
        }
        Prefs.SetString(StoredKeys.ChosenLanguage, "Engleski");
        Assert.True(compared >= 20, $"only {compared} texts compared");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>Height of the inked rows of a text's raster, in its own units.</summary>
    static float InkHeight(TextRenderer t)
    {
        if (t.Raster is not { } img || !t.TryGetQuad(out var q)) return 0;
        int top = -1, bottom = -1;
        for (int y = 0; y < img.Height; y++)
            for (int x = 0; x < img.Width; x++)
                if (img.Pixels[y * img.Width + x].A > 96) { if (bottom < 0) bottom = y; top = y; break; }
        return bottom < 0 ? 0 : (top - bottom + 1) * q.Size.Y / img.Height;
    }

    static void Measure(string language, string where, List<string> faults)
    {
        var seen = new HashSet<string>();
        var shown = SceneManager.ActiveScene.Roots.SelectMany(r => r.SelfAndDescendants())
            .Where(o => o.ActiveInHierarchy).SelectMany(o => o.GetComponents<TextRenderer>());
        var texts = shown.Where(t => t.Enabled && t.Text.Length > 0).ToList();
        foreach (var t in texts)
        {
            // one line for each text of a kind (the rows of a grid repeat one label)
            if ((Fault(t) ?? Crowded(t, texts)) is { } fault && seen.Add(t.SceneObject.Parent?.Name + t.Text)) faults.Add($"{language} {where} {t.SceneObject.Parent?.Name}/{t.SceneObject.Name} \"{t.Text.Replace('\n', ' ')}\": {fault}");
        }
    }

    /// <summary>What is wrong with where a text lies on the window, or null.</summary>
    static string? Fault(TextRenderer t)
    {
        var cam = Camera.AllCameras.LastOrDefault(c => c.TargetTexture == null && c.Sees(t.SceneObject));
        if (cam == null) return null;
        var box = ScreenRect(cam, t.SceneObject.WorldMatrix, t.LocalBox.Min, t.LocalBox.Max);
        const float slack = 1.5f;
        var view = cam.PixelRect;
        // a scrolling list clips its rows: those are placed in the list, not on the window
        if (t.ClipRect == null && (box.Min.X < view.X - slack || box.Min.Y < view.Y - slack || box.Max.X > view.X + view.Z + slack || box.Max.Y > view.Y + view.W + slack))
            return $"off the window ({Show(box)} in {view})";
        var centre = (box.Min + box.Max) / 2;
        // the smallest picture under its middle on the same camera is the room it sits in
        (Vector2 Min, Vector2 Max)? room = null;
        float roomArea = float.MaxValue;
        foreach (var s in SceneManager.ActiveScene.Roots.SelectMany(r => r.SelfAndDescendants()).Where(o => o.ActiveInHierarchy).SelectMany(o => o.GetComponents<SpriteRenderer>()))
        {
            if (!s.Enabled || !cam.Sees(s.SceneObject) || !s.TryGetQuad(out var q)) continue;
            var r = ScreenRect(cam, s.SceneObject.WorldMatrix, -q.Pivot * q.Size, (Vector2.One - q.Pivot) * q.Size);
            if (centre.X < r.Min.X || centre.X > r.Max.X || centre.Y < r.Min.Y || centre.Y > r.Max.Y) continue;
            float area = (r.Max.X - r.Min.X) * (r.Max.Y - r.Min.Y);
            if (area < roomArea) { roomArea = area; room = r; }
        }
        // more lines than one stand clear of the top and bottom of a room that is not much taller
        int lines = t.LineCount;
        float linePx = (box.Max.Y - box.Min.Y) / Math.Max(1, lines);
        if (room is { } rr && lines > 1 && rr.Max.Y - rr.Min.Y < (lines + 0.5f) * linePx)
            return $"{lines} lines in a room of {rr.Max.Y - rr.Min.Y:0} px ({Show(box)} in {Show(rr)})";
        if (room is { } rm && (box.Min.X < rm.Min.X - slack || box.Max.X > rm.Max.X + slack || box.Min.Y < rm.Min.Y - slack || box.Max.Y > rm.Max.Y + slack))
            return $"out of its room ({Show(box)} in {Show(rm)})";
        return null;
    }

    /// <summary>
    /// What a text runs into, or null: another text's box, the button above a label, or the border of a
    /// dialog panel's header band for a title.
    /// </summary>
    static string? Crowded(TextRenderer t, List<TextRenderer> all)
    {
        var cam = Camera.AllCameras.LastOrDefault(c => c.TargetTexture == null && c.Sees(t.SceneObject));
        if (cam == null || t.ClipRect != null) return null;
        var box = ScreenRect(cam, t.SceneObject.WorldMatrix, t.LocalBox.Min, t.LocalBox.Max);
        const float slack = 1.5f;
        foreach (var other in all)
        {
            // a shadow under a text repeats it a little offset
            if (other == t || other.Text == t.Text || other.ClipRect != null || !cam.Sees(other.SceneObject) || Camera.AllCameras.LastOrDefault(c => c.TargetTexture == null && c.Sees(other.SceneObject)) != cam) continue;
            var o = ScreenRect(cam, other.SceneObject.WorldMatrix, other.LocalBox.Min, other.LocalBox.Max);
            if (Overlap(box, o) > slack) return $"runs into \"{other.Text.Replace('\n', ' ')}\" ({Show(box)} and {Show(o)})";
        }
        var holder = t.SceneObject.Name == "Text" ? t.SceneObject.Parent! : t.SceneObject;
        // a button's label hangs under the button named before "Label"
        if (holder.Name.EndsWith("Label") && holder.Parent?.FindChild(holder.Name[..^"Label".Length]) is { } button && button.ActiveInHierarchy
            && button.SelfAndDescendants().SelectMany(o => o.GetComponents<SpriteRenderer>()).FirstOrDefault() is { } icon && icon.TryGetQuad(out var iq))
        {
            var b = ScreenRect(cam, icon.SceneObject.WorldMatrix, -iq.Pivot * iq.Size, (Vector2.One - iq.Pivot) * iq.Size);
            // screen y grows upwards: the label's top must stay under the icon's bottom (its shadow's edge aside)
            float bottom = b.Min.Y + (b.Max.Y - b.Min.Y) * 0.06f;
            if (box.Max.Y > bottom + slack) return $"runs into its button ({Show(box)} under {Show(b)})";
        }
        if (holder.Name == "Title" && holder.Parent?.FindChild("Panel") is { } panel && panel.GetComponent<SpriteRenderer>() is { } ps && ps.TryGetQuad(out var pq))
        {
            var r = ScreenRect(cam, panel.WorldMatrix, -pq.Pivot * pq.Size, (Vector2.One - pq.Pivot) * pq.Size);
            float h = r.Max.Y - r.Min.Y;
            // the band inside the border: from 1.8 % of the panel's height under its top to 13.7 % (the picture's own proportions)
            float bandTop = r.Max.Y - h * 0.018f, bandBottom = r.Max.Y - h * 0.137f;
            if (box.Max.Y > bandTop + slack || box.Min.Y < bandBottom - slack) return $"out of the header ({Show(box)} in {bandBottom:0}..{bandTop:0})";
        }
        return null;
    }

    /// <summary>How far two rectangles overlap along the less deep direction (0 when apart).</summary>
    static float Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        MathF.Max(0, MathF.Min(MathF.Min(a.Max.X, b.Max.X) - MathF.Max(a.Min.X, b.Min.X), MathF.Min(a.Max.Y, b.Max.Y) - MathF.Max(a.Min.Y, b.Min.Y)));

    static (Vector2 Min, Vector2 Max) ScreenRect(Camera cam, Matrix4x4 world, Vector2 min, Vector2 max)
    {
        var pts = new[] { new Vector3(min.X, min.Y, 0), new Vector3(max.X, min.Y, 0), new Vector3(min.X, max.Y, 0), new Vector3(max.X, max.Y, 0) }
            .Select(p => cam.WorldToScreenPoint(Vector3.Transform(p, world))).ToArray();
        return (new Vector2(pts.Min(p => p.X), pts.Min(p => p.Y)), new Vector2(pts.Max(p => p.X), pts.Max(p => p.Y)));
    }

    static string Show((Vector2 Min, Vector2 Max) r) => $"{r.Min.X:0}..{r.Max.X:0} x {r.Min.Y:0}..{r.Max.Y:0}";
}
