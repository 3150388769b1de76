namespace Velkars.Sync.Commands;

/// <summary>
/// The root container's handler of command-processor events. One instance is made on first resolution and kept
/// for the run; it carries no behaviour of its own yet, so start-up can already depend on it.
/// </summary>
public sealed class CommandProcessorEventHandler
{
}
