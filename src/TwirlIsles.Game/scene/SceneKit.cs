/*
 * Creates nodes in the scene held by SceneRefs and attaches a view to them. Sprite, Text and
 * MeshNode go through Node, and Button goes through Sprite; they return the view, not the node,
 * and store nothing in SceneRefs, so the caller keeps what it needs.
 */
using TwirlIsles.Engine;

namespace TwirlIsles.Game.Scenes;

/// <summary>Small helpers the scene description uses to make nodes and their views.</summary>
public static class SceneKit
{
    public static SceneNode Node(this SceneRefs r, string name, SceneNode parent = null, Vec3 localPosition = default)
    {
        var n = r.Scene.CreateNode(name, parent);
        n.localPosition = localPosition;
        return n;
    }

    public static SpriteView Sprite(this SceneRefs r, string name, SceneNode parent, SpriteImage image, Vec3 localPosition,
        int sortingOrder = 0, Rgba? color = null, Vec2 size = default)
    {
        var n = r.Node(name, parent, localPosition);
        var s = n.Add(new SpriteView(image, sortingOrder) { size = size });
        // A null colour leaves the view's own default in place, whereas a given one replaces it
        // even when fully transparent.
        if (color.HasValue) s.color = color.Value;
        return s;
    }

    public static TextLabel Text(this SceneRefs r, string name, SceneNode parent, string text, float fontSize, Vec3 localPosition,
        Rgba color, int sortingOrder = 0, TextAlign align = TextAlign.Center)
    {
        var n = r.Node(name, parent, localPosition);
        return n.Add(new TextLabel(text, fontSize, color, sortingOrder) { align = align });
    }

    /// <summary>
    /// The order of the materials matters: for water pieces the second one is the scrolling
    /// surface.
    /// </summary>
    public static MeshView MeshNode(this SceneRefs r, string name, SceneNode parent, Mesh mesh, Vec3 localPosition, params SurfaceMaterial[] materials)
    {
        var n = r.Node(name, parent, localPosition);
        return n.Add(new MeshView(mesh, materials));
    }

    /// <summary>A screen button: its image and a collider of the same size on the UI layer.</summary>
    public static SpriteView Button(this SceneRefs r, string name, SceneNode parent, SpriteImage image, Vec3 localPosition,
        int sortingOrder = 10, float colliderScale = 1f)
    {
        var s = r.Sprite(name, parent, image, localPosition, sortingOrder);
        // The collider takes its size from the sprite as drawn at this moment: a 2 by 1 sprite
        // with a colliderScale of 1.5 gets a 3 by 1.5 collider. It is not updated here if the
        // sprite's size changes later.
        var size = s.DrawSize;
        s.node.Add(new Collider2D(new Vec2(size.x * colliderScale, size.y * colliderScale)));
        return s;
    }
}
