using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using TwirlIsles.Engine;

namespace TwirlIsles.Desktop;

/// <summary>
/// Draws a scene through Raylib. The screen is cleared to the first camera's background colour; then each
/// live camera, in depth order, draws the live drawables on the layers of its culling mask: opaque mesh
/// parts first (nearest first, depth written), then everything transparent from back to front (depth
/// tested, not written): sprites, texts, particles, transparent materials and anything faded by its
/// hierarchy's opacity. Later cameras start with a cleared depth buffer, so the UI draws over the world.
/// Where the window has no multisampling, the opaque meshes' edges get fringes (<see cref="EdgeFringes"/>),
/// laid after what lies behind every opaque mesh and before the rest of the transparent items.
///
/// The engine's camera space looks along +z with +x right and +y up; OpenGL's looks along −z, so the view
/// flips z. Screen-space x and y are unchanged by the flip, so what the engine puts right is drawn right.
/// All colours are premultiplied (see <see cref="TextureCache"/>). Per-frame work allocates nothing:
/// the draw lists are reused and uploads happen once per image, mesh and font.
/// </summary>
internal sealed unsafe partial class SceneRenderer : IDisposable
{
    private static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1, 1, -1);

    private readonly TextureCache textures = new();
    private readonly MeshCache meshes = new();
    private readonly FontLibrary fonts = new();
    private readonly TextRenderer text;
    private readonly MeshShader meshShader, quadShader;
    private readonly EdgeFringes fringes;
    private Material material;

    private readonly List<CameraView> cameras = new(8);
    private readonly List<DrawItem> opaque = new(1024);
    private readonly List<DrawItem> transparent = new(1024);
    private readonly List<DrawItem> overWorld = new(64);

    private readonly Comparison<DrawItem> frontToBack = FrontToBackOrder.Instance.Compare;
    private readonly Comparison<DrawItem> backToFront = BackToFrontOrder.Instance.Compare;
    private Vector3 camRight, camUp;

    /// <summary>Draw calls of the last frame's mesh parts, sprites, texts and particle systems (for tests and tuning).</summary>
    /// <summary>Tuning aid: print the fragments each draw of the next frames shades (needs <see cref="FragmentCounter"/>).</summary>
    public static bool Breakdown;
    /// <summary>When set, the next frames are also written down as plain draws (see <see cref="BareFrame"/>).</summary>
    internal BareFrame Record;

    public int LastItemCount { get; private set; }

    public SceneRenderer()
    {
        text = new TextRenderer(fonts);
        meshShader = new MeshShader();
        if (!meshShader.IsValid) Console.Error.WriteLine("Twirl Isles: the mesh shader did not compile; meshes are drawn unlit");
        quadShader = MeshShader.ForQuads();
        fringes = EdgeFringes.CreateIfNeeded();
        material = Raylib.LoadMaterialDefault();
        if (meshShader.IsValid) material.Shader = meshShader.Shader;
    }

    public FontLibrary Fonts => fonts;

    /// <summary>The CPU half of uploading a picture (any thread); <see cref="Upload(SpriteImage)"/> finishes it.</summary>
    public void Prepare(SpriteImage image) => textures.Prepare(image);

    /// <summary>Every picture and mesh the scene's drawables hold now, each once: what its first frames will draw.</summary>
    public (List<SpriteImage> images, List<Engine.Mesh> meshes) UsedBy(Scene scene)
    {
        var images = new List<SpriteImage>();
        var meshList = new List<Engine.Mesh>();
        var seenImages = new HashSet<int>();
        var seenMeshes = new HashSet<int>();
        void AddImage(SpriteImage i)
        {
            if (i != null && seenImages.Add(i.Id)) images.Add(i);
        }
        foreach (var d in scene.Drawables)
        {
            switch (d)
            {
                case SpriteView sv: AddImage(sv.sprite); break;
                case ParticleEmitter pe: AddImage(pe.image); break;
                case MeshView mv:
                    if (mv.mesh != null && seenMeshes.Add(mv.mesh.Id)) meshList.Add(mv.mesh);
                    foreach (var m in mv.materials) AddImage(m?.texture);
                    break;
            }
        }
        return (images, meshList);
    }

    /// <summary>Puts a picture on the graphics card now rather than in the first frame that draws it.</summary>
    public void Upload(SpriteImage image) => textures.Get(image);

    /// <summary>Puts a mesh on the graphics card now rather than in the first frame that draws it.</summary>
    public void Upload(Engine.Mesh mesh)
    {
        meshes.Get(mesh);
        if (fringes != null) MeshOutline.For(mesh);
    }

    public void Draw(Scene scene)
    {
        int width = scene.Screen.width, height = scene.Screen.height;
        CollectCameras(scene);
        var background = cameras.Count > 0 ? cameras[0].backgroundColor : Rgba.black;
        if (cameras.Count == 0)
        {
            Raylib.ClearBackground(Opaque(background));
            return;
        }
        FindVeil(scene, width, height);
        FindCoverAbove(scene, width, height);
        Raylib.ClearBackground(Opaque(Veiled(background, veilCamera >= 0)));
        if (Record != null) Record.Background = Opaque(background);

        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        Rlgl.DisableBackfaceCulling();
        culling = Culling.None;
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        LastItemCount = 0;
        try
        {
            for (int i = 0; i < cameras.Count; i++)
            {
                var cam = cameras[i];
                UnderVeil(i <= veilCamera);
                if (i > 0)
                {
                    if (cam.clear) ClearColorAndDepth(Veiled(cam.backgroundColor, i <= veilCamera));
                    else ClearDepth();
                }
                cameraIndex = i;
                DrawCamera(scene, cam, width, height);
            }
        }
        finally
        {
            UnderVeil(false);
            Rlgl.DrawRenderBatchActive();
            Raylib.EndBlendMode();
            Rlgl.EnableDepthMask();
            Rlgl.DisableDepthTest();
            Rlgl.SetCullFace(1);
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetMatrixProjection(savedProjection);
            Rlgl.SetMatrixModelView(savedModelView);
        }
    }

    private void CollectCameras(Scene scene)
    {
        cameras.Clear();
        var all = scene.Cameras;
        for (int i = 0; i < all.Count; i++)
        {
            var cam = all[i];
            if (!cam.IsLive) continue;
            // Stable insertion by depth: equal depths keep creation order.
            int at = cameras.Count;
            while (at > 0 && cameras[at - 1].depth > cam.depth) at--;
            cameras.Insert(at, cam);
        }
    }

    // ---- one camera ----------------------------------------------------------------------------

    /// <summary>
    /// Sets up the working out of where things fall on screen for one camera: its axes (for pictures facing the
    /// screen) and its view to clip space for a window of this size. Gives its view matrix, the way back and
    /// its projection.
    /// </summary>
    private Matrix4x4 LookThrough(CameraView cam, int width, int height, out Matrix4x4 camToWorld, out Matrix4x4 projection)
    {
        var view = cam.ViewMatrix;
        Matrix4x4.Invert(view, out camToWorld);
        camRight = new Vector3(camToWorld.M11, camToWorld.M12, camToWorld.M13);
        camUp = new Vector3(camToWorld.M21, camToWorld.M22, camToWorld.M23);
        projection = Projection(cam, width / (float)height);
        (hideToClip, hideWidth, hideHeight) = (view * FlipZ * Matrix4x4.Transpose(projection), width, height);
        return view;
    }

    private void DrawCamera(Scene scene, CameraView cam, int width, int height)
    {
        var view = LookThrough(cam, width, height, out var camToWorld, out var projection);
        var flippedView = view * FlipZ;
        Collect(scene, cam, view);
        // Span sorts with cached delegates: List.Sort(IComparer) would allocate a delegate per call.
        CollectionsMarshal.AsSpan(opaque).Sort(frontToBack);
        CollectionsMarshal.AsSpan(transparent).Sort(backToFront);
        CollectionsMarshal.AsSpan(overWorld).Sort(backToFront);
        var viewToClip = hideToClip;
        backdropIndex = FindBackdrop(cam);
        // Opaque meshes wholly behind the backdrop are covered by it; the farthest reach of the others.
        float behindBackdrop = backdropIndex >= 0 && !cam.orthographic ? transparent[backdropIndex].Depth : float.PositiveInfinity;
        opaqueHidden = Fit(opaqueHidden, opaque.Count);
        if (opaqueFar.Length < opaqueHidden.Length) (opaqueNear, opaqueFar) = (new float[opaqueHidden.Length], new float[opaqueHidden.Length]);
        float farthestOpaque = MarkMeshes(opaque, viewToClip, behindBackdrop, opaqueHidden, opaqueOnScreen = FitBounds(opaqueOnScreen, opaque.Count),
            opaqueNear, opaqueFar);
        MarkMeshes(transparent, viewToClip, float.PositiveInfinity, transparentHidden = Fit(transparentHidden, transparent.Count),
            transparentOnScreen = FitBounds(transparentOnScreen, transparent.Count));
        FindCoverRuns();

        var modelView = Matrix4x4.Transpose(flippedView);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelView);
        Record?.Camera(projection, modelView);
        Rlgl.EnableDepthTest();
        LastItemCount += opaque.Count + transparent.Count + overWorld.Count;

        Rlgl.EnableDepthMask();
        // Two sweeps, each nearest first: meshes drawn without back faces, then the two-sided rest, so
        // back-face culling is switched twice a camera rather than for each mesh.
        for (int i = 0; i < opaque.Count; i++) DrawMeshPart(opaque[i], MeshHalf.Culled, opaqueOnScreen[i], opaqueHidden[i]);
        for (int i = 0; i < opaque.Count; i++) DrawMeshPart(opaque[i], MeshHalf.TwoSided, opaqueOnScreen[i], opaqueHidden[i]);
        SetCulling(Culling.None);

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        FitCells();
        meshFar = MarkMeshCover(cam, viewToClip, camToWorld);
        FindHiddenParts(transparent, cam);
        if (fringes != null && !SmoothingOff)
        {
            // What lies farther than every opaque mesh comes first, then the meshes' fringes over it, then the rest.
            int behind = 0;
            while (behind < transparent.Count && transparent[behind].Depth > farthestOpaque) behind++;
            DrawBlended(transparent, cam, 0, behind);
            DrawFringes(viewToClip, camToWorld, cam.orthographic, width, height);
            DrawBlended(transparent, cam, behind, transparent.Count);
        }
        else DrawBlended(transparent, cam, 0, transparent.Count);
        if (overWorld.Count > 0)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthTest();
            DrawBlended(overWorld, cam, 0, overWorld.Count);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthTest();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private readonly Dictionary<int, (Vector3 min, Vector3 max)> bounds = new();

    private bool[] opaqueHidden = new bool[256], transparentHidden = new bool[256];
    /// <summary>Per opaque item: the nearest and farthest its mesh's bounds reach from the eye (clip w).</summary>
    private float[] opaqueNear = new float[256], opaqueFar = new float[256];

    /// <summary>Per item: where its mesh's bounds lie on screen (see <see cref="MarkMeshes"/>).</summary>
    private Vector4[] opaqueOnScreen = new Vector4[256], transparentOnScreen = new Vector4[256];

    private static bool[] Fit(bool[] flags, int count) => flags.Length >= count ? flags : new bool[Math.Max(count, flags.Length * 2)];
    private static Vector4[] FitBounds(Vector4[] bounds, int count) => bounds.Length >= count ? bounds : new Vector4[Math.Max(count, bounds.Length * 2)];

    /// <summary>
    /// Goes over these meshes' bounds on screen: notes in <paramref name="hidden"/> those out of the view or
    /// lying wholly farther than <paramref name="beyond"/>, and in <paramref name="onScreen"/> where the others'
    /// bounds lie on screen (see <see cref="Unknown"/>) and, when given, how near and far they reach from the
    /// eye (<paramref name="nearReach"/>, <paramref name="farReach"/>), and gives the farthest any of them reaches.
    /// </summary>
    private float MarkMeshes(List<DrawItem> items, in Matrix4x4 viewToClip, float beyond, bool[] hidden, Vector4[] onScreen,
        float[] nearReach = null, float[] farReach = null)
    {
        float farthest = 0;
        for (int i = 0; i < items.Count; i++)
        {
            hidden[i] = false;
            onScreen[i] = Unknown;
            if (items[i].Drawable is not MeshView mv) continue;
            if (!bounds.TryGetValue(mv.mesh.Id, out var b)) bounds.Add(mv.mesh.Id, b = Bounds(mv.mesh));
            var toClip = items[i].World * viewToClip;
            float near = float.MaxValue, far = float.MinValue;
            // Where the bounds lie on screen (pixels, y down), while every corner is in front of the eye.
            float left = float.MaxValue, right = float.MinValue, top = float.MaxValue, bottom = float.MinValue;
            // Which side of each of the view's six planes every corner lies beyond (all of them: out of view).
            int outside = 0b111111;
            for (int k = 0; k < 8; k++)
            {
                float x = (k & 1) == 0 ? b.min.X : b.max.X, y = (k & 2) == 0 ? b.min.Y : b.max.Y, z = (k & 4) == 0 ? b.min.Z : b.max.Z;
                var c = new Vector4(
                    x * toClip.M11 + y * toClip.M21 + z * toClip.M31 + toClip.M41,
                    x * toClip.M12 + y * toClip.M22 + z * toClip.M32 + toClip.M42,
                    x * toClip.M13 + y * toClip.M23 + z * toClip.M33 + toClip.M43,
                    x * toClip.M14 + y * toClip.M24 + z * toClip.M34 + toClip.M44);
                near = MathF.Min(near, c.W);
                far = MathF.Max(far, c.W);
                outside &= (c.X < -c.W ? 1 : 0) | (c.X > c.W ? 2 : 0) | (c.Y < -c.W ? 4 : 0) | (c.Y > c.W ? 8 : 0)
                    | (c.Z < -c.W ? 16 : 0) | (c.Z > c.W ? 32 : 0);
                if (c.W <= 1e-5f) continue;
                var at = WindowPixels.Of(c, hideWidth, hideHeight);
                (left, right, top, bottom) = (MathF.Min(left, at.X), MathF.Max(right, at.X), MathF.Min(top, at.Y), MathF.Max(bottom, at.Y));
            }
            // Out of view, wholly behind the backdrop that covers the screen, or under what later cameras cover
            // (a card over the world): not drawn at all.
            if (outside != 0 || near > beyond || (near > 1e-5f && CoverAbove.Cover(left, right, top, bottom)))
            {
                hidden[i] = true;
                continue;
            }
            if (near > 1e-5f) onScreen[i] = new Vector4(left, top, right, bottom);
            farthest = MathF.Max(farthest, far);
            if (nearReach != null) (nearReach[i], farReach[i]) = (near, far);
        }
        return farthest;
    }

    private static (Vector3, Vector3) Bounds(Engine.Mesh mesh)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in mesh.Vertices)
        {
            min = Vector3.Min(min, new Vector3(v.x, v.y, v.z));
            max = Vector3.Max(max, new Vector3(v.x, v.y, v.z));
        }
        return (min, max);
    }

    /// <summary>The blended items from <paramref name="from"/> up to <paramref name="to"/>, in their order.</summary>
    private void DrawBlended(List<DrawItem> items, CameraView cam, int from, int to)
    {
        // Only the camera's main blended list has its hidden parts worked out (FindHiddenParts).
        bool blendedMain = ReferenceEquals(items, transparent);
        for (int i = from; i < to; i++)
        {
            var item = items[i];
            if (veilCamera >= 0 && ReferenceEquals(item.Drawable, veil))
            {
                // Folded into everything drawn so far; what comes after it is drawn as it is.
                DrawSprite(veil, item, cam, Hidden);
                UnderVeil(false);
                continue;
            }
            float hiddenBelow = blendedMain ? visibleBottom[i] : float.MaxValue;
            if (hiddenBelow == Hidden && item.Drawable is not (MeshView or SpriteView)) continue;
            if (Breakdown) FragmentCounter.Begin();
            switch (item.Drawable)
            {
                case MeshView: DrawMeshPart(item, MeshHalf.Whole, blendedMain ? transparentOnScreen[i] : Unknown, recordOnly: hiddenBelow == Hidden); break;
                case SpriteView sv: DrawSprite(sv, item, cam, hiddenBelow, blendedMain && bandCut[i] ? i : -1); break;
                case TextLabel tl:
                    QuadBatch.Recording = Record;
                    DrawText(tl, item, cam);
                    QuadBatch.Recording = null;
                    break;
                case ParticleEmitter pe:
                    QuadBatch.Recording = Record;
                    DrawParticles(pe, item);
                    QuadBatch.Recording = null;
                    break;
            }
            if (Breakdown) { double f = FragmentCounter.End() / (double)(Raylib.GetScreenWidth() * Raylib.GetScreenHeight()); if (f > 0.01) Console.WriteLine($"  {item.Drawable.GetType().Name} {item.Drawable.node.Name} d={item.Depth:0.00} so={item.SortingOrder}: {f:0.000}"); }
        }
    }

    /// <summary>The OpenGL projection (column-vector form, as Raylib takes it) of an engine camera.</summary>
    internal static Matrix4x4 Projection(CameraView cam, float aspect)
    {
        var p = Lens(cam, aspect);
        // The lens shift moves the picture in clip space: x' = x + shift.x · w, and the same for y.
        var shift = cam.lensShift;
        if (shift.x != 0 || shift.y != 0)
        {
            p.M11 += shift.x * p.M41; p.M12 += shift.x * p.M42; p.M13 += shift.x * p.M43; p.M14 += shift.x * p.M44;
            p.M21 += shift.y * p.M41; p.M22 += shift.y * p.M42; p.M23 += shift.y * p.M43; p.M24 += shift.y * p.M44;
        }
        return p;
    }

    private static Matrix4x4 Lens(CameraView cam, float aspect)
    {
        float near = cam.nearClip, far = cam.farClip;
        if (!(far > near)) far = near + 1;
        if (cam.orthographic)
        {
            float t = Math.Max(cam.orthographicSize, 1e-4f), r = t * aspect;
            return new Matrix4x4(
                1 / r, 0, 0, 0,
                0, 1 / t, 0, 0,
                0, 0, -2 / (far - near), -(far + near) / (far - near),
                0, 0, 0, 1);
        }
        if (near <= 0) near = 0.01f;
        float f = 1 / MathF.Tan(Math.Clamp(cam.fieldOfView, 1f, 179f) * 0.5f * Mathf.Deg2Rad);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), 2 * far * near / (near - far),
            0, 0, -1, 0);
    }

    private void Collect(Scene scene, CameraView cam, in Matrix4x4 view)
    {
        opaque.Clear();
        transparent.Clear();
        overWorld.Clear();
        var drawables = scene.Drawables;
        for (int i = 0; i < drawables.Count; i++)
        {
            var d = drawables[i];
            if (!d.IsLive || !cam.cullingMask.Contains(d.node.Layer)) continue;
            switch (d)
            {
                case MeshView mv when mv.mesh == null:
                case SpriteView sv when sv.sprite == null:
                case TextLabel tl when tl.Chars.Length == 0:
                case ParticleEmitter pe when pe.AliveCount == 0:
                    continue;
            }
            float opacity = d.node.HierarchyOpacity;
            if (opacity <= 0) continue;
            var item = new DrawItem
            {
                Drawable = d,
                World = d.node.WorldMatrix,
                Opacity = opacity,
                SortingOrder = d.sortingOrder,
                Sequence = i,
            };
            item.Depth = ViewDepth(item.World, view);
            if (d is MeshView m)
            {
                int parts = DrawnSubMeshes(m);
                for (int s = 0; s < parts; s++)
                {
                    item.SubMesh = s;
                    (Blended(m, s, opacity) ? transparent : opaque).Add(item);
                }
            }
            else (d.drawOverWorld ? overWorld : transparent).Add(item);
        }
    }

    /// <summary>How far in front of the eye a node with this world matrix stands (its place along the view).</summary>
    private static float ViewDepth(in Matrix4x4 world, in Matrix4x4 view) =>
        world.M41 * view.M13 + world.M42 * view.M23 + world.M43 * view.M33 + view.M43;

    /// <summary>How many of a mesh's sub-meshes are drawn: all of them, or as many as it has materials for.</summary>
    private static int DrawnSubMeshes(MeshView m) =>
        m.materials.Length > 0 ? Math.Min(m.mesh.SubMeshes.Length, m.materials.Length) : m.mesh.SubMeshes.Length;

    /// <summary>Whether the item is its mesh's first opaque sub-mesh (of the first <paramref name="parts"/>): where work done once a mesh, for all of them, is done.</summary>
    private static bool FirstOpaquePart(in DrawItem item, int parts)
    {
        var mv = (MeshView)item.Drawable;
        int first = 0;
        while (first < parts && Blended(mv, first, item.Opacity)) first++;
        return item.SubMesh == first;
    }

    /// <summary>Whether a sub-mesh is drawn blended: its material is see-through, or the whole node fades.</summary>
    private static bool Blended(MeshView m, int subMesh, float opacity)
    {
        var mat = m.materials.Length > 0 ? m.materials[subMesh] : null;
        return (mat != null && (mat.transparent || mat.color.a < 0.999f)) || opacity < 0.999f;
    }

    // ---- drawables -----------------------------------------------------------------------------

    /// <summary>Which sweep draws a sub-mesh: opaque ones with back faces culled where they have any hidden, else two-sided; blended ones whole, in their order.</summary>
    private enum MeshHalf { Whole, Culled, TwoSided }

    /// <param name="onScreen">Where the mesh's bounds lie on screen (see <see cref="MarkMeshes"/>).</param>
    /// <param name="recordOnly">Hidden: only written down for the bare loop (see <see cref="Record"/>), not drawn.</param>
    private void DrawMeshPart(in DrawItem item, MeshHalf half, in Vector4 onScreen, bool recordOnly = false)
    {
        if (recordOnly && Record == null) return;
        var mv = (MeshView)item.Drawable;
        var parts = meshes.Get(mv.mesh)[item.SubMesh];
        bool culled = parts.Culled.VertexCount > 0;
        if ((half == MeshHalf.Culled && !culled) || (half == MeshHalf.TwoSided && culled)) return;
        var part = half == MeshHalf.Culled ? parts.Culled : parts.Whole;
        if (part.VertexCount == 0) return;
        bool isOpaque = half != MeshHalf.Whole;
        var mat = mv.materials.Length > 0 ? mv.materials[item.SubMesh] : null;

        Texture2D tex = SurfaceTexture(mat);
        material.Maps[(int)MaterialMapIndex.Diffuse].Texture = tex;
        material.Maps[(int)MaterialMapIndex.Diffuse].Color = Tint(mat, isOpaque ? 1f : (mat?.color.a ?? 1f) * item.Opacity);
        if (meshShader.IsValid) meshShader.SetSurface(TextureOffset(mat), mat?.unlit ?? false, isOpaque);
        // Meshes draw at once, quads only when the batch is flushed: flush first to keep the order.
        Rlgl.DrawRenderBatchActive();
        var transform = Matrix4x4.Transpose(item.World);
        Record?.Mesh(parts.Whole, tex.Id, transform);
        if (recordOnly) return;
        if (half == MeshHalf.Culled) SetCulling(item.World.GetDeterminant() < 0 ? Culling.Front : Culling.Back);
        else SetCulling(Culling.None);
        bool bd = Breakdown && half != MeshHalf.Whole;
        if (bd) FragmentCounter.Begin();
        // Under a card, only where it leaves the mesh uncovered.
        int pieces = UncoveredParts(onScreen);
        if (pieces == 0) Raylib.DrawMesh(part, material, transform);
        else
        {
            Rlgl.EnableScissorTest();
            for (int k = 0; k < pieces; k++)
            {
                var (x, y, w, h) = uncovered[k];
                // OpenGL counts window rows up from the bottom.
                Rlgl.Scissor(x, hideHeight - y - h, w, h);
                Raylib.DrawMesh(part, material, transform);
            }
            Rlgl.DisableScissorTest();
        }
        if (bd) { double f = FragmentCounter.End() / (double)(Raylib.GetScreenWidth() * Raylib.GetScreenHeight()); if (f > 0.01) Console.WriteLine($"    mesh {mv.node.Name}/{mv.mesh.Name} {half} tris={part.TriangleCount} d={item.Depth:0.00}: {f:0.000}"); }
    }

    private Texture2D SurfaceTexture(SurfaceMaterial mat) => mat?.texture != null ? textures.Get(mat.texture) : WhiteTexture();

    private static Color Tint(SurfaceMaterial mat, float alpha)
    {
        return MeshCache.ToColor(mat?.color ?? Rgba.white) with { A = MeshCache.ToByte(alpha) };
    }

    private static Vector2 TextureOffset(SurfaceMaterial mat)
    {
        var off = mat?.mainTextureOffset ?? Vec2.zero;
        return new Vector2(off.x, off.y);
    }

    /// <summary>Tuning aid: draw every frame as if everything on screen had moved since the last (no work kept from it).</summary>
    internal static bool InMotion;

    /// <summary>TWIRL_KEEP_FRINGES=0 finds every mesh's fringes anew whenever any mesh moved (for comparisons).</summary>
    private static readonly bool KeepFringes = Environment.GetEnvironmentVariable("TWIRL_KEEP_FRINGES") != "0";

    /// <summary>Tuning aid: draw without edge smoothing even where it is set up.</summary>
    internal static bool SmoothingOff;

    private readonly int[] fringeGroups = new int[PartsPerKey];
    private const int PartsPerKey = 16;
    // What the last frame's fringes were found from, mesh by mesh: the mesh, where it lay (to clip space) and its
    // sub-meshes' materials (PartsPerKey a mesh).
    private MeshView[] fringeMeshes = new MeshView[64];
    private Matrix4x4[] fringeMatrices = new Matrix4x4[64];
    private FringePart[] fringeParts = new FringePart[64 * PartsPerKey];
    // This frame's meshes with fringes: their places in the opaque list, and whether each lies where it did.
    private int[] fringeItems = new int[64];
    private bool[] fringeStill = new bool[64];
    // Each mesh's fringes as last found (see EdgeFringes.Found), by its place among them.
    private EdgeFringes.Found[] fringeFound = new EdgeFringes.Found[64];
    private int fringeKeyCount, fringeCamera = -1, fringeWidth, fringeHeight;
    // What later cameras covered when the fringes were last found (see FindCoverAbove), when they covered any.
    private bool[] fringeAbove = [];
    private bool fringeAboveKnown;
    // What the still meshes hid when the fringes were last found (see meshDepthsVersion).
    private int fringeDepthsVersion;

    /// <summary>
    /// Lays the edge fringes along what this camera's opaque meshes on screen show of their outlines, over
    /// what is drawn so far (see <see cref="EdgeFringes"/>): looked at from the camera's place, or along its
    /// view when it is orthographic.
    /// </summary>
    private void DrawFringes(in Matrix4x4 viewToClip, in Matrix4x4 camToWorld, bool orthographic, int width, int height)
    {
        var eye = orthographic
            ? new Vector4(-camToWorld.M31, -camToWorld.M32, -camToWorld.M33, 0)
            : new Vector4(camToWorld.M41, camToWorld.M42, camToWorld.M43, 1);
        // What the fringes are found from: each mesh where it lies on screen, and its materials. Where all of it
        // is as in the last frame (nothing on screen moved), so are the fringes, and the last ones are drawn again.
        // Where only some meshes moved (the tree swaying over a still menu), the others' are taken as found.
        int keys = 0;
        bool sameParts = fringeCamera == cameraIndex && (fringeWidth, fringeHeight) == (width, height), same = true;
        for (int i = 0; i < opaque.Count; i++)
        {
            if (opaqueHidden[i]) continue;
            var item = opaque[i];
            var mv = (MeshView)item.Drawable;
            int parts = Math.Min(DrawnSubMeshes(mv), fringeGroups.Length);
            if (!FirstOpaquePart(item, parts)) continue;
            if (keys == fringeMeshes.Length)
            {
                Array.Resize(ref fringeMeshes, keys * 2);
                Array.Resize(ref fringeMatrices, keys * 2);
                Array.Resize(ref fringeParts, keys * 2 * PartsPerKey);
                Array.Resize(ref fringeItems, keys * 2);
                Array.Resize(ref fringeStill, keys * 2);
                Array.Resize(ref fringeFound, keys * 2);
            }
            fringeItems[keys] = i;
            var toClip = item.World * viewToClip;
            fringeStill[keys] = keys < fringeKeyCount && ReferenceEquals(fringeMeshes[keys], mv) && fringeMatrices[keys] == toClip;
            same &= fringeStill[keys];
            (fringeMeshes[keys], fringeMatrices[keys]) = (mv, toClip);
            for (int s = 0; s < PartsPerKey; s++)
            {
                var mat = s < parts && mv.materials.Length > 0 ? mv.materials[s] : null;
                var part = s >= parts || Blended(mv, s, item.Opacity) ? default
                    : new FringePart(SurfaceTexture(mat).Id, Packed(Tint(mat, 1f)), mat?.unlit ?? false, TextureOffset(mat), true);
                ref var was = ref fringeParts[keys * PartsPerKey + s];
                sameParts &= was == part;
                was = part;
            }
            keys++;
        }
        // A camera without any (the interface over the world) leaves the last ones as they are.
        if (keys == 0) return;
        // What later cameras cover is left out of the fringes: where it changed (a card opened), all are found anew.
        var above = coverAbove[cameraIndex];
        bool sameAbove = above == null ? !fringeAboveKnown : fringeAboveKnown && above.AsSpan().SequenceEqual(fringeAbove);
        if (!sameAbove && (fringeAboveKnown = above != null))
        {
            // Kept in a grid of its own, made again only when the window's size changes.
            if (fringeAbove.Length != above.Length) fringeAbove = new bool[above.Length];
            above.CopyTo(fringeAbove, 0);
        }
        // So is what the still meshes hide: where that changed (a mesh stopped or moved off), all are found anew too.
        bool sameBehind = fringeDepthsVersion == meshDepthsVersion;
        fringeDepthsVersion = meshDepthsVersion;
        sameParts &= sameAbove && sameBehind && keys == fringeKeyCount && !Breakdown && !InMotion;
        same &= sameParts;
        (fringeKeyCount, fringeCamera, fringeWidth, fringeHeight) = (keys, cameraIndex, width, height);
        if (same)
        {
            fringes.Draw(again: true);
            return;
        }
        fringes.Begin();
        for (int k = 0; k < keys; k++)
        {
            var item = opaque[fringeItems[k]];
            var mv = (MeshView)item.Drawable;
            int parts = Math.Min(DrawnSubMeshes(mv), fringeGroups.Length);
            for (int s = 0; s < parts; s++)
            {
                var mat = mv.materials.Length > 0 ? mv.materials[s] : null;
                fringeGroups[s] = Blended(mv, s, item.Opacity) ? -1
                    : fringes.GroupFor(SurfaceTexture(mat), Tint(mat, 1f), mat?.unlit ?? false, TextureOffset(mat));
            }
            int before = Breakdown ? fringes.Count : 0;
            // With every mesh's materials as before, each still mesh's sub-meshes fall in the same groups.
            if (sameParts && fringeStill[k] && KeepFringes) fringes.AddAgain(fringeFound[k]);
            else fringes.Add(mv.mesh, item.World, viewToClip, eye, width, height, fringeGroups.AsSpan(0, parts), fringeFound[k] ??= new EdgeFringes.Found(),
                CoverAbove, MeshDepthCover);
            if (Breakdown) Console.WriteLine($"    fringes {mv.mesh.Name}: {fringes.Count - before}");
        }
        if (Breakdown) Console.WriteLine($"  {fringes.Count} edge fringes");
        fringes.Draw();
    }

    /// <summary>One sub-mesh's material as its fringes take it (Fringed false: blended, no fringes).</summary>
    private readonly record struct FringePart(uint Texture, uint Tint, bool Unlit, Vector2 Offset, bool Fringed);

    /// <summary>A colour's four bytes in one number (compared without boxing).</summary>
    private static uint Packed(Color c) => (uint)(c.R | c.G << 8 | c.B << 16 | c.A << 24);

    /// <param name="hiddenBelow">The screen row from which nearer opaque pictures hide this one (see <see cref="FindHiddenParts"/>).</param>
    /// <param name="banded">The item's place in the blended list when nearer pictures hide some bands of its columns higher up, else −1.</param>
    private void DrawSprite(SpriteView sv, in DrawItem item, CameraView cam, float hiddenBelow, int banded = -1)
    {
        if (!SpriteQuad(sv, out var size, out float x0, out float x1, out float y0, out float y1)) return;
        // Flipped, the image's left edge lies at x1.
        float ul = sv.flipX ? 1 : 0, ur = sv.flipX ? 0 : 1;
        var w = item.World;
        var tex = textures.Get(sv.sprite, out var shape);
        var color = QuadBatch.Premultiplied(sv.color, item.Opacity);
        float margin = TrimMargin(sv, w, cam, item.Depth, size);
        Record?.Quad(tex.Id,
            Vector3.Transform(new Vector3(x0, y1, 0), w), Vector3.Transform(new Vector3(x0, y0, 0), w),
            Vector3.Transform(new Vector3(x1, y0, 0), w), Vector3.Transform(new Vector3(x1, y1, 0), w),
            ul, 0, ur, 1, color);
        if (hiddenBelow == Hidden) return;
        if (margin <= 0)
        {
            QuadBatch.Quad(tex.Id,
                Vector3.Transform(new Vector3(x0, y1, 0), w), Vector3.Transform(new Vector3(x0, y0, 0), w),
                Vector3.Transform(new Vector3(x1, y0, 0), w), Vector3.Transform(new Vector3(x1, y1, 0), w),
                ul, 0, ur, 1, color);
            return;
        }
        // Only the strips around what the picture shows: its transparent margins cost fragments and show nothing.
        float iw = 1f / shape.Width, ih = 1f / shape.Height;
        int lastRow = shape.Height;
        Vector4 rect = default;
        if ((hiddenBelow < float.MaxValue || banded >= 0) && ScreenRect(w, x0, x1, y0, y1, out rect))
        {
            if (hiddenBelow < float.MaxValue) lastRow = Math.Clamp((int)MathF.Ceiling((hiddenBelow - rect.Y) / rect.W * shape.Height), 0, shape.Height);
        }
        else banded = -1;
        foreach (var strip in shape.Strips(margin))
        {
            if (strip.Top >= lastRow) break;
            if (banded < 0)
            {
                StripPiece(strip.Left * iw, strip.Right * iw, strip.Top * ih, Math.Min(strip.Bottom, lastRow) * ih);
                continue;
            }
            // Each band of screen columns leaves out the rows nearer pictures hide in it, from left to right on
            // screen (the image's columns, u from 0 to 1, run the other way when it is flipped): it is drawn above
            // them, and below them where they end higher than the picture (a card in the middle of the screen).
            // Every piece drawn adds a diagonal of pixel blocks shaded twice, about a quarter of its height in
            // blocks of 16: neighbouring bands go in one piece, leaving out only the rows hidden in both, unless
            // that would draw more than it saves.
            float ua = strip.Left * iw, ub = strip.Right * iw;
            float uLeft = sv.flipX ? ub : ua, uRight = sv.flipX ? ua : ub;
            float left = ScreenX(uLeft), right = ScreenX(uRight);
            // On screen: what lies past its edges costs nothing.
            float top = Math.Max(0, rect.Y + rect.W * strip.Top * ih), bottom = Math.Min(hideHeight, rect.Y + rect.W * Math.Min(strip.Bottom, lastRow) * ih);
            int b0 = Math.Clamp((int)(left / BandPixels), 0, bands - 1), b1 = Math.Clamp((int)(right / BandPixels), 0, bands - 1);
            float from = uLeft;
            for (int b = b0; b <= b1;)
            {
                var hide = BandHidden(b, top, bottom);
                int end = b;
                for (; end < b1; end++)
                {
                    // Both bands' runs up from the bottom, and both runs higher up, each as much as both hide.
                    var next = BandHidden(end + 1, top, bottom);
                    var both = new Vector4(
                        MathF.Max(hide.X, next.X), 0, MathF.Max(hide.Z, next.Z), 0);
                    both.Y = MathF.Max(both.X, MathF.Min(hide.Y, next.Y));
                    both.W = MathF.Max(both.Z, MathF.Min(hide.W, next.W));
                    float lost = Span(hide.X, hide.Y) + Span(next.X, next.Y) - 2 * Span(both.X, both.Y)
                        + Span(hide.Z, hide.W) + Span(next.Z, next.W) - 2 * Span(both.Z, both.W);
                    if (lost * BandPixels > SplitCost(bottom - top, Span(both.X, both.Y) + Span(both.Z, both.W), both.Y < bottom, both.W > both.Z)) break;
                    hide = both;
                }
                float to = end < b1 ? Math.Clamp(ImageU((end + 1) * BandPixels), ua, ub) : uRight;
                float u0 = MathF.Min(from, to), u1 = MathF.Max(from, to);
                // Where the hidden rows start and end in the image (v, 0 to 1): exactly at those screen rows, which
                // may fall inside one of its pixels (a small image stretched over the screen). Drawn: above the run
                // higher up, between the two runs, and below the run up from the bottom where it ends higher.
                float first = strip.Top * ih, last = Math.Min(strip.Bottom, lastRow) * ih;
                float midStop = V(hide.Z), midResume = V(hide.W), stop = V(hide.X), resume = V(hide.Y);
                if (midResume <= midStop) midStop = midResume = stop;
                if (resume <= stop) stop = resume = last;
                Piece(first, midStop);
                Piece(midResume, stop);
                Piece(resume, last);
                from = to;
                b = end + 1;

                void Piece(float va, float vb)
                {
                    va = MathF.Max(va, first);
                    vb = MathF.Min(vb, last);
                    if (vb > va) StripPiece(u0, u1, va, vb);
                }
            }
        }

        // Screen x of image column u and back: a flipped image's left edge lies at x1.
        float ScreenX(float u) => rect.X + rect.Z * (sv.flipX ? 1 - u : u);
        float ImageU(float x) => sv.flipX ? 1 - (x - rect.X) / rect.Z : (x - rect.X) / rect.Z;
        // Where a screen row falls in the image (v, 0 to 1).
        float V(float y) => Math.Clamp((y - rect.Y) / rect.W, 0, 1);
        static float Span(float from, float to) => MathF.Max(0, to - from);
        // The screen rows a band has hidden, within the picture: up from the bottom (x to y) and higher up (z to
        // w); none: an empty run at its bottom. A run that would save less than the pieces it adds cost counts as none.
        Vector4 BandHidden(int b, float top, float bottom)
        {
            float end = rect.Y + rect.W;
            var (from, to) = Run(bandTop[banded * bands + b], bandBottom[banded * bands + b], false);
            var (midFrom, midTo) = Run(midTop[banded * bands + b], midBottom[banded * bands + b], true);
            return new Vector4(from, to, midFrom, midTo);

            (float, float) Run(float from, float to, bool higher)
            {
                if (from >= end) return (end, end);
                to = MathF.Min(to, end);
                float onScreen = MathF.Min(to, bottom) - MathF.Max(from, top);
                // Rows left out higher up split the band's piece in two across, which adds no diagonal: only the piece.
                float cost = higher ? 512 : SplitCost(bottom - top, onScreen, to < bottom, false);
                return onScreen * BandPixels > cost ? (from, to) : (end, end);
            }
        }
        // What a band's pieces cost beyond the pixels they cover: a diagonal of blocks shaded twice and a column
        // where it meets its neighbour off the block grid (about 8 a pixel of the height drawn), plus a piece
        // below each run of hidden rows where some show there.
        static float SplitCost(float height, float hidden, bool pieceBelow, bool twoRuns) =>
            8 * MathF.Max(0, height - hidden) + (pieceBelow ? 512 : 256) + (twoRuns ? 256 : 0);
        void StripPiece(float ua, float ub, float va, float vb)
        {
            // Flipped, the image's left edge lies at x1 (see the corners above).
            float xa = x0 + (x1 - x0) * (sv.flipX ? 1 - ua : ua), xb = x0 + (x1 - x0) * (sv.flipX ? 1 - ub : ub);
            float ya = y1 - (y1 - y0) * va, yb = y1 - (y1 - y0) * vb;
            QuadBatch.Quad(tex.Id,
                Vector3.Transform(new Vector3(xa, ya, 0), w), Vector3.Transform(new Vector3(xa, yb, 0), w),
                Vector3.Transform(new Vector3(xb, yb, 0), w), Vector3.Transform(new Vector3(xb, ya, 0), w),
                ua, va, ub, vb, color);
        }
    }

    private void DrawText(TextLabel label, in DrawItem item, CameraView cam)
    {
        ref readonly var w = ref item.World;
        float unitsY = new Vector3(w.M21, w.M22, w.M23).Length();
        float pixelsPerUnit = cam.FocalPixels * unitsY;
        if (!cam.orthographic)
        {
            if (item.Depth <= cam.nearClip) return;
            pixelsPerUnit /= item.Depth;
        }
        text.Draw(label, w, pixelsPerUnit, item.Opacity);
    }

    private void DrawParticles(ParticleEmitter pe, in DrawItem item)
    {
        var tex = pe.image != null ? textures.Get(pe.image) : textures.SoftDot;
        foreach (ref readonly var p in pe.Alive)
        {
            pe.Appearance(p, out float size, out Rgba color);
            if (size <= 0 || color.a <= 0) continue;
            float half = size * 0.5f;
            float rad = p.rotation * Mathf.Deg2Rad;
            float c = MathF.Cos(rad) * half, s = MathF.Sin(rad) * half;
            var ax = camRight * c + camUp * s;
            var ay = camUp * c - camRight * s;
            var pos = new Vector3(p.position.x, p.position.y, p.position.z);
            QuadBatch.Quad(tex.Id, pos - ax + ay, pos - ax - ay, pos + ax - ay, pos + ax + ay,
                0, 0, 1, 1, QuadBatch.Premultiplied(color, item.Opacity));
        }
    }

    // ---- back faces ----------------------------------------------------------------------------

    private enum Culling { None, Back, Front }
    private Culling culling;

    /// <summary>
    /// Opaque triangles whose backs never show (closed pieces of meshes, and shells the art marks, see
    /// <see cref="Engine.Mesh.HiddenBacks"/>) are skipped where they face away: nearer faces hide them anyway. The view mirrors z (see <see cref="FlipZ"/>), so the engine's front faces
    /// (wound clockwise as the engine sees them) reach OpenGL counter-clockwise, its own front faces; a
    /// mirrored node (negative scale) turns them round again.
    /// Open pieces (a fringe of grass, a leaf) keep both sides.
    /// </summary>
    private void SetCulling(Culling wanted)
    {
        if (wanted == culling) return;
        Rlgl.DrawRenderBatchActive();
        if (wanted == Culling.None) Rlgl.DisableBackfaceCulling();
        else
        {
            // Raylib's faces: 0 front, 1 back (counter-clockwise in OpenGL's window space is the front).
            Rlgl.SetCullFace(wanted == Culling.Front ? 0 : 1);
            Rlgl.EnableBackfaceCulling();
        }
        culling = wanted;
    }

    // ---- helpers -------------------------------------------------------------------------------

    private static Texture2D WhiteTexture() => new()
    {
        Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
    };

    private static Color Opaque(Rgba c) => new(MeshCache.ToByte(c.r), MeshCache.ToByte(c.g), MeshCache.ToByte(c.b), (byte)255);

    private static void ClearColorAndDepth(Rgba color)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        var c = Opaque(color);
        Rlgl.ClearColor(c.R, c.G, c.B, c.A);
        Rlgl.ClearScreenBuffers();
    }

    private static void ClearDepth()
    {
        // glClear honours the colour mask: with colour writes off only the depth buffer is cleared.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
    }

    public void Dispose()
    {
        textures.Dispose();
        meshes.Dispose();
        fonts.Dispose();
        meshShader.Dispose();
        quadShader.Dispose();
        fringes?.Dispose();
        // The material's shader and textures are owned above; only its map array is freed here.
        if (material.Maps != null) Raylib.MemFree(material.Maps);
        material = default;
    }
}
