using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.Rendering;
using Velkars.UI.Widgets;

namespace Velkars.Services.Social;

/// <summary>A user of a social network, known to the hub under the network's prefixed id.</summary>
public abstract class SocialNetworkUser : Changable<SocialNetworkUser>
{
    public SocialAPI api;

    protected SocialNetworkUser(SocialAPI api, string userId)
    {
        this.api = api;
        UserId = userId;
        SocialNetwork.Users[UserIdWidthPrefix] = this;
    }

    public bool IsFriend { get; set; }
    public bool IsAppUser { get; set; }

    public abstract string UserId { get; set; }
    public abstract string FirstName { get; set; }
    public abstract string LastName { get; set; }
    public abstract Texture2D AvatarSmall { get; }
    public abstract Texture2D AvatarBig { get; }

    public string UserIdWidthPrefix => api.UserIdPrefix + UserId;

    public string FullName => (FirstName + " " + LastName).Trim();

    /// <summary>
    /// A picture of the user, loaded again whenever its address changed since the last load; listeners hear a
    /// change when the download ends. A load is logged with <paramref name="logPrefix"/> and the address when given.
    /// </summary>
    protected Texture2D Picture(ref Texture2D? picture, ref string? loadedFrom, string address, string? logPrefix = null)
    {
        if (picture == null || loadedFrom != address)
        {
            if (logPrefix != null)
                Log.Info(logPrefix + address);
            picture = null;
            AvatarLoader.LoadAvatar(address, ref picture, RiseChanged);
            loadedFrom = address;
        }
        return picture!;
    }
}
