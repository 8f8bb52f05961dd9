using System.Runtime.CompilerServices;
using TwirlIsles.Engine;

namespace TwirlIsles.Game.Content.Art;

/// <summary>
/// The soft "puffy" look shared by characters and buttons: a body's edge distance and outward direction
/// are read as a rounded bevel lit from the upper left, with cool shadows on the lower right.
/// </summary>
internal static class Shading
{
    private const float Lx = -0.42f, Ly = -0.62f, Lz = 0.66f;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Rgba Puffy(Rgba baseCol, float d, float nx, float ny, float bevel, float strength = 1f)
    {
        float depth = Math.Clamp(-d / bevel, 0f, 1f);
        float s = 1 - depth;
        s = s * s * (3 - 2 * s) * 0.95f;
        float nz = MathF.Sqrt(MathF.Max(0, 1 - s * s));
        float lam = Lx * nx * s + Ly * ny * s + Lz * nz;
        float r = (lam - Lz) * strength;
        Rgba col;
        if (r > 0) col = Col.Light(baseCol, r * 0.75f);
        else
        {
            var shadow = Col.Dark(baseCol, 0.32f);
            shadow = new Rgba(shadow.r * 0.96f, shadow.g * 0.95f, MathF.Min(1, shadow.b * 1.06f + 0.02f), baseCol.a);
            col = Col.Mix(baseCol, shadow, MathF.Min(1f, -r * 0.8f));
        }
        // A thin bounce light right at the lower edge keeps shaded sides from going flat.
        float rim = Col.Smooth(-3.5f, -1f, d) * Math.Clamp(ny, 0, 1) * 0.25f * strength;
        col = Col.Mix(col, Col.Light(baseCol, 0.25f), rim);
        col.a = baseCol.a;
        return col;
    }
}
