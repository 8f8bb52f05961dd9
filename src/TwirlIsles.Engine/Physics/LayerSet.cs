/*
 * Packs layers into 32 bits, bit n standing for layer n, so membership is one mask test.
 */
namespace TwirlIsles.Engine;

/// <summary>A set of node layers (0..31) that filters collider queries and camera drawing.</summary>
public readonly struct LayerSet
{
    public readonly uint mask;

    public LayerSet(uint mask) { this.mask = mask; }

    public static LayerSet Of(params int[] layers)
    {
        uint m = 0;
        foreach (int l in layers) m |= 1u << l;
        return new LayerSet(m);
    }

    public static readonly LayerSet All = new(uint.MaxValue);
    public static readonly LayerSet None = new(0);

    /// <summary>
    /// The range check is needed because C# takes the shift count modulo 32: without it, layer 33
    /// would test bit 1.
    /// </summary>
    public bool Contains(int layer) => (uint)layer < 32 && (mask & (1u << layer)) != 0;

    public override string ToString() => $"LayerSet(0x{mask:x})";
}
