using TwirlIsles.Engine;
using TwirlIsles.Game.Hub;
using TwirlIsles.Game.Run;

namespace TwirlIsles.Game.Course;

/// <summary>
/// The water run: a stream laid piece by piece over consecutive tiles (a start piece, flat or falling
/// middle pieces, an end piece) as the course brings tiles to the front. Only one run exists at a time.
/// </summary>
public sealed partial class Water : Component
{
    private GameManager gm;
    private AudioChannel sfx;
    public bool used;
    private SceneNode waterStart;
    public SceneNode[] waterFlat = Array.Empty<SceneNode>();
    public SceneNode[] waterFall = Array.Empty<SceneNode>();
    private SceneNode waterEnd;
    public int waterLength;
    public int maxLength;
    public int waterFalls;
    public int waterFlats;
    private Vec3 pos;

    public SceneNode WaterStart => waterStart;
    public SceneNode WaterEnd => waterEnd;

    protected override void Awake()
    {
        gm = node.Require<GameManager>();
        sfx = Require("WaterSFX").Require<AudioChannel>();
        waterStart = Require("WaterStart0");
        waterEnd = Require("WaterEnd0");
        for (int i = 0; i < waterFlat.Length; i++) waterFlat[i] = Require("WaterFlat" + i);
        for (int i = 0; i < waterFall.Length; i++) waterFall[i] = Require("WaterFall" + i);
    }

    /// <summary>
    /// Lays the next piece of the run on tile <paramref name="platformInt"/>, whose top part is
    /// <paramref name="platform"/>: the start piece, then a flat piece or a waterfall (when the next tile is
    /// lower by <paramref name="offsetY"/>), then the end piece. A run spans <see cref="maxLength"/> + 1 tiles.
    /// </summary>
    public void PlaceWater(int platformInt, SceneNode platform, int offsetY, int offsetZ)
    {
        var controls = gm.controls;
        SceneNode piece;
        if (waterLength == 0)
        {
            used = true;
            maxLength = scene.Random.Range(4, 7);
            piece = waterStart;
            waterLength = 1;
            if (gm.soundLvl >= 1) sfx.Play();
        }
        else if (waterLength < maxLength)
        {
            piece = offsetY <= 0 ? Take(waterFlat, ref waterFlats) : Take(waterFall, ref waterFalls);
            waterLength++;
            // A dry pool leaves this tile dry, and a dry tile is no water tile; the run still ends on time.
            if (piece == null) return;
            controls.MarkWater(platformInt);
        }
        else
        {
            piece = waterEnd;
            controls.placingWater = false;
            waterLength = 0;
            waterFalls = 0;
            waterFlats = 0;
            controls.MarkWater(platformInt);
        }
        piece.SetParent(platform);
        pos = new Vec3(0, 1, offsetZ);
        piece.localPosition = pos;
        controls.platform[platformInt].water = piece;
    }

    /// <summary>The next free middle piece of a kind, or null when the run has used them all.</summary>
    private static SceneNode Take(SceneNode[] pieces, ref int next) => next < pieces.Length ? pieces[next++] : null;

    /// <summary>Returns one piece to the pool; the run is over once its end piece is back.</summary>
    public void RemoveWater(SceneNode theWater)
    {
        PoolMove.Park(theWater, gm.PoolPosition);
        if (theWater == waterStart)
        {
            if (gm.soundLvl >= 1) sfx.Stop();
        }
        else if (theWater == waterEnd) used = false;
    }

    /// <summary>Forgets the run being laid; the tiles return the pieces themselves.</summary>
    public void ResetWater()
    {
        gm.controls.placingWater = false;
        waterLength = 0;
        waterFalls = 0;
        waterFlats = 0;
        used = false;
    }
}
