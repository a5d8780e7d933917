namespace Tintly.AssetForge.Pictures;

// The fill regions the app will see: pixels at or below the snap threshold turn black, and the
// regions are the 4-connected sets of the remaining pixels (average channel above 0.4).
sealed class Regions
{
    public required int Size { get; init; }
    public required int[] Label { get; init; }   // -1 on line pixels
    public required List<int> Areas { get; init; }

    public int Count => Areas.Count;
    public int Smallest => Areas.Count == 0 ? 0 : Areas.Min();

    public static float SnapFor(int size) => size >= 1024 ? 0.4f : 0.85f;

    public static bool Dark(byte r, byte g, byte b, float threshold) =>
        (r / 255f + g / 255f + b / 255f) / 3f <= threshold;

    // rgba: tightly packed 4 bytes per pixel, rows top to bottom.
    public static Regions Find(ReadOnlySpan<byte> rgba, int size)
    {
        float snap = SnapFor(size);
        int n = size * size;
        var label = new int[n];
        for (int i = 0; i < n; i++)
        {
            int o = i * 4;
            bool open = !Dark(rgba[o], rgba[o + 1], rgba[o + 2], snap)
                        && !Dark(rgba[o], rgba[o + 1], rgba[o + 2], 0.4f);
            label[i] = open ? int.MaxValue : -1;
        }
        var areas = new List<int>();
        var stack = new Stack<int>();
        for (int start = 0; start < n; start++)
        {
            if (label[start] != int.MaxValue) continue;
            int id = areas.Count, area = 0;
            label[start] = id;
            stack.Push(start);
            while (stack.Count > 0)
            {
                int p = stack.Pop();
                area++;
                int x = p % size, y = p / size;
                if (x > 0 && label[p - 1] == int.MaxValue) { label[p - 1] = id; stack.Push(p - 1); }
                if (x < size - 1 && label[p + 1] == int.MaxValue) { label[p + 1] = id; stack.Push(p + 1); }
                if (y > 0 && label[p - size] == int.MaxValue) { label[p - size] = id; stack.Push(p - size); }
                if (y < size - 1 && label[p + size] == int.MaxValue) { label[p + size] = id; stack.Push(p + size); }
            }
            areas.Add(area);
        }
        return new Regions { Size = size, Label = label, Areas = areas };
    }

    // Pairs each region of the big picture with the small-picture region that covers most of it.
    // Returns the big regions that have no partner of their own (merged, split or lost).
    // Works both ways: pass the small picture first to find its regions without a big partner.
    public static List<int> Unmatched(Regions big, Regions small)
    {
        var votes = new Dictionary<long, int>();
        for (int y = 0; y < big.Size; y++)
        for (int x = 0; x < big.Size; x++)
        {
            int a = big.Label[y * big.Size + x];
            if (a < 0) continue;
            int b = small.Label[(int)((y + 0.5) * small.Size / big.Size) * small.Size + (int)((x + 0.5) * small.Size / big.Size)];
            if (b < 0) continue;
            long key = ((long)a << 32) | (uint)b;
            votes[key] = votes.GetValueOrDefault(key) + 1;
        }
        var best = new int[big.Count];
        var bestVotes = new int[big.Count];
        Array.Fill(best, -1);
        foreach (var (key, v) in votes.OrderBy(kv => kv.Key))
        {
            int a = (int)(key >> 32), b = (int)(key & 0xffffffff);
            if (v > bestVotes[a]) { bestVotes[a] = v; best[a] = b; }
        }
        var owner = new Dictionary<int, int>();
        var bad = new List<int>();
        for (int a = 0; a < big.Count; a++)
        {
            if (best[a] < 0 || owner.ContainsKey(best[a])) bad.Add(a);
            else owner[best[a]] = a;
        }
        return bad;
    }

    public (int X0, int Y0, int X1, int Y1) Bounds(int id)
    {
        int x0 = Size, y0 = Size, x1 = -1, y1 = -1;
        for (int i = 0; i < Label.Length; i++)
        {
            if (Label[i] != id) continue;
            int x = i % Size, y = i / Size;
            x0 = Math.Min(x0, x); y0 = Math.Min(y0, y); x1 = Math.Max(x1, x); y1 = Math.Max(y1, y);
        }
        return (x0, y0, x1, y1);
    }
}
