namespace TwirlIsles.Engine;

/// <summary>The small float helpers the game's timing and easing rules are written in.</summary>
public static class Mathf
{
    public const float PI = MathF.PI;
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;
    public static int Clamp(int v, int min, int max) => v < min ? min : v > max ? max : v;
    public static float Clamp01(float v) => Clamp(v, 0f, 1f);
    public static float Min(float a, float b) => a < b ? a : b;
    public static float Max(float a, float b) => a > b ? a : b;
    public static float Abs(float v) => v < 0 ? -v : v;

    /// <summary>Unclamped linear interpolation.</summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>s² × (3 − 2s), the smoothstep curve the game's eased stages use.</summary>
    public static float Smooth(float s) => s * s * (3f - 2f * s);

    /// <summary>Rounds to the nearest integer, halves to even.</summary>
    public static int RoundToInt(float v) => (int)MathF.Round(v, MidpointRounding.ToEven);

    public static int FloorToInt(float v) => (int)MathF.Floor(v);

    /// <summary>Wraps an angle in degrees into [0, 360).</summary>
    public static float WrapAngle(float deg)
    {
        float a = deg % 360f;
        if (a < 0) a += 360f;
        if (a >= 360f) a -= 360f;
        return a;
    }
}
