using System.Numerics;

namespace TwirlIsles.Engine;

/// <summary>
/// Which cells of the screen a mesh seen from a point covers wholly, for a backend that leaves out what lies
/// behind it (pictures farther than the whole mesh that it would only paint over).
///
/// A triangle is drawn unless its back faces the eye and is hidden (<see cref="Mesh.HiddenBacks"/>), or its
/// sub-mesh is not drawn opaque. Every point of the screen lies under some number of drawn triangles; crossing
/// an edge changes that number by one for each drawn triangle along it, so only edges with an odd number of
/// drawn triangles (the outline, open borders) change whether it is odd. A cell that no such edge passes
/// through, where the number is odd at its middle, has a drawn triangle over every point: it is covered.
/// Cells where it is even (two layers of a fold) are left as they are, so nothing is ever marked that the
/// mesh does not cover, and each cell takes only the edges that pass it, not the triangles.
///
/// Built once per mesh (<see cref="For"/>); its scratch makes one usable from one thread at a time.
/// </summary>
public sealed class MeshCover
{
    private readonly Vector3[] positions;
    private readonly FacePlanes planes;
    private readonly int[] faceSubMesh;
    private readonly bool[] faceBackHidden;
    // Each triangle's three corners.
    private readonly int[] faceCorners;
    // Edges between distinct corners: their ends (a vertex at each) and the triangles along each: edgeFace0 and
    // edgeFace1 (NoFace on an open border), then any more from edgeMore[edgeMoreStart[e]] to
    // edgeMore[edgeMoreStart[e + 1]].
    private readonly int[] edgeA, edgeB, edgeFace0, edgeFace1, edgeMoreStart, edgeMore;
    private readonly int[] boundary;
    // The edges of piece p: from pieceStart[p] to pieceStart[p + 1].
    private readonly int[] pieceStart;

    private readonly bool[] drawn;
    private readonly Vector2[] screen;
    private readonly int[] projectedIn;
    private int view;

    /// <summary>The cover of <paramref name="mesh"/>, built the first time it is asked for.</summary>
    public static MeshCover For(Mesh mesh) => mesh.Cover;

    internal MeshCover(Mesh mesh)
    {
        positions = mesh.Points;
        planes = mesh.FacePlanes;
        screen = new Vector2[positions.Length];
        projectedIn = new int[positions.Length];
        var welded = mesh.Corners(out _);
        var hiddenBacks = mesh.HiddenBacks;
        int count = mesh.TriangleCount;
        faceSubMesh = new int[count];
        faceBackHidden = new bool[count];
        faceCorners = new int[count * 3];
        // One more, never drawn: the missing triangle of an open border.
        drawn = new bool[count + 1];
        var edges = new Dictionary<(int, int), List<int>>();
        var ends = new List<(int a, int b)>();
        int f = 0;
        for (int s = 0; s < mesh.SubMeshes.Length; s++)
        {
            var sm = mesh.SubMeshes[s];
            for (int t = 0; t < sm.Length; t += 3, f++)
            {
                int i0 = sm[t], i1 = sm[t + 1], i2 = sm[t + 2];
                faceSubMesh[f] = s;
                faceBackHidden[f] = hiddenBacks[s][t / 3];
                (faceCorners[3 * f], faceCorners[3 * f + 1], faceCorners[3 * f + 2]) = (i0, i1, i2);
                // A triangle with two corners in one place covers nothing: it is left out, edges and all.
                if (welded[i0] == welded[i1] || welded[i1] == welded[i2] || welded[i2] == welded[i0])
                {
                    faceSubMesh[f] = -1;
                    continue;
                }
                Side(i0, i1);
                Side(i1, i2);
                Side(i2, i0);
            }
        }
        // Pieces: triangles joined through shared edges (union-find). Each is covered on its own, so that one
        // lying on another (a streak on a cap) does not make two layers of either.
        var piece = new int[count];
        for (int t = 0; t < count; t++) piece[t] = t;
        int Root(int t)
        {
            while (piece[t] != t) t = piece[t] = piece[piece[t]];
            return t;
        }
        var lists = edges.Values.ToArray();
        foreach (var along in lists)
            for (int k = 1; k < along.Count; k++) piece[Root(along[k])] = Root(along[0]);
        // Edges in order of their pieces.
        var order = Enumerable.Range(0, lists.Length).OrderBy(k => Root(lists[k][0])).ToArray();
        edgeA = new int[order.Length];
        edgeB = new int[order.Length];
        edgeFace0 = new int[order.Length];
        edgeFace1 = new int[order.Length];
        edgeMoreStart = new int[order.Length + 1];
        boundary = new int[order.Length];
        var more = new List<int>();
        var starts = new List<int>();
        for (int e = 0; e < order.Length; e++)
        {
            var along = lists[order[e]];
            if (e == 0 || Root(along[0]) != Root(lists[order[e - 1]][0])) starts.Add(e);
            (edgeA[e], edgeB[e]) = ends[order[e]];
            edgeFace0[e] = along[0];
            edgeFace1[e] = along.Count > 1 ? along[1] : count;
            edgeMoreStart[e] = more.Count;
            for (int k = 2; k < along.Count; k++) more.Add(along[k]);
        }
        edgeMoreStart[order.Length] = more.Count;
        starts.Add(order.Length);
        edgeMore = more.ToArray();
        pieceStart = starts.ToArray();

        void Side(int a, int b)
        {
            var key = welded[a] < welded[b] ? (welded[a], welded[b]) : (welded[b], welded[a]);
            if (!edges.TryGetValue(key, out var along))
            {
                edges.Add(key, along = new List<int>(2));
                ends.Add((a, b));
            }
            along.Add(f);
        }
    }

