using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Shared.Chat;
using Velkars.UI;

namespace Velkars.Chat;

/// <summary>
/// One player of the chat panel's player list: the name, WRITE (a private message) and, for a moderator, MUTE,
/// KICK and BAN. The player's own row has no buttons. The buttons sit at the row's right end, the name fills the
/// rest.
/// </summary>
public class MainMenuChatUserRow : Behaviour
{
    public const float ButtonGap = 8, EdgeGap = 10;

    public Text? NameLabel;
    public Image? Fill;
    public Button? Write;
    public Button? Mute;
    public Button? Kick;
    public Button? Ban;

    /// <summary>The player shown (the token the server gave its login, and its name).</summary>
    [NonSerialized] public ClientInfo? User;

    /// <summary>The buttons shown now, left to right.</summary>
    public IEnumerable<Button> Shown => new[] { Write, Mute, Kick, Ban }.Where(b => b != null && b.GameObject.ActiveSelf)!;

    /// <summary>Shows <paramref name="user"/>: no buttons on the own row, the moderator's three only for a moderator.</summary>
    public void Show(ClientInfo user, string name, bool own, bool moderator)
    {
        User = user;
        if (NameLabel != null)
            TermLabel.Plain(NameLabel, name);
        Set(Write, !own);
        Set(Mute, !own && moderator);
        Set(Kick, !own && moderator);
        Set(Ban, !own && moderator);
        float right = EdgeGap;
        foreach (var button in new[] { Ban, Kick, Mute, Write })
        {
            if (button == null || !button.GameObject.ActiveSelf)
                continue;
            var rt = (RectTransform)button.Transform;
            rt.AnchoredPosition = new Vector2(-right, 0);
            right += rt.SizeDelta.X + ButtonGap;
        }
        if (NameLabel != null)
            NameLabel.RectTransform.OffsetMax = new Vector2(-right, 0);
    }

    private static void Set(Button? button, bool on)
    {
        if (button != null && button.GameObject.ActiveSelf != on)
            button.GameObject.SetActive(on);
    }
}
