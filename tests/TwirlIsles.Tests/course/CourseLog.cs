/*
 * Builds a record of a long seeded run for the rule tests to read. The CourseLog constructor does
 * all the work: for each call it notes the generator's state, recycles one tile, and stores what
 * that tile got as a PlacedTile. A tile's obstacle code, vegetation and water piece are read one
 * call later by Settle, since placing the next tile can still change them. Audit then compares the
 * whole ring with the pools and adds text to Faults instead of throwing.
 */
using TwirlIsles.Engine;
using TwirlIsles.Game.Course;
using TwirlIsles.Game.Host;
using TwirlIsles.Game.Run;

namespace TwirlIsles.Tests.Course;

/// <summary>What one recycled tile got, as the course shows it once the next tile has been placed.</summary>
public sealed class PlacedTile
{
    public int Index;
    public Vec3 Position;
    /// <summary>
    /// The generator's OffsetYPref as it stood before the call; −99 means that no step was planned
    /// and the height was left to chance.
    /// </summary>
    public int PlannedBefore;
    /// <summary>
    /// GoldToPlace on either side of the call: 0 before and more than 0 after marks the tile on
    /// which a streak began.
    /// </summary>
    public int StreakBefore, StreakAfter;
    public int FreeNuggetsBefore;
    /// <summary>
    /// Filled in by Settle, so it holds its default until the next tile has been placed.
    /// </summary>
    public int Code;
    public bool Gold, GoldOnBridge;
    public Vec3 GoldLocal, GoldWorld;
    public int Veg;
    public float VegLocalZ;
    /// <summary>
    /// One of "start", "end", "flat" or "fall", null for a tile without water, or "?" for a piece
    /// found in none of those places.
    /// </summary>
    public string Water;
    public bool Sign;
    public Vec3 SignLocal;
    /// <summary>
    /// Set on the tile that carries the bridge, which is the one before the dip; the dip itself has
    /// the bridge code.
    /// </summary>
    public bool Bridge;
    public Vec3 BridgePosition;

    public float X => Position.x;
    public float Y => Position.y;
    public int Lane => (int)Position.z;
}

/// <summary>
/// Recycles the ring of a fresh headless game a hundred thousand times, as a run past the first ten
/// points does, and keeps what each tile got. After every call it audits the ring order and every pool,
/// collecting what it finds wrong, so the tests can state the course's rules over the whole log.
/// </summary>
public sealed class CourseLog
{
    public const int Tiles = 100_000;

    public readonly List<PlacedTile> Placed = new(Tiles);
    public readonly List<string> Faults = new();
    public readonly HeadlessGame Game;

    public CourseLog()
    {
        Game = HeadlessGame.Create(seed: 31, recordSounds: false);
        var c = Game.Controls;
        var gm = Game.Hub;
        c.tutorial = false;
        c.score = 11;
        // Audits the course as the fresh game laid it; a fault found here is reported as call −1.
        Audit(-1);
        for (int n = 0; n < Tiles; n++)
        {
            // Must be read before the call, which moves PlatformToMove on to the next slot.
            int k = c.PlatformToMove;
            var before = new PlacedTile
            {
                Index = k,
                PlannedBefore = c.OffsetYPref,
                StreakBefore = c.GoldToPlace,
                FreeNuggetsBefore = gm.goldNugget.Count(g => !g.isPlaced),
            };
            c.MoveNextPlatform();

            var tile = c.platform[k];
            before.Position = tile.tr.position;
            before.StreakAfter = c.GoldToPlace;
            if (tile.hasGold >= 0)
            {
                var nugget = gm.goldNugget[tile.hasGold].tr;
                before.Gold = true;
                // A nugget over a dip hangs on the bridge and not on its tile, so its local
                // position is then measured from the bridge.
                before.GoldOnBridge = nugget.Parent == gm.bridge;
                before.GoldLocal = nugget.localPosition;
                before.GoldWorld = nugget.position;
            }
            // Whatever this call took off the course, what stands on the new front tile was placed now.
            if (gm.cliff.isPlaced && gm.cliff.Platform == k)
            {
                before.Sign = true;
                before.SignLocal = gm.cliff.tr.localPosition;
                if (gm.cliff.tr.Parent != tile.topPlatform) Faults.Add($"call {n}: the sign hangs on the wrong tile");
            }
            // The parent is compared because bridgeInUse stays true for several calls, while only
            // one tile carries the bridge.
            if (gm.bridgeInUse && gm.bridge.Parent == tile.topPlatform)
            {
                before.Bridge = true;
                before.BridgePosition = gm.bridge.position;
            }
            Placed.Add(before);

            // The tile before this one has its final code and water piece now.
            if (n > 0) Settle(Placed[n - 1]);
            Audit(n);
            // One broken pool can report a fault on every later call, so the run ends after 20.
            // Placed is then shorter than Tiles.
            if (Faults.Count > 20) break;
        }
        // The last tile has no successor, so its values are read as they stand and may not be
        // final.
        Settle(Placed[^1]);
    }

