namespace Tintly.Engine.Tests.Core;

public class SceneTests
{
    static int builds;
    static readonly List<string> log = new();

    static Engine Start()
    {
        var engine = new Engine(new HeadlessBackend(), 540, 960);
        builds = 0;
        log.Clear();
        SceneManager.Register("loader", () =>
        {
            new SceneObject("loaderThing").AddComponent(new Probe { Log = log, Label = "loader" });
            var keeper = new SceneObject("keeper");
            keeper.AddComponent(new Probe { Log = log, Label = "keeper" });
            SceneObject.DontDestroyOnLoad(keeper);
        });
        SceneManager.Register("main", () =>
        {
            builds++;
            new SceneObject("mainThing").AddComponent(new Probe { Log = log, Label = "main" + builds });
        });
        SceneManager.LoadSceneNow("loader");
        engine.RunFrame();
        return engine;
    }

    [Fact]
    public void A_background_load_holds_at_ninety_percent_until_activation_is_allowed()
    {
        using var engine = Start();
        var op = SceneManager.LoadSceneAsync("main");
        op.AllowSceneActivation = false;
        engine.RunFrames(10);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Equal("loader", SceneManager.ActiveSceneName);
        Assert.NotNull(SceneObject.Find("loaderThing"));
        // built but not live: nothing of it woke or can be found
        Assert.Null(SceneObject.Find("mainThing"));
        Assert.DoesNotContain(log, l => l.StartsWith("main"));

        op.AllowSceneActivation = true;
        engine.RunFrame();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("main", SceneManager.ActiveSceneName);
        Assert.Contains("loader:destroy", log);
        Assert.Null(SceneObject.Find("loaderThing"));
        Assert.NotNull(SceneObject.Find("mainThing"));
        Assert.Equal(new[] { "main1:awake", "main1:enable" }, log.Where(l => l.StartsWith("main")));
    }

    static IEnumerable<object?> ThreeSlices()
    {
        for (int i = 0; i < 3; i++)
        {
            log.Add("slice" + i);
            new SceneObject("part" + i).AddComponent(new Probe { Log = log, Label = "part" + i });
            yield return null;
        }
    }

    [Fact]
    public void A_background_load_builds_a_sliced_scene_a_slice_a_frame_and_a_plain_load_all_at_once()
    {
        using var engine = Start();
        SceneManager.Register("sliced", ThreeSlices);
        var op = SceneManager.LoadSceneAsync("sliced");
        op.AllowSceneActivation = false;
        for (int f = 1; f <= 3; f++)
        {
            engine.RunFrame();
            Assert.Equal(f, log.Count(l => l.StartsWith("slice")));
            Assert.True(op.Progress < 0.9f);
        }
        engine.RunFrame();
        Assert.Equal(0.9f, op.Progress);
        Assert.Null(SceneObject.Find("part0"));
        op.AllowSceneActivation = true;
        engine.RunFrame();
        Assert.Equal("sliced", SceneManager.ActiveSceneName);
        Assert.All(new[] { "part0", "part1", "part2" }, n => Assert.NotNull(SceneObject.Find(n)));

        log.Clear();
        SceneManager.LoadScene("sliced");
        engine.RunFrame();
        Assert.Equal(new[] { "slice0", "slice1", "slice2" }, log.Where(l => l.StartsWith("slice")));
    }

    [Fact]
    public void An_object_kept_across_loads_survives_and_runs()
    {
        using var engine = Start();
        Assert.Contains("keeper:awake", log);
        SceneManager.LoadScene("main");
        engine.RunFrames(3);
        Assert.Equal("main", SceneManager.ActiveSceneName);
        Assert.NotNull(SceneObject.Find("keeper"));
        Assert.DoesNotContain("keeper:destroy", log);
        Assert.Contains("keeper:update", log.Skip(log.IndexOf("loader:destroy")));
    }

    [Fact]
    public void Reloading_the_active_scene_rebuilds_it_and_statics_keep_their_values()
    {
        using var engine = Start();
        SceneManager.LoadScene("main");
        engine.RunFrames(2);
        var first = SceneObject.Find("mainThing");
        SceneManager.LoadScene("main");
        engine.RunFrames(3);
        var second = SceneObject.Find("mainThing");
        Assert.Equal(2, builds);
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        Assert.True(first!.IsDestroyed);
        Assert.Contains("main1:destroy", log);
        Assert.Contains("main2:start", log);
        Assert.Equal(1, log.Count(l => l == "main1:destroy"));
    }
}
