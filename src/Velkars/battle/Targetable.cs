using Velkars.Engine.Core;

namespace Velkars.Battle;

/// <summary>Something vehicles can target: registered with the scene's <see cref="GameMode"/> while enabled.</summary>
public class Targetable : Behaviour
{
    protected override void OnEnable() => GameMode.instance?.AddTarget(this);

    protected override void OnDisable()
    {
        if (GameMode.instance is { } mode)
            mode.RemoveTarget(this);
    }
}
