using System.Globalization;
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Engine.Rendering;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Menu;
using Velkars.Progression;
using Velkars.Shared.App;
using Velkars.Shared.Records.Backend;
using Velkars.Sync.Network;
using Velkars.UI;
using Color = Velkars.Engine.Maths.Color;
using Color32 = Velkars.Engine.Maths.Color32;
using In = Velkars.Engine.Input.Input;
using KeyCode = Velkars.Engine.Input.KeyCode;

namespace Velkars.Services.Dialogs;

/// <summary>Where the menu's guided tour is asked whether it is over: null while the scene has none.</summary>
public static class MenuTutorialLookup
{
    public static readonly Func<bool?> SceneTour = () =>
        EngineObject.FindObjectOfType<Velkars.Missions.MenuTutorial>() is { } tour ? tour.isTutorialFinished : null;

    private static readonly WorldLocal<Func<bool?>> FinishedSlot = new(static () => SceneTour, heldByHost: true);
    public static Func<bool?> Finished { get => FinishedSlot.Value; set => FinishedSlot.Value = value; }

    /// <summary>True where no tour runs: none in the scene, or one that is over.</summary>
    public static bool FinishedOrAbsent => Finished() ?? true;
}

/// <summary>
/// Asks for a rating after a good battle: in the menu, once the guided tour is over, after enough flights, with
/// enough kills since the menu was last left, and never again after a rating or a refusal ("later" waits
/// <see cref="_skipFlights"/> more flights). A high rating opens the game's store page, a low one the feedback dialog.
/// </summary>
public class RateUsController : Behaviour
{
    public const string _refusedKey = "RateUsRefused";
    public const string _ratedKey = "RateUsRated";
    public const string _skippedKey = "RateUsSkipped";
    public const string RateLow = "UI_RATE_GAME_LOW";
    public const string RateHigh = "UI_RATE_GAME_HIGH";
    public const string RateRefuse = "UI_RATE_GAME_REFUSE";
    public const string RateLater = "UI_RATE_GAME_LATER";

    /// <summary>The store page of the game's own application id.</summary>
    private static readonly WorldLocal<string> StorePageUrlSlot = new(static () => "https://play.google.com/store/apps/details?id=", heldByHost: true);
    public static string StorePageUrl { get => StorePageUrlSlot.Value; set => StorePageUrlSlot.Value = value; }

