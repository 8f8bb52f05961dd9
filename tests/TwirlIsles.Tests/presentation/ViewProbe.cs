using TwirlIsles.Engine;
using TwirlIsles.Game.Host;

namespace TwirlIsles.Tests.Presentation;

/// <summary>A rectangle on screen in pixels, top-left origin.</summary>
internal readonly record struct ScreenRect(float Left, float Top, float Right, float Bottom)
{
    public float Width => Right - Left;
    public float Height => Bottom - Top;
    public static readonly ScreenRect Empty = new(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
    public bool IsEmpty => Right < Left;
    public ScreenRect With(float x, float y) => new(Math.Min(Left, x), Math.Min(Top, y), Math.Max(Right, x), Math.Max(Bottom, y));
    public override string ToString() => $"({Left:0},{Top:0})-({Right:0},{Bottom:0})";
}

/// <summary>Where the player sees things: the screen rectangle a node's drawn parts cover, through the camera that draws them.</summary>
internal static class ViewProbe
{
    public static CameraView CameraOf(HeadlessGame game, SceneNode node)
    {
        CameraView cam = null;
        foreach (var c in game.Scene.Cameras)
            if (c.cullingMask.Contains(node.Layer) && (cam == null || c.depth > cam.depth)) cam = c;
        return cam ?? game.Refs.MainCameraView;
    }

    /// <summary>The screen rectangle covered by the live meshes and sprites under <paramref name="root"/>.</summary>
    public static ScreenRect RectOf(HeadlessGame game, SceneNode root, Func<SceneNode, bool> skip = null)
    {
        var rect = ScreenRect.Empty;
        Add(game, root, ref rect, skip);
        return rect;
    }

    private static void Add(HeadlessGame game, SceneNode node, ref ScreenRect rect, Func<SceneNode, bool> skip)
    {
        if (!node.ActiveInHierarchy || (skip != null && skip(node))) return;
        var cam = CameraOf(game, node);
        if (node.Get<MeshView>() is { mesh: not null } mv && mv.IsLive)
            foreach (var v in mv.mesh.Vertices) rect = Project(cam, node.TransformPoint(v), rect);
        if (node.Get<SpriteView>() is { sprite: not null } sv && sv.IsLive && sv.color.a > 0)
        {
            var size = sv.DrawSize;
            var pivot = sv.sprite.Pivot;
            float x0 = -pivot.x * size.x, y0 = -pivot.y * size.y;
            foreach (var (cx, cy) in new[] { (x0, y0), (x0 + size.x, y0), (x0, y0 + size.y), (x0 + size.x, y0 + size.y) })
                rect = Project(cam, node.TransformPoint(new Vec3(cx, cy, 0)), rect);
        }
        foreach (var child in node.Children) Add(game, child, ref rect, skip);
    }

    /// <summary>
    /// The screen row of the highest mostly-opaque pixel of a sprite: where a picture with a clear sky
    /// above it (the bushes along the bottom) starts to hide what stands behind it.
    /// </summary>
    public static float OpaqueTop(HeadlessGame game, SceneNode node)
    {
        var sv = node.Get<SpriteView>();
        var img = sv.sprite;
        int top = img.Height;
        for (int y = 0; y < img.Height && top == img.Height; y++)
            for (int x = 0; x < img.Width; x++)
                if (img.Pixels[(y * img.Width + x) * 4 + 3] >= 128) { top = y; break; }
        var size = sv.DrawSize;
        float localY = (1 - img.Pivot.y) * size.y - top / (float)img.Height * size.y;
        return CameraOf(game, node).WorldToScreenPoint(node.TransformPoint(new Vec3(0, localY, 0))).y;
    }

    private static ScreenRect Project(CameraView cam, Vec3 world, ScreenRect rect)
    {
        var p = cam.WorldToScreenPoint(world);
        return rect.With(p.x, p.y);
    }
}
