using TwirlIsles.Engine;

namespace TwirlIsles.Game.Content.Art;

/// <summary>One colour column of the theme palette texture; see <see cref="PaletteLayout"/>.</summary>
public readonly struct Swatch
{
    public readonly int Index;
    public readonly string Name;

    public Swatch(int index, string name) { Index = index; Name = name; }

    /// <summary>Pixel rectangle of the swatch in the palette image (row 0 at the top).</summary>
    public int X => Index * PaletteLayout.SwatchWidth;
    public int Y => 0;
    public int Width => PaletteLayout.SwatchWidth;
    public int Height => PaletteLayout.Height;

    /// <summary>UV inside the swatch: its centre column, shade 0 = lit top of the gradient, 1 = shaded bottom.</summary>
    public Vec2 Uv(float shade = 0.5f) => PaletteLayout.Uv(this, shade);

    public override string ToString() => $"Swatch({Index} {Name})";
}
