using TwirlIsles.Engine;

namespace TwirlIsles.Game.Presentation;

/// <summary>
/// Slides the texture of one surface of its node's mesh at a constant rate, for flowing water and
/// drifting surfaces. The offset keeps moving while the mesh is hidden, so a surface shown again
/// continues where the flow is now.
/// </summary>
public sealed class UVScroll : Component
{
    public int materialIndex;
    public Vec2 uvAnimationRate = new(0, -0.25f);

    private MeshView renderer;
    private Vec2 uvOffset;

    /// <summary>The main texture's slot, found once; every material keeps it at the same place, so a theme's swap keeps it valid.</summary>
    private int mainSlot;

    /// <summary>The offset the surface shows now.</summary>
    public Vec2 Offset => uvOffset;

    protected override void Awake()
    {
        renderer = node.Require<MeshView>();
        if ((uint)materialIndex >= (uint)renderer.materials.Length)
            throw new SceneError($"'{node.Name}' has no material {materialIndex} to scroll");
        mainSlot = renderer.materials[materialIndex].SlotIndex(SurfaceMaterial.MainTexture);
    }

    protected override void LateUpdate()
    {
        uvOffset += uvAnimationRate * scene.Clock.DeltaTime;
        // The texture repeats every whole unit; keeping the offset near zero keeps its precision over a long session.
        uvOffset.x = Wrap(uvOffset.x);
        uvOffset.y = Wrap(uvOffset.y);
        if (renderer.enabled) renderer.materials[materialIndex].SetTextureOffset(mainSlot, uvOffset);
    }

    private static float Wrap(float v) => v > 1 ? v - 1 : v < -1 ? v + 1 : v;
}
