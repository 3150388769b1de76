using System.Numerics;
using Velkars.Battle;
using Velkars.Content;
using Velkars.Engine.Audio;
using Velkars.Engine.Core;
using Velkars.Engine.Rendering;
using Velkars.Menu;
using Velkars.Weapons;

namespace Velkars.Missions;

/// <summary>Where a navigation point stands for the local player.</summary>
public enum NavigationPointStatusType
{
    /// <summary>Still ahead.</summary>
    ACTUALLY = 0,
    REACHED = 1,
}

/// <summary>
/// A point of a mission route: while enabled it watches the local player's vehicle, and once that comes within
/// <see cref="DISTANCE_TO_REACH"/> metres it plays its sound, reports the reach once through
/// <see cref="OnReachedEvent"/> and destroys its object. Through the <see cref="Targetable"/> beside it the
/// point is one of the game mode's targets (team 0), so the HUD marks it.
/// </summary>
public class NavigationPoint : Behaviour, ITeamProvider
{
    /// <summary>The reach radius, in metres.</summary>
    public const int DISTANCE_TO_REACH = 100;

    public AudioClip? _reachAudio;

    /// <summary>The one reach callback (assigned by the route, replacing any earlier one).</summary>
    [NonSerialized] public Action? OnReachedEvent;

    [NonSerialized] private Targetable? _targetible;
    [NonSerialized] private NavigationPointStatusType _currentStatus = NavigationPointStatusType.ACTUALLY;
    [NonSerialized] private bool _enabled = true;

    /// <summary>Whether the point tests the player's distance.</summary>
    public new bool Enabled
    {
        get => _enabled;
        set => _enabled = value;
    }

    public NavigationPointStatusType Status => _currentStatus;

    public int Team => 0;

    /// <summary>The battle scene's local player, or none.</summary>
    public static Velkars.Vehicles.Player? Player => GameMode.instance?.GlobalPlayer;

    /// <summary>The reach radius in world units.</summary>
    public static float ReachRadius => WorldScale.Of(DISTANCE_TO_REACH);

    protected override void Awake() => _targetible = GetComponent<Targetable>();

    protected override void Update()
    {
        var player = Player;
        if (player == null || !_enabled || !IsValid(player))
            return;
        TestDistance(player.Transform.Position);
    }

    /// <summary>One distance test against a player at <paramref name="playerPosition"/> (world units).</summary>
    public void TestDistance(Vector3 playerPosition)
    {
        if (!_enabled)
            return;
        bool reached = IsWithinReach(playerPosition, Transform.Position);
        if ((reached ? 1 : 0) == (int)_currentStatus)
            return;
        _currentStatus = reached ? NavigationPointStatusType.REACHED : NavigationPointStatusType.ACTUALLY;
        if (reached)
            ReachNavpoint();
    }

    /// <summary>Whether two world points lie within the reach radius of each other, measured in metres (the edge counts).</summary>
    public static bool IsWithinReach(Vector3 player, Vector3 point) =>
        Vector3.Distance(player, point) / WorldScale.PerMetre <= DISTANCE_TO_REACH;

    public void ReachNavpoint()
    {
        if (_reachAudio != null && KR_AudioSys.instance is { } audio)
        {
            var emitter = Camera.Main?.Transform ?? Transform;
            audio.Play(_reachAudio, emitter, 1f, 1f, true, false);
        }
        OnReachedEvent?.Invoke();
        Destroy(GameObject);
    }
}
