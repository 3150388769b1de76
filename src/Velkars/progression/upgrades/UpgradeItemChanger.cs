using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Menu;

namespace Velkars.Progression;

/// <summary>
/// In the upgrade dialog: each time it shows an item, the item's nation flag and name, and the dialog's colour
/// holders in the colour of the item's strip entry (its price type).
/// </summary>
public class UpgradeItemChanger : Behaviour
{
    public const string NoEntryMessage = " scroll item is null!";
    public const string NoEffectHolderMessage = " effectHolder in item is null!";

    public UpgradesDialogView? dialogView;
    [NonSerialized] public KR_NationBehaviour? nationBehaviour;
    [NonSerialized] public MainMenuUiAircraftSliderMenu? sliderScrollItemsMenu;
    public Image? flagImg;
    public Text? planeName;
    public List<Velkars.UI.ColorHolderBase> colorHolders = new();

    protected override void Awake()
    {
        if (dialogView != null)
            dialogView.OnDialogInitialized += OnInitialize;
    }

    protected override void OnDestroy()
    {
        if (dialogView != null)
            dialogView.OnDialogInitialized -= OnInitialize;
    }

    public void OnInitialize(KR_Item? item)
    {
        if (item == null)
            return;
        // Looked up at each showing: the dialog outlives the scene's strip and nation table.
        if (nationBehaviour == null || !nationBehaviour.IsAlive)
            nationBehaviour = FindObjectOfType<KR_NationBehaviour>();
        if (sliderScrollItemsMenu == null || !sliderScrollItemsMenu.IsAlive)
            sliderScrollItemsMenu = FindObjectOfType<MainMenuUiAircraftSliderMenu>();
        if (flagImg != null && nationBehaviour?.GetNation(item._nation)?.NationIco is { } flag)
            flagImg.Sprite = flag;
        if (flagImg != null)
            flagImg.Enabled = flagImg.Sprite != null;
        if (planeName != null)
            planeName.Value = item.GetDisplayName();
        MainMenuUiScrollViewItem? entry = sliderScrollItemsMenu?.GetScrollViewWithItem(item);
        if (entry == null)
        {
            Log.Error(Name + NoEntryMessage);
            return;
        }
        if (entry.GetComponent<UIScrollItemEffectHolder>() is not { } holder)
        {
            Log.Error(Name + NoEffectHolderMessage);
            return;
        }
        SetColorInAllHolders(holder.GetColorByItem());
    }

    public void SetColorInAllHolders(Velkars.Engine.Maths.Color colour)
    {
        foreach (Velkars.UI.ColorHolderBase holder in colorHolders)
            if (holder != null && holder.IsAlive)
                holder.SetColor(colour);
    }
}
