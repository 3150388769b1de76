using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Menu;
using Velkars.Shared.Records;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Progression;

/// <summary>The look of one day of the daily rewards page.</summary>
public enum RewardItemState
{
    /// <summary>The day to claim now, or the next one.</summary>
    OPEN = 0,
    /// <summary>A later day.</summary>
    HIDDEN = 1,
    /// <summary>An earlier day of the streak.</summary>
    RECEIVED = 2,
    /// <summary>The highlight of the last day.</summary>
    HIGHLIGHTED = 3,
}

/// <summary>A coin picture for one currency.</summary>
[Serializable]
public class CoinSpritesOfType
{
    public Sprite? Sprite;
    public CurrencyType currencyType;
}

/// <summary>A colour for one currency.</summary>
[Serializable]
public class ColorsByCurrencyType
{
    public Color Color = Color.White;
    public CurrencyType currencyType;
}

/// <summary>
/// A standard day: one coin while open or later, three coins once received or highlighted, tinted by the
/// day's currency; its day label follows the day.
/// </summary>
public class DailyRewardItemStandart : DailyRewardItemBase
{
    public Image? soloCoinImg;
    public Image? tripleCoinImg;
    public List<CoinSpritesOfType> soloCoinIcons = new();
    public List<CoinSpritesOfType> tripleCoinIcons = new();
    public List<ColorsByCurrencyType> colorsByCurrencyTypes = new();
    public Text? dayText;
    public Color basicTextColor = Color.White;
    public Color hiddenDayTextColor = new(0.6f, 0.64f, 0.72f, 1f);
    public List<Image> imagesToChangeColor = new();

    /// <summary>Whether this kind shows a day label.</summary>
    protected virtual bool HasDayLabel => true;

    protected override void Awake()
    {
        if (!HasDayLabel)
            return;
        OnDayChanged += ShowDay;
        ShowDay(day);   // a day set before the item woke
    }

    protected override void OnDestroy()
    {
        if (HasDayLabel)
            OnDayChanged -= ShowDay;
    }

    private void ShowDay(int shown)
    {
        if (dayText != null)
            dayText.Value = DayLabel(shown);
    }

    /// <summary>The day's caption in capitals, with the number where the language puts it ("DAY 2", "2日目", "第2天").</summary>
    public static string DayLabel(int shown) =>
        MenuTexts.FormatUpper(UiDailyRewards.DayTerm, shown.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Switches the look while keeping the highlight as it is.</summary>
    public override void OpenContainerAndTurnOffRest(RewardItemState state)
    {
        ChildrenImageContainer? highlight = imageContainers.FirstOrDefault(c => c.itemState == RewardItemState.HIGHLIGHTED);
        if (highlight != null)
            imageContainers.Remove(highlight);
        base.OpenContainerAndTurnOffRest(state);
        if (highlight != null)
            imageContainers.Add(highlight);
    }

    public override void MakeOpen()
    {
        ActivateSoloIcon();
        DayColour(basicTextColor);
        OpenContainerAndTurnOffRest(RewardItemState.OPEN);
    }

    public override void MakeHidden()
    {
        ActivateSoloIcon();
        DayColour(hiddenDayTextColor);
        OpenContainerAndTurnOffRest(RewardItemState.HIDDEN);
    }

    public override void MakeReceived()
    {
        MakeHidden();
        DayColour(hiddenDayTextColor);
        GetContainerByState(RewardItemState.RECEIVED)?.SwitchActiveOfChildren(true);
        ActivateTripleIcon();
    }

    public override void MakeHighlighted()
    {
        IsHighlighted = !IsHighlighted;
        GetContainerByState(RewardItemState.HIGHLIGHTED)?.SwitchActiveOfChildren(IsHighlighted);
        ActivateTripleIcon();
    }

    protected void DayColour(Color color)
    {
        if (dayText != null)
            dayText.Color = color;
    }

    public virtual void ActivateSoloIcon()
    {
        soloCoinImg?.GameObject.SetActive(true);
        tripleCoinImg?.GameObject.SetActive(false);
    }

    public virtual void ActivateTripleIcon()
    {
        soloCoinImg?.GameObject.SetActive(false);
        tripleCoinImg?.GameObject.SetActive(true);
    }

    /// <summary>The single coin's picture of <paramref name="type"/>; a currency without one is logged and left as it was.</summary>
    protected void ShowSoloCoinOf(CurrencyType type)
    {
        Sprite? solo = soloCoinIcons.FirstOrDefault(c => c.currencyType == type)?.Sprite;
        if (solo == null)
            Log.Error("No picture of the currency " + type + " for a daily reward");
        else if (soloCoinImg != null)
            soloCoinImg.Sprite = solo;
    }

    /// <summary>The coin pictures and the tint of <paramref name="type"/>; a currency without pictures is logged and left as it was.</summary>
    public virtual void SetCurrencyViewOfType(CurrencyType type)
    {
        Sprite? solo = soloCoinIcons.FirstOrDefault(c => c.currencyType == type)?.Sprite;
        if (solo == null)
        {
            Log.Error("Cannot load solo icon becouse is NULL!");
            return;
        }
        if (soloCoinImg != null)
            soloCoinImg.Sprite = solo;
        Sprite? triple = tripleCoinIcons.FirstOrDefault(c => c.currencyType == type)?.Sprite;
        if (triple == null)
        {
            Log.Error("Cannot load triple icon becouse is NULL!");
            return;
        }
        if (tripleCoinImg != null)
            tripleCoinImg.Sprite = triple;
        Color tint = colorsByCurrencyTypes.FirstOrDefault(c => c.currencyType == type)?.Color ?? Color.Black;
        foreach (Image image in imagesToChangeColor)
            if (image != null)
                image.Color = tint;
    }
}

/// <summary>A premium day with the day label; it has no highlight and keeps its coins.</summary>
public class DailyRewardItemPremium : DailyRewardItemStandart
{
    public override void MakeOpen() => OpenContainerAndTurnOffRest(RewardItemState.OPEN);

    public override void MakeHidden() => OpenContainerAndTurnOffRest(RewardItemState.HIDDEN);

    public override void MakeReceived()
    {
        MakeHidden();
        GetContainerByState(RewardItemState.RECEIVED)?.SwitchActiveOfChildren(true);
    }

    public override void MakeHighlighted()
    {
    }

    public override void SetCurrencyViewOfType(CurrencyType type)
    {
    }
}

/// <summary>A premium day the player has earned.</summary>
public class DailyRewardItemOpenedPremium : DailyRewardItemStandart
{
    protected override bool HasDayLabel => false;

    public override void MakeOpen() => OpenContainerAndTurnOffRest(RewardItemState.OPEN);

    public override void MakeHidden() => OpenContainerAndTurnOffRest(RewardItemState.HIDDEN);

    public override void MakeReceived()
    {
        MakeHidden();
        GetContainerByState(RewardItemState.RECEIVED)?.SwitchActiveOfChildren(true);
    }

    public override void MakeHighlighted()
    {
        IsHighlighted = !IsHighlighted;
        GetContainerByState(RewardItemState.HIGHLIGHTED)?.SwitchActiveOfChildren(IsHighlighted);
    }

    /// <summary>The picture of the currency this premium day pays (one picture, no tints).</summary>
    public override void SetCurrencyViewOfType(CurrencyType type) => ShowSoloCoinOf(type);
}
