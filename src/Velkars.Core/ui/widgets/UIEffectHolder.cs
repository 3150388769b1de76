/*
 * Forwards one start or stop call to each effect in the list, so a caller such as SliderByTimer
 * needs no knowledge of them; empty entries are skipped.
 */
using Velkars.Engine.Core;

namespace Velkars.UI.Widgets;

/// <summary>Starts or stops every listed effect, in list order.</summary>
public class UIEffectHolder : Behaviour
{
    public List<UIEffectBase> effects = new();

    public virtual void StartAllEffects()
    {
        foreach (UIEffectBase effect in effects)
            if (effect != null)
                effect.StartEffect();
    }

    public virtual void StopAllEffects()
    {
        foreach (UIEffectBase effect in effects)
            if (effect != null)
                effect.StopEffect();
    }
}
