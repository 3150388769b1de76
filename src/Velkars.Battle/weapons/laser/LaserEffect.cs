using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Effects;
using Velkars.Engine.Maths;
using Velkars.Engine.Physics;

namespace Velkars.Weapons;

/// <summary>
/// One laser beam: a line from the pylon to its end point (point 1, in the beam's local space), a flare where it
/// hits and a muzzle glow, both tinted with the beam's colour. A beam shown on a target follows it while it lives.
/// </summary>
public class LaserEffect : Behaviour
{
    public const string NoFlareMessage = "Beam flare damage effect of laser is null!";
    public const float FlareCopySeconds = 0.5f;
    public const float LostTargetSeconds = 0.6f;

    public LineRenderer? _lineRenderer;
    public Transform? _beamFlare;
    public Transform? _target;
    public Vector3 _localTarget;
    public EffectRenderer? _laserMuzzleSourceMat;
    public EffectRenderer? _laserFlareHitMat;
    public bool _isForMovableTarget;
    [NonSerialized] private bool _destroying;

    protected override void Awake() => _lineRenderer ??= GetComponent<LineRenderer>();

    /// <summary>The beam on <paramref name="target"/>, which it follows.</summary>
    public void ShowLaser(Color color, Transform target)
    {
        SetLaserColor(color);
        _target = target;
        _isForMovableTarget = true;
        _localTarget = Transform.InverseTransformPoint(target.Position);
        _lineRenderer?.SetPosition(1, _localTarget);
        SetPositionOfDamageEffect(target.Position);
    }

    /// <summary>The beam ending at <paramref name="point"/> (an obstacle's hit point).</summary>
    public void ShowLaser(Color color, Vector3 point)
    {
        SetLaserColor(color);
        SetPositionOfDamageEffect(point);
        _localTarget = Transform.InverseTransformPoint(point);
        _lineRenderer?.SetPosition(1, _localTarget);
    }

    public void SetLaserColor(Color color)
    {
        var opaque = new Color(color.R, color.G, color.B, 1f);
        if (_lineRenderer != null)
        {
            _lineRenderer.StartColor = opaque;
            _lineRenderer.EndColor = opaque;
            _lineRenderer.ColorGradient = null;
        }
        if (_laserFlareHitMat is ParticleSystem flare) flare.Main.StartColor = new MinMaxGradient(opaque);
        if (_laserMuzzleSourceMat is ParticleSystem muzzle) muzzle.Main.StartColor = new MinMaxGradient(opaque);
    }

    /// <summary>The hit flare moves to <paramref name="position"/>, and a short-lived copy of it stays there.</summary>
    public void SetPositionOfDamageEffect(Vector3 position)
    {
        if (_beamFlare == null)
        {
            Log.Error(NoFlareMessage);
            return;
        }
        _beamFlare.Position = position;
        var copy = Instantiate(_beamFlare.GameObject, position, Quaternion.Identity);
        copy.SetActive(true);
        Destroy(copy, FlareCopySeconds);
    }

    protected override void Update()
    {
        if (!_isForMovableTarget || _destroying) return;
        if (_target == null || !EngineObject.IsValid(_target) || !_target.GameObject.ActiveInHierarchy)
        {
            _destroying = true;
            Destroy(GameObject, LostTargetSeconds);
            return;
        }
        _localTarget = Transform.InverseTransformPoint(_target.Position);
        _lineRenderer?.SetPosition(1, _localTarget);
        if (_beamFlare != null && Physics.Linecast(Transform.Position + Vector3.UnitZ * 10f, _target.Position, out var hit))
            _beamFlare.Position = hit.Point;
        else if (_beamFlare != null)
            _beamFlare.Position = _target.Position;
    }
}
