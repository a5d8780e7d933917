using Tintly.Engine;

namespace Tintly.Storage;

/// <summary>Draw-order layers by name.</summary>
public static class SortingLayers
{
    static readonly Dictionary<string, int> Ids = new(StringComparer.Ordinal)
    {
        ["Background"] = -10, ["Default"] = 0, ["Screens"] = 10, ["Canvas"] = 20, ["UI"] = 30, ["Dialogs"] = 40, ["Top"] = 50,
    };

    /// <summary>The layer's id; an unknown name is logged and gives the default layer.</summary>
    public static int IdOf(string name)
    {
        if (Ids.TryGetValue(name, out var id)) return id;
        Log.Debug("Nema sorting layera " + name);
        return 0;
    }
}
