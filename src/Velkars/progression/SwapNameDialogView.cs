using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Velkars.Chat;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Menu;
using Velkars.Shared.App;
using Velkars.Shared.Records;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.Store;
using Velkars.UI;
using Color = Velkars.Engine.Maths.Color;
using IdentityCommands = Velkars.Sync.Commands.SharedLogicCommand.PlayerIdentityModule;

namespace Velkars.Progression;

/// <summary>
/// The rename dialog: a name field of at most 16 visible characters (colour tags do not count), the rename button
/// with its price (free the first time, then hard currency), a status line and the note of the free first rename.
/// Renaming asks for a confirmation and runs the identity module's rename command; a player who cannot pay is sent
/// to the bank's gold packs. The new name reaches the chat and the room through <see cref="PlayerName"/>.
/// </summary>
public class SwapNameDialogView : Behaviour
{
    public const int MaxVisibleLength = PlayerIdentityModule.MaxNameLength;
    /// <summary>Longest text the field takes, tags included: colour tags are free, but not without end.</summary>
    public const int MaxRawLength = 64;
    public const string CantChangeName = "Cant change name";
    public const string TransferIsNull = "Transfer is null";

    private static readonly Regex ColorTag = new("(<(/?)color[^\\>]*>)", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);
    private static readonly Regex UnfinishedColorTag = new("(</?co?l?o?r? ?=?\"?.*)", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);

    [NonSerialized] public InputField? NameField;
    [NonSerialized] public Text? StatusText;
    [NonSerialized] public Button? RenameButton;
    [NonSerialized] public Button? CancelButton;
    [NonSerialized] public ButtonWithCurrency? _renameBtn;
    [NonSerialized] public Text? _firstTimeTxt;
    public Color _standartStatusColor = MenuLook.InkDim;
    public Color _errorStatusColor = new(1f, 0.42f, 0.36f);
    public Color _successStatusColor = new(0.45f, 0.9f, 0.5f);
    [NonSerialized] private MainMenuUiMessageBox? _messageBox;
    [NonSerialized] private MainMenuUiTransfer? _transfer;

    public bool IsOpen => GameObject.ActiveSelf;

    public static SwapNameDialogView Build(Transform parent)
    {
        // A dimmed cover that catches clicks over the screen, and the box in its middle.
        var cover = ScreenParts.Child<Image>(parent, "SwapNameDialog", Vector2.Zero, Vector2.Zero);
        ScreenParts.Stretch(cover.RectTransform);
        cover.Color = new Color(0f, 0f, 0f, 0.6f);
        cover.GameObject.SetActive(false);
        var view = cover.GameObject.AddComponent<SwapNameDialogView>();
        var box = MenuLook.Panel(cover.Transform, "Box", new Vector2(0, 20), new Vector2(860, 480));
        MenuLook.Label(box.Transform, "Caption", new Vector2(0, 180), new Vector2(760, 60), MenuTexts.Get("rename_caption"), 40, MenuLook.Ink, bold: true);
        var field = MenuLook.Field(box.Transform, "NameField", MenuTexts.Get("rename_caption"), new Vector2(0, 80), new Vector2(640, 84), 34);
        field.CharacterLimit = MaxRawLength;
        field.OnSubmit.AddListener(_ => view.OnUpdateNamePressed());
        field.OnValidateInput = view.OnValidateInput;
        view.NameField = field;
        view.StatusText = MenuLook.Label(box.Transform, "Status", new Vector2(0, 0), new Vector2(780, 50), "", 28, view._standartStatusColor);
        view._firstTimeTxt = MenuLook.Label(box.Transform, "FirstTime", new Vector2(0, -50), new Vector2(780, 40), MenuTexts.Get("FirstRenameFree"), 24,
            MenuLook.Accent);

        Vector2 size = new(340, 90);
        view.RenameButton = MenuLook.Button(box.Transform, "RenameButton", "", new Vector2(-180, -160), size, MenuButtonStyle.Primary, 34, "Enter");
        view.RenameButton.OnClick.AddListener(view.OnUpdateNamePressed);
        var title = view.RenameButton.Transform.Find("Text")!.GetComponent<Text>()!;
        var price = view.RenameButton.GameObject.AddComponent<ButtonWithCurrency>();
        price._title = title;
        var icon = ScreenParts.Child<Image>(view.RenameButton.Transform, "CurrencyIcon", new Vector2(size.X / 2 - 110, 0), new Vector2(40, 40));
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        price._currencyIcon = icon;
        price._cost = MenuLook.Label(view.RenameButton.Transform, "Cost", new Vector2(size.X / 2 - 40, 0), new Vector2(90, 60), "0", 30,
            MenuLook.Colors(MenuButtonStyle.Primary).Label, TextAnchor.MiddleLeft, bold: true);
        price._cost.RaycastTarget = false;
        price._softIcon = RareColorHolder.Instance?.GetCurrencyHolderByType(CurrencyType.SOFT)?.SmallIcon;
        price._hardIcon = RareColorHolder.Instance?.GetCurrencyHolderByType(CurrencyType.HARD)?.SmallIcon;
        view._renameBtn = price;
        view.CancelButton = MenuLook.Button(box.Transform, "CancelButton", MenuTexts.Get("Cancel"), new Vector2(180, -160), size,
            MenuButtonStyle.Quiet, 34, "Esc");
        view.CancelButton.OnClick.AddListener(view.OnHidePressed);
        return view;
    }

