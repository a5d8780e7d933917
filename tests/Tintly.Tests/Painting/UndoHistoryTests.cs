using Tintly.Engine;
using Tintly.Painting;

namespace Tintly.Tests.Painting;

public sealed class UndoHistoryTests
{
    const int W = 64, H = 48;

    /// <summary>A picture after a step: the one before with a rectangle painted (or one pixel, or nothing).</summary>
    static Image Step(Image before, int k, Random rng)
    {
        var img = before.Copy();
        int kind = k % 5;
        if (kind == 4) return img;                        // a step that changed nothing
        if (kind == 3) { img.SetPixel(rng.Next(W), rng.Next(H), new Color32((byte)k, 1, 2, 255)); return img; }
        int x = rng.Next(W), y = rng.Next(H), w = 1 + rng.Next(W - x), h = 1 + rng.Next(H - y);
        if (kind == 2) (x, y, w, h) = (0, 0, W, H);        // the whole picture
        for (int yy = y; yy < y + h; yy++)
            for (int xx = x; xx < x + w; xx++) img.SetPixel(xx, yy, new Color32((byte)(k * 7), (byte)(xx * 3), (byte)(yy * 5), (byte)(128 + k)));
        return img;
    }

    [Theory]
    [InlineData(1L << 30, 13)]   // every step kept
    [InlineData(3L * W * H * 4, 13)] // a few whole pictures' worth: the oldest steps come from the files
    [InlineData(1, 13)]          // only the newest step kept
    public void Undo_gives_back_every_earlier_picture_exactly_from_memory_or_from_the_stored_step(long budget, int count)
    {
        var rng = new Random(count);
        var states = new List<Image> { new Image(W, H, Color32.White) };
        var history = new UndoHistory(budget);
        history.Record(0, states[0]);
        for (int k = 1; k <= count; k++)
        {
            states.Add(Step(states[^1], k, rng));
            history.Record(k, states[k]);
        }
        var into = new Image(W, H);
        int fromFile = 0;
        // back to the start, two steps forward again halfway, and back once more
        void Back(int to)
        {
            for (int k = history.Newest; k > to; k--)
            {
                if (!history.TryUndo(k, into))
                {
                    // what the app does: the stored step, and the history goes on from it
                    fromFile++;
                    into = states[k - 1].Copy();
                    history.Restart(k - 1, into);
                }
                Assert.Equal(states[k - 1].Pixels, into.Pixels);
                states.RemoveAt(k);
            }
        }
        Back(count / 2);
        for (int i = 0; i < 2; i++)
        {
            int k = states.Count;
            states.Add(Step(states[^1], k + 100, rng));
            history.Record(k, states[k]);
        }
        Back(0);
        Assert.Equal(0, history.Newest);
        if (budget > 1 << 20) Assert.Equal(0, fromFile);
        else Assert.True(fromFile > 0);
    }

    [Fact]
    public void A_step_recorded_again_replaces_the_first_and_undoes_to_the_picture_before_it()
    {
        var rng = new Random(2);
        var a = new Image(W, H, Color32.White);
        var b = Step(a, 1, rng);
        var b2 = Step(a, 6, rng);
        var history = new UndoHistory(1L << 30);
        history.Record(0, a);
        history.Record(1, b);
        history.Record(1, b2);
        var into = new Image(W, H);
        Assert.True(history.TryUndo(1, into));
        Assert.Equal(a.Pixels, into.Pixels);
        Assert.False(history.TryUndo(0, into));
    }

    [Theory]
    [InlineData(5, 7, 1, 1)]
    [InlineData(0, 0, W, H)]
    [InlineData(W - 1, H - 1, 1, 1)]
    [InlineData(10, 3, 20, 40)]
    public void The_changed_rectangle_is_the_smallest_holding_every_change(int x, int y, int w, int h)
    {
        var a = new Image(W, H, Color32.White);
        var b = a.Copy();
        // the rectangle's corners only: the inside unchanged
        foreach (var (cx, cy) in new[] { (x, y), (x + w - 1, y + h - 1), (x, y + h - 1), (x + w - 1, y) }) b.SetPixel(cx, cy, Color32.Black);
        Assert.Equal(new RectInt(x, y, w, h), UndoHistory.Changed(a.Pixels, b.Pixels, W, H));
        Assert.True(UndoHistory.Changed(a.Pixels, a.Copy().Pixels, W, H).IsEmpty);
    }
}
