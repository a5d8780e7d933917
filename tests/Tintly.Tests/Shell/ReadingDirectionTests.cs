using Tintly.Engine;
using Tintly.Scenes;
using Tintly.Shell;

namespace Tintly.Tests.Shell;

/// <summary>Arabic reads from the right: every screen and dialog stands as the mirror of its English self.</summary>
public class ReadingDirectionTests
{
    /// <summary>Buttons that keep their place in either direction (none yet: the picture is not a button).</summary>
    static readonly HashSet<string> Stay = [];

    public static TheoryData<int, int> Sizes => new() { { 540, 960 }, { 1280, 720 } };

    /// <summary>Each part of the map as a child reaches it, and the centre of each of its buttons on the window (0..1 across).</summary>
    static Dictionary<string, (float X, float Y)> Walk(int w, int h, string language)
    {
        using var app = new AppHarness(w, h, language: language);
        app.ToMainScene();
        var seen = new Dictionary<string, (float, float)>();
        foreach (var part in SceneMap.BuiltScreens.Concat(SceneMap.BuiltDialogs))
        {
            if (part.IsScreen && part.Index == ScreensControl.Paint) app.OpenPicture(1);
            else if (part.IsScreen) app.OpenScreen(part.Index);
            else app.OpenDialog(part.Index);
            app.Seconds(1.5f);
            var root = part.IsScreen ? app.Screens.screens[part.Index]! : AppHarness.DialogsNow!.dialogs[part.Index];
            foreach (var o in root.SelfAndDescendants())
            {
                if (!o.ActiveInHierarchy || o.GetComponent<BoxCollider>() is not { Enabled: true }) continue;
                var cam = Camera.AllCameras.LastOrDefault(c => (c.CullingMask & (1 << o.Layer)) != 0);
                if (cam == null) continue;
                var s = cam.WorldToScreenPoint(o.Position);
                seen[part.Name + "/" + Path(root, o)] = (s.X / w, s.Y / h);
            }
            if (part.IsDialog) AppHarness.DialogsNow!.TurnOffAllDialogs();
            app.Frames(2);
            app.OpenScreen(ScreensControl.Library).Seconds(0.5f);
        }
        return seen;
    }

    static string Path(SceneObject root, SceneObject o)
    {
        var names = new List<string>();
        for (var x = o; x != null && x != root; x = x.Parent)
            names.Add(x.Name + "#" + (x.Parent == null ? 0 : x.Parent.Children.Where(c => c.Name == x.Name).ToList().IndexOf(x)));
        names.Reverse();
        return string.Join("/", names);
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_button_of_every_screen_and_dialog_stands_where_the_mirror_of_English_puts_it(int w, int h)
    {
        var english = Walk(w, h, "Engleski");
        var arabic = Walk(w, h, "Arapski");
        Assert.NotEmpty(english);
        // every part shows buttons: the walk reached it
        Assert.All(SceneMap.BuiltScreens.Concat(SceneMap.BuiltDialogs), p => Assert.Contains(english.Keys, k => k.StartsWith(p.Name + "/", StringComparison.Ordinal)));
        var wrong = new List<string>();
        foreach (var (key, (x, y)) in english)
        {
            if (!arabic.TryGetValue(key, out var a)) { wrong.Add(key + ": not shown in Arabic"); continue; }
            float expected = Stay.Contains(key) ? x : 1 - x;
            if (MathF.Abs(a.X - expected) > 0.01f || MathF.Abs(a.Y - y) > 0.01f)
                wrong.Add($"{key}: English at ({x:0.000}, {y:0.000}), Arabic at ({a.X:0.000}, {a.Y:0.000}), not x {expected:0.000}");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    [Fact]
    public void In_Arabic_the_tutorial_pages_on_from_the_right_a_finger_moving_right_brings_the_next_page()
    {
        using var app = AppHarness.AtMainScene(language: "Arapski");
        app.OpenDialog(DialogsControl.Tutorial).Seconds(1);
        var tut = AppHarness.DialogsNow!.dialogs[DialogsControl.Tutorial].GetComponent<Tintly.Dialogs.TutorialDialog>()!;
        float cx = Screen.Width / 2f, cy = Screen.Height / 2f, dx = Screen.Width * 0.4f;
        // the page markers read from the right: the first one is the rightmost
        Assert.True(tut.nav[0].Position.X > tut.nav[1].Position.X);
        app.Drag(cx - dx / 2, cy, cx + dx / 2, cy, 0.2f).Frames(2).Seconds(1);
        Assert.Equal(1, tut.arrowCount);
        // page 1 stands in the middle of the window, page 0 went off to the right
        var page = tut.SceneObject.SelfAndDescendants().First(o => o.Name == "TutorialPage1");
        Assert.Equal(tut.SceneObject.Position.X, page.Position.X, 1);
        Assert.True(tut.SceneObject.SelfAndDescendants().First(o => o.Name == "TutorialPage0").Position.X > page.Position.X);
        app.Drag(cx + dx / 2, cy, cx - dx / 2, cy, 0.2f).Frames(2).Seconds(1);
        Assert.Equal(0, tut.arrowCount);
    }

    [Fact]
    public void Arabic_chosen_on_the_language_screen_mirrors_the_library_and_the_settings_at_once()
    {
        using var app = AppHarness.AtMainScene();
        var gear = app.Library!.SceneObject.SelfAndDescendants().First(o => o.Name == "SettingsButton" && o.ActiveInHierarchy);
        float before = gear.Position.X - app.Library.SceneObject.Position.X;
        Assert.True(before > 0);
        app.OpenScreen(ScreensControl.Language).Frames(2);
        var lang = SceneObject.Find("LanguageScreen")!.GetComponent<Tintly.Dialogs.LanguageScreen>()!;
        app.Tap(lang.zastaveDrzava[Tintly.Localization.Languages.IndexOf("Arapski")].SceneObject, lang.HudCamera).Seconds(1);
        Assert.True(AppHarness.DialogsNow!.dialogs[DialogsControl.Settings].ActiveSelf);
        Assert.Equal(-before, gear.Position.X - app.Library.SceneObject.Position.X, 3);
        var close = AppHarness.DialogsNow.dialogs[DialogsControl.Settings].SelfAndDescendants().First(o => o.Name.Contains("CloseButton", StringComparison.Ordinal));
        Assert.True(close.Position.X < AppHarness.DialogsNow.dialogs[DialogsControl.Settings].Position.X);
    }
}

/// <summary>Where a part shows, as a user sees it: its x about another part, in that part's units, mirror included.</summary>
public static class Shown
{
    public static float X(SceneObject part, SceneObject about) => (part.Position.X - about.Position.X) / about.LossyScale.X;

    /// <summary>The picture draws the right way round (not mirrored) on the window.</summary>
    public static bool Unmirrored(SpriteRenderer r) => r.TryGetQuad(out var q) && q.World.M11 > 0;
}
