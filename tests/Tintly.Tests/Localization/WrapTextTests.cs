using Tintly.Engine;
using Tintly.Localization;

namespace Tintly.Tests.Localization;

public class WrapTextTests
{
    static WrapText Wrapper() => new SceneObject("xmlParser").AddComponent<WrapText>();

    [Theory]
    [InlineData("one two three four five six", 10, "one two\nthree four\nfive six")]
    [InlineData("abcdefghijklmnopqrstuvwxyz1234", 25, "abcdefghijklmnopqrstuvwxyz1234")]
    [InlineData("short abcdefghijklmnopqrstuvwxyz1234 end", 25, "short\nabcdefghijklmnopqrstuvwxyz1234\nend")]
    // two blanks inside a line keep the empty word between them and its blank
    [InlineData("one  two", 10, "one  two")]
    // a trailing blank stays on a short last line; after a full one it starts an empty line that is dropped
    [InlineData("one two ", 10, "one two ")]
    [InlineData("three four ", 10, "three four")]
    // the input's own breaks and tabs are blanks
    [InlineData("one\ntwo\tthree", 25, "one two three")]
    [InlineData("", 25, "")]
    public void Wraps_at_word_boundaries_within_the_width(string text, int width, string expected)
    {
        using var h = new AppHarness(boot: false);
        Assert.Equal(expected, Wrapper().SrediDuzinuTekstaCustom(text, width));
    }

    [Fact]
    public void The_last_result_comes_back_unchanged()
    {
        using var h = new AppHarness(boot: false);
        var w = Wrapper();
        var once = w.SrediDuzinuTekstaCustom("one two three four five six", 10);
        Assert.Equal(once, w.wrappedText);
        // at another width too: it is taken as already wrapped
        Assert.Same(once, w.SrediDuzinuTekstaCustom(once, 3));
        Assert.Equal("one two three", w.SrediDuzinuTekstaCustom("one two three", 25));
    }
}
