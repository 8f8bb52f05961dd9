namespace TwirlIsles.Tests.Services;

/// <summary>A clock that always reads the same day, for the days on leaderboards and achievements.</summary>
internal sealed class FixedDay : TimeProvider
{
    private readonly DateTimeOffset now;
    public FixedDay(DateOnly day) => now = new DateTimeOffset(day.ToDateTime(new TimeOnly(12, 0)), TimeSpan.Zero);
    public override DateTimeOffset GetUtcNow() => now;
    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
}
