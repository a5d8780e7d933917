namespace Tintly.Inspiration;

/// <summary>One entry of the feed's "result"; this flow fills only <see cref="name"/> and <see cref="image"/>.</summary>
public sealed class parseJSON
{
    public string version = "", name = "", link = "", image = "", imageLibCross = "", imageArrangeArray = "";
    public List<string> nameLocalized = new();
}
