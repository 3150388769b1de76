using Velkars.Engine.Core;

namespace Velkars.UI.Widgets;

/// <summary>An effect that a holder can switch on and off.</summary>
public abstract class UIEffectBase : Behaviour
{
    public abstract void StartEffect();

    public abstract void StopEffect();
}
