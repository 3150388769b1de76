using Velkars.Engine.Core;
using Velkars.Engine.Input;
using Velkars.Engine.Maths;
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
/// parts, blurred and thresholded on a reduced copy (<see cref="_BloomBuffer"/>), is added over the picture.
/// The battle's worked-out grade is applied by the scene's own programs as they draw (<see cref="GradesInScene"/>:
/// the camera draws straight into the window, with no full-screen pass for the grade), and the bloom reads the
/// graded window back at half size and adds its glow over it (<see cref="BloomOverWindow"/>). While the picture
/// needs a pass of its own (the aberration of a shaking camera, a lookup-table grade, a device that cannot copy
/// the window) the camera draws into a texture that one pass grades, with the glow added before the grade.
/// </summary>
public class PostProcessController : Behaviour, IImageEffect, ICameraRenderCallbacks
{
    public const string MissingServiceMessage = "Please register IQualitySettingsManager in ContainerHolder.Container";

    /// <summary>
    /// The reduced size of the bloom's blurred copy, a share of the picture's: an eighth, blurred over half as many
    /// of its texels as a quarter-size copy would be, gives the same soft glow for under a third of the samples.
    /// </summary>
    public const float BloomDownsample = 0.125f;

    /// <summary>The lowest graphics level that blooms.</summary>
    public const int BloomLevel = 2;

    /// <summary>The share of the picture's size at which the window is read back for the bloom (each texel the mean of 2 × 2 pixels).</summary>
    public const float WindowCopyDownsample = 0.5f;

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

    /// <summary>
    /// Whether the scene's programs grade the picture themselves this frame: the battle's worked-out grade without
    /// aberration, and for the bloom a device that can read the window back. Otherwise the picture goes through
    /// the grade's pass.
    /// </summary>
    public bool GradesInScene => FollowsGraphicsLevel && ModulesReady && ColorCorrection!.Formula != null && !AberrationEnabled
        && (!Blooms || Engine.Rendering.Graphics.CanCopyWindow);

    /// <summary>The grade the scene's programs apply while <see cref="GradesInScene"/>.</summary>
    public ColorGrade? ProgramGrade => ColorCorrection?.Formula is { } f ? f.ForPrograms(ColorCorrection.Desaturation) : null;

    /// <summary>The passes' picture is taken only when the grade is not worked out by the scene.</summary>
    bool IImageEffect.TakesPicture => !GradesInScene;

    /// <summary>The grade alone (no glow, no aberration) reads each pixel of the picture for that pixel only.</summary>
    bool IImageEffect.PerPixel => !Blooms && !AberrationEnabled;

    private Material? _glowAdd;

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
        if (GetComponent<Camera>() is { } camera)
            camera.OutputGrade = null;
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

    /// <summary>Before the camera's view is built: the scene's programs grade it when <see cref="GradesInScene"/>.</summary>
    public void OnPreCull()
    {
        if (GetComponent<Camera>() is { } camera)
            camera.OutputGrade = GradesInScene ? ProgramGrade : null;
    }

    /// <summary>After the camera drew straight into the window, graded: the bloom's glow goes over it.</summary>
    public void OnPostRender()
    {
        if (GetComponent<Camera>() is not { } camera || camera.OutputGrade == null || !Blooms)
            return;
        BloomOverWindow(camera.PixelRect);
    }

