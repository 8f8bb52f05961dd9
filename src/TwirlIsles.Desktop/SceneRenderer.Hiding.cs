using System.Numerics;
using TwirlIsles.Engine;

namespace TwirlIsles.Desktop;

// Leaving out what is covered: pictures behind nearer opaque pictures and still meshes, and whatever later
// cameras' opaque pictures cover.
internal sealed partial class SceneRenderer
{
    // ---- backdrop hidden behind nearer pictures -------------------------------------------------

    /// <summary>Side in pixels of the screen cells in which opaque pictures are tracked.</summary>
    private const int HideCell = 8;
    private bool[] solidCells = [];
    private int hideColumns, hideRows, hideWidth, hideHeight;
    private float[] visibleBottom = new float[256];
    private Matrix4x4 hideToClip;

    /// <summary>Leaving out what nearer opaque pictures cover; TWIRL_HIDE_COVERED=0 draws every picture down to its bottom (for comparisons).</summary>
    private static readonly bool HideCovered = Environment.GetEnvironmentVariable("TWIRL_HIDE_COVERED") != "0";

    /// <summary>Tuning aid: TWIRL_MESH_COVER=0 leaves pictures whole behind meshes (for comparisons).</summary>
    private static readonly bool MeshCovers = Environment.GetEnvironmentVariable("TWIRL_MESH_COVER") != "0";

    /// <summary>Width in pixels of the bands of screen columns each picture may stop at a row of its own in (a whole number of cells).</summary>
    private const int BandPixels = 8 * HideCell;
    private int bands;
    /// <summary>
    /// Per blended item and band: the screen rows from <see cref="bandTop"/> to <see cref="bandBottom"/> that nearer
    /// opaque pictures hide in it up from its bottom, and from <see cref="midTop"/> to <see cref="midBottom"/> a
    /// run of them higher up (a card or a hint over the middle of the screen); float.MaxValue in both where there
    /// is none (see <see cref="HiddenRows"/>).
    /// </summary>
    private float[] bandTop = [], bandBottom = [], midTop = [], midBottom = [];
    /// <summary>Per blended item: whether any of its bands has rows hidden that the whole picture does not.</summary>
    private bool[] bandCut = new bool[256];

