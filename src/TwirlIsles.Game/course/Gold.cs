using TwirlIsles.Engine;
using TwirlIsles.Game.Hub;
using TwirlIsles.Game.Presentation;

namespace TwirlIsles.Game.Course;

/// <summary>
/// A pooled gold nugget: it bobs on its tile (or on the bridge) until collected, then flies in 0.2 s to
/// the gold counter in the corner of the moving view, credits one gold and returns to the pool.
/// </summary>
public sealed class Gold : Component
{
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
    private Vec3 camOffset = new(2.45f, 2.65f, 0);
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
    }

    public void PlaceGold(int thePlatform, SceneNode theParent, float yOffset)
    {
        platform = thePlatform;
        isPlaced = true;
        tr.SetParent(theParent);
        tr.localPosition = new Vec3(0, yOffset, 0);
        pos = tr.position;
        pos.z = 0;
        tr.position = pos;
        anim.Play("Idle");
        anim.SetNormalizedTime("Idle", scene.Random.Value);
    }

    public void PickUp()
    {
        if (beingPicked) return;
        tr.Detach();
        pickedTimer = 0;
        beingPicked = true;
        pickedPos = tr.position;
        sfx.PlaySound(4);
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
        var c = cam.position;
        camOffset.z = -c.z;
        tr.position = Vec3.Lerp(pickedPos, c + camOffset, pickedTimer);
    }

    public void ResetGold()
    {
        isPlaced = false;
        beingPicked = false;
        tr.Detach();
        tr.localScale = Vec3.one;
        tr.position = gm.PoolPosition;
        if (platform >= 0 && platform < gm.controls.platform.Length) gm.controls.platform[platform].hasGold = -1;
        platform = -1;
    }
}
