/*
 * Each state update from the effect holder ends in a recoloured lock picture and a new lock text.
 * Awake subscribes UpdateLockImageState to the holder's event and OnDestroy removes it, so both
 * must act on the same holder. The handler first stores the entry's item, then has the price type
 * and the player's level worked out from it, and keeps the result in currentType for the colour
 * and the word. A missing image or text is skipped.
 */
using System.Globalization;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Progression;
using Velkars.Shared.App;
using Velkars.Shared.Records;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Store;
using Velkars.UI;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Menu;

/// <summary>Restyles a locked entry's lock picture by what unlocks the item: real money, a player level, or a purchase.</summary>
public class UIScrollItemLockIconChanger : Behaviour
{
    public const string NoWalletMessage = " Currency behaviour is NULL!!";

    public UIScrollItemEffectHolder? effectHolder;
    public Image? lockImage;
    public Text? lockText;
    public PriceRequiredType currentType = PriceRequiredType.UNLOCK;
    /// <summary>
    /// The item of the latest update; GetPriceRequiredTypeByItemProprerties reads it from here, so
    /// calling that method before an update judges no item and a STANDART one comes out as UNLOCK.
    /// </summary>
    [NonSerialized] private KR_Item? _item;

    public static readonly Color RealColour = new(1f, 0.62f, 0.18f);
    public static readonly Color LevelColour = new(0.55f, 0.6f, 0.7f);
    public static readonly Color BuyColour = new(0.25f, 0.55f, 0.9f);

    protected override void Awake()
    {
        effectHolder ??= GetComponent<UIScrollItemEffectHolder>();
        if (effectHolder != null)
            effectHolder.OnStateUpdated += UpdateLockImageState;
    }

    protected override void OnDestroy()
    {
        if (effectHolder != null)
            effectHolder.OnStateUpdated -= UpdateLockImageState;
    }

    /// <summary>The badge's word on an item that can be bought, in the player's language.</summary>
    public const string BuyTerm = "BUY";

    public void UpdateLockImageState(MainMenuUiAircraftSliderItem entry)
    {
        // Must be stored before the next line, which looks up the definition row by this item's
        // id.
        _item = entry.KRItem;
        currentType = GetPriceRequiredTypeByItemProprerties();
        if (lockImage != null)
            lockImage.Color = currentType switch
            {
                PriceRequiredType.BUYABLE_FOR_REAL => RealColour,
                PriceRequiredType.LOCK_BY_LEVEL => LevelColour,
                _ => BuyColour,
            };
        if (lockText != null)
            lockText.Value = currentType switch
            {
                PriceRequiredType.BUYABLE_FOR_REAL => "$",
                PriceRequiredType.LOCK_BY_LEVEL => "LV " + (_item?.LevelLock ?? 0).ToString(CultureInfo.InvariantCulture),
                _ => Velkars.UI.LocalizationManager.Text(BuyTerm),
            };
    }

    /// <summary>
    /// Without a holder the price type counts as STANDART. Only that type looks at levels;
    /// LEGENDARY is decided by the price type alone.
    /// </summary>
    public PriceRequiredType GetPriceRequiredTypeByItemProprerties()
    {
        switch (effectHolder?.ItemPriceType ?? ItemPriceType.STANDART)
        {
            case ItemPriceType.LEGENDARY:
                return PriceRequiredType.BUYABLE_FOR_REAL;
            case ItemPriceType.STANDART:
                PropertyDef? row = _item == null ? null : ContainerHolder.Container.Resolve<Definitions>()?.PropertyDefDict.GetValueOrDefault(_item.itemId);
                // A level lock of 0 or 1 never locks. With a lock of 5, a player at level 4 gets
                // LOCK_BY_LEVEL and one at level 5 gets UNLOCK.
                if (row != null && row.LevelLock >= 2)
                    return GetPlayerLevel() < row.LevelLock ? PriceRequiredType.LOCK_BY_LEVEL : PriceRequiredType.UNLOCK;
                return PriceRequiredType.UNLOCK;
            default:
                return PriceRequiredType.UNLOCK;
        }
    }

    /// <summary>
    /// The level is recalculated from the experience currency on each call. Without that currency
    /// it is worked out from 0 experience after logging an error, and without player info it is 0,
    /// which is below every lock that counts.
    /// </summary>
    public int GetPlayerLevel()
    {
        KR_PlayerInfo? info = KR_PlayerInfo.instance;
        if (CurrencyBehaviour.instance?.GetCurency(CurrencyType.EXPIRIENCE) is not { } experience)
        {
            Log.Error(GameObject.Name + NoWalletMessage);
            return info?.RecalculateLevel(0) ?? 0;
        }
        return info?.RecalculateLevel(experience.Value) ?? 0;
    }
}
