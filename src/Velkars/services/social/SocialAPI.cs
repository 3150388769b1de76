/*
 * Gives the hub, SocialNetwork, one base component to drive whichever network is present. A
 * subclass moves Status on during its own start-up and sets CurrentUser; the hub polls Status and
 * makes an API current once it reads Initialized. Calls for users, prices, payments and wall posts
 * then go through the abstract and virtual members here.
 */
using Velkars.Engine.Core;
using Velkars.Store;

namespace Velkars.Services.Social;

/// <summary>One social network's interface under the hub: its users, prices, payment dialog and wall posts.</summary>
public abstract class SocialAPI : Behaviour
{
    [NonSerialized] protected SocialAPIStatus _status;
    public string groupUrl = "";
    public string appUrl = "";

    public SocialAPIStatus Status { get => _status; set => _status = value; }
    public SocialNetworkUser? CurrentUser { get; set; }

    /// <summary>The network's display name (the object keeps its own name).</summary>
    public new abstract string Name { get; }
    /// <summary>
    /// May be empty: both GetUser and the hub's search by prefix then skip the prefix test.
    /// </summary>
    public abstract string UserIdPrefix { get; }
    public abstract SocialNetworkUser GetUserById(string userId);
    public abstract void ShowPaymentsDialog(GoodsDBItemInfo itemInfo, Action<PaymentsDialogStatus>? statusCallback);
    public abstract PaymentsItemInfo GetPaymentsItemInfo(string itemId);

    /// <summary>
    /// An API without wall posts answers at once with false, so the caller still hears an end. An
    /// override should go with IsSupportWallPost returning true.
    /// </summary>
    public virtual void SaveWallPost(byte[] image, string message, string url, Action<bool, string>? onEndCallback, string imageName, string imageFormat)
    {
        Log.Info(Name + ".SaveWallPost not realised yet");
        onEndCallback?.Invoke(false, "Not realized yet!");
    }

    public virtual void SaveWallPost(SocialNetworkPost postData, Action<bool, string>? onEndCallback)
    {
        Log.Info(Name + ".SaveWallPost not realised yet");
        onEndCallback?.Invoke(false, "Not realized yet!");
    }

    public virtual bool IsSupportWallPost => false;

    /// <summary>
    /// Strips the prefix once, by ordinal comparison: with prefix "ab", "ab12" becomes "12", while
    /// "12" passes unchanged.
    /// </summary>
    public SocialNetworkUser GetUser(string userId)
    {
        string prefix = UserIdPrefix;
        if (!string.IsNullOrEmpty(prefix) && userId.StartsWith(prefix, StringComparison.Ordinal))
            userId = userId[prefix.Length..];
        return GetUserById(userId);
    }

    /// <summary>The goods entry with that id; a missing one is a caller's fault.</summary>
    protected static GoodsDBItemInfo Goods(string itemId) =>
        GoodsDB.Instance?.GetByItemId(itemId) ?? throw new ArgumentException("No goods entry \"" + itemId + "\"", nameof(itemId));

    public override string ToString() => Name;
}
