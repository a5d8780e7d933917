namespace Tintly.Engine.Tests.Core;

public class WindowSizeTests
{
    [Theory]
    [InlineData(1366, 768, 387, 688)]     // a small laptop: 540x960 would not fit
    [InlineData(1920, 1080, 540, 960)]
    [InlineData(2560, 1440, 729, 1296)]
    [InlineData(3840, 2160, 1089, 1936)]
    [InlineData(0, 0, 540, 960)]          // nothing known
    public void Without_a_size_the_window_is_the_largest_portrait_that_fits_the_work_area(int mw, int mh, int w, int h)
    {
        Assert.Equal((w, h), WindowBackend.PortraitFit(mw, mh));
        // Cross-multiplying keeps the check in integers, so the shape must be 9:16 with no
        // rounding slack: 387 x 688 gives 6192 on both sides.
        Assert.Equal(9 * h, 16 * w);
    }

    [Theory]
    [InlineData("700x1100\n", 1920, 1200, true)]
    [InlineData("700x1100", 1366, 768, false)]   // the monitor shrank: fit it afresh
    [InlineData("700 x 1100", 1920, 1200, false)]
    [InlineData("-5x900", 1920, 1200, false)]
    [InlineData("99999x900", 0, 0, false)]
    [InlineData("", 1920, 1200, false)]
    [InlineData(null, 1920, 1200, false)]
    public void A_remembered_size_is_used_only_while_it_is_sane_and_fits(string? text, int mw, int mh, bool used)
    {
        var r = WindowBackend.Remembered(text, mw, mh);
        Assert.Equal(used, r != null);
        if (used) Assert.Equal((700, 1100), r!.Value);
    }

    [Theory]
    [InlineData(null, 1366, 768, 1310, 690)]      // a laptop: landscape over the work area, not 387x688
    [InlineData(null, 1920, 1080, 1842, 972)]
    [InlineData(null, 1080, 1920, 972, 1728)]     // a portrait monitor keeps 9:16
    [InlineData(null, 0, 0, 540, 960)]
    [InlineData("700x1100", 1920, 1080, 1842, 972)] // the stored size no longer fits
    [InlineData("700x1000", 1920, 1080, 700, 1000)] // a stored size wins
    [InlineData("540x960", 1366, 1024, 540, 960)]
    public void Without_a_size_a_landscape_monitor_opens_a_landscape_window_and_a_stored_size_wins(string? stored, int mw, int mh, int w, int h)
    {
        Assert.Equal((w, h), WindowBackend.FirstSize(stored, mw, mh));
        if (stored == null && mw > mh) Assert.True(w < mw || h < mh, "not the whole screen");
    }
}