    /// <summary>
    /// The sky and far hills are wide pictures largely hidden by nearer ones (hills, the ground strip) whose
    /// pixels are fully opaque. Walking the blended items nearest first, this notes the screen cells each
    /// opaque, screen-facing picture fills completely, and for every picture the screen row below which
    /// everything it would draw lies in cells already filled by nearer ones, across the whole picture and in
    /// each band of <see cref="BandPixels"/> screen columns: <see cref="DrawSprite"/> stops there. Pictures
    /// farther than the opaque meshes that stand still on screen count those meshes' cells as filled too (see
    /// <see cref="MarkMeshCover"/>): their pixels there would fail the depth test. Drawing order and blending are
    /// unchanged; only pixels that would be painted over or fail the depth test are left out. The cells later
    /// cameras' opaque pictures fill (a card over the world) count as filled from the start (see
    /// <see cref="FindCoverAbove"/>).
    /// </summary>
    private void FindHiddenParts(List<DrawItem> items, CameraView cam)
    {
        if (visibleBottom.Length < items.Count) visibleBottom = new float[Math.Max(items.Count, visibleBottom.Length * 2)];
        if (bandCut.Length < items.Count) bandCut = new bool[visibleBottom.Length];
        bands = Math.Max(1, (hideWidth + BandPixels - 1) / BandPixels);
        if (bandBottom.Length < bandCut.Length * bands)
            (bandTop, bandBottom, midTop, midBottom) = (new float[bandCut.Length * bands], new float[bandCut.Length * bands], new float[bandCut.Length * bands], new float[bandCut.Length * bands]);
        // What later cameras' opaque pictures cover hides all of this camera's.
        bool anySolid = coverAbove[cameraIndex] != null;
        if (anySolid) Array.Copy(coverAbove[cameraIndex], solidCells, solidCells.Length);
        else Array.Clear(solidCells);
        bool meshesIn = false;
        for (int i = items.Count - 1; i >= 0; i--)
        {
            if (!meshesIn && items[i].Depth > meshFar)
            {
                // From here on every picture lies farther than each mesh that covers cells: they hide it there.
                for (int k = 0; k < solidCells.Length; k++) solidCells[k] |= meshCells[k];
                anySolid = meshesIn = true;
            }
            visibleBottom[i] = float.MaxValue;
            bandCut[i] = false;
            if (i < backdropIndex || transparentHidden[i])
            {
                visibleBottom[i] = Hidden;
                continue;
            }
            var item = items[i];
            if (item.Drawable is not SpriteView sv || !SpriteRect(sv, item.World, out var size, out var rect)) continue;
            if (anySolid && HideCovered)
            {
                // The whole picture is hidden from the lowest of its bands' runs up from its bottom.
                float whole = float.MinValue;
                for (int b = 0; b < bands; b++)
                {
                    int at = i * bands + b;
                    (bandTop[at], bandBottom[at], midTop[at], midBottom[at]) = (float.MaxValue, float.MaxValue, float.MaxValue, float.MaxValue);
                    if (!HiddenRows(rect, b * (BandPixels / HideCell), (b + 1) * (BandPixels / HideCell) - 1, out float below,
                        out float from, out float to, out float midFrom, out float midTo)) continue;
                    whole = MathF.Max(whole, below);
                    if (bands > 1) (bandTop[at], bandBottom[at], midTop[at], midBottom[at]) = (from, to, midFrom, midTo);
                }
                visibleBottom[i] = whole == float.MinValue ? float.MaxValue : whole;
                for (int b = 0; b < bands; b++)
                    bandCut[i] |= MathF.Min(bandTop[i * bands + b], midTop[i * bands + b]) < MathF.Min(visibleBottom[i], rect.Y + rect.W);
            }
            float margin = TrimMargin(sv, item.World, cam, item.Depth, size);
            if (margin > 0 && QuadBatch.Premultiplied(sv.color, item.Opacity).A == 255)
            {
                textures.Get(sv.sprite, out var shape);
                anySolid |= MarkSolid(sv, rect, shape, (int)MathF.Ceiling(margin), solidCells);
            }
        }
    }

    /// <summary>Sizes the grids of screen cells to the window.</summary>
    private void FitCells()
    {
        int columns = (hideWidth + HideCell - 1) / HideCell, rows = (hideHeight + HideCell - 1) / HideCell;
        if (columns == hideColumns && rows == hideRows) return;
        (hideColumns, hideRows) = (columns, rows);
        solidCells = new bool[hideColumns * hideRows];
        meshCells = new bool[hideColumns * hideRows];
        (subColumns, subRows) = ((hideWidth + SubCell - 1) / SubCell, (hideHeight + SubCell - 1) / SubCell);
        meshSubCells = new bool[subColumns * subRows];
        coverScratch = new byte[subColumns * subRows];
        depthScratch = new float[subColumns * subRows];
        Array.Fill(depthScratch, float.NaN);
        meshDepths = new float[subColumns * subRows];
    }

    /// <summary>The cells opaque meshes cover wholly (see <see cref="MeshCover"/>), and scratch for finding them.</summary>
    private bool[] meshCells = [];
    /// <summary>
    /// Meshes' cover is found in finer cells, so that where two pieces meet (a cap on its rock) a cell either
    /// one edge passes can still be covered by the other.
    /// </summary>
    private const int SubCell = HideCell / SubSteps, SubSteps = 4;
    private bool[] meshSubCells = [];
    private int subColumns, subRows;
    private byte[] coverScratch = [];
    private float[] depthScratch = [];
    /// <summary>
    /// Per finer cell, the farthest (normalised depth) that a still opaque mesh covering it wholly lies there, the
    /// nearest such mesh's; +∞ where none covers it. What lies deeper there fails the depth test.
    /// </summary>
    private float[] meshDepths = [];
    /// <summary>Whether <see cref="meshDepths"/> holds this camera's.</summary>
    private bool meshDepthsLive;
    /// <summary>Goes up whenever <see cref="meshDepths"/> change.</summary>
    private int meshDepthsVersion;
    private readonly bool[] coverOpaque = new bool[16];
    /// <summary>The farthest any mesh that covers cells reaches from the eye; +∞ when none does.</summary>
    private float meshFar = float.PositiveInfinity;

