using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Hud;

namespace Velkars.Weapons.Projectiles;

/// <summary>
/// Lets the pilot fly the local player's TV-guided missile while its picture is on the TV screen: the aim input
/// (the same turn and pitch commands that fly the plane) turns the missile. The first steering input drops the
/// missile's own lock, and from then on it flies where it is steered.
/// </summary>
public class TvMissileSteering : Behaviour
{
    /// <summary>Degrees per second at full input.</summary>
    public float _turnRate = 75f;
    /// <summary>Input below this does not steer (a centred mouse leaves the lock alone).</summary>
    public float _deadZone = 0.08f;
    public WeapBullet? _bullet;
    [NonSerialized] private UiPlayerTVMissileController? _controller;

    /// <summary>The missile is being steered by hand (its lock was dropped).</summary>
    public bool IsSteered { get; private set; }

    protected override void Awake() => _bullet ??= GetComponent<WeapBullet>();

    protected override void OnEnable() => IsSteered = false;

    /// <summary>Whether the missile's picture is the one on the TV screen.</summary>
    private bool OnScreen()
    {
        if (_controller == null || !EngineObject.IsValid(_controller))
            _controller = FindObjectOfType<UiPlayerTVMissileController>();
        return _controller != null && _controller.IsShown && ReferenceEquals(_controller.ShownBullet, _bullet);
    }

    protected override void Update()
    {
        if (_bullet == null || !_bullet.IsActivated || _bullet.Vehicle is not { _isGlobalPlayer: true } pilot || !OnScreen()) return;
        Steer(pilot._controlOrientX, pilot._controlOrientY, Time.DeltaTime);
    }

    /// <summary>One step of hand steering: right/up input of −1 to 1 turns the missile right/up.</summary>
    public void Steer(float right, float up, float dt)
    {
        if (_bullet == null) return;
        if (MathF.Abs(right) < _deadZone && MathF.Abs(up) < _deadZone) return;
        if (!IsSteered)
        {
            IsSteered = true;
            _bullet.target = null;
            _bullet._targetGo = null;
            _bullet.targetingVehicle = null;
        }
        float step = _turnRate * dt;
        Transform.Rotation *= Quat.Euler(-Math.Clamp(up, -1f, 1f) * step, Math.Clamp(right, -1f, 1f) * step, 0f);
    }
}
