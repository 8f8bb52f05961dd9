namespace TwirlIsles.Engine;

/// <summary>A mesh drawn at its node with one material per sub-mesh. <see cref="material"/> is material 0.</summary>
public sealed class MeshView : Drawable
{
    public Mesh mesh;
    public SurfaceMaterial[] materials = Array.Empty<SurfaceMaterial>();

    public MeshView() { }
    public MeshView(Mesh mesh, params SurfaceMaterial[] materials)
    {
        this.mesh = mesh;
        this.materials = materials;
    }

    /// <summary>The first material; replacing it changes what every sub-mesh 0 is drawn with.</summary>
    public SurfaceMaterial material
    {
        get => materials.Length > 0 ? materials[0] : null;
        set
        {
            if (materials.Length == 0) materials = new SurfaceMaterial[1];
            materials[0] = value;
        }
    }
}
