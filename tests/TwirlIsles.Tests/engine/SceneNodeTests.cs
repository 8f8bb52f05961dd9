/*
 * Pins down how scene nodes keep their world transform when attached and detached, how their
 * angles read back, and how failed lookups report, each test building a scene of its own.
 */
using TwirlIsles.Engine;

namespace TwirlIsles.Tests.EngineLayer;

public class SceneNodeTests
{
    /// <summary>
    /// Bounds the length of the difference, not each axis; angles get no wrap-around here, so
    /// 359.99 and 0 count as far apart.
    /// </summary>
    private static void Near(Vec3 expected, Vec3 actual, float eps = 1e-4f)
    {
        Assert.True((expected - actual).Length < eps, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void Attaching_and_detaching_keep_the_world_transform()
    {
        var scene = new Scene();
        var parent = scene.CreateNode("Parent");
        parent.localPosition = new Vec3(3, -2, 1);
        parent.localScale = new Vec3(2, 2, 1);
        parent.localEulerAngles = new Vec3(0, 0, 30);
        var child = scene.CreateNode("Child");
        child.localPosition = new Vec3(-1, 4, 0.5f);
        child.localScale = new Vec3(1, 1, 1);
        child.localEulerAngles = new Vec3(0, 0, 10);

        // Attaching rewrites the local values so the world ones stay: under a parent scaled by 2,
        // a world scale of 1 becomes a local 0.5.
        child.SetParent(parent);
        Near(new Vec3(-1, 4, 0.5f), child.position);
        Near(new Vec3(0, 0, 10), child.eulerAngles);
        Near(new Vec3(0.5f, 0.5f, 1), child.localScale);

        parent.localPosition += new Vec3(1, 0, 0);
        Near(new Vec3(0, 4, 0.5f), child.position);

        // Detaching must keep the place the parent's move gave the child, x = 0, not the -1 it was
        // attached at.
        child.Detach();
        Near(new Vec3(0, 4, 0.5f), child.position);
        Near(new Vec3(1, 1, 1), child.localScale);
        Assert.Null(child.Parent);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(200f)]
    [InlineData(359.5f)]
    public void Euler_z_reads_back_in_zero_to_360(float z)
    {
        var scene = new Scene();
        var n = scene.CreateNode("N");
        // Sets the same angle one turn lower, so 90 goes in as -270 and must read back as 90.
        n.localEulerAngles = new Vec3(0, 0, z - 360);
        Assert.Equal(z, n.eulerAngles.z, 3);
        var p = scene.CreateNode("P");
        p.localEulerAngles = new Vec3(0, 0, 5);
        n.SetParent(p);
        // Going through the parent's 5 degrees can round 0 to just under 360, so the gap is
        // measured the shorter way round the circle.
        float diff = MathF.Abs(z - n.eulerAngles.z) % 360f;
        Assert.True(MathF.Min(diff, 360f - diff) < 0.01f, $"expected {z}, got {n.eulerAngles.z}");
        Assert.InRange(n.eulerAngles.z, 0f, 359.99999f);
    }

    [Fact]
    public void A_missing_node_is_a_scene_error_that_names_it()
    {
        var scene = new Scene();
        var e = Assert.Throws<SceneError>(() => scene.Require("Nowhere"));
        Assert.Contains("Nowhere", e.Message);
        var n = scene.CreateNode("Tile");
        // The message must name what was sought, not only the node that was asked.
        Assert.Contains("BottomPlatform", Assert.Throws<SceneError>(() => n.Require("BottomPlatform")).Message);
        Assert.Contains("Collider2D", Assert.Throws<SceneError>(() => n.Require<Collider2D>()).Message);
    }
}
