using System.Numerics;
using Tintly.Engine;

namespace Tintly.Engine.Tests.Rendering;

/// <summary>A mirrored layout places its subtree mirrored about its root, and draws pictures and texts the right way round.</summary>
public class MirroredLayoutTests
{
    static readonly string Fonts = Path.Combine(FontChain.FindAssetsDir() ?? throw new InvalidOperationException("assets folder not found"), "fonts");

    sealed class Fixture : IDisposable
    {
        public readonly Engine Engine = new(new HeadlessBackend(), 540, 960);
        public SceneObject Root = null!, Row = null!;
        public SpriteRenderer Picture = null!, Inner = null!;
        public TextRenderer Label = null!;

        public Fixture()
        {
            FontChain.Default = FontChain.LoadAll(Fonts).Normal;
            SceneManager.Register("mirror", () =>
            {
                new SceneObject("cam") { LocalPosition = new Vector3(0, 0, -10) }.AddComponent<Camera>();
                Root = new SceneObject("root") { LocalPosition = new Vector3(10, 0, 0) };
                Row = new SceneObject("row", Root) { LocalPosition = new Vector3(2, 0, 0) };
                // a picture hung from its left edge, 2 units wide
                Picture = new SceneObject("picture", Row) { LocalPosition = new Vector3(1, 0, 0) }.AddComponent<SpriteRenderer>();
                Picture.Sprite = new Image(4, 4, Color32.White);
                Picture.Size = new Vector2(2, 1);
                Picture.Pivot = new Vector2(0, 0.5f);
                Inner = new SceneObject("inner", Row) { LocalPosition = new Vector3(0.5f, 0, 0) }.AddComponent<SpriteRenderer>();
                Inner.Sprite = new Image(4, 4, Color32.White);
                Inner.Size = new Vector2(1, 1);
                Inner.Pivot = new Vector2(0, 0.5f);
                Label = new SceneObject("label", Root) { LocalPosition = new Vector3(-1, 0, 0) }.AddComponent<TextRenderer>();
                Label.Text = "Tintly";
                Label.FontSize = 0.4f;
                Label.Anchor = new Vector2(0, 0.5f);
            });
            SceneManager.LoadSceneNow("mirror");
            Engine.RunFrames(1);
        }

        public void Dispose() => Engine.Dispose();
    }

    /// <summary>World x of the quad's left and right texture edges (u = 0 and u = 1).</summary>
    static (float U0, float U1) Edges(Renderer r)
    {
        Assert.True(r.TryGetQuad(out var q));
        float X(float u) => Vector3.Transform(new Vector3((u - q.Pivot.X) * q.Size.X, 0, 0), q.World).X;
        return (X(0), X(1));
    }

    [Fact]
    public void Places_mirror_about_the_root_while_pictures_keep_their_look_and_a_pointing_one_turns()
    {
        using var f = new Fixture();
        Assert.Equal(13f, f.Picture.SceneObject.Position.X, 4);
        Assert.Equal((13f, 15f), Edges(f.Picture));

        f.Root.MirroredLayout = true;
        Assert.True(f.Picture.SceneObject.InMirroredLayout);
        Assert.Equal(7f, f.Picture.SceneObject.Position.X, 4);
        // the picture hangs to the left of its place now, its left texture edge still on the left
        var (u0, u1) = Edges(f.Picture);
        Assert.Equal(5f, u0, 4);
        Assert.Equal(7f, u1, 4);

        f.Picture.MirrorsWithLayout = true;
        (u0, u1) = Edges(f.Picture);
        Assert.Equal((7f, 5f), (MathF.Round(u0, 4), MathF.Round(u1, 4)));
    }

    [Fact]
    public void A_part_mirrored_again_reads_left_to_right_inside_and_a_text_hangs_from_its_place_the_other_way()
    {
        using var f = new Fixture();
        var (min, max) = f.Label.LocalBox;
        Assert.Equal(0, min.X, 3);
        Assert.True(max.X > 0.5f);

        f.Root.MirroredLayout = true;
        f.Row.MirroredLayout = true;
        // the row's place mirrors (12 → 8); inside it the order is left to right again
        Assert.Equal(8f, f.Row.Position.X, 4);
        Assert.True(f.Picture.SceneObject.Position.X > f.Inner.SceneObject.Position.X);
        Assert.False(f.Picture.SceneObject.InMirroredLayout);
        Assert.Equal((9f, 11f), Edges(f.Picture));

        // the text in the mirrored root (at 11 now): on the window its box ends where it stands
        float width = max.X - min.X;
        (min, max) = f.Label.LocalBox;
        var o = f.Label.SceneObject;
        float a = o.TransformPoint(new Vector3(min.X, 0, 0)).X, b = o.TransformPoint(new Vector3(max.X, 0, 0)).X;
        Assert.Equal(11f, o.Position.X, 4);
        Assert.Equal(11f, MathF.Max(a, b), 3);
        Assert.Equal(11f - width, MathF.Min(a, b), 3);
        // and it draws there, the right way round
        var (u0, u1) = Edges(f.Label);
        Assert.True(u0 < u1 && u1 <= 11.2f && u0 < 11f - width + 0.2f, $"{u0} {u1}");
    }
}
