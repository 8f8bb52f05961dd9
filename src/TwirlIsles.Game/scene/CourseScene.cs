using TwirlIsles.Engine;
using TwirlIsles.Game.Content.Art;
using TwirlIsles.Game.Course;
using TwirlIsles.Game.Presentation;

namespace TwirlIsles.Game.Scenes;

/// <summary>
/// The course: the ring of tiles with their first layout, the decoration pools, the gold nuggets, the
/// bridge, the sign and the water pieces. Pooled objects start parked at the pool position.
/// </summary>
public static class CourseScene
{
    /// <summary>The first course: heights by tile, as the menu shows it.</summary>
    private static readonly int[] FirstHeights = { 0, 0, 0, 0, 0, 0, 0, 0, -1, -1, -3, -4, -6, -7 };

    /// <summary>
    /// Lanes of the first course. Neighbours never share a lane, and the front tile is in lane 0, where
    /// the course generator's lane draw starts, so the first tile it brings to the front differs from it too.
    /// </summary>
    private static readonly int[] FirstLanes = { 0, 1, 0, -1, 0, 1, -1, 0, 1, 0, -1, 1, -1, 0 };

    /// <summary>
    /// Where unused pooled objects wait. It lies far below the course's start and far behind any point
    /// where the course has come down this low, so every camera the game uses has it beyond its far
    /// plane, whatever the window's shape.
    /// </summary>
    public static readonly Vec2 ParkPosition = new(-20, -1000);

    /// <summary>Half the width of a tile's landing box: the tile top is 0.94 wide, tiles stand 1 apart.</summary>
    private const float TileHalfWidth = 0.45f;

    /// <summary>Height of the tile's landing box: from its node up to its walking surface.</summary>
    private const float TileTop = 1f;

    public static void Build(SceneRefs r)
    {
        var m = r.Art.Meshes;
        var mat = r.StartMaterial;
        var gm = r.GameManager;
        gm.objPool = ParkPosition;
        var pool = new Vec3(gm.objPool.x, gm.objPool.y, 0);
        int ring = r.Content.RingLength;

        var tiles = new Platform[ring];
        for (int i = 0; i < ring; i++)
        {
            var tile = r.Node("Platform" + i, null, new Vec3(i - 7, FirstHeights[Math.Min(i, FirstHeights.Length - 1)], FirstLanes[i % FirstLanes.Length]));
            tile.Layer = Layers.Environment;
            // The landing ray meets the tile's walking surface, one unit above its node.
            tile.Add(new Collider2D(new Vec2(2 * TileHalfWidth, TileTop), new Vec2(0, TileTop / 2)));
            var bottom = r.MeshNode("BottomPlatform", tile, m.TileBottom, Vec3.zero, mat);
            bottom.node.localScale = new Vec3(2, 2, 1);
            bottom.node.Layer = Layers.World;
            var top = r.MeshNode("TopPlatform", bottom.node, m.TileTop, Vec3.zero, mat);
            top.node.localScale = new Vec3(0.5f, 0.5f, 1);
            tiles[i] = tile.Add(new Platform());
        }
        r.Controls.platform = tiles;
        r.Controls.obstacle = new int[ring];

        for (int i = 0; i < gm.tree.Length; i++) r.MeshNode("Tree" + i, null, m.Trees[i % m.Trees.Length], pool, mat);
        for (int i = 0; i < gm.debris.Length; i++) r.MeshNode("Debris" + i, null, m.Debris[i % m.Debris.Length], pool, mat);
        for (int i = 0; i < gm.flower.Length; i++) r.MeshNode("Flower" + i, null, m.Flowers[i % m.Flowers.Length], pool, mat);

        var bob = new AnimClip("Idle", 1.6f, true,
            new AnimTrack("", AnimProperty.LocalPosition,
                Keyframe.V3(0, new Vec3(0, 0, 0), true), Keyframe.V3(0.8f, new Vec3(0, 0.12f, 0), true), Keyframe.V3(1.6f, Vec3.zero)),
            new AnimTrack("", AnimProperty.LocalEuler,
                Keyframe.V3(0, new Vec3(0, 0, 0)), Keyframe.V3(1.6f, new Vec3(0, 360, 0))));
        for (int i = 0; i < gm.goldNugget.Length; i++)
        {
            var g = r.Node("Gold" + i, null, pool);
            var mesh = r.MeshNode("GoldMesh", g, m.GoldNugget, Vec3.zero, mat);
            mesh.node.Add(new ClipPlayer()).AddClip(bob, true);
            g.Add(new Gold());
        }

        var bridge = r.Node("Bridge", null, pool);
        bridge.Layer = Layers.Environment;
        // The bridge hangs over the dip tile and the landing there meets its deck, which sags to the node's
        // height in the middle. The box stays clear of the tiles at either end, whose own boxes take those landings.
        bridge.Add(new Collider2D(new Vec2(2 * BridgeLandingHalfWidth, BridgeDeckAbove + BridgeDeckBelow),
            new Vec2(0, (BridgeDeckAbove - BridgeDeckBelow) / 2)));
        var span = r.MeshNode("BridgeMesh", bridge, m.BridgeMesh, Vec3.zero, mat);
        span.node.Layer = Layers.World;
        var steps = new[] { m.Step1, m.Step2, m.Step3 };
        for (int i = 0; i < 3; i++) r.MeshNode("Step" + (i + 1), bridge, steps[i], StepRest(i), mat).node.Layer = Layers.World;
        bridge.Add(new ClipPlayer()).AddClip(BridgeBounce(), true);

        var sign = r.MeshNode("Sign", null, m.Sign, pool, mat);
        sign.node.Add(new Cliff());

        var water = r.WaterMaterials[r.Content.StartEnvironment];
        WaterPiece(r, "WaterStart0", m.WaterStart, mat, water, pool);
        r.Water.waterFlat = new SceneNode[r.Content.Pools.waterFlat];
        r.Water.waterFall = new SceneNode[r.Content.Pools.waterFall];
        for (int i = 0; i < r.Water.waterFlat.Length; i++) WaterPiece(r, "WaterFlat" + i, m.WaterFlat, mat, water, pool);
        for (int i = 0; i < r.Water.waterFall.Length; i++) WaterPiece(r, "WaterFall" + i, m.WaterFall, mat, water, pool);
        WaterPiece(r, "WaterEnd0", m.WaterEnd, mat, water, pool);
    }

