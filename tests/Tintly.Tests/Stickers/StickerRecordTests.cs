/*
 * Checks how stickers are kept in Prefs and brought back. Saving a container writes a Base64
 * record with position and number under the given key, and a second one with turn and size under
 * that key plus RotScale. Most round trips here place stickers, save, destroy them, run a frame,
 * restore through the board and compare. A bad main record restores nothing, whereas a bad second
 * one costs only the turns and sizes, so the tests damage the two separately.
 */
using System.Numerics;
using Tintly.Engine;
using Tintly.Stickers;
using static Tintly.Tests.Stickers.StickerRig;

namespace Tintly.Tests.Stickers;

public sealed class StickerRecordTests : IDisposable
{
    readonly StickerRig rig = new();
    public void Dispose() => rig.Dispose();

    static byte[] Hex(string hex) => Convert.FromHexString(hex.Replace(" ", ""));
    /// <summary>
    /// Decodes the stored text to its raw bytes, so a test can check the layout or just the length,
    /// which is 1 + 12 for each sticker.
    /// </summary>
    static byte[] Stored(string key) => Convert.FromBase64String(Prefs.GetString(key));

    /// <summary>
    /// After the leading 05 come x, y and the sticker's number, each a four-byte float. Depth is
    /// not part of the record; it is given anew on restore.
    /// </summary>
    [Theory]
    [InlineData(3, 0f, 0f, "05 00 00 00 00 00 00 00 00 00 00 40 40")]
    [InlineData(12, 1.5f, -2f, "05 00 00 C0 3F 00 00 00 C0 00 00 40 41")]
    public void A_saved_sticker_is_stored_byte_for_byte(int number, float x, float y, string hex)
    {
        var s = rig.Place(number);
        s.LocalPosition = s.LocalPosition with { X = x, Y = y };
        StickerStore.Save(rig.Container, "17");
        Assert.Equal(Hex(hex), Stored("17"));
        // The text itself must match too, not just the bytes it decodes to.
        Assert.Equal(Convert.ToBase64String(Hex(hex)), Prefs.GetString("17"));
    }

    [Fact]
    public void Several_stickers_are_stored_in_the_order_they_were_made_and_come_back_in_it()
    {
        foreach (var (n, x) in new[] { (20, -2f), (0, 0f), (23, 2.5f) })
        {
            var s = rig.Place(n);
            s.LocalPosition = s.LocalPosition with { X = x, Y = x / 2 };
        }
        StickerStore.Save(rig.Container, "4");
        Assert.Equal(1 + 3 * 12, Stored("4").Length);

        // ToArray takes a snapshot first, so the loop does not walk the container's children while
        // it destroys them.
        foreach (var s in rig.Stickers.ToArray()) SceneObject.Destroy(s);
        rig.Frame();
        Assert.Equal(3, rig.Board.AddSavedStickers(4));
        var back = rig.Stickers.ToArray();
        Assert.Equal([20f, 0f, 23f], back.Select(s => StickerStore.StickerNumber(s)!.Value));
        // The counter runs on from the three destroyed stickers instead of starting over, so
        // restored names do not repeat earlier ones. Depth uses the same count: the sixth lies 0.6
        // in front of the template's depth.
        Assert.Equal(["Sticker4", "Sticker5", "Sticker6"], back.Select(s => s.Name));
        Assert.Equal("RotScaleButton6", Handle(back[2]).Name);
        // newer ones nearer the camera, so the old stacking order holds
        Assert.True(back[0].LocalPosition.Z > back[1].LocalPosition.Z && back[1].LocalPosition.Z > back[2].LocalPosition.Z);
        Assert.Equal(StickerTemplate.Depth - 0.6f, back[2].LocalPosition.Z, 5);
    }

    /// <summary>A sticker moved, then turned and grown by its handle, as a child does it.</summary>
    SceneObject TurnedAndGrown(int number)
    {
        var s = rig.Place(number);
        rig.Drag(new(0.1f, 0.1f), new(1.1f, -0.9f));
        // The sticker now stands at 1, -1, so the handle ends at an offset of -2.5, 3.5 from its
        // centre. That is farther out and in another direction than where it began, so size and
        // angle both change.
        rig.Drag(XY(Handle(s).Position), new(-1.5f, 2.5f), steps: 15);
        // Without these two checks a handle drag that missed would let the callers compare default
        // values and pass without testing anything.
        Assert.NotEqual(StickerTemplate.Scale, s.LocalScale.X);
        Assert.NotEqual(0f, s.LocalRotation);
        return s;
    }

