/*
 * Checks how a camera converts between screen pixels and world units, and which cameras the static
 * lookups report. Each test builds a headless engine before its cameras; nothing hands the engine
 * to them, so the 540 x 960 screen reaches them through shared state. The mapping tests use one
 * camera that is off the origin and fills only part of the screen, so ignoring either would give
 * wrong numbers.
 */
using System.Numerics;

// not ".Physics": that name would hide the engine's Physics class from the other test folders
namespace Tintly.Engine.Tests.PhysicsTests;

public class CameraTests
{
    static Camera Make()
    {
        var cam = new SceneObject("cam") { LocalPosition = new(1, 2, -10) }.AddComponent<Camera>();
        cam.OrthographicSize = 5;
        // right half, middle half of a 540 x 960 screen: 270 x 480 pixels, 48 pixels a unit
        cam.Rect = new Vector4(0.5f, 0.25f, 0.5f, 0.5f);
        return cam;
    }

    [Theory]
    [InlineData(405f, 480f, 1f, 2f)]        // viewport centre: the camera's position
    [InlineData(540f, 720f, 3.8125f, 7f)]   // viewport top right
    [InlineData(270f, 240f, -1.8125f, -3f)] // viewport bottom left
    [InlineData(453f, 528f, 2f, 3f)]
    public void Screen_and_world_points_map_through_the_viewport(float sx, float sy, float wx, float wy)
    {
        using var engine = new Engine(new HeadlessBackend(), 540, 960);
        var cam = Make();
        // The z of 10 is the distance in front of the camera, which lands on world z 0 from -10.
        // Pixel (453, 528) is 48 pixels right of and above the viewport centre (405, 480), one
        // unit each way, hence (2, 3).
        var world = cam.ScreenToWorldPoint(new Vector3(sx, sy, 10));
        Assert.Equal(wx, world.X, 4);
        Assert.Equal(wy, world.Y, 4);
        Assert.Equal(0f, world.Z, 4);
        var back = cam.WorldToScreenPoint(world);
        Assert.Equal(sx, back.X, 3);
        Assert.Equal(sy, back.Y, 3);
        Assert.Equal(10f, back.Z, 4);
    }

    [Fact]
    public void A_ray_starts_at_the_world_point_and_looks_along_z()
    {
        using var engine = new Engine(new HeadlessBackend(), 540, 960);
        var ray = Make().ScreenPointToRay(new Vector3(453, 528, 0));
        Assert.Equal(2f, ray.Origin.X, 4);
        Assert.Equal(3f, ray.Origin.Y, 4);
        Assert.Equal(-10f, ray.Origin.Z, 4);
        Assert.Equal(Vector3.UnitZ, Vector3.Normalize(ray.Direction));
    }

    [Fact]
    public void Only_live_cameras_count_and_main_is_the_tagged_one()
    {
        using var engine = new Engine(new HeadlessBackend(), 540, 960);
        var back = Make();
        back.Depth = 2;
        var main = new SceneObject("main") { Tag = "MainCamera" }.AddComponent<Camera>();
        main.Depth = -1;
        var off = new SceneObject("off").AddComponent<Camera>();
        off.Enabled = false;
        Assert.Same(main, Camera.Main);
        // The order is by rising depth: main at -1 precedes back at 2 although it was made later.
        Assert.Equal(new[] { main, back }, Camera.AllCameras);
        main.SceneObject.SetActive(false);
        // The untagged camera is still live, but does not stand in for the tagged one.
        Assert.Null(Camera.Main);
    }
}
