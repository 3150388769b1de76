/*
 * Checks that the version starts with three dotted numbers and its code is positive.
 */
using Velkars.Shared.App;

namespace Velkars.Shared.Tests;

public class VersionInfoTests
{
    [Fact]
    public void Build_stamps_version_and_code()
    {
        Assert.Matches(@"^\d+\.\d+\.\d+", VersionInfo.Version);
        Assert.True(VersionInfo.VersionCode > 0);
    }
}
