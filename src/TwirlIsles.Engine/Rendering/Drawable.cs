namespace TwirlIsles.Engine;

/// <summary>Something the drawing backend draws: sprites, texts, meshes and particles.</summary>
public abstract class Drawable : Component
{
    /// <summary>Draw order among transparent things at the same depth; higher draws later (on top).</summary>
    public int sortingOrder;
}
