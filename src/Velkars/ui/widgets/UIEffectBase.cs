using System.Numerics;
using Velkars.Common;
using Velkars.Engine.Animation;
using Velkars.Engine.Core;
using Velkars.Engine.UI.Controls;
using Velkars.Engine.UI.Events;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.UI.Widgets;

/// <summary>An effect that a holder can switch on and off.</summary>
public abstract class UIEffectBase : Behaviour
{
    public abstract void StartEffect();

    public abstract void StopEffect();
}
