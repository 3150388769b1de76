using System.Collections;
using Velkars.Battle;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Vehicles;

namespace Velkars.Bots;

/// <summary>The side a bot is on, as the player sees it.</summary>
public enum AritifitialIntelegenceTeam
{
    ENEMY = 0,
    ALLY = 1,
}

/// <summary>
/// Marks a bot's HUD marker for the player once the local player exists: green for allies, without distance
/// read-outs or off-screen arrow; red for enemies, with both. The HUD's marker of the bot reads the result
/// (<see cref="MarkerColor"/>, <see cref="ShowDistance"/>, <see cref="ShowOffscreenIndicator"/>) or listens to
/// <see cref="OnMarked"/>.
/// </summary>
public class ArtifitialIntelegenceTeam : Behaviour
{
    public static readonly Color32 AllyColor = new(115, 235, 96, 255);
    public static readonly Color32 EnemyColor = new(248, 58, 72, 255);

    public AritifitialIntelegenceTeam _currentTeam;

    [NonSerialized] public bool Marked;
    [NonSerialized] public Color32 MarkerColor = EnemyColor;
    [NonSerialized] public bool ShowDistance = true;
    [NonSerialized] public bool ShowOffscreenIndicator = true;

    /// <summary>Raised once the marker values are set.</summary>
    public event Action<ArtifitialIntelegenceTeam>? OnMarked;

    public static Color32 ColorOf(AritifitialIntelegenceTeam side) => side == AritifitialIntelegenceTeam.ALLY ? AllyColor : EnemyColor;

    /// <summary>The team of the pilot on this object; UNDEFINED without a pilot.</summary>
    public int GetTeam() => GetComponent<Player>() is { } pilot ? AritifitialInteligence.PilotTeam(pilot) : (int)Team.UNDEFINED;

    protected override void Start() => StartRoutine(Mark());

    private IEnumerator Mark()
    {
        var mode = GameMode.instance;
        if (IsValid(mode))
        {
            while (mode!.GlobalPlayer == null)
                yield return null;
        }
        bool ally = _currentTeam == AritifitialIntelegenceTeam.ALLY;
        ShowDistance = !ally;
        ShowOffscreenIndicator = !ally;
        MarkerColor = ColorOf(_currentTeam);
        Marked = true;
        OnMarked?.Invoke(this);
    }
}
