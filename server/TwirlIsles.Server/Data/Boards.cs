namespace TwirlIsles.Server.Data;

/// <summary>The boards a verified run can enter.</summary>
public enum Board : short
{
    /// <summary>Best score per player.</summary>
    Score = 1,
    /// <summary>Longest super-jump streak per player.</summary>
    Streak = 2,
}

public enum Period { All, Week }

public static class Boards
{
    /// <summary>The period_start of the all-time rows. A Thursday, so no week (they start on Mondays) shares it.</summary>
    public static readonly DateOnly AllTime = new(1970, 1, 1);

    public static bool TryParseBoard(string text, out Board board)
    {
        switch (text)
        {
            case "score": board = Board.Score; return true;
            case "streak": board = Board.Streak; return true;
            default: board = default; return false;
        }
    }

    public static bool TryParsePeriod(string text, out Period period)
    {
        switch (text)
        {
            case null or "" or "all": period = Period.All; return true;
            case "week": period = Period.Week; return true;
            default: period = default; return false;
        }
    }

    public static string Name(Board board) => board == Board.Score ? "score" : "streak";
    public static string Name(Period period) => period == Period.All ? "all" : "week";

    /// <summary>The Monday (UTC) that starts the week holding this moment.</summary>
    public static DateOnly WeekStart(DateTimeOffset moment)
    {
        var day = DateOnly.FromDateTime(moment.UtcDateTime);
        int sinceMonday = ((int)day.DayOfWeek + 6) % 7;
        return day.AddDays(-sinceMonday);
    }

    public static DateOnly PeriodStart(Period period, DateTimeOffset now) => period == Period.All ? AllTime : WeekStart(now);
}
