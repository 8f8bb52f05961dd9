using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace TwirlIsles.Desktop;

/// <summary>
/// Smooths the stair steps along the world's edges where the window got no multisampling (a software
/// renderer, some drivers): the world camera draws into a texture of the window's size, which then goes to
/// the screen through a small edge-smoothing shader. It looks across each pixel's neighbours for a sharp
/// change of brightness and, only there, blends along the edge it finds, so flat colour, sprites and the
/// UI drawn afterwards stay as sharp as before. Where real multisampling took, nothing changes.
///
/// Only meshes have hard edges (pictures are filtered): the shader runs only over the cells of a coarse grid
/// that some mesh's outline on screen touches (<see cref="Cover"/>); elsewhere the texture goes to the screen
/// as it is. Given a <see cref="Backdrop"/>, the final pass also draws the sky and hills under the world
/// texture, so they are never drawn into it; without one the texture is copied by the frame buffer's blit.
/// </summary>
internal sealed class EdgeSmoothing : IDisposable
{
    /// <summary>
    /// What both passes see at a point of the window: the world texture (premultiplied, transparent where
    /// nothing but the backdrop was drawn) <c>over</c> what is <c>under</c> it there, the backdrop picture or the
    /// background colour.
    /// </summary>
    private const string SceneSource = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D layer0;
        uniform sampler2D layer1;
        uniform sampler2D layer2;
        uniform sampler2D layer3;
        uniform vec4 rects[4];
        uniform vec4 rows[4];
        uniform vec4 tints[4];
        uniform vec2 screen;
        uniform vec3 background;
        out vec4 finalColor;
        // One backdrop layer over c at window pixel p (y down): its picture at rect (left, top, width, height of
        // the leftmost copy), repeated every row.x pixels row.y times, mirrored where row.z is 1, sampled at level of
        // detail row.w. Each pixel takes the copy it falls in, so a layer costs one lookup however many copies it has.
        vec3 layer(sampler2D pictures, vec4 r, vec4 row, vec4 tint, vec2 p, vec3 c)
        {
            float k = clamp(floor((p.x - r.x) / row.x), 0.0, row.y - 1.0);
            vec2 b = (p - vec2(r.x + k * row.x, r.y)) / r.zw;
            // Most of the window lies above or below a layer's band: no lookup there (explicit levels of detail
            // may be sampled in a branch).
            if (any(lessThan(b, vec2(0.0))) || any(greaterThan(b, vec2(1.0)))) return c;
            if (row.z > 0.5) b.x = 1.0 - b.x;
            vec4 s = textureLod(pictures, b, row.w) * tint;
            return s.rgb + (1.0 - s.a) * c;
        }
        uniform int layers;
        vec3 under(vec2 uv)
        {
            // Window pixels, y down; the texture stores the bottom row first.
            vec2 p = vec2(uv.x, 1.0 - uv.y) * screen;
            vec3 c = background;
            if (layers > 0) c = layer(layer0, rects[0], rows[0], tints[0], p, c);
            if (layers > 1) c = layer(layer1, rects[1], rows[1], tints[1], p, c);
            if (layers > 2) c = layer(layer2, rects[2], rows[2], tints[2], p, c);
            if (layers > 3) c = layer(layer3, rects[3], rows[3], tints[3], p, c);
            return c;
        }
        vec3 over(vec2 uv, vec3 behind)
        {
            vec4 world = texture(texture0, uv);
            return world.rgb + (1.0 - world.a) * behind;
        }
        """;

    private const string CopySource = SceneSource + """
        void main() { finalColor = vec4(over(fragTexCoord, under(fragTexCoord)), 1.0); }
        """;

    private const string FragmentSource = SceneSource + """
        uniform vec2 texel;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        void main()
        {
            vec2 uv = fragTexCoord;
            // The backdrop is smooth on the scale of a few pixels: the one under this pixel serves its neighbours.
            vec3 u = under(uv);
            vec3 m = over(uv, u);
            float lm = luma(m);
            float nw = luma(over(uv + vec2(-0.5, -0.5) * texel, u));
            float ne = luma(over(uv + vec2(0.5, -0.5) * texel, u));
            float sw = luma(over(uv + vec2(-0.5, 0.5) * texel, u));
            float se = luma(over(uv + vec2(0.5, 0.5) * texel, u));
            float lo = min(lm, min(min(nw, ne), min(sw, se)));
            float hi = max(lm, max(max(nw, ne), max(sw, se)));
            // Flat or gently shaded: the pixel as it is.
            if (hi - lo < max(0.04, hi * 0.12)) { finalColor = vec4(m, 1.0); return; }
            // Across the edge the brightness changes fastest; blend along it, further the flatter it runs.
            vec2 along = vec2((sw + se) - (nw + ne), (nw + sw) - (ne + se));
            float bias = max((nw + ne + sw + se) * 0.03, 1.0 / 128.0);
            along *= 1.0 / (min(abs(along.x), abs(along.y)) + bias);
            along = clamp(along, -6.0, 6.0) * texel;
            vec3 near = 0.5 * (over(uv - along * (1.0 / 6.0), u) + over(uv + along * (1.0 / 6.0), u));
            vec3 far = 0.5 * near + 0.25 * (over(uv - along * 0.5, u) + over(uv + along * 0.5, u));
            float lf = luma(far);
            finalColor = vec4(lf < lo || lf > hi ? near : far, 1.0);
        }
        """;

    /// <summary>
    /// The pictures behind everything else in the world (the sky, the far hills), when they can be drawn by the
    /// final pass itself rather than into the world texture first: up to <see cref="MaxLayers"/> layers, back to
    /// front, each one picture shown in a row of evenly spaced, equal copies (a range of hills is one picture
    /// repeated across the screen). Filled afresh each frame.
    /// </summary>
    public sealed class Backdrop
    {
        public const int MaxLayers = 4, MaxCopies = 8;
        internal readonly Texture2D[] Pictures = new Texture2D[MaxLayers];
        internal readonly Vector4[] Rects = new Vector4[MaxLayers];
        internal readonly Vector4[] Rows = new Vector4[MaxLayers];
        internal readonly Vector4[] Tints = new Vector4[MaxLayers];
        private readonly float[] lefts = new float[MaxCopies];
        private int copies;
        private Vector4 first;
        private bool mirrored;
        private Color tint;
        public int Layers { get; private set; }

        public void Clear()
        {
            Layers = 0;
            copies = 0;
        }

        /// <summary>
        /// Adds a copy of <paramref name="picture"/> in front of the others at <paramref name="rect"/> (window
        /// pixels, y down: left, top, width, height), tinted by <paramref name="tint"/> (premultiplied). A copy of
        /// the picture of the layer in front joins it if it has the same size, height, tint and mirroring. False
        /// when it does not fit: a fifth layer, a ninth copy, or a picture already used by a layer further back.
        /// Copies join the layer in any order; <see cref="Close"/> checks that they make an even row.
        /// </summary>
        public bool TryAdd(Texture2D picture, Vector4 rect, bool mirror, Color colour)
        {
            bool joins = copies > 0 && Pictures[Layers - 1].Id == picture.Id;
            if (joins)
            {
                if (copies == MaxCopies || mirror != mirrored || !Same(colour, tint)) return false;
                if (MathF.Abs(rect.Y - first.Y) > 0.5f || MathF.Abs(rect.Z - first.Z) > 0.5f || MathF.Abs(rect.W - first.W) > 0.5f) return false;
                lefts[copies++] = rect.X;
                return true;
            }
            if (Layers > 0 && !Close()) return false;
            if (Layers == MaxLayers) return false;
            for (int l = 0; l < Layers; l++)
                if (Pictures[l].Id == picture.Id) return false;
            Pictures[Layers++] = picture;
            (first, mirrored, tint, copies) = (rect, mirror, colour, 1);
            lefts[0] = rect.X;
            return true;
        }

        // Raylib's Color has no typed Equals: the object one would box both.
        private static bool Same(Color a, Color b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;

        /// <summary>
        /// Finishes the layer in front: its copies must stand evenly spaced (to half a pixel); if they do not,
        /// the layer is dropped and false returned.
        /// </summary>
        public bool Close()
        {
            if (copies == 0) return true;
            // At most eight: sorted in place (Array.Sort with a range allocates).
            for (int i = 1; i < copies; i++)
                for (int k = i; k > 0 && lefts[k - 1] > lefts[k]; k--) (lefts[k - 1], lefts[k]) = (lefts[k], lefts[k - 1]);
            float spacing = copies > 1 ? lefts[1] - lefts[0] : MathF.Max(1, first.Z);
            bool even = spacing > 0.5f;
            for (int k = 2; k < copies && even; k++) even = MathF.Abs(lefts[k] - lefts[0] - k * spacing) <= 0.5f;
            int n = Layers - 1;
            if (!even)
            {
                Layers--;
                copies = 0;
                return false;
            }
            var picture = Pictures[n];
            Rects[n] = new Vector4(lefts[0], first.Y, first.Z, first.W);
            // The level of detail the rasteriser picks for an upright rectangle: texels per pixel, the larger way.
            float lod = MathF.Log2(MathF.Max(1e-6f, MathF.Max(picture.Width / first.Z, picture.Height / first.W)));
            Rows[n] = new Vector4(spacing, copies, mirrored ? 1 : 0, lod);
            Tints[n] = new Vector4(tint.R, tint.G, tint.B, tint.A) / 255f;
            copies = 0;
            return true;
        }
    }

    /// <summary>One of the two final passes and where its settings go.</summary>
    private sealed class Pass
    {
        public Shader Shader;
        private readonly int screen, background, layerCount, rects, rows, tints;
        private readonly int[] pictures = new int[Backdrop.MaxLayers];

        public Pass(string source)
        {
            Shader = Raylib.LoadShaderFromMemory(null, source);
            screen = Raylib.GetShaderLocation(Shader, "screen");
            background = Raylib.GetShaderLocation(Shader, "background");
            layerCount = Raylib.GetShaderLocation(Shader, "layers");
            rects = Raylib.GetShaderLocation(Shader, "rects");
            rows = Raylib.GetShaderLocation(Shader, "rows");
            tints = Raylib.GetShaderLocation(Shader, "tints");
            for (int l = 0; l < pictures.Length; l++) pictures[l] = Raylib.GetShaderLocation(Shader, "layer" + l);
        }

        public bool IsValid => Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();

        public void Set(int width, int height, Color under, Backdrop backdrop)
        {
            Raylib.SetShaderValue(Shader, screen, new Vector2(width, height), ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(Shader, background, new Vector3(under.R, under.G, under.B) / 255f, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, layerCount, backdrop.Layers, ShaderUniformDataType.Int);
            if (backdrop.Layers == 0) return;
            Raylib.SetShaderValueV(Shader, rects, backdrop.Rects, ShaderUniformDataType.Vec4, Backdrop.MaxLayers);
            Raylib.SetShaderValueV(Shader, rows, backdrop.Rows, ShaderUniformDataType.Vec4, Backdrop.MaxLayers);
            Raylib.SetShaderValueV(Shader, tints, backdrop.Tints, ShaderUniformDataType.Vec4, Backdrop.MaxLayers);
            for (int l = 0; l < backdrop.Layers; l++) Raylib.SetShaderValueTexture(Shader, pictures[l], backdrop.Pictures[l]);
        }

        public void Dispose()
        {
            if (IsValid) Raylib.UnloadShader(Shader);
            Shader = default;
        }
    }

    private readonly Pass smooth = new(FragmentSource), copy = new(CopySource);
    private int texelLoc;
    private Color background;
    private Backdrop backdrop;
    private readonly Backdrop noBackdrop = new();
    private RenderTexture2D target;
    private int width, height;

    // The grid of cells the shader runs over: cell × cell pixels each, columns × rows of them, row 0 at the top.
    private int cell, columns, rows;
    private bool[] marked = [];
    private bool everywhere;
    private bool[] pending = [];

    /// <summary>
    /// Whether the window's frame buffer really smooths edges. Drivers may report samples that their
    /// rasteriser never takes (this software renderer says four), so a slanted white triangle is drawn on
    /// black in a corner of the back buffer and read back: only multisampling leaves grey along its edge.
    /// </summary>
    public static unsafe bool WindowIsMultisampled()
    {
        const int n = 48;
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        if (w < n || h < n) return true;
        Rlgl.DrawRenderBatchActive();
        Raylib.ClearBackground(Color.Black);
        Raylib.DrawTriangle(new Vector2(0, 0), new Vector2(n * 0.37f, n), new Vector2(n, n), Color.White);
        Rlgl.DrawRenderBatchActive();
        byte* pixels = Rlgl.ReadScreenPixels(w, h);
        bool grey = false;
        for (int y = 0; y < n && !grey; y++)
        for (int x = 0; x < n; x++)
        {
            byte v = pixels[(y * w + x) * 4];
            if (v > 24 && v < 232) { grey = true; break; }
        }
        Raylib.MemFree(pixels);
        Raylib.ClearBackground(Color.Black);
        return grey;
    }

    /// <summary>Set up when the window is not multisampled; null when it is, or the shader would not compile.</summary>
    public static EdgeSmoothing CreateIfNeeded()
    {
        if (Environment.GetEnvironmentVariable("TWIRL_EDGE_SMOOTHING") == "0" || WindowIsMultisampled()) return null;
        var s = new EdgeSmoothing();
        if (s.smooth.IsValid && s.copy.IsValid) return s;
        s.Dispose();
        return null;
    }

    private EdgeSmoothing()
    {
        texelLoc = Raylib.GetShaderLocation(smooth.Shader, "texel");
    }

    /// <summary>Starts a frame of the given size: no cell marked yet, the texture made again when the size changed.</summary>
    public void Begin(int w, int h)
    {
        if (w != width || h != height || target.Id == 0)
        {
            if (target.Id != 0) Raylib.UnloadRenderTexture(target);
            target = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
            (width, height) = (w, h);
            Raylib.SetShaderValue(smooth.Shader, texelLoc, new Vector2(1f / w, 1f / h), ShaderUniformDataType.Vec2);
            cell = Math.Max(16, Math.Min(w, h) / 32);
            columns = (w + cell - 1) / cell;
            rows = (h + cell - 1) / cell;
            marked = new bool[columns * rows];
            pending = new bool[columns * rows];
            rowLeft = new float[rows];
            rowRight = new float[rows];
        }
        Array.Clear(marked);
        everywhere = false;
    }

    // Per grid row while a mesh is marked: the leftmost and rightmost pixel its outline reaches in that row.
    private float[] rowLeft = [], rowRight = [];
    private readonly Vector2[] corners = new Vector2[8];

    /// <summary>
    /// Marks where a mesh may have edges: the cells its local bounds <paramref name="min"/> ..
    /// <paramref name="max"/> cover on screen through <paramref name="toClip"/> (row vectors: local → clip space),
    /// row by row along the box's outline rather than its whole screen rectangle, so a long tile seen in
    /// perspective marks its own slanted shape.
    /// </summary>
    public void Cover(in Matrix4x4 toClip, Vector3 min, Vector3 max)
    {
        if (everywhere) return;
        for (int k = 0; k < 8; k++)
        {
            var corner = new Vector3((k & 1) == 0 ? min.X : max.X, (k & 2) == 0 ? min.Y : max.Y, (k & 4) == 0 ? min.Z : max.Z);
            var c = Vector4.Transform(new Vector4(corner, 1), toClip);
            if (c.W <= 1e-5f)
            {
                // Reaches behind the eye: its outline on screen is unbounded.
                everywhere = true;
                return;
            }
            corners[k] = new Vector2((c.X / c.W + 1) * 0.5f * width, (1 - c.Y / c.W) * 0.5f * height);
        }
        rowLeft.AsSpan().Fill(float.MaxValue);
        rowRight.AsSpan().Fill(float.MinValue);
        int top = rows, bottom = -1;
        // A box's outline on screen is made of its projected edges: each row's extent is theirs within the row.
        for (int a = 0; a < 8; a++)
            for (int bit = 1; bit < 8; bit <<= 1)
            {
                if ((a & bit) != 0) continue;
                Vector2 p = corners[a], q = corners[a | bit];
                if (p.Y > q.Y) (p, q) = (q, p);
                // A pixel or two beyond: the shader blends across the edge.
                int r0 = Math.Max(0, (int)MathF.Floor((p.Y - Margin) / cell)), r1 = Math.Min(rows - 1, (int)MathF.Floor((q.Y + Margin) / cell));
                for (int r = r0; r <= r1; r++)
                {
                    float ya = MathF.Max(p.Y, r * cell - Margin), yb = MathF.Min(q.Y, (r + 1) * cell + Margin);
                    float xa, xb;
                    if (q.Y - p.Y < 1e-4f) (xa, xb) = (p.X, q.X);
                    else
                    {
                        float ta = Math.Clamp((ya - p.Y) / (q.Y - p.Y), 0, 1), tb = Math.Clamp((yb - p.Y) / (q.Y - p.Y), 0, 1);
                        xa = p.X + (q.X - p.X) * ta;
                        xb = p.X + (q.X - p.X) * tb;
                    }
                    rowLeft[r] = MathF.Min(rowLeft[r], MathF.Min(xa, xb));
                    rowRight[r] = MathF.Max(rowRight[r], MathF.Max(xa, xb));
                    top = Math.Min(top, r);
                    bottom = Math.Max(bottom, r);
                }
            }
        for (int r = top; r <= bottom; r++)
        {
            if (rowRight[r] < -Margin || rowLeft[r] > width + Margin) continue;
            int c0 = Math.Max(0, (int)((rowLeft[r] - Margin) / cell)), c1 = Math.Min(columns - 1, (int)((rowRight[r] + Margin) / cell));
            Array.Fill(marked, true, r * columns + c0, c1 - c0 + 1);
        }
    }

    /// <summary>Pixels past a mesh's outline still smoothed: the shader blends across the edge.</summary>
    private const float Margin = 2;

    private bool redirected;

    /// <summary>Whether some mesh was marked this frame: only then is the world drawn to be smoothed.</summary>
    public bool HasEdges => everywhere || marked.AsSpan().Contains(true);

    /// <summary>
    /// Once the meshes are marked (<see cref="Cover"/>): if any is on screen, directs drawing to the texture the
    /// edges are smoothed from, cleared to nothing, so that the final pass lays it over <paramref name="behind"/>
    /// (when given) and <paramref name="background"/>; otherwise the frame is drawn straight.
    /// </summary>
    public void Redirect(Color background, Backdrop behind)
    {
        if (!HasEdges) return;
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(target);
        // With a backdrop the final pass lays the world over it; without, the world is drawn whole, on its
        // background, and copied to the window as it is.
        Raylib.ClearBackground(behind != null ? new Color(0, 0, 0, 0) : background);
        this.background = background;
        backdrop = behind ?? noBackdrop;
        redirected = true;
    }

    /// <summary>
    /// Back to the window: the picture laid over the backdrop (when there is one) and drawn onto it once, through
    /// the edge shader over the cells where meshes are and as it is everywhere else; without a backdrop, blitted
    /// whole and then smoothed over those cells.
    /// </summary>
    public void End()
    {
        if (!redirected) return;
        redirected = false;
        Raylib.EndTextureMode();
        Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        if (everywhere) Array.Fill(marked, true);
        if (backdrop.Layers == 0)
        {
            // Nothing to lay under the world: the frame buffer's own copy, far cheaper here than any shader.
            Rlgl.BindFramebuffer(ReadFramebuffer, target.Id);
            Rlgl.BindFramebuffer(DrawFramebuffer, 0);
            rlBlitFramebuffer(0, 0, width, height, 0, 0, width, height, ColorBufferBit);
            Rlgl.BindFramebuffer(Framebuffer, 0);
            Final(smooth, true);
        }
        else
        {
            Final(smooth, true);
            Final(copy, false);
        }
        Rlgl.EnableDepthMask();
    }

    // Raylib-cs binds this one without its arguments; raylib's own takes the rectangles and the buffers.
    [DllImport("raylib", CallingConvention = CallingConvention.Cdecl)]
    private static extern void rlBlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight,
        int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    private const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Framebuffer = 0x8D40;
    private const int ColorBufferBit = 0x4000;

    private void Final(Pass pass, bool smoothed)
    {
        // After the shader is switched on: switching flushes the batch, and a flush lets go of extra textures.
        Raylib.BeginShaderMode(pass.Shader);
        pass.Set(width, height, background, backdrop);
        Rectangles(smoothed);
        Raylib.EndShaderMode();
    }

    /// <summary>The cells that are (or are not) <paramref name="smoothed"/>, drawn from the texture as few rectangles.</summary>
    private void Rectangles(bool smoothed)
    {
        Array.Copy(marked, pending, marked.Length);
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns;)
            {
                if (pending[r * columns + c] != smoothed) { c++; continue; }
                int from = c;
                while (c < columns && pending[r * columns + c] == smoothed) c++;
                // Rows of the same run below join into one rectangle.
                int to = r + 1;
                while (to < rows && RunIs(to, from, c, smoothed)) to++;
                for (int k = r + 1; k < to; k++) Array.Fill(pending, !smoothed, k * columns + from, c - from);
                Cells(from, r, c, to);
            }
        Rlgl.DrawRenderBatchActive();
    }

    private bool RunIs(int row, int from, int to, bool smoothed)
    {
        for (int c = from; c < to; c++)
            if (pending[row * columns + c] != smoothed) return false;
        return true;
    }

    /// <summary>The cells [c0, c1) × [r0, r1) through the shader.</summary>
    private void Cells(int c0, int r0, int c1, int r1)
    {
        float x0 = c0 * cell, y0 = r0 * cell, x1 = Math.Min(width, c1 * cell), y1 = Math.Min(height, r1 * cell);
        // Render textures are stored bottom row first.
        float u0 = x0 / width, u1 = x1 / width, v0 = 1 - y0 / height, v1 = 1 - y1 / height;
        QuadBatch.Quad(target.Texture.Id, new Vector3(x0, y0, 0), new Vector3(x0, y1, 0), new Vector3(x1, y1, 0), new Vector3(x1, y0, 0),
            u0, v0, u1, v1, Color.White);
    }

    public void Dispose()
    {
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = default;
        smooth.Dispose();
        copy.Dispose();
    }
}
