using Velkars.Engine.Core;

namespace Velkars.Weapons;

/// <summary>One projectile model shown on a pylon.</summary>
[Serializable]
public class WeapoonPilonProjectile
{
    public WeaponPilon? PilonController;
    public Transform? Mesh;
    public float reloadTimeMax;
    /// <summary>Application time at which the model was launched.</summary>
    public float reloadTime;
    public bool isLaunched;

    public float ReloadTimeMax
    {
        get => reloadTimeMax;
        set => reloadTimeMax = reloadTime = value;
    }

    public bool IsLaunched
    {
        get => isLaunched;
        set
        {
            isLaunched = value;
            if (value) reloadTime = Time.RealtimeSinceStartup;
            if (PilonController?.Weapon is { } weapon) weapon.ProjectilesOnPilons = 0;
            if (Mesh == null) Log.Error("No pilon mesh!");
            else Mesh.GameObject.SetActive(!value);
        }
    }
}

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

public partial class VehWeapon
{
    /// <summary>Models shown on the pylons; with pylons a write recounts them, without pylons it stores the value.</summary>
    public int ProjectilesOnPilons
    {
        get => projectileOnPilons;
        set => projectileOnPilons = MainPilons.Count > 0 ? MainPilons.Sum(p => p.ProjectilesOnThisPilon) : value;
    }

    /// <summary>Rebuilds the pylons on the current airframe; their transforms become the fire points.</summary>
    public virtual void ReloadPilons()
    {
        if (Pilon == null || Vehicle == null) return;
        if (Vehicle._ship == null)
        {
            Log.Error("Ship is null for pilons");
            return;
        }
        MainPilons.Clear();
        CreatePilons();
        FirePoints = MainPilons.Select(p => p.Transform).ToArray();
    }

    public virtual void CreatePilons()
    {
        if (Pilon == null || Vehicle?._ship is not { } ship) return;
        foreach (var point in ship.PilonsPoints)
        {
            if (point.Pilon == null) continue;
            if (MaximumOnPilons >= 1 && MainPilons.Count >= MaximumOnPilons) break;
            var go = Instantiate(Pilon, point.Pilon.Position, point.Pilon.Rotation, point.Pilon);
            go.SetActive(true);
            if (go.GetComponent<WeaponPilon>() is not { } pilon) continue;
            MainPilons.Add(pilon);
            pilon.Initialize(this);
        }
    }

    /// <summary>Shows the ammunition on the pylons, filling them in order.</summary>
    public void ReloadPilonsAmmo()
    {
        foreach (var p in MainPilons) p.EmptyFull();
        int sum = 0;
        for (int i = 0; i < MainPilons.Count && (i == 0 || sum < _ammo); i++)
        {
            int a = Math.Clamp(_ammo - sum, 0, MainPilons[i].GetProjectilesCount());
            MainPilons[i].Reload(a);
            sum += a;
        }
        ProjectilesOnPilons = sum;
    }

    /// <summary>Hides every model once the ammunition is gone.</summary>
    public void OnAmmoCountChange()
    {
        if (_ammo > 0) return;
        foreach (var p in MainPilons) p.EmptyFull();
    }
}
