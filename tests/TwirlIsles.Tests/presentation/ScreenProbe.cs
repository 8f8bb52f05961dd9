using TwirlIsles.Engine;
using TwirlIsles.Game.Course;
using TwirlIsles.Game.Host;

namespace TwirlIsles.Tests.Presentation;

/// <summary>A screen rectangle in pixels, top-left origin.</summary>
internal readonly record struct ScreenBox(float X0, float Y0, float X1, float Y1)
{
    public bool Overlaps(ScreenBox o) => X0 < o.X1 && o.X0 < X1 && Y0 < o.Y1 && o.Y0 < Y1;
    public bool Contains(Vec2 p) => p.x >= X0 && p.x < X1 && p.y >= Y0 && p.y < Y1;
    public float Width => X1 - X0;
    public float Height => Y1 - Y0;
    public ScreenBox Grow(float px) => new(X0 - px, Y0 - px, X1 + px, Y1 + px);
    public override string ToString() => $"({X0:0},{Y0:0})-({X1:0},{Y1:0})";
}

/// <summary>
/// Reads the picture a player sees from the scene itself: where sprites and tiles fall on the screen
/// and which colour the backdrop's stacked images give at a screen point, sampled from the real images.
/// </summary>
internal static class ScreenProbe
{
    public static Rgba Pixel(SpriteImage img, int x, int y)
    {
        x = Math.Clamp(x, 0, img.Width - 1);
        y = Math.Clamp(y, 0, img.Height - 1);
        int i = (y * img.Width + x) * 4;
        var p = img.Pixels;
        return new Rgba(p[i] / 255f, p[i + 1] / 255f, p[i + 2] / 255f, p[i + 3] / 255f);
    }

    /// <summary>Where a sprite's quad falls on the screen (the sprites here all face the camera).</summary>
    public static ScreenBox RectOf(HeadlessGame game, SpriteView sv)
    {
        var size = sv.DrawSize;
        var pivot = sv.sprite.Pivot;
        float x0 = -pivot.x * size.x, y0 = -pivot.y * size.y;
        var cam = ViewProbe.CameraOf(game, sv.node);
        var a = cam.WorldToScreenPoint(sv.node.TransformPoint(new Vec3(x0, y0 + size.y, 0)));
        var b = cam.WorldToScreenPoint(sv.node.TransformPoint(new Vec3(x0 + size.x, y0, 0)));
        return new ScreenBox(MathF.Min(a.x, b.x), MathF.Min(a.y, b.y), MathF.Max(a.x, b.x), MathF.Max(a.y, b.y));
    }

    /// <summary>The sprite's colour at a screen point (alpha 0 outside it).</summary>
    public static Rgba Sample(HeadlessGame game, SpriteView sv, Vec2 p)
    {
        var r = RectOf(game, sv);
        if (!r.Contains(p)) return new Rgba(0, 0, 0, 0);
        float u = (p.x - r.X0) / r.Width, v = (p.y - r.Y0) / r.Height;
        if (sv.flipX) u = 1 - u;
        var c = Pixel(sv.sprite, (int)(u * sv.sprite.Width), (int)(v * sv.sprite.Height));
        return new Rgba(c.r * sv.color.r, c.g * sv.color.g, c.b * sv.color.b, c.a * sv.color.a);
    }

    private static IEnumerable<SpriteView> Drawn(HeadlessGame game, Func<SpriteView, bool> which) =>
        game.Scene.Nodes.Where(n => n.ActiveInHierarchy).Select(n => n.Get<SpriteView>())
            .Where(s => s != null && s.enabled && s.sprite != null && which(s));

    /// <summary>The backdrop (everything drawn behind the course) stacked at a screen point.</summary>
    public static Rgba BackdropAt(HeadlessGame game, Vec2 p)
    {
        var c = new Rgba(0, 0, 0, 1);
        foreach (var sv in Drawn(game, s => s.sortingOrder < 0).OrderBy(s => s.sortingOrder))
        {
            var s = Sample(game, sv, p);
            c = new Rgba(s.r * s.a + c.r * (1 - s.a), s.g * s.a + c.g * (1 - s.a), s.b * s.a + c.b * (1 - s.a), 1);
        }
        return c;
    }

