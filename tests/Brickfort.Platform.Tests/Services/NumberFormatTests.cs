/*
 * Tests that numbers are printed by the culture chosen through SetCulture, whatever the machine is
 * set to. The current culture is switched to one with a decimal comma, so falling back to it would
 * show in the English rows.
 */
using System.Globalization;

namespace Brickfort.Platform.Tests.Services;

public class NumberFormatTests
{
    [Theory]
    [InlineData("en-US", 1234.56, "F1", "1234.6")]
    [InlineData("en-US", 1234.56, "F0", "1235")]
    [InlineData("en-US", 0.26, "F1", "0.3")]
    [InlineData("en-US", -3.04, "F1", "-3.0")]
    [InlineData("en-US", 100, "F0", "100")]
    [InlineData("en-US", 1234.5, "N1", "1,234.5")]
    [InlineData("de-DE", 1234.56, "F1", "1234,6")]
    public void Formats_with_the_named_culture_not_the_machine_one(string culture, double value, string format, string expected)
    {
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE"); // decimal comma
        try
        {
            var numbers = new NumberFormat();
            Assert.True(numbers.SetCulture(culture));

            Assert.Equal(expected, numbers.Format(value, format));
            // The float overload must give the same text, although narrowing changes the value
            // slightly; one decimal hides the difference.
            Assert.Equal(expected, numbers.ToString((float)value, format));
            Assert.Equal(culture, numbers.Culture.Name);
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void An_unknown_culture_keeps_the_previous_one_and_says_so()
    {
        var log = new LogService(LogTargets.Memory);
        var numbers = new NumberFormat(log);
        numbers.SetCulture("en-US");

        // The refusal comes back as false plus one error line in the log, not as an exception, so
        // callers can carry on with the earlier culture.
        Assert.False(numbers.SetCulture("xx-not-a-culture-\u0001"));

        Assert.Equal("en-US", numbers.Culture.Name);
        Assert.Equal("2.5", numbers.Format(2.5, "F1"));
        Assert.Equal(LogLevel.Error, Assert.Single(log.Lines).Level);
    }
}
