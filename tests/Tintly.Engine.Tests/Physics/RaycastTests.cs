/*
 * Checks which box collider a ray reports and what the hit says about distance, point and texture
 * coordinate. Each test starts a headless engine, places scene objects with box colliders, then
 * calls the static raycast, which finds them without being given a scene. Most rays run along +z
 * from z -10, so expected distances follow from a box's position less half its depth. The last
 * test joins the camera's screen mapping to the raycast.
 */
using System.Numerics;

// not ".Physics": that name would hide the engine's Physics class from the other test folders
namespace Tintly.Engine.Tests.PhysicsTests;

public class RaycastTests
{
    static readonly Ray Forward = new(new Vector3(0, 0, -10), Vector3.UnitZ);

    /// <summary>
    /// The collider keeps its default size of one unit, so the face that Forward meets lies at z -
    /// 0.5, a distance of z + 9.5 from the ray's origin.
    /// </summary>
    static BoxCollider Box(string name, float z, int layer = 0)
    {
        var o = new SceneObject(name) { LocalPosition = new(0, 0, z), Layer = layer };
        return o.AddComponent<BoxCollider>();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_nearest_of_two_overlapping_colliders_is_hit(bool nearFirst)
    {
        using var engine = new Engine(new HeadlessBackend(), 540, 960);
        BoxCollider near, far;
        // Both creation orders are tried, so the answer must come from distance and not from which
        // collider was added first. The boxes overlap: near's face is at z -0.5 and far's at z 0.
        if (nearFirst) { near = Box("near", 0); far = Box("far", 0.5f); }
        else { far = Box("far", 0.5f); near = Box("near", 0); }
        Assert.True(Physics.Raycast(Forward, out var hit));
        Assert.Equal("near", hit.Name);
        Assert.Same(near.SceneObject, hit.SceneObject);
        Assert.Equal(9.5f, hit.Distance, 4);
        Assert.Equal(new Vector3(0, 0, -0.5f), hit.Point);
    }

    public enum Skip { DisabledCollider, InactiveObject, LayerMask, MaxDistance }

    [Theory]
    [InlineData(Skip.DisabledCollider)]
    [InlineData(Skip.InactiveObject)]
    [InlineData(Skip.LayerMask)]
    [InlineData(Skip.MaxDistance)]
    public void A_collider_the_cast_must_not_see_is_passed_over(Skip how)
    {
        using var engine = new Engine(new HeadlessBackend(), 540, 960);
        var near = Box("near", 0, layer: 3);
        Box("far", 5, layer: 4);
        float maxDistance = float.PositiveInfinity;
        int mask = -1;
        switch (how)
        {
            case Skip.DisabledCollider: near.Enabled = false; break;
            case Skip.InactiveObject: near.SceneObject.SetActive(false); break;
            // Clears only bit 3, near's layer; far on layer 4 keeps its bit. The starting mask of
            // -1 has every bit set.
            case Skip.LayerMask: mask = ~(1 << 3); break;
            case Skip.MaxDistance:
                // The near face is 9.5 away, so limits of 9.4 and 9.6 fall on either side of it.
                Assert.False(Physics.Raycast(Forward, out _, 9.4f));
                Assert.True(Physics.Raycast(Forward, out var within, 9.6f));
                Assert.Equal("near", within.Name);
                // This case must stop here: near is still visible to an unlimited cast, so the
                // shared check below would find it instead of far.
                return;
        }
        Assert.True(Physics.Raycast(Forward, out var hit, maxDistance, mask));
        Assert.Equal("far", hit.Name);
        Assert.False(Physics.Raycast(Forward, out _, 14f, mask)); // far's face is 14.5 away
    }

    [Fact]
    public void Nothing_behind_the_ray_or_beside_it_is_hit()
    {
        using var engine = new Engine(new HeadlessBackend(), 540, 960);
        // This box ends at z -19.5, behind the origin at -10, and the next one begins at x 2.5
        // while the ray stays at x 0.
        Box("behind", -20);
        new SceneObject("beside") { LocalPosition = new(3, 0, 0) }.AddComponent<BoxCollider>();
        Assert.False(Physics.Raycast(Forward, out _));
    }

    // box at (2, 1) scaled (4, 2), collider covering local x 0..0.5 and y -0.5..0.5
    [Theory]
    [InlineData(0f, 2.5f, 1.5f, 0.25f, 0.75f)]
    [InlineData(0f, 2.1f, 0.2f, 0.05f, 0.1f)]
    [InlineData(90f, 1.5f, 1.5f, 0.25f, 0.75f)]
    [InlineData(90f, 2.8f, 2.6f, 0.8f, 0.1f)]
    [InlineData(180f, 1.5f, 0.5f, 0.25f, 0.75f)]
    public void The_texture_coordinate_is_measured_across_the_box_in_its_own_space(float rotation, float x, float y, float u, float v)
    {
        using var engine = new Engine(new HeadlessBackend(), 540, 960);
        var o = new SceneObject("board") { LocalPosition = new(2, 1, 0), LocalScale = new(4, 2, 1), LocalRotation = rotation };
        var c = o.AddComponent<BoxCollider>();
        c.Center = new Vector3(0.25f, 0, 0);
        c.Size = new Vector3(0.5f, 1, 1);
        // The hit is unrotated, then unscaled, then measured from the collider's lower corner. In
        // the first row (2.5, 1.5) is (0.5, 0.5) from the object, or (0.125, 0.25) after dividing
        // by the scale; u is 0.125 / 0.5 = 0.25 and v is 0.25 + 0.5 = 0.75.
        Assert.True(Physics.Raycast(new Ray(new Vector3(x, y, -10), Vector3.UnitZ), out var hit));
        Assert.Equal(u, hit.TextureCoord.X, 4);
        Assert.Equal(v, hit.TextureCoord.Y, 4);
        Assert.Equal(x, hit.Point.X, 4);
        Assert.Equal(y, hit.Point.Y, 4);
    }

    [Fact]
    public void A_ray_through_a_screen_point_hits_what_the_camera_shows_there()
    {
        using var engine = new Engine(new HeadlessBackend(), 540, 960);
        var cam = new SceneObject("cam") { LocalPosition = new(1, 2, -10) }.AddComponent<Camera>();
        cam.OrthographicSize = 5;
        cam.Rect = new Vector4(0.5f, 0.25f, 0.5f, 0.5f);
        var target = new SceneObject("target") { LocalPosition = new(3, 4, 0), LocalScale = new(0.4f, 0.4f, 1) };
        target.AddComponent<BoxCollider>();

        // The target spans x 2.8 to 3.2 and y 3.8 to 4.2, so this off-centre point must come back
        // as u 0.25 / 0.4 = 0.625 and v 0.1 / 0.4 = 0.25.
        var screen = cam.WorldToScreenPoint(new Vector3(3.05f, 3.9f, 0));
        Assert.True(Physics.Raycast(cam.ScreenPointToRay(screen), out var hit));
        Assert.Equal("target", hit.Name);
        Assert.Equal(0.625f, hit.TextureCoord.X, 3);
        Assert.Equal(0.25f, hit.TextureCoord.Y, 3);
    }
}