    /// <summary>What a mesh drawn by one view covered when it last stood still (see <see cref="MarkMeshCover"/>).</summary>
    private sealed class CoverEntry
    {
        public Matrix4x4 ToClip;
        public Engine.Mesh Mesh;
        public int Width, Height, Opaque;
        public bool Known;
        public int[] Cells = [];
        /// <summary>Per cell, the farthest the mesh lies in it (see <see cref="MeshCover.FarDepths"/>).</summary>
        public float[] Depths = [];
        public int Count;
    }

    private readonly Dictionary<MeshView, CoverEntry> covers = new();
    /// <summary>The meshes that cover cells this frame, in order; as the last frame's (the first lastCoverCount), its cells stand.</summary>
    private CoverEntry[] coverers = new CoverEntry[64];
    private int lastCoverCount, lastCoverWidth, lastCoverHeight;

    /// <summary>
    /// Notes in <see cref="meshCells"/> the cells the opaque meshes of a perspective camera cover wholly, and gives
    /// the farthest any of those meshes reaches: pictures beyond that lie behind all of them, and their pixels in
    /// those cells would fail the depth test. A mesh counts once it stands still on screen (the same place in
    /// view two frames running): what it covers is found then and kept while it stays, so moving ones (the whole
    /// course while the camera follows a run) cost nothing. Meshes that reach past the near or far plane are
    /// left out.
    /// </summary>
    private float MarkMeshCover(CameraView cam, in Matrix4x4 viewToClip, in Matrix4x4 camToWorld)
    {
        meshDepthsLive = false;
        if (!HideCovered || !MeshCovers || cam.orthographic) return float.PositiveInfinity;
        if (covers.Count > 4096) covers.Clear();
        float far = float.NegativeInfinity;
        int coverCount = 0;
        // Which meshes cover what this frame: when it is as the last frame's, so are the cells.
        bool changed = false;
        var eye = new Vector3(camToWorld.M41, camToWorld.M42, camToWorld.M43);
        for (int i = 0; i < opaque.Count; i++)
        {
            if (opaqueHidden[i] || !(opaqueNear[i] > cam.nearClip) || !(opaqueFar[i] < cam.farClip)) continue;
            var item = opaque[i];
            var mv = (MeshView)item.Drawable;
            int parts = Math.Min(DrawnSubMeshes(mv), coverOpaque.Length);
            if (!FirstOpaquePart(item, parts)) continue;
            int opaqueParts = 0;
            for (int s = 0; s < parts; s++)
            {
                coverOpaque[s] = !Blended(mv, s, item.Opacity);
                if (coverOpaque[s]) opaqueParts |= 1 << s;
            }
            var toClip = item.World * viewToClip;
            if (!covers.TryGetValue(mv, out var entry)) covers.Add(mv, entry = new CoverEntry());
            if (InMotion || entry.ToClip != toClip || entry.Mesh != mv.mesh || entry.Width != hideWidth || entry.Height != hideHeight || entry.Opaque != opaqueParts)
            {
                (entry.ToClip, entry.Mesh, entry.Width, entry.Height, entry.Opaque, entry.Known) = (toClip, mv.mesh, hideWidth, hideHeight, opaqueParts, false);
                continue;
            }
            if (!entry.Known)
            {
                changed = true;
                if (!Matrix4x4.Invert(item.World, out var toLocal)) continue;
                var localEye = new Vector4(Vector3.Transform(eye, toLocal), 1);
                var cover = MeshCover.For(mv.mesh);
                entry.Count = cover.Mark(toClip, localEye, hideWidth, hideHeight, SubCell,
                    coverOpaque.AsSpan(0, parts), coverScratch, subColumns, subRows, ref entry.Cells, 0);
                if (entry.Depths.Length < entry.Count) entry.Depths = new float[entry.Cells.Length];
                cover.FarDepths(toClip, hideWidth, hideHeight, SubCell, subColumns, subRows, entry.Cells.AsSpan(0, entry.Count), depthScratch, entry.Depths);
                entry.Known = true;
            }
            if (entry.Count == 0) continue;
            if (coverCount == coverers.Length) Array.Resize(ref coverers, coverCount * 2);
            changed |= coverers[coverCount] != entry;
            coverers[coverCount++] = entry;
            far = MathF.Max(far, opaqueFar[i]);
        }
        changed |= coverCount != lastCoverCount || hideWidth != lastCoverWidth || hideHeight != lastCoverHeight;
        (lastCoverCount, lastCoverWidth, lastCoverHeight) = (coverCount, hideWidth, hideHeight);
        if (changed) meshDepthsVersion++;
        if (coverCount == 0) return float.PositiveInfinity;
        meshDepthsLive = true;
        if (!changed) return far;
        Array.Clear(meshSubCells);
        Array.Fill(meshDepths, float.PositiveInfinity);
        for (int e = 0; e < coverCount; e++)
        {
            var entry = coverers[e];
            for (int k = 0; k < entry.Count; k++)
            {
                int at = entry.Cells[k];
                meshSubCells[at] = true;
                meshDepths[at] = MathF.Min(meshDepths[at], entry.Depths[k]);
            }
        }
        // A cell is covered where every one of its finer cells is, by whichever mesh.
        for (int r = 0; r < hideRows; r++)
            for (int c = 0; c < hideColumns; c++)
            {
                bool all = (r + 1) * SubSteps <= subRows && (c + 1) * SubSteps <= subColumns;
                for (int y = 0; y < SubSteps && all; y++)
                    all = meshSubCells.AsSpan((r * SubSteps + y) * subColumns + c * SubSteps, SubSteps).IndexOf(false) < 0;
                meshCells[r * hideColumns + c] = all;
            }
        return far;
    }

