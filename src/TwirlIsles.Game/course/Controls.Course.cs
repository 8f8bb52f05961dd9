using TwirlIsles.Engine;
using TwirlIsles.Game.Course;

namespace TwirlIsles.Game.Run;

// The course generator: the ring of tiles recycled ahead of the character. Each call of
// MoveNextPlatform takes the back-most tile to the front and decides its height, its depth lane,
// whether it starts a bridge, a water run or the cliff sign, its vegetation and its gold.
public sealed partial class Controls
{
    /// <summary>
    /// Obstacle codes of <see cref="obstacle"/>: 1 the tile under the bridge (landing there lands on the
    /// bridge), 2 a tile carrying a middle or end water piece, 3 the tile carrying the cliff sign.
    /// </summary>
    public const int ObstacleNone = 0, ObstacleBridge = 1, ObstacleWater = 2, ObstacleSign = 3;

    /// <summary><see cref="offsetYPref"/> with no step planned: the next step is drawn at random.</summary>
    private const int NothingPlanned = -99;

    /// <summary><see cref="offsetYPref"/> markers of the cliff countdown: the five-unit drop, then two level tiles.</summary>
    private const int CliffDrop = 100, CliffLevel1 = 99, CliffLevel2 = 98;

    public Platform[] platform = Array.Empty<Platform>();
    public int[] obstacle = Array.Empty<int>();
    public int offsetX = 1;
    private int offsetY;
    private int offsetYPref = NothingPlanned;
    private int offsetZ;
    private int lastOffsetZ;
    private int flatPlatformCount;
    private Vec3 platformPos;
    private int platformToMove;
    private int platformLastMoved = 13;
    private int platformCurrent = 7;
    private int lastXPos;
    private int goldThisRun;

    /// <summary>Tiles the character has passed since the run took off.</summary>
    public int TilesCrossed => lastXPos;

    /// <summary>Nuggets picked up since the run took off (each is credited when its flight to the counter ends).</summary>
    public int GoldThisRun => goldThisRun;
    private int goldToPlace;
    private int pWithoutGold;
    public bool placingWater;

    public int PlatformToMove => platformToMove;
    public int PlatformLastMoved => platformLastMoved;
    public int PlatformCurrent => platformCurrent;

    /// <summary>The planned height step of the next tile, −99 for none, 100/99/98 for the cliff countdown.</summary>
    public int OffsetYPref => offsetYPref;

    public int FlatPlatformCount => flatPlatformCount;
    public int GoldToPlace => goldToPlace;
    public int PWithoutGold => pWithoutGold;

    /// <summary>The guided first run is on: the first five tiles have fixed heights and nothing is placed.</summary>
    private bool TutorialRunning => tutorial && tutorialStage >= 0;

    /// <summary>Ring index <paramref name="platformOffset"/> tiles from <paramref name="curPlatform"/> (one wrap only).</summary>
    public int GetPlatform(int curPlatform, int platformOffset)
    {
        int n = curPlatform + platformOffset;
        if (n > platform.Length - 1) return n - platform.Length;
        if (n < 0) return n + platform.Length;
        return n;
    }

