using Tintly.AssetForge.Art;

namespace Tintly.AssetForge;

// Painting content (palette colours, patterns, stickers, stamps, effects) and the interface art.
static class ArtForge
{
    public static void Generate(string assetsDir, string sheetsDir)
    {
        PenColors.Generate(assetsDir, sheetsDir);
        PatternTiles.Generate(assetsDir, sheetsDir);
        Stickers.Generate(assetsDir, sheetsDir);
        Icons.Generate(assetsDir, sheetsDir);
        Stamps.Generate(assetsDir, sheetsDir);
        Ui.Generate(assetsDir, sheetsDir);
        Flags.Generate(assetsDir, sheetsDir);
        CrossPromo.Generate(assetsDir, sheetsDir);
    }
}