    /// <summary>
    /// Writes into <paramref name="marked"/> (from <paramref name="count"/> on, growing it when full) the cells
    /// the mesh wholly covers, each once, as row × <paramref name="columns"/> + column: cells of
    /// <paramref name="cell"/> pixels, row by row from the top of a <paramref name="width"/> ×
    /// <paramref name="height"/> window, <paramref name="rows"/> of them. The mesh is seen through
    /// <paramref name="toClip"/> (row vectors: local space to clip space) from <paramref name="eye"/> (local
    /// space, w 1; or for a parallel projection the direction towards the eye, w 0); only the sub-meshes
    /// <paramref name="opaque"/> holds true for count. <paramref name="scratch"/> holds a byte per cell. The
    /// whole mesh must lie in front of the eye, between the view's near and far planes; a piece with an edge
    /// reaching behind the eye marks nothing. Returns the new count.
    /// </summary>
    public int Mark(in Matrix4x4 toClip, Vector4 eye, int width, int height, int cell,
        ReadOnlySpan<bool> opaque, Span<byte> scratch, int columns, int rows, ref int[] marked, int count)
    {
        view++;
        if (view == int.MaxValue)
        {
            view = 1;
            Array.Clear(projectedIn);
        }
        int start = count;
        for (int f = 0; f < faceSubMesh.Length; f++)
        {
            int s = faceSubMesh[f];
            drawn[f] = s >= 0 && s < opaque.Length && opaque[s]
                && (!faceBackHidden[f] || planes.Sees(f, eye));
        }

        for (int p = 0; p + 1 < pieceStart.Length; p++)
        {
            int from = pieceStart[p], to = pieceStart[p + 1];
            // The box of cells the changing edges reach, cleared before they are drawn in.
            float left = float.MaxValue, right = float.MinValue, top = float.MaxValue, bottom = float.MinValue;
            int n = 0;
            for (int e = from; e < to; e++)
            {
                if (!Changes(e)) continue;
                if (!Project(edgeA[e], toClip, width, height, out var a) || !Project(edgeB[e], toClip, width, height, out var b)) goto nextPiece;
                (left, right) = (MathF.Min(left, MathF.Min(a.X, b.X)), MathF.Max(right, MathF.Max(a.X, b.X)));
                (top, bottom) = (MathF.Min(top, MathF.Min(a.Y, b.Y)), MathF.Max(bottom, MathF.Max(a.Y, b.Y)));
                boundary[n++] = e;
            }
            // Too small to cover a cell, or off the screen.
            if (right - left < cell || bottom - top < cell || top >= rows * cell || bottom < 0 || left >= columns * cell || right < 0) continue;
            int r0 = Math.Clamp((int)MathF.Floor(top / cell), 0, rows - 1), r1 = Math.Clamp((int)MathF.Floor(bottom / cell), 0, rows - 1);
            int c0 = Math.Clamp((int)MathF.Floor(left / cell), 0, columns - 1), c1 = Math.Clamp((int)MathF.Floor(right / cell), 0, columns - 1);
            // Cleared of other pieces' edges, keeping the cells already marked.
            for (int r = r0; r <= r1; r++)
                foreach (ref byte b in scratch.Slice(r * columns + c0, c1 - c0 + 1)) b &= Marked;
            for (int k = 0; k < n; k++) Trace(screen[edgeA[boundary[k]]], screen[edgeB[boundary[k]]], cell, scratch, columns, r0, r1, c0, c1);
            for (int r = r0; r <= r1; r++)
            {
                bool odd = false;
                for (int c = c0; c <= c1; c++)
                {
                    byte s = scratch[r * columns + c];
                    odd ^= (s & Flip) != 0;
                    if (!odd || (s & Blocked) != 0 || (s & Marked) != 0) continue;
                    // Marked once, though pieces overlap.
                    scratch[r * columns + c] = Marked;
                    if (count == marked.Length) Array.Resize(ref marked, Math.Max(256, marked.Length * 2));
                    marked[count++] = r * columns + c;
                }
            }
            nextPiece: ;
        }
        // Left clean for the next mesh: the marks stay only in the cells marked.
        for (int k = start; k < count; k++) scratch[marked[k]] = 0;
        return count;
    }

