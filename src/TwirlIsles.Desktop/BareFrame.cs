using System.Numerics;
using Raylib_cs;

namespace TwirlIsles.Desktop;

/// <summary>
/// The yardstick for what the renderer costs: one frame of the game written down as plain draws (per camera
/// its matrices, every mesh part with its texture and matrix, every sprite as its whole quad, every glyph
/// and particle quad) and replayed as a bare Raylib loop would draw them: Raylib's own shader and material,
/// no sorting, culling, trimming or smoothing. <see cref="SceneRenderer.Record"/> fills it.
/// </summary>
internal sealed unsafe class BareFrame
{
    private struct Step
    {
        public int Kind; // 0 camera, 1 mesh, 2 quad
        public Matrix4x4 A, B;
        public Raylib_cs.Mesh Mesh;
        public uint Texture;
        public Vector3 P0, P1, P2, P3;
        public Vector4 Uv;
        public Color Color;
    }

    private readonly List<Step> steps = new();
    private Material material;
    public Color Background;
    public int Meshes, Quads;

    public void Camera(Matrix4x4 projection, Matrix4x4 modelView) => steps.Add(new Step { Kind = 0, A = projection, B = modelView });

    public void Mesh(Raylib_cs.Mesh mesh, uint texture, Matrix4x4 transform)
    {
        steps.Add(new Step { Kind = 1, Mesh = mesh, Texture = texture, A = transform });
        Meshes++;
    }

    public void Quad(uint texture, Vector3 tl, Vector3 bl, Vector3 br, Vector3 tr, float u0, float v0, float u1, float v1, Color color)
    {
        steps.Add(new Step { Kind = 2, Texture = texture, P0 = tl, P1 = bl, P2 = br, P3 = tr, Uv = new Vector4(u0, v0, u1, v1), Color = color });
        Quads++;
    }

    /// <summary>Draws the written frame (between BeginDrawing and EndDrawing).</summary>
    public void Replay()
    {
        if (material.Maps == null) material = Raylib.LoadMaterialDefault();
        Raylib.ClearBackground(Background);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Rlgl.EnableDepthTest();
        foreach (ref readonly var s in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(steps))
        {
            switch (s.Kind)
            {
                case 0:
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.SetMatrixProjection(s.A);
                    Rlgl.SetMatrixModelView(s.B);
                    // Each camera after the first draws over the last with a cleared depth buffer.
                    Rlgl.ColorMask(false, false, false, false);
                    Rlgl.ClearScreenBuffers();
                    Rlgl.ColorMask(true, true, true, true);
                    break;
                case 1:
                    Rlgl.DrawRenderBatchActive();
                    material.Maps[(int)MaterialMapIndex.Diffuse].Texture = new Texture2D { Id = s.Texture, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    Raylib.DrawMesh(s.Mesh, material, s.A);
                    break;
                default:
                    QuadBatch.Quad(s.Texture, s.P0, s.P1, s.P2, s.P3, s.Uv.X, s.Uv.Y, s.Uv.Z, s.Uv.W, s.Color);
                    break;
            }
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
        Rlgl.DisableDepthTest();
    }
}
