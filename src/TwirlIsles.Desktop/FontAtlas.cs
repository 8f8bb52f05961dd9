using Raylib_cs;
using TwirlIsles.Engine;

namespace TwirlIsles.Desktop;

/// <summary>
/// One font face rasterised at one pixel size: the glyph atlas (premultiplied, mipmapped, trilinear) and a
/// codepoint-to-glyph table, so laying out text needs no search and no allocation.
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    private const int TableSize = 0x2800;

    /// <summary>Latin-1 plus the punctuation and symbols game text is likely to use.</summary>
    public static readonly int[] Codepoints = BuildCodepoints();

    private readonly int[] table = new int[TableSize];
    private readonly bool ownsFont;
    private Font font;
    private readonly int fallback;

    // The atlas's coverage as loaded, kept for the outline sheets made from it on first use.
    private byte[] coverage;
    private int coverageStride;
    private readonly List<OutlineAtlas> outlines = new();

    public int BaseSize => font.BaseSize;
    public int Padding => font.GlyphPadding;
    public uint TextureId => font.Texture.Id;
    public float TextureWidth => font.Texture.Width;
    public float TextureHeight => font.Texture.Height;

    /// <summary>Horizontal gap between glyphs in font pixels (Raylib's own small font wants one).</summary>
    public float Spacing { get; }

    private FontAtlas(Font font, bool ownsFont, float spacing)
    {
        this.font = font;
        this.ownsFont = ownsFont;
        Spacing = spacing;
        Array.Fill(table, -1);
        for (int i = 0; i < font.GlyphCount; i++)
        {
            int cp = font.Glyphs[i].Value;
            if ((uint)cp < TableSize && table[cp] < 0) table[cp] = i;
        }
        fallback = Lookup('?');
        if (fallback < 0) fallback = 0;
        PremultiplyTexture();
    }

    /// <summary>Loads a TrueType or OpenType file at a pixel size; null when it cannot be read.</summary>
    public static FontAtlas Load(string path, int pixelSize)
    {
        var f = Raylib.LoadFontEx(path, pixelSize, Codepoints, Codepoints.Length);
        if (f.Texture.Id == 0 || f.GlyphCount == 0 || f.Texture.Id == Raylib.GetFontDefault().Texture.Id)
        {
            if (f.Texture.Id != 0 && f.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(f);
            return null;
        }
        return new FontAtlas(f, true, 0);
    }

    /// <summary>Loads a TrueType face held in memory at a pixel size; null when it cannot be read.</summary>
    public static FontAtlas Load(byte[] ttf, int pixelSize)
    {
        var f = Raylib.LoadFontFromMemory(".ttf", ttf, pixelSize, Codepoints, Codepoints.Length);
        if (f.Texture.Id == 0 || f.GlyphCount == 0 || f.Texture.Id == Raylib.GetFontDefault().Texture.Id)
        {
            if (f.Texture.Id != 0 && f.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(f);
            return null;
        }
        return new FontAtlas(f, true, 0);
    }

    /// <summary>Raylib's built-in pixel font, for machines without any usable font file.</summary>
    public static FontAtlas BuiltIn()
    {
        var f = Raylib.GetFontDefault();
        return new FontAtlas(f, false, 1);
    }

    private int Lookup(int cp) => (uint)cp < TableSize ? table[cp] : -1;

    /// <summary>The glyph index of a codepoint, or the fallback glyph ('?').</summary>
    public int GlyphIndex(int codepoint)
    {
        int i = Lookup(codepoint);
        return i >= 0 ? i : fallback;
    }

    /// <summary>Advance of a glyph in font pixels, spacing included.</summary>
    public float Advance(int glyph)
    {
        var g = font.Glyphs[glyph];
        return (g.AdvanceX != 0 ? g.AdvanceX : font.Recs[glyph].Width) + Spacing;
    }

    public Rectangle Rect(int glyph) => font.Recs[glyph];
    public GlyphInfo Info(int glyph) => font.Glyphs[glyph];

    private void PremultiplyTexture()
    {
        // Raylib's atlas is white with coverage in alpha (straight); make it premultiplied RGBA with mipmaps.
        var img = Raylib.LoadImageFromTexture(font.Texture);
        Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        if (img.Data != null)
        {
            var rgba = (byte*)img.Data;
            coverageStride = img.Width;
            coverage = new byte[img.Width * img.Height];
            for (int i = 0; i < coverage.Length; i++) coverage[i] = rgba[i * 4 + 3];
        }
        Raylib.ImageAlphaPremultiply(ref img);
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        if (tex.Id == 0) return;
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, tex.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        if (ownsFont) Raylib.UnloadTexture(font.Texture);
        font.Texture = tex;
    }

    /// <summary>
    /// The glyphs grown by an outline of this radius in atlas pixels (rounded to <see cref="OutlineSheet.Quantise"/>),
    /// made the first time a text asks for it; null when the atlas's pixels could not be read back.
    /// </summary>
    public OutlineAtlas Outline(float radius)
    {
        if (coverage == null) return null;
        radius = OutlineSheet.Quantise(radius);
        foreach (var o in outlines)
            if (o.Radius == radius) return o;
        var boxes = new OutlineSheet.Box[font.GlyphCount];
        for (int i = 0; i < boxes.Length; i++)
        {
            var r = font.Recs[i];
            boxes[i] = new OutlineSheet.Box((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);
        }
        var made = new OutlineAtlas(OutlineSheet.Build(coverage, coverageStride, boxes, radius));
        outlines.Add(made);
        return made;
    }

    public void Dispose()
    {
        foreach (var o in outlines) o.Dispose();
        outlines.Clear();
        if (font.Texture.Id == 0) return;
        if (ownsFont) Raylib.UnloadFont(font); // also unloads the premultiplied texture now held in it
        else Raylib.UnloadTexture(font.Texture);
        font = default;
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        foreach (char c in "\u2013\u2014\u2018\u2019\u201C\u201D\u2022\u2026\u20AC\u2190\u2191\u2192\u2193\u2605\u2606\u2665\u266A\u2713\u00D7")
            if (!list.Contains(c)) list.Add(c);
        return list.ToArray();
    }
}
