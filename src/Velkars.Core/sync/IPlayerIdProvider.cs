namespace Velkars.Sync;

/// <summary>The player's 16-byte identifier (the request queue in the game).</summary>
public interface IPlayerIdProvider
{
    Guid PlayerId { get; set; }
}