    /// <summary>
    /// Reads from the live slot, so it must run before the ring comes round and that slot is
    /// recycled for another tile.
    /// </summary>
    private void Settle(PlacedTile t)
    {
        var c = Game.Controls;
        var w = Game.Hub.water;
        var tile = c.platform[t.Index];
        t.Code = c.obstacle[t.Index];
        t.Veg = tile.vegType;
        // Stays 0 on a bare tile, and 0 is also a real offset, so check Veg before using it.
        if (tile.vegType != Platform.VegNone) t.VegLocalZ = VegNode(tile).localPosition.z;
        var piece = c.platform[t.Index].water;
        t.Water = piece == null ? null
            : piece == w.WaterStart ? "start"
            : piece == w.WaterEnd ? "end"
            : w.waterFlat.Contains(piece) ? "flat"
            : w.waterFall.Contains(piece) ? "fall" : "?";
    }

    private SceneNode VegNode(Platform tile)
    {
        var gm = Game.Hub;
        // Called only for tiles with vegetation, which leaves flowers as the last case.
        return tile.vegType switch
        {
            Platform.VegTree => gm.tree[tile.vegTypeObj],
            Platform.VegDebris => gm.debris[tile.vegTypeObj],
            _ => gm.flower[tile.vegTypeObj],
        };
    }

