/*
 * Pins down SmilClock.Milliseconds from both sides: texts with two or three colon-separated
 * fields, a unit suffix or a bare number yield whole milliseconds, and other texts yield null
 * rather than an exception.
 */
using Pageweaver.Forge.Epub;

namespace Pageweaver.Forge.Tests.Epub;

public class SmilClockTests
{
    /// <summary>
    /// A bare number counts as seconds and the result is rounded, so 12.3456 is 12345.6 ms and
    /// gives 12346; blanks around the value are ignored.
    /// </summary>
    [Theory]
    [InlineData("0:00:29.268", 29268)]
    [InlineData("1:02:03.5", 3723500)]
    [InlineData("00:29.268", 29268)]
    [InlineData("29.268s", 29268)]
    [InlineData("29268ms", 29268)]
    [InlineData("1.5min", 90000)]
    [InlineData("0.5h", 1800000)]
    [InlineData("12.3456", 12346)]
    [InlineData(" 7s ", 7000)]
    public void Clock_values_are_read_to_the_millisecond(string text, int milliseconds)
    {
        Assert.Equal(milliseconds, SmilClock.Milliseconds(text));
    }

    [Theory]
    [InlineData("")]
    [InlineData("soon")]
    [InlineData("-1s")]
    [InlineData("1:2:3:4")]
    [InlineData("::5")]
    [InlineData("1e3s")]
    public void Other_texts_are_no_clock_value(string text)
    {
        Assert.Null(SmilClock.Milliseconds(text));
    }
}