    protected override void OnEnable()
    {
        if (PlayerName.Current is { } names && NameField != null)
            NameField.Text = names.Name;
        UpdateStatusText("CanEditNickname", _standartStatusColor);
        InitializeOffer();
    }

    protected override void OnDestroy()
    {
        if (NameField != null && NameField.IsAlive)
            NameField.OnValidateInput = null;
    }

    /// <summary>Shows the dialog over the screen with the current name and price, the field focused.</summary>
    public void Open()
    {
        GameObject.SetActive(true);
        GameObject.Transform.SetAsLastSibling();
        NameField?.ActivateInputField();
    }

    public void Close() => Hide();

    public void OnHidePressed() => Hide();

    public void Hide()
    {
        NameField?.DeactivateInputField();
        GameObject.SetActive(false);
    }

    /// <summary>The typed name without size tags.</summary>
    public string InputText => RemoveSizeTags(NameField?.Text ?? "");

    public static string RemoveSizeTags(string text) => MainMenuUIChatWindow.RemoveTags(text);

    /// <summary>
    /// The visible length: the text's length less its complete colour tags. <paramref name="haveColorTag"/> is true
    /// when a colour tag, complete or still being typed, is in the text. An unfinished tag counts as visible.
    /// </summary>
    public static int NameLength(string text, out bool haveColorTag)
    {
        int tags = 0;
        MatchCollection complete = ColorTag.Matches(text);
        foreach (Match m in complete)
            tags += m.Length;
        haveColorTag = complete.Count > 0 || UnfinishedColorTag.IsMatch(ColorTag.Replace(text, ""));
        int length = text.Length - tags;
        Log.Info("NameLength " + length.ToString(CultureInfo.InvariantCulture));
        return length;
    }

    /// <summary>
    /// The field's check of each typed character: taken while the visible length is below 16, or while a colour tag
    /// is being written; never beyond <see cref="MaxRawLength"/> characters in all. '\0' refuses it.
    /// </summary>
    public char OnValidateInput(string text, int charIndex, char addedChar)
    {
        if (text.Length >= MaxRawLength)
            return '\0';
        int length = NameLength(RemoveSizeTags(text), out bool haveColorTag);   // size tags are dropped anyway
        return haveColorTag || length < MaxVisibleLength ? addedChar : '\0';
    }

    /// <summary>The short reason a proposed name is not taken (a text key), or null when it may be.</summary>
    public static string? Problem(string? name)
    {
        string trimmed = (name ?? "").Trim();
        if (!PlayerIdentityModule.FitsLength(trimmed))
            return "name_too_long";
        var status = PlayerName.Current?.GetNameStatus(trimmed) ?? (trimmed.Length == 0 ? NameStatus.empty : NameStatus.correct);
        return status switch
        {
            NameStatus.empty => "name_empty",
            NameStatus.duplicate => "name_duplicate",
            _ => null,
        };
    }

    /// <summary>The rename button: an empty or unchanged name is refused on the status line, others go on.</summary>
    public void OnUpdateNamePressed()
    {
        if (PlayerName.Current is not { } names)
            return;
        switch (names.GetNameStatus(InputText))
        {
            case NameStatus.correct:
                TryUpdateName();
                break;
            case NameStatus.empty:
                UpdateStatusText("EmptyNameWarning", _errorStatusColor);
                break;
            case NameStatus.duplicate:
                UpdateStatusText("DuplicateNameWarning", _errorStatusColor);
                break;
        }
    }

