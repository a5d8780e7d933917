using System.Globalization;
using System.Numerics;
using Tintly.Engine;

namespace Tintly.Stickers;

/// <summary>
/// The paint screen's sticker maker: places a new sticker from the palette and brings stored stickers
/// back. It lives on the paint screen's object, so its counter starts afresh with the screen.
/// </summary>
public sealed class StickerBoard : Component
{
    /// <summary>Stickers made since the screen was created; names and depths come from it.</summary>
    public float counterName;
    /// <summary>Parent of the stickers on the canvas.</summary>
    public SceneObject? StickerContainer;
    [NotCopied] SceneObject? template;

    /// <summary>The board of <paramref name="owner"/> (made on first use), working on <paramref name="container"/>.</summary>
    public static StickerBoard For(SceneObject owner, SceneObject? container)
    {
        var board = owner.GetComponent<StickerBoard>() ?? owner.AddComponent<StickerBoard>();
        if (container != null) board.StickerContainer = container;
        return board;
    }

    /// <summary>The template "Sticker", built once under the board's object.</summary>
    public SceneObject Template => template ??= StickerTemplate.Build(SceneObject);

    /// <summary>A new sticker with picture <paramref name="index"/> in the middle of the canvas, selected.</summary>
    public SceneObject? SetActiveSticker(int index) => Make(index, Vector2.Zero, selected: true);

    /// <summary>Recreates the stickers stored under <paramref name="key"/>, unselected, in their old order.</summary>
    public int Restore(string key)
    {
        if (!Prefs.HasKey(key)) return 0;
        var entries = StickerRecords.Decode(Prefs.GetString(key), out var reason);
        if (entries == null)
        {
            Log.Debug($"Pogresan zapis stikera {key} ({reason})");
            return 0;
        }
        int made = 0;
        foreach (var e in entries)
            if (Make((int)e.Z, new Vector2(e.X, e.Y), selected: false) != null) made++;
        return made;
    }

    public int AddSavedStickers(int n) => Restore(StickerStore.ProgressKey(n));
    public int AddSavedStickersMyWorks(int n) => Restore(StickerStore.ShareKey(n));

    SceneObject? Make(int number, Vector2 at, bool selected)
    {
        if (StickerContainer == null) { Log.Debug("Nema kontejnera za stikere"); return null; }
        var picture = Assets.LoadImage("Stickers/" + number.ToString(CultureInfo.InvariantCulture));
        if (picture == null) return null;
        counterName += 1;
        var k = ((long)counterName).ToString(CultureInfo.InvariantCulture);
        var t = Template;
        var sticker = SceneObject.Instantiate(t, StickerContainer);
        sticker.Name = "Sticker" + k;
        sticker.LocalPosition = new Vector3(at.X, at.Y, t.LocalPosition.Z - counterName / 10f);
        // the picture object carries the sticker number as its name, as its image does
        var pictureObject = sticker.GetChild(0);
        pictureObject.Name = number.ToString(CultureInfo.InvariantCulture);
        pictureObject.GetComponent<SpriteRenderer>()!.Sprite = picture;
        var buttons = sticker.GetComponent<StickerControl>()!.comandButtons!;
        buttons.GetChild(0).Name = "CloseButton" + k;
        buttons.GetChild(1).Name = "RotScaleButton" + k;
        buttons.SetActive(selected);
        sticker.SetActive(true);
        return sticker;
    }
}

/// <summary>The sticker records of the settings store: key n for the picture in progress, n + "Share" for the last share.</summary>
public static class StickerStore
{
    public static string ProgressKey(int n) => n.ToString(CultureInfo.InvariantCulture);
    public static string ShareKey(int n) => ProgressKey(n) + "Share";

    /// <summary>The sticker number of a sticker: the name of its picture ("Stickers/12" is 12), or null.</summary>
    public static float? StickerNumber(SceneObject sticker)
    {
        if (sticker.ChildCount == 0) return null;
        var picture = sticker.GetChild(0);
        var name = picture.GetComponent<SpriteRenderer>()?.Sprite?.Name;
        if (string.IsNullOrEmpty(name)) name = picture.Name;
        name = name[(name.LastIndexOf('/') + 1)..];
        return float.TryParse(name, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : null;
    }

    /// <summary>(x, y, sticker number) of every sticker in child order; x and y on the canvas.</summary>
    public static List<Vector3> Entries(SceneObject? container)
    {
        var list = new List<Vector3>();
        if (container == null) return list;
        foreach (var sticker in container.Children)
        {
            if (sticker.IsDestroyed) continue;
            var number = StickerNumber(sticker);
            if (number == null) { Log.Debug("Stiker bez broja " + sticker.Name); continue; }
            list.Add(new Vector3(sticker.LocalPosition.X, sticker.LocalPosition.Y, number.Value));
        }
        return list;
    }

    /// <summary>Stores the stickers under <paramref name="key"/> and returns what was stored; with none, the key goes.</summary>
    public static Vector3[] Save(SceneObject? container, string key)
    {
        var entries = Entries(container);
        Prefs.DeleteKey(key);
        if (entries.Count > 0) Prefs.SetString(key, StickerRecords.Encode(entries));
        return entries.ToArray();
    }
}
