using Velkars.Engine.Audio;
using Velkars.Engine.Core;
using Velkars.Vehicles;

namespace Velkars.Menu;

/// <summary>
/// The camouflage painting list of the hangar: its entries are placed with the screen, and a click on one paints
/// the hangar aircraft at once. The painting is a preview only: neither the loadout slot nor the player state
/// changes, so reopening the hangar shows the equipped camouflage again.
/// </summary>
public class MainMenuUIAircraftCamoCustomization : MainMenuUiScrollViewBehaviour
{
    public const string NoCamoControllerMessage = "Ship does no have a camo controller";

    public AudioClip? _paintSound;

    protected override void Start() => GenerateScrollView();

    /// <summary>The entries are the screen's own: nothing is built.</summary>
    public override void GenerateScrollView() { }

    /// <summary>Paints the hangar aircraft with the entry's camouflage.</summary>
    public void SelectItem(MainMenuUiCamouflageItem? item)
    {
        if (item == null || KR_Customizer.Current is not { } customizer)
            return;
        VehShip? vehicle = customizer.Vehicle;
        ShipCamo? camo = vehicle != null && vehicle._ship != null ? vehicle._ship.GetComponent<ShipCamo>() : null;
        if (camo != null)
            camo.Camouflage = item.Camouflage;
        else
            Log.Error(NoCamoControllerMessage);
        if (_paintSound != null && KR_AudioSys.instance is { } audio && customizer.mainCamera is { } camera)
            audio.Play(_paintSound, camera.Transform, 1f, 1f, true, false);
    }
}
