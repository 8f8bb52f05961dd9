namespace TwirlIsles.Engine;

/// <summary>
/// An image a <see cref="SpriteView"/> can show, or a texture a <see cref="SurfaceMaterial"/> samples.
/// Pixels are straight-alpha RGBA bytes, row 0 at the top. Images never change after creation, so the
/// drawing backend may upload each one once and keep it.
/// </summary>
public sealed class SpriteImage
{
    private static int nextId;

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    /// <summary>Image pixels per scene unit: a 256-pixel image at 128 is two units wide.</summary>
    public float PixelsPerUnit { get; }

    /// <summary>Pivot as a fraction of the image, (0.5, 0.5) is the centre, y up from the bottom.</summary>
    public Vec2 Pivot { get; }

    /// <summary>Whether the texture repeats when sampled outside 0..1 (scrolling surfaces).</summary>
    public bool Repeat { get; }

    /// <summary>A process-unique id, for backends that cache uploaded textures.</summary>
    public int Id { get; }

    public SpriteImage(string name, int width, int height, byte[] pixels, float pixelsPerUnit = 100f,
        Vec2? pivot = null, bool repeat = false)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException($"image '{name}' has no pixels");
        if (pixels == null || pixels.Length != width * height * 4)
            throw new ArgumentException($"image '{name}' needs {width * height * 4} bytes of RGBA");
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
        PixelsPerUnit = pixelsPerUnit;
        Pivot = pivot ?? new Vec2(0.5f, 0.5f);
        Repeat = repeat;
        Id = Interlocked.Increment(ref nextId);
    }

    /// <summary>Size in scene units at scale 1.</summary>
    public Vec2 WorldSize => new(Width / PixelsPerUnit, Height / PixelsPerUnit);

    public override string ToString() => $"SpriteImage({Name} {Width}x{Height})";
}
