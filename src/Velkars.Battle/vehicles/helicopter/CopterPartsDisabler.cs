/*
 * Collects the ship's main and tail rotor objects and switches them off at death and on at
 * respawn. Awake subscribes to the vehicle's events, initialisation fills the list, and both
 * handlers go through SetRootActive, which works on that list. While the list is empty they change
 * nothing.
 */
using Velkars.Engine.Core;
using Velkars.Engine.Networking;

namespace Velkars.Vehicles;

/// <summary>Hides the rotors while the helicopter is dead and shows them again at its respawn.</summary>
public class CopterPartsDisabler : NetworkBehaviour
{
    public VehShip? vehShip;
    public List<GameObject> partsObjectList = new();
    public string[] partNames = [];

    protected override void Awake()
    {
        vehShip = GetComponent<VehShip>();
        if (vehShip == null)
            return;
        vehShip.OnInitialize += InitializePartsObjects;
        vehShip.OnDeath += HideRoot;
        vehShip.OnRespawn += ShowRoot;
    }

    protected override void Start()
    {
        // A ship set before Awake subscribed raised its event unheard, so the list is filled here
        // unless it already has entries.
        if (partsObjectList.Count == 0 && vehShip is { _ship: not null })
            InitializePartsObjects(vehShip);
    }

    protected override void OnDestroy()
    {
        if (vehShip == null)
            return;
        vehShip.OnInitialize -= InitializePartsObjects;
        vehShip.OnDeath -= HideRoot;
        vehShip.OnRespawn -= ShowRoot;
    }

    public void InitializePartsObjects(VehShip vehicle)
    {
        partNames = [HelicopterControllerNew.MainRotorName, HelicopterControllerNew.TailRotorName];
        // Emptied before the root check, so an earlier ship's parts are dropped even when there is
        // no new root.
        partsObjectList.Clear();
        var root = vehicle._ship?.ShipRoot;
        if (root == null)
            return;
        // Looks only at the root's direct children and takes the first match for each name.
        foreach (var name in partNames)
            foreach (Transform child in root.Transform)
                if (child.Name == name)
                {
                    partsObjectList.Add(child.GameObject);
                    break;
                }
    }

    public void HideRoot(VehShip vehicle) => SetRootActive(false);

    public void ShowRoot(VehShip vehicle) => SetRootActive(true);

    public void SetRootActive(bool active)
    {
        foreach (var part in partsObjectList)
            if (part != null)
                part.SetActive(active);
    }
}
