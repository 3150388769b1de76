/*
 * Splits the check in two: RunTests binds to a plane and logs only if it cannot, and the pass or
 * fail lines come later, from OnRespawn. The weapons and flares found at binding are the ones
 * compared at each later respawn, and OnDestroy ends the subscription.
 */
using Velkars.Vehicles;
using Velkars.Weapons;

namespace Velkars.Debug.InGame;

/// <summary>
/// Checks that the local player's plane comes back from every respawn with full guns, full missiles and all its
/// flares: once started it reports the three checks at each respawn for the vehicle's life.
/// </summary>
public class RespawnAmmoResetedTest : SceneObjectTestBase
{
    [NonSerialized] private VehShip? _vehicle;
    [NonSerialized] private VehWeapon? _primary, _secondary;
    [NonSerialized] private HeatTrap? _flares;

    /// <summary>Respawns reported so far.</summary>
    public int Checks { get; private set; }

    public override void RunTests()
    {
        var vehicle = FindObjectsOfType<VehShip>().FirstOrDefault(v => v.View is { IsMine: true });
        if (vehicle == null)
        {
            TestFailed("Cannot find local player at scene!");
            return;
        }
        // Only the first non-null weapon of each group is kept, so the others are not checked.
        var primary = vehicle.GetPrimaryWeapons().FirstOrDefault(w => w != null);
        var secondary = vehicle.GetSecondaryWeapons().FirstOrDefault(w => w != null);
        var flares = vehicle.heatTrap;
        if (primary == null || secondary == null || flares == null)
        {
            TestFailed("Something from weapons is null!");
            return;
        }
        // Detaching first keeps a second run from reporting each respawn twice; a run that failed
        // above leaves the earlier binding in place.
        if (_vehicle != null)
            _vehicle.OnRespawn -= OnRespawn;
        (_vehicle, _primary, _secondary, _flares) = (vehicle, primary, secondary, flares);
        vehicle.OnRespawn += OnRespawn;
    }

    private void OnRespawn(VehShip vehicle)
    {
        // Rises once per respawn whatever the results, since Runner waits for this number to
        // change.
        Checks++;
        if (_primary != null && _primary.ammo == _primary._ammoMax)
            TestCompleted("Primary weapon ammo is max!");
        else
            TestFailed("Primary weapon ammo is not equal max!");
        if (_secondary != null && _secondary.ammo == _secondary._ammoMax)
            TestCompleted("Secondary weapon ammo is max!");
        else
            TestFailed("Secondary weapon ammo is not equal max!");
        // The count left comes from the plane, the maximum from the bound heat trap.
        if (_flares != null && vehicle.FlaresLeft == _flares.maxAmmo)
            TestCompleted("Flares ammo is max!");
        else
            TestFailed("Flares weapon ammo is not equal max!");
    }

    protected override void OnDestroy()
    {
        if (IsValid(_vehicle))
            _vehicle.OnRespawn -= OnRespawn;
    }
}
