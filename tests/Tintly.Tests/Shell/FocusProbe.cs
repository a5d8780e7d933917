/*
 * Writes the keyboard focus stops of the library, the settings dialog and the paint scene to the
 * test output, for a person to read. It asserts nothing, so only an exception fails it.
 */
using Tintly.Engine;
using Tintly.Shell;
using Tintly.Scenes;
using Xunit.Abstractions;

namespace Tintly.Tests.Shell;

public sealed class FocusProbe(ITestOutputHelper o)
{
    [Theory]
    [InlineData(540, 960, "Engleski")]
    [InlineData(540, 960, "Arapski")]
    [InlineData(1280, 720, "Engleski")]
    public void Dump(int w, int h, string lang)
    {
        using var app = AppHarness.AtMainScene(w, h, language: lang);
        app.Frames(20);
        // KeyFocus.Current is read again at each call, so the list, name@x,y in whole units,
        // describes the screen showing at that moment.
        void D(string what) => o.WriteLine(what + ": " + string.Join(" ", KeyFocus.Current!.CurrentStops().Select(s => $"{s.Name}@{s.Centre.X:0},{s.Centre.Y:0}")));
        D("library");
        app.OpenDialog(DialogsControl.Settings).Frames(3);
        D("settings");
        app.KeyPress("tab").Frames(1);
        o.WriteLine("focused " + KeyFocus.Current!.FocusedName + " shown " + KeyFocus.Current.RingShown + " " + KeyFocus.Current.RingRect);
        app.Dialogs.TurnOffAllDialogs();
        app.Frames(2);
        o.WriteLine("after close focused " + KeyFocus.Current!.FocusedName);
        app.OpenPicture(0).Frames(10);
        D("paint");
    }
}
