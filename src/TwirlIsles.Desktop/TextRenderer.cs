using System.Numerics;
using Raylib_cs;
using TwirlIsles.Engine;

namespace TwirlIsles.Desktop;

/// <summary>
/// Lays out a <see cref="TextLabel"/> in its node's x-y plane and draws it as glyph quads with the node's
/// world matrix: one line is <c>fontSize</c> scene units high, lines step down by <c>lineSpacing</c>, the
/// block is centred vertically on the node and each line is centred, left- or right-aligned on it. The
/// outline is drawn first, one quad per glyph from the atlas's outline sheet (its glyphs grown by the outline's
/// radius), in the outline colour; then the glyphs on top. The atlas is chosen
/// from the size the text has on screen, so UI text is rasterised near its real pixel size.
/// </summary>
internal sealed class TextRenderer
{
    private const float MaxOutlineWidth = 0.25f;
    private readonly FontLibrary fonts;

    public TextRenderer(FontLibrary fonts) { this.fonts = fonts; }

    /// <param name="world">The label node's world matrix (row vectors).</param>
    /// <param name="pixelsPerUnit">Screen pixels per local unit of the label's y axis.</param>
    /// <param name="opacity">The node's hierarchy opacity.</param>
    public void Draw(TextLabel label, in Matrix4x4 world, float pixelsPerUnit, float opacity)
    {
        var text = label.Chars;
        float lineHeight = label.fontSize;
        if (text.Length == 0 || !(lineHeight > 0) || !(pixelsPerUnit > 0) || opacity <= 0) return;

        var atlas = fonts.Get(label.bold, lineHeight * pixelsPerUnit);
        float scale = lineHeight / atlas.BaseSize;
        if (label.maxWidth > 0)
        {
            float widest = WidestLine(text, atlas) * scale;
            if (widest > label.maxWidth)
            {
                lineHeight *= label.maxWidth / widest;
                atlas = fonts.Get(label.bold, lineHeight * pixelsPerUnit);
                scale = lineHeight / atlas.BaseSize;
            }
        }
        int lines = 1;
        foreach (char c in text) if (c == '\n') lines++;
        float step = lineHeight * label.lineSpacing;
        float top = (lineHeight + (lines - 1) * step) * 0.5f;

        var frame = new Frame
        {
            Origin = new Vector3(world.M41, world.M42, world.M43),
            AxisX = new Vector3(world.M11, world.M12, world.M13),
            AxisY = new Vector3(world.M21, world.M22, world.M23),
        };

        if (label.outlineColor.a > 0 && label.outlineWidth > 0)
        {
            var outline = OutlineColor(label.outlineColor, Math.Clamp(label.color.a * opacity, 0f, 1f));
            if (outline.A > 0)
            {
                // The outline's radius in atlas pixels is the same whatever size the text is drawn at. A
                // quarter of the font size is already a blob; past it the sheet would only grow huge.
                var sheet = atlas.Outline(MathF.Min(label.outlineWidth, MaxOutlineWidth) * atlas.BaseSize);
                if (sheet != null && sheet.TextureId != 0) Layout(text, label.align, atlas, sheet, scale, top, step, frame, outline);
            }
        }
        var main = QuadBatch.Premultiplied(label.color, opacity);
        if (main.A > 0) Layout(text, label.align, atlas, null, scale, top, step, frame, main);
    }

    /// <summary>
    /// The colour of the outline's rim: as opaque as the rim of the text drawn in the outline colour sixteen
    /// times around itself, a layer every 22.5 degrees, where 16/π of them overlap on average. So a soft ink
    /// still reads as a firm line; and as the text fades each layer keeps the share of the fade that all sixteen
    /// pile up to, so the rim thins out ahead of the fill and a fading text fades into its fill colour instead
    /// of turning grey.
    /// </summary>
    private static Color OutlineColor(Rgba outline, float fade)
    {
        const int layers = 16;
        if (fade <= 0) return default;
        float share = fade >= 1 ? 1 : 1 - MathF.Pow(1 - fade, 1f / layers);
        float rim = 1 - MathF.Pow(1 - Math.Clamp(outline.a, 0f, 1f) * share, layers / MathF.PI);
        return QuadBatch.Premultiplied(outline.WithAlpha(rim), 1);
    }

