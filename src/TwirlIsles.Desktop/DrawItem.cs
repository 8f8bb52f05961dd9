using System.Numerics;
using TwirlIsles.Engine;

namespace TwirlIsles.Desktop;

/// <summary>One thing to draw for one camera: a drawable (and sub-mesh), its world matrix and sort keys.</summary>
internal struct DrawItem
{
    public Drawable Drawable;

    /// <summary>The sub-mesh of a <see cref="MeshView"/>; unused for other drawables.</summary>
    public int SubMesh;

    public Matrix4x4 World;
    public float Opacity;

    /// <summary>Distance in front of the camera of the drawable's node.</summary>
    public float Depth;

    public int SortingOrder;

    /// <summary>Position in the scene's drawable list, so equal keys keep creation order.</summary>
    public int Sequence;
}
