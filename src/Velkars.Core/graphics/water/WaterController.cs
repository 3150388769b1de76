using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.Rendering;

namespace Velkars.Graphics;

/// <summary>
/// The sea's surface: picks its program by the graphics level and keeps a copy of the surface on the
/// "WaterNoReflection" layer, without the foam and reflection buffers, for the cameras that have no buffers of
/// their own (the spectator views).
/// </summary>
public class WaterController : Behaviour
{
    public const string NoReflectionLayer = "WaterNoReflection";

    public Mesh? PlainMesh;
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
            _meshRenderer.SharedMaterial = _MaterialInstance;
        }
        GameSettings.Settings.GraphicsLevel.OnSettingApplied += ApplySettings;
        _quality = Velkars.Shared.App.ContainerHolder.Container.Resolve<IQualitySettingsManager>();
        if (_quality != null)
            _quality.OnChangeQuality += OnChangeQuality;
        _subscribed = true;
        ApplySettings();
        MakeNoReflectionCopy();
    }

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
            own.SetTexture("_FoamBuffer", Texture2D.BlackTexture);
            own.SetTexture("_ReflectionBuffer", Texture2D.BlackTexture);
            own.SetFloat(WaterShaders.ReflectionOnProperty, 0f);
            renderer.SharedMaterial = own;
        }
        NoReflectionCopy = copy;
    }
}

/// <summary>The wave pattern drawn into the water buffer (a scene singleton).</summary>
public class WaveBufferController : SingletonBehaviour<WaveBufferController>
{
    public MeshRenderer? _MeshRenderer;
    public Material? _Material;

    public Material? WaveBufferMaterial => _Material;

    protected override void Awake()
    {
        base.Awake();
        _MeshRenderer = GetComponent<MeshRenderer>();
        _Material = _MeshRenderer?.SharedMaterial;
    }
}

/// <summary>Scrolls the texture offsets of a simple water material with game time.</summary>
public class UVWaterScroller : Behaviour
{
    public float scrollSpeed = 0.1f;
    private Material? _material;

    protected override void Update()
    {
        _material ??= GetComponent<MeshRenderer>()?.Material;
        if (_material == null)
            return;
        float t = Time.Now * scrollSpeed;
        _material.SetTextureOffset("_MainTex", new System.Numerics.Vector2(0.5f * t, t));
        _material.SetTextureOffset("_HeightTex", new System.Numerics.Vector2(0.5f * t, t));
        _material.SetTextureOffset("_FoamTex", new System.Numerics.Vector2(0.25f * t, t));
    }
}
