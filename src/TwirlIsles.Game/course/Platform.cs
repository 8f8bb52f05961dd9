using TwirlIsles.Engine;
using TwirlIsles.Game.Hub;

namespace TwirlIsles.Game.Course;

/// <summary>
/// One tile of the course ring: a node whose bottom part springs when the character takes off and
/// shrinks when the run ends, and whose top part carries whatever stands on the tile (vegetation, a
/// nugget, the bridge, the sign, a water piece). The tile remembers which pooled objects it carries.
/// </summary>
public sealed partial class Platform : Component
{
    /// <summary>Values of <see cref="GrowState"/>: the phases of the bottom part's scale animation.</summary>
    public const int Idle = 0, Shrink = 3, BounceDown = 4, BounceUp = 5, Settle = 6;

    /// <summary>Values of <see cref="vegType"/>.</summary>
    public const int VegNone = 0, VegTree = 1, VegDebris = 2, VegFlower = 3;

    private GameManager gm;
    public SceneNode tr;
    public SceneNode topPlatform;
    private SceneNode bottomPlatform;
    public SceneNode water;
    private int growState;
    private float growTimer;
    private Vec3 startGrowScale, endGrowScale;
    private Vec3 normalScale = new(2, 2, 1);
    private Vec3 bounceUpScale = new(2, 2.01f, 1);
    private Vec3 bounceDownScale = new(2, 1.995f, 1);
    private Vec3 smallScale = new(1, 0.5f, 1);
    public int vegType;
    public int vegTypeObj;
    private Vec3 vegPos;
    public int hasGold = -1;

    public int GrowState => growState;
    public SceneNode BottomPlatform => bottomPlatform;

    protected override void Awake()
    {
        gm = Require("Main Camera").Require<GameManager>();
        tr = node;
        bottomPlatform = node.Require("BottomPlatform");
        topPlatform = bottomPlatform.Require("TopPlatform");
    }

    protected override void Update()
    {
        if (growState == Idle) return;
        if (growTimer >= 1f)
        {
            EndPhase();
            return;
        }
        float speed = growState switch { Shrink => 2f, BounceDown => 30f, BounceUp => 10f, _ => 5f };
        growTimer = Math.Min(growTimer + speed * scene.Clock.DeltaTime, 1f);
        bottomPlatform.localScale = Vec3.Lerp(startGrowScale, endGrowScale, Mathf.Smooth(growTimer));
    }

    private void EndPhase()
    {
        switch (growState)
        {
            case Shrink:
                // Stays shrunk and parked until the respawn lays the tile out again.
                if (hasGold >= 0) gm.goldNugget[hasGold].ResetGold();
                tr.position = gm.PoolPosition;
                break;
            case BounceDown:
                StartPhase(BounceUp, bounceDownScale, bounceUpScale);
                break;
            case BounceUp:
                StartPhase(Settle, bounceUpScale, normalScale);
                break;
            case Settle:
                growState = Idle;
                growTimer = 0;
                break;
        }
    }

    private void StartPhase(int state, Vec3 from, Vec3 to)
    {
        growState = state;
        growTimer = 0;
        startGrowScale = from;
        endGrowScale = to;
    }

    public void SpawnPlatform(Vec3 position)
    {
        tr.position = position;
        bottomPlatform.localScale = normalScale;
    }

    public void InstaSpawnPlatform(Vec3 position)
    {
        SpawnPlatform(position);
        growState = Idle;
        growTimer = 0;
    }

    public void KillPlatform()
    {
        if (growState == Shrink) return;
        StartPhase(Shrink, bottomPlatform.localScale, smallScale);
    }

    public void BouncePlatform() => StartPhase(BounceDown, bottomPlatform.localScale, bounceDownScale);

    public void PlaceTree(float treeZPos) => PlaceVegetation(VegTree, gm.tree, gm.treeInUse, treeZPos);
    public void PlaceDebris(float debrisZPos) => PlaceVegetation(VegDebris, gm.debris, gm.debrisInUse, debrisZPos);
    public void PlaceFlower(float flowerZPos) => PlaceVegetation(VegFlower, gm.flower, gm.flowerInUse, flowerZPos);

    /// <summary>Lends the first free object of a pool to this tile; a dry pool leaves the tile as it was.</summary>
    private void PlaceVegetation(int kind, SceneNode[] pool, bool[] inUse, float z)
    {
        int i = Array.IndexOf(inUse, false);
        if (i < 0) return;
        // A tile carries one object: one it still holds goes back rather than being lost to its pool.
        if (vegType != VegNone) ResetVegetation();
        vegPos = new Vec3(0, 1, z);
        vegType = kind;
        vegTypeObj = i;
        PoolMove.Attach(pool[i], topPlatform, vegPos);
        inUse[i] = true;
    }

    public void ResetVegetation()
    {
        switch (vegType)
        {
            case VegTree: Park(gm.tree[vegTypeObj]); gm.treeInUse[vegTypeObj] = false; break;
            case VegDebris: Park(gm.debris[vegTypeObj]); gm.debrisInUse[vegTypeObj] = false; break;
            case VegFlower: Park(gm.flower[vegTypeObj]); gm.flowerInUse[vegTypeObj] = false; break;
        }
        vegType = VegNone;
        vegTypeObj = 0;
    }

    /// <summary>
    /// Parks an object at its natural size: detaching keeps the world scale, so an object taken off a
    /// tile that is springing or shrinking would otherwise carry that scale to its next tile.
    /// </summary>
    private void Park(SceneNode n) => PoolMove.Park(n, gm.PoolPosition);

    public void PlaceBridge() => gm.bridge.SetParent(topPlatform);

    public void ResetWater()
    {
        if (water == null) return;
        gm.water.RemoveWater(water);
        water = null;
    }

    public void SetGoldInt(int theGold) => hasGold = theGold;
}
