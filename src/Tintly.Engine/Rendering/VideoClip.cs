/*
 * Packs and plays short clips in a compact binary format. Writer compares each added frame with
 * the previous one, appends a record of one of three kinds, and Finish puts the header in front.
 * Read walks the same layout and checks its structure, but leaves the images encoded. FrameAt
 * decodes them later, applying records in order onto one shared canvas, so a frame is correct only
 * once the records before it have been applied. Reader and Writer must agree on field order,
 * widths and byte order.
 */
using System.Buffers.Binary;
using System.Text;

namespace Tintly.Engine;

/// <summary>Frames a <see cref="VideoPlayer"/> can show one at a time without holding them all.</summary>
public interface IFrameSequence
{
    int Count { get; }
    /// <summary>The image showing frame <paramref name="index"/>; it may be the same image each time, changed in place.</summary>
    Image FrameAt(int index);
}

/// <summary>
/// A short clip kept as changes: the first frame whole, then for each frame only the 16-pixel tiles that
/// differ from the one before, packed into a small lossless WebP. A screen recording changes little from
/// frame to frame, so a clip of several seconds stays a few hundred kilobytes, and it plays into one image
/// whose changed rectangle alone goes to the GPU. Playing backwards (a loop's restart) starts again from
/// the first frame.
/// </summary>
public sealed class VideoClip : IFrameSequence
{
    /// <summary>
    /// Not stored in the file, yet tile numbers and atlas positions depend on it, so changing it
    /// makes existing clips unreadable.
    /// </summary>
    public const int TileSize = 16;
    /// <summary>
    /// At this limit a frame has 256 x 256 = 65,536 tiles, so the highest tile number, 65,535,
    /// still fits the 16-bit field.
    /// </summary>
    public const int MaxSide = 4096;
    public const int MaxFrames = 10_000;
    static readonly byte[] Magic = Encoding.ASCII.GetBytes("TCLIP1\n");

    /// <summary>
    /// The numbers are written to the file as the first byte of each record, so they must stay as
    /// they are.
    /// </summary>
    enum Kind : byte { Same = 0, Whole = 1, Tiles = 2 }

    /// <summary>
    /// Tiles[k] is the frame tile whose pixels lie at atlas spot k of the image in Data. Whole
    /// leaves Tiles empty, and Same leaves both empty.
    /// </summary>
    readonly record struct Record(Kind Kind, int[] Tiles, byte[] Data);

    readonly Record[] records;
    readonly Image canvas;
    /// <summary>
    /// The frame the canvas now holds. At -1 nothing counts as applied, so the next FrameAt starts
    /// with record 0.
    /// </summary>
    int current = -1;

    public int Width { get; }
    public int Height { get; }
    public float FramesPerSecond { get; }
    public int Count => records.Length;
    /// <summary>
    /// Rounds up so a partial tile counts: a width of 100 gives 115 / 16 = 7 tiles, the last only 4
    /// pixels wide.
    /// </summary>
    public int TilesX => (Width + TileSize - 1) / TileSize;
    public int TilesY => (Height + TileSize - 1) / TileSize;

    VideoClip(int width, int height, float fps, Record[] records)
    {
        Width = width;
        Height = height;
        FramesPerSecond = fps;
        this.records = records;
        canvas = new Image(width, height, hasAlpha: false) { SmoothOnScreen = true };
    }