    [Fact]
    public void A_scaled_and_turned_sticker_comes_back_turned_and_scaled_in_the_same_place_unselected()
    {
        var s = TurnedAndGrown(14);
        var other = rig.Place(3);
        // An untouched second sticker shows that turns and sizes are matched to stickers by
        // position in the record and do not spill over to a neighbour.
        other.LocalPosition = other.LocalPosition with { X = -2f };
        var (place, turn, scale) = (XY(s.LocalPosition), s.LocalRotation, s.LocalScale);
        var record = StickerStore.Save(rig.Container, "9");
        // the record is laid out as before; turn and size are beside it, entry for entry
        Assert.Equal(StickerRecords.Encode(record), Prefs.GetString("9"));
        Assert.Equal(1 + 2 * 12, Stored("9").Length);
        // An entry holds the turn, then the X and Y scale. The Z scale is not stored and comes
        // back as 1.
        Assert.Equal([new Vector3(turn, scale.X, scale.Y), new Vector3(0f, StickerTemplate.Scale, StickerTemplate.Scale)],
            StickerRecords.DecodeTurns(Prefs.GetString("9RotScale"), out _)!);
        foreach (var o in rig.Stickers.ToArray()) SceneObject.Destroy(o);
        rig.Frame();

        Assert.Equal(2, rig.Board.AddSavedStickers(9));
        rig.Frame();
        var back = rig.Stickers.ToArray();
        // Place, turn and scale are compared exactly, without tolerance: the floats are stored bit
        // for bit, so a round trip may not lose anything.
        Assert.Equal(place, XY(back[0].LocalPosition));
        Assert.Equal(turn, back[0].LocalRotation);
        Assert.Equal(scale, back[0].LocalScale);
        Assert.False(Control(back[0]).Selected);
        // its buttons and frame are sized for its size, as the gesture left them
        Assert.Equal(StickerControl.ButtonScale(scale.X), Handle(back[0]).LocalScale.X, 5);
        Assert.Equal(StickerControl.FrameLineScaleX(scale.X), Buttons(back[0]).GetChild(2).GetChild(0).LocalScale.X, 5);
        Assert.Equal((0f, new Vector3(StickerTemplate.Scale, StickerTemplate.Scale, 1)), (back[1].LocalRotation, back[1].LocalScale));
    }

    [Fact]
    public void A_sticker_stored_without_its_turn_comes_back_upright_at_template_scale_in_the_same_place_unselected()
    {
        var s = TurnedAndGrown(14);
        var place = XY(s.LocalPosition);
        StickerStore.Save(rig.Container, "9");
        // as a picture saved before turns and sizes were kept
        Prefs.DeleteKey("9RotScale");
        SceneObject.Destroy(s);
        rig.Frame();

        rig.Board.AddSavedStickers(9);
        rig.Frame();
        var back = Assert.Single(rig.Stickers);
        Assert.Equal(place, XY(back.LocalPosition));
        Assert.Equal(new Vector3(StickerTemplate.Scale, StickerTemplate.Scale, 1), back.LocalScale);
        Assert.Equal(0f, back.LocalRotation);
        Assert.False(Control(back).Selected);
        Assert.Equal(StickerControl.ButtonScale(StickerTemplate.Scale), Handle(back).LocalScale.X, 5);
    }

    /// <summary>
    /// Values for the second record, each wrong in one way, for a main record that holds two
    /// stickers.
    /// </summary>
    public static TheoryData<string, string> MalformedTurns => new()
    {
        { "one entry for two stickers", StickerRecords.Encode([new Vector3(30f, 2f, 2f)]) },
        { "NaN turn", StickerRecords.Encode([new Vector3(float.NaN, 2f, 2f), new Vector3(0f, 2f, 2f)]) },
        { "infinite scale", StickerRecords.Encode([new Vector3(30f, 2f, 2f), new Vector3(0f, float.PositiveInfinity, 2f)]) },
        { "kind 4", Convert.ToBase64String([4, .. Stored2Turns()[1..]]) },
        { "not Base64", "BQAAAAAAAAAAAABAQA*=" },
    };

