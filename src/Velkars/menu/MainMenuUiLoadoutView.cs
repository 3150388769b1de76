using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Shared.App;
using Velkars.Shared.Records;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.UI;

namespace Velkars.Menu;

/// <summary>The equipped set of the player state, one row per slot: the item's picture, the slot and the item's name.</summary>
public class MainMenuUiLoadoutView : Behaviour
{
    public const float RefreshSeconds = 0.5f;

    private static readonly (EquipTypes Slot, string Caption)[] Rows =
    {
        (EquipTypes.Plane, "Aircraft"), (EquipTypes.Cannon, "Cannon"), (EquipTypes.Missle, "Missiles"),
        (EquipTypes.Flare, "Flares"), (EquipTypes.Camo, "Camouflage"),
    };

    private readonly List<(EquipTypes Slot, Image Icon, Text Name)> _rows = new();
    private float _nextRefresh;

    /// <summary>Builds the rows; <paramref name="compact"/> fits them into a shorter panel.</summary>
    public void Build(bool compact = false)
    {
        var rt = (RectTransform)Transform;
        float titleY = compact ? 222 : 300, firstY = compact ? 140 : 190, step = compact ? 86 : 118, box = compact ? 78 : 104;
        MenuLook.Label(rt, "Title", new Vector2(0, titleY), new Vector2(520, 60), MenuTexts.Get("YOUR AIRCRAFT"), compact ? 30 : 36, MenuLook.Accent, bold: true);
        for (int i = 0; i < Rows.Length; i++)
        {
            float y = firstY - i * step;
            var row = RectTransform.Create(Rows[i].Caption, rt, new Vector2(0, y), new Vector2(520, box));
            var frame = ScreenParts.Child<Image>(row, "Frame", new Vector2(-260 + box / 2 + 10, 0), new Vector2(box, box));
            frame.Sprite = MenuLook.Rounded;
            frame.Type = ImageType.Sliced;
            frame.Color = new Velkars.Engine.Maths.Color(0.14f, 0.19f, 0.29f);
            frame.RaycastTarget = false;
            var icon = ScreenParts.Child<Image>(frame.Transform, "Icon", Vector2.Zero, new Vector2(box - 16, box - 16));
            icon.PreserveAspect = true;
            icon.RaycastTarget = false;
            float textX = compact ? 50 : 70;
            MenuLook.Label(row, "Slot", new Vector2(textX, box * 0.21f), new Vector2(400, 36), MenuTexts.Get(Rows[i].Caption), compact ? 22 : 26, MenuLook.InkDim,
                TextAnchor.MiddleLeft);
            var name = MenuLook.Label(row, "Name", new Vector2(textX, -box * 0.17f), new Vector2(400, 48), "", compact ? 30 : 38, MenuLook.Ink,
                TextAnchor.MiddleLeft, bold: true);
            _rows.Add((Rows[i].Slot, icon, name));
            if (Rows[i].Slot == EquipTypes.Missle)
            {
                // The missile slot also takes the TV-guided missile and the laser: the arrow equips the next one owned.
                NextSecondaryButton = MenuLook.Button(row, "Next", ">", new Vector2(compact ? 222 : 262, 0),
                    new Vector2(compact ? 56 : 64, compact ? box - 8 : 84), MenuButtonStyle.Quiet, 40);
                NextSecondaryButton.OnClick.AddListener(EquipNextSecondary);
            }
        }
    }

    /// <summary>The missile row's arrow: equips the next owned item of the missile slot.</summary>
    public Button? NextSecondaryButton;

    /// <summary>The items of the missile slot in catalogue order: missiles, the TV-guided missile and the laser.</summary>
    public static IEnumerable<string> SecondaryChoices() =>
        KR_LodoutData.instance.Items.Select(go => go.GetComponent<KR_Item>()).Where(item => item != null && item.itemClass == ItemClass.SECONDARYWEAPON).Select(item => item!.itemId);

    /// <summary>Equips the owned missile-slot item after the equipped one (wrapping round), then shows it.</summary>
    public void EquipNextSecondary()
    {
        var owned = ContainerHolder.Container.Resolve<PropertyModule>();
        var choices = SecondaryChoices().Where(id => owned == null || owned.IsPropertyOwned(id)).ToList();
        if (choices.Count == 0)
            return;
        int at = choices.IndexOf(KR_Customizer.EquippedId(EquipTypes.Missle));
        string next = choices[(at + 1) % choices.Count];
        Sync.Commands.SharedLogicCommand.CurrentEquipModule.EquipItem(EquipTypes.Missle, next);
        KR_Customizer.Current?.UseItemByDBX(next, "", true, false, false);   // the hangar aircraft wears it too
        Refresh();
    }

    protected override void OnEnable() => Refresh();

    protected override void Update()
    {
        if (Time.UnscaledNow < _nextRefresh)
            return;
        Refresh();
    }

    /// <summary>Reads the equipped ids of the player state and shows their catalogue items.</summary>
    public void Refresh()
    {
        _nextRefresh = Time.UnscaledNow + RefreshSeconds;
        foreach (var (slot, icon, name) in _rows)
        {
            string id = KR_Customizer.EquippedId(slot);
            KR_Item? item = KR_LodoutData.instance.GetItemById(id)?.GetComponent<KR_Item>();
            string shown = item == null ? "-" : item.GetDisplayName().Length > 0 ? item.GetDisplayName() : item.itemId;
            if (name.Value != shown)
                name.Value = shown;
            Sprite? picture = item?.GetIcon();
            if (icon.Sprite != picture)
                icon.Sprite = picture;
            icon.Enabled = picture != null;
        }
    }
}
