/*
 * Holds a VK user's fields, which start as placeholders and are overwritten when `ParseUserList`
 * loads a reply. The avatars are fetched when read, through `Picture`, which compares the current
 * address with the one last loaded.
 */
using Velkars.Engine.Core;
using Velkars.Engine.Rendering;

namespace Velkars.Services.Social;

public class VKontakteUser : SocialNetworkUser
{
    public const string UserFields = "uid,first_name,last_name,sex,bdate,photo_50,photo_100";

    /// <summary>
    /// Field initialisers run before the base constructor, which sets `UserId`; this empty value
    /// therefore does not wipe the id.
    /// </summary>
    public string uid = "";
    public string firstName = "Игрок";
    public string lastName = "";
    public int sex;
    public bool deactivated;
    public string bdate = "";
    public string photo50 = VKontakteAPI.WebHost + "/images/camera_c.gif";
    public string photo100 = VKontakteAPI.WebHost + "/images/camera_b.gif";

    private Texture2D? _small, _big;
    private string? _smallUrl, _bigUrl;

    public VKontakteUser(SocialAPI api, string userId) : base(api, userId) { }

    public override string UserId { get => uid; set => uid = value ?? ""; }
    public override string FirstName { get => firstName ?? ""; set => firstName = value; }
    public override string LastName { get => lastName ?? ""; set => lastName = value; }

    public override Texture2D AvatarSmall
    {
        get
        {
            if (_small == null || _smallUrl != photo50)
            {
                Log.Info("Load avatar for User " + uid + ": " + photo50);
                // A bare name such as "a.gif" becomes the web host plus "/images/a.gif". The
                // result is stored, so `Picture` compares full addresses.
                if (!photo50.StartsWith("http", StringComparison.Ordinal))
                    photo50 = VKontakteAPI.WebHost + "/images/" + photo50;
            }
            return Picture(ref _small, ref _smallUrl, photo50);
        }
    }

    public override Texture2D AvatarBig => Picture(ref _big, ref _bigUrl, photo100);
}
