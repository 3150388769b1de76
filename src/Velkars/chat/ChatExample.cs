using System.Globalization;
using Velkars.Engine.Core;

namespace Velkars.Chat;

/// <summary>The smallest user of the chat client: connects to a test server on the channel "main" and only logs.</summary>
public class ChatExample : Behaviour
{
    /// <summary>The test server's address.</summary>
    public const string TestServer = "127.0.0.1";

    public ChatClientComponent? _chatClient;

    protected override void Start()
    {
        if (_chatClient == null)
        {
            Log.Warning("ChatExample: no chat client set");
            return;
        }
        var chat = _chatClient;
        chat.Init(Environment.MachineName, TestServer, Velkars.Shared.Chat.Consts.ChatPort);
        chat.OnConnected += () => DevLog.Log("ChatClient: Connected");
        chat.OnDisconnected += () => DevLog.Log("ChatClient: Disconnected");
        chat.OnJoinChannel += channel => DevLog.Log(string.Format(CultureInfo.InvariantCulture, "ChatClient: Joined channel {0}", channel));
        chat.OnLeaveChannel += channel => DevLog.Log(string.Format(CultureInfo.InvariantCulture, "ChatClient: Left channel {0}", channel));
        chat.OnReceiveMessage += (name, text) =>
            DevLog.Log(string.Format(CultureInfo.InvariantCulture, "ChatClient: New message from {0}: {1}", name, text));
        chat.Connect("main", Guid.NewGuid());
    }
}
