using System.Numerics;

namespace TwirlIsles.Engine;

/// <summary>
/// Where a mesh seen from a point has hard edges on screen, for a backend that smooths them by drawing a thin
/// fringe along each one, fading outwards from the mesh (where the window has no multisampling): its
/// outline (an edge between a triangle facing the eye and one facing away) and the borders between its
/// sub-meshes (different materials side by side).
///
/// Built once per mesh (<see cref="For"/>); <see cref="Find"/> then works out the fringes for one view. The
/// scratch it keeps makes one outline usable from one thread at a time.
/// </summary>
public sealed class MeshOutline
{
    /// <summary>
    /// One fringe: the band from the two ends of an edge, or of edges in a row along one line on screen (clip
    /// space, exactly where the mesh's own edge lies), out to the same two points moved a given number of
    /// pixels away from the triangle it spreads from.
    /// </summary>
    public struct Fringe
    {
        /// <summary>The sub-mesh of the triangle the fringe spreads from (its material).</summary>
        public int SubMesh;

        /// <summary>The triangles' own vertices at the fringe's ends (for their uvs, colours and normals).</summary>
        public int VertexA, VertexB;

        public Vector4 InnerA, InnerB, OuterA, OuterB;

        /// <summary>Whether the fringe lies over another face of the same mesh (a border between materials) rather than past its outline.</summary>
        public bool OverMesh;
    }

    private struct Edge
    {
        // The triangles on either side, each with its own vertices at the edge's ends and its third vertex
        // (Face1 −1 on an open border while the edges are being found).
        public int Face0, A0, B0, C0;
        public int Face1, A1, B1, C1;
    }

    private readonly Vector3[] positions;
    private readonly int[] welded;
    private readonly FacePlanes planes;
    private readonly int[] faceSubMesh;
    private readonly Edge[] edges;

    // Per view: which faces the eye sees, and the vertices projected so far (stamped with the view's number).
    private readonly bool[] seen;
    private readonly Vector4[] clip;
    private readonly Vector2[] screen;
    private float halfWidth, halfHeight;
    private readonly int[] projectedIn;
    private int view;
    // Per corner: the fringe found in this view that ends there (when endIn holds the view's number).
    private readonly int[] endIn, endOf;

    /// <summary>The outline of <paramref name="mesh"/>, built the first time it is asked for.</summary>
    public static MeshOutline For(Mesh mesh) => mesh.Outline;

    internal MeshOutline(Mesh mesh)
    {
        positions = mesh.Points;
        planes = mesh.FacePlanes;
        clip = new Vector4[positions.Length];
        screen = new Vector2[positions.Length];
        projectedIn = new int[positions.Length];

        welded = mesh.Corners(out int corners);
        endIn = new int[corners];
        endOf = new int[corners];
        int count = mesh.TriangleCount;
        faceSubMesh = new int[count];
        seen = new bool[count];
        var list = new List<Edge>(count * 3 / 2);
        var open = new Dictionary<(int, int), int>(count * 3 / 2);
        int f = 0;
        for (int s = 0; s < mesh.SubMeshes.Length; s++)
        {
            var sm = mesh.SubMeshes[s];
            for (int t = 0; t < sm.Length; t += 3, f++)
            {
                int i0 = sm[t], i1 = sm[t + 1], i2 = sm[t + 2];
                faceSubMesh[f] = s;
                if (welded[i0] == welded[i1] || welded[i1] == welded[i2] || welded[i2] == welded[i0] || planes.Normals[f].LengthSquared() < 1e-20f) continue;
                Side(i0, i1, i2);
                Side(i1, i2, i0);
                Side(i2, i0, i1);
            }
        }
        // Open borders are left out: in this art a sheet's border lies on the mesh's own surfaces (tufts along a
        // lip, streaks on a cap) or inside other geometry (a rock's top under its cap), where it is a change of
        // shade rather than an outline. Nor can two triangles of one material in one plane ever show an edge
        // between them.
        edges = list.Where(e => e.Face1 >= 0 && !(faceSubMesh[e.Face0] == faceSubMesh[e.Face1] && Flat(e.Face0, e.Face1))).ToArray();

        // Each side of a triangle either meets the side of a triangle already seen (the edge is then complete)
        // or waits for one; a third triangle on the same edge starts an edge of its own.
        void Side(int a, int b, int c)
        {
            var key = welded[a] < welded[b] ? (welded[a], welded[b]) : (welded[b], welded[a]);
            if (open.Remove(key, out int e))
            {
                var edge = list[e];
                (edge.Face1, edge.A1, edge.B1, edge.C1) = (f, a, b, c);
                list[e] = edge;
                return;
            }
            open.Add(key, list.Count);
            list.Add(new Edge { Face0 = f, A0 = a, B0 = b, C0 = c, Face1 = -1 });
        }
    }

