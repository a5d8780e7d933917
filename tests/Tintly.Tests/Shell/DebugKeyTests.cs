/*
 * Starts the app through AppHarness, presses a key by name and compares what follows with values
 * worked out from the same tables the app uses. The language test reads the stored choice, and on
 * the loader scene the tagline as well. The order test compares the places of the first twenty
 * library boxes before and after the press. Each test runs with and without debug, so the run that
 * must change nothing is checked too.
 */
using Tintly.Catalogue;
using Tintly.Engine;
using Tintly.Localization;
using Tintly.Shell;

namespace Tintly.Tests.Shell;

/// <summary>The developers' keys (z, x: language; s: the library's stored order) answer only in a --debug run.</summary>
public class DebugKeyTests
{
    /// <summary>
    /// Adding the length before the remainder keeps the index from going negative, since % keeps
    /// the sign in C#: with ten names, index 0 and step -2 give (0 - 2 + 10) % 10 = 8.
    /// </summary>
    static string Stepped(int step) =>
        Languages.ImenaLok[(Array.IndexOf(Languages.ImenaLok, "Engleski") + step + Languages.ImenaLok.Length) % Languages.ImenaLok.Length];

    [Theory]
    [InlineData(false, "z", false, 0)]
    [InlineData(false, "z", true, 2)]
    [InlineData(true, "z", false, 0)]
    [InlineData(true, "x", false, 0)]
    [InlineData(true, "z", true, 2)]
    [InlineData(true, "x", true, -2)]
    public void Two_presses_of_a_language_key_change_the_stored_language_only_in_a_debug_run(bool mainScene, string key, bool debug, int step)
    {
        using var h = new AppHarness(debug: debug);
        if (mainScene) h.ToMainScene();
        else h.Until(() => AppHarness.GoButtonShown);
        h.Run(s => s.Key(key).Frames(2).Key(key).Frames(2));
        Assert.Equal(Stepped(step), Prefs.GetString(StoredKeys.ChosenLanguage));
        var texts = SceneObject.Find(mainScene ? "xmlParser" : "Tagline");
        Assert.NotNull(texts);
        if (!mainScene)
            Assert.Equal(TextDocument.Shown(Stepped(step), TextNumbers.LoaderTagline), texts!.GetComponentInChildren<TextRenderer>()!.Text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_s_key_puts_the_library_in_its_stored_order_only_in_a_debug_run(bool debug)
    {
        using var h = new AppHarness(debug: debug);
        h.ToMainScene();
        var lib = SceneObject.Find("LibraryScreen")!.GetComponent<LibraryScreen>()!;
        var before = lib.boxElement.Take(20).Select(b => b.LocalPosition).ToArray();
        // records that differ from the order shown: the first two pictures change places
        var order = Tintly.Platform.Communication.imagesArrangeArray.Take(20).ToList();
        (order[0], order[1]) = (order[1], order[0]);
        // The new order only replaces the records here; the key press below is what may move the
        // boxes.
        lib.dataObject.listOfData = ImagesData.FromOrder(order);
        h.Run(s => s.Key("s").Frames(2));
        var after = lib.boxElement.Take(20).Select(b => b.LocalPosition).ToArray();
        if (!debug) Assert.Equal(before, after);
        else
        {
            // The swap is already in order: if the array began 5, 3, it now begins 3, 5, and box 5
            // must stand where box 3 stood.
            Assert.Equal(before[order[0]], after[order[1]]);
            Assert.Equal(before[order[1]], after[order[0]]);
            Assert.All(Enumerable.Range(0, 20).Except([order[0], order[1]]), k => Assert.Equal(before[k], after[k]));
        }
    }
}
