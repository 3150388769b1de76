using Velkars.Engine.Core;
using System.Numerics;
using Velkars.Engine.UI;
using Velkars.UI;

namespace Velkars.Menu;

/// <summary>A message window over the hangar; the menus stay in sight, dimmed, behind it while it is open.</summary>
public class KR_MessageLoadout : Behaviour
{
    private static readonly WorldLocal<KR_MessageLoadout?> InstanceSlot = new(static () => default!, heldByHost: true);
    public static KR_MessageLoadout? instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    public GameObject? _messageGO;
    public Text? _messageTitle;
    public Text? _messageMsg;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    public void InitWindow(string msg, string title)
    {
        if (_messageMsg != null)
            _messageMsg.Value = msg ?? "";
        if (_messageTitle != null)
            _messageTitle.Value = title ?? "";
        _messageGO?.SetActive(true);
    }

    public void CloseWindow()
    {
        _messageGO?.SetActive(false);
    }

    /// <summary>Whether the window is up.</summary>
    public bool IsOpen => _messageGO is { IsAlive: true, ActiveSelf: true };

    /// <summary>
    /// The menu's window: a caption, the message (long enough for a web address) and OK; Escape closes it too.
    /// It dims the menus behind it and keeps their presses and keys until it closes.
    /// </summary>
    public static KR_MessageLoadout Build(Transform canvas)
    {
        var host = new GameObject(nameof(KR_MessageLoadout));   // stays active: it runs the routines of the window's callers
        host.Transform.SetParent(canvas, false);
        var window = host.AddComponent<KR_MessageLoadout>();
        var root = RequestOverlay.DimmedWindowRoot(canvas, "MessageLoadoutWindow", window.CloseWindow);
        var panel = MenuLook.Panel(root, "Window", Vector2.Zero, new Vector2(1100, 480));
        window._messageGO = root.GameObject;
        window._messageTitle = MenuLook.Label(panel.Transform, "Title", new Vector2(0, 160), new Vector2(1020, 80), "", 54, MenuLook.Accent, bold: true);
        window._messageMsg = MenuLook.Label(panel.Transform, "Message", new Vector2(0, 20), new Vector2(1020, 190), "", 36, MenuLook.Ink);
        window._messageMsg.HorizontalOverflow = HorizontalWrapMode.Wrap;
        var ok = MenuLook.Button(panel.Transform, "OkButton", Menu.MenuTexts.Get("OK"), new Vector2(0, -160), new Vector2(340, 100),
            MenuButtonStyle.Primary, 42);
        ok.IsDefault = true;
        ok.OnClick.AddListener(window.CloseWindow);
        root.GameObject.SetActive(false);
        return window;
    }
}
