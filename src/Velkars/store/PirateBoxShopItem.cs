/*
 * Shows one chest definition and passes clicks on it to whoever set the two callbacks. Initialize
 * stores the box and fills the picture, price and name. For a free box, ArmFreeButton then starts
 * a routine that calls Refresh each second to switch the button between ready and cooling down.
 * The routine is started from Initialize or OnEnable, whichever finds both a box and an active
 * object.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Shared.App;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.Sync.Clock;
using Velkars.UI;

namespace Velkars.Store;

/// <summary>One box offer of the chest shop: its picture, its price in keys and, for a free box, the advert button with its cool-down.</summary>
public class PirateBoxShopItem : Behaviour
{
    public static readonly Vector2 Size = new(380, 460);

    public Image? _boxItem;
    public Text? _boxCost;
    public Text? _boxName;
    public Button? _freeBoxButton;
    public Text? _freeButtonCooldownText;
    public GameObject? _enabledButtonState;
    [Dependency] private RouletteEventsModule? _rouletteEventsModule = null;
    [Dependency] private SharedTime? _sharedTime = null;
    [Dependency] private SpritesDatabase? _spritesDatabase = null;
    public Action<PirateBoxChestDef>? BoxBuyClicked, BoxForFreeClicked;
    [NonSerialized] public PirateBoxChestDef? _box;
    [NonSerialized] private Routine? _refresh;

    protected override void Awake() => ContainerHolder.Container.BuildUp(typeof(PirateBoxShopItem), this);

    /// <summary>
    /// Covers a box that was initialized while its object was inactive, when Initialize skipped the
    /// routine, and restarts the refresh after the item is shown again.
    /// </summary>
    protected override void OnEnable()
    {
        if (_box != null && GameObject.ActiveInHierarchy)
            ArmFreeButton();
    }

    public virtual void Initialize(PirateBoxChestDef box, bool isReady)
    {
        _box = box;
        // The chest icon for the rarity comes first; the sprite database is asked by box name only
        // if there is none.
        if (_boxItem != null)
            _boxItem.Sprite = ChestIcons.Of(box.Rarity) ?? _spritesDatabase?.GetSprite(box.Name);
        if (_boxCost != null)
            _boxCost.Value = box.CostKeys.ToString(CultureInfo.InvariantCulture);
        if (_boxName != null)
            _boxName.Value = box.Name;
        if (GameObject.ActiveInHierarchy)
            ArmFreeButton();
    }

    private void ArmFreeButton()
    {
        if (_box == null)
            return;
        _freeBoxButton?.GameObject.SetActive(_box.ForFree);
        if (!_box.ForFree)
            return;
        // The earlier routine is stopped first, otherwise each Initialize or OnEnable would add
        // another loop refreshing the same button.
        if (_refresh != null)
            StopRoutine(_refresh);
        _refresh = StartRoutine(RefreshEverySecond());
    }

    private IEnumerator RefreshEverySecond()
    {
        while (true)
        {
            Refresh();
            yield return new WaitForSeconds(1f);
        }
    }

    public void Refresh()
    {
        // Shared time is preferred over the device's UTC clock, which is used only when the
        // service is missing. Without the roulette module the cool-down counts as zero, so the
        // button shows as ready.
        TimeSpan cooldown = _rouletteEventsModule?.GetAdsCooldown(_sharedTime?.Now ?? DateTime.UtcNow) ?? TimeSpan.Zero;
        bool ready = cooldown <= TimeSpan.Zero;
        if (_freeBoxButton != null)
            _freeBoxButton.Interactable = ready;
        _enabledButtonState?.SetActive(ready);
        if (_freeButtonCooldownText != null)
        {
            // The text and the ready state are opposites: with 90 seconds left the button is
            // disabled and the time shown, at zero the text is hidden.
            _freeButtonCooldownText.GameObject.SetActive(!ready);
            if (!ready)
                _freeButtonCooldownText.Value = ChestShopScreen.FormatTime(cooldown);
        }
    }

    /// <summary>
    /// Only reports the click with the current box; no keys are spent here.
    /// </summary>
    public void OnBoxBuy()
    {
        if (_box != null)
            BoxBuyClicked?.Invoke(_box);
    }

    public void OpenBoxForFree()
    {
        if (_box != null)
            BoxForFreeClicked?.Invoke(_box);
    }
}
