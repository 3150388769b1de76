using Velkars.Engine.Core;

namespace Velkars.Battle;

/// <summary>
/// The battle scene's game-mode object. For now it only tells the current round type, which stays
/// <see cref="RoundType.UNDEFINED"/> until the room's "prop" property is read here.
/// </summary>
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
    public virtual RoundType GetCurrentMode() => RoundType.UNDEFINED;
}
