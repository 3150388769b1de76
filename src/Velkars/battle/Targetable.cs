using Velkars.Engine.Core;

namespace Velkars.Battle;

/// <summary>Something vehicles can target: registered with the scene's <see cref="GameMode"/> while enabled.</summary>
public class Targetable : Behaviour
{
    /// <summary>Enemy markers show a health bar (set by the helicopter edition).</summary>
    public static bool EnemiesWithHealthBar;

    /// <summary>Target visibility is tested with a ray cast (set by the helicopter edition).</summary>
    public static bool UseRaycastToCheckVisibility;

    /// <summary>The target does not move: a homing projectile that reaches it always hits.</summary>
    public bool isStationary;

    /// <summary>Only enemy targets are locked on by vehicles.</summary>
    public Weapons.Targeting.TargetibleType _targetibleType = Weapons.Targeting.TargetibleType.ENEMY;

    protected override void OnEnable() => GameMode.instance?.AddTarget(this);

    protected override void OnDisable()
    {
        if (GameMode.instance is { } mode)
            mode.RemoveTarget(this);
    }
}