    /// <summary>Where this camera's still opaque meshes hide what lies deeper (see <see cref="meshDepths"/>); none for a camera without.</summary>
    private DepthCover MeshDepthCover => meshDepthsLive ? new(meshDepths, subColumns, subRows, SubCell) : default;

    /// <summary>The cells what the cameras after this one draw fills with opaque pixels.</summary>
    private CoveredCells CoverAbove => new(coverAbove[cameraIndex], hideColumns, hideRows, HideCell, hideWidth, hideHeight);

    /// <summary>Bounds on screen not known (reaching behind the eye, or not a mesh): drawn whole.</summary>
    private static readonly Vector4 Unknown = new(float.NaN);

    /// <summary>
    /// Per row of cells, this camera's: the longest run of cells that what later cameras draw fills, from
    /// <see cref="coverFrom"/> up to before <see cref="coverTo"/> (equal where it fills none).
    /// </summary>
    private int[] coverFrom = [], coverTo = [];
    /// <summary>The scissor rectangles a mesh is drawn in (pixels, y down; see <see cref="UncoveredParts"/>).</summary>
    private readonly (int x, int y, int w, int h)[] uncovered = new (int, int, int, int)[4];

    private void FindCoverRuns()
    {
        var cover = coverAbove[cameraIndex];
        if (cover == null) return;
        if (coverFrom.Length < hideRows) (coverFrom, coverTo) = (new int[hideRows], new int[hideRows]);
        for (int r = 0; r < hideRows; r++)
        {
            int best = 0, bestEnd = 0, run = 0;
            for (int c = 0; c < hideColumns; c++)
            {
                run = cover[r * hideColumns + c] ? run + 1 : 0;
                if (run > best) (best, bestEnd) = (run, c + 1);
            }
            (coverFrom[r], coverTo[r]) = (bestEnd - best, bestEnd);
        }
    }

    /// <summary>Cells a mesh must have covered under a card for each further time it is drawn: below this, drawing it again costs more than it saves.</summary>
    private const int CellsPerPiece = 128;

