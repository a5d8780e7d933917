using System.Text.Json;
using Tintly.Engine;
using Tintly.Platform;

namespace Tintly.Catalogue;

/// <summary>The record of one grid position: which picture stands there and whether it is new.</summary>
public sealed class SingleData
{
    public int imagePosition = -1;
    public int imageName = -1;
    public bool newImage;
    public string otherData = "";
}

/// <summary>Order records, one per position, in position order.</summary>
public sealed class ImagesData
{
    public List<SingleData> data = new();

    /// <summary>Records that say exactly what the order table says, none marked new.</summary>
    public static ImagesData FromOrder(IReadOnlyList<int> order)
    {
        var d = new ImagesData();
        for (int i = 0; i < order.Count; i++)
            d.data.Add(new SingleData { imagePosition = i, imageName = order[i], newImage = false, otherData = "" });
        return d;
    }
}

/// <summary>The order records the main scene carries (the S key applies them to the library).</summary>
public sealed class ImageOrderSettings
{
    public ImagesData listOfData = ImagesData.FromOrder(Communication.imagesArrangeArray);
}

/// <summary>Lookups in the picture order table.</summary>
public static class ImageOrder
{
    /// <summary>The first position holding the picture; a picture not in the order counts as position 0.</summary>
    public static int PositionOf(int picture, IReadOnlyList<int> order)
    {
        for (int i = 0; i < order.Count; i++)
            if (order[i] == picture) return i;
        return 0;
    }

    public static int PositionOf(int picture) => PositionOf(picture, Communication.imagesArrangeArray);
}

/// <summary>A tool: derives order records from the order table and prints them as JSON for the scene data.</summary>
public sealed class ImageOrderClass : Component
{
    public ImagesData elements = new();

    static readonly JsonSerializerOptions Compact = new() { IncludeFields = true, WriteIndented = false };

    public void SetUpJson() => SetUpJson(Communication.imagesArrangeArray);

    public void SetUpJson(IReadOnlyList<int> order)
    {
        elements = ImagesData.FromOrder(order);
        Log.Debug(JsonSerializer.Serialize(elements, Compact));
    }
}
