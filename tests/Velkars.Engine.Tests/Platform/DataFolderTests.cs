/*
 * Checks the order in which DataFolder.Resolve looks for the data folder: option, VELKARS_DATA,
 * XDG_DATA_HOME, then HOME. Variables come through a lookup function, so the real environment
 * plays no part. The option and VELKARS_DATA name the folder itself, while the other two get the
 * product's folder name appended.
 */
using Velkars.Engine.Platform;

namespace Velkars.Engine.Tests.Platform;

public class DataFolderTests
{
    /// <summary>
    /// Empty values count as unset, and a relative XDG path is passed over in favour of the home
    /// folder.
    /// </summary>
    [Theory]
    [InlineData("/opt/cli", "/env/data", "/xdg", "/home/u", "/opt/cli")]
    [InlineData(null, "/env/data", "/xdg", "/home/u", "/env/data")]
    [InlineData("", "/env/data", "/xdg", "/home/u", "/env/data")]
    [InlineData(null, "", "/xdg", "/home/u", "/xdg/velkars")]
    [InlineData(null, null, "relative/xdg", "/home/u", "/home/u/.local/share/velkars")]
    [InlineData(null, null, null, "/home/u", "/home/u/.local/share/velkars")]
    public void Option_then_variable_then_xdg_then_home(string? option, string? velkars, string? xdg, string home,
        string expected)
    {
        var env = new Dictionary<string, string?>
        {
            ["VELKARS_DATA"] = velkars,
            ["XDG_DATA_HOME"] = xdg,
            ["HOME"] = home,
        };
        Assert.Equal(expected, DataFolder.Resolve(option, new ProductInfo("Velkars", "velkars"), name => env.GetValueOrDefault(name)));
    }

    [Fact]
    public void A_relative_option_is_made_absolute()
    {
        string resolved = DataFolder.Resolve("some/dir", ProductInfo.Unnamed, _ => null);
        Assert.True(Path.IsPathRooted(resolved));
        Assert.EndsWith(Path.Combine("some", "dir"), resolved);
    }
}
