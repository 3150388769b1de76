/*
 * Checks how an X display string is split into host and display number, and that a missing or
 * unreachable display reads as unreachable.
 */
namespace Velkars.Engine.Desktop.Tests;

public class DisplayCheckTests
{
    [Theory]
    [InlineData(":0", "", 0)]
    [InlineData(":99.0", "", 99)]
    [InlineData("localhost:10.0", "localhost", 10)]
    [InlineData("unix:3", "unix", 3)]
    [InlineData("nonsense", "nonsense", -1)]
    [InlineData(":x", "", -1)]
    public void Parse_splits_host_and_number(string display, string host, int number)
    {
        // A screen suffix is dropped, so ":99.0" gives 99, and -1 marks a missing or non-numeric
        // number.
        Assert.Equal((host, number), DisplayCheck.Parse(display));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData(":4711")]
    public void Missing_or_unreachable_display_is_reported(string? display)
    {
        Assert.False(DisplayCheck.IsReachable(display));
    }
}
