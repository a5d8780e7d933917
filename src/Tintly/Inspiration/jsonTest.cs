using System.Collections;
using System.Globalization;
using System.Text.Json;
using Tintly.Engine;
using Tintly.Shell;
using Tintly.Storage;

namespace Tintly.Inspiration;

/// <summary>
/// Fetches the inspiration feed each time its scene starts and, when the feed's version is newer than the
/// stored one, replaces the inspiration pictures with freshly downloaded ones. Every step waits on a task
/// polled once a frame, so nothing here holds up the frame loop; nothing is shown to the user.
/// </summary>
public sealed class jsonTest : Component
{
    /// <summary>This app's name in the feed.</summary>
    public string gameName = FeedSettings.DefaultGameName;
    /// <summary>The feed's address; null when none is configured.</summary>
    public string? feedUrl;
    public List<parseJSON> itemsInspiration = new();
    public int indexForInsp;
    public int versionNumInsp;

    /// <summary>The client downloads go through; the run's shared one unless a test gives its own.</summary>
    public FeedClient? client;

    readonly CancellationTokenSource cancel = new();
    Uri? feedUri;
    // FindIndexForInsp found the document unusable: the run ends there
    bool ended;

    Routine? run, save;

    FeedClient Client => client ?? FeedClient.Shared;

    /// <summary>This start's run has not ended yet.</summary>
    public bool IsRunning => run?.IsRunning == true || save?.IsRunning == true;

    public override void Start() => run = StartRoutine("Inspiration");

    // downloads still in flight are called off; what they had not yet written is never written
    public override void OnDestroy() => cancel.Cancel();
    public override void OnApplicationQuit() => cancel.Cancel();

    public IEnumerator Inspiration()
    {
        itemsInspiration = new List<parseJSON>();
        InspirationFolder.Recover();
        if (string.IsNullOrWhiteSpace(feedUrl) || !Uri.TryCreate(feedUrl, UriKind.Absolute, out feedUri))
        {
            Log.Debug("ERROR: " + (string.IsNullOrWhiteSpace(feedUrl)
                ? "no inspiration feed address (FeedUrl in tintly.json, or --feed URL)"
                : "the inspiration feed address is not an address: " + feedUrl));
            yield break;
        }
        var download = Client.GetTextAsync(feedUri, cancel.Token);
        while (!download.IsCompleted) yield return null;
        if (!download.IsCompletedSuccessfully)
        {
            Log.Debug("ERROR: " + Reason(download));
            yield break;
        }
        var text = download.Result;
        ended = false;
        yield return StartRoutine("FindIndexForInsp", text);
        if (ended) yield break;
        ProcessjsonInspiration(text);
    }

    public IEnumerator FindIndexForInsp(string jsonString)
    {
        yield return Wait.Seconds(0.01f);
        using var doc = Parse(jsonString);
        if (doc == null || Result(doc) is not { } result) { ended = true; yield break; }
        int i = 0;
        foreach (var entry in result.EnumerateArray())
        {
            if (Member(entry, "name") is not { } name) { Missing("name", i); ended = true; yield break; }
            if (name == gameName) { indexForInsp = i; yield break; }
            i++;
        }
    }

    public void ProcessjsonInspiration(string jsonString)
    {
        using var doc = Parse(jsonString);
        if (doc == null || Result(doc) is not { } result) return;
        if (indexForInsp >= result.GetArrayLength()) { Missing("version", indexForInsp); return; }
        if (Member(result[indexForInsp], "version") is not { } versionText) { Missing("version", indexForInsp); return; }
        if (!int.TryParse(versionText, NumberStyles.Integer, CultureInfo.InvariantCulture, out versionNumInsp))
        {
            Log.Debug("ERROR: the inspiration feed's version is not a whole number: " + versionText);
            return;
        }
        if (versionNumInsp <= Prefs.GetInt(StoredKeys.VersionInspiration, 0))
        {
            Log.Debug("Vec je aktivna verzija jsona sa inspiracijom: " + versionNumInsp);
            return;
        }
        // the old pictures stay on show until the new set is complete and swapped in
        Log.Debug("TrenutnaVerzija jsona slika za inspiraciju " + versionNumInsp);
        for (int i = indexForInsp; i < result.GetArrayLength(); i++)
        {
            var entry = result[i];
            if (Member(entry, "name") is not { } name) { Missing("name", i); itemsInspiration.Clear(); return; }
            var book = new parseJSON { name = name, image = Member(entry, "image") ?? "" };
            if (book.image != "" && book.name == gameName) LoadElementsInpiration(book);
        }
        save = StartRoutine("SavePicturesInspiration");
    }

    public void LoadElementsInpiration(parseJSON book) => itemsInspiration.Add(book);

    public IEnumerator SavePicturesInspiration()
    {
        string staging;
        try { staging = InspirationFolder.NewStaging(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Debug("ERROR: the inspiration folder cannot be made: " + e.Message);
            yield break;
        }
        int errors = 0;
        for (int i = 0; i < itemsInspiration.Count; i++)
        {
            var target = Path.Combine(staging, InspirationFolder.PhotoFileName(i));
            Task save = Uri.TryCreate(feedUri, itemsInspiration[i].image, out var uri)
                ? Client.SavePictureAsync(uri, target, cancel.Token)
                : Task.FromException(new FeedException("not an address: " + itemsInspiration[i].image));
            while (!save.IsCompleted) yield return null;
            if (save.IsCompletedSuccessfully) continue;
            errors++;
            Log.Debug("ERROR: " + Reason(save));
        }
        yield return Wait.Seconds(1f);
        Assets.UnloadUnused();
        try { InspirationFolder.SwapIn(staging); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Debug("ERROR: the new inspiration pictures could not replace the old ones: " + e.Message);
            yield break;
        }
        Swaps++;
        if (errors == 0) Prefs.SetInt(StoredKeys.VersionInspiration, versionNumInsp);
    }

    /// <summary>How many times this start put new pictures in the folder: a gallery shown before is out of date.</summary>
    public int Swaps { get; private set; }

    static string Reason(Task t) => t.Exception?.GetBaseException() switch
    {
        FeedException f => f.Message,
        { } e => e.GetType().Name + ": " + e.Message,
        null => "cancelled",
    };

    static JsonDocument? Parse(string text)
    {
        try { return JsonDocument.Parse(text); }
        catch (JsonException e)
        {
            Log.Debug("ERROR: the inspiration feed is not JSON: " + e.Message);
            return null;
        }
    }

    static JsonElement? Result(JsonDocument doc)
    {
        if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("result", out var r) && r.ValueKind == JsonValueKind.Array)
            return r;
        Log.Debug("ERROR: the inspiration feed has no \"result\" list");
        return null;
    }

    /// <summary>A member's text form: a text as it stands, a number as written; null when absent.</summary>
    static string? Member(JsonElement entry, string name)
    {
        if (entry.ValueKind != JsonValueKind.Object || !entry.TryGetProperty(name, out var v)) return null;
        return v.ValueKind switch
        {
            JsonValueKind.String => v.GetString(),
            JsonValueKind.Null or JsonValueKind.Undefined => null,
            _ => v.GetRawText(),
        };
    }

    static void Missing(string member, int position) =>
        Log.Debug($"ERROR: entry {position} of the inspiration feed has no \"{member}\"");
}
