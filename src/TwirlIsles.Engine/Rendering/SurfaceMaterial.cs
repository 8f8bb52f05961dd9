namespace TwirlIsles.Engine;

/// <summary>
/// How a mesh surface looks: a texture, a tint and a texture offset per texture slot. Materials are
/// shared: every mesh that holds the same material changes with it.
/// </summary>
public sealed class SurfaceMaterial
{
    public const string MainTexture = "_MainTex";

    private readonly string[] slotNames;
    private readonly Vec2[] slotOffsets;

    public string Name { get; }
    public SpriteImage texture;
    public Rgba color = Rgba.white;

    /// <summary>Unlit surfaces ignore the scene light (water, glowing lava).</summary>
    public bool unlit;

    /// <summary>Transparent surfaces are drawn after opaque ones, with blending.</summary>
    public bool transparent;

    public SurfaceMaterial(string name, SpriteImage texture = null, params string[] extraSlots)
    {
        Name = name;
        this.texture = texture;
        slotNames = new string[1 + extraSlots.Length];
        slotNames[0] = MainTexture;
        extraSlots.CopyTo(slotNames, 1);
        slotOffsets = new Vec2[slotNames.Length];
    }

    /// <summary>Sets the offset of a texture slot; an unknown slot is ignored.</summary>
    public void SetTextureOffset(string slot, Vec2 offset) => SetTextureOffset(SlotIndex(slot), offset);

    /// <summary>The index of a texture slot for callers that resolve it once; −1 when there is none.</summary>
    public int SlotIndex(string slot)
    {
        for (int i = 0; i < slotNames.Length; i++)
            if (ReferenceEquals(slotNames[i], slot) || slotNames[i] == slot) return i;
        return -1;
    }

    /// <summary>Sets the offset of the slot at an index from <see cref="SlotIndex"/>; −1 is ignored.</summary>
    public void SetTextureOffset(int slotIndex, Vec2 offset)
    {
        if ((uint)slotIndex < (uint)slotOffsets.Length) slotOffsets[slotIndex] = offset;
    }

    public Vec2 mainTextureOffset => slotOffsets[0];

    public override string ToString() => $"SurfaceMaterial({Name})";
}