    private bool Flat(int f, int g)
    {
        Vector3 a = planes.Normals[f], b = planes.Normals[g];
        return Vector3.Dot(a, b) >= 0.99999f * MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
    }

    /// <summary>
    /// Writes into <paramref name="into"/> (from <paramref name="count"/> on, growing it when full) the fringes of
    /// the mesh seen through <paramref name="toClip"/> (row vectors: local space to clip space) on a window of
    /// <paramref name="width"/> × <paramref name="height"/> pixels, each <paramref name="pixels"/> wide.
    /// <paramref name="eye"/> is where the eye is in local space (w 1) or, for a parallel projection, the direction
    /// towards it (w 0). Edges that reach behind the eye are left out. Returns the new count.
    /// </summary>
    public int Find(in Matrix4x4 toClip, Vector4 eye, float width, float height, float pixels, ref Fringe[] into, int count)
    {
        int start = count;
        view++;
        if (view == int.MaxValue)
        {
            view = 1;
            Array.Clear(projectedIn);
            Array.Clear(endIn);
        }
        (halfWidth, halfHeight) = (width * 0.5f, height * 0.5f);
        for (int f = 0; f < seen.Length; f++) seen[f] = planes.Sees(f, eye);
        // The fringe's width in clip-space x and y per unit of w.
        float toX = 2 * pixels / width, toY = 2 * pixels / height;
        for (int k = 0; k < edges.Length; k++)
        {
            ref readonly var e = ref edges[k];
            bool front = seen[e.Face0], overMesh = false;
            int face, a, b, c;
            if (front == seen[e.Face1])
            {
                // Both facing the eye: an edge on screen only between two materials. Both facing away: behind
                // the rest of the mesh (or the backs of a thin sheet, left as they are).
                if (!front || faceSubMesh[e.Face0] == faceSubMesh[e.Face1]) continue;
                overMesh = true;
                // The fringe of the earlier material spreads over the later one.
                (face, a, b, c) = faceSubMesh[e.Face0] < faceSubMesh[e.Face1] ? (e.Face0, e.A0, e.B0, e.C0) : (e.Face1, e.A1, e.B1, e.C1);
            }
            // The outline: the surface turns away from the eye here. Seen from either side, both triangles lie
            // on the same side of the edge on screen; the fringe spreads from the one facing the eye.
            else (face, a, b, c) = front ? (e.Face0, e.A0, e.B0, e.C0) : (e.Face1, e.A1, e.B1, e.C1);
            // Fringes from here on are this view's (earlier ones in the array may be other meshes').
            var pa = Project(a, toClip);
            var pb = Project(b, toClip);
            if (pa.W <= 1e-5f || pb.W <= 1e-5f || Outside(pa, pb)) continue;
            var pc = Project(c, toClip);
            if (pc.W <= 1e-5f) continue;
            // On screen, in pixels (y up, as in clip space): the edge's direction and the side its triangle lies on.
            var along = screen[b] - screen[a];
            float length = along.Length();
            if (length < 1e-3f) continue;
            var outward = new Vector2(-along.Y, along.X) / length;
            if (Vector2.Dot(outward, screen[c] - screen[a]) > 0) outward = -outward;
            // Edges in a row along one line on screen (a straight side made of many short pieces) make one fringe.
            if (Extends(Joined(welded[a], start), a, b, pa, pb, outward, faceSubMesh[face], overMesh, toX, toY, into)
                || Extends(Joined(welded[b], start), a, b, pa, pb, outward, faceSubMesh[face], overMesh, toX, toY, into))
                continue;
            if (count == into.Length) Array.Resize(ref into, Math.Max(64, into.Length * 2));
            ref var q = ref into[count++];
            q.SubMesh = faceSubMesh[face];
            q.VertexA = a;
            q.VertexB = b;
            q.InnerA = pa;
            q.InnerB = pb;
            q.OverMesh = overMesh;
            Spread(ref q, outward, toX, toY);
            EndsAt(q, count - 1);
        }
        return count;
    }

