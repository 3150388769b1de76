/*
 * Runs Main in the test process without arguments and expects exit code 0, so it has to return by
 * itself.
 */
namespace Velkars.RoomServer.Tests;

public class SmokeTests
{
    [Fact]
    public void Program_exits_cleanly()
    {
        Assert.Equal(0, Program.Main(Array.Empty<string>()));
    }
}
