using TwirlIsles.Engine;
using TwirlIsles.Game.Run;

namespace TwirlIsles.Game.Characters;

/// <summary>
/// Dresses the course in one of six island themes: one shared surface material for every course mesh,
/// the flowing surface of the water, an image for each backdrop layer, the sky and the foreground,
/// and the colours of the super-jump trail. The theme follows the selected character (five characters
/// per theme); from the second effective change since the scene started, a change gives the camera a
/// small zoom so the player notices the new island.
/// </summary>
public sealed class Environment : Component
{
    public const int ThemeCount = 6;

    /// <summary>Backdrop nodes in slot order, and the first slot of each image group.</summary>
    private static readonly string[] BackdropNodes =
    {
        "BG_Mountains20", "BG_Mountains21",
        "BG_Mountains10", "BG_Mountains11", "BG_Mountains12",
        "BG_Mountains00", "BG_Mountains01", "BG_Mountains02",
        "Foreground",
    };
    private const int FarSlots = 0, MidSlots = 2, NearSlots = 5, ForegroundSlot = 8;

    private const float ZoomFromZ = -8.75f, ZoomToZ = -9f, ZoomSpeed = 5f;

    private Controls controls;
    private bool beenLoaded;

    /// <summary>The theme in force; the scene's meshes and images are built with it.</summary>
    public int curEnvironment;

    /// <summary>Per theme: the surface material of every course mesh.</summary>
    public SurfaceMaterial[] environment = Array.Empty<SurfaceMaterial>();

    /// <summary>Per theme: the flowing surface of the water pieces (their second material).</summary>
    public SurfaceMaterial[] waterSurface = Array.Empty<SurfaceMaterial>();

    // Sized by the scene description, filled here at creation.
    public MeshView[] platform = new MeshView[14];
    public MeshView[] platformTop = new MeshView[14];
    public MeshView[] tree = new MeshView[13];
    public MeshView[] debris = new MeshView[10];
    public MeshView[] flower = new MeshView[5];
    public MeshView[] bridge = new MeshView[4];
    public MeshView sign;
    public MeshView waterStart;
    public MeshView[] waterFlat = new MeshView[8];
    public MeshView[] waterFall = new MeshView[8];
    public MeshView waterEnd;
    public MeshView[] gold = Array.Empty<MeshView>();

    /// <summary>Per theme: the three tree variants the tree slots wear in turn (the desert has its own plants).</summary>
    public Mesh[][] treeMeshes = Array.Empty<Mesh[]>();

    /// <summary>Per theme: the crate of the debris slots that hold one (every <see cref="DebrisKinds"/>th from <see cref="CrateKind"/>).</summary>
    public Mesh[] crateMeshes = Array.Empty<Mesh>();
    public const int DebrisKinds = 3, CrateKind = 2;

    /// <summary>The tree the character sleeps on in the menu; it wears the theme like the rest of the course.</summary>
    public MeshView startTree;

    /// <summary>Backdrop slots: 0-1 the far haze, 2-4 the far mountains, 5-7 the near mountains, 8 the foreground.</summary>
    public SpriteView[] background = new SpriteView[9];

    /// <summary>The sky behind everything.</summary>
    public SpriteView sky;

    public SpriteImage[] bg1Sprite = Array.Empty<SpriteImage>();
    public SpriteImage[] bg2Sprite = Array.Empty<SpriteImage>();
    public SpriteImage[] bg3Sprite = Array.Empty<SpriteImage>();
    public SpriteImage[] fgSprite = Array.Empty<SpriteImage>();
    public SpriteImage[] skySprite = Array.Empty<SpriteImage>();

    public ParticleEmitter superTrailM;
    public ColorGradient[] superTrailColor = Array.Empty<ColorGradient>();

