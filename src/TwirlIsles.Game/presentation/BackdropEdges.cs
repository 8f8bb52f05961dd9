using TwirlIsles.Engine;

namespace TwirlIsles.Game.Presentation;

/// <summary>
/// Keeps a wide (landscape) screen covered where the backdrop's own pieces end. The backdrop is laid
/// out for a portrait screen: each mountain range is three segments, the cloud bank two and the
/// foreground one. This adds a copy beyond each outer end (following the ranges as they drift and
/// wrap, and wearing whatever image the theme gave the piece beside it) and grows the sky, keeping its
/// shape, until it spans the view. On a portrait screen the copies stay out of sight.
/// </summary>
public sealed class BackdropEdges : Component
{
    private const int SegmentsPerRange = 3;

    /// <summary>The two drifting ranges, three segments each, as <see cref="BGMountains"/> moves them.</summary>
    public SpriteView[] rangeSegments = Array.Empty<SpriteView>();

    /// <summary>Per range: the copy beyond the left end, then the one beyond the right end.</summary>
    public SpriteView[] rangeEdges = Array.Empty<SpriteView>();

    /// <summary>Pieces that stand still relative to their parent, each followed by its copy (which only borrows its image).</summary>
    public SpriteView[] standingPieces = Array.Empty<SpriteView>();
    public SpriteView[] standingEdges = Array.Empty<SpriteView>();

    public SpriteView sky;

    /// <summary>The sky's size on a portrait screen; a wider view scales it up as a whole.</summary>
    public Vec2 skySize;

    private CameraView view;

    protected override void Awake()
    {
        view = Require("Main Camera").Require<CameraView>();
        int ranges = rangeSegments.Length / SegmentsPerRange;
        if (rangeSegments.Length != ranges * SegmentsPerRange || rangeEdges.Length != ranges * 2 || standingPieces.Length != standingEdges.Length || sky == null)
            throw new SceneError("the backdrop edges need three segments and two copies per range, a copy per standing piece and the sky");
    }

    protected override void LateUpdate()
    {
        for (int r = 0; r < rangeEdges.Length / 2; r++) FollowRange(r);
        for (int i = 0; i < standingEdges.Length; i++) standingEdges[i].sprite = standingPieces[i].sprite;
        FitSky();
    }

    private void FollowRange(int range)
    {
        int first = range * SegmentsPerRange;
        SpriteView leftmost = rangeSegments[first], rightmost = leftmost;
        float minX = leftmost.node.position.x, maxX = minX;
        for (int i = first + 1; i < first + SegmentsPerRange; i++)
        {
            float x = rangeSegments[i].node.position.x;
            if (x < minX) { minX = x; leftmost = rangeSegments[i]; }
            if (x > maxX) { maxX = x; rightmost = rangeSegments[i]; }
        }
        PlaceBeside(rangeEdges[range * 2], leftmost, -BGMountains.SegmentSpacing);
        PlaceBeside(rangeEdges[range * 2 + 1], rightmost, BGMountains.SegmentSpacing);
    }

    private static void PlaceBeside(SpriteView copy, SpriteView piece, float dx)
    {
        var p = piece.node.position;
        p.x += dx;
        copy.node.position = p;
        copy.sprite = piece.sprite;
    }

    private void FitSky()
    {
        var screen = scene.Screen;
        if (screen.width <= 0 || screen.height <= 0 || skySize.x <= 0) return;
        float aspect = screen.width / (float)screen.height;
        float depth = Mathf.Max(sky.node.localPosition.z, 1);
        float halfWidth = MathF.Tan(view.fieldOfView * 0.5f * Mathf.Deg2Rad) * aspect * depth;
        float k = Mathf.Max(1, halfWidth * 2.1f / skySize.x);
        sky.size = skySize * k;
    }
}
