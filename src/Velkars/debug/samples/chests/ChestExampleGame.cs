/*
 * Turns a chest reward row into the picture, texts and background a screen shows for it. Awake
 * fills the localization field from the root container, so that container must be installed before
 * this object wakes. GetRewardVisualData then picks a branch by item type and fills a new data
 * object on each call, reading the sprite fields and passing names through Localized.
 */
using System.Globalization;
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Shared.App;
using Velkars.Shared.Records.States;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.UI;

namespace Velkars.Debug.Samples.Chests;

/// <summary>
/// The chests sample's host game: how a chest reward looks, by its item type — gold and crystals with their icons
/// and amounts, ships and items by their sprites and localized names, anything else with the test sprite and the
/// row's own texts.
/// </summary>
public class ChestExampleGame : Behaviour, IChestsConcreteGameInterface
{
    /// <summary>
    /// ChestsRewardDrawerExample switches on these same constants, so a changed value must also
    /// match the item types in the reward rows.
    /// </summary>
    public const string SoftCurrency = "soft_currency";
    public const string HardCurrency = "hard_currency";
    public const string Ship = "ship";
    public const string Item = "item";

    public static readonly Vector4 CurrencyBackground = new(1, 1, 1, 0.3f);
    public static readonly Vector4 ShipBackground = new(0.5f, 1, 0.25f, 0.3f);
    public static readonly Vector4 ItemBackground = new(1, 0.5f, 0.25f, 0.3f);

    [Dependency] private ILocalization? _localizationData = null;

    public Sprite? _testItemSprite;
    public Sprite? _softIcon;
    public Sprite? _hardIcon;
    public List<Sprite> _ships = new();
    public List<Sprite> _items = new();

    protected override void Awake() => ContainerHolder.Container.BuildUp(this);

    public ChestsRewardVisualData GetRewardVisualData(ChestsRewardDef reward)
    {
        var data = new ChestsRewardVisualData();
        switch (reward.ItemType)
        {
            case SoftCurrency:
                data.Icon = _softIcon;
                data.Name = Localized("Gold");
                data.Description = reward.Amount.ToString(CultureInfo.InvariantCulture);
                data.BackgroundColor = CurrencyBackground;
                break;
            case HardCurrency:
                data.Icon = _hardIcon;
                data.Name = Localized("Crystal Packs");
                data.Description = reward.Amount.ToString(CultureInfo.InvariantCulture);
                data.BackgroundColor = CurrencyBackground;
                break;
            case Ship:
                // The match is exact and case-sensitive, the first of several equal names wins,
                // and the icon is null when none fits. Empty list slots are skipped.
                data.Icon = _ships.FirstOrDefault(s => s != null && s.Name == reward.ItemId);
                data.Name = Localized("Ship" + reward.ItemId);
                data.BackgroundColor = ShipBackground;
                break;
            case Item:
                data.Icon = _items.FirstOrDefault(s => s != null && s.Name == reward.ItemId);
                data.Name = Localized(reward.ItemId ?? "");
                // Tier counts from zero but is shown from one: tier 0 reads "Reward lvl: 1".
                data.RewardLevelString = "Reward lvl: " + (reward.Tier + 1).ToString(CultureInfo.InvariantCulture);
                data.BackgroundColor = ItemBackground;
                break;
            // A null item type also lands here. The amount stays a number, since Description holds
            // the row's own text.
            default:
                data.Icon = _testItemSprite;
                data.Name = reward.Id ?? "";
                data.Amount = reward.Amount;
                data.Description = reward.Description ?? "";
                break;
        }
        return data;
    }

    /// <summary>
    /// Without a localization service, or when it returns null, the key itself is shown.
    /// </summary>
    private string Localized(string key) => _localizationData?.Get(key) ?? key;
}
