/*
 * Opens the low memory notice and the credits screen over a PaintScene and leaves them by each
 * button or the back key. The results are read from the dialogs' active flags, the recorded native
 * calls and the list of opened addresses. The credits texts and links come from statics in
 * Communication, which a test that changes them has to restore.
 */
using Tintly.Engine;
using Tintly.Platform;
using Tintly.Shell;
using Tintly.Tests.PaintScreens;

namespace Tintly.Tests.Dialogs;

public sealed class NoticeAndCreditsTests
{
    /// <summary>
    /// "back" names no button; it selects the key press in the branch below.
    /// </summary>
    [Theory]
    [InlineData("OkButton")]
    [InlineData("CloseButton")]
    [InlineData("back")]
    public void The_low_memory_notice_logs_its_event_and_closes(string how)
    {
        using var s = new PaintScene();
        s.Dialogs.LowMemoryDialog("");
        s.App.Frames(2);
        Assert.True(DialogsControl.dialogActive);
        Assert.Equal(1, s.App.NativeHost.Calls.Count(c => c.Method == "LogujFlurryDogadjaj" && c.Arguments[0] == "LowMemoryDialog"));
        if (how == "back") s.App.Key("back");
        else s.App.Tap(how);
        // The negated "or" demands both: the dialog object is off and the shared flag is cleared.
        Assert.False(s.Dialogs.dialogs[DialogsControl.LowMemory].ActiveSelf || DialogsControl.dialogActive);
    }

    [Theory]
    [InlineData("BackButton")]
    [InlineData("SettingsButton")]
    [InlineData("back")]
    public void Leaving_the_credits_returns_to_settings_over_the_screen_before(string how)
    {
        using var s = new PaintScene();
        // The scene may have hidden the banner already, so the test counts from here and expects
        // exactly one more.
        int hidden = s.App.NativeHost.Count("SkloniBaner");
        s.Screens.EnableScreen(ScreensControl.Credits);
        s.App.Frames(2);
        Assert.Equal(hidden + 1, s.App.NativeHost.Count("SkloniBaner"));
        Assert.Equal(Communication.melodyName, s.Credits.melodyName!.Text);
        Assert.Equal(Communication.authorName, s.Credits.authorName!.Text);
        Assert.Equal(Communication.ccName, s.Credits.ccName!.Text);
        if (how == "back") s.App.Key("back");
        else s.App.Tap(how);
        Assert.True(s.Dialogs.dialogs[DialogsControl.Settings].ActiveSelf);
        Assert.False(s.Credits.SceneObject.ActiveSelf);
        Assert.True(s.Screen.SceneObject.ActiveSelf, "the paint screen, opened last, is back");
    }

    /// <summary>
    /// Attribute arguments must be constants, so the row carries the field's name and the body
    /// looks up its value.
    /// </summary>
    [Theory]
    [InlineData("AuthorName", nameof(Communication.authorLink))]
    [InlineData("CCAtribution", nameof(Communication.ccLink))]
    public void The_credit_lines_open_their_pages_without_a_click(string line, string link)
    {
        using var s = new PaintScene();
        s.App.OpenScreen(ScreensControl.Credits).Frames(2).Tap(line);
        var expected = link == nameof(Communication.authorLink) ? Communication.authorLink : Communication.ccLink;
        // AbsoluteUri normalises the text, for instance by adding the slash after a bare host, so
        // both sides have the same form.
        Assert.Equal([new Uri(expected).AbsoluteUri], s.App.OpenedUrls);
        Assert.False(SceneObject.Find("Sounds")!.GetComponent<SoundControl>()!.IsPlaying(0));
    }

    [Fact]
    public void A_credits_link_that_is_not_https_is_not_opened()
    {
        using var s = new PaintScene();
        // Saved before the change and put back in finally, as other tests compare this static with
        // the credits file.
        var before = Communication.authorLink;
        Communication.authorLink = "file:///etc/passwd";
        try
        {
            s.App.OpenScreen(ScreensControl.Credits).Frames(2).Tap("AuthorName");
            Assert.Empty(s.App.OpenedUrls);
        }
        finally { Communication.authorLink = before; }
    }
}
