using Velkars.Engine.Core;
using Velkars.Engine.Networking;

namespace Velkars.Battle;

/// <summary>The battle scene's game-mode object; for now it tells the current round type.</summary>
public class GameMode : Behaviour
{
    public const string RoundTypeProperty = "prop";

    /// <summary>The object of the loaded battle scene; absent outside battle scenes.</summary>
    public static GameMode? instance { get; private set; }

    protected override void Awake()
    {
        if (instance == null)
            instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    /// <summary>The round type of the room the player is in; <see cref="RoundType.UNDEFINED"/> outside a room.</summary>
    public virtual RoundType GetCurrentMode()
    {
        Room? room = NetworkSession.Current?.Client.CurrentRoom;
        if (room == null || !room.CustomProperties.TryGetValue(RoundTypeProperty, out object? value))
            return RoundType.UNDEFINED;
        return value switch
        {
            int i when Enum.IsDefined(typeof(RoundType), i) => (RoundType)i,
            byte b when Enum.IsDefined(typeof(RoundType), (int)b) => (RoundType)b,
            short h when Enum.IsDefined(typeof(RoundType), (int)h) => (RoundType)h,
            _ => RoundType.UNDEFINED,
        };
    }
}