    private static readonly WorldLocal<RateUsController?> InstanceSlot = new(static () => default!, heldByHost: true);
    private static RateUsController? _instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }
    private static readonly WorldLocal<int?> KillsInPrevGameSlot = new(static () => default!, heldByHost: true);
    private static int? _killsInPrevGame { get => KillsInPrevGameSlot.Value; set => KillsInPrevGameSlot.Value = value; }

    public uint _needKills = 2;
    public uint _minFlights = 3;
    public uint _skipFlights = 5;
    public UserInterfaceState _stateToShowAtStart = UserInterfaceState.MainMenu;
    public float delayToShowAtStart = 1f;
    public Func<Transform, RateUsDlgView> _rateDialogTemplate = RateUsDlgView.Build;
    public Func<Transform, SendFeedbackDlg> _sendFeedbackDialogTemplate = SendFeedbackDlg.Build;
    /// <summary>Where the dialogs are made (the menu's canvas).</summary>
    [NonSerialized] public Transform? DialogParent;

    [NonSerialized] private MainMenuUiState? _uiState;
    [NonSerialized] private RateUsDlgView? _rateDialog;
    [NonSerialized] private string _appLink = "";

    public static RateUsController? instance => _instance != null && _instance.IsAlive ? _instance : null;

    public bool isOpen { get; private set; }

    public RateUsDlgView? Dialog => _rateDialog;

    public string AppLink => _appLink;

    /// <summary>The kill count when the menu was last left (none at the start of a run).</summary>
    public static int? KillsInPrevGame
    {
        get => _killsInPrevGame;
        set => _killsInPrevGame = value;
    }

    /// <summary>Forgets the run's kill mark (tests: each run starts without one).</summary>
    public static void Forget()
    {
        _killsInPrevGame = null;
        _instance = null;
    }

    protected override void Awake()
    {
        if (instance != null && !ReferenceEquals(instance, this))
        {
            Destroy(GameObject);
            return;
        }
        _instance = this;
    }

    protected override void OnDestroy()
    {
        if (_uiState != null && _uiState.IsAlive)
            _uiState.onStateChanged -= OnStateChanged;
        if (ReferenceEquals(_instance, this))
            _instance = null;
    }

    private static int Kills => StatisticTracker.Ensure().GetLabel(StatisticTracker.KILL_STAT)?.Value ?? 0;

    private static int Flights
    {
        get
        {
            StatisticTracker tracker = StatisticTracker.Ensure();
            return tracker.GetLabel(tracker.madeFlightsKey)?.Value ?? 0;
        }
    }

    /// <summary>Whether the request may be shown now (read anew each time).</summary>
    public bool canShow
    {
        get
        {
            long flights = Flights;
            bool skipOk = true;
            if (PlayerPrefs.HasKey(_skippedKey))
                skipOk = flights - PlayerPrefs.GetInt(_skippedKey) >= _skipFlights;
            long? killsDelta = _killsInPrevGame is { } before ? Kills - (long)before : null;
            bool tutorialOver = MenuTutorialLookup.Finished() == true;
            return tutorialOver && !GetBool(_refusedKey) && !GetBool(_ratedKey) && flights >= _minFlights && skipOk
                   && killsDelta is { } delta && delta >= _needKills;
        }
    }

    protected override void Start()
    {
        _killsInPrevGame ??= Kills;
        _appLink = StorePageUrl + Application.Identifier;
        _uiState = FindObjectOfType<MainMenuUiState>();
        if (_uiState == null)
            return;
        _uiState.onStateChanged += OnStateChanged;
        StartRoutine(DelayedCheck());
    }

    /// <summary>Leaving the menu for a battle: the kills made from now on count towards the next request.</summary>
    protected override void OnDisable() => _killsInPrevGame = Kills;

    private System.Collections.IEnumerator DelayedCheck()
    {
        yield return new WaitForSeconds(delayToShowAtStart);
        if (_uiState != null && _uiState.IsAlive && _uiState.UiState == _stateToShowAtStart)
            TryShow();
    }

    private void OnStateChanged(UserInterfaceState state)
    {
        if (state == UserInterfaceState.MainMenu)
            TryShow();
    }

    /// <summary>Asks through the pop-up queue: the request waits for the pop-ups open or asked before it (a reward, say).</summary>
    public void TryShow()
    {
        if (!canShow || isOpen || _queued)
            return;
        _queued = true;
        PopupsStatesHolder.Enqueue("rate us", () => { _queued = false; Show(); }, () =>
        {
            _queued = false;
            return IsAlive && canShow && !isOpen;
        });
    }

    [NonSerialized] private bool _queued;

    public void Show()
    {
        if (isOpen)
            return;
        _rateDialog ??= _rateDialogTemplate(DialogParent ?? Transform);
        if (_rateDialog.GetComponent<PopupsStatesHolder>() == null)
            _rateDialog.GameObject.AddComponent<PopupsStatesHolder>();   // the others wait while it is open
        _rateDialog.GameObject.SetActive(true);
        _rateDialog.Transform.SetAsLastSibling();
        _rateDialog.onRatePressed += OnRatePressed;
        _rateDialog.onRefusePressed += OnRefusePressed;
        _rateDialog.onLaterPressed += OnRateLaterPressed;
        _rateDialog.onHidePressed += OnRateLaterPressed;   // closing counts as "later"
        isOpen = true;
        Log.Info("Rate us: asked");
    }

    public void Hide()
    {
        if (_rateDialog != null && _rateDialog.IsAlive)
        {
            _rateDialog.GameObject.SetActive(false);
            _rateDialog.onRatePressed -= OnRatePressed;
            _rateDialog.onRefusePressed -= OnRefusePressed;
            _rateDialog.onLaterPressed -= OnRateLaterPressed;
            _rateDialog.onHidePressed -= OnRateLaterPressed;
        }
        isOpen = false;
    }

    /// <summary>The back key closes the dialog without an answer.</summary>
    protected override void LateUpdate()
    {
        if (isOpen && In.GetKeyDown(KeyCode.Escape) && Velkars.Engine.UI.Events.ModalScope.KeysReach(GameObject))
            Hide();
    }

    public void OnRatePressed(int rate)
    {
        SetBool(_ratedKey);
        if (rate < 4)
        {
            GameStatistics.DesignEvent(RateLow);
            _sendFeedbackDialogTemplate(DialogParent ?? Transform).Transform.SetAsLastSibling();
        }
        else
        {
            GameStatistics.DesignEvent(RateHigh);
            Application.OpenURL(_appLink);
        }
        Log.Info("Rate us: rated " + rate.ToString(CultureInfo.InvariantCulture));
        Hide();
    }

    public void OnRefusePressed()
    {
        SetBool(_refusedKey);
        GameStatistics.DesignEvent(RateRefuse);
        Log.Info("Rate us: refused");
        Hide();
    }

    public void OnRateLaterPressed()
    {
        PlayerPrefs.SetInt(_skippedKey, Flights);
        PlayerPrefs.Save();
        GameStatistics.DesignEvent(RateLater);
        Log.Info("Rate us: later");
        Hide();
    }

    private static bool GetBool(string key) => PlayerPrefs.GetInt(key, 0) != 0;

    private static void SetBool(string key)
    {
        PlayerPrefs.SetInt(key, 1);
        PlayerPrefs.Save();
    }
}