    /// <summary>
    /// Where a mesh whose bounds lie at <paramref name="bounds"/> on screen (left, top, right, bottom) shows
    /// past what later cameras cover (a card over the world): up to four rectangles, together holding every
    /// cell of its bounds the cover leaves open, each drawn with the scissor test. In the mesh's rows the cover
    /// reaches into, the longest covered run of each row is left out; the rows where that run is near its
    /// widest are drawn left and right of it, and the rows above and below them across the whole bounds (a
    /// card's rounded corners). What the pieces leave out lies under opaque pixels drawn later, so nothing
    /// shows differently. The rectangles go in <see cref="uncovered"/>. 0: draw it whole (nothing covered, bounds
    /// unknown, or too little covered to pay for the pieces).
    /// </summary>
    private int UncoveredParts(in Vector4 bounds)
    {
        if (coverAbove[cameraIndex] == null || float.IsNaN(bounds.X)) return 0;
        int c0 = Math.Max(0, (int)(bounds.X / HideCell)), c1 = Math.Min(hideColumns - 1, (int)(bounds.Z / HideCell));
        int r0 = Math.Max(0, (int)(bounds.Y / HideCell)), r1 = Math.Min(hideRows - 1, (int)(bounds.W / HideCell));
        if (c1 < c0 || r1 < r0) return 0;
        // The widest covered run across the bounds, and the rows from the first to the last where the run is
        // within two cells of that.
        int widest = 0;
        for (int r = r0; r <= r1; r++) widest = Math.Max(widest, Math.Min(coverTo[r], c1 + 1) - Math.Max(coverFrom[r], c0));
        if (widest <= 0) return 0;
        int m0 = -1, m1 = -1, left = c0, right = c1 + 1;
        for (int r = r0; r <= r1; r++)
        {
            int from = Math.Max(coverFrom[r], c0), to = Math.Min(coverTo[r], c1 + 1);
            if (to - from < widest - 2) continue;
            if (m0 < 0) m0 = r;
            m1 = r;
        }
        for (int r = m0; r <= m1; r++)
        {
            int from = Math.Max(coverFrom[r], c0), to = Math.Min(coverTo[r], c1 + 1);
            if (to <= from) (from, to) = (c1 + 1, c0);
            (left, right) = (Math.Max(left, from), Math.Min(right, to));
        }
        if (right <= left) return 0;
        int covered = (right - left) * (m1 - m0 + 1), count = 0;
        if (m0 > r0) Add(c0, r0, c1 + 1, m0);
        if (left > c0) Add(c0, m0, left, m1 + 1);
        if (right <= c1) Add(right, m0, c1 + 1, m1 + 1);
        if (m1 < r1) Add(c0, m1 + 1, c1 + 1, r1 + 1);
        // None at all: every cell covered, which the bounds' test has left out already (see MarkMeshes).
        return covered < CellsPerPiece * count ? 0 : count;

        void Add(int ca, int ra, int cb, int rb)
        {
            int x = ca * HideCell, y = ra * HideCell;
            uncovered[count++] = (x, y, Math.Min(hideWidth, cb * HideCell) - x, Math.Min(hideHeight, rb * HideCell) - y);
        }
    }

    /// <summary>Marks blended items not drawn: out of view, or hidden behind the backdrop.</summary>
    private const float Hidden = float.NegativeInfinity;
    private int backdropIndex = -1;

    /// <summary>Whether a sprite with this world matrix lies in the screen's plane, unturned (so it shows as an upright rectangle).</summary>
    private bool FacesScreen(in Matrix4x4 w)
    {
        var ax = new Vector3(w.M11, w.M12, w.M13);
        var ay = new Vector3(w.M21, w.M22, w.M23);
        float sx = ax.Length(), sy = ay.Length();
        return sx > 1e-6f && sy > 1e-6f && MathF.Abs(Vector3.Dot(ax, camRight)) >= 0.9999f * sx && MathF.Abs(Vector3.Dot(ay, camUp)) >= 0.9999f * sy;
    }

    /// <summary>
    /// The backdrop: the farthest picture among the blended items when it fills the whole screen with fully
    /// opaque pixels (the sky); −1 when there is none. Whatever is drawn before it (farther, like pooled pieces
    /// of the course far ahead) is covered by it and left out.
    /// </summary>
    private int FindBackdrop(CameraView cam)
    {
        int i = 0;
        while (i < transparent.Count && transparent[i].Drawable is not SpriteView) i++;
        if (i == transparent.Count) return -1;
        var item = transparent[i];
        var sv = (SpriteView)item.Drawable;
        if (QuadBatch.Premultiplied(sv.color, item.Opacity).A != 255 || !SpriteRect(sv, item.World, out var size, out var rect)) return -1;
        if (TrimMargin(sv, item.World, cam, item.Depth, size) <= 0) return -1;
        if (rect.X > 0 || rect.Y > 0 || rect.X + rect.Z < hideWidth || rect.Y + rect.W < hideHeight) return -1;
        textures.Get(sv.sprite, out var shape);
        if (!shape.SolidColumns(0, shape.Height, 0, sv.sprite.Repeat, out int from, out int to) || from > 0 || to < shape.Width) return -1;
        return i;
    }

