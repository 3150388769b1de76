using Velkars.Engine.Core;

namespace Velkars.Weapons;

/// <summary>
/// A pylon on an airframe mount point: a fire point of its weapon that shows a few projectile models. A launch
/// hides one model; hidden models return one by one after their reload time while the weapon has ammunition.
/// </summary>
public class WeaponPilon : Behaviour
{
    public List<WeapoonPilonProjectile> WeapoonPilonProjectile = new();
    public VehWeapon? Weapon;
    public bool IsInitialized;
    public bool CantReloadFlag;

    public int GetProjectilesCount() => WeapoonPilonProjectile.Count;
    public int ProjectilesOnThisPilon => WeapoonPilonProjectile.Count(p => !p.isLaunched);

    public void Initialize(VehWeapon weapon)
    {
        if (IsInitialized) return;
        IsInitialized = true;
        Weapon = weapon;
        Setup();
    }

    /// <summary>Binds the models to this pylon and gives each its reload time.</summary>
    private void Setup()
    {
        if (Weapon == null) return;
        if (WeapoonPilonProjectile.Count == 0) Log.Error("Some problem in pilons count");
        float r;
        try
        {
            r = Weapon._reloadTimeMax * (WeapoonPilonProjectile.Count * Math.Max(1, Weapon.MainPilons.Count) / Weapon._lauchCnt);
        }
        catch (DivideByZeroException e)
        {
            Log.Error("Some problem in math max " + e.Message);
            r = Weapon._reloadTimeMax;
        }
        foreach (var p in WeapoonPilonProjectile)
        {
            p.PilonController = this;
            p.ReloadTimeMax = r;
        }
        Weapon.ProjectilesOnPilons = 0;
    }

    protected override void Start() => Setup();

    protected override void Update()
    {
        if (Weapon == null) return;
        bool cantReload = CantReloadFlag && Weapon._ammo >= 1;
        foreach (var p in WeapoonPilonProjectile)
            if (p.isLaunched && !cantReload && Time.RealtimeSinceStartup - p.reloadTime > p.reloadTimeMax && Weapon.ProjectilesOnPilons < Weapon._ammo)
                p.IsLaunched = false;
    }

    /// <summary>Hides the first shown model and gives it; all hidden: the first model unchanged.</summary>
    public WeapoonPilonProjectile? Fire()
    {
        if (Weapon == null)
        {
            Log.Error("Isnt Initialize!");
            return null;
        }
        foreach (var p in WeapoonPilonProjectile)
            if (!p.isLaunched)
            {
                p.IsLaunched = true;
                return p;
            }
        return WeapoonPilonProjectile.FirstOrDefault();
    }

    /// <summary>Shows up to <paramref name="count"/> hidden models, in order.</summary>
    public void Reload(int count)
    {
        if (Weapon != null) Weapon.ProjectilesOnPilons = 0;
        int shown = 0;
        foreach (var p in WeapoonPilonProjectile)
        {
            if (shown >= count) break;
            if (!p.isLaunched) continue;
            p.IsLaunched = false;
            shown++;
        }
    }

    public void EmptyFull()
    {
        foreach (var p in WeapoonPilonProjectile)
            p.IsLaunched = true;
    }

    public void DestroyPilon() => Destroy(GameObject);
}
