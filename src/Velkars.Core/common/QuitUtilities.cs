/*
 * Forwards a static call straight to the engine's application quit.
 */
using Velkars.Engine.Platform;

namespace Velkars.Common;

/// <summary>Ends the application.</summary>
public static class QuitUtilities
{
    public static void Quit() => Application.Quit();
}
