using Velkars.Engine.Core;
using Velkars.Engine.Platform;

namespace Velkars.Battle.Teams;

/// <summary>
/// The team number the player last chose, kept across scene loads and stored on the device under "Player.Team".
/// A second holder destroys its own object.
/// </summary>
public class TeamHolder : Behaviour
{
    public const int DEFAULT_PLAYER_TEAM = 0;
    public const string PLAYER_TEAM_PREFIX = "Player.Team";

    private static readonly WorldLocal<TeamHolder?> InstanceSlot = new(static () => default!, heldByHost: true);
    public static TeamHolder? instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }

    private int _team = DEFAULT_PLAYER_TEAM;

    /// <summary>The held team; writing it does not store it (see <see cref="SetTean"/>).</summary>
    public int Team
    {
        get => _team;
        set => _team = value;
    }

    protected override void Awake()
    {
        if (instance != null && instance != this)
        {
            Destroy(GameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(GameObject);
        _team = PlayerPrefs.GetInt(PLAYER_TEAM_PREFIX, DEFAULT_PLAYER_TEAM);
    }

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    /// <summary>Holds <paramref name="team"/> and stores it on the device.</summary>
    public void SetTean(int team)
    {
        _team = team;
        PlayerPrefs.SetInt(PLAYER_TEAM_PREFIX, team);
    }

    public void OnTeamChanged(int team) { }
}
