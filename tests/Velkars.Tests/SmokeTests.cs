/*
 * Resolving a type from each namespace makes the runtime load its assembly, which fails if one is
 * missing.
 */
using Velkars.Common;

namespace Velkars.Tests;

public class SmokeTests
{
    [Fact]
    public void Client_assembly_loads_with_its_dependencies()
    {
        Assert.Equal("Velkars", GameInfo.Title);
        Assert.NotNull(typeof(Velkars.Engine.Core.EngineInfo).Assembly);
        Assert.NotNull(typeof(Velkars.Shared.App.VersionInfo).Assembly);
    }
}
