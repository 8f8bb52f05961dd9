using TwirlIsles.Engine;
using TwirlIsles.Game.Course;

namespace TwirlIsles.Game.Run;

// The course generator: the ring of tiles recycled ahead of the character.
public sealed partial class Controls
{
    public Platform[] platform = Array.Empty<Platform>();
    public int[] obstacle = Array.Empty<int>();
    public int offsetX = 1;
    private int offsetY;
    private int offsetYPref = -99;
    private int offsetZ;
    private int lastOffsetZ;
    private int flatPlatformCount;
    private Vec3 platformPos;
    private int platformToMove;
    private int platformLastMoved = 13;
    private int platformCurrent = 7;
    private int lastXPos;
    private int goldToPlace;
    private int pWithoutGold;
    public bool placingWater;

    public int GetPlatform(int curPlatform, int platformOffset)
    {
        int n = curPlatform + platformOffset;
        if (n > platform.Length - 1) return n - platform.Length;
        if (n < 0) return n + platform.Length;
        return n;
    }

    public void MoveNextPlatform() { }
    public void ResetObstacle(int thePlatform) { }
    public void AddVegetation(int thePlatform) { }
    public void SpawnGold(int circumstance) { }
}
