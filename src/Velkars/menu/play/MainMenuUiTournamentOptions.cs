/*
 * Fills three choosers from the item catalogue and writes the player's choices into the static
 * defaults of MainMenuUiTournament. Build lays out the rows and activates the box; Start then
 * loads each chooser through Load, which lists the matching items and selects the stored default.
 * A change reported by a chooser goes through its On...Changed method to Choose, which stores the
 * item id and updates the icon. The item id links the steps: it is the entry's Name, the stored
 * default and the key for finding the item again.
 */
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.UI;
using Velkars.Vehicles;
using Velkars.Weapons;

namespace Velkars.Menu;

/// <summary>
/// The tournament loadout: three choosers over the catalogue (the aircraft, the primary and the secondary weapons),
/// each with the chosen item's icon; a choice becomes the tournament's default.
/// </summary>
public class MainMenuUiTournamentOptions : Behaviour
{
    /// <summary>
    /// Compared exactly with the text from KR_Item.GetClass, so a class that differs even in case
    /// leaves the item out of the chooser.
    /// </summary>
    public const string PrimaryClass = "PrimaryWeapon";
    public const string SecondaryClass = "SecondaryWeapon";

    public Image? AicraftImage, GunImage, MissilesImage;
    public ArrowButton? AircraftArrowButton, GunArrowButton, MissilesArrowButton;

    /// <summary>The catalogue the choosers list (the loadout data's unless a test sets another).</summary>
    [NonSerialized] public Func<IReadOnlyList<GameObject>> Catalogue = () => KR_LodoutData.instance.Items;

    /// <summary>A panel of three rows (caption, icon, chooser) under <paramref name="parent"/>, shown only in a tournament build.</summary>
    public static MainMenuUiTournamentOptions Build(Transform parent, Vector2 position)
    {
        var box = MenuLook.Panel(parent, "TournamentOptions", position, new Vector2(440, 420));
        // The box is inactive while its components are added and its fields filled, so that Start
        // finds the choosers in place.
        box.GameObject.SetActive(false);
        var options = box.GameObject.AddComponent<MainMenuUiTournamentOptions>();
        box.GameObject.AddComponent<MainMenuUiStatusByTournament>();
        var t = box.Transform;
        MenuLook.Label(t, "Title", new Vector2(0, 170), new Vector2(400, 50), MenuTexts.Get("TOURNAMENT"), 32, MenuLook.Accent, bold: true);
        (Image, ArrowButton) Row(string name, string caption, float y)
        {
            // The parts of a row are placed from y: for the aircraft row, y = 80 puts the caption
            // at 124 and the icon and chooser at 80. The next rows follow 120 lower, at -40 and
            // -160.
            MenuLook.Label(t, name + "Caption", new Vector2(40, y + 44), new Vector2(340, 34), MenuTexts.Get(caption), 24, MenuLook.InkDim);
            var icon = ScreenParts.Child<Image>(t, name + "Icon", new Vector2(-170, y), new Vector2(90, 80));
            icon.PreserveAspect = true;
            icon.RaycastTarget = false;
            return (icon, ArrowButton.Build(t, name, new Vector2(50, y), new Vector2(340, 60)));
        }
        (options.AicraftImage, options.AircraftArrowButton) = Row("Aircraft", "Tournament_Aircraft", 80);
        (options.GunImage, options.GunArrowButton) = Row("Gun", "Tournament_Gun", -40);
        (options.MissilesImage, options.MissilesArrowButton) = Row("Missiles", "Tournament_Missiles", -160);
        // Activated in every build; MainMenuUiStatusByTournament then hides the box in its own
        // Start when the build is not a tournament one.
        box.GameObject.SetActive(true);
        return options;
    }

    protected override void Start()
    {
        LoadShips();
        LoadGuns();
        LoadMissiles();
    }

    public void LoadShips() => Load(AircraftArrowButton, OnAircraftChanged, item => item.GetComponent<Ship>() != null, MainMenuUiTournament.DefaultAicraft);

    public void LoadGuns() => Load(GunArrowButton, OnGunChanged, item => IsWeapon(item, PrimaryClass), MainMenuUiTournament.DefaultGun);

    public void LoadMissiles() => Load(MissilesArrowButton, OnMissilesChanged, item => IsWeapon(item, SecondaryClass), MainMenuUiTournament.DefaultMissiles);

    /// <summary>
    /// An item without a KR_Item yields a null class here, which equals neither constant, so it is
    /// rejected without an error.
    /// </summary>
    private static bool IsWeapon(GameObject item, string itemClass) =>
        item.GetComponent<VehWeapon>() != null && item.GetComponent<KR_Item>()?.GetClass() == itemClass;

    private void Load(ArrowButton? button, Action<ArrowButtonContent> changed, Func<GameObject, bool> kind, string selected)
    {
        if (button == null)
            return;
        // A new list and the removal of the handler before adding it make Load repeatable: a
        // second call neither doubles the entries nor runs the handler twice per change.
        button.Content = new List<ArrowButtonContent>();
        button.OnContenChanged -= changed;
        button.OnContenChanged += changed;
        foreach (var item in Catalogue())
        {
            // An item needs both a KR_Item, which supplies the id and name, and the component its
            // chooser asks for.
            if (item.GetComponent<KR_Item>() is not { } catalogueItem || !kind(item))
                continue;
            button.Content.Add(new ArrowButtonContent(catalogueItem.itemId, catalogueItem.GetDisplayName()));
        }
        // Comes last because it searches the entries just added. With the default "item_f14", the
        // first entry of that Name is selected; if the catalogue lacks it, no selection is made
        // here.
        SelectArrowButtonByItem(button, selected);
    }

    /// <summary>Selects the first entry named <paramref name="name"/>; nothing when there is none.</summary>
    public void SelectArrowButtonByItem(ArrowButton button, string name)
    {
        var entry = button.Content.FirstOrDefault(c => c.Name == name);
        if (entry != null)
            button.SelectContent(entry);
    }

    public void OnAircraftChanged(ArrowButtonContent content) => Choose(content, AicraftImage, id => MainMenuUiTournament.DefaultAicraft = id);

    public void OnGunChanged(ArrowButtonContent content) => Choose(content, GunImage, id => MainMenuUiTournament.DefaultGun = id);

    public void OnMissilesChanged(ArrowButtonContent content) => Choose(content, MissilesImage, id => MainMenuUiTournament.DefaultMissiles = id);

    /// <summary>The first catalogue item of the entry's id becomes the default and shows its icon (none when no item matches).</summary>
    private void Choose(ArrowButtonContent content, Image? icon, Action<string> store)
    {
        // The entry carries an id and a display name but no icon, so the item is looked up in the
        // catalogue again.
        KR_Item? chosen = Catalogue().Select(i => i.GetComponent<KR_Item>()).FirstOrDefault(i => i != null && i.itemId == content.Name);
        // An id without an item leaves the earlier default stored, although the icon below is
        // still cleared.
        if (chosen != null)
            store(chosen.itemId);
        if (icon != null)
        {
            icon.Sprite = chosen?.GetIcon();
            // Disables the image when there is no sprite, whether the item is missing or has no
            // icon.
            icon.Enabled = icon.Sprite != null;
        }
    }
}
