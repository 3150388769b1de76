using Velkars.Engine.Core;
using Velkars.Engine.Networking;

namespace Velkars.Battle.Session;

/// <summary>
/// Reads and writes the current room's shared properties for the battle. A write is a compare-and-set when the
/// caller names the value it expects (the server applies it only when the key still holds that value; a null
/// expectation means the key must be absent) and a plain set otherwise; its outcome comes from the room service's
/// answer to that very request: <c>onResultDone</c> once it was applied, <c>onResultFailed</c> when it was refused,
/// could not be sent, or the room was left first. A newer write of the same key replaces the callbacks of an older
/// one still waiting. When it starts it writes the probe key "Test" = 1 to the room.
/// </summary>
public class SessionUtilities : Behaviour
{
    /// <summary>The callbacks of a write waiting for the room service's answer.</summary>
    public sealed class SetPropertyRequest
    {
        public Action? OnResultDone;
        public Action? OnResultFailed;
    }

    private readonly Dictionary<string, SetPropertyRequest> _requests = new(StringComparer.Ordinal);
    [NonSerialized] public RoomClient? Client;

    private RoomClient? RoomClient => Client ?? NetworkSession.Current?.Client;

    /// <summary>Writes waiting for their answer, by key.</summary>
    public IReadOnlyDictionary<string, SetPropertyRequest> Requests => _requests;

    protected override void Start()
    {
        SetProperty(RoomProperty.Test, 1, null, null);
    }

    protected override void OnDestroy() => _requests.Clear();

    /// <summary>
    /// The current room's value of <paramref name="key"/> when there is a room, the key is present and its value
    /// is a <typeparamref name="T"/> (a present null gives the type's default); otherwise the failed condition is
    /// logged and <paramref name="defaultValue"/> returned.
    /// </summary>
    public T GetProperty<T>(string key, T defaultValue)
    {
        var room = RoomClient?.CurrentRoom;
        if (room == null)
        {
            Log.Warning($"Session: no room to read \"{key}\" from");
            return defaultValue;
        }
        if (!room.CustomProperties.TryGetValue(key, out object? value))
        {
            Log.Warning($"Session: the room has no \"{key}\"");
            return defaultValue;
        }
        if (value == null)
            return default!;
        if (value is not T typed)
        {
            Log.Warning($"Session: the room's \"{key}\" is a {value.GetType().Name}, not a {typeof(T).Name}");
            return defaultValue;
        }
        return typed;
    }

    /// <summary>Sets <paramref name="key"/> to <paramref name="value"/> whatever it holds now.</summary>
    public void SetProperty<T>(string key, T value, Action? onResultDone, Action? onResultFailed) =>
        Send(key, value, null, onResultDone, onResultFailed);

    /// <summary>Sets <paramref name="key"/> to <paramref name="value"/> only while it still holds <paramref name="expected"/>.</summary>
    public void SetProperty<T>(string key, T value, T expected, Action? onResultDone, Action? onResultFailed) =>
        Send(key, value, new PropertyTable { [key] = expected }, onResultDone, onResultFailed);

    private void Send(string key, object? value, PropertyTable? expected, Action? onResultDone, Action? onResultFailed)
    {
        var client = RoomClient;
        if (client?.CurrentRoom == null)
        {
            onResultFailed?.Invoke();
            return;
        }
        var request = new SetPropertyRequest { OnResultDone = onResultDone, OnResultFailed = onResultFailed };
        _requests[key] = request;
        bool sent = client.SetRoomProperties(new PropertyTable { [key] = value }, expected, applied => Answered(key, request, applied));
        if (!sent)
            Answered(key, request, false);
    }

    private void Answered(string key, SetPropertyRequest request, bool applied)
    {
        // Only the newest write of a key reports; an older one's callbacks were replaced.
        if (!_requests.TryGetValue(key, out var current) || current != request)
            return;
        _requests.Remove(key);
        if (applied)
            request.OnResultDone?.Invoke();
        else
        {
            Log.Info($"Session: the room refused \"{key}\"");
            request.OnResultFailed?.Invoke();
        }
    }
}
