using System.Globalization;
using Corvalune.Engine.Logging;
using Corvalune.Engine.Runtime;

namespace brevik.Corvalune.UI;

/// <summary>
/// The calendar's state in the profile: the current day (1 to 7), whether it was claimed and the
/// local date of the last claim, stored as yyyymmdd. A value the player edited out of range is
/// clamped once with one info line; an old day-of-month value is turned into a full date once.
/// </summary>
public static class DailyRewardCalendar
{
    public const int Days = 7;

    /// <summary>The date written over a stored value that is no date: long ago, so the next visit advances.</summary>
    static readonly DateOnly LongAgo = new(1, 1, 1);

    /// <summary>Today on the player's local clock; tests register their own <see cref="TimeProvider"/>.</summary>
    public static DateOnly Today(GameRuntime runtime) =>
        DateOnly.FromDateTime((runtime.Services.TryGet<TimeProvider>() ?? TimeProvider.System).GetLocalNow().DateTime);

    public static int Encode(DateOnly date) => date.Year * 10000 + date.Month * 100 + date.Day;

    public static bool TryDecode(int value, out DateOnly date)
    {
        date = default;
        int year = value / 10000, month = value / 100 % 100, day = value % 100;
        if (year < 1 || month < 1 || month > 12 || day < 1 || day > DateTime.DaysInMonth(year, month)) return false;
        date = new DateOnly(year, month, day);
        return true;
    }

    /// <summary>The current calendar day, clamped into 1..7 (and stored so) when the profile holds another value.</summary>
    public static int DayCount(Log log)
    {
        int day = GameBase.DailyRewardDayCount;
        if (day is >= 1 and <= Days) return day;
        int clamped = Math.Clamp(day, 1, Days);
        log.Info($"Daily reward: stored day {day.ToString(CultureInfo.InvariantCulture)} is outside 1-{Days}; using day {clamped.ToString(CultureInfo.InvariantCulture)}");
        GameBase.DailyRewardDayCount = clamped;
        return clamped;
    }

    /// <summary>The date of the last claim, or none when nothing was ever claimed.</summary>
    public static DateOnly? LastClaim(DateOnly today, Log log)
    {
        if (!GameBase.Store.HasKey(GameBase.DAILY_REWARD_LAST_DATE)) return null;
        int raw = GameBase.DailyRewardLastDateCollected;
        if (raw is >= 1 and <= 31)
        {
            var migrated = MostRecentDayOfMonth(today, raw);
            GameBase.DailyRewardLastDateCollected = Encode(migrated);
            log.Info($"Daily reward: last claim day of month {raw.ToString(CultureInfo.InvariantCulture)} stored as {migrated:yyyy-MM-dd}");
            return migrated;
        }
        if (TryDecode(raw, out var date)) return date;
        log.Info($"Daily reward: stored last claim {raw.ToString(CultureInfo.InvariantCulture)} is not a date; treated as long ago");
        GameBase.DailyRewardLastDateCollected = Encode(LongAgo);
        return LongAgo;
    }

    /// <summary>After a claim on another day the calendar moves on by one day; after day 7 comes day 1.</summary>
    public static void Advance(DateOnly today, Log log)
    {
        if (!GameBase.dailyRewardTodayIsCollected) return;
        if (LastClaim(today, log) == today) return;
        int next = DayCount(log) + 1;
        GameBase.DailyRewardDayCount = next > Days ? 1 : next;
        GameBase.dailyRewardTodayIsCollected = false;
    }

    /// <summary>Marks today claimed; the caller's grant that follows commits both in one flush.</summary>
    public static void RecordClaim(DateOnly today)
    {
        GameBase.DailyRewardLastDateCollected = Encode(today);
        GameBase.dailyRewardTodayIsCollected = true;
    }

    /// <summary>The latest date not after <paramref name="today"/> that falls on <paramref name="dayOfMonth"/>.</summary>
    static DateOnly MostRecentDayOfMonth(DateOnly today, int dayOfMonth)
    {
        var date = today;
        while (date.Day != dayOfMonth) date = date.AddDays(-1);
        return date;
    }
}
