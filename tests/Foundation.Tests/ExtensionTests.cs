/*
 * Pins the results of the SDK's extension methods for time stamps, number and duration texts,
 * decimal conversion, colours and hash codes. Time stamps are doubles counting milliseconds since
 * 1970, and Stamp builds them from a UTC clock reading. Number and date texts that follow the
 * current culture are tested inside a CultureScope, which puts the former culture back when
 * disposed. The tests are otherwise plain calls with expected values, and only the
 * destroyed-object test needs a ScratchHost.
 */
using System.Globalization;
using Engine;
using Vandrik.Foundation;
using SdkHash = Vandrik.Foundation.Sdk.HashCode;

namespace Foundation.Tests;

public class ExtensionTests
{
    /// <summary>Sets the current culture for the test's duration.</summary>
    private sealed class CultureScope : IDisposable
    {
        /// <summary>
        /// The initialiser runs before the constructor body, so this holds the culture from before
        /// the switch.
        /// </summary>
        private readonly CultureInfo _previous = CultureInfo.CurrentCulture;
        public CultureScope(string name) => CultureInfo.CurrentCulture = new CultureInfo(name);
        public void Dispose() => CultureInfo.CurrentCulture = _previous;
    }

    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    private static double Stamp(int year, int month, int day, int hour, int minute, int second) =>
        new DateTime(year, month, day, hour, minute, second, DateTimeKind.Utc).ToJavaTimeStamp();

    [Fact]
    public void Time_stamps_count_milliseconds_since_1970_on_the_clock_reading()
    {
        Assert.Equal(1000, new DateTime(1970, 1, 1, 0, 0, 1, DateTimeKind.Utc).ToJavaTimeStamp());
        // The Local kind gives the same 1000 as Utc: the clock reading is counted as it stands,
        // with no shift by the time zone.
        Assert.Equal(1000, new DateTime(1970, 1, 1, 0, 0, 1, DateTimeKind.Local).ToJavaTimeStamp());

        var day = 86400000.0.JavaTimeStampToDateTime();
        Assert.Equal(Epoch.AddDays(1), day);
        Assert.Equal(DateTimeKind.Utc, day.Kind);
        // The long overload counts seconds, not milliseconds, so 86400 is one day here while the
        // double above needs 86400000.
        Assert.Equal(Epoch.AddDays(1), 86400L.TimeStampToDateTime());
        // Days are numbered from Sunday = 1. 1 January 1970 was a Thursday, hence 5, one more than
        // .NET's DayOfWeek value.
        Assert.Equal(5, 0.0.ToDayOfWeek());
        Assert.Equal(1, Stamp(2024, 3, 3, 12, 0, 0).ToDayOfWeek()); // a Sunday
        Assert.Equal(90000, 0.0.AddMinutes(1.5));
    }

    [Fact]
    public void Deltas_between_time_stamps()
    {
        Assert.Equal(90, 90000.0.DeltaSecond(0));
        Assert.Equal(1.5, 90000.0.DeltaMinute(0));
        Assert.Equal(0.025, 90000.0.DeltaHour(0), 12);
        Assert.Equal(-90, 0.0.DeltaSecond(90000));
        // DeltaDay compares calendar days, not elapsed time: these two stamps are 2 hours apart
        // across midnight and give 1, while the 22 hours within one day below give 0.
        Assert.Equal(1, Stamp(2024, 3, 2, 1, 0, 0).DeltaDay(Stamp(2024, 3, 1, 23, 0, 0)));
        Assert.Equal(0, Stamp(2024, 3, 1, 23, 0, 0).DeltaDay(Stamp(2024, 3, 1, 1, 0, 0)));
        Assert.Equal(30, Stamp(2024, 3, 1, 23, 59, 30).DeltaSecondToNextDay());
        // The target is 00:30 on the following day, and from 01:00 that is 23.5 hours, or 84600
        // seconds.
        Assert.Equal(23.5 * 3600, Stamp(2024, 3, 1, 1, 0, 0).DeltaSecondToNextDayinTime(0, 30));
    }

