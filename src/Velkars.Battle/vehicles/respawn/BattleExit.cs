using Velkars.Engine.Core;
using Velkars.Engine.Scenes;

namespace Velkars.Vehicles.Respawn;

/// <summary>
/// Ends the battle when the local player's death ends it (missions, survival, the raid): through the scene's leave
/// behaviour when it has one; without one the failure is logged once per scene and the battle ends directly.
/// </summary>
public static class BattleExit
{
    public const string NoLeaveBehaviour = "No leave behaviour!";
    public const string LeaveMessage = "LeaveGame";

    /// <summary>Ends the battle without a leave behaviour: through the battle session, else by loading the menu.</summary>
    public static Action EndBattleDirectly = () =>
    {
        if (Battle.Session.BattleSessionGame.instance is { } session && EngineObject.IsValid(session))
            session.EndGame();
        else
            SceneManager.LoadScene(Battle.Session.BattleSessionGame.MenuSceneName);
    };

    private static readonly WorldLocal<Scene?> ReportedForSlot = new(static () => default!, heldByHost: true);
    private static Scene? _reportedFor { get => ReportedForSlot.Value; set => ReportedForSlot.Value = value; }

    /// <summary>Asks the scene's leave behaviour to leave; false when the scene has none.</summary>
    private static readonly WorldLocal<Func<bool>> LeaveThroughBehaviourSlot = new(static () => () => false, heldByHost: true);
    public static Func<bool> LeaveThroughBehaviour { get => LeaveThroughBehaviourSlot.Value; set => LeaveThroughBehaviourSlot.Value = value; }

    /// <summary>Leaves through the scene's leave behaviour, else ends the battle directly (once per scene). True when ended directly.</summary>
    public static bool Leave()
    {
        if (LeaveThroughBehaviour())
            return false;
        var scene = SceneManager.ActiveScene;
        if (!ReferenceEquals(_reportedFor, scene))
        {
            _reportedFor = scene;
            Log.Error(NoLeaveBehaviour + " The battle ends without its result banner.");
            EndBattleDirectly();
            return true;
        }
        return false;
    }
}
