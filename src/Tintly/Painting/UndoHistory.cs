using System.Runtime.InteropServices;
using Tintly.Engine;

namespace Tintly.Painting;

/// <summary>
/// The undo steps kept in memory: the newest state whole, and each step before it only as the rectangle
/// that step changed, with the pixels it had there before. A fill or a stroke touches part of the picture,
/// so a dozen steps cost less than two whole pictures. The oldest steps go past the budget; the undo files
/// hold every step, and an undo that reaches past what is kept reads the file and starts again from it.
/// </summary>
public sealed class UndoHistory(long budgetBytes)
{
    Color32[]? top;
    int width, height, topStep = -1;
    long bytes;
    // oldest first; Steps[i] turns state Step into state Step - 1 (Before may be longer than its rectangle)
    readonly List<(int Step, RectInt Rect, Color32[] Before)> steps = new();
    // the buffers of steps gone, for the next steps: a warm step takes no new buffer
    readonly List<Color32[]> free = new();
    long freeBytes;

    /// <summary>The step the kept whole state is, or -1.</summary>
    public int Newest => top == null ? -1 : topStep;
    /// <summary>The oldest step an undo can still go back to without a file.</summary>
    public int OldestKept => top == null ? -1 : steps.Count > 0 ? steps[0].Step - 1 : topStep;

    /// <summary>The picture after step <paramref name="step"/>: the step after the newest, or the newest again.</summary>
    public void Record(int step, Image state)
    {
        if (top != null && step == topStep && steps.Count > 0 && steps[^1].Step == step)
        {
            // the newest step made again: back to the state before it first
            Put(steps[^1].Rect, steps[^1].Before);
            Drop(steps.Count - 1);
            topStep = step - 1;
        }
        if (top == null || state.Width != width || state.Height != height || step != topStep + 1)
        {
            Restart(step, state);
            return;
        }
        var changed = Changed(top, state.Pixels, width, height);
        var before = Take(changed);
        PutWhole(changed, state.Pixels);
        steps.Add((step, changed, before));
        bytes += before.Length * 4L;
        topStep = step;
        while (bytes > budgetBytes && steps.Count > 1) Drop(0);
    }

    /// <summary>
    /// Goes back from step <paramref name="step"/> (the newest) to the one before, writing that state into
    /// <paramref name="into"/>; false when it is not kept (then read the file and <see cref="Restart"/>).
    /// </summary>
    public bool TryUndo(int step, Image into)
    {
        if (top == null || step != topStep || steps.Count == 0 || steps[^1].Step != step
            || into.Width != width || into.Height != height) return false;
        Put(steps[^1].Rect, steps[^1].Before);
        Drop(steps.Count - 1);
        topStep = step - 1;
        top!.AsSpan().CopyTo(into.Pixels);
        return true;
    }

    /// <summary>Forgets every step and keeps <paramref name="state"/> as step <paramref name="step"/>.</summary>
    public void Restart(int step, Image state)
    {
        var kept = top;
        Clear();
        width = state.Width;
        height = state.Height;
        top = kept != null && kept.Length == state.Pixels.Length ? kept : new Color32[state.Pixels.Length];
        state.Pixels.AsSpan().CopyTo(top);
        topStep = step;
    }

    /// <summary>Lets go of the buffers kept for the next steps.</summary>
    public void TrimSpares()
    {
        free.Clear();
        freeBytes = 0;
    }

    public void Clear()
    {
        while (steps.Count > 0) Drop(steps.Count - 1);
        top = null;
        topStep = -1;
    }

    void Drop(int i)
    {
        var gone = steps[i].Before;
        bytes -= gone.Length * 4L;
        steps.RemoveAt(i);
        // half the budget is kept for the next steps' buffers, the largest first
        if (gone.Length == 0) return;
        free.Add(gone);
        freeBytes += gone.Length * 4L;
        free.Sort(static (a, b) => b.Length.CompareTo(a.Length));
        while (freeBytes > budgetBytes / 2 && free.Count > 0)
        {
            freeBytes -= free[^1].Length * 4L;
            free.RemoveAt(free.Count - 1);
        }
    }

    /// <summary>The kept state's pixels in <paramref name="r"/>, packed, in a buffer of steps gone when one is large enough.</summary>
    Color32[] Take(RectInt r)
    {
        int n = r.Width * r.Height;
        Color32[]? part = null;
        // the smallest free buffer that holds it
        for (int i = free.Count - 1; i >= 0 && part == null; i--)
            if (free[i].Length >= n)
            {
                part = free[i];
                free.RemoveAt(i);
                freeBytes -= part.Length * 4L;
            }
        part ??= new Color32[n];
        for (int y = 0; y < r.Height; y++)
            top!.AsSpan((r.Y + y) * width + r.X, r.Width).CopyTo(part.AsSpan(y * r.Width, r.Width));
        return part;
    }

    /// <summary>A rectangle's pixels (packed) back into the whole state.</summary>
    void Put(RectInt r, Color32[] part)
    {
        for (int y = 0; y < r.Height; y++)
            part.AsSpan(y * r.Width, r.Width).CopyTo(top!.AsSpan((r.Y + y) * width + r.X, r.Width));
    }

    /// <summary>The rectangle <paramref name="r"/> of a whole picture into the whole state.</summary>
    void PutWhole(RectInt r, Color32[] whole)
    {
        for (int y = r.Y; y < r.YMax; y++)
            whole.AsSpan(y * width + r.X, r.Width).CopyTo(top!.AsSpan(y * width + r.X, r.Width));
    }

    /// <summary>The smallest rectangle outside which the two pictures are the same (empty when they are equal).</summary>
    internal static RectInt Changed(Color32[] a, Color32[] b, int width, int height)
    {
        var wa = MemoryMarshal.Cast<Color32, uint>(a.AsSpan());
        var wb = MemoryMarshal.Cast<Color32, uint>(b.AsSpan());
        int y0 = 0, y1 = height - 1;
        while (y0 < height && wa.Slice(y0 * width, width).SequenceEqual(wb.Slice(y0 * width, width))) y0++;
        if (y0 == height) return default;
        while (wa.Slice(y1 * width, width).SequenceEqual(wb.Slice(y1 * width, width))) y1--;
        int x0 = width, x1 = -1;
        for (int y = y0; y <= y1; y++)
        {
            var ra = wa.Slice(y * width, width);
            var rb = wb.Slice(y * width, width);
            // only what would widen the rectangle is looked at
            if (x0 > 0) x0 = Math.Min(x0, ra[..x0].CommonPrefixLength(rb[..x0]));
            for (int x = width - 1; x > x1; x--)
                if (ra[x] != rb[x]) { x1 = x; break; }
        }
        if (x1 < x0) return default;
        return new RectInt(x0, y0, x1 - x0 + 1, y1 - y0 + 1);
    }
}