    /// <summary>
    /// The quad a sprite is drawn on in its node's plane, x0..x1 × y0..y1 around its pivot (a flipped sprite's
    /// ends swapped, as it is drawn); false when it has no size.
    /// </summary>
    private static bool SpriteQuad(SpriteView sv, out Vec2 size, out float x0, out float x1, out float y0, out float y1)
    {
        size = sv.DrawSize;
        var pivot = sv.sprite.Pivot;
        x0 = -pivot.x * size.x; x1 = x0 + size.x;
        y0 = -pivot.y * size.y; y1 = y0 + size.y;
        if (sv.flipX) (x0, x1) = (-x1, -x0);
        return size.x != 0 && size.y != 0;
    }

    /// <summary>Where on screen a sprite with this world matrix lies (see <see cref="ScreenRect"/>); false when it has no size or no upright rectangle.</summary>
    private bool SpriteRect(SpriteView sv, in Matrix4x4 world, out Vec2 size, out Vector4 rect)
    {
        rect = default;
        return SpriteQuad(sv, out size, out float x0, out float x1, out float y0, out float y1) && ScreenRect(world, x0, x1, y0, y1, out rect);
    }

    /// <summary>
    /// Where on screen (pixels, y down) the quad x0..x1 × y0..y1 of the node's plane lies: X, Y its left and
    /// top, Z, W its width and height. False when it is turned, mirrored upside down or reaches behind the eye.
    /// </summary>
    private bool ScreenRect(in Matrix4x4 world, float x0, float x1, float y0, float y1, out Vector4 rect)
    {
        rect = default;
        var toClip = world * hideToClip;
        var a = Vector4.Transform(new Vector4(x0, y1, 0, 1), toClip);
        var b = Vector4.Transform(new Vector4(x1, y0, 0, 1), toClip);
        if (a.W <= 1e-5f || b.W <= 1e-5f) return false;
        Vector2 from = WindowPixels.Of(a, hideWidth, hideHeight), to = WindowPixels.Of(b, hideWidth, hideHeight);
        if (!(to.Y > from.Y) || !(to.X > from.X)) return false;
        rect = new Vector4(from.X, from.Y, to.X - from.X, to.Y - from.Y);
        return true;
    }

    /// <summary>Rows of cells a run of hidden rows in the middle of a picture must be to leave them out: drawing below it costs a piece more.</summary>
    private const int TallRun = 3;

    /// <summary>
    /// The rows within the rectangle whose cells across it (within the columns of cells <paramref name="from"/> to
    /// <paramref name="to"/>) are all filled. <paramref name="below"/>: the top of the run up from the rectangle's
    /// bottom (or the screen's), float.MaxValue where there is none. <paramref name="runFrom"/> to
    /// <paramref name="runTo"/>: that run's rows, from the first to past the last (float.MaxValue past the screen's
    /// bottom); <paramref name="midFrom"/> to <paramref name="midTo"/>: the longest run higher up, where it is at
    /// least <see cref="TallRun"/> cells tall (a card over the middle of the screen); float.MaxValue in both where
    /// there is none. False where the columns hold none of the rectangle's.
    /// </summary>
    private bool HiddenRows(Vector4 rect, int from, int to, out float below, out float runFrom, out float runTo, out float midFrom, out float midTo)
    {
        (below, runFrom, runTo, midFrom, midTo) = (float.MaxValue, float.MaxValue, float.MaxValue, float.MaxValue, float.MaxValue);
        int c0 = Math.Max(from, (int)(rect.X / HideCell)), c1 = Math.Min(Math.Min(to, hideColumns - 1), (int)((rect.X + rect.Z) / HideCell));
        int rTop = Math.Max(0, (int)(rect.Y / HideCell)), rBottom = Math.Min(hideRows - 1, (int)((rect.Y + rect.W) / HideCell));
        if (c1 < c0 || rBottom < rTop) return false;
        int best = 0, bestEnd = -1, run = 0;
        for (int r = rTop; r <= rBottom; r++)
        {
            bool filled = solidCells.AsSpan(r * hideColumns + c0, c1 - c0 + 1).IndexOf(false) < 0;
            // A run that ends above the bottom is a candidate for the one higher up.
            if (!filled && run > best) (best, bestEnd) = (run, r - 1);
            run = filled ? run + 1 : 0;
        }
        if (run > 0)
        {
            below = (rBottom - run + 1) * HideCell;
            (runFrom, runTo) = (below, rBottom == hideRows - 1 ? float.MaxValue : (rBottom + 1) * HideCell);
        }
        if (best >= TallRun) (midFrom, midTo) = ((bestEnd - best + 1) * HideCell, (bestEnd + 1) * HideCell);
        return true;
    }

