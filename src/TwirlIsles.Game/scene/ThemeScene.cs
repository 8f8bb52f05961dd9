using TwirlIsles.Engine;
using TwirlIsles.Game.Presentation;

namespace TwirlIsles.Game.Scenes;

/// <summary>
/// The backdrop, a child of the main camera so it stays in view: the sky with the far haze on it, the
/// far and the near mountain ranges (three segments each, which the parallax recycles) and the
/// foreground bushes along the bottom of the screen; and the theme tables of <c>Environment</c>.
/// Everything sits deeper than the course at the camera's widest zoom, and the foreground nearer
/// than it at the closest.
/// </summary>
public static class ThemeScene
{
    /// <summary>Depths in front of the camera. The course lies 8 (menu zoom) to 16 (longest jump) units ahead.</summary>
    /// <summary>The theme whose plants stand in for the trees.</summary>
    private const int DesertTheme = 1;

    private const float NearDepth = 17.5f, FarDepth = 18.5f, ForegroundDepth = 5f;

    private const float SegmentWidth = BGMountains.SegmentSpacing + 0.02f;
    private static readonly Vec2 SegmentSize = new(SegmentWidth, SegmentWidth * 0.5f);

    /// <summary>The height of a range's foot of so many image rows below its band, in the segment's units.</summary>
    private static float Foot(int rows) => SegmentSize.y * rows / Content.Art.ThemePainter.BandRows;

    /// <summary>
    /// The cloud bank stands still, so its pieces meet edge to edge: it is translucent, and an overlap
    /// like the drifting ranges' would show as a brighter seam down the screen.
    /// </summary>
    private static readonly Vec2 HazeSize = new(BGMountains.SegmentSpacing, SegmentWidth * 0.5f);
    private const float HazeY = -1.29f;
    private static readonly Vec3 ForegroundAt = new(0, -1.35f, ForegroundDepth);
    private static readonly Vec2 ForegroundSize = new(5.2f, 2.6f);

    public static void Build(SceneRefs r)
    {
        var themes = r.Art.Themes;
        var start = themes[r.Content.StartEnvironment];
        var cam = r.MainCamera;

        // The landscape fills the lower half of the screen, each layer's foot hidden behind the one in
        // front of it: cloud bank, mountains, hills, then the bushes along the bottom edge.
        var skySize = new Vec2(12, 24);
        var sky = r.Sprite("Skybox", cam, start.Sky, r.Intro.skyboxPosStart, -100, null, skySize);
        var haze = new SpriteView[2];
        for (int i = 0; i < 2; i++)
            haze[i] = r.Sprite("BG_Mountains2" + i, sky.node, start.Bg1, new Vec3((i - 0.5f) * BGMountains.SegmentSpacing, HazeY, -0.5f), -90, null, HazeSize);

        // Each range's image is taller than its band by a foot, which hangs below the same ridge.
        float farFoot = Foot(Content.Art.ThemePainter.FarFoot);
        var far = Range(r, "BG_Mountains1", cam, start.Bg2, new Vec3(0, -3.78f - farFoot * 0.5f, FarDepth), -80, SegmentSize + new Vec2(0, farFoot));
        float foot = Foot(Content.Art.ThemePainter.NearFoot);
        var near = Range(r, "BG_Mountains0", cam, start.Bg3, new Vec3(0, -4.95f - foot * 0.5f, NearDepth), -70, SegmentSize + new Vec2(0, foot));
        var foreground = r.Sprite("Foreground", cam, start.Fg, ForegroundAt, 50, null, ForegroundSize);

        // Copies beyond the ends, for screens wider than the portrait one the backdrop is laid out for.
        float hazeEdge = 1.5f * BGMountains.SegmentSpacing, fgEdge = ForegroundSize.x - 0.01f;
        SpriteView foregroundL = Copy(r, "ForegroundL", cam, foreground, -fgEdge), foregroundR = Copy(r, "ForegroundR", cam, foreground, fgEdge);
        sky.node.Add(new BackdropEdges
        {
            rangeSegments = new[] { near[0], near[1], near[2], far[0], far[1], far[2] },
            rangeEdges = new[]
            {
                Copy(r, "BG_Mountains0L", cam, near[0]), Copy(r, "BG_Mountains0L2", cam, near[0]),
                Copy(r, "BG_Mountains0R", cam, near[0]), Copy(r, "BG_Mountains0R2", cam, near[0]),
                Copy(r, "BG_Mountains1L", cam, far[0]), Copy(r, "BG_Mountains1L2", cam, far[0]),
                Copy(r, "BG_Mountains1R", cam, far[0]), Copy(r, "BG_Mountains1R2", cam, far[0]),
            },
            standingPieces = new[] { haze[0], haze[1], foreground, foreground },
            standingEdges = new[]
            {
                Copy(r, "BG_Mountains2L", sky.node, haze[0], -hazeEdge + 0.5f * BGMountains.SegmentSpacing),
                Copy(r, "BG_Mountains2R", sky.node, haze[1], hazeEdge - 0.5f * BGMountains.SegmentSpacing),
                foregroundL,
                foregroundR,
            },
            screenFixed = new[] { sky.node, foreground.node, foregroundL.node, foregroundR.node },
            sky = sky,
            skySize = skySize,
        });

        cam.Add(new ForegroundStrip());
        FillThemes(r, themes);
        SizeCourseLists(r);
    }

