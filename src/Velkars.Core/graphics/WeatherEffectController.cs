using System.Collections;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.Effects;
using Velkars.Engine.Rendering;

namespace Velkars.Graphics;

/// <summary>A weather effect object: active when it starts at a graphics level above 0, else inactive (decided once).</summary>
public class WeatherEffectController : Behaviour
{
    protected override void Start() => GameObject.SetActive(GameSettings.Settings.GraphicsLevel.AppliedValue > 0);
}
