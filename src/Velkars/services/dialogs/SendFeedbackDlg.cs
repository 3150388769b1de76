/*
 * Builds and shows a feedback form, then hands a written message to the backend's request queue.
 * Build creates the whole form, shows it, focuses the message field and records it as the open
 * one. Send, Cancel and the back key all end in Hide, which destroys the form, so a new one is
 * built each time and typed text is not kept.
 */
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Menu;
using Velkars.Shared.App;
using Velkars.Shared.Records.Backend;
using Velkars.Sync.Network;
using Velkars.UI;
using Color = Velkars.Engine.Maths.Color;
using In = Velkars.Engine.Input.Input;
using KeyCode = Velkars.Engine.Input.KeyCode;

namespace Velkars.Services.Dialogs;

/// <summary>The feedback dialog after a low rating: an e-mail field, the message, Send and Cancel.</summary>
public class SendFeedbackDlg : Behaviour
{
    public const string Method = "Feedback";

    [NonSerialized] public InputField? _emailField;
    [NonSerialized] public InputField? _messageField;
    [NonSerialized] public Button? SendButton, CancelButton;
    /// <summary>
    /// Holds the form built last. Hide does not clear it, so IsOpen must also check that the object
    /// is alive and active.
    /// </summary>
    private static readonly WorldLocal<SendFeedbackDlg?> OpenSlot = new(static () => default!, heldByHost: true);
    private static SendFeedbackDlg? _open { get => OpenSlot.Value; set => OpenSlot.Value = value; }

    /// <summary>Whether a feedback dialog is shown now.</summary>
    public static bool IsOpen => _open != null && _open.IsAlive && _open.GameObject.ActiveInHierarchy;

    public static SendFeedbackDlg Build(Transform parent)
    {
        var cover = ScreenParts.Child<Image>(parent, "SendFeedbackDialog", Vector2.Zero, Vector2.Zero);
        ScreenParts.Stretch(cover.RectTransform);
        cover.Color = new Color(0f, 0f, 0f, 0.6f);
        cover.GameObject.SetActive(false);   // built hidden, so that its buttons take their looks when it is shown
        var view = cover.GameObject.AddComponent<SendFeedbackDlg>();
        var box = MenuLook.Panel(cover.Transform, "Box", Vector2.Zero, new Vector2(960, 600));
        MenuLook.Label(box.Transform, "Caption", new Vector2(0, 230), new Vector2(860, 70), MenuTexts.Get("FeedbackCaption"), 42, MenuLook.Ink, bold: true);
        view._emailField = Field(box.Transform, "EmailField", MenuTexts.Get("FeedbackEmail"), new Vector2(0, 130), new Vector2(800, 76));
        view._messageField = Field(box.Transform, "MessageField", MenuTexts.Get("FeedbackMessage"), new Vector2(0, -10), new Vector2(800, 170));
        view._messageField.LineType = LineType.MultiLineNewline;
        view.SendButton = MenuLook.Button(box.Transform, "SendButton", MenuTexts.Get("SEND"), new Vector2(-200, -210), new Vector2(340, 90), MenuButtonStyle.Primary, 34);
        view.SendButton.OnClick.AddListener(view.OnSendPressed);
        view.CancelButton = MenuLook.Button(box.Transform, "CancelButton", MenuTexts.Get("Cancel"), new Vector2(200, -210), new Vector2(340, 90), MenuButtonStyle.Quiet, 34);
        view.CancelButton.OnClick.AddListener(view.OnRefusePressed);
        cover.GameObject.SetActive(true);
        // Focus is asked for only after the form has been activated, so the player can type the
        // message at once.
        view._messageField.ActivateInputField();
        // A second Build replaces this reference without closing the earlier form; IsOpen then
        // speaks only for the newer one.
        _open = view;
        return view;
    }

    /// <summary>
    /// Makes one input field in the menu's look; both fields of the form come from here.
    /// </summary>
    private static InputField Field(Transform parent, string name, string placeholder, Vector2 at, Vector2 size)
    {
        var field = UIFactory.CreateInputField(parent, name, placeholder, at, size);
        if (field.GetComponent<Image>() is { } face)
        {
            face.Sprite = MenuLook.Rounded;
            face.Type = ImageType.Sliced;
            face.Color = new Color(0.16f, 0.22f, 0.33f, 1f);
        }
        // The limit hangs on the object's name: "EmailField" takes 120 characters, any other name
        // 2000. Renaming the e-mail field in Build without changing this test would give it the
        // long limit.
        field.CharacterLimit = name == "EmailField" ? 120 : 2000;
        if (field.TextComponent is { } typed)
        {
            typed.FontSize = 28;
            typed.Color = MenuLook.Ink;
            // Typed markup stays plain text instead of styling the field.
            typed.SupportRichText = false;
            // Insets the text 16 at the sides and 8 at top and bottom; the upper offsets are
            // negative because they are measured inwards from the far corner.
            typed.RectTransform.OffsetMin = new Vector2(16, 8);
            typed.RectTransform.OffsetMax = new Vector2(-16, -8);
        }
        if (field.Placeholder is Text hint)
        {
            hint.FontSize = 26;
            hint.Color = MenuLook.InkDim.WithAlpha(0.7f);
            hint.RectTransform.OffsetMin = new Vector2(16, 8);
        }
        return field;
    }

    /// <summary>Sends a message that is not empty to the backend as "Feedback" (the answer is not read), then closes.</summary>
    public void OnSendPressed()
    {
        string message = _messageField?.Text ?? "";
        // Only the length counts: a message of spaces is sent, while an empty one skips the
        // request and the form still closes.
        if (message.Length > 0)
        {
            Container root = ContainerHolder.Container;
            // The queue is looked up at each press and may not be registered; it is then null, and
            // the check below takes the "not sent" branch.
            RequestQueue? queue = root.IsRegistred<RequestQueue>() ? root.Resolve<RequestQueue>() : null;
            // The e-mail is optional and goes out as typed, without a format check; a blank field
            // sends an empty string.
            var request = new Request { SendFeedback = SendFeedback.Create(_emailField?.Text ?? "", message, SystemInfo.DeviceUniqueIdentifier) };
            // A null result, from a missing queue or from SendRequest itself, is only logged; the
            // player sees the form close either way.
            if (queue?.SendRequest(Method, request, (_, _) => { }) != null)
                Log.Info("Feedback: sent");
            else
                Log.Info("Feedback: not sent (device-only play has no server)");
        }
        Hide();
    }

    public void OnRefusePressed() => Hide();

    /// <summary>The back key closes the dialog unsent, once no field takes it.</summary>
    protected override void LateUpdate()
    {
        // While either field has focus, Escape leaves the form open, so a half-written message is
        // not lost to that key press.
        if (In.GetKeyDown(KeyCode.Escape) && Velkars.Engine.UI.Events.ModalScope.KeysReach(GameObject) && _messageField is not { IsFocused: true } && _emailField is not { IsFocused: true })
            Hide();
    }

    public void Hide() => Destroy(GameObject);
}
