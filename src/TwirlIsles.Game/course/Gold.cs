using TwirlIsles.Engine;
using TwirlIsles.Game.Hub;
using TwirlIsles.Game.Presentation;

namespace TwirlIsles.Game.Course;

/// <summary>
/// A pooled gold nugget: it bobs on its tile (or on the bridge) until collected, then flies in 0.2 s to
/// the gold counter in the corner of the moving view, credits one gold and returns to the pool.
/// </summary>
public sealed partial class Gold : Component
{
    private const string IdleClip = "Idle";
    private int idleClip;

    private GameManager gm;
    private SoundManager sfx;
    private SceneNode cam;
    public SceneNode tr;
    private ClipPlayer anim;
    public bool isPlaced;
    private int platform = -1;
    private bool beingPicked;
    private Vec3 pickedPos;
    private float pickedTimer;
    private Vec3 pos;

    public int Platform => platform;
    public bool BeingPicked => beingPicked;

    protected override void Awake()
    {
        cam = Require("Main Camera");
        gm = cam.Require<GameManager>();
        sfx = Require("SFX").Require<SoundManager>();
        tr = node;
        anim = node.Require("GoldMesh").Require<ClipPlayer>();
        idleClip = anim.IndexOf(IdleClip);
        if (idleClip < 0) throw new SceneError($"'{node.Name}/GoldMesh' has no clip '{IdleClip}'");
    }

    public void PlaceGold(int thePlatform, SceneNode theParent, float yOffset)
    {
        platform = thePlatform;
        isPlaced = true;
        PoolMove.Attach(tr, theParent, new Vec3(0, yOffset, 0));
        // Whatever the tile's lane, a nugget lies in the character's plane.
        pos = tr.position;
        pos.z = 0;
        tr.position = pos;
        // A random phase keeps neighbouring nuggets from bobbing in step.
        anim.Play(idleClip);
        anim.SetNormalizedTime(idleClip, scene.Random.Value);
    }

    /// <summary>Starts the nugget's flight to the counter; false when it is already on its way.</summary>
    public bool PickUp()
    {
        if (beingPicked) return false;
        tr.Detach();
        pickedTimer = 0;
        beingPicked = true;
        pickedPos = tr.position;
        sfx.PlaySound(Sfx.GoldPickUp);
        return true;
    }

    protected override void Update()
    {
        if (!beingPicked) return;
        if (pickedTimer >= 1f)
        {
            gm.SetGold(gm.gold + 1);
            ResetGold();
            return;
        }
        pickedTimer = Math.Min(pickedTimer + 5f * scene.Clock.DeltaTime, 1f);
        tr.position = Vec3.Lerp(pickedPos, gm.controls.GoldCounterInCoursePlane(), pickedTimer);
    }

    public void ResetGold()
    {
        isPlaced = false;
        beingPicked = false;
        PoolMove.Park(tr, gm.PoolPosition);
        // The tile lets go only of this nugget: it may already hold another one.
        var ring = gm.controls.platform;
        if (platform >= 0 && platform < ring.Length && ring[platform].hasGold >= 0 && gm.goldNugget[ring[platform].hasGold] == this)
            ring[platform].hasGold = -1;
        platform = -1;
    }
}
