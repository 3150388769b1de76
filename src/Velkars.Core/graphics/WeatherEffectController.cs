using Velkars.Engine.Core;

namespace Velkars.Graphics;

/// <summary>A weather effect object: active when it starts at a graphics level above 0, else inactive (decided once).</summary>
public class WeatherEffectController : Behaviour
{
    protected override void Start() => GameObject.SetActive(GameSettings.Settings.GraphicsLevel.AppliedValue > 0);
}
