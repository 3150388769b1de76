using System.Numerics;
using Velkars.Common;
using Velkars.Engine.Audio;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;
using Velkars.Shared.App;
using Velkars.Shared.Records;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.Vehicles;

namespace Velkars.Menu;

/// <summary>
/// Dresses the hangar aircraft: swaps the preview vehicle's airframe, weapons, camouflage and flares for catalogue
/// items, keeps the catalogue's five loadout slots equal to what the aircraft wears, plays the change sounds and
/// tells the screens which item is shown. The equipped set of the player state is only read here: a picked item
/// that the player does not own is still worn, as a preview, until the start check puts the equipped set back.
/// Vehicle code reaches the last customiser through <see cref="instance"/> in battles too (catalogue lookups by
/// object name and the hangar pose), after the hangar's scene has closed.
/// </summary>
public class KR_Customizer : Behaviour
{
    public const string EquipLoadedMessage = "Customizer equip loaded";
    public const float ChangeVolume = 0.5f;
    public const float ColorVolume = 0.6f;

    private static readonly WorldLocal<KR_Customizer?> InstanceSlot = new(static () => default!, heldByHost: true);
    private static KR_Customizer? _instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    /// <summary>The customiser created last; a bare one (catalogue lookups only) until a scene makes one.</summary>
    public static KR_Customizer instance
    {
        get => _instance ??= new KR_Customizer();
        set => _instance = value;
    }

    /// <summary>The customiser created last, or none; never makes one.</summary>
    public static KR_Customizer? Current => _instance;

    public Action<string>? onPlaneChanged;
    public Action<string>? onPrimaryChanged;
    public Action<string>? onSecondaryChanged;
    public Action<string>? onMaterialChanged;
    public Action<string>? onAbilityChanged;
    [NonSerialized] public MainMenuUiMessageBox? _messageBox;
    /// <summary>The preview vehicle; may be empty (then only the slots, sounds and events change).</summary>
    public VehShip? Vehicle;
    /// <summary>When set, the equipped set is put on the aircraft on the first frame.</summary>
    public bool isHangar = true;
    public AudioClip? _ChangePrimarySound;
    public AudioClip? _ChangeSecondarySound;
    public AudioClip? _ColorPrimarySound;
    public string lastItemBuyIdx = "";
    [Dependency] private CurrentEquipModule? _equipModule = null;
    public bool vehicleLoaded;
    /// <summary>The hangar pose of the preview vehicle (Euler angles in degrees for the rotation).</summary>
    public Vector3 _defaultAircraftPosition;
    public Vector3 _defaultAircraftRotation;
    [NonSerialized] private Camera? _mainCamera;
    [NonSerialized] private bool _retryingStart;

    /// <summary>Raised with the item after every id lookup that found one.</summary>
    public event Action<KR_Item> OnItemChanged = _ => { };

    /// <summary>Where sounds play from: the main camera, looked up again once it is gone.</summary>
    public Camera? mainCamera
    {
        get
        {
            if (_mainCamera == null)
                _mainCamera = Camera.Main;
            return _mainCamera;
        }
    }

    protected override void Awake()
    {
        ContainerHolder.Container.BuildUp(typeof(KR_Customizer), this);
        _instance = this;
        if (Vehicle != null)
        {
            _defaultAircraftPosition = Vehicle.Transform.Position;
            _defaultAircraftRotation = Vehicle.Transform.Rotation.EulerAngles();
        }
        _messageBox = FindObjectOfType<MainMenuUiMessageBox>();
    }

    protected override void Start()
    {
        if (isHangar)
            LoadLastEquip();
    }

    public Vector3 GetDefaultAircraftPosition() => _defaultAircraftPosition;
    public Vector3 GetDefaultAircraftRotation() => _defaultAircraftRotation;

    public void SetLastItemDbx(string idx) => lastItemBuyIdx = idx;

    private static IReadOnlyList<GameObject> Catalogue => KR_LodoutData.Live?.Items ?? KR_LodoutData.instance.Items;

    // ---- lookups -------------------------------------------------------------------------------------------

