using System.Numerics;
using Raylib_cs;
using TwirlIsles.Engine;

namespace TwirlIsles.Desktop;

/// <summary>
/// Lays out a <see cref="TextLabel"/> in its node's x-y plane and draws it as glyph quads with the node's
/// world matrix: one line is <c>fontSize</c> scene units high, lines step down by <c>lineSpacing</c>, the
/// block is centred vertically on the node and each line is centred, left- or right-aligned on it. The
/// outline is the text drawn first in the outline colour at eight offsets around it (and eight more between
/// them when it is wide on screen). The atlas is chosen
/// from the size the text has on screen, so UI text is rasterised near its real pixel size.
/// </summary>
internal sealed class TextRenderer
{
    private static readonly Vector2[] OutlineDirections = BuildDirections(0);
    private static readonly Vector2[] InBetweenDirections = BuildDirections(0.5f);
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
            float r = label.outlineWidth * lineHeight;
            // A wide outline would show corners between the eight copies: add eight between them.
            bool wide = r * pixelsPerUnit > 2.5f;
            var outline = OutlineColor(label.outlineColor, Math.Clamp(label.color.a * opacity, 0f, 1f), wide ? 16 : 8);
            if (outline.A > 0)
            {
                foreach (var d in OutlineDirections)
                    Layout(text, label.align, atlas, scale, top, step, d.X * r, d.Y * r, frame, outline);
                if (wide)
                    foreach (var d in InBetweenDirections)
                        Layout(text, label.align, atlas, scale, top, step, d.X * r, d.Y * r, frame, outline);
            }
        }
        var main = QuadBatch.Premultiplied(label.color, opacity);
        if (main.A > 0) Layout(text, label.align, atlas, scale, top, step, 0, 0, frame, main);
    }

    /// <summary>
    /// The colour of each outline copy. The copies overlap, so at a text's full opacity their alphas pile up
    /// into a solid rim, as wanted; a fading text gives each copy only the share that lets the pile reach the
    /// text's own opacity. Otherwise the rim would stay dark while the fill fades, and a fading text would
    /// turn grey instead of fading.
    /// </summary>
    private static Color OutlineColor(Rgba outline, float fade, int copies)
    {
        if (fade <= 0) return default;
        float share = fade >= 1 ? 1 : 1 - MathF.Pow(1 - fade, 1f / copies);
        return QuadBatch.Premultiplied(outline, share);
    }

    private struct Frame
    {
        public Vector3 Origin, AxisX, AxisY;
        public Vector3 At(float x, float y) => Origin + AxisX * x + AxisY * y;
    }

    private static void Layout(ReadOnlySpan<char> text, TextAlign align, FontAtlas atlas, float scale, float top, float step,
        float dx, float dy, in Frame frame, Color color)
    {
        int start = 0, line = 0;
        float pad = atlas.Padding;
        float tw = atlas.TextureWidth, th = atlas.TextureHeight;
        while (start <= text.Length)
        {
            int end = NextLineEnd(text, start);
            float width = Measure(text, start, end, atlas) * scale;
            float pen = align switch { TextAlign.Left => 0, TextAlign.Right => -width, _ => -width * 0.5f } + dx;
            float lineTop = top - line * step + dy;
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
                    QuadBatch.Quad(atlas.TextureId,
                        frame.At(x0, y0), frame.At(x0, y1), frame.At(x1, y1), frame.At(x1, y0),
                        (rec.X - pad) / tw, (rec.Y - pad) / th, (rec.X + rec.Width + pad) / tw, (rec.Y + rec.Height + pad) / th,
                        color);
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

    private static Vector2[] BuildDirections(float phase)
    {
        var d = new Vector2[8];
        for (int k = 0; k < 8; k++) d[k] = new Vector2(MathF.Cos((k + phase) * MathF.PI / 4), MathF.Sin((k + phase) * MathF.PI / 4));
        return d;
    }
}
