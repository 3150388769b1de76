using System.Collections;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.Effects;
using Velkars.Engine.Rendering;

namespace Velkars.Graphics;

/// <summary>
/// A camera's lens flares: while enabled, the sun of the camera's sky (or the scene's) wears a wide soft halo
/// and a brighter core, as a lens shows it.
/// </summary>
public class FlareLayer : Behaviour
{
    /// <summary>How much wider the sun's glow is drawn while the layer is on.</summary>
    public float GlowScale = 2.4f;

    [NonSerialized] private Sky? _sky;
    [NonSerialized] private float _plainGlow;

    protected override void OnEnable()
    {
        _sky = GetComponent<Sky>() ?? EffectsSystem.Current.MainSky;
        if (_sky == null)
            return;
        _plainGlow = _sky.GlowSize;
        _sky.GlowSize = _plainGlow * GlowScale;
    }

    protected override void OnDisable()
    {
        if (_sky != null && _sky.IsAlive)
            _sky.GlowSize = _plainGlow;
        _sky = null;
    }
}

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
        if (_FlareLayer != null && _FlareLayer.IsAlive)
            _FlareLayer.Enabled = LensFlaresEnabled;
    }
}

/// <summary>A weather effect object: active when it starts at a graphics level above 0, else inactive (decided once).</summary>
public class WeatherEffectController : Behaviour
{
    protected override void Start() => GameObject.SetActive(GameSettings.Settings.GraphicsLevel.AppliedValue > 0);
}

/// <summary>Gives its renderer a lightmap of its own at run time: a new entry at the end of the scene's list.</summary>
public class LightmapSetter : Behaviour
{
    public Texture2D? lightmap;

    protected override void Awake() => Setup();

    public void Setup()
    {
        var entry = new LightmapData { LightmapColor = lightmap, LightmapDir = lightmap };
        LightmapData[] list = LightmapSettings.Lightmaps;
        Array.Resize(ref list, list.Length + 1);
        list[^1] = entry;
        LightmapSettings.Lightmaps = list;
        Renderer? renderer = GetComponent<Renderer>();
        if (renderer == null)
            return;
        renderer.LightmapIndex = list.Length - 1;
        renderer.LightmapScaleOffset = new System.Numerics.Vector4(1, 1, 0, 0);
    }
}

/// <summary>
/// Copies the lightmap of the first sibling's renderer to its own (an editing command). A scene built in code sets
/// <see cref="RebakeOnStart"/> to run it once its objects have woken (the sibling's lightmap is set when it wakes).
/// </summary>
public class CopyLightmap : Behaviour
{
    public bool RebakeOnStart;

    protected override void Start()
    {
        if (RebakeOnStart)
            Rebake();
    }

    public void Rebake()
    {
        Transform? parent = Transform.Parent;
        if (parent == null || parent.ChildCount == 0)
            return;
        MeshRenderer? source = parent.GetChild(0).GetComponentSafe<MeshRenderer>();
        MeshRenderer? own = this.GetComponentSafe<MeshRenderer>();
        if (source == null || own == null)
            return;
        own.LightmapIndex = source.LightmapIndex;
        own.LightmapScaleOffset = source.LightmapScaleOffset;
    }
}

/// <summary>A glowing light: a camera-facing glow on its object, shown while the flare is enabled.</summary>
public class LensFlare : Behaviour
{
    public Engine.Maths.Color Color = new(1f, 0.85f, 0.55f);
    public float Size = 1f;
    [NonSerialized] private Billboard? _glow;

    protected override void OnEnable()
    {
        _glow ??= GetComponent<Billboard>() ?? GameObject.AddComponent<Billboard>();
        _glow.Color = Color;
        _glow.Size = new System.Numerics.Vector2(Size, Size);
        _glow.Enabled = true;
    }

    protected override void OnDisable()
    {
        if (_glow != null && _glow.IsAlive)
            _glow.Enabled = false;
    }
}

/// <summary>Lights a row of flares one after another, one at a time, every <see cref="_delay"/> seconds, for ever.</summary>
public class LightsGlowAnimator : Behaviour
{
    public List<LensFlare> _objects = new();
    public float _delay = 0.1f;

    protected override void Start() => StartRoutine(Glow());

    private IEnumerator Glow()
    {
        int k = 0;
        while (true)
        {
            int count = _objects.Count;
            for (int i = 0; i < count; i++)
                if (_objects[i] != null)
                    _objects[i].Enabled = i == k % count;
            k++;
            yield return new WaitForSeconds(_delay);
        }
    }
}
