using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Effects;
using Velkars.Engine.Rendering;

namespace Velkars.Graphics;

/// <summary>
/// A patch of vegetation drawn as the particles of one particle system: one particle per child marker, emitted
/// once at the marker with an endless life, and shown only at graphics levels above 1. Lowering the level hides
/// the particles without removing them. A patch beyond <see cref="DrawDistance"/> of the camera (measured to the
/// patch's bounds) or outside its view is not drawn, so each tile of a level draws only its own vegetation near the
/// viewer and in front of them.
/// </summary>
public class VegetationRenderer : Behaviour
{
    [NonSerialized] private ParticleSystem? _ParticleSystem;
    [NonSerialized] private bool _PSPopulated;
    [NonSerialized] private bool _shown;
    private readonly Plane[] _frustum = new Plane[6];

    /// <summary>World units from the camera to the patch's bounds beyond which it is not drawn; 0 draws it at any distance.</summary>
    public float DrawDistance;

    /// <summary>The markers' bounds (world space) grown by half the largest shrub, found when populating.</summary>
    public Bounds PatchBounds { get; private set; }

    public static bool VegetationEnabled => GameSettings.Settings.GraphicsLevel.AppliedValue > 1;

    public bool Populated => _PSPopulated;

    public ParticleSystem? Particles => _ParticleSystem;

    protected override void Start()
    {
        _ParticleSystem = GetComponent<ParticleSystem>();
        PopulatePS();
        GameSettings.Settings.GraphicsLevel.OnSettingApplied += ApplySettings;
        Camera.AnyPreCull += Cull;
        ApplySettings();
    }

    protected override void OnDestroy()
    {
        GameSettings.Settings.GraphicsLevel.OnSettingApplied -= ApplySettings;
        Camera.AnyPreCull -= Cull;
    }

    public void PopulatePS()
    {
        if (!VegetationEnabled || _PSPopulated)
            return;
        _PSPopulated = true;
        if (_ParticleSystem == null)
            return;
        var markers = new Vector3[Transform.ChildCount];
        for (int i = 0; i < markers.Length; i++)
        {
            markers[i] = Transform.GetChild(i).Position;
            _ParticleSystem.Emit(new EmitParams { Position = markers[i], StartLifetime = float.PositiveInfinity }, 1);
        }
        var bounds = markers.Length > 0 ? Bounds.Enclosing(markers) : new Bounds(Transform.Position, Vector3.Zero);
        var size = _ParticleSystem.Main.StartSize;
        bounds.Extents += new Vector3(0.5f * MathF.Max(size.Constant, size.ConstantMax));
        PatchBounds = bounds;
    }

    public void ApplySettings()
    {
        PopulatePS();
        _shown = VegetationEnabled;
        if (_ParticleSystem != null)
            _ParticleSystem.Enabled = _shown;
    }

    private void Cull(Camera camera)
    {
        if (camera.CompareTag(Camera.MainCameraTag))
            CullFor(camera.Transform.Position, camera.WorldToCameraMatrix * camera.ProjectionMatrix);
    }

    /// <summary>
    /// Draws the patch only while <paramref name="eye"/> is within <see cref="DrawDistance"/> of its bounds and, given
    /// the camera's world-to-clip matrix, while the bounds are in its view.
    /// </summary>
    public void CullFor(Vector3 eye, Matrix4x4? worldToClip = null)
    {
        if (!_shown || _ParticleSystem == null)
            return;
        var b = PatchBounds;
        bool drawn = DrawDistance <= 0 || Vector3.Distance(Vector3.Clamp(eye, b.Min, b.Max), eye) <= DrawDistance;
        if (drawn && worldToClip is { } clip)
        {
            RenderSystem.ExtractFrustum(clip, _frustum);
            drawn = RenderSystem.Intersects(b, _frustum);
        }
        if (_ParticleSystem.Enabled != drawn)
            _ParticleSystem.Enabled = drawn;
    }
}

/// <summary>The density and distortion of a level's vegetation (data for the level's builder).</summary>
public class VegetationManager : Behaviour
{
    public float Density = 1f;
    public float Distortion = 0.5f;
}

/// <summary>The mask image of one vegetation island (data).</summary>
public class VegetationIslandSettings : Behaviour
{
    public string VegetationMaskPath = "";
}
