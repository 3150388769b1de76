using System.Collections;
using Velkars.Battle;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Hud.Markers;
using Velkars.Vehicles;

namespace Velkars.Bots;

/// <summary>The side a bot is on, as the player sees it.</summary>
public enum AritifitialIntelegenceTeam
{
    ENEMY = 0,
    ALLY = 1,
}

/// <summary>
/// Marks a bot's HUD marker for the player once the local player exists: the side's colour on the marker and its
/// icon, and for allies no distance read-outs and no off-screen arrow. The bot's <see cref="Targetable"/> asks
/// the side here when it gives the marker its look, so the two never disagree.
/// </summary>
public class ArtifitialIntelegenceTeam : Behaviour
{
    public static readonly Color32 AllyColor = new(115, 235, 96, 255);
    public static readonly Color32 EnemyColor = new(248, 58, 72, 255);

    public AritifitialIntelegenceTeam _currentTeam;

    /// <summary>The marker has been given the side's look.</summary>
    [NonSerialized] public bool Marked;

    public bool IsAlly => _currentTeam == AritifitialIntelegenceTeam.ALLY;

    public static Color32 ColorOf(AritifitialIntelegenceTeam side) => side == AritifitialIntelegenceTeam.ALLY ? AllyColor : EnemyColor;

    /// <summary>
    /// The team of the bot's pilot: the room team when a room player owns the pilot, else (offline, or a bot
    /// flown without a pilot component) the bot's own team number; UNDEFINED when the object has neither.
    /// </summary>
    public int GetTeam()
    {
        if (GetComponent<Player>() is { View.Owner: not null } pilot)
            return AritifitialInteligence.PilotTeam(pilot);
        return GetComponent<AritifitialInteligence>() is { } bot ? bot._team : (int)Team.UNDEFINED;
    }

    protected override void Start() => StartRoutine(Mark());

    private IEnumerator Mark()
    {
        var mode = GameMode.instance;
        if (IsValid(mode))
        {
            while (mode!.GlobalPlayer == null)
                yield return null;
        }
        if (GetComponent<Targetable>() is { } target && (target.navElement ?? GetComponent<WorldMarker>()) is { } marker)
            ApplyTo(marker);
        else
            Log.Warning(GameObject.Name + " has a side but no HUD marker to show it on");
        Marked = true;
    }

    /// <summary>Writes the side's look on the marker: its colour on the marker and icon; allies lose their read-outs.</summary>
    public void ApplyTo(WorldMarker marker)
    {
        if (IsAlly)
        {
            marker.ShowDistance = false;
            marker.OffScreenDistance = false;
            marker.OffScreenIndicator = false;
            marker.HealthBarActive = false;
        }
        marker.DefaultColor = ColorOf(_currentTeam);
        marker.IconColor = marker.DefaultColor;
        marker.NameColor = marker.DefaultColor;
        marker.IsSetUp = true;
    }
}
