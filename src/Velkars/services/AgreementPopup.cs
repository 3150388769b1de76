using System.Numerics;
using Velkars.Engine.Content;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Platform;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Engine.UI.Events;
using Velkars.Shared.App;
using Velkars.UI;

namespace Velkars.Services;

/// <summary>
/// The agreement dialog shown until the player has accepted the terms once: a caption, the text and an accept
/// button over a dimmed screen. Accepting stores the device preference "agreed_key" = 1 and closes the dialog.
/// The button is the UI toolkit's <see cref="Button"/> and the dialog's default: a click on it (through the event
/// system), Return, keypad Enter or Space accept.
/// </summary>
public class AgreementPopup : Behaviour
{
    public const string AgreedKey = "agreed_key";
    public const string TemplateName = nameof(AgreementPopup);

    public const string CaptionTerm = "Agreement_header";
    public const string TextTerm = "Agreement_text";
    public const string AcceptTerm = "Agreement_accept";
    public const string TermsTerm = "Agreement_terms";
    public const string PrivacyTerm = "Privacy policy";

    /// <summary>The terms-of-use and privacy-policy pages (settings).</summary>
    private static readonly WorldLocal<string> ToUUrlSlot = new(static () => "https://velkars.game/terms-of-use", heldByHost: true);
    public static string ToUUrl { get => ToUUrlSlot.Value; set => ToUUrlSlot.Value = value; }
    private static readonly WorldLocal<string> PPUrlSlot = new(static () => "https://velkars.game/privacy-policy", heldByHost: true);
    public static string PPUrl { get => PPUrlSlot.Value; set => PPUrlSlot.Value = value; }

    public static readonly Vector2 PanelSize = new(1100, 700);
    /// <summary>The accept button's centre in reference units from the screen's centre, and its size.</summary>
    public static readonly Vector2 AcceptCentre = new(0, -262);
    public static readonly Vector2 AcceptSize = new(420, 110);
    public static readonly Color AcceptColor = new(0.15f, 0.65f, 0.3f);
    /// <summary>The note's box, between the links and the accept button.</summary>
    public static readonly Vector2 LinkNoteCentre = new(0, -142), LinkNoteSize = new(1040, 76);

    public bool Agreed;

    public Text? _caption;
    public Text? _text;
    public Text? _acceptLabel;
    public Button? _acceptButton;
    public Button? _termsButton;
    public Button? _privacyButton;
    public Text? _termsLabel;
    public Text? _privacyLabel;

    /// <summary>The lines between the links and the accept button that give a document's address when no browser opened it.</summary>
    public Text? _linkNote;

    /// <summary>The key of the note saying that no browser opened the page; its argument is the address.</summary>
    public const string NoBrowserKey = "NoBrowserOpened";

    /// <summary>Opens the terms of use in the system's browser.</summary>
    public void ToUClick() => OpenDocument(ToUUrl);

    /// <summary>Opens the privacy policy in the system's browser.</summary>
    public void PPClick() => OpenDocument(PPUrl);