    /// <summary>
    /// For the cells the last <see cref="Mark"/> gave (<paramref name="cells"/>, seen the same way), the farthest
    /// the mesh's drawn surface lies in each, as normalised depth (z / w, −1 at the near plane, 1 at the far):
    /// written to <paramref name="far"/>, one per cell. Whatever lies in such a cell deeper than that is hidden by
    /// the mesh. Each drawn triangle bounds the cells it reaches, row by row, by its depth at their corners (depth
    /// runs flat across a triangle on screen) and by its own farthest corner. <paramref name="grid"/> holds a
    /// float per cell, NaN everywhere, and is left so.
    /// </summary>
    public void FarDepths(in Matrix4x4 toClip, int width, int height, int cell, int columns, int rows,
        ReadOnlySpan<int> cells, Span<float> grid, Span<float> far)
    {
        foreach (int c in cells) grid[c] = float.NegativeInfinity;
        bool known = true;
        for (int f = 0; f < faceSubMesh.Length; f++)
        {
            if (!drawn[f]) continue;
            known = ToWindow(positions[faceCorners[3 * f]], toClip, width, height, out var a)
                & ToWindow(positions[faceCorners[3 * f + 1]], toClip, width, height, out var b)
                & ToWindow(positions[faceCorners[3 * f + 2]], toClip, width, height, out var d);
            if (!known) break;
            float left = MathF.Min(a.X, MathF.Min(b.X, d.X)), right = MathF.Max(a.X, MathF.Max(b.X, d.X));
            float top = MathF.Min(a.Y, MathF.Min(b.Y, d.Y)), bottom = MathF.Max(a.Y, MathF.Max(b.Y, d.Y));
            if (right < 0 || bottom < 0 || left >= columns * cell || top >= rows * cell) continue;
            float deepest = MathF.Max(a.Z, MathF.Max(b.Z, d.Z));
            // The depth plane on screen: z = zx·x + zy·y + z0.
            float area = (b.X - a.X) * (d.Y - a.Y) - (d.X - a.X) * (b.Y - a.Y);
            // Slivers (under half a square pixel) take their farthest corner: their plane is not worth the rounding.
            bool flat = MathF.Abs(area) > 1f;
            float zx = flat ? ((b.Z - a.Z) * (d.Y - a.Y) - (d.Z - a.Z) * (b.Y - a.Y)) / area : 0;
            float zy = flat ? ((d.Z - a.Z) * (b.X - a.X) - (b.Z - a.Z) * (d.X - a.X)) / area : 0;
            int c0 = Math.Max(0, (int)MathF.Floor(left / cell)), c1 = Math.Min(columns - 1, (int)MathF.Floor(right / cell));
            int r0 = Math.Max(0, (int)MathF.Floor(top / cell)), r1 = Math.Min(rows - 1, (int)MathF.Floor(bottom / cell));
            for (int r = r0; r <= r1; r++)
            {
                // Only the cells of this row the triangle reaches: its edges clipped to the row.
                float rowTop = r * cell, rowBottom = rowTop + cell, from = float.MaxValue, to = float.MinValue;
                Reach(a, b); Reach(b, d); Reach(d, a);
                int cf = Math.Max(c0, (int)MathF.Floor(from / cell)), ct = Math.Min(c1, (int)MathF.Floor(to / cell));
                for (int c = cf; c <= ct; c++)
                {
                    ref float g = ref grid[r * columns + c];
                    if (float.IsNaN(g) || g >= deepest) continue;
                    float z = deepest;
                    if (flat)
                    {
                        // The plane's highest value over the cell is at one of its corners.
                        float x = (zx > 0 ? c + 1 : c) * cell, y = (zy > 0 ? r + 1 : r) * cell;
                        z = MathF.Min(z, a.Z + zx * (x - a.X) + zy * (y - a.Y));
                    }
                    g = MathF.Max(g, z);
                }

                void Reach(Vector3 p, Vector3 q)
                {
                    if (p.Y > q.Y) (p, q) = (q, p);
                    if (q.Y < rowTop || p.Y > rowBottom) return;
                    float dy = q.Y - p.Y, slope = dy > 0 ? (q.X - p.X) / dy : 0;
                    float xa = dy > 0 && p.Y < rowTop ? p.X + (rowTop - p.Y) * slope : p.X;
                    float xb = dy > 0 && q.Y > rowBottom ? p.X + (rowBottom - p.Y) * slope : q.X;
                    (from, to) = (MathF.Min(from, MathF.Min(xa, xb)), MathF.Max(to, MathF.Max(xa, xb)));
                }
            }
        }
        for (int k = 0; k < cells.Length; k++)
        {
            // A triangle that could not be placed bounds nothing: the cells take no depth (nothing is hidden).
            far[k] = known ? grid[cells[k]] : float.PositiveInfinity;
            grid[cells[k]] = float.NaN;
        }
    }