    /// <summary>Too long: a message box. Otherwise the confirmation (free the first time), or the bank when the gold is short.</summary>
    public void TryUpdateName()
    {
        string name = InputText;
        if (NameLength(name, out _) > MaxVisibleLength || name.Length > MaxRawLength)
        {
            GenericMessageBoxScreen.Show(MenuTexts.Get("Error"), MenuTexts.Get("YourNameIsTooLongBaby"), "", MenuTexts.Get("SystemOK"), "",
                () => { }, () => { }, null, "");
            return;
        }
        string text = MenuTexts.Get("EditNameWarning").Replace("{0}", name, StringComparison.Ordinal);
        PlayerIdentityModule? identity = Identity;
        if (identity?.WasBought() == true)
        {
            if (CurrencyBehaviour.instance?.HaveMoneyForCost(CurrencyType.HARD, identity.GetCost()) != true)
            {
                OnAcceptGoingToBank();
                return;
            }
        }
        else
        {
            text = MenuTexts.Get("FreeEditNameWarning") + " " + text;
        }
        if (MessageBox is { } box)
            box.ShowMessageBox(MenuTexts.Get("WARNING"), text, MainMenuUiMessageBoxType.MessageChoose, BuyName, null, true);
        else   // a screen without the menu's message boxes asks in a generic box
            GenericMessageBoxScreen.Show(MenuTexts.Get("WARNING"), text, "", MenuTexts.Get("SystemOK"), MenuTexts.Get("Cancel"), BuyName, () => { }, null, "");
    }

    /// <summary>Runs the rename command; the price is paid from the second rename on.</summary>
    public void BuyName()
    {
        bool renamed;
        try
        {
            renamed = IdentityCommands.ChangeName(InputText.Trim());
        }
        catch (Exception e) when (e is InvalidOperationException or NullReferenceException)
        {
            Log.Error(CantChangeName + ": " + e.Message);
            return;
        }
        if (!renamed)
        {
            Log.Error(CantChangeName);
            return;
        }
        Log.Info("Player renamed to " + InputText.Trim());
        UpdateStatus(NameStatus.correct);
        InitializeOffer();
    }

    public void UpdateStatus(NameStatus status)
    {
        switch (status)
        {
            case NameStatus.correct:
                UpdateStatusText("NameWasChanged", _successStatusColor);
                break;
            case NameStatus.empty:
                UpdateStatusText("EmptyNameWarning", _errorStatusColor);
                break;
            case NameStatus.duplicate:
                UpdateStatusText("DuplicateNameWarning", _errorStatusColor);
                break;
        }
    }

    /// <summary>The free note while the player never renamed, and the button's price (none the first time).</summary>
    public void InitializeOffer()
    {
        PlayerIdentityModule? identity = Identity;
        bool free = identity?.WasBought() != true;
        _firstTimeTxt?.GameObject.SetActive(free);
        _renameBtn?.Initialize(MenuTexts.Get("RENAME"), CurrencyType.HARD, identity?.GetCost() ?? 0);
        _renameBtn?.Initialize(free, CurrencyType.HARD, identity?.GetCost() ?? 0);
        if (_renameBtn?._title is { } title)
            title.RectTransform.OffsetMax = new Vector2(free ? 0 : -130, 0);   // the price stands at the right
    }

    /// <summary>Too little gold: the bank's gold packs, and the dialog closes.</summary>
    public void OnAcceptGoingToBank()
    {
        if (Transfer is not { } transfer)
        {
            Log.Error(TransferIsNull);
            return;
        }
        transfer.OpenQVPacks();
        Hide();
    }

    private void UpdateStatusText(string key, Color color)
    {
        if (StatusText == null)
            return;
        StatusText.Value = MenuTexts.Get(key);
        StatusText.Color = color;
    }

    private MainMenuUiMessageBox? MessageBox =>
        _messageBox != null && _messageBox.IsAlive ? _messageBox : _messageBox = FindObjectOfType<MainMenuUiMessageBox>();

    private MainMenuUiTransfer? Transfer =>
        _transfer != null && _transfer.IsAlive ? _transfer : _transfer = FindObjectOfType<MainMenuUiTransfer>();

    private static PlayerIdentityModule? Identity
    {
        get
        {
            Container container = ContainerHolder.Container;
            bool ignore = container.IgnoreResolveErrors;
            container.IgnoreResolveErrors = true;
            try
            {
                return container.IsRegistred<PlayerIdentityModule>() ? container.Resolve<PlayerIdentityModule>() : null;
            }
            catch (Exception e) when (e is NullReferenceException or InvalidOperationException)
            {
                return null;
            }
            finally
            {
                container.IgnoreResolveErrors = ignore;
            }
        }
    }
}
