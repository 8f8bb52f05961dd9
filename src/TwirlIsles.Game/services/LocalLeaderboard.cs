using System.Globalization;
using System.Text;

namespace TwirlIsles.Game.Services;

/// <summary>
/// The best values reported to one leaderboard, highest first, each with its day. Only values above zero
/// are kept (a run without a streak is no entry); an equal value ranks below the one reached earlier.
/// Its text form is "value@yyyy-MM-dd" entries joined by ';', read back as far as each entry is sound.
/// </summary>
public sealed class LocalLeaderboard
{
    public const int Capacity = 5;
    internal const string DateFormat = "yyyy-MM-dd";

    private readonly List<LeaderboardEntry> entries = new(Capacity + 1);

    public int Count => entries.Count;
    public LeaderboardEntry this[int rank] => entries[rank];

    /// <summary>Adds a reported value; returns its rank, or −1 when it does not make the board.</summary>
    public int Submit(long value, DateOnly date)
    {
        if (value <= 0) return -1;
        int rank = 0;
        while (rank < entries.Count && entries[rank].Value >= value) rank++;
        if (rank >= Capacity) return -1;
        entries.Insert(rank, new LeaderboardEntry(value, date));
        if (entries.Count > Capacity) entries.RemoveAt(Capacity);
        return rank;
    }

    public string Format()
    {
        var sb = new StringBuilder();
        for (int i = 0; i < entries.Count; i++)
        {
            if (i > 0) sb.Append(';');
            sb.Append(entries[i].Value.ToString(CultureInfo.InvariantCulture)).Append('@');
            if (entries[i].Date is DateOnly d) sb.Append(d.ToString(DateFormat, CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    /// <summary>
    /// Reads a stored board. An entry whose value is unreadable is dropped, one whose day is unreadable
    /// keeps its value without a day; the rest are ranked again and capped, so no edit of the record can
    /// leave the board out of order.
    /// </summary>
    public static LocalLeaderboard Parse(string text)
    {
        var board = new LocalLeaderboard();
        if (string.IsNullOrEmpty(text)) return board;
        var read = new List<LeaderboardEntry>();
        foreach (var part in text.Split(';'))
        {
            int at = part.IndexOf('@');
            var valueText = at < 0 ? part : part[..at];
            if (!long.TryParse(valueText, NumberStyles.None, CultureInfo.InvariantCulture, out long value) || value <= 0) continue;
            read.Add(new LeaderboardEntry(value, at < 0 ? null : ParseDate(part[(at + 1)..])));
        }
        // A stable sort keeps the stored order of equal values, so the earlier one stays above.
        foreach (var e in read.OrderByDescending(e => e.Value).Take(Capacity)) board.entries.Add(e);
        return board;
    }

    internal static DateOnly? ParseDate(string text) =>
        DateOnly.TryParseExact(text, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var d) ? d : null;
}
