/*
 * Turns a position into a colour by finding the two neighbouring keys around it and blending them;
 * both constructors copy their input into parallel arrays that the lookup scans.
 */
namespace TwirlIsles.Engine;

/// <summary>A colour gradient over 0..1 through a few colour keys.</summary>
public sealed class ColorGradient
{
    private readonly float[] times;
    private readonly Rgba[] colors;

    public ColorGradient(params Rgba[] evenlySpaced)
    {
        if (evenlySpaced == null || evenlySpaced.Length == 0) throw new ArgumentException("a gradient needs a colour");
        colors = (Rgba[])evenlySpaced.Clone();
        times = new float[colors.Length];
        // Three colours land at 0, 0.5 and 1; a lone colour takes 0, since the division would be
        // 0/0.
        for (int i = 0; i < times.Length; i++) times[i] = colors.Length == 1 ? 0 : i / (float)(colors.Length - 1);
    }

    public ColorGradient(float[] times, Rgba[] colors)
    {
        if (times == null || colors == null || times.Length != colors.Length || times.Length == 0)
            throw new ArgumentException("a gradient needs as many times as colours");
        // The times must ascend, because Evaluate stops at the first key not below t.
        this.times = (float[])times.Clone();
        this.colors = (Rgba[])colors.Clone();
    }

    public int KeyCount => colors.Length;
    public Rgba KeyColor(int i) => colors[i];

    public Rgba Evaluate(float t)
    {
        if (t <= times[0]) return colors[0];
        for (int i = 1; i < times.Length; i++)
        {
            // With times 0, 0.5, 0.5, 1, t = 0.5 gives the second colour and anything just above
            // starts from the third: a hard step.
            if (t <= times[i])
            {
                float span = times[i] - times[i - 1];
                float u = span <= 0 ? 1 : (t - times[i - 1]) / span;
                return Rgba.Lerp(colors[i - 1], colors[i], u);
            }
        }
        return colors[^1];
    }
}