/// <summary>The rating dialog: five stars (1 to 5), "later", "no, thanks" and a close button.</summary>
public class RateUsDlgView : Behaviour
{
    public event Action<int> onRatePressed = _ => { };
    public event Action onRefusePressed = () => { };
    public event Action onLaterPressed = () => { };
    public event Action onHidePressed = () => { };

    [NonSerialized] public readonly List<Button> Stars = new();
    [NonSerialized] public Button? LaterButton, RefuseButton, CloseButton;

    public static RateUsDlgView Build(Transform parent)
    {
        var cover = ScreenParts.Child<Image>(parent, "RateUsDialog", Vector2.Zero, Vector2.Zero);
        ScreenParts.Stretch(cover.RectTransform);
        cover.Color = new Color(0f, 0f, 0f, 0.6f);
        cover.GameObject.SetActive(false);
        var view = cover.GameObject.AddComponent<RateUsDlgView>();
        var box = MenuLook.Panel(cover.Transform, "Box", new Vector2(0, 0), new Vector2(900, 520));
        MenuLook.Label(box.Transform, "Caption", new Vector2(0, 190), new Vector2(800, 70), MenuTexts.Get("RateUsCaption"), 44, MenuLook.Ink, bold: true);
        MenuLook.Label(box.Transform, "Text", new Vector2(0, 110), new Vector2(800, 80), MenuTexts.Get("RateUsText"), 28, MenuLook.InkDim);
        for (int i = 1; i <= 5; i++)
        {
            int rate = i;
            Button star = MenuLook.Button(box.Transform, "Star" + i, "", new Vector2(-300 + (i - 1) * 150, 0), new Vector2(120, 120), MenuButtonStyle.Secondary, 30);
            var icon = ScreenParts.Child<Image>(star.Transform, "Icon", Vector2.Zero, new Vector2(84, 84));
            icon.Sprite = RateUsArt.Star;
            icon.Color = MenuLook.Accent;
            icon.RaycastTarget = false;
            MenuLook.Label(star.Transform, "Number", new Vector2(0, -80), new Vector2(120, 36), rate.ToString(CultureInfo.InvariantCulture), 24, MenuLook.InkDim);
            star.OnClick.AddListener(() => view.OnRatePressed(rate));
            view.Stars.Add(star);
        }
        view.LaterButton = MenuLook.Button(box.Transform, "LaterButton", MenuTexts.Get("RateUsLater"), new Vector2(-200, -180), new Vector2(340, 84),
            MenuButtonStyle.Secondary, 32);
        view.LaterButton.OnClick.AddListener(view.OnRateLaterPressed);
        view.RefuseButton = MenuLook.Button(box.Transform, "RefuseButton", MenuTexts.Get("RateUsNever"), new Vector2(200, -180), new Vector2(340, 84),
            MenuButtonStyle.Quiet, 32);
        view.RefuseButton.OnClick.AddListener(view.OnRefusePressed);
        view.CloseButton = MenuLook.Button(box.Transform, "CloseButton", "X", new Vector2(400, 210), new Vector2(70, 70), MenuButtonStyle.Quiet, 36);
        view.CloseButton.OnClick.AddListener(view.OnHidePressed);
        return view;
    }

