using TwirlIsles.Engine;

namespace TwirlIsles.Game.Run;

/// <summary>
/// How the main camera frames the course on a window wider than it is tall. A portrait window shows the
/// course as the phone did; a wide one has room to spare sideways and too little height, so the view
/// narrows its field a little (the character grows), looks slightly down (more of the tiles below the
/// character, which the bushes along the bottom would hide) and moves the picture left with a lens
/// shift (the tiles ahead come into view, the ones passed leave on the left). The camera's position and
/// every timing stay as they are: only the picture changes.
/// </summary>
public readonly record struct ViewComposition(float FieldOfView, Vec2 LensShift, float PitchDegrees)
{
    /// <summary>The squat portrait windows' field of view, where a square window starts from.</summary>
    public const float PortraitFieldOfView = 50f;

    /// <summary>
    /// The field of view of a landscape window up to about 2.3:1: a little narrower than the portrait
    /// windows' 50-51°, so the character stands a little taller relative to the window's height.
    /// </summary>
    public const float WideFieldOfView = 47f;

    /// <summary>The widest horizontal view, as the tangent of its half angle: more shows tiles passed long ago.</summary>
    public const float WidestHalfTangent = 1.0f;

    /// <summary>
    /// How much of the view lies behind the character, as the tangent of the angle from its line of sight
    /// to the left edge: enough for the tile it took off from, too little for the ones it passed long ago.
    /// </summary>
    public const float BehindTangent = 0.38f;

    /// <summary>The character never stands nearer the left edge than this fraction of the width.</summary>
    public const float LeftmostAcross = 0.2f;

    /// <summary>How far the view looks down on a wide window.</summary>
    public const float WidePitchDegrees = 10f;

    /// <summary>Windows at least this wide (width over height) get the whole composition; squarer ones blend towards the portrait view.</summary>
    public const float FullFrom = 1.5f;

    /// <summary>The composition for a landscape window of this aspect (width over height, at least 1).</summary>
    public static ViewComposition ForAspect(float aspect)
    {
        aspect = Math.Max(aspect, 1f);
        float blend = Mathf.Smooth(Mathf.Clamp01((aspect - 1f) / (FullFrom - 1f)));
        float tanHalf = MathF.Tan(Mathf.Lerp(PortraitFieldOfView, WideFieldOfView, blend) * 0.5f * Mathf.Deg2Rad);
        // Past about 2.3:1 the view narrows so that its width stays the same and the height gives way.
        tanHalf = Math.Min(tanHalf, WidestHalfTangent / aspect);
        float fov = 2 * MathF.Atan(tanHalf) * Mathf.Rad2Deg;
        float across = Math.Clamp(BehindTangent / (2 * tanHalf * aspect), LeftmostAcross, 0.5f);
        float shiftX = (2 * across - 1) * blend;
        return new ViewComposition(fov, new Vec2(shiftX, 0), WidePitchDegrees * blend);
    }
}
