/*
 * Hides one wing missile per special weapon shot and shows it again near the end of the reload.
 * OnSpecialWeaponFire starts a separate routine for each shot, so several missiles can be
 * reloading at once. OnRespawn stops those routines and shows all missiles.
 */
using System.Collections;
using Velkars.Engine.Core;

namespace Velkars.Vehicles;

/// <summary>The missiles shown under the wings for the special weapon; each hides when fired and shows again after its reload.</summary>
public class ShipSpecialWeapon : Behaviour
{
    public List<GameObject> SpecialWeaponFireParts = new();
    public Ship? _ship;
    public float _abilityReloadTime = 1;
    public int _currentMissile;

    public void Initialize(Ship ship)
    {
        _ship = ship;
        if (ship.Vehicle != null)
            _abilityReloadTime = ship.Vehicle._shipAbilityDelay;
    }

    public void OnSpecialWeaponFire(int count)
    {
        if (SpecialWeaponFireParts.Count == 0) return;
        StartRoutine(FireRoutine(_currentMissile));
        // The routine already holds the old index; with 4 missiles the next one runs 0, 1, 2, 3,
        // 0.
        _currentMissile = (_currentMissile + 1) % SpecialWeaponFireParts.Count;
    }

    private IEnumerator FireRoutine(int index)
    {
        StateMissiles(index, false);
        yield return new WaitForSeconds(_abilityReloadTime * 0.9f);
        // After 90% of the reload (9 s of 10), the missile stays hidden if the vehicle's use count
        // is not above 0.
        if (_ship?.Vehicle == null || _ship.Vehicle._shipAbilityUseCnt > 0)
            StateMissiles(index, true);
    }

    public void StateMissiles(int index, bool visible)
    {
        if (SpecialWeaponFireParts.Count == 0) return;
        index = Math.Clamp(index, 0, SpecialWeaponFireParts.Count - 1);
        SpecialWeaponFireParts[index].SetActive(visible);
    }

    public void OnRespawn()
    {
        StopAllRoutines();
        ResetAll();
    }

    public void ResetAll()
    {
        foreach (var m in SpecialWeaponFireParts)
            m.SetActive(true);
    }
}
