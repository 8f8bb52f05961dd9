namespace TwirlIsles.Engine;

public enum TextAlign : byte { Center, Left, Right }

/// <summary>Text drawn at its node, centred (or aligned) on it; lines are separated by '\n'.</summary>
public sealed class TextLabel : Drawable
{
    private string value = "";

    /// <summary>A number written in place (<see cref="SetChars"/>); its string is made only if someone asks for it.</summary>
    private char[] chars;
    private int charCount;

    public Rgba color = Rgba.white;

    /// <summary>Height of one line in scene units at scale 1.</summary>
    public float fontSize = 0.5f;

    public TextAlign align = TextAlign.Center;
    public float lineSpacing = 1.05f;

    /// <summary>Outline drawn around the glyphs (alpha 0 for none); it fades with the text colour.</summary>
    public Rgba outlineColor = new(0, 0, 0, 0);

    /// <summary>Outline thickness as a fraction of the font size.</summary>
    public float outlineWidth = 0.06f;

    /// <summary>
    /// Widest a line may be, in scene units at scale 1; a longer text is drawn smaller so that it fits.
    /// Zero leaves the size alone.
    /// </summary>
    public float maxWidth;

    /// <summary>Bold face for titles and numbers.</summary>
    public bool bold = true;

    public string text
    {
        get => value ??= new string(chars, 0, charCount);
        set => this.value = value ?? "";
    }

    /// <summary>The characters drawn, without making a string of text written in place.</summary>
    public ReadOnlySpan<char> Chars => value != null ? value.AsSpan() : chars.AsSpan(0, charCount);

    /// <summary>
    /// Shows these characters by copying them into the label's own buffer, so a readout that changes all the
    /// time (a score past the cached numbers) allocates nothing once the buffer is there.
    /// </summary>
    public void SetChars(ReadOnlySpan<char> text)
    {
        if (chars == null || chars.Length < text.Length) chars = new char[Math.Max(16, text.Length)];
        text.CopyTo(chars);
        charCount = text.Length;
        value = null;
    }

    public TextLabel() { }
    public TextLabel(string text, float fontSize, Rgba color, int sortingOrder = 0)
    {
        value = text ?? "";
        this.fontSize = fontSize;
        this.color = color;
        this.sortingOrder = sortingOrder;
    }
}
