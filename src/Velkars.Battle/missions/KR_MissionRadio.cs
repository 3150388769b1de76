using Velkars.Engine.Core;

namespace Velkars.Missions;

/// <summary>
/// The radio talk of an objective chain: when the player's plane is in the air the briefing lines, when each
/// objective of <see cref="Chain"/> starts its line (by the objective's place in the chain), and when the last
/// objective is done the closing line. Lines are ids of the scene's <see cref="Jqd_MissionDialogueBase"/>; an
/// empty id says nothing, and a line still queued is not queued again.
/// </summary>
public class KR_MissionRadio : Behaviour
{
    public KR_Mission? Chain;
    public MissionBase? Mission;
    public List<string> StartLines = new();
    public string[] ObjectiveLines = Array.Empty<string>();
    public string CompletedLine = "";

    [NonSerialized] private bool _briefed;
    [NonSerialized] private int _objectiveCued = -1;
    [NonSerialized] private bool _completedCued;

    protected override void Update()
    {
        if (!_briefed)
        {
            if (Mission != null && Mission.IsAlive && !Mission.PlayerIsReady())
                return;
            _briefed = true;
            foreach (string line in StartLines)
                Say(line);
        }
        if (Chain == null || !Chain.IsAlive)
            return;
        int at = Chain.mCurrentObjective;
        if (at != _objectiveCued && Chain.GetCurrentObjective() is { } objective && objective.IsActive())
        {
            _objectiveCued = at;
            if (at < ObjectiveLines.Length)
                Say(ObjectiveLines[at]);
        }
        if (!_completedCued && LastObjectiveDone())
        {
            _completedCued = true;
            Say(CompletedLine);
        }
    }

    private bool LastObjectiveDone() =>
        Chain!.isMissionCompleted
        || (Chain.mCurrentObjective == Chain.KR_MissionObjectives.Length - 1 && Chain.GetCurrentObjective() is { } last && last.IsCompleted());

    private static void Say(string id)
    {
        if (!string.IsNullOrEmpty(id) && !Jd_Dialogue.HaveInStack(id))
            Jd_Dialogue.Dialogue(id, true);
    }
}
