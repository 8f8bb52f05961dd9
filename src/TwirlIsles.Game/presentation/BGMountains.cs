using TwirlIsles.Engine;
using TwirlIsles.Game.Hub;
using TwirlIsles.Game.Run;

namespace TwirlIsles.Game.Presentation;

/// <summary>
/// Gives the backdrop depth during a run: the near mountains drift against the camera's travel at a
/// twentieth of its speed, the far ones at a sixtieth, and each layer's three segments take turns at
/// the front so the mountains never run out. Camera moves outside play (intro, menus, the crash)
/// never shift them, because the last camera position is refreshed in every stage.
/// </summary>
public sealed class BGMountains : Component
{
    /// <summary>Spacing of a layer's segments along x.</summary>
    public const float SegmentSpacing = 11.62f;

    /// <summary>A segment this far left of the camera (or nearer) stays; one beyond moves to the front.</summary>
    public const float WrapDistance = 17.4375f;

    private const float NearRate = -20f, FarRate = -60f;
    private const int NearFirst = 0, FarFirst = 3, SegmentsPerLayer = 3;

    private static readonly string[] SegmentNodes =
    {
        "BG_Mountains00", "BG_Mountains01", "BG_Mountains02",
        "BG_Mountains10", "BG_Mountains11", "BG_Mountains12",
    };

    private GameManager gm;
    private Vec3 lastCamPos;

    /// <summary>[0..2] the near layer, [3..5] the far layer.</summary>
    public SceneNode[] bgMountain = new SceneNode[6];

    protected override void Awake()
    {
        gm = node.Require<GameManager>();
        if (bgMountain.Length < SegmentNodes.Length) throw new SceneError("the backdrop needs six mountain segments");
        for (int i = 0; i < SegmentNodes.Length; i++) bgMountain[i] = Require(SegmentNodes[i]);
    }

    protected override void Start() => lastCamPos = node.position;

    protected override void Update()
    {
        var camPosition = node.position;
        if (gm.gameStage == GameStage.Playing)
        {
            float travel = camPosition.x - lastCamPos.x;
            Drift(NearFirst, travel / NearRate);
            Wrap(NearFirst, camPosition.x);
            Drift(FarFirst, travel / FarRate);
            Wrap(FarFirst, camPosition.x);
        }
        lastCamPos = camPosition;
    }

    private void Drift(int first, float dx)
    {
        for (int i = first; i < first + SegmentsPerLayer; i++)
        {
            var pos = bgMountain[i].position;
            pos.x += dx;
            bgMountain[i].position = pos;
        }
    }

    /// <summary>At most one segment of a layer wraps per frame: the first, in order, that is beyond the limit.</summary>
    private void Wrap(int first, float camX)
    {
        for (int i = first; i < first + SegmentsPerLayer; i++)
        {
            var pos = bgMountain[i].position;
            if (pos.x - camX >= -WrapDistance) continue;
            // Each segment follows the one before it in the cycle: 0 after 2, 1 after 0, 2 after 1.
            int predecessor = i == first ? first + SegmentsPerLayer - 1 : i - 1;
            pos.x = bgMountain[predecessor].position.x + SegmentSpacing;
            bgMountain[i].position = pos;
            return;
        }
    }
}
