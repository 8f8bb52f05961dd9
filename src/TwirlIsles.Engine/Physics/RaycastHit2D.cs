namespace TwirlIsles.Engine;

/// <summary>Result of a collider query; <see cref="collider"/> is null when nothing was hit.</summary>
public struct RaycastHit2D
{
    public Collider2D collider;
    public Vec2 point;
    public float distance;

    public bool Hit => collider != null;
    public SceneNode node => collider?.node;
}
