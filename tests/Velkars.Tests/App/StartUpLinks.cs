using System.Runtime.CompilerServices;
using Velkars.App;

namespace Velkars.Tests.App;

/// <summary>The test process is connected as the game is at start-up: the battle's and catalogue's hooks into the menu side.</summary>
internal static class StartUpLinks
{
    [ModuleInitializer]
    internal static void Install() => MetaLinks.Install();
}