    /// <summary>The cells a picture filled when it was last where it is now (see <see cref="MarkSolid(SpriteView, Vector4, SpriteShape, int, bool[])"/>).</summary>
    private sealed class SolidEntry
    {
        public Vector4 Rect;
        public SpriteShape Shape;
        public int Margin, Width, Height;
        public bool Wraps, FlipX;
        public int[] Cells = new int[64];
        public int Count;
    }

    private readonly Dictionary<SpriteView, SolidEntry> solids = new();

    /// <summary>
    /// Fills the cells that the picture's fully opaque pixels cover whole; whether it filled any. The cells are
    /// kept per picture: while it stays where it is on screen (the sky, the hills and the buttons of a still
    /// menu), the same ones are filled again without reading its pixels.
    /// </summary>
    private bool MarkSolid(SpriteView sv, Vector4 rect, SpriteShape shape, int margin, bool[] cells)
    {
        bool wraps = sv.sprite.Repeat, flipX = sv.flipX;
        if (solids.Count > 4096) solids.Clear();
        if (!solids.TryGetValue(sv, out var entry)) solids.Add(sv, entry = new SolidEntry());
        if (entry.Rect != rect || entry.Shape != shape || entry.Margin != margin || entry.Wraps != wraps || entry.FlipX != flipX
            || entry.Width != hideWidth || entry.Height != hideHeight)
        {
            (entry.Rect, entry.Shape, entry.Margin, entry.Wraps, entry.FlipX, entry.Width, entry.Height) = (rect, shape, margin, wraps, flipX, hideWidth, hideHeight);
            entry.Count = 0;
            MarkSolid(rect, shape, margin, wraps, flipX, entry);
        }
        for (int k = 0; k < entry.Count; k++) cells[entry.Cells[k]] = true;
        return entry.Count > 0;
    }

    /// <summary>Notes in <paramref name="filled"/> the cells that the picture's fully opaque pixels cover whole.</summary>
    private void MarkSolid(Vector4 rect, SpriteShape shape, int margin, bool wraps, bool flipX, SolidEntry filled)
    {
        Span<int> runs = stackalloc int[2 * SpriteShape.MaxRuns];
        float rowsPerPixel = shape.Height / rect.W, colsPerPixel = shape.Width / rect.Z;
        int rTop = Math.Max(0, (int)MathF.Ceiling(rect.Y / HideCell)), rEnd = Math.Min(hideRows, (int)((rect.Y + rect.W) / HideCell) + 1);
        for (int r = rTop; r < rEnd; r++)
        {
            float top = r * HideCell, bottom = Math.Min(hideHeight, top + HideCell);
            if (bottom > rect.Y + rect.W) break;
            int iy0 = (int)((top - rect.Y) * rowsPerPixel), iy1 = (int)MathF.Ceiling((bottom - rect.Y) * rowsPerPixel);
            int count = shape.SolidRuns(iy0, iy1, margin, wraps, runs);
            for (int k = 0; k < count; k++)
            {
                int from = runs[2 * k], to = runs[2 * k + 1];
                if (flipX) (from, to) = (shape.Width - to, shape.Width - from);
                float xs = rect.X + from / colsPerPixel, xe = rect.X + to / colsPerPixel;
                int c0 = Math.Max(0, (int)MathF.Ceiling(xs / HideCell));
                for (int c = c0; c < hideColumns && Math.Min(hideWidth, (c + 1) * HideCell) <= xe; c++)
                {
                    if (filled.Count == filled.Cells.Length) Array.Resize(ref filled.Cells, filled.Count * 2);
                    filled.Cells[filled.Count++] = r * hideColumns + c;
                }
            }
        }
    }

