using TwirlIsles.Engine;

namespace TwirlIsles.Game.Content.Art;

/// <summary>
/// The layout of every theme's palette texture: one row of 8-pixel-wide colour columns ("swatches"),
/// each a small vertical gradient from a lit tone at the top to a shaded tone at the bottom. All six
/// themes share this layout and only change the colours, so one set of meshes works with all of them.
///
/// UV convention: u runs left to right, v = 0 is pixel row 0 (the top of the image) and grows downward,
/// matching the byte order of <see cref="SpriteImage.Pixels"/>. Meshes only ever sample a swatch's centre
/// column and stay 4 px away from the top and bottom rows, so mipmaps and filtering never bleed
/// neighbouring colours in — and because the swatches sit side by side in a single row, a backend that
/// flips v only swaps the gentle lit/shaded tones, never the colours themselves.
/// </summary>
public static class PaletteLayout
{
    public const int SwatchWidth = 8;
    public const int Height = 32;
    public const int Columns = 64;
    public const int Width = SwatchWidth * Columns;

    /// <summary>Pixels kept clear of the swatch's top and bottom rows when sampling.</summary>
    public const int Inset = 4;

    public static readonly Swatch GrassTop = new(0, "grass top");
    public static readonly Swatch GrassSide = new(1, "grass side");
    public static readonly Swatch Earth = new(2, "earth");
    public static readonly Swatch EarthDark = new(3, "earth dark");
    public static readonly Swatch Rock = new(4, "rock");
    public static readonly Swatch RockDark = new(5, "rock dark");
    public static readonly Swatch Trunk = new(6, "trunk");
    public static readonly Swatch TrunkDark = new(7, "trunk dark");
    public static readonly Swatch LeavesLight = new(8, "leaves light");
    public static readonly Swatch LeavesDark = new(9, "leaves dark");
    public static readonly Swatch LeavesAlt = new(10, "leaves alt");
    public static readonly Swatch PetalA = new(11, "flower petal");
    public static readonly Swatch PetalB = new(12, "flower petal alt");
    public static readonly Swatch FlowerCentre = new(13, "flower centre");
    public static readonly Swatch Stem = new(14, "stem");
    public static readonly Swatch Debris = new(15, "debris stone");
    public static readonly Swatch Wood = new(16, "wood (stumps, crates)");
    public static readonly Swatch WoodDark = new(17, "wood dark");
    public static readonly Swatch Plank = new(18, "bridge plank");
    public static readonly Swatch Rope = new(19, "rope");
    public static readonly Swatch Post = new(20, "post");
    public static readonly Swatch SignBoard = new(21, "sign board");
    public static readonly Swatch SignPaint = new(22, "sign paint");
    public static readonly Swatch SignPaintLight = new(23, "sign paint light");
    public static readonly Swatch Gold = new(24, "gold");
    public static readonly Swatch GoldLight = new(25, "gold highlight");
    public static readonly Swatch GoldDark = new(26, "gold shadow");
    public static readonly Swatch WaterBank = new(27, "water bank");
    public static readonly Swatch BankStone = new(28, "bank stone");
    public static readonly Swatch Water = new(29, "water (solid fallback)");
    public static readonly Swatch Foam = new(30, "foam");
    public static readonly Swatch Snow = new(31, "snow / white accent");
    public static readonly Swatch Shadow = new(32, "deep shadow");
    public static readonly Swatch Metal = new(33, "nails and bands");
    public static readonly Swatch CapDetail = new(34, "cap detail (tufts, ripples, cracks, sprinkles)");
    public static readonly Swatch CrateTrim = new(35, "the theme's crate trim (ribbon, ice, iron)");

    public static readonly Swatch[] All =
    {
        GrassTop, GrassSide, Earth, EarthDark, Rock, RockDark, Trunk, TrunkDark, LeavesLight, LeavesDark,
        LeavesAlt, PetalA, PetalB, FlowerCentre, Stem, Debris, Wood, WoodDark, Plank, Rope, Post, SignBoard,
        SignPaint, SignPaintLight, Gold, GoldLight, GoldDark, WaterBank, BankStone, Water, Foam, Snow, Shadow, Metal,
        CapDetail, CrateTrim,
    };

    /// <summary>UV of a swatch's centre column; shade 0 samples the lit top tone, 1 the shaded bottom tone.</summary>
    public static Vec2 Uv(Swatch s, float shade)
    {
        shade = Math.Clamp(shade, 0f, 1f);
        float u = (s.X + SwatchWidth * 0.5f) / Width;
        float v = (Inset + shade * (Height - 2 * Inset)) / Height;
        return new Vec2(u, v);
    }
}
