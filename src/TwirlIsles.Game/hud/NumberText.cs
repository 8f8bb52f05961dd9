using System.Globalization;
using TwirlIsles.Engine;

namespace TwirlIsles.Game.Hud;

/// <summary>
/// Decimal texts of the readouts, made once and reused, so that showing a new score, bonus or gold
/// amount during a run allocates nothing. Numbers are plain decimal without grouping. Past the cached
/// numbers <see cref="Show"/> writes the digits into the label's own buffer instead of a new string.
/// </summary>
public static class NumberText
{
    private const int Eager = 1000;
    private const int Cached = 10000;
    private static readonly string[] plain = new string[Cached];
    private static readonly string[] plus = new string[Eager];

    static NumberText()
    {
        for (int i = 0; i < Cached; i++) plain[i] = i.ToString(CultureInfo.InvariantCulture);
        for (int i = 0; i < Eager; i++) plus[i] = "+" + plain[i];
    }

    /// <summary>The number in decimal ("-3", "0", "1234").</summary>
    public static string Of(int value)
    {
        if ((uint)value >= Cached) return value.ToString(CultureInfo.InvariantCulture);
        return plain[value];
    }

    /// <summary>Shows the number on a label: a cached text, or past the cache the digits written in place.</summary>
    public static void Show(TextLabel label, int value)
    {
        if ((uint)value < Cached)
        {
            label.text = plain[value];
            return;
        }
        Span<char> digits = stackalloc char[12];
        value.TryFormat(digits, out int n, default, CultureInfo.InvariantCulture);
        label.SetChars(digits[..n]);
    }

    /// <summary>Shows the number with a plus sign in front on a label, as <see cref="Show"/> does.</summary>
    public static void ShowPlus(TextLabel label, int value)
    {
        if ((uint)value < Eager)
        {
            label.text = plus[value];
            return;
        }
        Span<char> digits = stackalloc char[13];
        digits[0] = '+';
        value.TryFormat(digits[1..], out int n, default, CultureInfo.InvariantCulture);
        label.SetChars(digits[..(n + 1)]);
    }

    /// <summary>The number with a plus sign in front ("+7").</summary>
    public static string Plus(int value) =>
        (uint)value < Eager ? plus[value] : "+" + value.ToString(CultureInfo.InvariantCulture);
}
