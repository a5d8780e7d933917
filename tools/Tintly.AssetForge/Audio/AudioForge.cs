namespace Tintly.AssetForge;

static class AudioForge
{
    public static void Generate(string assetsDir, string sheetsDir)
    {
    }
}
