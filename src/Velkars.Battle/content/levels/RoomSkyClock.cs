using Velkars.Battle;
using Velkars.Battle.Session;
using Velkars.Engine.Core;
using Velkars.Engine.Networking;

namespace Velkars.Graphics;

/// <summary>
/// Keeps the sky of an online battle at the time of day its room shares: the room property
/// <see cref="RoomProperty.DayTs"/> holds the server time at which the room's day stood at the level's start time,
/// and every client's sky (while its day cycle runs) stands at that start time plus the server time since then. The room's master writes
/// the property when the room has none. Offline, outside a room or without the property the sky runs on its own.
/// </summary>
public class RoomSkyClock : Behaviour
{
    public MobileSkySystem? Sky;
    /// <summary>The level's start time of day (0 … 1).</summary>
    public float StartTime;

    /// <summary>The room client it reads (the game's own unless a test sets another).</summary>
    [NonSerialized] public Func<RoomClient?> Client = () => RoomConnection.CurrentClient;
    [NonSerialized] private bool _written;

    /// <summary>The time of day (0 … 1) <paramref name="elapsedMs"/> of server time after the day stood at <paramref name="start"/>.</summary>
    public static float TimeAt(float start, uint elapsedMs, float dayInterval)
    {
        double t = start + elapsedMs / 1000.0 / Math.Max(1f, dayInterval);
        return (float)(t - Math.Floor(t));
    }

    protected override void Update()
    {
        if (Sky == null || Client() is not { } client || client.OfflineMode || client.CurrentRoom is not { } room)
            return;
        if (!room.CustomProperties.TryGetValue(RoomProperty.DayTs, out object? value) || value is not int from)
        {
            if (client.IsMasterClient && !_written)
            {
                _written = true;
                client.SetRoomProperties(new PropertyTable { [RoomProperty.DayTs] = client.ServerTimestamp });
            }
            return;
        }
        // A quality level without the day cycle keeps its sky still (the cycle's component is off then).
        if (Sky.IsActiveAndEnabled)
            Sky.SetTime(TimeAt(StartTime, Competition.Elapsed(client.ServerTimestamp, from), Sky.dayInterval));
    }
}
