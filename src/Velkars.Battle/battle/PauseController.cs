using System.Collections;
using Velkars.Engine.Core;
using Velkars.Hud;

namespace Velkars.Battle;

/// <summary>
/// Holds the game clock while the application is paused, the first battle's controls card is read, the offline
/// pause screen is open or the battle score table is open: after every frame
/// the time scale is set to 0 in those cases and to 1 otherwise (only when it differs), replacing any other
/// change of the time scale made during the frame, except the slow-down of a tutorial page while it is up.
/// </summary>
public class PauseController : Behaviour
{
    private bool _paused;
    [NonSerialized] private ScoreUiBehaviour? _scoreScreen;

    /// <summary>The battle score table of the loaded scenes, found on first use and kept (looked up in the
    /// tables' own list, so a battle without one does not search the scenes every frame).</summary>
    public ScoreUiBehaviour? scoreScreen
    {
        get
        {
            if (!EngineObject.IsValid(_scoreScreen))
                _scoreScreen = ScoreUiBehaviour.FirstActive();
            return _scoreScreen;
        }
    }

    /// <summary>Sets the time scale to 0 when <paramref name="shouldPause"/>, else 1 (only when it differs).</summary>
    public static void CheckPause(bool shouldPause)
    {
        float wanted = shouldPause ? 0f : 1f;
        if (Time.TimeScale != wanted)
            Time.TimeScale = wanted;
    }

    [NonSerialized] private Routine? _afterEveryFrame;

    protected override void OnEnable() => _afterEveryFrame = StartRoutine(AfterEveryFrame());

    protected override void OnDisable()
    {
        StopRoutine(_afterEveryFrame);
        _afterEveryFrame = null;
    }

    protected override void OnApplicationPause(bool paused)
    {
        _paused = paused;
        CheckPause(paused);
        scoreScreen?.StateScorePanel(paused);
    }

    private IEnumerator AfterEveryFrame()
    {
        var endOfFrame = new WaitForEndOfFrame();
        while (true)
        {
            yield return endOfFrame;
            ScoreUiBehaviour? score = scoreScreen;
            bool hold = _paused || FirstBattleControls.HoldsBattle || BattlePauseScreen.HoldsTime || (score != null && score.scorePanel != null && score.scorePanel.ActiveInHierarchy);
            // A tutorial page that slowed the game keeps its own time scale until it is dismissed.
            if (hold || !Missions.UiTurotial.OwnsTimeScale)
                CheckPause(hold);
        }
    }
}