    /// <summary>
    /// Dresses the aircraft with the catalogue item whose id is <paramref name="idx"/>, or whose alternative id is
    /// <paramref name="smx"/> when that is not empty (an empty one would match every entry without one).
    /// <paramref name="useCamera"/> is the sound flag.
    /// </summary>
    public void UseItemByDBX(string idx, string smx, bool useCamera, bool skipBuyed, bool save)
    {
        foreach (GameObject template in Catalogue)
        {
            var item = template.GetComponent<KR_Item>();
            if (item == null || template.ActiveInHierarchy)
                continue;
            bool byId = string.Equals(item.itemId, idx, StringComparison.Ordinal);
            bool byAlternative = !string.IsNullOrEmpty(smx) && string.Equals(item.GetDBsmx(), smx, StringComparison.Ordinal);
            if (!byId && !byAlternative)
                continue;
            string name = template.Name;
            switch (item.GetClass())
            {
                case "Ship": ChangeShipLogic(name, useCamera, skipBuyed, save); break;
                case "PrimaryWeapon": ChangePrimaryLogic(name, useCamera, false, false); break;
                case "SecondaryWeapon": ChangeSecondaryLogic(name, useCamera, false, false); break;
                case "Color": ChangeColorLogic(name, useCamera, false, false); break;
                case "Ability": ChangeAbilityLogic(name, false, false, false); break;
            }
            Handlers.Raise(OnItemChanged, item);
            return;
        }
    }

    /// <summary>The first catalogue template with a catalogue item whose object name is <paramref name="name"/>, or none.</summary>
    public GameObject? GetItemFromClass(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        foreach (GameObject template in Catalogue)
            if (template.Name == name && template.GetComponent<KR_Item>() != null)
                return template;
        return null;
    }

    public string GetItemDBsmxFromGO(GameObject? template) => template?.GetComponent<KR_Item>()?.GetDBsmx() ?? "";

    // ---- the five changes ----------------------------------------------------------------------------------

    public bool ChangeShip(string name) => ChangeShipLogic(name, true, false, true);
    public bool ChangePrimary(string name) => ChangePrimaryLogic(name, true, false, false);
    public bool ChangeSecondary(string name) => ChangeSecondaryLogic(name, true, false, false);
    public bool ChangeColor(string name) => ChangeColorLogic(name, true, false, false);
    public bool ChangeAbility(string name) => ChangeAbilityLogic(name, false, false, false);

    /// <summary>Builds the airframe <paramref name="name"/> on the aircraft, then repaints it with the shown camouflage.</summary>
    public bool ChangeShipLogic(string name, bool useFx, bool skipBuyed, bool save)
    {
        KR_LodoutData? lodout = KR_LodoutData.Live ?? KR_LodoutData.instance;
        GameObject? template = null;
        foreach (GameObject candidate in lodout.Items)
            if (candidate != null && candidate.GetComponent<KR_Item>() != null && candidate.Name == name)
            {
                template = candidate;
                break;
            }
        if (template == null)
            return false;
        KR_Item item = template.GetComponent<KR_Item>()!;
        if (Vehicle != null && Vehicle._ship != null && Vehicle._ship.item != null && Vehicle._ship.item.itemId == item.itemId)
            return false;   // already shown
        if (Vehicle != null)
            Vehicle.Vehicle_ChangeShip(template, name);
        lodout.ship = template;
        if (useFx)
            PlaySound(_ChangePrimarySound, ChangeVolume);
        Utilities.Collec();
        if (lodout.PeekSlot(ItemClass.COLOR) is { } camo && camo.GetComponent<KR_Item>() != null && !string.IsNullOrEmpty(camo.Name))
            ChangeColorLogic(camo.Name, false, false, false);
        onPlaneChanged?.Invoke(item.itemId);
        return true;
    }

    public bool ChangePrimaryLogic(string name, bool useFx, bool skipBuyed, bool save) =>
        ChangePart("PrimaryWeapon", name, useFx, template =>
        {
            if (Vehicle != null) Vehicle.Vehicle_ChangePrimaryWeapon(template, 1);
            KR_LodoutData.instance.primaryWeapon = template;
        }, _ChangePrimarySound, ChangeVolume, () => onPrimaryChanged);

    public bool ChangeSecondaryLogic(string name, bool useFx, bool skipBuyed, bool save) =>
        ChangePart("SecondaryWeapon", name, useFx, template =>
        {
            if (Vehicle != null) Vehicle.Vehicle_ChangeSecondaryWeapon(template, 1);
            KR_LodoutData.instance.secondaryWeapon = template;
        }, _ChangeSecondarySound, ChangeVolume, () => onSecondaryChanged);

    public bool ChangeColorLogic(string name, bool useFx, bool skipBuyed, bool save) =>
        ChangePart("Color", name, useFx, template =>
        {
            if (Vehicle != null)
            {
                string id = template.GetComponent<KR_Item>()!.itemId;
                Vehicle.Vehicle_ChangeMaterial_MP(new ItemInfo(name, id, 1));
                Vehicle.Vehicle_ChangeMaterial(template);
            }
            KR_LodoutData.instance.shipMaterial = template;
        }, _ColorPrimarySound, ColorVolume, () => onMaterialChanged);

