using Tintly.Scenes;

// not ".Scenes": that name would hide the app's Tintly.Scenes from the other test folders
namespace Tintly.Tests.SceneMaps;

public class SceneMapTests
{
    [Theory]
    [InlineData(SceneMap.Loader)]
    [InlineData(SceneMap.Main)]
    public void No_two_parts_of_a_scene_share_a_layer_or_a_patch_of_world(string scene)
    {
        var spots = SceneMap.All.Where(s => s.InScene(scene)).ToList();
        for (int i = 0; i < spots.Count; i++)
            for (int j = i + 1; j < spots.Count; j++)
            {
                var (a, b) = (spots[i], spots[j]);
                Assert.True((a.Mask & b.Mask) == 0, $"{a.Name} and {b.Name} share a layer");
                var (ea, eb) = (SceneMap.Extent(a), SceneMap.Extent(b));
                bool overlap = ea.X < eb.Z && eb.X < ea.Z && ea.Y < eb.W && eb.Y < ea.W;
                Assert.False(overlap, $"{a.Name} at {a.Spot} and {b.Name} at {b.Spot} overlap in world space");
            }
    }

    [Fact]
    public void Every_screen_and_dialog_index_has_one_entry_and_every_name_is_unique()
    {
        Assert.Equal(SceneMap.All.Count, SceneMap.All.Select(s => s.Name).Distinct().Count());
        foreach (var kind in new[] { "screen", "dialog" })
        {
            var indexed = SceneMap.All.Where(s => s.Kind == kind && s.Index >= 0).Select(s => s.Index).ToList();
            Assert.Equal(indexed.Count, indexed.Distinct().Count());
        }
        Assert.All(SceneMap.All, s => Assert.All(s.Layers, l => Assert.InRange(l, 0, 31)));
    }

    [Fact]
    public void The_built_main_scene_puts_every_built_part_on_its_map_entry()
    {
        using var app = new AppHarness();
        app.ToMainScene().Wait(1.5f);
        var all = new[] { "Screens", "DialogsControl", "Toast", "FocusRing" }
            .SelectMany(r => Engine.SceneObject.Find(r)!.SelfAndDescendants()).ToList();
        foreach (var s in SceneMap.All.Where(s => s.InScene(SceneMap.Main)))
        {
            var o = all.FirstOrDefault(o => o.Name == s.Name);
            Assert.True(o != null, $"{s.Name} is not in the scene");
            Assert.Equal(s.Spot, o!.Position);
            Assert.Equal(s.Layer, o.Layer);
        }
    }

    /// <summary>docs/scene-map.md carries the table as the code has it; TINTLY_WRITE_DOCS=1 rewrites it.</summary>
    [Fact]
    public void The_scene_map_page_shows_the_table_the_code_has()
    {
        const string Begin = "<!-- scene map: generated from SceneMap, do not edit by hand -->\n", End = "<!-- end of scene map -->";
        var path = Path.Combine(Repo.Root, "docs", "scene-map.md");
        var page = File.ReadAllText(path).Replace("\r\n", "\n");
        int a = page.IndexOf(Begin, StringComparison.Ordinal), b = page.IndexOf(End, StringComparison.Ordinal);
        Assert.True(a >= 0 && b > a, "docs/scene-map.md lacks the generated table's markers");
        var expected = page[..(a + Begin.Length)] + SceneMap.Markdown() + page[b..];
        if (Environment.GetEnvironmentVariable("TINTLY_WRITE_DOCS") == "1") File.WriteAllText(path, expected);
        else Assert.True(expected == page, "docs/scene-map.md disagrees with SceneMap: run the tests once with TINTLY_WRITE_DOCS=1");
    }
}
