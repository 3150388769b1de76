/*
 * Keeps one pylon model's launched state: writing IsLaunched shows or hides the mesh and stamps
 * the time WeaponPilon.Update measures the reload from.
 */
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
            // Setting true again restarts the reload wait; setting false keeps the old time.
            if (value) reloadTime = Time.RealtimeSinceStartup;
            if (PilonController?.Weapon is { } weapon) weapon.ProjectilesOnPilons = 0;
            // Without a mesh, the state and time above still change.
            if (Mesh == null) Log.Error("No pilon mesh!");
            else Mesh.GameObject.SetActive(!value);
        }
    }
}
