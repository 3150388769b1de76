using System.Globalization;
using Velkars.Engine.UI;
using Velkars.Shared.App;
using Velkars.Shared.Records.States;
using Velkars.Store;
using Velkars.UI;

namespace Velkars.Debug.Samples.Chests;

/// <summary>
/// The samples' reward view: an icon, a name and an amount, set from the reward row by its item type. Each draw
/// first fills the dependency fields from the root container. Subclasses (the daily-reward view) add their own
/// widgets and see these fields.
/// </summary>
public class ChestsRewardDrawerExample : ChestsRewardDrawer
{
    [Dependency] protected ILocalization? _localizationData;
    [Dependency] protected SpritesDatabase? _spritesDatabase;

    public Sprite? _softIcon;
    public Sprite? _hardIcon;
    public Text? _name;
    public Image? _icon;
    public Text? _amount;

    public override void Draw(ChestsRewardDef rewardDef)
    {
        ContainerHolder.Container.BuildUp(this);
        switch (rewardDef.ItemType)
        {
            case ChestExampleGame.SoftCurrency:
                SetIcon(_softIcon);
                SetName(Localized("Gold"));
                SetAmount(rewardDef.Amount.ToString(CultureInfo.InvariantCulture));
                break;
            case ChestExampleGame.HardCurrency:
                SetIcon(_hardIcon);
                SetName(Localized("Crystal Packs"));
                SetAmount(rewardDef.Amount.ToString(CultureInfo.InvariantCulture));
                break;
            case ChestExampleGame.Ship:
                SetIcon(_spritesDatabase?.GetSprite(rewardDef.ItemId ?? ""));
                SetName(Localized("Ship" + rewardDef.ItemId));
                break;
            case ChestExampleGame.Item:
                SetIcon(_spritesDatabase?.GetSprite(rewardDef.ItemId ?? ""));
                SetName(Localized(rewardDef.ItemId ?? ""));
                break;
        }
    }

    protected string Localized(string key) => _localizationData?.Get(key) ?? key;

    private void SetIcon(Sprite? sprite) => _icon!.Sprite = sprite;

    private void SetName(string text) => _name!.Value = text;

    private void SetAmount(string text) => _amount!.Value = text;
}
