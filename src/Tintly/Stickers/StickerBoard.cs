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

    /// <summary>
    /// A new sticker with picture <paramref name="index"/>, selected: in the middle of the canvas, or a step on
    /// from the last sticker still lying there, so a new one never hides the one before.
    /// </summary>
    public SceneObject? SetActiveSticker(int index) => Make(index, DropPoint(), selected: true);

    /// <summary>How far, in canvas units, a new sticker lands from one still at the drop point; unequal
    /// sides keep the wrapped chain from coming back onto its own spots for dozens of stickers.</summary>
    public static readonly Vector2 NextStickerStep = new(0.7f, -0.6f);
    /// <summary>A new sticker's centre stays this far inside the picture's edges (the picture is 10 units).</summary>
    public const float DropLimit = 3.5f;
    /// <summary>A sticker nearer than this to a spot lies on it.</summary>
    const float OnTheSpot = 0.05f;

    /// <summary>The middle, else the first free spot on the chain of steps from it, wrapped inside the picture.</summary>
    public Vector2 DropPoint()
    {
        var lying = StickerContainer == null ? new List<Vector2>()
            : StickerContainer.Children.Where(c => !c.IsDestroyed && c.ActiveSelf).Select(c => new Vector2(c.LocalPosition.X, c.LocalPosition.Y)).ToList();
        for (int k = 0; k < 64; k++)
        {
            var at = Wrapped(NextStickerStep * k);
            if (!lying.Any(p => Vector2.Distance(p, at) < OnTheSpot)) return at;
        }
        return Vector2.Zero;
    }

    static Vector2 Wrapped(Vector2 v) => new(Wrap(v.X), Wrap(v.Y));

    static float Wrap(float x)
    {
        if (MathF.Abs(x) <= DropLimit) return x;
        float span = 2 * DropLimit, r = (x + DropLimit) % span;
        return (r < 0 ? r + span : r) - DropLimit;
    }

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
        var turns = Turns(key, entries.Length);
        int made = 0;
        for (int i = 0; i < entries.Length; i++)
        {
            var e = entries[i];
            var sticker = Make((int)e.Z, new Vector2(e.X, e.Y), selected: false);
            if (sticker == null) continue;
            made++;
            if (turns != null) sticker.GetComponent<StickerControl>()!.SetTurnAndScale(turns[i].X, new Vector2(turns[i].Y, turns[i].Z));
        }
        return made;
    }

    /// <summary>The turns and sizes stored beside the record, or null (upright, template size) when absent or not matching it.</summary>
    static Vector3[]? Turns(string key, int count)
    {
        var turnKey = Storage.StoredKeys.StickerTurns(key);
        // pictures stored before turns were kept have none
        if (!Prefs.HasKey(turnKey)) return null;
        var turns = StickerRecords.DecodeTurns(Prefs.GetString(turnKey), out var reason);
        if (turns != null && turns.Length != count) reason = $"{turns.Length} entries for {count} stickers";
        else if (turns != null) return turns;
        Log.Debug($"Pogresan zapis okretanja stikera {turnKey} ({reason})");
        return null;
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
    public static List<Vector3> Entries(SceneObject? container) => Stored(container).Select(s => s.Entry).ToList();

    /// <summary>The stickers that can be stored, in child order, each with its entry.</summary>
    static List<(SceneObject Sticker, Vector3 Entry)> Stored(SceneObject? container)
    {
        var list = new List<(SceneObject, Vector3)>();
        if (container == null) return list;
        foreach (var sticker in container.Children)
        {
            if (sticker.IsDestroyed) continue;
            var number = StickerNumber(sticker);
            if (number == null) { Log.Debug("Stiker bez broja " + sticker.Name); continue; }
            list.Add((sticker, new Vector3(sticker.LocalPosition.X, sticker.LocalPosition.Y, number.Value)));
        }
        return list;
    }

    /// <summary>
    /// Stores the stickers under <paramref name="key"/>, their turns and sizes beside it, and returns what
    /// was stored under the key; with none, both keys go.
    /// </summary>
    public static Vector3[] Save(SceneObject? container, string key)
    {
        var stored = Stored(container);
        var turnKey = Storage.StoredKeys.StickerTurns(key);
        Prefs.DeleteKey(key);
        Prefs.DeleteKey(turnKey);
        var entries = stored.Select(s => s.Entry).ToArray();
        if (entries.Length == 0) return entries;
        Prefs.SetString(key, StickerRecords.Encode(entries));
        Prefs.SetString(turnKey, StickerRecords.Encode(stored.Select(s => new Vector3(s.Sticker.LocalRotation, s.Sticker.LocalScale.X, s.Sticker.LocalScale.Y)).ToArray()));
        return entries;
    }
}
