using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.UI;
using Velkars.Vehicles;

namespace Velkars.Hud;

/// <summary>One attacker of the local helicopter: its fading damage intensity, screen direction and last position.</summary>
public record struct DamagerInfo(GameObject? damager, float recentDamage, Vector2 dir, float timer, Vector3 damagerPos);

/// <summary>
/// The arrows around the helicopter HUD's centre that point toward the local helicopter's attackers, as bright
/// as each attacker's recent damage, fainter for attackers close in front.
/// </summary>
public class CopterDamageDir : Behaviour
{
    public Image[] damageDirs = [];
    [NonSerialized] public GameObject? _player;
    [NonSerialized] private DamagerInfoContainer? _container;

    public bool DamageAbsoluteDirection { get; set; } = true;

    protected override void Start()
    {
        _player = VehShip.GlobalPlayer is { } local && IsValid(local) ? local.GameObject : null;
        DamageAbsoluteDirection = true;
    }

    protected override void Update()
    {
        foreach (var arrow in damageDirs)
            if (arrow != null)
                arrow.Color = arrow.Color.WithAlpha(0f);
        if (_player == null || !IsValid(_player))
        {
            _player = VehShip.GlobalPlayer is { } local && IsValid(local) ? local.GameObject : null;
            if (_player == null)
                return;
        }
        if (_container == null || !IsValid(_container))
            _container = _player.GetComponent<DamagerInfoContainer>();
        if (_container == null)
            return;
        int n = Math.Min(_container.damagerInfos.Count, damageDirs.Length);
        for (int i = 0; i < n; i++)
            if (damageDirs[i] != null)
                ShowDamage(damageDirs[i], _container.damagerInfos[i]);
    }

    public void ShowDamage(Image arrow, DamagerInfo info)
    {
        arrow.Transform.LocalRotation = Quat.Euler(0f, 0f, GetAngle(info));
        if (info.damager == null || !IsValid(info.damager) || _player == null)
            return;
        if (info.damager.GetComponent<VehShip>() is { } vehicle && MathF.Abs(vehicle._fireable?.MaxHealth ?? 1f) < 1e-4f)
            return;
        var from = _player.Transform.Position;
        var to = info.damager.Transform.Position;
        float distance = Vector3.Distance(from, to);
        var towards = distance > 1e-6f ? (to - from) / distance : Vector3.Zero;
        float facing = Vector3.Dot(_player.Transform.Forward, towards);
        arrow.Color = arrow.Color.WithAlpha(Alpha(info.recentDamage, distance, facing));
    }

    /// <summary>The arrow's alpha: the intensity, reduced for attackers close in front, and for any very close.</summary>
    public static float Alpha(float intensity, float distance, float facing)
    {
        if (distance < 30f && facing > 0f)
            return intensity * Mathf.Lerp(1f - facing, 1f, Math.Clamp(distance / 15f - 1f, 0f, 1f));
        if (distance < 10f)
            return intensity * Math.Clamp(distance / 10f - 0.1f, 0f, 1f);
        return intensity;
    }

    public float GetAngle(DamagerInfo info)
    {
        if (!DamageAbsoluteDirection)
            return ScreenAngle(info.dir);
        if (_player == null)
            return 0f;
        return WorldAngle(_player.Transform.Forward, info.damagerPos - _player.Transform.Position);
    }

    /// <summary>The signed angle (degrees, counter-clockwise positive) from the forward's ground direction to the attacker's.</summary>
    public static float WorldAngle(Vector3 forward, Vector3 toAttacker)
    {
        var a = new Vector2(forward.X, forward.Z);
        var b = new Vector2(toAttacker.X, toAttacker.Z);
        if (a.LengthSquared() < 1e-12f || b.LengthSquared() < 1e-12f)
            return 0f;
        // With x to the right and z ahead, a counter-clockwise turn seen from above is to the left.
        float cross = a.X * b.Y - a.Y * b.X;
        float dot = Vector2.Dot(a, b);
        return MathF.Atan2(cross, dot) * 180f / MathF.PI;
    }

    /// <summary>−(the angle between up and the direction) × sign(direction.x), sign(0) = +1.</summary>
    public static float ScreenAngle(Vector2 dir)
    {
        if (dir.LengthSquared() < 1e-12f)
            return 0f;
        float angle = MathF.Acos(Math.Clamp(Vector2.Dot(Vector2.UnitY, Vector2.Normalize(dir)), -1f, 1f)) * 180f / MathF.PI;
        return -angle * (dir.X >= 0f ? 1f : -1f);
    }
}
