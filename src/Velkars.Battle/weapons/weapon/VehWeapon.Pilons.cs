using Velkars.Engine.Core;

namespace Velkars.Weapons;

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
