using System.Collections;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Hud;

namespace Velkars.Missions;

/// <summary>
/// The survival levels' script: a greeting from the fortress 3 s in (when the banner is free), and the end of
/// the battle within a second of the player's plane completing a landing.
/// </summary>
public class MissionSurvival : MissionBase
{
    public const string FortressKey = "Fortress";
    public const string DialogKeyPrefix = "SurvivalDialog";
    public const float LandingWatchPeriod = 1f;

    [NonSerialized] private BattleNotification? _battleNotification;

    protected override void OnMissionStart()
    {
        base.OnMissionStart();
        StartRoutine(Greeting());
        StartRoutine(LandingWatch());
    }

    /// <summary>The greeting's text key: "SurvivalDialog" with 1 or 2, of equal chance.</summary>
    public static string GreetingKey() => DialogKeyPrefix + EngineRandom.Range(1, 3);

    private IEnumerator Greeting()
    {
        yield return Wait();
        if (!IsValid(_battleNotification))
            _battleNotification = FindObjectOfType<BattleNotification>();
        if (_battleNotification != null && _battleNotification.canShow)
            _battleNotification.ShowNotification(Localized(FortressKey), Localized(GreetingKey()));
    }

    private IEnumerator LandingWatch()
    {
        var period = new WaitForSeconds(LandingWatchPeriod);
        while (true)
        {
            yield return period;
            if (_playerVehShip != null && IsValid(_playerVehShip) && _playerVehShip.GetLandingComplete())
                MissionCompleted();
        }
    }
}
