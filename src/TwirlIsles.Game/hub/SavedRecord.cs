using System.Globalization;

namespace TwirlIsles.Game.Hub;

/// <summary>
/// Reading and writing the "|"-separated decimal records of the saved progress. A damaged record is read
/// as far as it is sound: a field that is missing or not a decimal integer takes the default's value.
/// </summary>
public static class SavedRecord
{
    /// <summary>The fields of <paramref name="text"/>, padded with the default's fields up to its length.</summary>
    public static string[] Split(string text, string defaultText)
    {
        var fields = (text ?? "").Split('|');
        var defaults = defaultText.Split('|');
        if (fields.Length >= defaults.Length) return fields;
        var padded = new string[defaults.Length];
        for (int i = 0; i < padded.Length; i++) padded[i] = i < fields.Length ? fields[i] : defaults[i];
        return padded;
    }

    public static bool TryInt(string field, out int value) =>
        int.TryParse(field, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    /// <summary>Field <paramref name="index"/> as an integer, or <paramref name="fallback"/> when it is missing or unreadable.</summary>
    public static int Field(string[] fields, int index, int fallback) =>
        index < fields.Length && TryInt(fields[index], out int v) ? v : fallback;

    public static string Int(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Rewrites unreadable fields 0 to 7 from the values the game holds, so a save never writes garbage back.</summary>
    public static void Repair(string[] fields, params int[] current)
    {
        for (int i = 0; i < fields.Length && i < 8; i++)
        {
            if (TryInt(fields[i], out _)) continue;
            fields[i] = i < current.Length ? Int(current[i]) : "1";
        }
    }

    public static string JoinFlags(bool[] flags)
    {
        var parts = new string[flags.Length];
        for (int i = 0; i < flags.Length; i++) parts[i] = flags[i] ? "1" : "0";
        return string.Join("|", parts);
    }
}
