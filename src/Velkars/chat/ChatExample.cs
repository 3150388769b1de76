using System.Globalization;
using Velkars.Engine.Core;

namespace Velkars.Chat;

/// <summary>
/// The smallest user of the chat client: connects to a test server on the channel "main" and only logs. Its log
/// lines of the connection (<see cref="LogConnection"/>) are the ones the menu's chat window writes too.
/// </summary>
public class ChatExample : Behaviour
{
    /// <summary>The test server's address.</summary>
    public const string TestServer = "127.0.0.1";
    public const string Channel = "main";

    public ChatClientComponent? _chatClient;
    /// <summary>Where the sample connects: the test server by default.</summary>
    public string Server = TestServer;
    public int Port = Velkars.Shared.Chat.Consts.ChatPort;

    protected override void Start()
    {
        if (_chatClient == null)
        {
            Log.Warning("ChatExample: no chat client set");
            return;
        }
        var chat = _chatClient;
        chat.Init(Environment.MachineName, Server, Port);
        LogConnection(chat, DevLog.Log);
        chat.OnReceiveMessage += (name, text) =>
            DevLog.Log(string.Format(CultureInfo.InvariantCulture, "ChatClient: New message from {0}: {1}", name, text));
        chat.Connect(Channel, Guid.NewGuid());
    }

    /// <summary>
    /// Writes the client's connecting, disconnecting (after a connection), joining and leaving to <paramref name="log"/>,
    /// unless the connection is no news (<see cref="ChatClientComponent.QuietConnection"/>: a menu visit's reconnection).
    /// </summary>
    public static void LogConnection(ChatClientComponent chat, Action<string> log)
    {
        void Tell(string line)
        {
            if (!chat.QuietConnection)
                log(line);
        }
        // A connection that never came up is no disconnection: the attempt's failure is told where it failed.
        bool connected = false;
        chat.OnConnected += () =>
        {
            connected = true;
            Tell("ChatClient: Connected");
        };
        chat.OnDisconnected += () =>
        {
            if (connected)
                Tell("ChatClient: Disconnected");
            connected = false;
        };
        chat.OnJoinChannel += channel => Tell(string.Format(CultureInfo.InvariantCulture, "ChatClient: Joined channel {0}", channel));
        chat.OnLeaveChannel += channel => Tell(string.Format(CultureInfo.InvariantCulture, "ChatClient: Left channel {0}", channel));
    }
}