    /// <summary>
    /// Two well-formed entries for two stickers, so in the "kind 4" case the first byte is the only
    /// reason to refuse the value.
    /// </summary>
    static byte[] Stored2Turns() => StickerRecords.ToBytes([new Vector3(30f, 2f, 2f), new Vector3(45f, 3f, 3f)]);

    [Theory]
    [MemberData(nameof(MalformedTurns))]
    public void Turns_that_do_not_fit_the_record_leave_the_stickers_upright_in_their_places(string what, string value)
    {
        var a = rig.Place(4);
        a.LocalPosition = a.LocalPosition with { X = 1f };
        rig.Place(5);
        StickerStore.Save(rig.Container, "12");
        // Overwritten after the save, so the positions are good and only the turns are bad.
        Prefs.SetString("12RotScale", value);
        foreach (var o in rig.Stickers.ToArray()) SceneObject.Destroy(o);
        rig.Frame();

        Assert.Equal(2, rig.Board.AddSavedStickers(12));
        var back = rig.Stickers.ToArray();
        Assert.Equal([1f, 0f], back.Select(b => b.LocalPosition.X));
        // The second record is taken whole or not at all. In the "infinite scale" case the first
        // entry is sound, yet its sticker comes back upright at template scale too.
        Assert.All(back, b => Assert.Equal((0f, StickerTemplate.Scale), (b.LocalRotation, b.LocalScale.X)));
        Assert.Contains(rig.LogLines, l => l.Contains("12RotScale", StringComparison.Ordinal));
        // The refused value is left in Prefs, not deleted. The case's label serves only as the
        // failure message.
        Assert.True(Prefs.HasKey("12RotScale"), what);
    }

    [Fact]
    public void A_stored_size_outside_what_a_gesture_allows_is_held_to_its_bounds()
    {
        rig.Place(4);
        rig.Place(5);
        StickerStore.Save(rig.Container, "13");
        // Sizes 400 and 0 lie beyond both limits and must come back as MaxScale and MinScale. The
        // turns are not limited: 720 returns as 720, not wrapped to 0.
        Prefs.SetString("13RotScale", StickerRecords.Encode([new Vector3(-90f, 400f, 400f), new Vector3(720f, 0f, 0f)]));
        foreach (var o in rig.Stickers.ToArray()) SceneObject.Destroy(o);
        rig.Frame();

        rig.Board.AddSavedStickers(13);
        var back = rig.Stickers.ToArray();
        Assert.Equal((-90f, StickerControl.MaxScale), (back[0].LocalRotation, back[0].LocalScale.Y));
        Assert.Equal((720f, StickerControl.MinScale), (back[1].LocalRotation, back[1].LocalScale.X));
    }

    [Fact]
    public void Removing_the_last_sticker_and_saving_deletes_the_key()
    {
        var s = rig.Place(2);
        StickerStore.Save(rig.Container, "6");
        Assert.True(Prefs.HasKey("6"));
        Assert.True(Prefs.HasKey("6RotScale"));
        rig.Tap(XY(Close(s).Position));
        // Saving an empty container removes both keys instead of writing a record without entries,
        // so a later restore finds nothing and returns 0.
        StickerStore.Save(rig.Container, "6");
        Assert.False(Prefs.HasKey("6"));
        Assert.False(Prefs.HasKey("6RotScale"));
        Assert.Equal(0, rig.Board.AddSavedStickers(6));
        Assert.Empty(rig.Stickers);
    }

