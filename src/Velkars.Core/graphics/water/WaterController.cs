using Velkars.Engine.Core;
using Velkars.Engine.Rendering;

namespace Velkars.Graphics;

/// <summary>
/// The sea's surface: picks its program by the graphics level, scrolls its wave and white-cap patterns with game
/// time and keeps a copy of the surface on the "WaterNoReflection" layer, without the white caps and the reflection
/// buffer, for the cameras that have no buffers of their own (the spectator views).
/// </summary>
public class WaterController : Behaviour
{
    public const string NoReflectionLayer = "WaterNoReflection";

    public Mesh? PlainMesh;
    /// <summary>The tiling wave slopes and white caps the highest level's program reads over the surface.</summary>
    public Texture2D? WavePattern, FoamPattern;
    /// <summary>Repetitions of each pattern across the surface, and how fast each scrolls (pattern lengths a second).</summary>
    public float WaveTiles = 1f, FoamTiles = 1f, WaveSpeed = 0.04f, FoamSpeed = 0.025f;
    private MeshFilter? _meshFilter;
    private MeshRenderer? _meshRenderer;
    public Material? _MaterialInstance;
    private bool _subscribed;
    private bool _isCopy;

    /// <summary>The copy on the "WaterNoReflection" layer (after start).</summary>
    public GameObject? NoReflectionCopy { get; private set; }

    protected override void Start()
    {
        if (_isCopy)
            return;
        WaterShaders.Register();
        _meshFilter = GetComponent<MeshFilter>();
        _meshRenderer = GetComponent<MeshRenderer>();
        if (_meshRenderer?.SharedMaterial is { } shared)
        {
            _MaterialInstance = new Material(shared);
            _MaterialInstance.SetTexture(WaterShaders.WavePatternProperty, WavePattern);
            _MaterialInstance.SetTexture(WaterShaders.FoamPatternProperty, FoamPattern);
            _meshRenderer.SharedMaterial = _MaterialInstance;
        }
        GameSettings.Settings.GraphicsLevel.OnSettingApplied += ApplySettings;
        _quality = Velkars.Shared.App.ContainerHolder.Container.Resolve<IQualitySettingsManager>();
        if (_quality != null)
            _quality.OnChangeQuality += OnChangeQuality;
        _subscribed = true;
        ApplySettings();
        MakeNoReflectionCopy();
        Update();
    }

    protected override void Update()
    {
        if (_isCopy)
            return;
        // Both the surface and its copy read the patterns' place from these globals.
        Shader.SetGlobalVector(WaterShaders.WavePatternSTProperty, PatternST(WaveTiles, WaveSpeed, Time.Now));
        Shader.SetGlobalVector(WaterShaders.FoamPatternSTProperty, PatternST(FoamTiles, FoamSpeed, Time.Now));
    }

    /// <summary>A pattern's tiling (xy) and its offset at <paramref name="time"/> (zw): half as fast across as along.</summary>
    public static System.Numerics.Vector4 PatternST(float tiles, float speed, float time) =>
        new(tiles, tiles, 0.5f * time * speed, time * speed);

    protected override void OnDestroy()
    {
        if (!_subscribed)
            return;
        GameSettings.Settings.GraphicsLevel.OnSettingApplied -= ApplySettings;
        if (_quality != null)
            _quality.OnChangeQuality -= OnChangeQuality;
    }

    private IQualitySettingsManager? _quality;

    private void OnChangeQuality(int level) => ApplySettings();

    public void ApplySettings()
    {
        if (_MaterialInstance != null && Shader.Find(GetWaterShaderName()) is { } shader)
            _MaterialInstance.Shader = shader;
        if (_meshFilter != null && PlainMesh != null)
            _meshFilter.SharedMesh = PlainMesh;
    }

    /// <summary>
    /// The graphics level in force: the engine's quality level, which the quality service applies (the settings
    /// file keeps the level it was first made with).
    /// </summary>
    public static int WaterQuality() => QualitySettings.GetQualityLevel();

    /// <summary>The sea's program for the applied graphics level ("" outside 0 to 2: the surface keeps its own).</summary>
    public string GetWaterShaderName() => ShaderNameFor(WaterQuality());

    public static string ShaderNameFor(int level) => level switch
    {
        0 or 1 => WaterShaders.NormalName,
        2 => WaterShaders.TesselatedName,
        _ => "",
    };

    private void MakeNoReflectionCopy()
    {
        if (_MaterialInstance == null)
            return;
        int layer = LayerMask.NameToLayer(NoReflectionLayer);
        var copy = Instantiate(GameObject, Transform.Parent, false);
        copy.Name = GameObject.Name + " (no reflection)";
        copy.Transform.LocalPosition = Transform.LocalPosition;
        copy.Transform.LocalRotation = Transform.LocalRotation;
        copy.Transform.LocalScale = Transform.LocalScale;
        if (layer >= 0)
            copy.Layer = layer;
        // Only a picture: what looks for the sea by its tag finds the surface itself.
        copy.Tag = GameObject.Untagged;
        if (copy.GetComponent<WaterController>() is { } controller)
        {
            // The copy's controller must not start (it would copy the sea again).
            controller._isCopy = true;
            Destroy(controller);
        }
        if (copy.GetComponent<MeshRenderer>() is { } renderer)
        {
            var own = new Material(_MaterialInstance);
            own.SetTexture(WaterShaders.FoamPatternProperty, Texture2D.BlackTexture);
            own.SetTexture("_ReflectionBuffer", Texture2D.BlackTexture);
            own.SetFloat(WaterShaders.ReflectionOnProperty, 0f);
            renderer.SharedMaterial = own;
        }
        NoReflectionCopy = copy;
    }
}