    /// <summary>The foreground strip's pieces along the bottom of the screen.</summary>
    public static IEnumerable<SpriteView> Foreground(HeadlessGame game) =>
        Drawn(game, s => s.node.Name.StartsWith("Foreground", StringComparison.Ordinal));

    /// <summary>
    /// The points of <paramref name="area"/> (on a grid of <paramref name="step"/> pixels) where the
    /// foreground strip is more than faintly opaque.
    /// </summary>
    public static List<Vec2> ForegroundIn(HeadlessGame game, ScreenBox area, float step = 3)
    {
        var hits = new List<Vec2>();
        foreach (var sv in Foreground(game))
        {
            var r = RectOf(game, sv);
            if (!r.Overlaps(area)) continue;
            for (float y = MathF.Max(area.Y0, r.Y0); y < MathF.Min(area.Y1, r.Y1); y += step)
            for (float x = MathF.Max(area.X0, r.X0); x < MathF.Min(area.X1, r.X1); x += step)
                if (Sample(game, sv, new Vec2(x, y)).a > 0.15f) hits.Add(new Vec2(x, y));
        }
        return hits;
    }

    /// <summary>Those of <paramref name="points"/> at which the foreground strip is more than faintly opaque.</summary>
    public static List<Vec2> ForegroundAt(HeadlessGame game, IEnumerable<Vec2> points)
    {
        var strip = Foreground(game).Select(s => (s, r: RectOf(game, s))).ToList();
        var hits = new List<Vec2>();
        foreach (var p in points)
            foreach (var (s, r) in strip)
                if (r.Contains(p) && Sample(game, s, p).a > 0.15f) { hits.Add(p); break; }
        return hits;
    }

    /// <summary>Screen points spread over a tile's cap, its walking surface and the foot of its lip, as the camera shows them.</summary>
    public static IEnumerable<Vec2> CapPoints(HeadlessGame game, Platform tile)
    {
        var top = tile.topPlatform;
        var cam = game.Refs.MainCameraView;
        var screen = new ScreenBox(0, 0, game.Scene.Screen.width, game.Scene.Screen.height);
        foreach (float y in new[] { 1.02f, 0.9f })
            for (float x = -0.47f; x <= 0.471f; x += 0.094f)
                for (float z = -2.75f; z <= 2.751f; z += 0.1375f)
                {
                    var s = cam.WorldToScreenPoint(top.TransformPoint(new Vec3(x, y, z)));
                    var p = new Vec2(s.x, s.y);
                    if (s.z > 0 && screen.Contains(p)) yield return p;
                }
    }

    /// <summary>The screen box of a sprite drawn by whichever camera shows its node.</summary>
    public static ScreenBox BoxOf(HeadlessGame game, SceneNode node) => RectOf(game, node.Require<SpriteView>());

    /// <summary>The screen box of a tile's cap (the surface the character lands on and its lip).</summary>
    public static ScreenBox TopOf(HeadlessGame game, Platform tile)
    {
        var top = tile.topPlatform;
        var cam = game.Refs.MainCameraView;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var v in top.Require<MeshView>().mesh.Vertices)
        {
            var s = cam.WorldToScreenPoint(top.TransformPoint(v));
            x0 = MathF.Min(x0, s.x); x1 = MathF.Max(x1, s.x);
            y0 = MathF.Min(y0, s.y); y1 = MathF.Max(y1, s.y);
        }
        return new ScreenBox(x0, y0, x1, y1);
    }

    /// <summary>Tiles whose caps are on the screen now.</summary>
    public static IEnumerable<Platform> TilesInView(HeadlessGame game)
    {
        var screen = new ScreenBox(0, 0, game.Scene.Screen.width, game.Scene.Screen.height);
        return game.Controls.platform.Where(t => t.node.ActiveInHierarchy && t.topPlatform.ActiveInHierarchy && TopOf(game, t).Overlaps(screen));
    }
}