    [Fact]
    public void Full_date_time_text_uses_the_current_culture()
    {
        using var _ = new CultureScope("en-US");
        var text = 0.0.ToFullDateTimeString();
        Assert.StartsWith("Thursday, January 1, 1970 ", text);
        // Midnight reads as 12 on the 12-hour clock. What follows the seconds is left open,
        // because the character before AM differs between versions of the culture data.
        Assert.Contains("12:00:00", text);
    }

    [Fact]
    public void Number_texts_in_an_English_culture()
    {
        using var _ = new CultureScope("en-US");
        Assert.Equal("1,234,567", 1234567.ToFullNumberString());
        Assert.Equal("1,235", 1234.6f.ToFullNumberString());
        // Shortening starts at 100000. Below that the number is written in full with group
        // separators, and above it the count of thousands has none, as in 1234K.
        Assert.Equal("99,999", 99999.ToShortNumberString());
        Assert.Equal("100K", 100000.ToShortNumberString());
        Assert.Equal("123K", 123456.ToShortNumberString());
        Assert.Equal("123K", 123600.ToShortNumberString());   // whole thousands for ints
        Assert.Equal("124K", 123600.0.ToShortNumberString()); // rounded for doubles
        Assert.Equal("124K", 123600f.ToShortNumberString());
        Assert.Equal("99,999", 99999.0.ToShortNumberString());
        Assert.Equal("1234K", 1234567.ToShortNumberString());
    }

    [Fact]
    public void ToDecimal_clamps_at_two_to_the_96()
    {
        Assert.Equal("79228162514264337593543950335", 1e29.ToDecimal().ToString(CultureInfo.InvariantCulture));
        // This literal is the double for 2 to the 96, one more than decimal.MaxValue, so the limit
        // itself is clamped as well.
        Assert.Equal(decimal.MaxValue, 7.922816251426434e28.ToDecimal());
        Assert.Equal(0.1m, 0.1.ToDecimal());
        // The conversion from double to decimal keeps about 15 significant digits, so the result
        // has 15 threes.
        Assert.Equal(0.333333333333333m, (1.0 / 3).ToDecimal());
        // The clamp covers large positive values only; NaN and values below the decimal range
        // raise.
        Assert.Throws<OverflowException>(() => double.NaN.ToDecimal());
        Assert.Throws<OverflowException>(() => (-1e30).ToDecimal());
    }

    /// <summary>
    /// A tie goes to the even digit: 12350 is 123.5 hundreds and gives 12400, while 12250 is 122.5
    /// and gives 12200. Values below 100, negative ones included, come back unchanged.
    /// </summary>
    [Theory]
    [InlineData(12345f, 12300f)]
    [InlineData(12350f, 12400f)]
    [InlineData(12250f, 12200f)]
    [InlineData(99.5f, 99.5f)]
    [InlineData(123.45f, 123f)]
    [InlineData(-12345f, -12345f)]
    public void RoundNumber_keeps_three_significant_digits(float value, float expected) =>
        Assert.Equal(expected, value.RoundNumber());

    /// <summary>
    /// The result can lie below the input despite the name. 123456.4 less 50 is 123406.4, which
    /// rounds up to 123407; with seven digits the offset is 50000, so 1234567 becomes 1184567.
    /// Values below 1000 are returned as they are.
    /// </summary>
    [Theory]
    [InlineData(1234f, 1184f)]
    [InlineData(999.5f, 999.5f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1234567f, 1184567f)]
    [InlineData(123456.4f, 123407f)]
    public void CeilNumber_subtracts_the_offset_of_the_digit_count_and_rounds_up(float value, float expected) =>
        Assert.Equal(expected, value.CeilNumber());

    [Theory]
    [InlineData(7, "07")]
    [InlineData(0, "00")]
    [InlineData(42, "42")]
    public void To2DigitNumber_pads_below_ten(int value, string expected) => Assert.Equal(expected, value.To2DigitNumber());

