using System.Numerics;
using Velkars.Engine.Animation;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;
using Velkars.Engine.UI;

namespace Velkars.Common;

/// <summary>
/// Pushes an animated colour into one material of the object's renderer every frame. A material index outside
/// the renderer's materials is logged and leaves the component idle.
/// </summary>
public class ColorAnimationProxy : Behaviour
{
    public Color _animatedColor = Color.White;
    public string _colorShaderId = Material.ColorProperty;
    public int _materialIdx;
    [NonSerialized] private Renderer? _renderer;
    [NonSerialized] private Material? _material;

    public Material? TargetMaterial => _material;

    protected override void Awake()
    {
        _renderer = GetComponent<Renderer>();
        Material?[] materials = _renderer != null ? _renderer.Materials : Array.Empty<Material?>();
        if (_materialIdx < 0 || _materialIdx >= materials.Length)
        {
            Log.Error("Material id is outside of range");
            return;
        }
        _material = materials[_materialIdx];
        Apply();
    }

    protected override void Update() => Apply();

    private void Apply() => _material?.SetColor(_colorShaderId, _animatedColor);
}

/// <summary>Pushes an animated colour into the UI graphic of its object after every frame's updates.</summary>
public class UIColorAnimationProxy : Behaviour
{
    public Color _animatedColor = Color.White;
    [NonSerialized] private Graphic? _target;

    protected override void Awake() => _target = GetComponent<Graphic>();

    protected override void LateUpdate()
    {
        if (_target != null)
            _target.Color = _animatedColor;
    }
}

/// <summary>Keeps its object at a target's position plus a world offset, optionally with the target's rotation.</summary>
public class LinkTransform : Behaviour
{
    public Vector3 Offset;
    public bool IsInheritRotation;
    private Transform? _target;

    /// <summary>The followed transform; assigning it moves the object at once.</summary>
    public Transform? Target
    {
        get => _target;
        set
        {
            _target = value;
            Follow();
        }
    }

    protected override void LateUpdate() => Follow();

    private void Follow()
    {
        if (!IsAlive || _target == null)
            return;
        Transform own = Transform;
        own.Position = _target.Position + Offset;
        if (IsInheritRotation)
            own.Rotation = _target.Rotation;
    }
}

/// <summary>Spins its object at <see cref="Speed"/> degrees per second about its local x, y and z.</summary>
public class SimpleRotateTransform : Behaviour
{
    public Vector3 Speed;
    [NonSerialized] private Transform? _transform;

    protected override void Start() => _transform = Transform;

    protected override void Update()
    {
        if (_transform != null)
            _transform.LocalRotation *= Quat.Euler(Speed * Time.DeltaTime);
    }
}

/// <summary>Scales a unit plane so that it fills its camera's view at the plane's distance from the camera.</summary>
public class CameraSizedPlane : Behaviour
{
    public Camera? _camera;

    public void SetCamera(Camera camera) => _camera = camera;

    protected override void Start()
    {
        if (_camera != null)
            return;
        _camera = Transform.Parent?.GetComponent<Camera>();
        if (_camera == null)
        {
            Log.Error("CameraSizedPlane needs reference to Camera or be child of Camera");
            Enabled = false;
        }
    }

    protected override void Update()
    {
        if (_camera == null)
            return;
        float distance = Vector3.Distance(Transform.Position, _camera.Transform.Position);
        float height = 2f * distance * MathF.Tan(_camera.FieldOfView * 0.5f * Mathf.Deg2Rad);
        Transform.LocalScale = new Vector3(height * _camera.Aspect, height, 1f);
    }
}

/// <summary>
/// Sets the draw order of the renderer's shared materials when started: the first to <see cref="queue"/>, then
/// material i to <see cref="queues"/>[i]. Shared materials are assets, so every user of them changes.
/// </summary>
public class SetRenderQueue : Behaviour
{
    public int queue = 1;
    public int[]? queues;

    protected override void Start()
    {
        Renderer? renderer = GetComponent<Renderer>();
        if (renderer == null || renderer.SharedMaterial == null || queues == null)
            return;
        renderer.SharedMaterial.RenderQueue = queue;
        Material?[] shared = renderer.SharedMaterials;
        for (int i = 0; i < queues.Length && i < shared.Length; i++)
        {
            if (shared[i] != null)
                shared[i]!.RenderQueue = queues[i];
        }
    }
}

/// <summary>Switches its object off when started.</summary>
public class DeactivateSceneObjectOnStart : Behaviour
{
    protected override void Start() => GameObject.SetActive(false);
}

/// <summary>
/// Disposes <see cref="Content"/> when the object is destroyed: a service held on a persistent object (the
/// save storage on "IStorage") is closed with it.
/// </summary>
public class DisposableHandler : Behaviour
{
    public IDisposable? Content;

    protected override void OnDestroy()
    {
        Content?.Dispose();
        Content = null;
    }
}

/// <summary>A marker for the object that shows the version text; it has no behaviour.</summary>
public class VersionVisualizer : Behaviour
{
}

/// <summary>Holds one transform reference.</summary>
public class AttAcessor
{
    public Transform? m_t;
}

/// <summary>
/// Cycles the object's animator through the states <see cref="StateName"/> + number, from
/// <see cref="MinValue"/>: every enable of any such component in the run moves the shared index on by one.
/// </summary>
public class RandomAnimationParameter : Behaviour
{
    private static int? _currentAnimIndex;

    public string StateName = "Scene";
    public int MinValue = 1;
    public int MaxValue = 3;

    /// <summary>Forgets the shared index (a new run starts from a random state again).</summary>
    public static void ResetSharedIndex() => _currentAnimIndex = null;

    protected override void Awake() => _currentAnimIndex ??= EngineRandom.Range(MinValue, MaxValue);

    protected override void OnEnable()
    {
        int span = MaxValue - MinValue + 1;
        _currentAnimIndex = span > 0 ? (_currentAnimIndex.GetValueOrDefault() + 1) % span : 0;
        GetComponent<Animator>()?.CrossFade(StateName + (MinValue + _currentAnimIndex.Value), 0f);
    }
}
