using System.Collections;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Physics;
using Velkars.Engine.Rendering;

namespace Velkars.Missions;

/// <summary>
/// A trigger zone of a lesson with a visual that fades in and out: it records when the stored player object
/// has passed through it (once: the zone's collider switches off at the first entry). Scene data drives it.
/// </summary>
public class MoveZoneTutorial : Behaviour
{
    public const string OpacityProperty = "_Opacity";

    public Transform? _visual;
    public float _timeToTween = 1f;

    [NonSerialized] private GameObject? _player;
    [NonSerialized] private List<MeshRenderer> _renderers = new();
    [NonSerialized] private Collider? _collider;
    [NonSerialized] private string _shaderOpacityProp = OpacityProperty;
    [NonSerialized] private Material? _material;
    [NonSerialized] private Routine? _fade;

    public bool Passed { get; set; }

    /// <summary>The zone's own material, shared by its renderers only (so a fade changes this zone alone).</summary>
    public Material? ZoneMaterial => _material;

    protected override void Awake()
    {
        _renderers = _visual != null ? _visual.GetComponentsInChildren<MeshRenderer>(includeInactive: true).ToList() : new();
        _collider = GetComponent<Collider>();
        if (_renderers.Count > 0 && _renderers[0].SharedMaterial is { } shared)
        {
            _material = new Material(shared);
            foreach (var renderer in _renderers)
                renderer.SharedMaterial = _material;
        }
    }

    /// <summary>Stores the object whose entry counts and turns the visual to lie flat.</summary>
    public void Init(GameObject player)
    {
        _player = player;
        _shaderOpacityProp = OpacityProperty;
        if (_visual != null)
            _visual.LocalRotation = Quat.Euler(-90f, 0f, 0f);
    }

    /// <summary>Switches the zone's collider, and shows or hides the visual (faded with <paramref name="isTween"/>).</summary>
    public void SetVisible(bool isActive, bool isTween)
    {
        if (_collider != null)
            _collider.Enabled = isActive;
        if (isTween)
        {
            if (_fade != null)
                StopRoutine(_fade);
            _fade = StartRoutine(Fade(isActive));
        }
        else
            _visual?.GameObject.SetActive(isActive);
    }

    private IEnumerator Fade(bool show)
    {
        if (show)
            _visual?.GameObject.SetActive(true);
        float from = show ? 0f : 1f, to = show ? 1f : 0f;
        float elapsed = 0f;
        _material?.SetFloat(_shaderOpacityProp, from);
        while (true)
        {
            yield return null;
            elapsed += Time.DeltaTime;
            float k = _timeToTween <= 0f ? 1f : Math.Clamp(elapsed / _timeToTween, 0f, 1f);
            _material?.SetFloat(_shaderOpacityProp, from + (to - from) * k);
            if (elapsed >= _timeToTween)
                break;
        }
        if (!show)
            _visual?.GameObject.SetActive(false);
        _fade = null;
    }

    protected void OnTriggerEnter(Collider other)
    {
        if (_player == null || other.GameObject != _player)
            return;
        Passed = true;
        if (_collider != null)
            _collider.Enabled = false;
    }
}