    protected override void Awake()
    {
        controls = node.Require<Controls>();

        RequireThemes(environment.Length, "surface materials");
        RequireThemes(bg1Sprite.Length, "far haze images");
        RequireThemes(bg2Sprite.Length, "far mountain images");
        RequireThemes(bg3Sprite.Length, "near mountain images");
        RequireThemes(fgSprite.Length, "foreground images");
        RequireThemes(superTrailColor.Length, "trail gradients");
        if ((uint)curEnvironment >= ThemeCount) throw new SceneError($"the starting theme {curEnvironment} is not one of the {ThemeCount}");
        if (background.Length < BackdropNodes.Length) throw new SceneError($"the backdrop needs {BackdropNodes.Length} slots");

        for (int i = 0; i < platform.Length; i++)
        {
            var body = Require("Platform" + i).Require("BottomPlatform");
            platform[i] = body.Require<MeshView>();
            platformTop[i] = body.Require("TopPlatform").Require<MeshView>();
        }
        Fill(tree, "Tree");
        Fill(debris, "Debris");
        Fill(flower, "Flower");
        bridge[0] = Mesh("BridgeMesh");
        for (int i = 1; i < bridge.Length; i++) bridge[i] = Mesh("Step" + i);
        sign = Mesh("Sign");
        for (int i = 0; i < gold.Length; i++) gold[i] = Require("Gold" + i).Require("GoldMesh").Require<MeshView>();
        waterStart = Mesh("WaterStart0");
        waterEnd = Mesh("WaterEnd0");
        Fill(waterFlat, "WaterFlat");
        Fill(waterFall, "WaterFall");
        startTree = Mesh("StartEnv");
        ApplyMeshes(curEnvironment);
        for (int i = 0; i < BackdropNodes.Length; i++) background[i] = Require(BackdropNodes[i]).Require<SpriteView>();
        sky = Require("Skybox").Require<SpriteView>();
        superTrailM = Require("SuperTrail").Require<ParticleEmitter>();
    }

    private static void RequireThemes(int count, string what)
    {
        if (count < ThemeCount) throw new SceneError($"the themes need {ThemeCount} {what}, the scene gives {count}");
    }

    private MeshView Mesh(string nodeName) => Require(nodeName).Require<MeshView>();

    private void Fill(MeshView[] views, string baseName)
    {
        for (int i = 0; i < views.Length; i++) views[i] = Mesh(baseName + i);
    }

    /// <summary>
    /// Applies theme <paramref name="env"/> (0-5) to the whole course and backdrop. Asking for the theme
    /// in force does nothing at all; the first effective change since the scene started comes without
    /// the camera zoom.
    /// </summary>
    public void ChangeEnvironment(int env)
    {
        if (env == curEnvironment || (uint)env >= ThemeCount) return;

        var surface = environment[env];
        SetMaterial(platform, surface);
        SetMaterial(platformTop, surface);
        SetMaterial(tree, surface);
        SetMaterial(debris, surface);
        SetMaterial(flower, surface);
        SetMaterial(bridge, surface);
        sign.material = surface;
        SetMaterial(gold, surface);
        var flow = env < waterSurface.Length ? waterSurface[env] : null;
        SetWater(waterStart, surface, flow);
        SetWater(waterEnd, surface, flow);
        for (int i = 0; i < waterFlat.Length; i++) SetWater(waterFlat[i], surface, flow);
        for (int i = 0; i < waterFall.Length; i++) SetWater(waterFall[i], surface, flow);
        startTree.material = surface;
        ApplyMeshes(env);

        SetImages(FarSlots, MidSlots, bg1Sprite[env]);
        SetImages(MidSlots, NearSlots, bg2Sprite[env]);
        SetImages(NearSlots, ForegroundSlot, bg3Sprite[env]);
        background[ForegroundSlot].sprite = fgSprite[env];
        if (env < skySprite.Length) sky.sprite = skySprite[env];

        superTrailM.startColor = superTrailColor[env];
        curEnvironment = env;

        if (beenLoaded) controls.ZoomCam(ZoomFromZ, ZoomToZ, ZoomSpeed);
        else beenLoaded = true;
    }

    /// <summary>The theme's own props: its tree variants and its crate.</summary>
    private void ApplyMeshes(int env)
    {
        if (env < treeMeshes.Length && treeMeshes[env] is { Length: > 0 } trees)
            for (int i = 0; i < tree.Length; i++) tree[i].mesh = trees[i % trees.Length];
        if (env < crateMeshes.Length && crateMeshes[env] != null)
            for (int i = CrateKind; i < debris.Length; i += DebrisKinds) debris[i].mesh = crateMeshes[env];
    }

    private static void SetMaterial(MeshView[] views, SurfaceMaterial surface)
    {
        for (int i = 0; i < views.Length; i++) views[i].material = surface;
    }

    /// <summary>Water pieces carry the banks as material 0 and the flowing surface as material 1.</summary>
    private static void SetWater(MeshView piece, SurfaceMaterial banks, SurfaceMaterial flow)
    {
        piece.material = banks;
        if (flow != null && piece.materials.Length > 1) piece.materials[1] = flow;
    }

    private void SetImages(int from, int to, SpriteImage image)
    {
        for (int i = from; i < to; i++) background[i].sprite = image;
    }
}
