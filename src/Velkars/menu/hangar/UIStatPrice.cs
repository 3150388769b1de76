/*
 * Shows, for the upgrade row at one index, its gold price, its money price or its done mark. The
 * arrays run parallel by that index, and one that is too short or has an empty slot just leaves
 * its part out.
 */
using Velkars.Engine.Core;
using Velkars.Engine.UI;

namespace Velkars.Menu;

/// <summary>Price rows of stat upgrades: a hard-currency price, else a soft one, else nothing; done rows show their mark.</summary>
public class UIStatPrice : Behaviour
{
    public GameObject? Stat;
    public GameObject?[] StatMoney = Array.Empty<GameObject?>();
    public GameObject?[] StatGold = Array.Empty<GameObject?>();
    public Text?[] StatPriceMoney = Array.Empty<Text?>();
    public Text?[] StatPriceGold = Array.Empty<Text?>();
    public Component?[] StatPriceOk = Array.Empty<Component?>();
    public int CurParametr;

    public void SetStatParamets(int i, int money, int gold, bool ok)
    {
        // Gold wins over money: money 500 with gold 20 shows only the gold row, money 500 with
        // gold 0 shows the money row, and ok hides both.
        bool showGold = !ok && gold > 0;
        bool showMoney = !ok && !showGold && money > 0;
        At(StatGold, i)?.SetActive(showGold);
        At(StatMoney, i)?.SetActive(showMoney);
        if (gold > 0 && At(StatPriceGold, i) is { } goldLabel)
            goldLabel.Value = gold.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (money > 0 && At(StatPriceMoney, i) is { } moneyLabel)
            moneyLabel.Value = money.ToString(System.Globalization.CultureInfo.InvariantCulture);
        At(StatPriceOk, i)?.GameObject.SetActive(ok);
    }

    /// <summary>
    /// Gives null for an index out of range, so callers need only a null check.
    /// </summary>
    private static T? At<T>(T?[] list, int i) where T : class => i >= 0 && i < list.Length ? list[i] : null;
}
