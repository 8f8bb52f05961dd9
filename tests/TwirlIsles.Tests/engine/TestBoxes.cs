using System.Numerics;
using TwirlIsles.Engine;

namespace TwirlIsles.Tests.EngineLayer;

/// <summary>Small meshes for the tests of what a backend works out from a mesh on screen.</summary>
internal static class TestBoxes
{
    /// <summary>
    /// A box 4 × 1 × 1 from the origin, flat shaded, its long faces cut into <paramref name="pieces"/> along x,
    /// wound as the game's meshes are (counter-clockwise seen from outside in the left-handed view, so that
    /// Cross(b − a, c − a) points into the solid). With <paramref name="topApart"/> its top is a second material.
    /// </summary>
    public static Mesh Box(int pieces, bool topApart = false)
    {
        var vertices = new List<Vec3>();
        var sides = new List<int>();
        var top = new List<int>();
        void Quad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 outward, List<int> into)
        {
            int b = vertices.Count;
            foreach (var p in new[] { p0, p1, p2, p3 }) vertices.Add(new Vec3(p.X, p.Y, p.Z));
            bool intoSolid = Vector3.Dot(Vector3.Cross(p1 - p0, p2 - p0), outward) < 0;
            into.AddRange(intoSolid ? [b, b + 1, b + 2, b, b + 2, b + 3] : [b, b + 2, b + 1, b, b + 3, b + 2]);
        }
        const float length = 4;
        for (int k = 0; k < pieces; k++)
        {
            float x0 = length * k / pieces, x1 = length * (k + 1) / pieces;
            Quad(new(x0, 1, 0), new(x1, 1, 0), new(x1, 1, 1), new(x0, 1, 1), Vector3.UnitY, topApart ? top : sides);
            Quad(new(x0, 0, 0), new(x0, 0, 1), new(x1, 0, 1), new(x1, 0, 0), -Vector3.UnitY, sides);
            Quad(new(x0, 0, 0), new(x1, 0, 0), new(x1, 1, 0), new(x0, 1, 0), -Vector3.UnitZ, sides);
            Quad(new(x0, 0, 1), new(x0, 1, 1), new(x1, 1, 1), new(x1, 0, 1), Vector3.UnitZ, sides);
        }
        Quad(new(0, 0, 0), new(0, 1, 0), new(0, 1, 1), new(0, 0, 1), -Vector3.UnitX, sides);
        Quad(new(length, 0, 0), new(length, 0, 1), new(length, 1, 1), new(length, 1, 0), Vector3.UnitX, sides);
        return topApart
            ? new Mesh("box", vertices.ToArray(), null, null, null, sides.ToArray(), top.ToArray())
            : new Mesh("box", vertices.ToArray(), null, null, null, sides.ToArray());
    }

}
