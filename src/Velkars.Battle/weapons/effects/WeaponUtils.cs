using Velkars.Engine.Core;
using Velkars.Menu;
using Velkars.Links;

namespace Velkars.Weapons;

/// <summary>Lookups shared by weapons and projectiles: the hit effect of a weapon by its name, the visual-effects switch
/// and the persistent object that runs the effects' timers.</summary>
public static class WeaponUtils
{
    /// <summary>Hit effect templates by weapon name, filled on demand and never cleared.</summary>
    private static readonly WorldLocal<Dictionary<string, GameObject>> CacheSlot = new(static () => new Dictionary<string, GameObject>(), heldByHost: true);
    public static Dictionary<string, GameObject> Cache => CacheSlot.Value;

    /// <summary>The player's "effects" option (muzzle flashes, cases, overheat smoke, flare bursts); on without settings.</summary>
    public static bool FxEnabled => MenuSide.Current.FxEnabled;

    /// <summary>
    /// The player's "gun assist" option: the player's gun shells are aimed to lead the sight target; without it they
    /// fly where the guns point. On without settings.
    /// </summary>
    public static bool GunAssistEnabled => MenuSide.Current.GunAssistEnabled;

    private static readonly WorldLocal<RoutineHost?> HostSlot = new(static () => default!, heldByHost: true);
    private static RoutineHost? _host { get => HostSlot.Value; set => HostSlot.Value = value; }

    /// <summary>The persistent per-frame object on which effect timers run.</summary>
    public static Behaviour? UpdateProvider
    {
        get
        {
            if (!EngineObject.IsValid(_host))
            {
                var go = new GameObject("WeaponEffectsTimers");
                EngineObject.DontDestroyOnLoad(go);
                _host = go.AddComponent<RoutineHost>();
            }
            return _host;
        }
    }

    /// <summary>
    /// The hit effect of the weapon named <paramref name="weaponName"/> (<see cref="VehWeapon.HitEffect"/>), or none. A
    /// crash into the ground or another aircraft has no weapon and no hit effect (the wreck's explosion shows it).
    /// </summary>
    public static GameObject? GetWeaponHitEffect(string weaponName)
    {
        if (weaponName == Vehicles.VehShipCollision.KamikazeWeapon)
            return null;
        if (Cache.TryGetValue(weaponName, out var cached) && EngineObject.IsValid(cached))
            return cached;
        var effect = KR_LodoutData.instance.GetItemByName(weaponName)?.GetComponent<VehWeapon>()?.HitEffect;
        if (effect == null)
        {
            Log.Error("Can't find effect for weapon: " + weaponName);
            return null;
        }
        Cache[weaponName] = effect;
        return effect;
    }

    private sealed class RoutineHost : Behaviour;
}
