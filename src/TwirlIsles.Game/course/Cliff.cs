/*
 * Lends the one sign to a course tile and parks it again: Controls calls PlaceSign only while
 * isPlaced is false, and its ResetObstacle calls ResetSign before that tile moves to the front.
 */
using TwirlIsles.Engine;
using TwirlIsles.Game.Hub;

namespace TwirlIsles.Game.Course;

/// <summary>The one warning sign, put on the tile before a five-unit cliff drop.</summary>
public sealed partial class Cliff : Component
{
    private GameManager gm;
    public SceneNode tr;
    public bool isPlaced;
    /// <summary>
    /// Ring index of the tile holding the sign, −1 while parked.
    /// </summary>
    private int platform = -1;
    private Vec3 pos;

    public int Platform => platform;

    protected override void Awake()
    {
        gm = Require("Main Camera").Require<GameManager>();
        tr = node;
    }

    public void PlaceSign(int thePlatform, SceneNode theParent)
    {
        platform = thePlatform;
        isPlaced = true;
        // Parent first: the position set below is local to it.
        tr.SetParent(theParent);
        pos = new Vec3(0, 1, -2);
        tr.localPosition = pos;
    }

    public void ResetSign()
    {
        isPlaced = false;
        // Parking also detaches the sign, so it no longer moves with the tile.
        PoolMove.Park(tr, gm.PoolPosition);
        platform = -1;
    }
}