    /// <summary>Three segments of one range, a segment's width apart and centred on the camera.</summary>
    private static SpriteView[] Range(SceneRefs r, string baseName, SceneNode cam, SpriteImage image, Vec3 centre, int order, Vec2 size = default)
    {
        if (size.x <= 0) size = SegmentSize;
        var segments = new SpriteView[3];
        for (int i = 0; i < 3; i++)
            segments[i] = r.Sprite(baseName + i, cam, image, centre + new Vec3((i - 1) * BGMountains.SegmentSpacing, 0, 0), order, null, size);
        return segments;
    }

    /// <summary>A copy of a backdrop piece, <paramref name="dx"/> beside it.</summary>
    private static SpriteView Copy(SceneRefs r, string name, SceneNode parent, SpriteView piece, float dx = 0) =>
        r.Sprite(name, parent, piece.sprite, piece.node.localPosition + new Vec3(dx, 0, 0), piece.sortingOrder, null, piece.size);

    private static void FillThemes(SceneRefs r, Content.Art.ThemeArt[] themes)
    {
        var env = r.Environment;
        int n = themes.Length;
        env.environment = r.ThemeMaterials;
        env.waterSurface = r.WaterMaterials;
        env.bg1Sprite = new SpriteImage[n];
        env.bg2Sprite = new SpriteImage[n];
        env.bg3Sprite = new SpriteImage[n];
        env.fgSprite = new SpriteImage[n];
        env.skySprite = new SpriteImage[n];
        env.superTrailColor = new ColorGradient[n];
        var meshes = r.Art.Meshes;
        env.treeMeshes = new Mesh[n][];
        env.crateMeshes = new Mesh[n];
        for (int i = 0; i < n; i++)
        {
            var t = themes[i];
            env.bg1Sprite[i] = t.Bg1;
            env.bg2Sprite[i] = t.Bg2;
            env.bg3Sprite[i] = t.Bg3;
            env.fgSprite[i] = t.Fg;
            env.skySprite[i] = t.Sky;
            env.superTrailColor[i] = new ColorGradient(t.TrailColors);
            env.treeMeshes[i] = i == DesertTheme ? meshes.DesertTrees : meshes.Trees;
            env.crateMeshes[i] = i < meshes.Crates.Length ? meshes.Crates[i] : meshes.Debris[Characters.Environment.CrateKind];
        }
    }

    /// <summary>The theme reaches every pooled mesh the course was built with.</summary>
    private static void SizeCourseLists(SceneRefs r)
    {
        var env = r.Environment;
        var pools = r.Content.Pools;
        int ring = r.Controls.platform.Length;
        env.platform = new MeshView[ring];
        env.platformTop = new MeshView[ring];
        env.tree = new MeshView[r.GameManager.tree.Length];
        env.debris = new MeshView[r.GameManager.debris.Length];
        env.flower = new MeshView[r.GameManager.flower.Length];
        env.gold = new MeshView[r.GameManager.goldNugget.Length];
        env.waterFlat = new MeshView[pools.waterFlat];
        env.waterFall = new MeshView[pools.waterFall];
    }
}
