namespace Corvalune.Game.Tests.DailyReward;

/// <summary>A local clock the test sets to any date, in UTC so the date is the same on every machine.</summary>
sealed class LocalClock : TimeProvider
{
    public DateTimeOffset Now { get; set; } = new(2026, 3, 5, 12, 0, 0, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() => Now;

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public void SetDate(int year, int month, int day) => Now = new DateTimeOffset(year, month, day, 12, 0, 0, TimeSpan.Zero);
}
