namespace TwirlIsles.Game.Content.Art;

/// <summary>A tiny seeded generator (xorshift) so scattered details land in the same place every run.</summary>
internal sealed class ArtRandom
{
    private uint state;

    public ArtRandom(int seed) { state = (uint)seed * 2654435761u + 0x6D2B79F5u; if (state == 0) state = 1; }

    public uint Next()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state;
    }

    /// <summary>A value in [0, 1).</summary>
    public float Float() => (Next() & 0xFFFFFF) / 16777216f;

    public float Range(float a, float b) => a + (b - a) * Float();

    public int Int(int maxExclusive) => (int)(Next() % (uint)maxExclusive);
}
