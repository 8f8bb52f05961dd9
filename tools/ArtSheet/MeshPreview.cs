/*
 * Renders meshes into an RGBA byte buffer on the CPU, so they can be inspected without a GPU. The
 * constructor fixes the camera and fills the backdrop; each Draw call then adds one placed mesh,
 * and Save writes the buffer as a PNG. Draw moves vertices to world space, projects them and fills
 * the triangles pixel by pixel. Calls share the colour and depth buffers, so opaque meshes may
 * come in any order, while see-through ones belong after whatever should show through them.
 */
using TwirlIsles.Engine;

namespace ArtSheet;

/// <summary>
/// A tiny z-buffered software renderer for checking course meshes: perspective camera, palette texture
/// lookups by UV, Lambert light, vertex colours, back faces drawn magenta so inside-out parts stand out.
/// </summary>
internal sealed class MeshPreview
{
    private readonly int w, h;
    /// <summary>
    /// Holds the view depth of the nearest surface drawn so far, one value per pixel in row order.
    /// It starts at the largest float so that the first surface to reach a pixel wins.
    /// </summary>
    private readonly float[] depth;
    public readonly byte[] Px;
    private readonly Vec3 eye;
    private readonly Vec3 target;
    private readonly float fov;

    public MeshPreview(int w, int h, Vec3 eye, Vec3 target, float fovDeg, Rgba bg)
    {
        this.w = w; this.h = h; this.eye = eye; this.target = target; fov = fovDeg;
        depth = new float[w * h];
        Array.Fill(depth, float.MaxValue);
        Px = new byte[w * h * 4];
        for (int i = 0; i < w * h; i++)
        {
            // The row index divided by the height gives a vertical gradient that goes up to 40% of
            // the way to white. Halfway down, v is 0.5, so a channel of 0.75 becomes about 0.8.
            // Alpha is set to 255 and Draw leaves it so.
            float v = (i / w) / (float)h;
            Px[i * 4] = (byte)(255 * Mathf.Lerp(bg.r, 1, v * 0.4f)); Px[i * 4 + 1] = (byte)(255 * Mathf.Lerp(bg.g, 1, v * 0.4f));
            Px[i * 4 + 2] = (byte)(255 * Mathf.Lerp(bg.b, 1, v * 0.4f)); Px[i * 4 + 3] = 255;
        }
    }

    /// <summary>
    /// Returns pixel x and y, with y growing downwards, plus the distance along the view direction
    /// as z. The division by cz means callers must reject points at or behind the eye. A view
    /// straight up or down leaves no usable right vector, since it is crossed with world up.
    /// </summary>
    private (float x, float y, float z) Project(Vec3 p)
    {
        var f = (target - eye).Normalized;
        var r = Vec3.Cross(new Vec3(0, 1, 0), f).Normalized; // left-handed: +x right when looking along +z
        var u = Vec3.Cross(f, r);
        var d = p - eye;
        float cx = Vec3.Dot(d, r), cy = Vec3.Dot(d, u), cz = Vec3.Dot(d, f);
        // Pixels per unit at distance 1, derived from the vertical field of view. For a height of
        // 200 and 40 degrees this is 100 / tan(20°), about 275, and a point on the upper edge of
        // the view lands on y = 0.
        float s = h * 0.5f / MathF.Tan(fov * 0.5f * Mathf.Deg2Rad);
        return (w * 0.5f + cx / cz * s, h * 0.5f - cy / cz * s, cz);
    }

