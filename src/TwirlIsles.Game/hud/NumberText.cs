using System.Globalization;

namespace TwirlIsles.Game.Hud;

/// <summary>
/// Decimal texts of the readouts, made once and reused, so that showing a new score, bonus or gold
/// amount during a run allocates nothing. Numbers are plain decimal without grouping.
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

    /// <summary>The number with a plus sign in front ("+7").</summary>
    public static string Plus(int value) =>
        (uint)value < Eager ? plus[value] : "+" + value.ToString(CultureInfo.InvariantCulture);
}
