namespace TwirlIsles.Engine;

public enum TextAlign : byte { Center, Left, Right }

/// <summary>Text drawn at its node, centred (or aligned) on it; lines are separated by '\n'.</summary>
public sealed class TextLabel : Drawable
{
    private string value = "";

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
        get => value;
        set => this.value = value ?? "";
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