    /// <summary>Brings the back-most tile to the front of the course.</summary>
    public void MoveNextPlatform()
    {
        int k = platformToMove;
        int back1 = GetPlatform(k, -1), back2 = GetPlatform(k, -2), next = GetPlatform(k, 1);
        var tile = platform[k];
        var front = platform[platformLastMoved].tr.position;

        if (tile.hasGold >= 0) gm.goldNugget[tile.hasGold].ResetGold();
        tile.ResetWater();

        platformPos.x = front.x + 1;
        NextHeightStep(k, back1);

        platformPos.z = DrawLane();

        bool tutorialRunning = TutorialRunning;
        bool tutorialTile = tutorialRunning && k <= 4;
        platformPos.y = tutorialTile ? (k < 4 ? -7 : -9) : front.y - offsetY;

        tile.ResetVegetation();
        ResetObstacle(next);

        if (k == 5 && startTreeExists)
        {
            startTree.Detach();
            startTree.position = gm.PoolPosition;
            startTreeExists = false;
        }

        tile.SpawnPlatform(platformPos);

        // The first-run nugget goes on once the tile stands in its new lane, so that it lies at z 0.
        // Nugget 2 is lent only when it is free: tile 0's own nugget was returned above.
        if (tutorialTile && k == 0 && gm.gold == 0 && !gm.goldNugget[2].isPlaced)
        {
            gm.goldNugget[2].PlaceGold(0, tile.topPlatform, 1.5f);
            tile.hasGold = 2;
        }

        if (!tutorialRunning)
        {
            if (offsetYPref == NothingPlanned && score > 10 && obstacle[back1] == ObstacleNone && obstacle[back2] == ObstacleNone
                && scene.Random.Range(0, 10) == 0)
                PlaceObstacle(k, back1, next, front.y);
            if (obstacle[k] != ObstacleBridge && obstacle[k] != ObstacleSign) AddVegetation(k);
        }

        // At the gold cap nothing is offered, and the streak and the wait for a nugget hold until gold is spent.
        if (!tutorialRunning && gm.gold <= 998)
        {
            if (goldToPlace > 0)
            {
                SpawnGold(2);
                goldToPlace--;
            }
            else if (pWithoutGold >= 20) SpawnGold(0);
            else
            {
                int r = scene.Random.Range(0, 120);
                if (r <= 8) SpawnGold(0);
                else if (r <= 19) SpawnGold(1);
                else if (r == 20) goldToPlace = scene.Random.Range(3, 7);
                else pWithoutGold++;
            }
        }

        platformLastMoved = k;
        platformToMove = next;
    }

    /// <summary>Sets <see cref="offsetY"/> for tile <paramref name="k"/> and plans the step after it.</summary>
    private void NextHeightStep(int k, int back1)
    {
        int v = offsetYPref;
        switch (v)
        {
            case NothingPlanned:
                offsetY = scene.Random.Range(0, 3);
                if (offsetY == 0)
                {
                    // A fourth level step in a row becomes a drop.
                    if (++flatPlatformCount == 4)
                    {
                        flatPlatformCount = 0;
                        offsetY = scene.Random.Range(1, 3);
                    }
                }
                else flatPlatformCount = 0;
                return;
            case CliffDrop:
                offsetY = 5;
                offsetYPref = CliffLevel1;
                return;
            case CliffLevel1:
                offsetY = 0;
                offsetYPref = CliffLevel2;
                return;
            case CliffLevel2:
                offsetY = 0;
                offsetYPref = NothingPlanned;
                return;
        }

        offsetY = v;
        if (obstacle[k] == ObstacleBridge)
            offsetYPref = -v; // the tile after the dip climbs back to the height before it
        else if (obstacle[back1] == ObstacleBridge)
        {
            offsetYPref = scene.Random.Range(0, 3);
            flatPlatformCount = 1;
        }
        else if (placingWater)
        {
            var water = gm.water;
            water.PlaceWater(back1, platform[back1].topPlatform, offsetY, offsetZ);
            int r = scene.Random.Range(0, 6);
            offsetYPref = r >= 3 ? 0 : r;
            if (water.waterLength == water.maxLength) offsetYPref = 0;
        }
        else offsetYPref = NothingPlanned;
    }

    /// <summary>Draws the next tile's depth lane; it always differs from the lane before it.</summary>
    private int DrawLane()
    {
        int b = scene.Random.Range(0, 2);
        offsetZ = lastOffsetZ switch
        {
            0 => b == 0 ? -1 : 1,
            -1 => b == 0 ? 0 : 1,
            _ => b == 0 ? -1 : 0,
        };
        lastOffsetZ = offsetZ;
        return offsetZ;
    }

    /// <summary>
    /// Chooses the bridge, a water run or the sign for tile <paramref name="k"/>. A kind that is already
    /// on the course makes the choice a no-op for this tile.
    /// </summary>
    private void PlaceObstacle(int k, int back1, int next, float frontY)
    {
        var tile = platform[k];
        switch (scene.Random.Range(0, 4))
        {
            case 0:
            case 1:
                if (gm.bridgeInUse) return;
                // Hung one unit above this tile, over the tile after it: the dip the bridge spans.
                platformPos = new Vec3(platformPos.x + 1, platformPos.y + 1, 0);
                gm.bridge.position = platformPos;
                tile.PlaceBridge();
                gm.bridgeInUse = true;
                obstacle[next] = ObstacleBridge;
                offsetYPref = scene.Random.Range(2, 5);
                return;
            case 2:
                if (gm.water.used) return;
                offsetYPref = scene.Random.Range(2, 4);
                placingWater = true;
                return;
            default:
                if (gm.cliff.isPlaced) return;
                // The sign tile is level with the tile before it; the drop comes after it.
                platformPos.y = frontY;
                tile.tr.position = platformPos;
                gm.cliff.PlaceSign(k, tile.topPlatform);
                obstacle[k] = ObstacleSign;
                if (platform[back1].vegType == Platform.VegTree) platform[back1].ResetVegetation();
                offsetYPref = CliffDrop;
                return;
        }
    }

