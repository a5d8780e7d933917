namespace Tintly.Engine.Tests.Rendering;

public class WashStyleTests
{
    /// <summary>A grain of black and white columns two pixels wide, green the inverse of red.</summary>
    static Image Stripes()
    {
        var img = new Image(4, 4, Color32.White);
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++)
                img.Pixels[y * 4 + x] = x < 2 ? new Color32(0, 255, 0, 255) : new Color32(255, 0, 0, 255);
        return img;
    }

    [Theory]
    // one grain pixel a pixel: the grain itself, no blur
    [InlineData(1, 0, 0, 255)]
    [InlineData(1, 1, 0, 255)]
    [InlineData(1, 2, 255, 0)]
    // enlarged twice: flat inside a column, blended a quarter and three quarters across its borders,
    // and the tile wraps round, so the last pixel blends into the first column
    [InlineData(2, 1, 0, 255)]
    [InlineData(2, 3, 64, 191)]
    [InlineData(2, 4, 191, 64)]
    [InlineData(2, 7, 191, 64)]
    [InlineData(2, 8, 64, 191)]
    public void The_paper_is_enlarged_smoothly_and_tiles_without_a_seam(int scale, int x, int red, int green)
    {
        var w = new WashStyle { Grain = Stripes(), GrainScale = scale };
        int t = w.ToothAt(x, 5);
        Assert.Equal(red, t & 255);
        Assert.Equal(green, t >> 8);
        // the tile repeats every grain width times the scale
        Assert.Equal(t, w.ToothAt(x + 4 * scale, 5 + 4 * scale));
    }

    [Fact]
    public void A_new_grain_or_scale_is_worked_out_afresh()
    {
        var w = new WashStyle { Grain = Stripes(), GrainScale = 2 };
        Assert.Equal(64, w.ToothAt(3, 0) & 255);
        w.GrainScale = 1;
        Assert.Equal(0, w.ToothAt(1, 0) & 255);
        w.Grain = new Image(4, 4, new Color32(200, 100, 0, 255));
        Assert.Equal(200 | (100 << 8), w.ToothAt(1, 0));
    }
}
