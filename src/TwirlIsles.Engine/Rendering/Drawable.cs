namespace TwirlIsles.Engine;

/// <summary>Something the drawing backend draws: sprites, texts, meshes and particles.</summary>
public abstract class Drawable : Component
{
    /// <summary>Draw order among transparent things at the same depth; higher draws later (on top).</summary>
    public int sortingOrder;

    /// <summary>
    /// Drawn after everything else its camera shows, without being hidden by nearer geometry: the
    /// character stays readable when a tree stands between it and the camera.
    /// </summary>
    public bool drawOverWorld;
}