    private struct Frame
    {
        public Vector3 Origin, AxisX, AxisY;
        public Vector3 At(float x, float y) => Origin + AxisX * x + AxisY * y;
    }

    /// <summary>
    /// Lays out and draws the text's glyphs: the fill from the font atlas, or with <paramref name="outline"/>
    /// each glyph's grown box from that outline atlas.
    /// </summary>
    private static void Layout(ReadOnlySpan<char> text, TextAlign align, FontAtlas atlas, OutlineAtlas outline,
        float scale, float top, float step, in Frame frame, Color color)
    {
        int start = 0, line = 0;
        float pad = outline?.Grow ?? atlas.Padding;
        uint texture = outline?.TextureId ?? atlas.TextureId;
        float tw = outline?.TextureWidth ?? atlas.TextureWidth, th = outline?.TextureHeight ?? atlas.TextureHeight;
        while (start <= text.Length)
        {
            int end = NextLineEnd(text, start);
            float width = Measure(text, start, end, atlas) * scale;
            float pen = align switch { TextAlign.Left => 0, TextAlign.Right => -width, _ => -width * 0.5f };
            float lineTop = top - line * step;
            for (int i = start; i < end; i++)
            {
                int cp = Codepoint(text, ref i);
                if (cp == '\r') continue;
                if (cp == '\t') cp = ' ';
                int g = atlas.GlyphIndex(cp);
                var rec = atlas.Rect(g);
                if (cp != ' ' && rec.Width > 0 && rec.Height > 0)
                {
                    var info = atlas.Info(g);
                    float x0 = pen + (info.OffsetX - pad) * scale;
                    float x1 = x0 + (rec.Width + 2 * pad) * scale;
                    float y0 = lineTop - (info.OffsetY - pad) * scale;
                    float y1 = y0 - (rec.Height + 2 * pad) * scale;
                    float u0, v0, u1, v1;
                    if (outline != null)
                    {
                        var cell = outline.Cell(g);
                        u0 = cell.X / tw; v0 = cell.Y / th; u1 = (cell.X + cell.Width) / tw; v1 = (cell.Y + cell.Height) / th;
                    }
                    else
                    {
                        u0 = (rec.X - pad) / tw; v0 = (rec.Y - pad) / th; u1 = (rec.X + rec.Width + pad) / tw; v1 = (rec.Y + rec.Height + pad) / th;
                    }
                    QuadBatch.Quad(texture, frame.At(x0, y0), frame.At(x0, y1), frame.At(x1, y1), frame.At(x1, y0), u0, v0, u1, v1, color);
                }
                pen += atlas.Advance(g) * scale;
            }
            start = end + 1;
            line++;
        }
    }

    private static float WidestLine(ReadOnlySpan<char> text, FontAtlas atlas)
    {
        float widest = 0;
        int start = 0;
        while (start <= text.Length)
        {
            int end = NextLineEnd(text, start);
            widest = MathF.Max(widest, Measure(text, start, end, atlas));
            start = end + 1;
        }
        return widest;
    }

    /// <summary>Width of text[start..end) in font pixels.</summary>
    internal static float Measure(ReadOnlySpan<char> text, int start, int end, FontAtlas atlas)
    {
        float w = 0;
        for (int i = start; i < end; i++)
        {
            int cp = Codepoint(text, ref i);
            if (cp == '\r') continue;
            if (cp == '\t') cp = ' ';
            w += atlas.Advance(atlas.GlyphIndex(cp));
        }
        if (w > 0) w -= atlas.Spacing;
        return w;
    }

    private static int Codepoint(ReadOnlySpan<char> text, ref int i)
    {
        char c = text[i];
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            return char.ConvertToUtf32(c, text[++i]);
        return c;
    }

    /// <summary>Where the line that begins at <paramref name="start"/> ends: at its line break or the end of the text.</summary>
    private static int NextLineEnd(ReadOnlySpan<char> text, int start)
    {
        int found = text[start..].IndexOf('\n');
        return found < 0 ? text.Length : start + found;
    }
}
