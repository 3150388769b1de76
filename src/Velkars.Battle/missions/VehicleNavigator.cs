using Velkars.Battle;
using Velkars.Engine.Core;
using Velkars.Engine.Physics;
using Velkars.Engine.Rendering;

namespace Velkars.Missions;

/// <summary>
/// A pointer carried by the local player's vehicle: it turns to face the current objective of its mission or,
/// without one, in deathmatch rooms the first other target of the round. Other vehicles drop it at their start.
/// </summary>
public class VehicleNavigator : Behaviour
{
    public Targetable? target;
    public bool isActivated = true;
    public KR_Mission? Mission;
    public GameObject? g;

    /// <summary>The round kind the navigator works in without a mission; replaced by tests.</summary>
    [NonSerialized] public Func<RoundType> CurrentMode = () => GameMode.instance is { } mode && mode.IsAlive ? mode.GetCurrentMode() : GameMode.CurrentRoomMode();

    public void Activate(bool state)
    {
        isActivated = state;
        foreach (var renderer in GetComponentsInChildren<MeshRenderer>(true))
        {
            renderer.Enabled = state;
            if (renderer.GetComponent<Collider>() is { } collider)
                collider.Enabled = state;
        }
    }

    public void DeleteSelf() => Destroy(GameObject);

    public GameObject? GetTarget() => g;

    protected override void FixedUpdate()
    {
        KR_Mission? mission = Mission != null && Mission.IsAlive ? Mission : null;
        if (mission == null && (int)CurrentMode() > (int)RoundType.KR_TEAMDEATHMATCH)
            return;
        if (!isActivated)
            return;
        if (mission != null)
            g = mission.GetCurrentObjective()?.GetObjectiveLocation();
        else if (GameMode.instance is { } mode && mode.IsAlive)
        {
            Targetable? other = mode.Targets.FirstOrDefault(t => t != null && t.IsAlive && !ReferenceEquals(t, target));
            if (other != null)
                g = other.GameObject;
        }
        if (g != null && g.IsAlive)
            Transform.LookAt(g.Transform.Position);
    }
}
