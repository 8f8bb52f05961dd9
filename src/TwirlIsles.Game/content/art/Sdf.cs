using System.Runtime.CompilerServices;
namespace TwirlIsles.Game.Content.Art;

/// <summary>Signed-distance primitives and combinators the painters build their pictures from.</summary>
internal static class Sdf
{
    public static Shape Circle(float cx, float cy, float r) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
    {
        float dx = x - cx, dy = y - cy;
        return MathF.Sqrt(dx * dx + dy * dy) - r;
    };

    /// <summary>Close to a true distance for moderate aspect ratios, which is all anti-aliasing needs.</summary>
    public static Shape Ellipse(float cx, float cy, float rx, float ry) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
    {
        float px = (x - cx) / rx, py = (y - cy) / ry;
        float k0 = MathF.Sqrt(px * px + py * py);
        float qx = px / rx, qy = py / ry;
        float k1 = MathF.Sqrt(qx * qx + qy * qy);
        if (k1 < 1e-6f) return -MathF.Min(rx, ry);
        return k0 * (k0 - 1f) / k1;
    };

    public static Shape RoundBox(float cx, float cy, float hw, float hh, float r) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
    {
        float qx = MathF.Abs(x - cx) - hw + r, qy = MathF.Abs(y - cy) - hh + r;
        float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
    };

    /// <summary>A stroke of radius r between two points (a capsule).</summary>
    public static Shape Segment(float ax, float ay, float bx, float by, float r) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        SegmentDistance(x, y, ax, ay, bx, by) - r;

    public static float SegmentDistance(float x, float y, float ax, float ay, float bx, float by)
    {
        float pax = x - ax, pay = y - ay, bax = bx - ax, bay = by - ay;
        float len2 = bax * bax + bay * bay;
        float h = len2 > 1e-9f ? Math.Clamp((pax * bax + pay * bay) / len2, 0f, 1f) : 0f;
        float dx = pax - bax * h, dy = pay - bay * h;
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    /// <summary>A round-capped stroke along a polyline given as x0,y0,x1,y1,...</summary>
    public static Shape Stroke(float r, params float[] pts)
    {
        var p = (float[])pts.Clone();
        return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        {
            float best = float.MaxValue;
            for (int i = 0; i + 3 < p.Length; i += 2)
            {
                float d = SegmentDistance(x, y, p[i], p[i + 1], p[i + 2], p[i + 3]);
                if (d < best) best = d;
            }
            return best - r;
        };
    }

    /// <summary>Exact distance to a simple polygon given as x0,y0,x1,y1,...</summary>
    public static Shape Polygon(params float[] pts)
    {
        var p = (float[])pts.Clone();
        int n = p.Length / 2;
        return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        {
            float d = float.MaxValue;
            bool inside = false;
            for (int i = 0, j = n - 1; i < n; j = i++)
            {
                float ax = p[j * 2], ay = p[j * 2 + 1], bx = p[i * 2], by = p[i * 2 + 1];
                float s = SegmentDistance(x, y, ax, ay, bx, by);
                if (s < d) d = s;
                if ((by > y) != (ay > y) && x < (ax - bx) * (y - by) / (ay - by) + bx) inside = !inside;
            }
            return inside ? -d : d;
        };
    }

    public static Shape Tri(float ax, float ay, float bx, float by, float cx, float cy) => Polygon(ax, ay, bx, by, cx, cy);

    /// <summary>A regular star or polygon: points alternate between outer and inner radius.</summary>
    public static Shape Star(float cx, float cy, float outer, float inner, int points, float rotationDeg = -90f)
    {
        var pts = new float[points * 4];
        for (int i = 0; i < points * 2; i++)
        {
            float a = (rotationDeg + i * 180f / points) * MathF.PI / 180f;
            float r = (i & 1) == 0 ? outer : inner;
            pts[i * 2] = cx + MathF.Cos(a) * r;
            pts[i * 2 + 1] = cy + MathF.Sin(a) * r;
        }
        return Polygon(pts);
    }

    /// <summary>A ring arc of radius R and half-thickness t between two angles (degrees, y down, 0 = right).</summary>
    public static Shape Arc(float cx, float cy, float radius, float t, float fromDeg, float toDeg)
    {
        int steps = Math.Max(4, (int)(MathF.Abs(toDeg - fromDeg) / 8f));
        var pts = new float[(steps + 1) * 2];
        for (int i = 0; i <= steps; i++)
        {
            float a = (fromDeg + (toDeg - fromDeg) * i / steps) * MathF.PI / 180f;
            pts[i * 2] = cx + MathF.Cos(a) * radius;
            pts[i * 2 + 1] = cy + MathF.Sin(a) * radius;
        }
        return Stroke(t, pts);
    }

    /// <summary>A quadratic curve from a through control c to b, stroked with radius r.</summary>
    public static float[] Quad(float ax, float ay, float cx, float cy, float bx, float by, int steps = 10)
    {
        var pts = new float[(steps + 1) * 2];
        for (int i = 0; i <= steps; i++)
        {
            float t = i / (float)steps, u = 1 - t;
            pts[i * 2] = u * u * ax + 2 * u * t * cx + t * t * bx;
            pts[i * 2 + 1] = u * u * ay + 2 * u * t * cy + t * t * by;
        }
        return pts;
    }

    public static Shape Union(params Shape[] s) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
    {
        float d = float.MaxValue;
        foreach (var f in s) { float v = f(x, y); if (v < d) d = v; }
        return d;
    };

    /// <summary>Union that melts shapes together over k pixels, for blobby bodies.</summary>
    public static Shape SmoothUnion(float k, params Shape[] s) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
    {
        float d = s[0](x, y);
        for (int i = 1; i < s.Length; i++) d = SmoothMin(d, s[i](x, y), k);
        return d;
    };

    public static float SmoothMin(float a, float b, float k)
    {
        float h = Math.Clamp(0.5f + 0.5f * (b - a) / k, 0f, 1f);
        return b + (a - b) * h - k * h * (1 - h);
    }

    public static Shape Intersect(Shape a, Shape b) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) => MathF.Max(a(x, y), b(x, y));
    public static Shape Subtract(Shape a, Shape cut) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) => MathF.Max(a(x, y), -cut(x, y));
    public static Shape Grow(Shape a, float r) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) => a(x, y) - r;
    public static Shape Move(Shape a, float dx, float dy) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) => a(x - dx, y - dy);

    /// <summary>Scales a shape about a point; distances are scaled by the smaller factor so edges stay crisp.</summary>
    public static Shape Scale(Shape a, float px, float py, float sx, float sy) =>
        (x, y) => a(px + (x - px) / sx, py + (y - py) / sy) * MathF.Min(sx, sy);

    /// <summary>Rotates a shape about a point (degrees, clockwise on screen since y is down).</summary>
    public static Shape Rotate(Shape a, float px, float py, float deg)
    {
        float c = MathF.Cos(-deg * MathF.PI / 180f), s = MathF.Sin(-deg * MathF.PI / 180f);
        return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        {
            float dx = x - px, dy = y - py;
            return a(px + dx * c - dy * s, py + dx * s + dy * c);
        };
    }

    /// <summary>Coverage of a pixel by an edge at signed distance d (one-pixel anti-aliasing ramp).</summary>
    public static float Coverage(float d) => d <= -0.5f ? 1f : d >= 0.5f ? 0f : 0.5f - d;

    /// <summary>Soft coverage over a wider ramp, for glows and blurred shadows.</summary>
    public static float Soft(float d, float blur)
    {
        float t = Math.Clamp(0.5f - d / MathF.Max(blur, 1e-3f), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
