using Platform.Engine;

namespace Velmar.Tests.foundation;

/// <summary>Clock arithmetic on a pinned zone (UTC+8, no daylight time) and a pinned device clock.</summary>
public class ClockTests : IDisposable
{
    private static readonly TimeZoneInfo Zone = TimeZoneInfo.CreateCustomTimeZone("test+8", TimeSpan.FromHours(8), "test+8", "test+8");
    private readonly HeadlessPlayer _player = HeadlessPlayer.Start();
    private DateTime _utc;

    public ClockTests()
    {
        GameClock.Zone = Zone;
        GameClock.UtcSource = () => _utc;
        ApiDateTime.Reset();
        GameManager.Reset();
        At(2018, 11, 7, 12, 0, 0);
    }

    public void Dispose()
    {
        GameClock.Reset();
        ApiDateTime.Reset();
        GameManager.Reset();
        _player.Dispose();
    }

    /// <summary>Sets the device clock to a local reading.</summary>
    private void At(int y, int mo, int d, int h, int mi, int s) =>
        _utc = DateTime.SpecifyKind(new DateTime(y, mo, d, h, mi, s) - TimeSpan.FromHours(8), DateTimeKind.Utc);

    [Fact]
    public void Game_clock_follows_the_device_until_set_then_the_server()
    {
        Assert.Equal(new DateTime(2018, 11, 7, 12, 0, 0), ApiDateTime.Now);
        ApiDateTime.SetTime(100);
        Assert.Equal(new DateTime(2018, 11, 1, 0, 1, 40), ApiDateTime.Now);
        _utc = _utc.AddSeconds(2.5);
        Assert.Equal(new DateTime(2018, 11, 1, 0, 1, 42, 500), ApiDateTime.Now);
        Assert.Equal(102UL, ApiDateTime.SecondsFromBegin());
        // A count that is no date-time keeps the clock as it was.
        ApiDateTime.SetTime(-5);
        Assert.Equal(102UL, ApiDateTime.SecondsFromBegin());
        // The seconds of today and the UTC count read the device, not the server.
        Assert.Equal(12 * 3600 + 2, ApiDateTime.SecondsFromToday());
        Assert.Equal((ulong)(6 * 86400 + 4 * 3600 + 2), ApiDateTime.SecondsFromBeginUTC());
    }

    public static TheoryData<DateTime, string, ulong, bool> CalendarCases => new()
    {
        // now, question, argument -> answer
        { new DateTime(2018, 11, 7, 12, 0, 0), "FirstSecondOfWeek", 345600, true },
        { new DateTime(2018, 11, 4, 23, 0, 0), "FirstSecondOfWeek", 0, true },
        { new DateTime(2018, 11, 5, 0, 0, 0), "FirstSecondOfWeek", 345600, true },
        { new DateTime(2018, 11, 14, 12, 0, 0), "FirstSecondOfWeek", 345600 + 604800, true },
        { new DateTime(2018, 11, 2, 2, 59, 0), "IsSameDay", 14400, true },
        { new DateTime(2018, 11, 2, 3, 0, 0), "IsSameDay", 14400, false },
        { new DateTime(2018, 11, 2, 2, 0, 0), "IsSameDay", 79200, true },
        { new DateTime(2018, 11, 3, 2, 0, 0), "IsMoreThanOneDay", 14400, true },
        { new DateTime(2018, 11, 3, 3, 0, 0), "IsMoreThanOneDay", 14400, false },
        { new DateTime(2018, 11, 1, 23, 0, 0), "IsMoreThanOneDay", 79200, true },
        { new DateTime(2018, 11, 2, 12, 0, 0), "IsMoreThanOneDay", 79200, true },
        { new DateTime(2018, 11, 1, 12, 0, 0), "IsMoreThanOneDay", 14400, true },
        { new DateTime(2018, 11, 2, 23, 55, 0), "IsFiveMinuteBeforeOneDay", 0, true },
        { new DateTime(2018, 11, 2, 23, 59, 59), "IsFiveMinuteBeforeOneDay", 0, true },
        { new DateTime(2018, 11, 3, 0, 0, 0), "IsFiveMinuteBeforeOneDay", 0, false },
        { new DateTime(2018, 11, 1, 23, 55, 0), "IsFiveMinuteBeforeOneDay", 0, false },
        { new DateTime(2018, 11, 2, 23, 0, 0), "IsSameTwoDays", 0, true },
        { new DateTime(2018, 11, 3, 0, 0, 0), "IsSameTwoDays", 0, false },
        { new DateTime(2018, 11, 4, 0, 0, 0), "IsSameTwoDays", 200000, true },
        { new DateTime(2018, 11, 3, 1, 0, 0), "FirstSecondOfTwoDays", 172800, true },
        { new DateTime(2018, 11, 4, 0, 0, 0), "IsBetweenTwoDays", 2 * 86400 + 172800, true },
        { new DateTime(2018, 11, 4, 0, 0, 0), "IsBetweenTwoDays", 3 * 86400 + 172801, false },
        { new DateTime(2018, 11, 4, 0, 0, 0), "IsInContinuousTwoDays", 2 * 86400 + 100, true },
        { new DateTime(2018, 11, 4, 0, 0, 0), "IsInContinuousTwoDays", 3 * 86400 + 100, false },
        { new DateTime(2018, 11, 5, 0, 0, 0), "IsSameWeek", 345600, true },
        { new DateTime(2018, 11, 5, 0, 0, 0), "IsSameWeek", 345599, false },
    };

