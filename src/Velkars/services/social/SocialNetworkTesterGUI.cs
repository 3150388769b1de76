/*
 * Draws three stacked windows on each GUI pass: panel buttons, purchase buttons and an output
 * window. The pressed panel button sets `_screen`, which the output window reads later in the same
 * pass. Apart from the drawing, log messages are gathered from `Start` until `OnDestroy`,
 * whichever panel is shown, so the log panel also holds lines that came in while another was open.
 */
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.IMGUI;
using Velkars.Engine.Platform;
using Velkars.Store;
using Color = Velkars.Engine.Maths.Color;
using Rect = Velkars.Engine.Rendering.Rect;

namespace Velkars.Services.Social;

/// <summary>
/// A developer's screen for the social-network layer, drawn with the immediate-mode GUI over the whole screen: the
/// panel buttons, one purchase button per goods entry, and the users, the hub's state or the log.
/// </summary>
public class SocialNetworkTesterGUI : Behaviour
{
    public enum Output { Friends = 0, Status = 1, Log = 2 }

    [NonSerialized] public Output _screen = Output.Friends;
    [NonSerialized] public List<string> _logs = new();
    [NonSerialized] private Vector2 _scroll, _paymentsScroll;

    /// <summary>
    /// The log event is static, so it would keep this component reachable and called after its end;
    /// `OnDestroy` must remove the same method. The full name is needed because `Log` alone means
    /// the method below.
    /// </summary>
    protected override void Start() => Velkars.Engine.Core.Log.MessageLogged += Receive;

    protected override void OnDestroy() => Velkars.Engine.Core.Log.MessageLogged -= Receive;

    private void Receive(LogMessage message) => Log(message.Text, "", message.Type);

    public void Log(string condition, string stackTrace, LogType type) => _logs.Add(condition);

    protected override void OnGUI()
    {
        GUILayout.BeginArea(new Rect(0, 0, Screen.Width, Screen.Height));

        GUILayout.BeginHorizontal("Main Controls", GUI.Skin.Window);
        // Each button is tinted on its own and the old colour put back at once, so the yellow of
        // the chosen panel does not spread to later controls.
        foreach (Output panel in Enum.GetValues<Output>())
        {
            Color previous = GUI.Color;
            GUI.Color = panel == _screen ? new Color(1f, 0.92f, 0.016f) : Color.White;
            // A press counts from here on: with Friends chosen, pressing Log leaves Friends yellow
            // for this pass, yet the output window below already shows the log.
            if (GUILayout.Button(panel.ToString())) _screen = panel;
            GUI.Color = previous;
        }
        GUILayout.EndHorizontal();

        GUILayout.BeginHorizontal("Payments (press button to buy item)", GUI.Skin.Window);
        _paymentsScroll = GUILayout.BeginScrollView(_paymentsScroll, GUILayout.Height(70));
        GUILayout.BeginHorizontal();
        // Without a goods database the empty list gives no buttons; without a hub a press does
        // nothing.
        foreach (GoodsDBItemInfo entry in GoodsDB.Instance?.items ?? new List<GoodsDBItemInfo>())
            if (GUILayout.Button(entry.name))
                SocialNetwork.Instance?.ShowPaymentsDialog(entry, status => Velkars.Engine.Core.Log.Info("Payment dialog result: " + status));
        GUILayout.EndHorizontal();
        GUILayout.EndScrollView();
        GUILayout.EndHorizontal();

        GUILayout.BeginVertical("Output - " + _screen, GUI.Skin.Window);
        // The output takes the height left over, but at least 200: a screen of 768 gives 528, one
        // of 400 would give 160 and so gets 200.
        _scroll = GUILayout.BeginScrollView(_scroll, GUILayout.Height(Math.Max(200, Screen.Height - 240)));
        switch (_screen)
        {
            case Output.Friends:
                // Rows are drawn from a copy of the users, because a user's constructor adds to
                // `Users` and a dictionary must not grow while it is enumerated.
                if (SocialNetwork.Status == SocialNetworkStatus.Initialized)
                    foreach (SocialNetworkUser user in SocialNetwork.Users.Values.ToList())
                    {
                        GUILayout.BeginHorizontal();
                        GUILayout.Label(user.UserId);
                        GUILayout.Space(10);
                        GUILayout.Label(user.UserIdWidthPrefix);
                        GUILayout.Space(10);
                        GUILayout.Label(user.FullName);
                        GUILayout.Space(10);
                        GUILayout.Label(user.AvatarSmall, GUILayout.Width(50), GUILayout.Height(50));
                        GUILayout.Space(10);
                        GUILayout.Label(user.AvatarBig, GUILayout.Width(100), GUILayout.Height(100));
                        GUILayout.EndHorizontal();
                    }
                else
                    GUILayout.Label("Status: " + SocialNetwork.Status);
                break;
            case Output.Log:
                // Copied first, since a message logged during the loop would be appended to
                // `_logs` and break the enumeration.
                foreach (string line in _logs.ToList()) GUILayout.Label(line);
                break;
            case Output.Status:
                Item("SocialNetwork Status:", SocialNetwork.Status);
                Item("Current Social API:", SocialNetwork.GetAPI());
                Item("Friends Count:", SocialNetwork.Friends.Count);
                Item("Friends in game Count:", SocialNetwork.FriendsInGame.Count);
                GUILayout.Space(10);
                SocialAPI[] apis = SocialNetwork.GetAPIs();
                Item("APIs:", apis.Length);
                for (int i = 0; i < apis.Length; i++)
                {
                    GUILayout.BeginHorizontal();
                    GUILayout.Space(25);
                    Item(i + ". " + apis[i].Name, apis[i].Status);
                    GUILayout.EndHorizontal();
                }
                break;
        }
        GUILayout.EndScrollView();
        GUILayout.EndVertical();
        GUILayout.EndArea();
    }

    /// <summary>
    /// Null, as when no API is current, is shown as empty text.
    /// </summary>
    private static void Item(string label, object? value)
    {
        GUILayout.BeginHorizontal();
        GUILayout.Label(label, GUILayout.Width(150));
        GUILayout.Label(value?.ToString() ?? "");
        GUILayout.EndHorizontal();
    }
}
