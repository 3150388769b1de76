/*
 * Holds a user's graph fields and fetches the avatars on demand. JSONExtender.LoadInto fills the
 * public fields by name, so "first_name" lands in firstName. Reading an avatar property starts the
 * download and returns AvatarLoader.Empty until a picture is there; RiseChanged is handed to the
 * loader as its callback.
 */
using System.Globalization;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.Rendering;

namespace Velkars.Services.Social;

public class FacebookJSUser : SocialNetworkUser
{
    /// <summary>
    /// Each name must match a public field here once underscores and case are dropped; LoadInto
    /// logs and skips one that does not.
    /// </summary>
    public const string UserFields = "id,first_name,last_name,gender,locale,installed,age_range";

    public string id = "", firstName = "Игрок", lastName = "", gender = "", locale = "";
    public bool installed;
    public AgeRange ageRange = new();

    private Texture2D? _small, _big;
    private string? _smallId, _bigId;

    public FacebookJSUser(SocialAPI api, string userId) : base(api, userId) { }

    public override string UserId { get => id; set => id = value ?? ""; }
    public override string FirstName { get => firstName ?? ""; set => firstName = value; }
    public override string LastName { get => lastName ?? ""; set => lastName = value; }

    public override Texture2D AvatarSmall => Picture(ref _small, ref _smallId, "{0}/picture?width=64&height=64");
    public override Texture2D AvatarBig => Picture(ref _big, ref _bigId, "{0}/picture?width=128&height=128");

    private Texture2D Picture(ref Texture2D? picture, ref string? loadedId, string path)
    {
        // Repeated reads for the same id start no second download; a changed id drops the old
        // picture and requests a new one.
        if (loadedId != id)
        {
            picture = null;
            string address = FacebookJSAPI.GraphAddress + string.Format(CultureInfo.InvariantCulture, path, Uri.EscapeDataString(id));
            Log.Info("Load avatar: " + address);
            // A lambda cannot capture a ref parameter, so the loaded picture travels through this
            // one-element array.
            var holder = new Texture2D?[1];
            WWWMultiRequester.AddRquest(address, _ =>
            {
                Texture2D? loaded = null;
                AvatarLoader.LoadAvatar(address, ref loaded, RiseChanged);
                holder[0] = loaded;
            });
            _pending = holder;
            loadedId = id;
        }
        if (picture == null && _pending?[0] is { } arrived) picture = arrived;
        return picture ?? AvatarLoader.Empty;
    }

    private Texture2D?[]? _pending;
}