    [Theory]
    [MemberData(nameof(CalendarCases))]
    public void Day_two_day_and_week_buckets(DateTime now, string question, ulong argument, bool expected)
    {
        At(now.Year, now.Month, now.Day, now.Hour, now.Minute, now.Second);
        object answer = question switch
        {
            "FirstSecondOfWeek" => ApiDateTime.FirstSecondOfWeek() == argument,
            "FirstSecondOfTwoDays" => ApiDateTime.FirstSecondOfTwoDays() == argument,
            "IsSameDay" => ApiDateTime.IsSameDay(argument),
            "IsMoreThanOneDay" => ApiDateTime.IsMoreThanOneDay(argument),
            "IsFiveMinuteBeforeOneDay" => ApiDateTime.IsFiveMinuteBeforeOneDay(),
            "IsSameTwoDays" => ApiDateTime.IsSameTwoDays(argument),
            "IsBetweenTwoDays" => ApiDateTime.IsBetweenTwoDays(argument),
            "IsInContinuousTwoDays" => ApiDateTime.IsInContinuousTwoDays(argument),
            "IsSameWeek" => ApiDateTime.IsSameWeek(argument),
            _ => throw new ArgumentException(question),
        };
        Assert.Equal(expected, answer);
    }

    [Fact]
    public void Week_numbers_and_the_wrapped_week_origin()
    {
        Assert.False(ApiDateTime.IsSameWeek(345599, 345600));
        Assert.Equal(ulong.MaxValue - 89_154_000UL + 1, ApiDateTime.StartMonday030Seconds());
        At(2016, 1, 11, 2, 59, 0);
        Assert.Equal(0, ApiDateTime.GetWeekArg());
        At(2016, 1, 11, 3, 0, 0);
        Assert.Equal(1, ApiDateTime.GetWeekArg());
        Assert.Equal(604800UL, ApiDateTime.weekly_seconds);
        Assert.Equal(new DateTime(2018, 11, 1), ApiDateTime.TimeFromSeconds(-3));
        Assert.Equal(new DateTime(2018, 11, 2, 0, 0, 5), ApiDateTime.TimeFromSeconds(86405L));
        Assert.Equal(new DateTime(2018, 11, 1, 0, 1, 0), ApiDateTime.TimeFromSeconds(60UL));
        Assert.Throws<ArgumentOutOfRangeException>(() => ApiDateTime.TimeFromSeconds(-1L));
        Assert.Equal(3 * 3600 + 120 + 1, ApiDateTime.SecondsFromToday(new DateTime(2020, 1, 1, 3, 2, 1)));
    }

