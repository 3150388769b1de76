using Velkars.Engine.Core;
using Velkars.Engine.Rendering;

namespace Velkars.Engine.Effects;

/// <summary>
/// Something drawn as camera-facing geometry built each frame (particles, lines, trails, billboards). The
/// object's layer decides which cameras draw it; <see cref="Material"/> gives texture, colour and blending
/// (additive particles by default).
/// </summary>
public abstract class EffectRenderer : Behaviour
{
    public Material? Material { get; set; }

    /// <summary>The material drawn: <see cref="Material"/> or the kind's default.</summary>
    public Material DrawnMaterial => Material ?? DefaultMaterial;

    protected virtual Material DefaultMaterial => EffectMaterials.Additive;

    /// <summary>Adds this effect's triangles for one camera (between <c>list.Begin</c> and <c>list.End</c>).</summary>
    protected internal abstract void Build(in EffectView view, EffectDrawList list);

    /// <summary>Once a frame after LateUpdate while enabled: move particles, record trail points.</summary>
    protected internal virtual void Tick() { }

    protected override void OnEnable() => EffectsSystem.Current.Add(this);

    protected override void OnDisable() => EngineSystems.Get<EffectsSystem>()?.Remove(this);
}

/// <summary>
/// Runs the enabled effects of the engine world: after LateUpdate it ticks them (particle simulation, trail
/// points); for each camera the render system asks it for the view's effect geometry and sky.
/// Added to the loop by the first effect or sky enabled.
/// </summary>
public sealed class EffectsSystem : IEngineSystem
{
    private readonly List<EffectRenderer> _effects = new();
    private readonly List<EffectRenderer> _ticking = new();
    private readonly List<Sky> _skies = new();

    public static EffectsSystem Current => EngineSystems.GetOrAdd(static () => new EffectsSystem());

    public int Order => 50;

    /// <summary>The enabled effects, in the order they were enabled.</summary>
    public IReadOnlyList<EffectRenderer> Effects => _effects;

    /// <summary>The sky of cameras that clear to the sky and carry none: the last one enabled.</summary>
    public Sky? MainSky => _skies.Count > 0 ? _skies[^1] : null;

    internal void Add(EffectRenderer e)
    {
        if (!_effects.Contains(e))
            _effects.Add(e);
    }

    internal void Remove(EffectRenderer e) => _effects.Remove(e);

    internal void Add(Sky s)
    {
        _skies.Remove(s);
        _skies.Add(s);
    }

    internal void Remove(Sky s) => _skies.Remove(s);

    public void AfterLateUpdate()
    {
        // Ticks may disable or destroy effects: walk a copy (kept between frames).
        _ticking.Clear();
        _ticking.AddRange(_effects);
        foreach (var e in _ticking)
        {
            if (!e.IsAlive || !e.IsActiveAndEnabled)
                continue;
            try { e.Tick(); }
            catch (Exception ex) { Log.Exception(ex); }
        }
    }

    /// <summary>Fills the view's effect list for a camera: its sky when it clears to the sky, then the effects on its layers.</summary>
    public void Collect(Camera camera, RenderView view)
    {
        var list = view.Effects;
        list.Clear();
        var eye = EffectView.Of(camera);
        if (camera.ClearFlags == CameraClearFlags.Skybox)
        {
            var sky = camera.GetComponent<Sky>();
            if (sky == null || !sky.IsActiveAndEnabled)
                sky = MainSky;
            sky?.Build(eye, view.Lighting, list);
        }
        int mask = camera.DrawsEffects ? camera.CullingMask : 0;
        foreach (var e in _effects)
        {
            if ((mask & (1 << e.GameObject.Layer)) == 0)
                continue;
            try { e.Build(eye, list); }
            catch (Exception ex) { Log.Exception(ex); }
            list.End();
        }
        list.Sort();
    }
}
