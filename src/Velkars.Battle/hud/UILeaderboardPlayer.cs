/*
 * Numbers leaderboard rows through a shared counter, in the order their Start methods run, and
 * opens the web profile of the player whose uid the row holds. OpenVK takes the base address from
 * the registered config, and ProfileAddress builds and checks the link before it is opened.
 */
using System.Globalization;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Engine.UI;
using Velkars.Shared.App;
using Velkars.Shared.App.Config;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Hud;

/// <summary>A row of a ranked list with a link to the player's profile page on the social network.</summary>
public class UILeaderboardPlayer : Behaviour
{
    public new Text? Name;
    public Text? Place;
    public Text? Frags;
    public Text? Fleet;
    public Text? Level;
    public GameObject? RankIco;
    public string uid = "";
    public GameObject? Me;

    private static readonly WorldLocal<int> CntSlot = new(static () => default!, heldByHost: true);
    public static int cnt { get => CntSlot.Value; set => CntSlot.Value = value; }

    protected override void Start()
    {
        // Counting up before reading gives the first row 1 when cnt is 0. This class does not
        // reset cnt, so numbering goes on until a caller sets it back.
        cnt++;
        string number = cnt.ToString(CultureInfo.InvariantCulture);
        if (Place != null)
            Place.Value = number;
        GameObject.Name = number;
    }

    /// <summary>The profile page: the configured base address followed by the player's id (escaped); none without an id.</summary>
    public static string? ProfileAddress(string? baseUrl, string? uid)
    {
        if (string.IsNullOrWhiteSpace(uid) || string.IsNullOrWhiteSpace(baseUrl))
            return null;
        // No separator is added, so baseUrl must end exactly where the id begins; an id "a b" is
        // appended as "a%20b".
        string address = baseUrl + Uri.EscapeDataString(uid);
        return Uri.TryCreate(address, UriKind.Absolute, out Uri? parsed) && (parsed.Scheme == Uri.UriSchemeHttp || parsed.Scheme == Uri.UriSchemeHttps)
            ? address : null;
    }

    public void OpenVK()
    {
        var config = ContainerHolder.Container.IsRegistred<Config>() ? ContainerHolder.Container.Resolve<Config>() as VelkarsConfig : null;
        string baseUrl = (config ?? new VelkarsConfig()).SocialProfileBaseUrl;
        if (ProfileAddress(baseUrl, uid) is { } address)
            Application.OpenURL(address);
        else
            Log.Warning("Leaderboard: no profile page for player '" + uid + "'");
    }

    public void HighlightTOP()
    {
        if (Name == null)
            return;
        Name.Color = new Color(1, 1, 0);
        // Appends to the current text, so set the name first; a second call adds the tag again.
        Name.Value += " [VIP]";
    }
}
