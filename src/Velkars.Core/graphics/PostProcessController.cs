using Velkars.Engine.Core;
using Velkars.Engine.Input;
using Velkars.Engine.Rendering;
using Velkars.Graphics.PostProcessing;

namespace Velkars.Graphics;

/// <summary>
/// The battle camera's post-processing, on while the graphics level in force is above 0 (the engine's quality
/// level, which the quality service applies: the settings file keeps the level it was first made with). At level 1 the picture is colour graded; from level 2 the bright parts also
/// bloom: the glow of the bright parts, blurred and thresholded on a reduced copy (<see cref="_BloomBuffer"/>), is
/// added over the picture in the grade's pass.
/// </summary>
public class PostProcessController : Behaviour, IImageEffect
{
    /// <summary>
    /// The reduced size of the bloom's blurred copy, a share of the picture's: an eighth, blurred over half as many
    /// of its texels as a quarter-size copy would be, gives the same soft glow for under a third of the samples.
    /// </summary>
    public const float BloomDownsample = 0.125f;

    /// <summary>The lowest graphics level that blooms.</summary>
    public const int BloomLevel = 2;

    public BlurModule? Blur;
    public ColorCorrectionModule? ColorCorrection;
    public BloomModule? Bloom;
    public RenderBuffer? _BloomBuffer;
    public bool _Initialized;
    public bool _PendingSnapshot;
    private bool _subscribed;

    /// <summary>Chromatic-aberration strength of the colour-correction stage (the camera shaker's); 0 switches it off.</summary>
    public float Aberration
    {
        get => _aberration;
        set
        {
            _aberration = value < 0 ? 0 : value;
            if (ColorCorrection != null)
                ColorCorrection.Aberration = _aberration;
        }
    }

    private float _aberration;

    public bool AberrationEnabled => Aberration > 0;

    public bool ModulesReady => Blur != null && ColorCorrection != null;

    public bool BuffersReady => _BloomBuffer != null;

    /// <summary>Whether the picture blooms at the applied graphics level.</summary>
    public bool Blooms => Bloom != null && AppliedLevel >= BloomLevel;

    /// <summary>The battle's stack: a medium blur for the bloom, its glow, and the battle grade.</summary>
    public static PostProcessController AddTo(GameObject cameraObject)
    {
        PostProcessShaders.Register();
        var c = cameraObject.AddComponent<PostProcessController>();
        c.Blur = new BlurModule { GaussianBlur = true, Intensity = 0.3f };
        c.Bloom = new BloomModule { Intensity = 0.8f, Threshold = 0.68f };
        c.ColorCorrection = new ColorCorrectionModule { Formula = PostProcessShaders.BattleGrade, Desaturation = 0.02f };
        return c;
    }

    private static int AppliedLevel => QualitySettings.GetQualityLevel();

    private IQualitySettingsManager? _quality;

    protected override void Awake()
    {
        // A level chosen in battle switches the stack at once.
        _quality = Velkars.Shared.App.ContainerHolder.Container.Resolve<IQualitySettingsManager>();
        if (_quality != null)
            _quality.OnChangeQuality += OnChangeQuality;
    }

    private void OnChangeQuality(int level) => Enabled = level > 0;

    protected override void OnEnable()
    {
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

    protected override void Start() => InitBuffers();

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
        if (_quality != null)
            _quality.OnChangeQuality -= OnChangeQuality;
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
        InitBuffers();
        if (!ModulesReady)
            return;
        ColorCorrection!.Aberration = _aberration;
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
