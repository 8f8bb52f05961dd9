using System.Numerics;

namespace TwirlIsles.Engine;

/// <summary>
/// Per triangle of a mesh, all sub-meshes in order: the normal of its plane, pointing towards an eye that sees
/// its front, and the plane's offset along it (Dot(normal, p) for any point p of it).
/// </summary>
internal sealed class FacePlanes
{
    public readonly Vector3[] Normals;
    public readonly float[] Offsets;

    public FacePlanes(Mesh mesh)
    {
        var p = mesh.Points;
        Normals = new Vector3[mesh.TriangleCount];
        Offsets = new float[Normals.Length];
        int f = 0;
        foreach (var sm in mesh.SubMeshes)
            for (int t = 0; t < sm.Length; t += 3, f++)
            {
                // The game's triangles run counter-clockwise seen from outside in its left-handed view: this
                // cross product points out of the solid, towards an eye that sees the front.
                Normals[f] = Vector3.Cross(p[sm[t + 2]] - p[sm[t]], p[sm[t + 1]] - p[sm[t]]);
                Offsets[f] = Vector3.Dot(Normals[f], p[sm[t]]);
            }
    }

    /// <summary>
    /// Whether an eye at <paramref name="eye"/> (local space, w 1; or for a parallel projection the direction
    /// towards the eye, w 0) sees the front of triangle <paramref name="face"/>.
    /// </summary>
    public bool Sees(int face, Vector4 eye) =>
        Vector3.Dot(Normals[face], new Vector3(eye.X, eye.Y, eye.Z)) - Offsets[face] * eye.W > 0;
}