    /// <summary>
    /// 3725 seconds are 1 h 2 min 5 s, and 90061 are 1 day 1 h 1 min 1 s. The short form drops the
    /// hours, the full and day forms drop the days, and allHours folds them in: 24 + 1 = 25. The
    /// adaptive forms switch to a day text once there is a whole day.
    /// </summary>
    [Theory]
    [InlineData("short", 3725, "02:05")]
    [InlineData("full", 3725, "1:02:05")]
    [InlineData("full", 90061, "1:01:01")]
    [InlineData("day", 90061, "1:01:01")]
    [InlineData("daySecond", 90061, "1d 01:01:01")]
    [InlineData("fullAdaptive", 3725, "1:02:05")]
    [InlineData("fullAdaptive", 90061, "1d 01:01:01")]
    [InlineData("shortAdaptive", 90061, "1d 01h")]
    [InlineData("shortAdaptive", 3725, "1:02:05")]
    [InlineData("allHours", 90061, "25:01:01")]
    [InlineData("allHours", 3725, "01:02:05")]
    [InlineData("short", 59.9996, "01:00")] // taken to the nearest millisecond first
    [InlineData("short", 59.9994, "00:59")]
    public void Duration_texts(string form, double seconds, string expected)
    {
        string text = form switch
        {
            "short" => seconds.ToShortTimeString(),
            "full" => seconds.ToFullTimeString(),
            "day" => seconds.ToFullTimeStringWithDay(),
            "daySecond" => seconds.ToFullTimeStringWithDaySecond(),
            "fullAdaptive" => seconds.ToFullAdaptiveTimeString(),
            "shortAdaptive" => seconds.ToShortAdaptiveTimeString(),
            "allHours" => seconds.ToAllHourTimeString(),
            _ => throw new ArgumentException(form),
        };
        Assert.Equal(expected, text);
    }

    [Fact]
    public void Small_conversions()
    {
        Assert.Equal(new[] { 2, 3 }, new[] { 1, 2, 3, 4 }.SubArray(1, 2));
        Assert.Equal("ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad", "abc".sha256());
        Assert.Equal("aGk=", "hi".base64());
        Assert.Equal("1,-2,3", new List<int> { 1, -2, 3 }.ListIntToString());
        Assert.True(Extension.IsPlayServicesAvailable());
        Assert.True(((EngineObject?)null).IsNull());
    }

    [Fact]
    public void IsNull_does_not_treat_a_destroyed_object_as_missing()
    {
        using var h = new ScratchHost();
        var go = new SceneObject("gone");
        EngineObject.DestroyImmediate(go);
        // The engine's == operator reports a destroyed object as null although the reference still
        // exists; IsNull looks at the reference and so returns false.
        Assert.True(go == null);
        Assert.False(go.IsNull());
    }

    [Fact]
    public void Colours_pack_as_argb_and_back()
    {
        // Alpha is the highest byte, followed by red, green and blue. The literal exceeds
        // int.MaxValue, so the constant cast compiles only inside unchecked.
        Assert.Equal(unchecked((int)0xFFFF0000), new Color(1, 0, 0, 1).ToInt());
        Assert.Equal(0x80402010, (uint)new Color(0x40 / 255f, 0x20 / 255f, 0x10 / 255f, 0x80 / 255f).ToInt());
        var c = unchecked((int)0x80402010).ToColor();
        Assert.Equal(unchecked((int)0x80402010), c.ToInt());
        Assert.Equal(0x40 / 255f, c.r);
    }

    [Fact]
    public void Hash_codes_combine_times_33_exclusive_or()
    {
        // 5 * 33 = 165, and 165 ^ 7 = 162.
        int h = SdkHash.Of(5).And(7);
        Assert.Equal(162, h);
        Assert.Equal(0, (int)SdkHash.Of<string?>(null));
        // The product wraps to 2147483615, and ^ 1 makes that 2147483614.
        Assert.Equal(unchecked(int.MaxValue * 33) ^ 1, SdkHash.CombineHashCodes(int.MaxValue, 1)); // wraps
    }
}
