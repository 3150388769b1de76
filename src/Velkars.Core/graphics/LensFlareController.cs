/*
 * Keeps the flare layer in step with the graphics level: Start subscribes to the applied event and
 * also applies once, because the event is raised only by later changes.
 */
using Velkars.Common;
using Velkars.Engine.Core;

namespace Velkars.Graphics;

/// <summary>Switches the camera's <see cref="FlareLayer"/> by the settings file's graphics level (on above 0).</summary>
public class LensFlareController : Behaviour
{
    [NonSerialized] private FlareLayer? _FlareLayer;

    public static bool LensFlaresEnabled => GameSettings.Settings.GraphicsLevel.AppliedValue > 0;

    protected override void Start()
    {
        _FlareLayer = this.GetComponentSafe<FlareLayer>();
        GameSettings.Settings.GraphicsLevel.OnSettingApplied += ApplySettings;
        ApplySettings();
    }

    protected override void OnDestroy() => GameSettings.Settings.GraphicsLevel.OnSettingApplied -= ApplySettings;

    public void ApplySettings()
    {
        // The layer may be missing or destroyed while the subscription still stands; the change is
        // then ignored.
        if (_FlareLayer != null && _FlareLayer.IsAlive)
            _FlareLayer.Enabled = LensFlaresEnabled;
    }
}
