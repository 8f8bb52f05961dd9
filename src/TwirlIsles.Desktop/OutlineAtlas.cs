using Raylib_cs;
using TwirlIsles.Engine;

namespace TwirlIsles.Desktop;

/// <summary>
/// A font atlas's glyphs grown by one outline radius (<see cref="OutlineSheet"/>), as a premultiplied white
/// texture with mipmaps: a text's outline is one quad per glyph from it, in the outline colour.
/// </summary>
internal sealed unsafe class OutlineAtlas : IDisposable
{
    private readonly OutlineSheet.Box[] cells;
    private Texture2D texture;

    public float Radius { get; }

    /// <summary>How far each glyph's quad reaches past its box in the font atlas, in atlas pixels.</summary>
    public int Grow { get; }

    public uint TextureId => texture.Id;
    public float TextureWidth { get; }
    public float TextureHeight { get; }

    public OutlineAtlas(OutlineSheet sheet)
    {
        cells = sheet.Cells;
        Radius = sheet.Radius;
        Grow = sheet.Grow;
        TextureWidth = sheet.Width;
        TextureHeight = sheet.Height;
        // Grey and alpha both the coverage, sampled as premultiplied white (grey stands for red, green and
        // blue), with every mipmap level made here rather than by the driver.
        var levels = sheet.MipLevels();
        int total = 0;
        foreach (var l in levels) total += l.Length;
        var greyAlpha = new byte[total * 2];
        int at = 0;
        foreach (var l in levels)
            for (int i = 0; i < l.Length; i++, at += 2) greyAlpha[at] = greyAlpha[at + 1] = l[i];
        fixed (byte* p = greyAlpha)
        {
            var img = new Image { Data = p, Width = sheet.Width, Height = sheet.Height, Mipmaps = levels.Length, Format = PixelFormat.UncompressedGrayAlpha };
            texture = Raylib.LoadTextureFromImage(img);
        }
        if (texture.Id == 0) return;
        Raylib.SetTextureFilter(texture, texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
    }

    /// <summary>Where the grown glyph lies in the texture, in pixels.</summary>
    public OutlineSheet.Box Cell(int glyph) => cells[glyph];

    public void Dispose()
    {
        if (texture.Id != 0) Raylib.UnloadTexture(texture);
        texture = default;
    }
}
