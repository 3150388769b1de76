using Velkars.Battle;
using Velkars.Engine.Core;

namespace Velkars.Menu;

/// <summary>The loadout a tournament plays with, as the tournament options last chose it.</summary>
public static class MainMenuUiTournament
{
    public const string StartGun = "item_h_gau16";
    public const string StartMissiles = "m101dbx";
    public const string StartAircraft = "item_f14";

    private static readonly WorldLocal<string> DefaultGunSlot = new(static () => StartGun, heldByHost: true);
    public static string DefaultGun { get => DefaultGunSlot.Value; set => DefaultGunSlot.Value = value; }
    private static readonly WorldLocal<string> DefaultMissilesSlot = new(static () => StartMissiles, heldByHost: true);
    public static string DefaultMissiles { get => DefaultMissilesSlot.Value; set => DefaultMissilesSlot.Value = value; }
    private static readonly WorldLocal<string> DefaultAicraftSlot = new(static () => StartAircraft, heldByHost: true);
    public static string DefaultAicraft { get => DefaultAicraftSlot.Value; set => DefaultAicraftSlot.Value = value; }

    /// <summary>Back to the starting loadout (a new run, tests).</summary>
    public static void Reset()
    {
        DefaultGun = StartGun;
        DefaultMissiles = StartMissiles;
        DefaultAicraft = StartAircraft;
    }
}

/// <summary>Keeps its object only in a tournament build.</summary>
public class MainMenuUiStatusByTournament : Behaviour
{
    protected override void Start() => GameObject.SetActive(TournamentBuildType.Type == TournamentBuildTypeEnum.TOURNAMENT);
}
