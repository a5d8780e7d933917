/*
 * Plays whole sticker sessions on the paint screen and compares what is on the canvas with what
 * the saves keep. A test opens picture N, places a sticker from the palette, drags it in canvas
 * units, then goes back, which saves and reloads the scene. It then reads the stored keys and
 * pictures or opens the picture again. Progress and share are separate sets of keys: opening from
 * the library shows the first, opening from My Works the second, and a reset clears only the
 * first.
 */
using System.Numerics;
using Tintly.Engine;
using Tintly.Painting;
using Tintly.Shell;
using Tintly.Stickers;
using Tintly.Tests.PaintScreens;

namespace Tintly.Tests.Stickers;

/// <summary>Stickers on the real paint screen: placed from the palette, moved by touch, kept by the saves.</summary>
public sealed class StickerAppTests : IDisposable
{
    const int N = 0;
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each gets its own scene, and
    /// Dispose ends it.
    /// </summary>
    readonly PaintScene scene = new();
    AppHarness app => scene.App;

    public void Dispose() => scene.Dispose();

    PaintControlLogic Paint => scene.Logic;
    /// <summary>
    /// Destroyed children can still be listed under the container, so they are filtered out. The
    /// array is built anew at each read and does not follow later changes.
    /// </summary>
    SceneObject[] Stickers => Paint.StickerContainer!.Children.Where(c => !c.IsDestroyed).ToArray();

    /// <summary>Opens the picture again as a library box does.</summary>
    void Open(string source = ScreensControl.FromLibrary) => app.OpenPicture(N, source).Seconds(1f);

    /// <summary>Script point (top-left origin) of a canvas point as the canvas view shows it.</summary>
    Vector2 At(Vector2 canvas) => AppHarness.PointOf(Paint.rtCamera!, Paint.StickerContainer!.TransformPoint(new Vector3(canvas, 0)));

    void PlaceFromPalette(int item) => app.Tap("StickerButton").Frames(2).Tap("Pen" + item).Frames(2);

    /// <summary>
    /// Both points are in canvas units. The script switches to touch for the drag and back to the
    /// pointer afterwards, so later taps are not sent as touches.
    /// </summary>
    void DragSticker(Vector2 from, Vector2 to) => app.Run(s => s.Touch().Drag(At(from), At(to), 0.3f).Frames(2).Pointer());

    /// <summary>The back key: progress and thumbnail saved, then the scene reloads.</summary>
    void Back() => app.Key("back").Seconds(1.5f);

    /// <summary>
    /// Each record holds the position in X and Y and the palette item in Z.
    /// </summary>
    static Vector3[] Stored(string key) => StickerRecords.Decode(Prefs.GetString(key), out _)!;

    [Fact]
    public void A_sticker_from_the_palette_is_moved_kept_with_the_progress_and_comes_back()
    {
        Open();
        PlaceFromPalette(3);
        var s = Assert.Single(Stickers);
        Assert.Equal("3", s.GetChild(0).Name);
        Assert.True(s.GetComponent<StickerControl>()!.Selected);
        // The sticker starts at the origin and is gripped slightly off its centre. It moves by the
        // finger's travel, 2.1 - 0.1 and -1.4 - 0.1, so it ends at (2, -1.5) and not under the
        // finger.
        DragSticker(new(0.1f, 0.1f), new(2.1f, -1.4f));
        Assert.Equal(new Vector2(2f, -1.5f), new Vector2(s.LocalPosition.X, s.LocalPosition.Y), new Vector2Comparer(0.05f));

        Back();
        var stored = Assert.Single(Stored(StickerStore.ProgressKey(N)));
        Assert.Equal(3f, stored.Z);
        // the progress picture holds no sticker, the thumbnail shows it where it stood
        var progress = Image.Decode(WorkStore.ReadAllBytes($"/Progress/Photo{N}.png"));
        var thumb = Image.Decode(WorkStore.ReadAllBytes($"/ProgressSticker/Photo{N}.png"));
        // The canvas runs from -5 to 5 and the thumbnail is 512 wide: x = 2 gives 7 / 10 * 512,
        // pixel 358, and y = -1.5 gives 3.5 / 10 * 512, pixel 179. There is no vertical flip.
        int px = (int)((stored.X + 5) / 10 * 512), py = (int)((stored.Y + 5) / 10 * 512);
        var sun = Assets.LoadImage("Stickers/3")!.GetPixel(128, 128);
        var inThumb = thumb.GetPixel(px, py);
        // The same spot scaled to the progress picture's own size, which need not be 512.
        var inProgress = progress.GetPixel(px * progress.Width / 512, py * progress.Height / 512);
        Assert.True(Near(inThumb, sun), $"thumbnail {inThumb} sticker {sun}");
        Assert.False(Near(inProgress, sun), $"progress {inProgress}");

        Open();
        var back = Assert.Single(Stickers);
        Assert.Equal(new Vector2(stored.X, stored.Y), new Vector2(back.LocalPosition.X, back.LocalPosition.Y));
        Assert.False(back.GetComponent<StickerControl>()!.Selected);
        Assert.Equal(StickerLayers.Display, back.GetChild(0).Layer);
    }

    /// <summary>
    /// Adds up the differences of the three colour channels and ignores alpha: 20 + 20 + 19 is
    /// near, 20 + 20 + 20 is not.
    /// </summary>
    static bool Near(Color32 a, Color32 b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) < 60;