    public void Draw(Mesh m, Vec3 offset, Vec3 scale, SpriteImage palette, SpriteImage water = null, float yaw = 0f)
    {
        var light = new Vec3(-0.4f, 0.8f, -0.45f).Normalized;
        var fwd = (target - eye).Normalized;
        for (int sm = 0; sm < m.SubMeshes.Length; sm++)
        {
            // Submesh 1 takes the water texture when one is given; other submeshes, or submesh 1
            // without one, use the palette.
            var tex = sm == 1 && water != null ? water : palette;
            var idx = m.SubMeshes[sm];
            for (int t = 0; t < idx.Length; t += 3)
            {
                var P = new Vec3[3]; var N = new Vec3[3]; var UV = new Vec2[3]; var C = new Rgba[3];
                for (int k = 0; k < 3; k++)
                {
                    int i = idx[t + k];
                    var v = m.Vertices[i];
                    v = Rot(v, yaw);
                    P[k] = Vec3.Scale(v, scale) + offset;
                    var n = Rot(m.Normals[i], yaw);
                    // Normals are divided by the scale, not multiplied, to stay perpendicular to a
                    // stretched surface. With scale (2, 2, 1), the direction (1, 0, 1) becomes
                    // (0.5, 0, 1) before normalizing. No scale component may be zero.
                    N[k] = new Vec3(n.x / scale.x, n.y / scale.y, n.z / scale.z).Normalized;
                    UV[k] = m.Uvs[i];
                    C[k] = m.Colors?[i] ?? Rgba.white;
                }
                // Our winding: Cross(b − a, c − a) points into the solid, so a front face's cross points away from the eye.
                var cr = Vec3.Cross(P[1] - P[0], P[2] - P[0]);
                bool back = Vec3.Dot(cr, P[0] - eye) < 0;
                var a = Project(P[0]); var b = Project(P[1]); var c = Project(P[2]);
                // There is no clipping against a near plane: a triangle with even one corner at
                // depth 0.1 or less is dropped whole.
                if (a.z <= 0.1f || b.z <= 0.1f || c.z <= 0.1f) continue;
                int minX = (int)MathF.Max(0, MathF.Floor(MathF.Min(a.x, MathF.Min(b.x, c.x))));
                int maxX = (int)MathF.Min(w - 1, MathF.Ceiling(MathF.Max(a.x, MathF.Max(b.x, c.x))));
                int minY = (int)MathF.Max(0, MathF.Floor(MathF.Min(a.y, MathF.Min(b.y, c.y))));
                int maxY = (int)MathF.Min(h - 1, MathF.Ceiling(MathF.Max(a.y, MathF.Max(b.y, c.y))));
                float area = (b.x - a.x) * (c.y - a.y) - (b.y - a.y) * (c.x - a.x);
                // An edge-on triangle has almost no screen area, and the weights below are divided
                // by that area.
                if (MathF.Abs(area) < 1e-6f) continue;
                for (int y = minY; y <= maxY; y++)
                for (int x = minX; x <= maxX; x++)
                {
                    float px = x + 0.5f, py = y + 0.5f;
                    // These are barycentric weights, tested at the pixel centre. Dividing by the
                    // signed area makes them positive inside the triangle for either winding, so
                    // back faces are filled as well.
                    float w0 = ((b.x - px) * (c.y - py) - (b.y - py) * (c.x - px)) / area;
                    float w1 = ((c.x - px) * (a.y - py) - (c.y - py) * (a.x - px)) / area;
                    float w2 = 1 - w0 - w1;
                    if (w0 < 0 || w1 < 0 || w2 < 0) continue;
                    float z = w0 * a.z + w1 * b.z + w2 * c.z;
                    int di = y * w + x;
                    if (z >= depth[di]) continue;
                    // See-through pixels record their depth too, so anything drawn later behind
                    // them stays hidden.
                    depth[di] = z;
                    Rgba col;
                    float va = C[0].a * w0 + C[1].a * w1 + C[2].a * w2;
                    if (back && va < 0.99f) continue; // a see-through surface would be culled, not seen inside-out
                    if (back) col = new Rgba(1, 0, 1);
                    else
                    {
                        var uv = UV[0] * w0 + UV[1] * w1 + UV[2] * w2;
                        col = Sample(tex, uv);
                        var n = (N[0] * w0 + N[1] * w1 + N[2] * w2).Normalized;
                        float lam = MathF.Max(0, Vec3.Dot(n, light));
                        // Light ranges from 0.55 in full shade to 1.15 facing the light; the clamp
                        // below limits the overshoot.
                        float k = 0.55f + 0.6f * lam;
                        var vc = new Rgba(C[0].r * w0 + C[1].r * w1 + C[2].r * w2, C[0].g * w0 + C[1].g * w1 + C[2].g * w2,
                            C[0].b * w0 + C[1].b * w1 + C[2].b * w2, C[0].a * w0 + C[1].a * w1 + C[2].a * w2);
                        col = new Rgba(col.r * k * vc.r, col.g * k * vc.g, col.b * k * vc.b, col.a * vc.a);
                    }
                    int o = di * 4;
                    float al = Math.Clamp(col.a, 0, 1);
                    Px[o] = (byte)(Math.Clamp(col.r, 0, 1) * 255 * al + Px[o] * (1 - al));
                    Px[o + 1] = (byte)(Math.Clamp(col.g, 0, 1) * 255 * al + Px[o + 1] * (1 - al));
                    Px[o + 2] = (byte)(Math.Clamp(col.b, 0, 1) * 255 * al + Px[o + 2] * (1 - al));
                }
            }
        }
        _ = fwd;
    }

    private static Vec3 Rot(Vec3 v, float yawDeg)
    {
        // Turns about the vertical axis: at 90 degrees, (0, 0, 1) becomes (1, 0, 0).
        float a = yawDeg * Mathf.Deg2Rad, c = MathF.Cos(a), s = MathF.Sin(a);
        return new Vec3(v.x * c + v.z * s, v.y, -v.x * s + v.z * c);
    }

    /// <summary>UV (0,0) is the top-left pixel; repeat wraps, otherwise clamps.</summary>
    private static Rgba Sample(SpriteImage img, Vec2 uv)
    {
        float u = uv.x, v = uv.y;
        // Subtracting the floor also wraps negative values: -0.25 becomes 0.75. Without repeat, a
        // u of 1 would index one past the last column, which the clamp pulls back.
        if (img.Repeat) { u -= MathF.Floor(u); v -= MathF.Floor(v); }
        int x = Math.Clamp((int)(u * img.Width), 0, img.Width - 1), y = Math.Clamp((int)(v * img.Height), 0, img.Height - 1);
        int k = (y * img.Width + x) * 4;
        return new Rgba(img.Pixels[k] / 255f, img.Pixels[k + 1] / 255f, img.Pixels[k + 2] / 255f, img.Pixels[k + 3] / 255f);
    }

    public void Save(string path) => Png.Write(path, w, h, Px);
}
