/*
 * Turns the command line into two folders and an optional filter, creates the folders, then runs
 * the selected generators in sequence.
 */
namespace Tintly.AssetForge;

// Writes the generated part of assets/. Deterministic: two runs give byte-identical files.
// usage: Tintly.AssetForge [ASSETS_DIR] [--only pictures|art|audio|feed|icon] [--sheets DIR]
static class Program
{
    static int Main(string[] args)
    {
        // Five levels up from a build folder such as tools/Tintly.AssetForge/bin/Debug/netX/ is
        // the repository root.
        string assets = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../assets"));
        string? only = null;
        string? sheets = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The extra ++i consumes the value, so the default case doesn't take it for the
                // assets folder.
                case "--only": only = args[++i]; break;
                case "--sheets": sheets = args[++i]; break;
                default: assets = Path.GetFullPath(args[i]); break;
            }
        }
        // Resolved after the loop because it depends on the final assets folder.
        sheets ??= Path.Combine(assets, "..", "docs", "contact-sheets");
        Directory.CreateDirectory(assets);
        Directory.CreateDirectory(sheets);
        if (only is null or "pictures") PictureForge.Generate(assets, sheets);
        if (only is null or "art") ArtForge.Generate(assets, sheets);
        if (only is null or "icon") Art.AppIcon.Generate(assets, sheets);
        if (only is null or "audio") AudioForge.Generate(assets, sheets);
        // Goes beside assets, not inside, so ASSETS_DIR moves this output too.
        if (only is null or "feed") FeedSamples.Generate(Path.Combine(assets, "..", "tools", "Tintly.FeedServer", "sample"), sheets);
        return 0;
    }
}
