/*
 * Answers for a social network without contacting one. Users are made on demand by the subclass
 * through `NewUser`, and prices come from the offline entry of the goods. `Start` runs the
 * subclass's `StartUp` as a routine, and `CopyParams` lets a subclass put configured values among
 * the URL parameters.
 */
using System.Collections;
using Velkars.Engine.Core;
using Velkars.Store;
using Velkars.UI;

namespace Velkars.Services.Social;

/// <summary>What the offline and mobile stand-ins share: no network, prices in roubles, a dialog that cancels.</summary>
public abstract class StandInSocialAPI : SocialAPI
{
    [Serializable]
    public class CustomParams
    {
        public string key = "";
        public string value = "";
    }

    public List<CustomParams> customUrlParams = new();
    public string userIdPrefix = "offline_";

    public override string Name => "Offline";
    public override string UserIdPrefix => userIdPrefix;

    protected abstract SocialNetworkUser NewUser(string userId);

    /// <summary>
    /// A new user enters `Users` in its own constructor, so asking again for "5" finds "offline_5"
    /// and returns the same object.
    /// </summary>
    public override SocialNetworkUser GetUserById(string userId) =>
        SocialNetwork.Users.TryGetValue(UserIdPrefix + userId, out SocialNetworkUser? known) ? known : NewUser(userId);

    public override void ShowPaymentsDialog(GoodsDBItemInfo itemInfo, Action<PaymentsDialogStatus>? statusCallback)
    {
        Log.Info("Offline: show payments dialog for: " + itemInfo.name);
        statusCallback?.Invoke(PaymentsDialogStatus.Canceled);
    }

    public override PaymentsItemInfo GetPaymentsItemInfo(string itemId)
    {
        int price = Goods(itemId).offlineItemInfo.price;
        return new PaymentsItemInfo { price = price, currency = "Рубли", currencyWithDeclension = price.Decline("Рубль", "Рубля", "Рублей") };
    }

    /// <summary>
    /// Overwrites parameters already present; of two entries with the same key the later one wins.
    /// </summary>
    protected void CopyParams()
    {
        foreach (CustomParams p in customUrlParams)
            SocialNetwork.UrlParams[p.key] = p.value;
    }

    protected override void Awake() => _status = SocialAPIStatus.NotInitialized;

    protected override void Start() => StartRoutine(StartUp());

    protected abstract IEnumerator StartUp();
}
