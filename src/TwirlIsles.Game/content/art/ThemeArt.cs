using TwirlIsles.Engine;

namespace TwirlIsles.Game.Content.Art;

/// <summary>Everything that changes with the island theme.</summary>
public sealed class ThemeArt
{
    /// <summary>The single surface texture every course mesh samples; its layout is <see cref="PaletteLayout"/>.</summary>
    public SpriteImage Palette;

    /// <summary>Portrait vertical gradient sky with soft clouds (256x512, ten units tall).</summary>
    public SpriteImage Sky;

    /// <summary>Parallax layers, each 512x256 (20 x 10 units; the near mountains 256 rows more, a foot reaching the
    /// bottom of the screen) and seamless left to right: far haze/clouds,
    /// far mountains, near mountains and the foreground bushes along the bottom edge.</summary>
    public SpriteImage Bg1, Bg2, Bg3, Fg;

    /// <summary>Full-screen super-jump overlay: a tinted glowing vignette with a clear centre (256x512).</summary>
    public SpriteImage Super;

    /// <summary>Title pieces for "TWIRL ISLES": T W I R L, an ornament, I S E (the L and S are reused).</summary>
    public SpriteImage[] Title;

    /// <summary>Two to four colours for the super-jump trail gradient, head to tail.</summary>
    public Rgba[] TrailColors;

    /// <summary>The theme's bright accent colour, readable on white boxes.</summary>
    public Rgba Accent;

    /// <summary>Seamlessly repeating surface for scrolling water (or lava, syrup...), v runs along the flow.</summary>
    public SpriteImage WaterFlow;
}