    private static void WaterPiece(SceneRefs r, string name, Mesh mesh, SurfaceMaterial banks, SurfaceMaterial flow, Vec3 pool)
    {
        var v = r.MeshNode(name, null, mesh, pool, banks, flow);
        v.node.Add(new UVScroll { materialIndex = 1 });
    }

    /// <summary>Half the width of the bridge's landing box, short of the tiles it is hung between.</summary>
    private const float BridgeLandingHalfWidth = 0.54f;

    /// <summary>The landing box reaches this far above the node (the deck at its edges) and below it.</summary>
    private const float BridgeDeckAbove = 0.05f, BridgeDeckBelow = 0.3f;

    /// <summary>Where step i rests: in its gap of the deck, which curves up to the bridge's ends.</summary>
    private static Vec3 StepRest(int i)
    {
        float x = -0.5f + 0.5f * i;
        return new Vec3(x, CourseMeshFactory.BridgeDeck(x), 0);
    }

    /// <summary>The bridge sags under a take-off and springs back: the steps dip, the span follows.</summary>
    private static AnimClip BridgeBounce()
    {
        AnimTrack Step(int i, float depth)
        {
            var rest = StepRest(i);
            return new("Step" + (i + 1), AnimProperty.LocalPosition,
                Keyframe.V3(0, rest, true), Keyframe.V3(0.12f, rest + new Vec3(0, -depth, 0), true),
                Keyframe.V3(0.3f, rest + new Vec3(0, depth * 0.35f, 0), true), Keyframe.V3(0.5f, rest));
        }
        return new AnimClip("Bounce", 0.5f, false,
            Step(0, 0.12f), Step(1, 0.18f), Step(2, 0.12f),
            new AnimTrack("BridgeMesh", AnimProperty.LocalScale,
                Keyframe.V3(0, Vec3.one, true), Keyframe.V3(0.12f, new Vec3(1, 0.85f, 1), true),
                Keyframe.V3(0.3f, new Vec3(1, 1.05f, 1), true), Keyframe.V3(0.5f, Vec3.one)));
    }
}
