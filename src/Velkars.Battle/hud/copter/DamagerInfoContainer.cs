using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Networking;
using Velkars.Engine.Rendering;
using Velkars.Vehicles;

namespace Velkars.Hud;

/// <summary>
/// On a helicopter: keeps one entry per attacker of the local player's helicopter, in order of first
/// appearance, with an intensity that a hit raises (a tenth of the maximum health lights it fully), holds for
/// <see cref="HoldSeconds"/> and then fades.
/// </summary>
public class DamagerInfoContainer : NetworkBehaviour
{
    public const float HoldSeconds = 2f;
    /// <summary>At or below this an intensity drops to zero at once.</summary>
    public const float FadeFloor = 0.1f;

    public List<GameObject> _allDamagers = new();
    public VehShip? _owner;
    public List<DamagerInfo> damagerInfos = new(3);
    /// <summary>Where the attackers' screen directions are measured; the main camera when unset.</summary>
    [NonSerialized] public Camera? ViewCamera;

    protected override void Start()
    {
        _owner ??= GetComponent<VehShip>();
        if (_owner != null)
            _owner.OnDamageReceived += RegisterDamage;
    }

    protected override void OnDestroy()
    {
        if (_owner != null && IsValid(_owner))
            _owner.OnDamageReceived -= RegisterDamage;
    }

    private bool OwnerIsLocal => _owner != null && IsValid(_owner) && ReferenceEquals(_owner, VehShip.GlobalPlayer);

    public void RegisterDamage(GameObject? damager, float damageAmount, string weaponName)
    {
        if (damager == null || !IsValid(damager) || !OwnerIsLocal)
            return;
        if (!_allDamagers.Contains(damager))
            _allDamagers.Add(damager);
        float maxHealth = _owner!._fireable?.MaxHealth ?? 0f;
        int index = damagerInfos.FindIndex(d => ReferenceEquals(d.damager, damager));
        if (index < 0 || maxHealth <= 0f)
            return;
        var info = damagerInfos[index];
        info.recentDamage = Intensity(info.recentDamage, damageAmount, maxHealth);
        info.timer = HoldSeconds;
        damagerInfos[index] = info;
    }

    /// <summary>clamp(damage / max health × 10 + intensity, 0, 1).</summary>
    public static float Intensity(float recent, float damage, float maxHealth) => Math.Clamp(damage / maxHealth * 10f + recent, 0f, 1f);

    /// <summary>One frame of fading: the hold counts down first, then the intensity falls by the frame's share.</summary>
    public static (float Recent, float Timer) Fade(float recent, float timer, float dt)
    {
        if (timer > 0f)
            return (recent, timer - dt);
        return (recent > FadeFloor ? recent * (1f - dt) : 0f, timer);
    }

    /// <summary>The unit direction from the screen's centre to a viewport point (mirrored when behind the camera).</summary>
    public static Vector2 ScreenDirection(Vector3 viewport)
    {
        var s = viewport.Z < 0f ? new Vector2(0.5f - viewport.X, 0.5f - viewport.Y) : new Vector2(viewport.X - 0.5f, viewport.Y - 0.5f);
        return s.LengthSquared() > 1e-12f ? Vector2.Normalize(s) : Vector2.Zero;
    }

    protected override void Update()
    {
        if (!OwnerIsLocal)
            return;
        for (int i = _allDamagers.Count - 1; i >= 0; i--)
            if (_allDamagers[i] == null || !IsValid(_allDamagers[i]))
                _allDamagers.RemoveAt(i);
        foreach (var damager in _allDamagers)
            if (!damagerInfos.Any(d => ReferenceEquals(d.damager, damager)))
                damagerInfos.Add(new DamagerInfo(damager, 0f, Vector2.Zero, 0f, Vector3.Zero));
        var cam = ViewCamera != null ? ViewCamera : Camera.Main;
        for (int i = 0; i < damagerInfos.Count; i++)
        {
            var info = damagerInfos[i];
            if (info.damager == null || !IsValid(info.damager))
            {
                damagerInfos.RemoveAt(i);
                break;
            }
            (info.recentDamage, info.timer) = Fade(info.recentDamage, info.timer, Time.DeltaTime);
            var position = info.damager.Transform.Position;
            if (cam != null)
                info.dir = ScreenDirection(cam.WorldToViewportPoint(position));
            info.damagerPos = position;
            damagerInfos[i] = info;
        }
    }
}
