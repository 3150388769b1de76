/*
 * Shows and hides an airframe's landing gear meshes, beside small data holders for pylons, gun
 * hiding and a material. Setting Chassing shows the gear at once or starts a delayed hide, while
 * SetStateFast applies either state immediately. Both write _chassing and end in
 * StateChassingRenders, which switches the mesh objects.
 */
using System.Collections;
using Velkars.Engine.Core;
using Velkars.Engine.Rendering;

namespace Velkars.Vehicles;

/// <summary>One pylon mount point of an airframe.</summary>
[Serializable]
public class ShipPilos
{
    public Transform? Pilon;
}

public enum ShipGunBehaviour
{
    NONE = 0,
    HIDE_WEAPON = 1,
}

/// <summary>The landing gear: extended or retracted; retracted gear meshes hide 3 s after the change.</summary>
public class ShipChassing : Behaviour
{
    public const string CHASSING_ANIM_NAME = "Chassing";

    public List<MeshRenderer> ChassingRendersList = new();
    public System.Numerics.Vector3 AircraftLandingGearHeight = new(0, 0.1f, 0);
    public System.Numerics.Vector3 AircraftLandingGearOrientation;
    public Ship? _ship;
    public bool _chassing;

    public void Initialize(Ship ship) => _ship = ship;

    protected override void Start() => StateChassingRenders(_chassing);

    protected override void OnEnable() => StopAllRoutines();

    protected override void Update()
    {
        // In the main menu retracted gear is extended at once; the _chassing test keeps this from
        // repeating every frame.
        if (!_chassing && Common.Utilities.IsMainMenu())
            SetStateFast(true);
    }

    public bool Chassing
    {
        get => _chassing;
        set
        {
            _chassing = value;
            // Cancels a hide still waiting, so gear extended again within 3 s is not hidden by the
            // earlier retraction.
            StopAllRoutines();
            if (value)
                StateChassingRenders(true);
            else
                StartRoutine(HideLater());
        }
    }

    private IEnumerator HideLater()
    {
        yield return new WaitForSeconds(3f);
        StateChassingRenders(false);
    }

    public void SetStateFast(bool state)
    {
        _chassing = state;
        StopAllRoutines();
        StateChassingRenders(state);
    }

    public void OpenChassing()
    {
        if (!_chassing) Chassing = true;
    }

    public void OpenFast() => SetStateFast(true);

    /// <summary>
    /// Hides the meshes only: _chassing keeps its value and a waiting hide keeps running.
    /// </summary>
    public void ResetFast() => StateChassingRenders(false);

    public void StateChassingRenders(bool visible)
    {
        foreach (var r in ChassingRendersList)
            if (r != null)
                r.GameObject.SetActive(visible);
    }
}

/// <summary>One material, held for scene bindings.</summary>
public class ShipMaterial : Behaviour
{
    public Material? material;
}