    /// <summary>A point (local space) in window pixels (y down) with its normalised depth; false when it lies behind the eye.</summary>
    private static bool ToWindow(Vector3 p, in Matrix4x4 m, int width, int height, out Vector3 at)
    {
        float x = p.X * m.M11 + p.Y * m.M21 + p.Z * m.M31 + m.M41;
        float y = p.X * m.M12 + p.Y * m.M22 + p.Z * m.M32 + m.M42;
        float z = p.X * m.M13 + p.Y * m.M23 + p.Z * m.M33 + m.M43;
        float w = p.X * m.M14 + p.Y * m.M24 + p.Z * m.M34 + m.M44;
        at = new Vector3((x / w + 1) * 0.5f * width, (1 - y / w) * 0.5f * height, z / w);
        return w > 1e-5f;
    }

    /// <summary>
    /// Draws one changing edge (window pixels) into the scratch cells of rows r0 to r1 and columns c0 to c1: the
    /// cells it passes are blocked, and where it crosses a row's middle line the cells to its right flip
    /// between covered an odd and an even number of times (an end exactly on the line counts below it).
    /// </summary>
    private static void Trace(Vector2 a, Vector2 b, int cell, Span<byte> scratch, int columns, int r0, int r1, int c0, int c1)
    {
        if (a.Y > b.Y) (a, b) = (b, a);
        bool flat = !(b.Y > a.Y);
        float dxdy = flat ? 0 : (b.X - a.X) / (b.Y - a.Y);
        int first = Math.Max(r0, (int)MathF.Floor(a.Y / cell - Slack)), last = Math.Min(r1, (int)MathF.Floor(b.Y / cell + Slack));
        for (int r = first; r <= last; r++)
        {
            float ya = MathF.Max(a.Y, r * cell), yb = MathF.Min(b.Y, (r + 1) * cell);
            float xa = flat ? a.X : a.X + (ya - a.Y) * dxdy, xb = flat ? b.X : a.X + (yb - a.Y) * dxdy;
            if (xa > xb) (xa, xb) = (xb, xa);
            int ca = Math.Max(c0, (int)MathF.Floor(xa / cell - Slack)), cb = Math.Min(c1, (int)MathF.Floor(xb / cell + Slack));
            for (int c = ca; c <= cb; c++) scratch[r * columns + c] |= Blocked;
            float mid = (r + 0.5f) * cell;
            if (!(a.Y <= mid && mid < b.Y)) continue;
            int from = (int)MathF.Floor((a.X + (mid - a.Y) * dxdy - cell * 0.5f) / cell) + 1;
            if (from <= c1) scratch[r * columns + Math.Max(c0, from)] ^= Flip;
        }
    }

    private const byte Flip = 1, Blocked = 2, Marked = 4;

    /// <summary>How far past its ends (in cells) an edge counts as passing a cell, against rounding.</summary>
    private const float Slack = 1e-3f;

    /// <summary>Whether an odd number of drawn triangles run along the edge.</summary>
    private bool Changes(int e)
    {
        bool odd = drawn[edgeFace0[e]] ^ drawn[edgeFace1[e]];
        for (int k = edgeMoreStart[e]; k < edgeMoreStart[e + 1]; k++) odd ^= drawn[edgeMore[k]];
        return odd;
    }

    /// <summary>A vertex in window pixels (y down from the top); false when it lies behind the eye.</summary>
    private bool Project(int v, in Matrix4x4 m, int width, int height, out Vector2 at)
    {
        if (projectedIn[v] == view)
        {
            at = screen[v];
            return !float.IsNaN(at.X);
        }
        projectedIn[v] = view;
        bool inFront = ToWindow(positions[v], m, width, height, out var placed);
        at = inFront ? new Vector2(placed.X, placed.Y) : new Vector2(float.NaN);
        screen[v] = at;
        return inFront;
    }
}
