using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Engine.UI.Events;
using Velkars.UI;

namespace Velkars.Battle.Launcher;

/// <summary>
/// What the launcher tells the player while a room mode waits for the room service: a panel over the menu with
/// "Connecting to the room service..." and a Cancel button (the default: Escape, Return and Space cancel too)
/// that drops the request. When the wait runs out the panel says the service cannot be reached, and its button
/// closes it. Built by the launcher on first use, destroyed with the menu.
/// </summary>
public class PlayLaunchFeedback : Behaviour, ICancelHandler
{
    public const string ConnectingText = "Connecting to the room service...";
    public const string UnreachableText = "The room service cannot be reached. Try again later, or play offline.";
    public const string CancelLabel = "Cancel";
    /// <summary>The texts' keys: <see cref="ConnectingText"/> and <see cref="UnreachableText"/> are their English.</summary>
    public const string ConnectingKey = "room_status_connecting", UnreachableKey = "room_request_unreachable";
    public const string CloseLabel = "OK";
    public const int SortingOrder = 60;
    public static readonly Vector2 PanelSize = new(1100, 380);

    [NonSerialized] public Hangar? Launcher;
    [NonSerialized] public Text? Message;
    [NonSerialized] public Text? ButtonLabel;
    [NonSerialized] public Button? Button;
    [NonSerialized] private GameObject? _root;

    /// <summary>Whether the panel is on screen.</summary>
    public bool Shown => _root != null && _root.ActiveSelf;

    /// <summary>The text the panel shows now (empty while hidden).</summary>
    public string Text => Shown && Message != null ? Message.Value : "";

    public static PlayLaunchFeedback Build(Hangar launcher)
    {
        Canvas canvas = ScreenParts.MakeCanvas("PlayLaunchFeedback", SortingOrder);
        canvas.GameObject.AddComponent<GraphicRaycaster>();
        if (EventSystem.Current == null)
            EventSystem.Create();
        var feedback = canvas.GameObject.AddComponent<PlayLaunchFeedback>();
        feedback.Launcher = launcher;
        feedback._root = canvas.GameObject;
        Transform root = canvas.Transform;
        ScreenParts.Backdrop(root, "Dim", new Color(0f, 0f, 0f, 0.55f));
        var panel = ScreenParts.Child<Image>(root, "Panel", Vector2.Zero, PanelSize);
        panel.Color = new Color(0.13f, 0.16f, 0.24f);
        feedback.Message = ScreenParts.Label(panel.Transform, "Message", new Vector2(0, 70), new Vector2(1000, 160), ConnectingText, 44,
            new Color(0.94f, 0.95f, 1f));
        var button = ScreenParts.Button(panel.Transform, "Button", new Vector2(0, -110), new Vector2(360, 100), new Color(0.55f, 0.22f, 0.22f),
            out var label, value: CancelLabel);
        button.IsDefault = true;
        button.OnClick.AddListener(feedback.Press);
        feedback.Button = button;
        feedback.ButtonLabel = label!;
        label!.FontSize = 44;
        canvas.GameObject.SetActive(false);
        return feedback;
    }

    /// <summary>Shows the waiting text with its Cancel button.</summary>
    public void ShowConnecting() => Show(LocalizationManager.Text(ConnectingKey), LocalizationManager.Text(CancelLabel));

    /// <summary>Shows that the service could not be reached, with a button that closes the panel.</summary>
    public void ShowUnreachable() => Show(LocalizationManager.Text(UnreachableKey), LocalizationManager.Text(CloseLabel));

    public void Hide()
    {
        if (_root != null && _root.ActiveSelf)
            _root.SetActive(false);
    }

    private void Show(string text, string label)
    {
        if (Message != null)
            Message.Value = text;
        if (ButtonLabel != null)
            ButtonLabel.Value = label;
        if (_root != null && !_root.ActiveSelf)
            _root.SetActive(true);
        Button?.Select();
    }

    /// <summary>The panel's button: cancels the waiting request, or closes the notice.</summary>
    public void Press()
    {
        if (Launcher != null && Launcher.IsWaitingForService)
            Launcher.CancelPendingRequest();
        Hide();
    }

    public void OnCancel(BaseEventData eventData) => Press();
}
