namespace Tintly.AssetForge;

static class ArtForge
{
    public static void Generate(string assetsDir, string sheetsDir)
    {
    }
}
