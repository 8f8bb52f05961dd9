using System.Globalization;
using System.Text;

namespace TwirlIsles.Game.Services;

/// <summary>
/// The five achievements of the local profile: their names and descriptions, and the day each was
/// earned. An achievement is earned once and keeps its first day. Its text form is "index@yyyy-MM-dd"
/// entries joined by ';' (index 1 to 5), read back as far as each entry is sound. Entries numbered above
/// ours were earned in a later version of the game: they are kept as they were and written back after
/// ours, so going back to that version finds them still earned.
/// </summary>
public sealed class LocalAchievements
{
    public const int Count = Hub.ServiceSettings.AchievementCount;

    public static readonly string[] Names = { "Rickety Ending", "Spin Cycle", "Whirlwind", "Cyclone", "Islanders" };

    public static readonly string[] Descriptions =
    {
        "End a run on a bridge.",
        "Chain 3 super jumps in one run.",
        "Chain 5 super jumps in one run.",
        "Chain 10 super jumps in one run.",
        "Unlock 10 characters.",
    };

    private readonly bool[] earned = new bool[Count];
    private readonly DateOnly?[] earnedOn = new DateOnly?[Count];

    /// <summary>A later version's entries, as they were read, one per achievement.</summary>
    private readonly List<(int index, string entry)> later = new();

    /// <summary>Whether achievement <paramref name="index"/> (1 to 5) is earned.</summary>
    public bool IsEarned(int index) => index >= 1 && index <= Count && earned[index - 1];

    /// <summary>The day achievement <paramref name="index"/> was earned, null if it is not or the day is unknown.</summary>
    public DateOnly? EarnedOn(int index) => IsEarned(index) ? earnedOn[index - 1] : null;

    public int EarnedCount
    {
        get
        {
            int n = 0;
            foreach (bool e in earned) if (e) n++;
            return n;
        }
    }

    /// <summary>Earns achievement <paramref name="index"/> on <paramref name="day"/>; false if it was already earned or is no achievement.</summary>
    public bool Earn(int index, DateOnly? day)
    {
        if (index < 1 || index > Count || earned[index - 1]) return false;
        earned[index - 1] = true;
        earnedOn[index - 1] = day;
        return true;
    }

    public string Format()
    {
        var sb = new StringBuilder();
        for (int i = 0; i < Count; i++)
        {
            if (!earned[i]) continue;
            if (sb.Length > 0) sb.Append(';');
            sb.Append(i + 1).Append('@');
            if (earnedOn[i] is DateOnly d) sb.Append(d.ToString(LocalLeaderboard.DateFormat, CultureInfo.InvariantCulture));
        }
        foreach (var (_, entry) in later)
        {
            if (sb.Length > 0) sb.Append(';');
            sb.Append(entry);
        }
        return sb.ToString();
    }

    /// <summary>
    /// Reads a stored record; an entry that names no achievement is dropped, one without a readable day
    /// keeps the achievement, one numbered above ours is kept for the version that wrote it.
    /// </summary>
    public static LocalAchievements Parse(string text)
    {
        var a = new LocalAchievements();
        if (string.IsNullOrEmpty(text)) return a;
        foreach (var part in text.Split(';'))
        {
            int at = part.IndexOf('@');
            var indexText = at < 0 ? part : part[..at];
            if (!int.TryParse(indexText, NumberStyles.None, CultureInfo.InvariantCulture, out int index)) continue;
            if (index > Count)
            {
                if (!a.later.Exists(e => e.index == index)) a.later.Add((index, part));
                continue;
            }
            a.Earn(index, at < 0 ? null : LocalLeaderboard.ParseDate(part[(at + 1)..]));
        }
        return a;
    }
}
