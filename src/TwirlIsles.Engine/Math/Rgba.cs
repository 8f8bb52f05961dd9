/*
 * Holds a colour as four floats and offers ways to build, blend, multiply and compare it. FromHex
 * packs its digits into one uint and hands the four bytes to FromBytes, which scales them to 0..1.
 * Nothing here clamps, so constructor arguments, blends and products can leave that range.
 */
namespace TwirlIsles.Engine;

/// <summary>A colour of four floats in 0..1. Fades interpolate all four components.</summary>
public struct Rgba : IEquatable<Rgba>
{
    public float r, g, b, a;

    public Rgba(float r, float g, float b, float a = 1f) { this.r = r; this.g = g; this.b = b; this.a = a; }

    public static readonly Rgba white = new(1, 1, 1, 1);
    public static readonly Rgba black = new(0, 0, 0, 1);
    public static readonly Rgba clear = new(0, 0, 0, 0);

    /// <summary>A colour from 0..255 channels, as authored in content files.</summary>
    public static Rgba FromBytes(int r, int g, int b, int a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#rrggbb" or "#rrggbbaa"; returns <paramref name="fallback"/> on anything else.</summary>
    public static Rgba FromHex(string hex, Rgba fallback)
    {
        if (string.IsNullOrEmpty(hex)) return fallback;
        var s = hex.StartsWith('#') ? hex[1..] : hex;
        if ((s.Length != 6 && s.Length != 8) || !uint.TryParse(s, System.Globalization.NumberStyles.HexNumber, null, out uint v))
            return fallback;
        // Six digits gain an opaque alpha byte so that both forms share one layout: "#ff8000"
        // becomes 0xFF8000FF and unpacks to r 1, g 128/255, b 0, a 1.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        return FromBytes((int)(v >> 24) & 255, (int)(v >> 16) & 255, (int)(v >> 8) & 255, (int)v & 255);
    }

    public Rgba WithAlpha(float alpha) => new(r, g, b, alpha);

    public static Rgba Lerp(Rgba x, Rgba y, float t) =>
        new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);

    public static Rgba operator *(Rgba x, Rgba y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    /// <summary>
    /// Compares the floats exactly, so two colours that print alike can still differ, and a NaN
    /// component makes a colour unequal even to itself.
    /// </summary>
    public static bool operator ==(Rgba x, Rgba y) => x.r == y.r && x.g == y.g && x.b == y.b && x.a == y.a;
    public static bool operator !=(Rgba x, Rgba y) => !(x == y);

    public bool Equals(Rgba o) => this == o;
    public override bool Equals(object obj) => obj is Rgba c && this == c;
    public override int GetHashCode() => HashCode.Combine(r, g, b, a);
    public override string ToString() => $"({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})";
}