    [Fact]
    public void Removing_the_last_sticker_and_going_back_deletes_the_key()
    {
        Open();
        PlaceFromPalette(1);
        Back();
        // The key must exist here, or its absence at the end would prove nothing about the
        // removal.
        Assert.True(Prefs.HasKey(StickerStore.ProgressKey(N)));
        Open();
        var s = Assert.Single(Stickers);
        // a restored sticker hides its buttons: select it, then tap its close button
        Assert.True(scene.Screen.BucketModeBool);
        app.TapAt(At(new(0.1f, 0.1f))).Frames(2);
        // a finger on a sticker picks the sticker tool with no palette item selected
        Assert.True(scene.Screen.StickerModeBool && scene.Logic.StickerMode);
        Assert.DoesNotContain(scene.Screen.stickers, PaintScene.Selected);
        // The first command button closes the sticker. Its world position is turned into canvas
        // units because At expects those.
        var close = s.GetComponent<StickerControl>()!.comandButtons!.GetChild(0);
        var onCanvas = Paint.StickerContainer!.InverseTransformPoint(close.Position);
        app.TapAt(At(new(onCanvas.X, onCanvas.Y))).Frames(2);
        Assert.Empty(Stickers);
        Back();
        Assert.False(Prefs.HasKey(StickerStore.ProgressKey(N)));
    }

    [Fact]
    public void Sharing_stores_both_sets_alike_later_changes_touch_only_the_progress_and_a_reset_keeps_the_share()
    {
        Open();
        PlaceFromPalette(5);
        // The sticker has not been moved yet, so the shared set keeps it at the origin; the check
        // after reopening from My Works relies on that.
        Paint.shareFunction();
        app.Seconds(1f);
        var share = Prefs.GetString(StickerStore.ShareKey(N));
        Assert.Equal(Prefs.GetString(StickerStore.ProgressKey(N)), share);
        Assert.Equal(StickerLayers.Display, Assert.Single(Stickers).GetChild(0).Layer);

        app.OpenScreen(ScreensControl.Paint).Frames(2);
        // Moves the sticker by (-3, 2) after the share, so the next save must change the progress
        // key and leave the share key as it was.
        DragSticker(new(0.1f, 0.1f), new(-2.9f, 2.1f));
        Back();
        Assert.Equal(share, Prefs.GetString(StickerStore.ShareKey(N)));
        Assert.NotEqual(share, Prefs.GetString(StickerStore.ProgressKey(N)));

        Open(ScreensControl.FromMyWorks);
        // The origin is the shared place; the progress set would have put the sticker near (-3,
        // 2).
        Assert.Equal(new Vector2(0, 0), new Vector2(Assert.Single(Stickers).LocalPosition.X, Stickers[0].LocalPosition.Y));

        Paint.resetFunction();
        app.Seconds(0.5f);
        Assert.Empty(Stickers);
        Assert.False(Prefs.HasKey(StickerStore.ProgressKey(N)));
        Assert.Equal(share, Prefs.GetString(StickerStore.ShareKey(N)));
    }

    [Theory]
    [InlineData("library")]
    [InlineData("myworks")] // shared first: My Works opens with the shared set, turned alike
    public void A_turned_and_grown_sticker_comes_back_as_it_was_left(string from)
    {
        Open();
        PlaceFromPalette(3);
        var s = Assert.Single(Stickers);
        DragSticker(new(0.1f, 0.1f), new(1.6f, -1.1f));
        // The second command button is the handle that turns and scales the sticker. Its position
        // is read after the move because it travels with the sticker.
        var handle = Paint.StickerContainer!.InverseTransformPoint(s.GetComponent<StickerControl>()!.comandButtons!.GetChild(1).Position);
        app.Run(s => s.Touch().Drag(At(new(handle.X, handle.Y)), At(new(-0.4f, 1.9f)), 0.4f).Frames(2).Pointer());
        var (place, turn, scale) = (s.LocalPosition, s.LocalRotation, s.LocalScale);
        // Makes sure the gesture really turned and grew the sticker; with default values the
        // comparisons after reopening could pass even if nothing had been stored.
        Assert.True(MathF.Abs(turn) > 20f && scale.X > StickerTemplate.Scale + 0.3f, $"turn {turn}, scale {scale.X}");
        if (from == "myworks")
        {
            Paint.shareFunction();
            app.Seconds(1f);
            // Sharing leaves the paint screen, so it is brought back before the back key is
            // pressed to save the progress.
            scene.Screens.EnableScreen(ScreensControl.Paint);
            app.Frames(2);
        }
        Back();

        Open(from);
        var back = Assert.Single(Stickers);
        // Place, turn and scale are compared without tolerance: saving and loading must not round
        // them.
        Assert.Equal((place.X, place.Y), (back.LocalPosition.X, back.LocalPosition.Y));
        Assert.Equal(turn, back.LocalRotation);
        Assert.Equal(scale, back.LocalScale);
        Assert.False(back.GetComponent<StickerControl>()!.Selected);

        // starting over forgets the stickers of the picture in progress, turns included; the shared set stays
        Paint.resetFunction();
        app.Seconds(0.5f);
        // Places and turns have separate keys, and the reset must remove both.
        Assert.False(Prefs.HasKey(StoredKeys.Stickers(N)) || Prefs.HasKey(StoredKeys.StickersTurns(N)));
        // Only the My Works case shared the picture, so only there can shared turns exist.
        Assert.Equal(from == "myworks", Prefs.HasKey(StoredKeys.StickersShareTurns(N)));
    }
}
