using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.Input;
using Velkars.Engine.Rendering;
using Velkars.Graphics.PostProcessing;
using Velkars.Shared.App;

namespace Velkars.Graphics;

/// <summary>
/// A camera's post-processing. As added, it colour corrects the picture while the quality service's level is above
/// 0 (it follows <see cref="IQualitySettingsManager.OnChangeQuality"/>): the menu's orbit camera is set up so, with
/// its own lookup table. <see cref="AddTo"/> makes the battle camera's stack instead, which follows the graphics
/// level of the settings file and the engine's quality level (the settings file keeps the level it was first made
/// with): at level 1 the picture is colour graded; from level 2 the bright parts also bloom: the glow of the bright
/// parts, blurred and thresholded on a reduced copy (<see cref="_BloomBuffer"/>), is added over the picture in the
/// grade's pass.
/// </summary>
public class PostProcessController : Behaviour, IImageEffect
{
    public const string MissingServiceMessage = "Please register IQualitySettingsManager in ContainerHolder.Container";

    /// <summary>
    /// The reduced size of the bloom's blurred copy, a share of the picture's: an eighth, blurred over half as many
    /// of its texels as a quarter-size copy would be, gives the same soft glow for under a third of the samples.
    /// </summary>
    public const float BloomDownsample = 0.125f;

    /// <summary>The lowest graphics level that blooms.</summary>
    public const int BloomLevel = 2;

    public IQualitySettingsManager? _qualityManager;
    public BlurModule? Blur;
    /// <summary>The grade; as added, a lookup-table grade whose aberration switches off at nearly 0.</summary>
    public ColorCorrectionModule? ColorCorrection = new() { ApproximateOffTest = true };
    public BloomModule? Bloom;
    public RenderBuffer? _BloomBuffer;
    public bool _Initialized;
    public bool _PendingSnapshot;
    private bool _subscribed;

    /// <summary>
    /// Whether it is the battle's stack (<see cref="AddTo"/>): gated by the graphics level of the settings file, and
    /// needing its blur as well as its grade. Otherwise only the quality service gates it and the grade alone runs.
    /// </summary>
    public bool FollowsGraphicsLevel { get; private set; }

    /// <summary>Chromatic-aberration strength of the colour-correction stage (the camera shaker's); 0 switches it off.</summary>
    public float Aberration
    {
        get => ColorCorrection?.Aberration ?? 0f;
        set
        {
            if (ColorCorrection != null)
                ColorCorrection.Aberration = value < 0 ? 0 : value;
        }
    }

    public bool AberrationEnabled => Aberration > 0;

    public bool ModulesReady => ColorCorrection != null && (!FollowsGraphicsLevel || Blur != null);

    public bool BuffersReady => _BloomBuffer != null;

    /// <summary>Whether the picture blooms at the applied graphics level.</summary>
    public bool Blooms => FollowsGraphicsLevel && Bloom != null && AppliedLevel >= BloomLevel;

    /// <summary>The battle's stack: a medium blur for the bloom, its glow, and the battle grade.</summary>
    public static PostProcessController AddTo(GameObject cameraObject)
    {
        var c = cameraObject.AddComponent<PostProcessController>();
        c.Blur = new BlurModule { GaussianBlur = true, Intensity = 0.3f };
        c.Bloom = new BloomModule { Intensity = 0.8f, Threshold = 0.68f };
        c.ColorCorrection = new ColorCorrectionModule { Formula = PostProcessShaders.BattleGrade, Desaturation = 0.02f };
        // Switched on again as the battle's stack: the graphics level decides from here on.
        c.Enabled = false;
        c.FollowsGraphicsLevel = true;
        c.Enabled = true;
        return c;
    }

    private static int AppliedLevel => QualitySettings.GetQualityLevel();

    protected override void Awake()
    {
        PostProcessShaders.Register();
        _qualityManager = ContainerHolder.Container.Resolve<IQualitySettingsManager>();
        if (_qualityManager == null)
        {
            Log.Warning(MissingServiceMessage);
            return;
        }
        // A level chosen in the settings switches the stack at once.
        _qualityManager.OnChangeQuality += OnChangeQuality;
        Enabled = _qualityManager.CurrentQuality > 0;
    }

    private void OnChangeQuality(int level) => Enabled = level > 0;

    protected override void OnEnable()
    {
        if (!FollowsGraphicsLevel)
            return;
        if (QualitySettings.GetQualityLevel() == 0)
        {
            Enabled = false;
            return;
        }
        Log.Info($"[PostProcess] graphics level {AppliedLevel}: colour grade{(Blooms ? " and bloom" : "")}");
        InitBuffers();
        if (!_subscribed)
        {
            GameSettings.Settings.GraphicsLevel.OnSettingApplied += ApplySettings;
            _subscribed = true;
        }
        ApplySettings();
    }

    protected override void Start()
    {
        if (FollowsGraphicsLevel)
            InitBuffers();
    }

    protected override void OnDisable()
    {
        if (_subscribed)
        {
            GameSettings.Settings.GraphicsLevel.OnSettingApplied -= ApplySettings;
            _subscribed = false;
        }
    }

    protected override void OnDestroy()
    {
        OnDisable();
        if (_qualityManager != null)
            _qualityManager.OnChangeQuality -= OnChangeQuality;
        _BloomBuffer?.Release();
    }

    public void ApplySettings() => Enabled = AppliedLevel > 0;

    public void InitBuffers()
    {
        // Only the bloom's small copy is kept: the blur reduces into it, so no buffer at the picture's size is needed.
        if (_BloomBuffer != null)
            return;
        _BloomBuffer = new RenderBuffer();
        _Initialized = true;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.O))
            _PendingSnapshot = true;
    }

    public void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        if (FollowsGraphicsLevel)
            InitBuffers();
        if (!ModulesReady)
            return;
        if (!Blooms)
        {
            ColorCorrection!.BloomIntensity = 0;
            ColorCorrection.ProcessImage(destination, source);
            return;
        }
        _BloomBuffer!.Downsample = BloomDownsample;
        _BloomBuffer.RefreshRT(source.Width, source.Height);
        var blurred = _BloomBuffer.Texture!;
        // The threshold is worked out on the small copy's texels, not on every pixel of the picture.
        Blur!.BlurInto(blurred, source, Bloom!.Threshold);
        ColorCorrection!.BloomIntensity = Bloom.Intensity;
        ColorCorrection.ProcessImage(destination, source, blurred);
    }
}
