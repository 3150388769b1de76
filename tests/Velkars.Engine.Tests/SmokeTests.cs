/*
 * Checks that the engine assembly loads and reports its name and version.
 */
using Velkars.Engine.Core;

namespace Velkars.Engine.Tests;

public class SmokeTests
{
    [Fact]
    public void Engine_assembly_loads()
    {
        Assert.Equal("Velkars Engine", EngineInfo.Name);
        Assert.NotNull(EngineInfo.AssemblyVersion);
    }
}
