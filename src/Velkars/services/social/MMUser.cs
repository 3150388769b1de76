/*
 * Holds one mailru user's profile, filled from the SDK's answer tables, and offers the names and
 * avatars through the common user members. Avatars load when first read, and each size keeps its
 * texture together with the address it came from. A later answer with a new address therefore
 * leads to a new load on the next read.
 */
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.Rendering;

namespace Velkars.Services.Social;

public class MMUser : SocialNetworkUser
{
    public string uid = "", firstName = "Игрок", lastName = "", birthday = "", nick = "";
    public int sex;
    public bool appInstalled, link, isVerified, isOnline, isFriend;
    public string statusText = "";
    public int age;
    public string vip = "", lastVisit = "", refererId = "", refererType = "";
    public int friendsCount;
    public MMUserLocation location = new();
    public string hasPic = "", pic = "", picBig = "", picSmall = "", pic22 = "", pic32 = "", pic40 = "", pic180 = "", pic190 = "", pic50 = "", pic128 = "";

    private Texture2D? _small, _big;
    private string? _smallUrl, _bigUrl;

    public MMUser(SocialAPI api, string userId) : base(api, userId) { }

    public override string UserId { get => uid; set => uid = value ?? ""; }
    public override string FirstName { get => firstName ?? ""; set => firstName = value; }
    public override string LastName { get => lastName ?? ""; set => lastName = value; }

    public override Texture2D AvatarSmall => Picture(ref _small, ref _smallUrl, pic50);
    public override Texture2D AvatarBig => Picture(ref _big, ref _bigUrl, pic128);

    /// <summary>
    /// Loads when there is no texture or the address has changed, say from "a" to "b"; otherwise
    /// the kept texture is returned. The address is remembered without the added suffix, so the
    /// comparison holds on the next read.
    /// </summary>
    private Texture2D Picture(ref Texture2D? picture, ref string? loadedFrom, string address)
    {
        if (picture == null || loadedFrom != address)
        {
            Log.Info("Load avatar: " + address);
            picture = null;
            AvatarLoader.LoadAvatar(address + "?avatar.jpg", ref picture, RiseChanged);
            loadedFrom = address;
        }
        return picture!;
    }
}
