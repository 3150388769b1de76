/*
 * Passes a camera's picture through a colour correction module and switches itself on or off with
 * the quality level. Awake resolves the quality service, subscribes to its changes and applies the
 * current level; OnRenderImage then hands each picture to the module, and OnDestroy ends the
 * subscription.
 */
using Velkars.Common;
using Velkars.Shared.App;
using Velkars.Engine.Core;
using Velkars.Engine.Input;
using Velkars.Engine.Rendering;

namespace Velkars.Graphics.PostProcessing;

/// <summary>
/// Colour correction of one camera's picture, on while the quality service's level is above 0 (it follows
/// <see cref="IQualitySettingsManager.OnChangeQuality"/>). Used by the menu's orbit camera.
/// </summary>
public class PostProcessController : Behaviour, IImageEffect
{
    public const string MissingServiceMessage = "Please register IQualitySettingsManager in ContainerHolder.Container";

    public IQualitySettingsManager? _qualityManager;
    /// <summary>
    /// With the approximate test, an aberration lowered from 0.5 to 0.0000005 already switches the
    /// aberration variant off.
    /// </summary>
    public ColorCorrectionModule? ColorCorrection = new() { ApproximateOffTest = true };
    public bool _Initialized;
    public bool _PendingSnapshot;

    public float Aberration
    {
        get => ColorCorrection?.Aberration ?? 0f;
        set { if (ColorCorrection != null) ColorCorrection.Aberration = value; }
    }

    /// <summary>True when the module exists.</summary>
    public bool ModulesReady => ColorCorrection != null;

    protected override void Awake()
    {
        // Must precede the first ProcessImage, which finds its shader by name and otherwise falls
        // back to the copy shader.
        PostProcessShaders.Register();
        _qualityManager = ContainerHolder.Container.Resolve<IQualitySettingsManager>();
        // Without the service, Enabled keeps its value and no quality change arrives.
        if (_qualityManager == null)
        {
            Log.Warning(MissingServiceMessage);
            return;
        }
        _qualityManager.OnChangeQuality += OnChangeQuality;
        Enabled = _qualityManager.CurrentQuality > 0;
    }

    private void OnChangeQuality(int level) => Enabled = level > 0;

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.O))
            _PendingSnapshot = true;
    }

    public void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        if (ColorCorrection == null)
            return;
        ColorCorrection.ProcessImage(destination, source);
    }

    protected override void OnDestroy()
    {
        // Null when Awake found no service, so nothing was subscribed.
        if (_qualityManager != null)
            _qualityManager.OnChangeQuality -= OnChangeQuality;
    }
}