    /// <summary>Marks a tile as a water tile: the water run laid a piece on it, so a take-off there splashes.</summary>
    public void MarkWater(int thePlatform) => obstacle[thePlatform] = ObstacleWater;

    /// <summary>Clears the obstacle of one tile, returning the bridge or the sign it holds to the pool.</summary>
    public void ResetObstacle(int thePlatform)
    {
        switch (obstacle[thePlatform])
        {
            case ObstacleBridge:
                PoolMove.Park(gm.bridge, gm.PoolPosition);
                gm.bridgeInUse = false;
                break;
            case ObstacleSign:
                gm.cliff.ResetSign();
                break;
        }
        obstacle[thePlatform] = ObstacleNone;
    }

    /// <summary>Offers a tree, debris or a flower to a tile; the same kind never comes twice in a row.</summary>
    public void AddVegetation(int thePlatform)
    {
        int a = scene.Random.Range(0, 18);
        int kind;
        if (a <= 5 && gm.vegPlaced != Platform.VegTree) kind = Platform.VegTree;
        else if (a <= 9 && gm.vegPlaced != Platform.VegDebris) kind = Platform.VegDebris;
        else if (a <= 10 && gm.vegPlaced != Platform.VegFlower) kind = Platform.VegFlower;
        else
        {
            gm.vegPlaced = Platform.VegNone;
            return;
        }

        bool side = scene.Random.Range(0, 2) == 1;
        float z = kind == Platform.VegTree ? TreeZ(side) : PropZ(side);
        var tile = platform[thePlatform];
        if (kind == Platform.VegTree) tile.PlaceTree(z);
        else if (kind == Platform.VegDebris) tile.PlaceDebris(z);
        else tile.PlaceFlower(z);
        gm.vegPlaced = kind;
    }

    /// <summary>Depth offset of a tree on the newest tile, by its lane.</summary>
    private float TreeZ(bool side) => offsetZ switch
    {
        -1 => side ? -2 : scene.Random.Range(0, 3),
        0 => side ? scene.Random.Range(1, 3) : -scene.Random.Range(1, 3),
        _ => side ? scene.Random.Range(-2, 1) : 2,
    };

    /// <summary>Depth offset of debris or a flower on the newest tile, by its lane.</summary>
    private float PropZ(bool side) => offsetZ switch
    {
        -1 => side ? -2 : scene.Random.Range(1, 3),
        0 => side ? 2 : -2,
        _ => side ? scene.Random.Range(-2, 0) : 2,
    };

    /// <summary>
    /// Offers a nugget to the tile being placed: 0 a chance nugget (never right after a nugget),
    /// 1 a bridge nugget (only under the bridge), 2 a streak nugget. Nothing is offered at the gold cap.
    /// </summary>
    public void SpawnGold(int circumstance)
    {
        if (gm.gold > 998) return;
        int i = FreeNugget();
        if (i < 0) return;
        int k = platformToMove;
        if (circumstance == 1)
        {
            if (obstacle[k] == ObstacleBridge) PlaceNugget(i, k);
            else pWithoutGold++;
            return;
        }
        if (circumstance == 0 && pWithoutGold == 0) return;
        if (obstacle[k] == ObstacleSign)
        {
            pWithoutGold = 0;
            return;
        }
        PlaceNugget(i, k);
    }

    private void PlaceNugget(int i, int k)
    {
        pWithoutGold = 0;
        bool onBridge = obstacle[k] == ObstacleBridge;
        gm.goldNugget[i].PlaceGold(k, onBridge ? gm.bridge : platform[k].topPlatform, onBridge ? 0.5f : 1.5f);
        platform[k].hasGold = i;
    }

    private int FreeNugget()
    {
        var pool = gm.goldNugget;
        for (int i = 0; i < pool.Length; i++)
            if (!pool[i].isPlaced) return i;
        return -1;
    }
}