    [Fact]
    public void The_share_set_is_stored_alike_and_stays_when_only_the_progress_is_saved_again()
    {
        var s = rig.Place(5);
        StickerStore.Save(rig.Container, StickerStore.ProgressKey(3));
        StickerStore.Save(rig.Container, StickerStore.ShareKey(3));
        Assert.Equal(Prefs.GetString("3"), Prefs.GetString("3Share"));
        var shared = Prefs.GetString("3Share");

        // Changes the progress in two ways, a moved sticker and an added one, so that an
        // overwritten share set would show up in the text, the count and the position.
        rig.Drag(new(0.1f, 0.1f), new(2.1f, 2.1f));
        rig.Place(6);
        StickerStore.Save(rig.Container, StickerStore.ProgressKey(3));
        Assert.Equal(shared, Prefs.GetString("3Share"));
        Assert.Equal(1 + 2 * 12, Stored("3").Length);

        foreach (var o in rig.Stickers.ToArray()) SceneObject.Destroy(o);
        rig.Frame();
        // MyWorks restores from the share key: one sticker in the middle, whereas the progress key
        // now holds two.
        Assert.Equal(1, rig.Board.AddSavedStickersMyWorks(3));
        Assert.Equal(Vector2.Zero, XY(Assert.Single(rig.Stickers).LocalPosition));
    }

    /// <summary>
    /// Each value breaks one rule: the kind byte, a length of 1 + 12 per sticker, strict Base64,
    /// finite coordinates, or a whole number that is not negative. Convert.FromBase64String skips
    /// white space, so the line break must be refused by a check of its own.
    /// </summary>
    public static TheoryData<string, string> Malformed => new()
    {
        { "kind 4", Convert.ToBase64String(Hex("04 00 00 00 00 00 00 00 00 00 00 40 40")) },
        { "12 bytes", Convert.ToBase64String(Hex("05 00 00 00 00 00 00 00 00 00 00 40")) },
        { "14 bytes", Convert.ToBase64String(Hex("05 00 00 00 00 00 00 00 00 00 00 40 40 00")) },
        { "empty", "" },
        { "not Base64", "BQAAAAAAAAAAAABAQA*=" },
        { "line break inside", "BQAAAAAA\nAAAAAABAQA==" },
        { "NaN x", Convert.ToBase64String(Hex("05 00 00 C0 7F 00 00 00 00 00 00 40 40")) },
        { "infinite y", Convert.ToBase64String(Hex("05 00 00 00 00 00 00 80 FF 00 00 40 40")) },
        { "number 2.5", Convert.ToBase64String(Hex("05 00 00 00 00 00 00 00 00 00 00 20 40")) },
        { "number -1", Convert.ToBase64String(Hex("05 00 00 00 00 00 00 00 00 00 00 80 BF")) },
        // a good first entry does not let a bad second one through
        { "bad second entry", Convert.ToBase64String(Hex("05 00 00 00 00 00 00 00 00 00 00 40 40 00 00 C0 7F 00 00 00 00 00 00 40 40")) },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_value_restores_nothing_and_names_its_key(string what, string value)
    {
        Prefs.SetString("11", value);
        Assert.Equal(0, rig.Board.AddSavedStickers(11));
        Assert.Empty(rig.Stickers);
        Assert.Contains(rig.LogLines, l => l.Contains("stikera 11", StringComparison.Ordinal));
        // The counter has not moved, so nothing was created and thrown away again; the next
        // sticker would still be the first.
        Assert.Equal(0f, rig.Board.counterName);
        Assert.True(Prefs.HasKey("11"), what);
    }

    [Fact]
    public void A_missing_key_restores_nothing_quietly()
    {
        Assert.Equal(0, rig.Board.AddSavedStickersMyWorks(8));
        // An absent key is the normal state of a picture without stickers, so it must not be
        // logged as a malformed one is.
        Assert.DoesNotContain(rig.LogLines, l => l.Contains("stikera", StringComparison.Ordinal));
    }

    [Fact]
    public void Values_are_read_as_little_endian_whatever_the_processor()
    {
        var bytes = StickerRecords.ToBytes([new Vector3(1.5f, -2f, 12f), new Vector3(-0.25f, 4f, 0f)]);
        // Fixed bytes, not just a round trip: writing and reading in the same wrong order would
        // cancel out and go unnoticed.
        Assert.Equal(Hex("05 00 00 C0 3F 00 00 00 C0 00 00 40 41 00 00 80 BE 00 00 80 40 00 00 00 00"), bytes);
        Assert.Equal([new Vector3(1.5f, -2f, 12f), new Vector3(-0.25f, 4f, 0f)], StickerRecords.FromBytes(bytes, out _)!);
    }
}