    /// <summary>Reads a clip file; refuses one that is truncated or names tiles outside its frame.</summary>
    public static VideoClip Read(ReadOnlySpan<byte> file)
    {
        var r = new Reader(file.ToArray());
        if (!r.Take(Magic.Length).SequenceEqual(Magic)) throw new InvalidDataException("not a clip file");
        // The reads run left to right and must keep the order in which Finish writes. The rate is
        // in hundredths, so 2997 means 29.97 frames a second.
        int w = r.U16(), h = r.U16(), fpsCenti = r.U16(), n = r.U16();
        if (w is 0 or > MaxSide || h is 0 or > MaxSide) throw new InvalidDataException($"clip frame {w} x {h} is out of range");
        if (n is 0 or > MaxFrames || fpsCenti == 0) throw new InvalidDataException("clip has no frames or no frame rate");
        // The same sum as TilesX * TilesY, worked out here because no instance exists yet.
        int tiles = ((w + TileSize - 1) / TileSize) * ((h + TileSize - 1) / TileSize);
        var records = new Record[n];
        for (int i = 0; i < n; i++)
        {
            var kind = (Kind)r.U8();
            switch (kind)
            {
                case Kind.Same:
                    // FrameAt restarts at record 0 without clearing the canvas, so that record has
                    // to overwrite every pixel.
                    if (i == 0) throw new InvalidDataException("a clip's first frame must be whole");
                    records[i] = new Record(kind, [], []);
                    break;
                case Kind.Whole:
                    // The length is read first, then that many bytes are taken and copied into the
                    // record.
                    records[i] = new Record(kind, [], r.Take(r.I32()).ToArray());
                    break;
                case Kind.Tiles:
                {
                    if (i == 0) throw new InvalidDataException("a clip's first frame must be whole");
                    int count = r.U16();
                    var list = new int[count];
                    for (int k = 0; k < count; k++)
                    {
                        list[k] = r.U16();
                        // Keeps TileRect inside the canvas when the record is applied later.
                        if (list[k] >= tiles) throw new InvalidDataException($"clip frame {i} names tile {list[k]} of {tiles}");
                    }
                    records[i] = new Record(kind, list, r.Take(r.I32()).ToArray());
                    break;
                }
                // An unknown kind has no known length, so the records after it could not be found
                // either.
                default: throw new InvalidDataException($"clip frame {i} is of unknown kind {(int)kind}");
            }
        }
        return new VideoClip(w, h, fpsCenti / 100f, records);
    }

