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

    public static bool TryInt(ReadOnlySpan<char> field, out int value) =>
        int.TryParse(field, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    /// <summary>Fields of a record that <see cref="Repair"/> keeps readable.</summary>
    public const int RepairedFields = 8;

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

    /// <summary>
    /// Rewrites a record in a buffer it keeps, making no strings: the stored record's fields (padded with
    /// the default's), the unreadable ones among the first eight repaired from the game's values as
    /// <see cref="Repair"/> does, and the fields chosen set to the game's values; the rest are kept as
    /// they are (a later version's fields survive). The text is the same as splitting, repairing, setting
    /// and joining the record gives.
    /// </summary>
    public sealed class Rewriter
    {
        private char[] buffer = new char[64];
        private int length;

        public ReadOnlySpan<char> Text => buffer.AsSpan(0, length);

        /// <param name="current">The game's value of each field, from field 0.</param>
        /// <param name="set">Bit i set: field i takes its value from <paramref name="current"/>.</param>
        public void Build(string stored, string defaultText, ReadOnlySpan<int> current, uint set)
        {
            length = 0;
            ReadOnlySpan<char> rest = stored ?? "", defaults = defaultText;
            int storedFields = rest.Count('|') + 1, fields = Math.Max(storedFields, defaults.Count('|') + 1);
            for (int i = 0; i < fields; i++)
            {
                var fallback = Take(ref defaults);
                var field = i < storedFields ? Take(ref rest) : fallback;
                if (i > 0) Append("|");
                if (i < current.Length && (set >> i & 1) != 0) AppendInt(current[i]);
                else if (i < RepairedFields && !TryInt(field, out _))
                {
                    if (i < current.Length) AppendInt(current[i]);
                    else Append("1");
                }
                else Append(field);
            }
        }

        /// <summary>The field up to the next "|" (the rest moves past it).</summary>
        private static ReadOnlySpan<char> Take(ref ReadOnlySpan<char> rest)
        {
            int bar = rest.IndexOf('|');
            if (bar < 0)
            {
                var last = rest;
                rest = default;
                return last;
            }
            var field = rest[..bar];
            rest = rest[(bar + 1)..];
            return field;
        }

        private void Append(ReadOnlySpan<char> text)
        {
            Room(text.Length);
            text.CopyTo(buffer.AsSpan(length));
            length += text.Length;
        }

        private void AppendInt(int v)
        {
            Room(11);
            v.TryFormat(buffer.AsSpan(length), out int written, default, CultureInfo.InvariantCulture);
            length += written;
        }

        private void Room(int n)
        {
            if (length + n > buffer.Length) Array.Resize(ref buffer, Math.Max(buffer.Length * 2, length + n));
        }
    }

    public static string JoinFlags(bool[] flags)
    {
        var parts = new string[flags.Length];
        for (int i = 0; i < flags.Length; i++) parts[i] = flags[i] ? "1" : "0";
        return string.Join("|", parts);
    }
}
