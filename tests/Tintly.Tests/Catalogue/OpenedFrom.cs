using Tintly.Shell;

namespace Tintly.Tests.Catalogue;

/// <summary>Stands in for the canvas: notes where each picture was opened from.</summary>
sealed class OpenedFrom(List<string> sources) : IPaintPlane
{
    public void SetUpPaintPlane(string source) => sources.Add(source);
    public bool PictureOpen => false;
    public void SaveCurrentProgress() => sources.Add("saved");
    public void SaveForExit() => sources.Add("kept at exit");
}