    /// <summary>Hands the address to the browser; when none takes it, the dialog says where the page is.</summary>
    public void OpenDocument(string url)
    {
        if (Application.OpenURL(url) || _linkNote == null)
            return;
        ILocalization? localization = ContainerHolder.Container.Resolve<ILocalization>();
        string format = localization?.Get(NoBrowserKey) ?? Velkars.UI.LocalizationManager.Text(NoBrowserKey);
        try
        {
            _linkNote.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture, format, url);
        }
        catch (FormatException)
        {
            _linkNote.Value = url;
        }
        _linkNote.GameObject.SetActive(true);
    }

    public void AcceptClick() => Accept();

    /// <summary>Registers the dialog's template "Screens/AgreementPopup".</summary>
    public static void RegisterTemplate() => Templates.Register(Gui.ScreensPath + TemplateName, Build);

    public void Accept()
    {
        if (Agreed)
            return;
        Agreed = true;
        PlayerPrefs.SetInt(AgreedKey, 1);
        PlayerPrefs.Save();
        Gui? gui = ContainerHolder.Container.Resolve<Gui>();
        if (gui != null)
            gui.Close(GameObject);
        else
            Destroy(GameObject);
    }

    protected override void Awake()
    {
        _acceptButton?.OnClick.AddListener(Accept);
        _termsButton?.OnClick.AddListener(ToUClick);
        _privacyButton?.OnClick.AddListener(PPClick);
    }

    protected override void OnDestroy()
    {
        _acceptButton?.OnClick.RemoveListener(Accept);
        _termsButton?.OnClick.RemoveListener(ToUClick);
        _privacyButton?.OnClick.RemoveListener(PPClick);
    }

    protected override void Start()
    {
        ILocalization? localization = ContainerHolder.Container.Resolve<ILocalization>();
        if (localization == null)
            return;
        if (_caption != null)
            _caption.Value = localization.Get(CaptionTerm);
        if (_text != null)
            _text.Value = localization.Get(TextTerm);
        if (_acceptLabel != null)
            _acceptLabel.Value = localization.Get(AcceptTerm);
        if (_termsLabel != null)
            _termsLabel.Value = localization.Get(TermsTerm);
        if (_privacyLabel != null)
            _privacyLabel.Value = localization.Get(PrivacyTerm);
    }

    private static (Button, Text) Link(Transform parent, string name, Vector2 at, string term, Color color)
    {
        var button = ScreenParts.Button(parent, name, at, new Vector2(400, 64), new Color(1f, 1f, 1f, 0.06f), out var label, value: term);
        label!.FontSize = 32;
        label.Color = color;
        return (button, label);
    }

    private static GameObject Build()
    {
        Canvas canvas = ScreenParts.MakeCanvas(TemplateName, 0);
        canvas.GameObject.AddComponent<GraphicRaycaster>();
        Transform root = canvas.Transform;
        var popup = canvas.GameObject.AddComponent<AgreementPopup>();
        ScreenParts.Backdrop(root, "Dim", new Color(0f, 0f, 0f, 0.6f));
        var panel = ScreenParts.Child<Image>(root, "Panel", Vector2.Zero, PanelSize);
        panel.Color = new Color(0.13f, 0.16f, 0.24f);
        Transform p = panel.Transform;
        var ink = new Color(0.94f, 0.95f, 1f);
        popup._caption = ScreenParts.Label(p, "Caption", new Vector2(0, 272), new Vector2(1000, 100), CaptionTerm, 64, ink);
        popup._caption.FontStyle = FontStyle.Bold;
        popup._text = ScreenParts.Label(p, "Text", new Vector2(0, 65), new Vector2(960, 260), TextTerm, 36,
            new Color(0.8f, 0.84f, 0.92f), TextAnchor.UpperCenter);
        var accept = ScreenParts.Button(p, "Accept", AcceptCentre, AcceptSize, AcceptColor, out var acceptLabel, value: AcceptTerm);
        accept.IsDefault = true;   // Return, keypad Enter or Space accept
        popup._acceptButton = accept;
        popup._acceptLabel = acceptLabel!;
        acceptLabel!.FontSize = 48;
        acceptLabel.Color = ink;
        // The two documents, as links above the accept button.
        var linkColor = new Color(0.55f, 0.75f, 1f);
        (popup._termsButton, popup._termsLabel) = Link(p, "Terms", new Vector2(-230, -55), TermsTerm, linkColor);
        (popup._privacyButton, popup._privacyLabel) = Link(p, "Privacy", new Vector2(230, -55), PrivacyTerm, linkColor);
        // Where a document is when no browser opened it: under the links that asked for it, inside the panel.
        popup._linkNote = ScreenParts.Label(p, "LinkNote", LinkNoteCentre, LinkNoteSize, "", 30, ink);
        popup._linkNote.ResizeTextForBestFit = true;
        popup._linkNote.ResizeTextMaxSize = 30;
        popup._linkNote.ResizeTextMinSize = 20;
        popup._linkNote.GameObject.SetActive(false);
        return canvas.GameObject;
    }
}
