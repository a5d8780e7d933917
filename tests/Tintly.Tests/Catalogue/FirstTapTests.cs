using System.Numerics;
using Tintly.Catalogue;
using Tintly.Engine;
using Tintly.Shell;
using Tintly.Tests.Platform;

namespace Tintly.Tests.Catalogue;

/// <summary>A new child's first tap on a picture, with the house advert row in the library.</summary>
public class FirstTapTests
{
    [Fact]
    public void On_a_first_run_with_the_advert_row_a_tap_on_a_box_beside_the_tab_bar_opens_its_picture()
    {
        using var a = new AdvertApp();
        // the advert row pushes the second row down to the tab bar: its boxes' centres sit just above the drawn bar
        a.App.ToMainScene().Wait(2);
        Assert.True(SceneObject.Find("LibraryScreen")!.FindChild("NativeAdRow0")!.ActiveSelf, "no advert row");
        a.App.Tap("PaintsBoxes0").Wait(4);
        Assert.NotNull(ScriptDriver.CanvasPoint);
        Assert.Equal(0, ScreensControl.textureNum);
    }

    /// <summary>Screen rows (top-left origin) where the bar's drawn body starts and ends, from its picture's alpha.</summary>
    static (float Top, float Bottom) DrawnBody(SceneObject bar, Camera cam)
    {
        var r = bar.GetComponent<SpriteRenderer>()!;
        var img = r.Sprite!;
        int x = img.Width / 2;
        int first = Enumerable.Range(0, img.Height).First(y => img.GetPixel(x, y).A >= 250);
        int last = Enumerable.Range(0, img.Height).Last(y => img.GetPixel(x, y).A >= 250);
        float World(int row) => bar.Position.Y + r.Size.Y * (row + 0.5f - img.Height / 2f) / img.Height * MathF.Abs(bar.LossyScale.Y);
        float Row(float y) => Screen.Height - cam.WorldToScreenPoint(new Vector3(0, y, bar.Position.Z)).Y;
        // image rows count from the bottom or the top; take the edges either way
        var (y1, y2) = (Row(World(first)), Row(World(last)));
        return (MathF.Min(y1, y2), MathF.Max(y1, y2));
    }

    [Theory]
    [InlineData("TabBarPanel")]
    [InlineData("TopBarPanel")]
    public void A_bar_takes_taps_on_its_drawn_body_only_not_on_its_shadow_over_the_grid(string barName)
    {
        using var a = new AdvertApp();
        a.App.ToMainScene();
        a.App.Seconds(2);
        var lib = SceneObject.Find("LibraryScreen")!.GetComponent<LibraryScreen>()!;
        var bar = SceneObject.Find("LibraryScreen")!.FindChild(barName)!;
        var (top, bottom) = DrawnBody(bar, lib.HudCamera!);
        // between two tabs, clear of every button on the bars
        float x = lib.HudCamera!.WorldToScreenPoint(lib.HudCamera.SceneObject.Position + new Vector3(-0.9f, 0, 0)).X;
        string Hit(float row) => lib.RaycastFunct2DCamera(new Vector3(x, Screen.Height - row, 0));
        float mid = (top + bottom) / 2;
        Assert.Equal(barName, Hit(mid));
        float outside = barName == "TabBarPanel" ? top - 3 : bottom + 3;
        Assert.NotEqual(barName, Hit(outside));
    }
}
