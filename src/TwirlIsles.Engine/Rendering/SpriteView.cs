namespace TwirlIsles.Engine;

/// <summary>A displayed sprite: an image drawn as a quad in its node's x-y plane, tinted by a colour.</summary>
public sealed class SpriteView : Drawable
{
    public SpriteImage sprite;
    public Rgba color = Rgba.white;
    public bool flipX;

    /// <summary>Optional size in scene units at scale 1; zero means the image's own world size.</summary>
    public Vec2 size;

    public SpriteView() { }
    public SpriteView(SpriteImage sprite, int sortingOrder = 0)
    {
        this.sprite = sprite;
        this.sortingOrder = sortingOrder;
    }

    public Vec2 DrawSize => size.x > 0 && size.y > 0 ? size : sprite?.WorldSize ?? Vec2.zero;
}