    public void OnRatePressed(int rate) => onRatePressed(rate);

    public void OnRefusePressed() => onRefusePressed();

    public void OnRateLaterPressed() => onLaterPressed();

    public void OnHidePressed() => onHidePressed();
}

/// <summary>The feedback dialog after a low rating: an e-mail field, the message, Send and Cancel.</summary>
public class SendFeedbackDlg : Behaviour
{
    public const string Method = "Feedback";

    [NonSerialized] public InputField? _emailField;
    [NonSerialized] public InputField? _messageField;
    [NonSerialized] public Button? SendButton, CancelButton;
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
        view._messageField.ActivateInputField();
        _open = view;
        return view;
    }

    private static InputField Field(Transform parent, string name, string placeholder, Vector2 at, Vector2 size)
    {
        var field = UIFactory.CreateInputField(parent, name, placeholder, at, size);
        if (field.GetComponent<Image>() is { } face)
        {
            face.Sprite = MenuLook.Rounded;
            face.Type = ImageType.Sliced;
            face.Color = new Color(0.16f, 0.22f, 0.33f, 1f);
        }
        field.CharacterLimit = name == "EmailField" ? 120 : 2000;
        if (field.TextComponent is { } typed)
        {
            typed.FontSize = 28;
            typed.Color = MenuLook.Ink;
            typed.SupportRichText = false;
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
        if (message.Length > 0)
        {
            Container root = ContainerHolder.Container;
            RequestQueue? queue = root.IsRegistred<RequestQueue>() ? root.Resolve<RequestQueue>() : null;
            var request = new Request { SendFeedback = SendFeedback.Create(_emailField?.Text ?? "", message, SystemInfo.DeviceUniqueIdentifier) };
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
        if (In.GetKeyDown(KeyCode.Escape) && Velkars.Engine.UI.Events.ModalScope.KeysReach(GameObject) && _messageField is not { IsFocused: true } && _emailField is not { IsFocused: true })
            Hide();
    }

    public void Hide() => Destroy(GameObject);
}

/// <summary>The star drawn for the rating buttons.</summary>
internal static class RateUsArt
{
    private static Sprite? _star;

    public static Sprite Star => _star ??= MakeStar(64);

    private static Sprite MakeStar(int size)
    {
        var texture = new Texture2D(size, size) { Name = "RateUsStar", WrapMode = TextureWrapMode.Clamp };
        var points = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            double angle = Math.PI / 2 + i * Math.PI / 5;
            float r = i % 2 == 0 ? size * 0.48f : size * 0.2f;
            points[i] = new Vector2(size / 2f + r * (float)Math.Cos(angle), size / 2f + r * (float)Math.Sin(angle));
        }
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                texture.SetPixel(x, y, new Color32(255, 255, 255, (byte)(Inside(points, new Vector2(x + 0.5f, y + 0.5f)) ? 255 : 0)));
        texture.Apply();
        return Sprite.Create(texture);
    }

    private static bool Inside(Vector2[] polygon, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            if ((polygon[i].Y > p.Y) != (polygon[j].Y > p.Y)
                && p.X < (polygon[j].X - polygon[i].X) * (p.Y - polygon[i].Y) / (polygon[j].Y - polygon[i].Y) + polygon[i].X)
                inside = !inside;
        }
        return inside;
    }
}
