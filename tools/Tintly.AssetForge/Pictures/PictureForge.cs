namespace Tintly.AssetForge;

static class PictureForge
{
    public static void Generate(string assetsDir, string sheetsDir)
    {
    }
}
