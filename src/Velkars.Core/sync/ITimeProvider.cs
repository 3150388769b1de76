namespace Velkars.Sync;

/// <summary>The game clock as services that stamp times see it (the server-synchronised clock in the game).</summary>
public interface ITimeProvider
{
    DateTime Now { get; }
}