    /// <summary>
    /// The glow over the window's graded picture: the area read back at half size (2 × 2 means), halved again (the
    /// 4 × 4 means the blur starts from), blurred and thresholded into the bloom's small copy, and added over the
    /// area. The threshold and strength are the grade's images of the bloom's own, so the glow matches the one the
    /// grade's pass adds before grading.
    /// </summary>
    public void BloomOverWindow(PixelRect area)
    {
        if (area.IsEmpty || Blur == null || Bloom == null)
            return;
        InitBuffers();
        _BloomBuffer!.Downsample = BloomDownsample;
        _BloomBuffer.RefreshRT(area.Width, area.Height);
        var glow = _BloomBuffer.Texture!;
        // The window read back straight at the size the blur starts from (twice the small copy's).
        var quarter = RenderTexture.GetTemporary(2 * glow.Width, 2 * glow.Height, 0, RenderTextureFormat.ARGB32);
        quarter.Name = "BloomWindowCopy";
        quarter.FilterMode = FilterMode.Bilinear;
        if (!Engine.Rendering.Graphics.CopyWindow(area, quarter))
        {
            RenderTexture.ReleaseTemporary(quarter);
            return;
        }
        var (threshold, intensity) = GradedBloomTerms(ProgramGrade!.Value, Bloom.Threshold, Bloom.Intensity);
        Blur.BlurInto(glow, quarter, threshold);
        RenderTexture.ReleaseTemporary(quarter);
        if (intensity <= 0)
            return;
        _glowAdd ??= new Material(PostProcessShaders.GlowAdd) { Name = "BloomGlowAdd" };
        _glowAdd.SetFloat("_Intensity", intensity);
        // Only where there is glow: the parts of the window a filtered read of the small copy finds lit.
        int texels = glow.Width * glow.Height;
        if (_glowTexels.Length < texels)
            _glowTexels = new Color32[texels];
        if (ReadsGlowBack && Engine.Rendering.Graphics.ReadPixels(glow, _glowTexels))
        {
            _glowRegions.Clear();
            GlowRegions(_glowTexels.AsSpan(0, texels), glow.Width, glow.Height, _glowRegions, _glowRuns);
            Engine.Rendering.Graphics.BlitRegions(glow, _glowAdd, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_glowRegions));
        }
        else
            Engine.Rendering.Graphics.Blit(glow, null, _glowAdd);
    }

    /// <summary>
    /// Whether the glow is read back to lay it only where it is lit. A software renderer fills every pixel of a
    /// pass on the processor, so the small read costs far less than the window's unlit pixels would; otherwise it
    /// is laid over the whole area.
    /// </summary>
    public bool ReadsGlowBack = true;

    private Color32[] _glowTexels = [];
    private readonly List<Rect> _glowRegions = new();
    private readonly List<(int Start, int End)> _glowRuns = new();

    /// <summary>
    /// The parts of a glow picture (<paramref name="width"/> × <paramref name="height"/> texels, rows bottom first)
    /// that a filtered read over it finds lit, as rectangles that do not overlap, in shares of the picture from the
    /// lower left. A filtered read in one half of a texel blends it with its neighbour on that side, so the picture
    /// is looked at in half texels: a half is lit when its texel or the neighbours its read reaches (across, up or
    /// down, and the corner between) are. Runs of lit halves along a half row are one rectangle, and a run repeated
    /// on the half rows above it grows taller instead of adding another. Everywhere else the glow adds nothing.
    /// </summary>
    public static void GlowRegions(ReadOnlySpan<Color32> texels, int width, int height, List<Rect> into) =>
        GlowRegions(texels, width, height, into, new List<(int Start, int End)>());

    private static void GlowRegions(ReadOnlySpan<Color32> texels, int width, int height, List<Rect> into, List<(int Start, int End)> runs)
    {
        // runs[..previous] are the open runs (the same on every half row from openFrom on), runs[previous..] this half row's.
        runs.Clear();
        int previous = 0, openFrom = 0;
        float halfW = 2f * width, halfH = 2f * height;
        for (int hy = 0; hy <= 2 * height; hy++)
        {
            if (hy < 2 * height)
            {
                int ty = hy >> 1, ny = Math.Clamp(ty + ((hy & 1) == 0 ? -1 : 1), 0, height - 1);
                var row = texels.Slice(ty * width, width);
                var next = texels.Slice(ny * width, width);
                int runStart = -1;
                for (int hx = 0; hx <= 2 * width; hx++)
                {
                    bool lit = false;
                    if (hx < 2 * width)
                    {
                        int tx = hx >> 1, nx = Math.Clamp(tx + ((hx & 1) == 0 ? -1 : 1), 0, width - 1);
                        lit = Lit(row[tx]) || Lit(row[nx]) || Lit(next[tx]) || Lit(next[nx]);
                    }
                    if (lit && runStart < 0)
                        runStart = hx;
                    else if (!lit && runStart >= 0)
                    {
                        runs.Add((runStart, hx));
                        runStart = -1;
                    }
                }
            }
            if (hy > 0 && SameRuns(runs, previous))
            {
                runs.RemoveRange(previous, runs.Count - previous);
                continue;
            }
            // The open runs end below this half row; this half row's open from it.
            for (int i = 0; i < previous; i++)
            {
                var (start, end) = runs[i];
                into.Add(new Rect(start / halfW, openFrom / halfH, (end - start) / halfW, (hy - openFrom) / halfH));
            }
            runs.RemoveRange(0, previous);
            previous = runs.Count;
            openFrom = hy;
        }
    }

    private static bool Lit(Color32 c) => (c.R | c.G | c.B) != 0;

    /// <summary>Whether the runs after the first <paramref name="previous"/> repeat them.</summary>
    private static bool SameRuns(List<(int Start, int End)> runs, int previous)
    {
        if (runs.Count != 2 * previous)
            return false;
        for (int i = 0; i < previous; i++)
            if (runs[previous + i] != runs[i])
                return false;
        return true;
    }

    /// <summary>
    /// The bloom's threshold and strength for a picture already graded: the threshold is the lightness a grey at
    /// the threshold grades to; the strength makes the glow read from the graded picture about as bright, added
    /// after the grade, as the ungraded glow added before it (the grade's slope at the bright end, and its
    /// stretch of the lightness above the threshold, divided out).
    /// </summary>
    public static (float Threshold, float Intensity) GradedBloomTerms(ColorGrade grade, float threshold, float intensity)
    {
        static float Lightness(ColorGrade g, float v)
        {
            var c = g.Apply(new Engine.Maths.Color(v, v, v));
            return ColorGrade.Luma(c.R, c.G, c.B);
        }
        float t = Lightness(grade, threshold);
        const float bright = 0.85f;
        // The glow's colour is read graded (about this much brighter at the bright end) and weighed by the graded
        // lightness above the graded threshold over what is left above it.
        float colour = Lightness(grade, bright) / bright;
        float stretch = (Lightness(grade, bright) - t) / (bright - threshold) * (1f - threshold) / MathF.Max(1f - t, 0.05f);
        // Added after the grade instead of before it, the glow would otherwise miss the grade's own slope.
        float slope = (Lightness(grade, bright) - Lightness(grade, threshold)) / (bright - threshold);
        return (t, intensity * slope / MathF.Max(colour * stretch, 1e-3f));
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
