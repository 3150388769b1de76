using System.Collections;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Engine.Rendering;

namespace Velkars.Services.Social;

/// <summary>The two pictures of a stand-in user, loaded once from one configured address.</summary>
internal sealed class StandInPictures
{
    /// <summary>The stand-in users' picture address; empty keeps the transparent placeholder.</summary>
    private static readonly WorldLocal<string> PictureUrlSlot = new(static () => "", heldByHost: true);
    public static string PictureUrl { get => PictureUrlSlot.Value; set => PictureUrlSlot.Value = value; }

    private Texture2D? _small, _big;

    public Texture2D Small(SocialNetworkUser user) => Load(ref _small, user);
    public Texture2D Big(SocialNetworkUser user) => Load(ref _big, user);

    private static Texture2D Load(ref Texture2D? picture, SocialNetworkUser user)
    {
        if (picture != null) return picture;
        if (PictureUrl.Length == 0)
            return picture = new Texture2D(2, 2, new Velkars.Engine.Maths.Color32(0, 0, 0, 0));
        AvatarLoader.LoadAvatar(PictureUrl, ref picture, user.RiseChanged);
        return picture!;
    }
}

/// <summary>The user of the offline stand-in: "Offline User".</summary>
public class OfflineUser : SocialNetworkUser
{
    private readonly StandInPictures _pictures = new();

    public OfflineUser(SocialAPI api, string userId) : base(api, userId)
    {
        FirstName = "Offline";
        LastName = "User";
    }

    public override string UserId { get; set; } = "";
    public override string FirstName { get; set; } = "";
    public override string LastName { get; set; } = "";
    public override Texture2D AvatarSmall => _pictures.Small(this);
    public override Texture2D AvatarBig => _pictures.Big(this);
}

/// <summary>The device's user on an installed mobile build: the device id, no names.</summary>
public class MobileUser : SocialNetworkUser
{
    private readonly StandInPictures _pictures = new();
    public string uid = "";

    public MobileUser(SocialAPI api, string userId) : base(api, userId) { }

    public override string UserId { get => uid; set => uid = value ?? ""; }
    public override string FirstName { get; set; } = null!;
    public override string LastName { get; set; } = null!;
    public override Texture2D AvatarSmall => _pictures.Small(this);
    public override Texture2D AvatarBig => _pictures.Big(this);
}

/// <summary>
/// The social network where there is none: a local "Offline User". It serves the desktop and the editor; an
/// installed mobile build and a page-hosted build leave it to their own APIs.
/// </summary>
public class OfflineAPI : StandInSocialAPI
{
    public string defaultUserId = "user";

    protected override SocialNetworkUser NewUser(string userId) => new OfflineUser(this, userId);

    /// <summary>Whether the offline stand-in serves this run.</summary>
    public static bool ServesHere => Application.IsEditor || (!Application.IsMobilePlatform && JSHelper.Page == null);

    protected override IEnumerator StartUp()
    {
        Status = SocialAPIStatus.Initializing;
        yield return null;
        Status = ServesHere ? SocialAPIStatus.Initialized : SocialAPIStatus.NotSupported;
        CopyParams();
        if (Status == SocialAPIStatus.Initialized)
        {
            CurrentUser = GetUserById(defaultUserId);
            Log.Info("OfflineAPI: local stand-in for a social network, user " + CurrentUser.UserIdWidthPrefix);
        }
    }
}

/// <summary>The social network of an installed mobile build: the device's id as the user.</summary>
public class MobileAPI : StandInSocialAPI
{
    [NonSerialized] public bool _isMobile;

    protected override SocialNetworkUser NewUser(string userId) => new MobileUser(this, userId);

    public void TestMobile() => _isMobile = Application.IsMobilePlatform;

    protected override IEnumerator StartUp()
    {
        Status = SocialAPIStatus.Initializing;
        yield return null;
        CopyParams();
        TestMobile();
        if (_isMobile)
        {
            Status = SocialAPIStatus.Initialized;
            CurrentUser = GetUserById(SystemInfo.DeviceUniqueIdentifier);
        }
        else
            Status = SocialAPIStatus.NotSupported;
    }
}
