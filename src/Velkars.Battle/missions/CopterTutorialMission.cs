namespace Velkars.Missions;

/// <summary>The helicopter training scene's mission: the common behaviour only (its lessons run in their own queue).</summary>
public class CopterTutorialMission : MissionBase
{
}
