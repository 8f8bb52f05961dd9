using TwirlIsles.Engine;

namespace TwirlIsles.Game.Presentation;

/// <summary>
/// Keeps a wide (landscape) screen covered where the backdrop's own pieces end. The backdrop is laid
/// out for a portrait screen: each mountain range is three segments, the cloud bank two and the
/// foreground one. This adds a copy beyond each outer end (following the ranges as they drift and
/// wrap, and wearing whatever image the theme gave the piece beside it) and grows the sky, keeping its
/// shape, until it spans the view. On a portrait screen the copies stay out of sight.
/// </summary>
public sealed class BackdropEdges : Component, IScreenFit
{
    private const int SegmentsPerRange = 3;

    /// <summary>Copies beyond each end of a range: a 21:9 window whose view is shifted sideways sees past one.</summary>
    public const int CopiesPerEnd = 2;

    /// <summary>The two drifting ranges, three segments each, as <see cref="BGMountains"/> moves them.</summary>
    public SpriteView[] rangeSegments = Array.Empty<SpriteView>();

    /// <summary>Per range: the copies beyond the left end (nearest first), then those beyond the right end.</summary>
    public SpriteView[] rangeEdges = Array.Empty<SpriteView>();

    /// <summary>Pieces that stand still relative to their parent, each followed by its copy (which only borrows its image).</summary>
    public SpriteView[] standingPieces = Array.Empty<SpriteView>();
    public SpriteView[] standingEdges = Array.Empty<SpriteView>();

    public SpriteView sky;

    /// <summary>
    /// Pieces that keep their place across the screen when the view is shifted sideways (the sky with the
    /// cloud bank on it, the bushes along the bottom): each moves against the shift by the shift's width at
    /// its depth, from where it stands across the unshifted view. The ranges drift and wrap on their own
    /// and are covered by their copies instead.
    /// </summary>
    public SceneNode[] screenFixed = Array.Empty<SceneNode>();
    private float[] screenFixedX = Array.Empty<float>();

    /// <summary>The sky's size on a portrait screen; a wider view scales it up as a whole.</summary>
    public Vec2 skySize;

    private CameraView view;

    protected override void Awake()
    {
        view = Require("Main Camera").Require<CameraView>();
        int ranges = rangeSegments.Length / SegmentsPerRange;
        if (rangeSegments.Length != ranges * SegmentsPerRange || rangeEdges.Length != ranges * 2 * CopiesPerEnd || standingPieces.Length != standingEdges.Length || sky == null)
            throw new SceneError($"the backdrop edges need three segments and {2 * CopiesPerEnd} copies per range, a copy per standing piece and the sky");
    }

    protected override void Start()
    {
        screenFixedX = new float[screenFixed.Length];
        for (int i = 0; i < screenFixed.Length; i++) screenFixedX[i] = screenFixed[i].localPosition.x;
    }

    public void FitToScreen() => LateUpdate();

    protected override void LateUpdate()
    {
        HoldOnScreen();
        for (int r = 0; r < rangeSegments.Length / SegmentsPerRange; r++) FollowRange(r);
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
        int edges = range * 2 * CopiesPerEnd;
        for (int k = 0; k < CopiesPerEnd; k++)
        {
            PlaceBeside(rangeEdges[edges + k], leftmost, -(k + 1) * BGMountains.SegmentSpacing);
            PlaceBeside(rangeEdges[edges + CopiesPerEnd + k], rightmost, (k + 1) * BGMountains.SegmentSpacing);
        }
    }

    private static void PlaceBeside(SpriteView copy, SpriteView piece, float dx)
    {
        var p = piece.node.position;
        p.x += dx;
        copy.node.position = p;
        copy.sprite = piece.sprite;
    }

    private void HoldOnScreen()
    {
        var screen = scene.Screen;
        float halfWidthPerDepth = MathF.Tan(view.fieldOfView * 0.5f * Mathf.Deg2Rad) * screen.Aspect;
        for (int i = 0; i < screenFixed.Length; i++)
        {
            var p = screenFixed[i].localPosition;
            p.x = screenFixedX[i] - view.lensShift.x * halfWidthPerDepth * p.z;
            screenFixed[i].localPosition = p;
        }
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
