/*
 * Compares the player's level with the required one, passed in as the cost's amount, and shows the
 * notice only while the player falls short.
 */
using System.Globalization;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Progression;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Store;

/// <summary>The notice of the player level an item needs: shown while the player is below it, with its rank icon.</summary>
[Serializable]
public class MainMenuUiShopRequiredLevel
{
    public static readonly Color LockedGlow = new(1f, 0.25f, 0.2f);

    public GameObject? _root;
    public Image? _rankIco;
    public Image? _glow;
    public Text? _level;

    public void Setup(int currentLevel, CurrencyCost cost)
    {
        // Reaching the requirement unlocks: for a cost of 10, level 9 shows the notice and level
        // 10 hides it.
        bool locked = currentLevel < cost.Cost;
        _root?.SetActive(locked);
        string text = cost.Cost.ToString(CultureInfo.InvariantCulture);
        if (_level == null || _level.Value == text)
            return;
        _level.Value = text;
        if (_glow != null)
            _glow.Color = locked ? LockedGlow : Color.White;
        // The clamp raises a requirement of zero or less to 1 before the rank lookup.
        if (_rankIco != null)
            _rankIco.Sprite = KR_PlayerInfo.instance?.GetRankIconSprite(Math.Clamp(cost.Cost, 1, int.MaxValue));
    }

    public void Hide() => _root?.SetActive(false);
}