    public bool ChangeAbilityLogic(string name, bool useFx, bool skipBuyed, bool save) =>
        ChangePart("Ability", name, useFx, template =>
        {
            if (Vehicle != null) Vehicle.Vehicle_ChangeTrap(new ItemInfo(name, template.GetComponent<KR_Item>()!.itemId, 1));
            KR_LodoutData.instance.ability = template;
        }, null, 0f, () => onAbilityChanged);

    private bool ChangePart(string classText, string name, bool useFx, Action<GameObject> apply, AudioClip? clip, float volume,
        Func<Action<string>?> kindEvent)
    {
        foreach (GameObject template in Catalogue)
        {
            var item = template.GetComponent<KR_Item>();
            if (item == null || item.GetClass() != classText || template.ActiveInHierarchy || template.Name != name)
                continue;
            apply(template);   // the vehicle step when there is a vehicle, then the slot
            if (useFx)
                PlaySound(clip, volume);
            kindEvent()?.Invoke(item.itemId);
            return true;
        }
        return false;
    }

    private void PlaySound(AudioClip? clip, float volume)
    {
        if (clip == null || KR_AudioSys.instance is not { } audio || mainCamera is not { } camera)
            return;
        audio.Play(clip, camera.Transform, volume, 1f, true, false);
    }

    // ---- the equipped set and the start check --------------------------------------------------------------

    /// <summary>Puts the equipped set of the player state (its defaults for empty slots) on the aircraft, silently.</summary>
    public void LoadLastEquip()
    {
        var set = new List<string>(5);
        foreach (EquipTypes slot in new[] { EquipTypes.Plane, EquipTypes.Cannon, EquipTypes.Missle, EquipTypes.Camo, EquipTypes.Flare })
        {
            string id = Equipped(slot);
            set.Add(id);
            UseItemByDBX(id, "", false, false, false);
        }
        // Every hub visit and every undone preview puts the set on again: the log tells a set once, when it changed.
        LogOnce.Info(EquipLoadedMessage, EquipLoadedMessage + ": " + string.Join(", ", set));
        if ((KR_LodoutData.Live ?? KR_LodoutData.instance).onEquipLoaded is { } loaded)
            loaded();
    }

    /// <summary>Undoes every preview: the equipped set goes back on the aircraft.</summary>
    public void ChangeToBestEquipment() => LoadLastEquip();

    /// <summary>
    /// True when every shown item is owned. Otherwise the equipped set goes back on and the player panel's start runs
    /// once more on it; a second failure ends the attempt there.
    /// </summary>
    public bool CheckPlayerInventory()
    {
        if ((KR_LodoutData.Live ?? KR_LodoutData.instance).CanStartBattle())
            return true;
        if (_retryingStart)
        {
            // The restored set fails too: retrying again would never end.
            LoadLastEquip();
            return false;
        }
        OnAcceptRemoveAllUnhaveItems();
        return false;
    }

    /// <summary>Puts the equipped set back and starts again through the player panel.</summary>
    public void OnAcceptRemoveAllUnhaveItems()
    {
        LoadLastEquip();
        var panel = FindObjectOfType<MainMenuUiPlayerPanelBehaviour>();
        if (panel == null)
            return;
        _retryingStart = true;
        try
        {
            panel.PlayGame();
        }
        finally
        {
            _retryingStart = false;
        }
    }

    private string Equipped(EquipTypes slot)
    {
        if (_equipModule == null)
            return EquippedId(slot);
        try
        {
            return _equipModule.GetEquipped(slot);
        }
        catch (KeyNotFoundException e)
        {
            Log.Warning(e.Message);
            return "";
        }
    }

    /// <summary>
    /// The equipped item of a slot in the player state; without a player state (a scene opened on its own) the
    /// design data's default, the built-in one when no design data is loaded. Empty when the slot has no default.
    /// </summary>
    public static string EquippedId(EquipTypes slot)
    {
        var equip = ContainerHolder.Container.Resolve<CurrentEquipModule>();
        try
        {
            if (equip != null)
                return equip.GetEquipped(slot);
        }
        catch (KeyNotFoundException e)
        {
            Log.Warning(e.Message);
            return "";
        }
        Definitions defaults = ContainerHolder.Container.Resolve<Definitions>() ?? (_builtIn ??= BuiltInDefinitions.Load());
        return defaults.DefaultStateEquipments.FirstOrDefault(d => d.Type == slot)?.ItemId ?? "";
    }

    private static readonly WorldLocal<Definitions?> BuiltInSlot = new(static () => default!, heldByHost: true);
    private static Definitions? _builtIn { get => BuiltInSlot.Value; set => BuiltInSlot.Value = value; }
}