    [Fact]
    public void Unix_time_and_server_time()
    {
        At(2024, 3, 5, 10, 0, 0);
        var unix = new DateTimeOffset(2024, 3, 5, 2, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds();
        Assert.Equal(unix, Utility.ConvertDateTimeSecond());
        Assert.Equal(unix * 1000, Utility.ConvertDateTime());
        Assert.Equal(unix * 1000, Utility.GetMSecond());
        Assert.Equal(new DateTime(2024, 3, 5, 10, 0, 0).ToString(System.Globalization.CultureInfo.CurrentCulture), Utility.GetTimestamp());
        Assert.Equal(new DateTime(1970, 1, 1, 8, 0, 0), Utility.mStartTime);
        Assert.Equal(new DateTime(2024, 3, 5, 10, 0, 0), Utility.GetTime(unix.ToString()));
        Assert.Equal(unix * 1000, Utility.GetTimestampByTime(new DateTime(2024, 3, 5, 10, 0, 0)));
        Assert.Equal("2024年03月05日", Utility.GetTimeFormat((int)unix));
        Assert.Throws<FormatException>(() => Utility.GetTime("1.5"));
        Assert.Throws<FormatException>(() => Utility.GetTimeDifference(1.5, 1));

        GameManager.SetTimeOffset((int)unix + 3600);
        Assert.Equal((int)unix + 3600, GameManager.CurrentServerTime());
        Assert.Equal(31, Utility.GetDaysByMonth(3));
        Assert.Throws<ArgumentOutOfRangeException>(() => Utility.GetDaysByMonth(13));
        Assert.Equal(TimeSpan.FromSeconds(7200), Utility.GetTimeSubtract((unix - 3600).ToString()));
        Assert.Equal(TimeSpan.FromSeconds(5400), Utility.GetTimeSubtract((unix + 9000).ToString()));

        // The month's length is taken in the server's year: 2023 has no 29 February, the device's 2024 has.
        GameManager.SetTimeOffset((int)new DateTimeOffset(2023, 6, 1, 0, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds());
        Assert.Equal(28, Utility.GetDaysByMonth(2));
    }

    [Theory]
    // local server time -> the game day's 08:00 (a game day runs from 05:00)
    [InlineData(4, 59, 4)]
    [InlineData(5, 0, 5)]
    public void Whole_hour_of_the_game_day_in_milliseconds(int hour, int minute, int gameDay)
    {
        At(2024, 3, 5, hour, minute, 0);
        var expected = new DateTimeOffset(2024, 3, gameDay, 8, 0, 0, TimeSpan.FromHours(8)).ToUnixTimeMilliseconds();
        Assert.Equal(expected, Utility.GetTimeByWholeHour(8));
        Assert.Equal(expected + 2 * 86_400_000L, Utility.GetTimeByWholeHour(8, 2));
        // A server a day ahead of the device gives the next game day.
        GameManager.SetTimeOffset(Utility.ConvertDateTimeSecond() + 86400);
        Assert.Equal(expected + 86_400_000L, Utility.GetTimeByWholeHour(8));
    }

    [Theory]
    [InlineData(0, 0, 0, 0, false, false, "")]
    [InlineData(1, 2, 3, 4, false, false, "1天2小时")]
    [InlineData(1, 2, 3, 4, true, false, "1天2小时3分")]
    [InlineData(1, 2, 3, 4, false, true, "26小时")]
    [InlineData(0, 0, 3, 4, false, false, "3分4秒")]
    [InlineData(0, 2, 0, 5, false, false, "2小时")]
    [InlineData(1, 0, 0, 5, false, false, "1天5秒")]
    [InlineData(1, 0, 0, 5, false, true, "24小时5秒")]
    public void Duration_texts(int d, int h, int m, int s, bool showMinute, bool dayToHour, string expected) =>
        Assert.Equal(expected, Utility.OutTimeFormat(new TimeSpan(d, h, m, s), showMinute, dayToHour));

    [Theory]
    [InlineData(5, "00:00:05")]
    [InlineData(10, "00:00:10")]
    [InlineData(59.9, "00:00:59")]
    [InlineData(60, "00:01:00")]
    [InlineData(65, "00:01:05")]
    [InlineData(3600, "01:00:00")]
    [InlineData(3725, "01:02:05")]
    [InlineData(360000, "100:00:00")]
    public void Clock_texts(double seconds, string expected) => Assert.Equal(expected, UStaticFuncs.TimeFormat(seconds));

    [Fact]
    public void Span_texts_and_differences()
    {
        Assert.Equal("02:03:04", Utility.TimeSpanToString(new TimeSpan(0, 2, 3, 4, 500)));
        Assert.Equal("01:02:03:04", Utility.TimeSpanToString(new TimeSpan(1, 2, 3, 4)));
        Assert.Equal("1时", Utility.GetTimeDifferenceStr("7200", "3600", "时"));
        Assert.Equal("", Utility.GetTimeDifferenceStr("3600", "7200", "时"));
        Assert.Equal("2小时", Utility.GetTimeDifferenceStr(7205d, 5d));
        // Minutes stay hidden beside days, and days are not turned into hours.
        Assert.Equal("1天2小时", Utility.GetTimeDifferenceStr("93790", "10"));
        Assert.Equal(TimeSpan.FromSeconds(90), Utility.GetTimeSpan(90));
    }

    [Fact]
    public void Game_time_is_scaled_engine_time_in_seconds_or_milliseconds()
    {
        FrameClock.MaximumDeltaTime = 10f;
        FrameClock.TimeScale = 2f;
        _player.Step(1.25f);
        Assert.Equal(2.5f, Utility.GetNowGameTime(), 4);
        Assert.Equal(2500f, Utility.GetNowGameTime(true), 1);
    }

    [Fact]
    public void Date_texts_are_read_in_three_forms()
    {
        At(2024, 6, 1, 9, 0, 0);
        Assert.Equal(new DateTime(2024, 3, 5, 7, 8, 0), UStaticFuncs.FormatFromString("2024/3/5 7:08"));
        Assert.Equal(new DateTime(2024, 6, 1, 12, 30, 0), UStaticFuncs.FormatFromString("12:30"));
        Assert.Equal(new DateTime(2024, 3, 5), UStaticFuncs.FormatFromString("2024-3-5"));
        Assert.Equal(DateTime.MinValue, UStaticFuncs.FormatFromString("1/2/3/4"));
        const string message = "只支持输入\"yyyy/mm/dd hh:mm\"和\"hh:mm\"两种格式的时间。";
        Assert.Equal(message, Assert.Throws<FormatException>(() => UStaticFuncs.FormatFromString("2024/13/01")).Message);
        Assert.Equal(message, Assert.Throws<FormatException>(() => UStaticFuncs.FormatFromString("a:b")).Message);
    }

    [Fact]
    public void Same_day_with_a_five_oclock_boundary()
    {
        var day = new SameDay(new DateTime(2024, 3, 5, 10, 0, 0));
        Assert.True(day.CheckSameDay(new DateTime(2024, 3, 6, 4, 59, 0), 18000));
        Assert.False(day.CheckSameDay(new DateTime(2024, 3, 6, 5, 0, 0), 18000));
        Assert.True(day.CheckSameDay(new DateTime(2024, 3, 6, 5, 1, 0), 18000));
        Assert.False(day.CheckSameDay(new DateTime(1969, 12, 31), 18000));
        Assert.Equal(0u, new SameDay(new DateTime(1960, 1, 1)).Seconds);
        Assert.Equal(86400u + 3600u, new SameDay(new DateTime(1970, 1, 2, 1, 0, 0)).Seconds);
    }
}
