using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Menu;
using Velkars.Progression;
using Velkars.Shared.Records;
using Velkars.UI;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Store;

/// <summary>
/// The premium-account block: the way to buy premium for gold, a note of too little gold, or the running premium.
/// Premium counts as the player-info flag or the running premium time. The bank's premium tab carries one with
/// only its running-premium label (the tab sells premium itself).
/// </summary>
public class UI_PremiumAccountMng : Behaviour
{
    public int premiumPrice = 100;
    public GameObject? PremiumButton;
    public Text? PremiumNoMoney;
    public Text? PremiumAccountLabel;
    [NonSerialized] private (int Hard, bool Vip)? _shown;

    protected override void OnEnable()
    {
        _shown = null;
        Refresh();
    }

    /// <summary>Premium bought while the block is shown shows at once.</summary>
    protected override void Update() => Refresh();

    /// <summary>Reads the wallet's hard balance (the running player state), not a legacy counter.</summary>
    public void Refresh()
    {
        int hard = CurrencyBehaviour.instance?.GetCurency(CurrencyType.HARD)?.Value ?? 0;
        bool vip = (KR_PlayerInfo.instance?.GetVIPStatus() ?? false) || PremiumIconController.PremiumActive();
        if (_shown == (hard, vip))
            return;
        _shown = (hard, vip);
        PremiumButton?.SetActive(hard >= premiumPrice && !vip);
        PremiumNoMoney?.GameObject.SetActive(hard < premiumPrice && !vip);
        PremiumAccountLabel?.GameObject.SetActive(vip);
    }

    /// <summary>The bank tab's block: "PREMIUM ACTIVATED" while premium runs.</summary>
    public static UI_PremiumAccountMng Build(Transform parent, Vector2 position)
    {
        var host = RectTransform.Create("PremiumAccount", parent, position, new Vector2(360, 64));
        host.GameObject.SetActive(false);
        var block = host.GameObject.AddComponent<UI_PremiumAccountMng>();
        block.PremiumAccountLabel = MenuLook.Label(host, "Active", Vector2.Zero, new Vector2(360, 64),
            MenuTexts.Get("premium_subscription_caption"), 28, new Color(1f, 0.84f, 0.3f), bold: true);
        host.GameObject.SetActive(true);
        return block;
    }
}
