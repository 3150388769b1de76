using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Physics;

namespace Velkars.Battle;

/// <summary>The kind of unit a spawn point takes.</summary>
public enum SpawnPointType
{
    AIR = 0,
    WATER = 1,
    GROUND = 2,
}

/// <summary>The battle modes a spawn point serves.</summary>
public enum SpawnPointMode
{
    AnyMode = 0,
    TeamDeathmatch = 1,
    Deathmatch = 2,
}

/// <summary>
/// A place where vehicles appear and respawn (chosen by <see cref="GameMode"/>) and where the offline modes
/// put their bots (through <see cref="SpawnPointSystem"/>).
/// </summary>
public class SpawnPoint : Behaviour
{
    public const string SpawnPointTag = "SpawnPoint";

    public SpawnPointType _type = SpawnPointType.AIR;
    public SpawnPointMode Mode = SpawnPointMode.AnyMode;
    /// <summary>The team owning the point in team deathmatch; ANY serves no team there.</summary>
    public Team AllowedTeam = Team.ANY;
    public int id;
    public int groundOffset = 17;

    public SpawnPointType Type => _type;

    /// <summary>
    /// Team deathmatch: the point serves team deathmatch and belongs to exactly <paramref name="team"/>.
    /// Deathmatch: the point serves deathmatch, whatever its team. Any other round type: always.
    /// </summary>
    public bool IsCompatibleWithTeam(int team)
    {
        var round = GameMode.instance is { } mode ? mode.GetCurrentMode() : GameMode.CurrentRoomMode();
        return round switch
        {
            RoundType.KR_TEAMDEATHMATCH => Mode is SpawnPointMode.AnyMode or SpawnPointMode.TeamDeathmatch && (int)AllowedTeam == team,
            RoundType.KR_DEATHMATCH => Mode is SpawnPointMode.AnyMode or SpawnPointMode.Deathmatch,
            _ => true,
        };
    }

    /// <summary>Puts an object on the point, with the point's rotation; an object's pivot moves it down by the pivot's height.</summary>
    public void AttachObject(Transform target)
    {
        target.Rotation = Transform.Rotation;
        var pivot = target.GetComponent<SpawnPointPivot>();
        if (pivot?.Pivot is { } p)
            target.Position = Transform.Position - p.LocalPosition * target.LocalScale.Y;
        else
            target.Position = Transform.Position;
    }

    /// <summary>Moves the point to <see cref="groundOffset"/> above the ground straight below it, when there is ground.</summary>
    public void PutOnGround()
    {
        if (Physics.Raycast(Transform.Position, new Vector3(0, -1, 0), out RaycastHit hit))
            Transform.Position = hit.Point + new Vector3(0, groundOffset, 0);
    }
}

/// <summary>Marks an object template whose reference point is not its origin.</summary>
public class SpawnPointPivot : Behaviour
{
    public Transform? _spawnPointPivot;
    public Transform? Pivot => _spawnPointPivot;
}
