using System.Numerics;
using Raylib_cs;
using TwirlIsles.Engine;

namespace TwirlIsles.Desktop;

/// <summary>Textured quads through Raylib's immediate-mode batch, in world space, with premultiplied colours.</summary>
internal static class QuadBatch
{
    /// <summary>Where glyph and particle quads are also written down while a frame is recorded.</summary>
    internal static BareFrame Recording;

    /// <summary>A straight-alpha colour as the premultiplied vertex colour the renderer blends with.</summary>
    public static Color Premultiplied(Rgba c, float opacity)
    {
        float a = Math.Clamp(c.a * opacity, 0f, 1f);
        return new Color(
            MeshCache.ToByte(c.r * a), MeshCache.ToByte(c.g * a), MeshCache.ToByte(c.b * a), MeshCache.ToByte(a));
    }

    /// <summary>
    /// One quad: corners top-left, bottom-left, bottom-right, top-right (as the texture is seen), with the
    /// texture rectangle u0..u1 (left to right) and v0..v1 (top to bottom).
    /// </summary>
    public static void Quad(uint textureId, Vector3 tl, Vector3 bl, Vector3 br, Vector3 tr,
        float u0, float v0, float u1, float v1, Color color)
    {
        Recording?.Quad(textureId, tl, bl, br, tr, u0, v0, u1, v1, color);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex3f(tl.X, tl.Y, tl.Z);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex3f(bl.X, bl.Y, bl.Z);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex3f(br.X, br.Y, br.Z);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex3f(tr.X, tr.Y, tr.Z);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}