    /// <summary>The ring is in course order and every pooled object is either on exactly one tile or parked.</summary>
    private void Audit(int n)
    {
        var c = Game.Controls;
        var gm = Game.Hub;
        var ring = c.platform;
        var park = gm.PoolPosition;

        if (c.PlatformLastMoved != c.GetPlatform(c.PlatformToMove, -1)) Faults.Add($"call {n}: ring indices out of order");
        // Walks from the oldest tile to the newest. The step from the newest back to the oldest is
        // left out, since those two are the ends of the course.
        for (int i = 0; i < ring.Length - 1; i++)
        {
            var a = ring[c.GetPlatform(c.PlatformToMove, i)].tr.position;
            var b = ring[c.GetPlatform(c.PlatformToMove, i + 1)].tr.position;
            if (b.x != a.x + 1) Faults.Add($"call {n}: ring positions {i} and {i + 1} are not one unit apart");
            if (b.z == a.z) Faults.Add($"call {n}: ring neighbours {i} and {i + 1} share lane {a.z}");
        }

        // Checks one vegetation pool from both sides: each tile's claim must match its node's
        // parent, then each node's flag must match whether a tile claims it. A holder of −1 means
        // unclaimed.
        void Lent(string pool, SceneNode[] nodes, bool[] inUse, int kind)
        {
            var holder = new int[nodes.Length];
            Array.Fill(holder, -1);
            for (int t = 0; t < ring.Length; t++)
            {
                if (ring[t].vegType != kind) continue;
                int i = ring[t].vegTypeObj;
                if (holder[i] >= 0) Faults.Add($"call {n}: {pool}{i} is lent to tiles {holder[i]} and {t}");
                holder[i] = t;
                if (nodes[i].Parent != ring[t].topPlatform) Faults.Add($"call {n}: {pool}{i} is not on tile {t}");
            }
            for (int i = 0; i < nodes.Length; i++)
            {
                // The >= binds before the !=, so the flag is compared with whether the node has a
                // holder.
                if (inUse[i] != holder[i] >= 0) Faults.Add($"call {n}: {pool}{i} in-use flag is {inUse[i]}");
                if (holder[i] < 0 && (nodes[i].Parent != null || nodes[i].position != park))
                    Faults.Add($"call {n}: unused {pool}{i} is not parked");
            }
        }
        Lent("Tree", gm.tree, gm.treeInUse, Platform.VegTree);
        Lent("Debris", gm.debris, gm.debrisInUse, Platform.VegDebris);
        Lent("Flower", gm.flower, gm.flowerInUse, Platform.VegFlower);

        // Nuggets get their own check because they keep their flag and tile number themselves, and
        // because one on the bridge does not have its tile as parent.
        var nuggetHolder = new int[gm.goldNugget.Length];
        Array.Fill(nuggetHolder, -1);
        for (int t = 0; t < ring.Length; t++)
        {
            int g = ring[t].hasGold;
            if (g < 0) continue;
            if (nuggetHolder[g] >= 0) Faults.Add($"call {n}: Gold{g} is lent to tiles {nuggetHolder[g]} and {t}");
            nuggetHolder[g] = t;
            if (!gm.goldNugget[g].isPlaced || gm.goldNugget[g].Platform != t) Faults.Add($"call {n}: Gold{g} does not know its tile {t}");
        }
        for (int g = 0; g < gm.goldNugget.Length; g++)
        {
            var nugget = gm.goldNugget[g];
            if (nuggetHolder[g] < 0 && (nugget.isPlaced || nugget.tr.Parent != null || nugget.tr.position != park))
                Faults.Add($"call {n}: Gold{g} is on no tile but not back in the pool");
        }

        var w = gm.water;
        // Start and end pieces are single nodes, so they are joined to the two arrays and all go
        // through the same test.
        var pieces = w.waterFlat.Concat(w.waterFall).Append(w.WaterStart).Append(w.WaterEnd).ToArray();
        foreach (var piece in pieces)
        {
            int holders = ring.Count(t => t.water == piece);
            if (holders > 1) Faults.Add($"call {n}: {piece.Name} is lent to {holders} tiles");
            if (holders == 0 && (piece.Parent != null || piece.position != park)) Faults.Add($"call {n}: unused {piece.Name} is not parked");
        }

        // Only the dip has the bridge code, so the flag must be true for exactly one such tile and
        // false for none.
        int bridgeTiles = c.obstacle.Count(o => o == Controls.ObstacleBridge);
        if (bridgeTiles > 1 || gm.bridgeInUse != (bridgeTiles == 1)) Faults.Add($"call {n}: {bridgeTiles} bridge tiles, bridgeInUse {gm.bridgeInUse}");
        if (!gm.bridgeInUse && (gm.bridge.Parent != null || gm.bridge.position != park || gm.bridge.localScale != Vec3.one))
            Faults.Add($"call {n}: the unused bridge is not parked");

        int signTiles = c.obstacle.Count(o => o == Controls.ObstacleSign);
        if (signTiles > 1 || gm.cliff.isPlaced != (signTiles == 1)) Faults.Add($"call {n}: {signTiles} sign tiles, isPlaced {gm.cliff.isPlaced}");
        // The flag is tested first because Platform is −1 while the sign is parked and could not
        // be used as an index.
        if (gm.cliff.isPlaced && c.obstacle[gm.cliff.Platform] != Controls.ObstacleSign) Faults.Add($"call {n}: the sign's tile has no sign code");
        if (!gm.cliff.isPlaced && (gm.cliff.tr.Parent != null || gm.cliff.tr.position != park || gm.cliff.tr.localScale != Vec3.one))
            Faults.Add($"call {n}: the unused sign is not parked");
    }
}
