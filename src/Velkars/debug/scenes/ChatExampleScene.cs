using System.Numerics;
using Velkars.Chat;
using Velkars.Debug.Samples;
using Velkars.Engine.Core;
using Velkars.Engine.Scenes;
using Velkars.Engine.UI;
using Velkars.Shared.App;
using Velkars.Shared.App.Config;
using Velkars.UI;

namespace Velkars.Debug.Scenes;

/// <summary>
/// "ChatExample": the chat client's smallest user on its own. A chat client object and <see cref="ChatExample"/>,
/// pointed at the configured chat server (<c>--online</c> starts the loopback one), join the channel "main" and
/// log what happens; the scene shows those lines (connected, joined, each new message) as they come.
/// </summary>
public static class ChatExampleScene
{
    public const string Name = "ChatExample";
    public const string LinePrefix = "ChatClient: ";
    public const int ShownLines = 14;

    public static void Register() => SceneManager.Register(Name, _ => Build());

    private static void Build()
    {
        var camera = SceneStage.MainCamera(Vector3.Zero, Vector3.Zero);
        camera.ClearFlags = Velkars.Engine.Rendering.CameraClearFlags.SolidColor;
        camera.BackgroundColor = MenuLook.BackgroundBottom;
        RectTransform root = SampleScreen.Canvas(Name + " Canvas");
        MenuLook.Label(root, "Title", new Vector2(0, 440), new Vector2(1400, 70), "Chat client sample: channel \"" + ChatExample.Channel + "\"",
            44, MenuLook.Ink, bold: true);
        // The run's configuration when the start-up made one, else the files and the environment.
        Container container = ContainerHolder.Container;
        var config = (container.IsRegistred<VelkarsConfig>() ? container.Resolve<VelkarsConfig>() : null)
            ?? Sync.Configuration.ClientConfig.LoadDefault();
        config.TryGetChatServer(out string host, out int port);
        MenuLook.Label(root, "Server", new Vector2(0, 380), new Vector2(1400, 44), "chat server " + host + ":" + port +
            " (--online starts the loopback one)", 26, MenuLook.InkDim);
        var lines = MenuLook.Label(root, "Lines", new Vector2(0, -40), new Vector2(1500, 760), "", 28, MenuLook.Ink, TextAnchor.UpperLeft);
        lines.SupportRichText = false;
        lines.HorizontalOverflow = HorizontalWrapMode.Wrap;
        lines.GameObject.AddComponent<LogLines>();

        // The sample logs at the developers' level: on in its own scene, so that its lines are there to see.
        Log.DevLogEnabled = true;
        var client = new GameObject("ChatClient").AddComponent<ChatClientComponent>();
        var sample = new GameObject(nameof(ChatExample));
        sample.SetActive(false);
        var example = sample.AddComponent<ChatExample>();
        example._chatClient = client;
        if (host.Length > 0)
        {
            example.Server = host;
            example.Port = port;
        }
        sample.SetActive(true);
    }

    /// <summary>Shows the last lines the chat client's users logged, newest last.</summary>
    private sealed class LogLines : Behaviour
    {
        private readonly List<string> _lines = new();
        private readonly Queue<string> _incoming = new();
        private bool _changed;

        protected override void OnEnable() => Log.MessageLogged += OnLogged;

        protected override void OnDisable() => Log.MessageLogged -= OnLogged;

        // Any thread may log: lines wait under a lock for the next frame.
        private void OnLogged(LogMessage message)
        {
            if (!message.Text.StartsWith(LinePrefix, StringComparison.Ordinal))
                return;
            lock (_incoming)
                _incoming.Enqueue(message.Text);
        }

        protected override void Update()
        {
            lock (_incoming)
            {
                while (_incoming.TryDequeue(out string? line))
                {
                    _lines.Add(ChatText.Literal(line, 200));
                    _changed = true;
                }
            }
            if (!_changed || GetComponent<Text>() is not { } text)
                return;
            _changed = false;
            if (_lines.Count > ShownLines)
                _lines.RemoveRange(0, _lines.Count - ShownLines);
            text.Value = string.Join("\n", _lines);
        }
    }
}
