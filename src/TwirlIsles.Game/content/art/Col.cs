/*
 * Does stateless per-channel arithmetic on Rgba values, so calls can come in any order. Light,
 * Dark, Scale and Grey carry alpha through unchanged. Dark and Scale limit their channels through
 * Clamp, while Light and Grey do not.
 */
using System.Runtime.CompilerServices;
using TwirlIsles.Engine;

namespace TwirlIsles.Game.Content.Art;

/// <summary>Colour helpers the painters mix their tones with.</summary>
internal static class Col
{
    public static Rgba Hex(string hex) => Rgba.FromHex(hex, new Rgba(1, 0, 1));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Rgba Mix(Rgba a, Rgba b, float t) => Rgba.Lerp(a, b, Math.Clamp(t, 0f, 1f));

    /// <summary>Towards white by t, keeping alpha.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Rgba Light(Rgba c, float t) => new(c.r + (1 - c.r) * t, c.g + (1 - c.g) * t, c.b + (1 - c.b) * t, c.a);

    /// <summary>Darker by t with a little extra saturation so shadows stay rich instead of muddy.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Rgba Dark(Rgba c, float t)
    {
        float k = 1 - t;
        float avg = (c.r + c.g + c.b) / 3f;
        float sat = 1 + t * 0.35f;
        // Channels are pushed away from the average before dimming: red 0.8 with average 0.5 and t
        // 0.5 gives about 0.426 instead of 0.4.
        return new Rgba(Clamp((avg + (c.r - avg) * sat) * k), Clamp((avg + (c.g - avg) * sat) * k),
            Clamp((avg + (c.b - avg) * sat) * k), c.a);
    }

    public static Rgba Scale(Rgba c, float k) => new(Clamp(c.r * k), Clamp(c.g * k), Clamp(c.b * k), c.a);

    public static Rgba Alpha(Rgba c, float a) => c.WithAlpha(a);

    public static Rgba Grey(Rgba c)
    {
        // The weights sum to 1, so white and neutral greys keep their level.
        float l = c.r * 0.3f + c.g * 0.55f + c.b * 0.15f;
        return new Rgba(l, l, l, c.a);
    }

    public static float Clamp(float v) => Mathf.Clamp01(v);

    /// <summary>
    /// Needs e0 and e1 to differ; passing the larger edge first gives a falling ramp.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Smooth(float e0, float e1, float x)
        => Mathf.Smooth(Math.Clamp((x - e0) / (e1 - e0), 0f, 1f));
}