    /// <summary>A clip from the asset catalogue ("Tutorial/0" is assets/Tutorial/0.tclip), or null with a log line.</summary>
    public static VideoClip? Load(string catalogPath)
    {
        var file = Assets.FileOf(catalogPath, [".tclip"]);
        if (file == null) { Log.Debug("Nema asseta " + catalogPath); return null; }
        // Bad data, undecodable images and I/O failures become null; other exceptions reach the
        // caller.
        try { return Read(File.ReadAllBytes(file)); }
        catch (Exception e) when (e is InvalidDataException or ImageDecodeException || Log.IsIoFailure(e))
        {
            Log.Debug($"Clip {catalogPath} could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Applies only the records between the shown frame and the wanted one. Going from 5 to 8
    /// applies 6, 7 and 8; going from 5 to 3 resets and applies 0 to 3. The returned image is
    /// shared, so a caller that wants to keep a frame must copy its pixels.
    /// </summary>
    public Image FrameAt(int index)
    {
        index = Math.Clamp(index, 0, records.Length - 1);
        if (index == current) return canvas;
        if (index < current) current = -1;
        var changed = default(RectInt);
        for (int i = current + 1; i <= index; i++) changed = RectInt.Union(changed, ApplyRecord(records[i]));
        current = index;
        // One call covers the whole jump, and a run of Same records makes none.
        if (!changed.IsEmpty) canvas.Apply(changed);
        return canvas;
    }

    /// <summary>
    /// Changes only the canvas's pixel array and returns the rectangle it touched; the caller must
    /// pass that to Apply. Same returns the empty default.
    /// </summary>
    RectInt ApplyRecord(in Record rec)
    {
        switch (rec.Kind)
        {
            case Kind.Whole:
            {
                var img = Image.Decode(rec.Data, MaxSide);
                // The copy below is linear, so an image of another width would put its rows in the
                // wrong place.
                if (img.Width != Width || img.Height != Height) throw new InvalidDataException("clip frame of the wrong size");
                img.Pixels.CopyTo(canvas.Pixels, 0);
                return new RectInt(0, 0, Width, Height);
            }
            case Kind.Tiles:
            {
                var atlas = Image.Decode(rec.Data, MaxSide);
                var changed = default(RectInt);
                for (int k = 0; k < rec.Tiles.Length; k++)
                {
                    var dst = TileRect(rec.Tiles[k]);
                    var (ax, ay) = AtlasSpot(k);
                    // Asks for the full 16 x 16 cell even where the frame's edge cuts the tile,
                    // because Writer lays out full cells.
                    if (ax + TileSize > atlas.Width || ay + TileSize > atlas.Height) throw new InvalidDataException("clip tile atlas too small");
                    // Copies row by row, since atlas and canvas differ in row length; dst is
                    // already cut to the frame.
                    for (int y = 0; y < dst.Height; y++)
                        Array.Copy(atlas.Pixels, (ay + y) * atlas.Width + ax, canvas.Pixels, (dst.Y + y) * Width + dst.X, dst.Width);
                    changed = RectInt.Union(changed, dst);
                }
                return changed;
            }
            default: return default;
        }
    }

    /// <summary>
    /// With a width of 100 there are 7 tiles in a row, so tile 13 is column 6, row 1: x 96, y 16,
    /// and only 4 pixels wide.
    /// </summary>
    internal RectInt TileRect(int tile)
    {
        int tx = tile % TilesX, ty = tile / TilesX;
        int x = tx * TileSize, y = ty * TileSize;
        return new RectInt(x, y, Math.Min(TileSize, Width - x), Math.Min(TileSize, Height - y));
    }

    /// <summary>Tiles sit in the atlas in rows of this many.</summary>
    internal const int AtlasColumns = 32;
    /// <summary>
    /// Spot 33 is column 1, row 1, at (16, 16). An atlas narrower than 32 columns has a single row,
    /// so the same sum holds there.
    /// </summary>
    internal static (int X, int Y) AtlasSpot(int k) => (k % AtlasColumns * TileSize, k / AtlasColumns * TileSize);

    /// <summary>
    /// A cursor over the file's bytes. The number readers go through Take, which checks the bounds
    /// and moves the cursor in one place.
    /// </summary>
    sealed class Reader(byte[] data)
    {
        int at;
        public ReadOnlySpan<byte> Take(int n)
        {
            if (n < 0 || at + n > data.Length) throw new InvalidDataException("clip file is truncated");
            var s = data.AsSpan(at, n);
            at += n;
            return s;
        }
        public int U8() => Take(1)[0];
        public int U16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));
        public int I32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));
    }

    /// <summary>Builds a clip frame by frame; the same frames always give the same bytes.</summary>
    public sealed class Writer
    {
        readonly int width, height, tilesX, tilesY;
        readonly float fps;
        /// <summary>
        /// Records gather here because the header needs the frame count, known only at Finish.
        /// </summary>
        readonly MemoryStream body = new();
        /// <summary>
        /// The last added frame as given, with its own alpha; null makes the next record a whole
        /// frame.
        /// </summary>
        Color32[]? previous;
        int frames;

        public Writer(int width, int height, float fps)
        {
            if (width is <= 0 or > MaxSide || height is <= 0 or > MaxSide) throw new ArgumentOutOfRangeException(nameof(width));
            this.width = width;
            this.height = height;
            this.fps = fps;
            tilesX = (width + TileSize - 1) / TileSize;
            tilesY = (height + TileSize - 1) / TileSize;
        }

        public int FrameCount => frames;

        public void Add(Image frame)
        {
            // Both checks come before anything is written, so a refused frame leaves the body as
            // it was.
            if (frame.Width != width || frame.Height != height) throw new ArgumentException("every frame of a clip has the clip's size");
            if (frames >= MaxFrames) throw new InvalidOperationException("clip is too long");
            var px = frame.Pixels;
            if (previous == null)
            {
                body.WriteByte((byte)Kind.Whole);
                WriteBlob(Opaque(frame).EncodeToWebP());
            }
            else
            {
                var changed = new List<int>();
                for (int ty = 0; ty < tilesY; ty++)
                    for (int tx = 0; tx < tilesX; tx++)
                        if (TileDiffers(px, previous, tx, ty)) changed.Add(ty * tilesX + tx);
                if (changed.Count == 0) body.WriteByte((byte)Kind.Same);
                else if (changed.Count > 60_000 || changed.Count * 10 > tilesX * tilesY * 7)
                {
                    body.WriteByte((byte)Kind.Whole);
                    WriteBlob(Opaque(frame).EncodeToWebP());
                }
                else
                {
                    body.WriteByte((byte)Kind.Tiles);
                    Span<byte> b = stackalloc byte[2];
                    BinaryPrimitives.WriteUInt16LittleEndian(b, (ushort)changed.Count);
                    body.Write(b);
                    // The numbers go out in the order Atlas places the tiles; that shared order is
                    // all that links a number to its pixels.
                    foreach (var t in changed) { BinaryPrimitives.WriteUInt16LittleEndian(b, (ushort)t); body.Write(b); }
                    WriteBlob(Atlas(px, changed).EncodeToWebP());
                }
            }
            // Cloned because the caller may draw the next frame into the same image, which would
            // then be compared with itself.
            previous = (Color32[])px.Clone();
            frames++;
        }

        public byte[] Finish()
        {
            if (frames == 0) throw new InvalidOperationException("a clip needs at least one frame");
            var head = new MemoryStream();
            head.Write(Magic);
            Span<byte> b = stackalloc byte[2];
            // Rounding rather than cutting keeps a product just under a whole number from losing a
            // hundredth.
            foreach (var v in new[] { width, height, (int)MathF.Round(fps * 100), frames })
            {
                BinaryPrimitives.WriteUInt16LittleEndian(b, (ushort)v);
                head.Write(b);
            }
            // CopyTo starts at the stream's position, which is at the end after writing.
            body.Position = 0;
            body.CopyTo(head);
            return head.ToArray();
        }

        void WriteBlob(byte[] data)
        {
            Span<byte> b = stackalloc byte[4];
            BinaryPrimitives.WriteInt32LittleEndian(b, data.Length);
            body.Write(b);
            body.Write(data);
        }

        /// <summary>
        /// Compares row by row within the frame and stops at the first difference. Alpha counts,
        /// although it is not stored.
        /// </summary>
        bool TileDiffers(Color32[] a, Color32[] b, int tx, int ty)
        {
            int x0 = tx * TileSize, y0 = ty * TileSize;
            int w = Math.Min(TileSize, width - x0), h = Math.Min(TileSize, height - y0);
            for (int y = y0; y < y0 + h; y++)
                if (!a.AsSpan(y * width + x0, w).SequenceEqual(b.AsSpan(y * width + x0, w))) return true;
            return false;
        }

        /// <summary>
        /// Packs the changed tiles densely: 5 tiles make an 80 x 16 image, 40 tiles make 512 x 32
        /// with the second row partly unused.
        /// </summary>
        Image Atlas(Color32[] px, List<int> tiles)
        {
            int cols = Math.Min(AtlasColumns, tiles.Count), rows = (tiles.Count + AtlasColumns - 1) / AtlasColumns;
            var atlas = new Image(cols * TileSize, rows * TileSize, new Color32(0, 0, 0, 255), hasAlpha: false);
            for (int k = 0; k < tiles.Count; k++)
            {
                int tx = tiles[k] % tilesX, ty = tiles[k] / tilesX;
                int x0 = tx * TileSize, y0 = ty * TileSize;
                int w = Math.Min(TileSize, width - x0), h = Math.Min(TileSize, height - y0);
                var (ax, ay) = AtlasSpot(k);
                for (int y = 0; y < h; y++)
                    Array.Copy(px, (y0 + y) * width + x0, atlas.Pixels, (ay + y) * atlas.Width + ax, w);
            }
            // The copied rows brought the frame's alpha with them, so it is set to opaque only
            // after the copying.
            for (int i = 0; i < atlas.Pixels.Length; i++) atlas.Pixels[i].A = 255;
            return atlas;
        }

        /// <summary>
        /// Works on a copy, so the caller's frame keeps its alpha.
        /// </summary>
        static Image Opaque(Image frame)
        {
            var copy = new Image(frame.Width, frame.Height, hasAlpha: false);
            frame.Pixels.CopyTo(copy.Pixels, 0);
            for (int i = 0; i < copy.Pixels.Length; i++) copy.Pixels[i].A = 255;
            return copy;
        }
    }
}
