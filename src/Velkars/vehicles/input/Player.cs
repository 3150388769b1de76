using Velkars.Engine.Networking;

namespace Velkars.Vehicles;

/// <summary>
/// The pilot of a vehicle: present on player vehicles, absent on bots. So far it tells whether it is this
/// client's pilot; reading the sticks and keys comes with the input work.
/// </summary>
public class Player : NetworkBehaviour
{
    public VehShip? Vehicle;

    /// <summary>The pilot has a network view and that view is this client's.</summary>
    public bool IsGlobalPlayer => View is { } view && view.IsMine;
}
