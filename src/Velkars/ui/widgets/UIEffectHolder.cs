/*
 * Passes one start or stop call on to a list of effects; SliderByTimer drives it from its timer's
 * events. Null entries are skipped, but an effect that throws keeps those after it from being
 * reached.
 */
using System.Numerics;
using Velkars.Common;
using Velkars.Engine.Animation;
using Velkars.Engine.Core;
using Velkars.Engine.UI.Controls;
using Velkars.Engine.UI.Events;
using Color = Velkars.Engine.Maths.Color;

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