    /// <summary>The fringe of this view (from <paramref name="start"/> on) ending at a corner, or −1.</summary>
    private int Joined(int corner, int start) => endIn[corner] == view && endOf[corner] >= start ? endOf[corner] : -1;

    private void EndsAt(in Fringe f, int index)
    {
        int a = welded[f.VertexA], b = welded[f.VertexB];
        (endIn[a], endOf[a], endIn[b], endOf[b]) = (view, index, view, index);
    }

    /// <summary>The fringe's outer corners: its inner ones moved along <paramref name="outward"/> (on screen, a unit long) by the fringe's width.</summary>
    private static void Spread(ref Fringe q, Vector2 outward, float toX, float toY)
    {
        q.OuterA = new Vector4(q.InnerA.X + outward.X * toX * q.InnerA.W, q.InnerA.Y + outward.Y * toY * q.InnerA.W, q.InnerA.Z, q.InnerA.W);
        q.OuterB = new Vector4(q.InnerB.X + outward.X * toX * q.InnerB.W, q.InnerB.Y + outward.Y * toY * q.InnerB.W, q.InnerB.Z, q.InnerB.W);
    }

    /// <summary>How far (in pixels) the corner where two edges meet may stand off the line through their far ends for them to make one fringe.</summary>
    private const float Straight = 0.25f;

    /// <summary>
    /// Lengthens the fringe at <paramref name="fringe"/> (none when −1) by the edge a..b (clip space pa..pb) when
    /// the two meet end to end, belong to the same material and kind of edge, face the same way and run on along
    /// one line on screen (to
    /// <see cref="Straight"/>): the fringe then reaches over both.
    /// </summary>
    private bool Extends(int fringe, int a, int b, Vector4 pa, Vector4 pb, Vector2 outward,
        int subMesh, bool overMesh, float toX, float toY, Fringe[] into)
    {
        if (fringe < 0) return false;
        ref var last = ref into[fringe];
        if (last.SubMesh != subMesh || last.OverMesh != overMesh) return false;
        // All four ends were projected in this view.
        Vector2 la = screen[last.VertexA], lb = screen[last.VertexB], sa = screen[a], sb = screen[b];
        Vector2 from, to, joint;
        bool onward;
        if (welded[last.VertexB] == welded[a]) (from, joint, to, onward) = (la, sa, sb, true);
        else if (welded[last.VertexA] == welded[b]) (from, joint, to, onward) = (sa, la, lb, false);
        else return false;
        var line = to - from;
        float length = line.Length();
        if (length < 1e-3f) return false;
        var normal = new Vector2(-line.Y, line.X) / length;
        if (MathF.Abs(Vector2.Dot(joint - from, normal)) > Straight) return false;
        if (Vector2.Dot(normal, outward) < 0) normal = -normal;
        // The same way out, and the joint between the ends: not folding back on itself.
        if (Vector2.Dot(normal, outward) < 0.9f || Vector2.Dot(joint - from, line) <= 0 || Vector2.Dot(to - joint, line) <= 0) return false;
        if (onward) (last.VertexB, last.InnerB) = (b, pb);
        else (last.VertexA, last.InnerA) = (a, pa);
        Spread(ref last, normal, toX, toY);
        EndsAt(last, fringe);
        return true;
    }

    /// <summary>Whether both ends lie beyond the same side of the view.</summary>
    private static bool Outside(Vector4 a, Vector4 b) =>
        (a.X < -a.W && b.X < -b.W) || (a.X > a.W && b.X > b.W) || (a.Y < -a.W && b.Y < -b.W) || (a.Y > a.W && b.Y > b.W);

    private Vector4 Project(int v, in Matrix4x4 m)
    {
        if (projectedIn[v] == view) return clip[v];
        projectedIn[v] = view;
        var p = positions[v];
        var c = clip[v] = new Vector4(
            p.X * m.M11 + p.Y * m.M21 + p.Z * m.M31 + m.M41,
            p.X * m.M12 + p.Y * m.M22 + p.Z * m.M32 + m.M42,
            p.X * m.M13 + p.Y * m.M23 + p.Z * m.M33 + m.M43,
            p.X * m.M14 + p.Y * m.M24 + p.Z * m.M34 + m.M44);
        // Pixels from the middle of the window, y up (meaningless behind the eye, where no fringe is made).
        float r = c.W > 1e-5f ? 1 / c.W : 0;
        screen[v] = new Vector2(c.X * r * halfWidth, c.Y * r * halfHeight);
        return c;
    }
}