    /// <summary>Sprites smaller than this on screen (in pixels) are drawn whole: trimming them saves next to nothing.</summary>
    private const float TrimArea = 64 * 64;

    /// <summary>
    /// How many image pixels past the visible ones filtering can reach where this sprite is drawn now: four
    /// times the image pixels per screen pixel (the mipmap levels it is sampled from), at least two; 0 when the
    /// sprite is drawn as one whole quad (small on screen, or turned in or out of the screen's plane, where
    /// the strips' edges would no longer run along screen rows).
    /// </summary>
    private float TrimMargin(SpriteView sv, in Matrix4x4 w, CameraView cam, float depth, Vec2 size)
    {
        if (!FacesScreen(w)) return 0;
        float sx = new Vector3(w.M11, w.M12, w.M13).Length(), sy = new Vector3(w.M21, w.M22, w.M23).Length();
        float ppu = cam.FocalPixels;
        if (!cam.orthographic)
        {
            if (depth <= cam.nearClip) return 0;
            ppu /= depth;
        }
        float across = MathF.Abs(size.x) * sx * ppu, down = MathF.Abs(size.y) * sy * ppu;
        if (across * down < TrimArea) return 0;
        float texelsPerPixel = MathF.Max(sv.sprite.Width / across, sv.sprite.Height / down);
        return MathF.Max(2, 4 * texelsPerPixel + 1);
    }

    // ---- what later cameras cover ----------------------------------------------------------------

    /// <summary>
    /// Per camera (by its place in <see cref="cameras"/>): the cells the opaque pictures of the cameras drawn after
    /// it fill, which hide whatever it draws there (a card over the world); null where they fill none.
    /// </summary>
    private bool[][] coverAbove = new bool[8][];
    private bool[][] coverGrids = new bool[8][];
    private int cameraIndex;

    private void FindCoverAbove(Scene scene, int width, int height)
    {
        if (coverAbove.Length < cameras.Count) (coverAbove, coverGrids) = (new bool[cameras.Count][], new bool[cameras.Count][]);
        Array.Clear(coverAbove);
        if (!HideCovered || cameras.Count < 2) return;
        (hideWidth, hideHeight) = (width, height);
        FitCells();
        bool any = false;
        var drawables = scene.Drawables;
        // From the last camera down: each one's grid holds what every camera after it covers.
        for (int k = cameras.Count - 1; k >= 1; k--)
        {
            var grid = coverGrids[k - 1] is { } g && g.Length == solidCells.Length ? g : coverGrids[k - 1] = new bool[solidCells.Length];
            if (any) Array.Copy(coverAbove[k], grid, grid.Length);
            else Array.Clear(grid);
            var cam = cameras[k];
            if (cam.clear) break;
            var view = LookThrough(cam, width, height, out _, out _);
            for (int i = 0; i < drawables.Count; i++)
            {
                if (drawables[i] is not SpriteView { sprite: not null } sv || !sv.IsLive || !cam.cullingMask.Contains(sv.node.Layer)) continue;
                float opacity = sv.node.HierarchyOpacity;
                if (opacity <= 0 || QuadBatch.Premultiplied(sv.color, opacity).A != 255) continue;
                var world = sv.node.WorldMatrix;
                if (!SpriteRect(sv, world, out var size, out var rect)) continue;
                float margin = TrimMargin(sv, world, cam, ViewDepth(world, view), size);
                if (margin <= 0) continue;
                textures.Get(sv.sprite, out var shape);
                any |= MarkSolid(sv, rect, shape, (int)MathF.Ceiling(margin), grid);
            }
            if (any) coverAbove[k - 1] = grid;
        }
    }
}
