using System.Globalization;
using Velkars.Common;
using Velkars.Engine.Core;
using System.Numerics;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;
using Velkars.Engine.Scenes;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Progression;
using Velkars.Shared.App;
using Velkars.Shared.Records;
using Velkars.Sync.Network;
using Velkars.UI;
using Velkars.UI.Widgets;
using Velkars.Vehicles;

namespace Velkars.Menu;

/// <summary>
/// The request overlay: hides the hangar's menu anchors while a request runs or a message is up and puts them
/// back afterwards; messages can be asked for with a delay.
/// </summary>
public class KR_RequestOperator : Behaviour
{
    public const int FailedMessage = 0;
    public const int NoMoneyMessage = 1;

    private static readonly WorldLocal<KR_RequestOperator?> InstanceSlot = new(static () => default!, heldByHost: true);
    public static KR_RequestOperator? instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    public GameObject? ROprator;
    public KR_UIMessage?[] Messges = Array.Empty<KR_UIMessage?>();
    public GameObject?[] Anchors = Array.Empty<GameObject?>();
    public bool[]? AnchorsStatus;
    public float messageEchoTimer;
    public bool messageRun;
    public int mwssageType;
    public bool isActivate;
    private bool _hidden;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    /// <summary>
    /// True saves the anchors' flags and hides them; false puts back the saved flags. While the anchors are hidden
    /// a second hide keeps the first saved flags, so one restore shows what was shown before.
    /// </summary>
    public void HideMenus(bool isTrue)
    {
        if (isTrue)
        {
            if (!_hidden)
            {
                _hidden = true;
                AnchorsStatus = new bool[Anchors.Length];
                for (int i = 0; i < Anchors.Length; i++)
                    AnchorsStatus[i] = Anchors[i] is { } anchor && anchor.IsAlive && anchor.ActiveSelf;
            }
            SetAll(_ => false);
        }
        else if (AnchorsStatus is { } saved)
        {
            _hidden = false;
            SetAll(i => i < saved.Length && saved[i]);
        }
    }

    /// <summary>False hides every anchor; true sets each to its saved flag.</summary>
    public void HideStatusOperation(bool status)
    {
        if (!status)
            SetAll(_ => false);
        else if (AnchorsStatus is { } saved)
            SetAll(i => i < saved.Length && saved[i]);
    }

    private void SetAll(Func<int, bool> state)
    {
        for (int i = 0; i < Anchors.Length; i++)
            if (Anchors[i] is { } anchor && anchor.IsAlive)
                anchor.SetActive(state(i));
    }

    public void StartOperator()
    {
        isActivate = true;
        HideMenus(true);
        ROprator?.SetActive(true);
    }

    public void EndOperator()
    {
        isActivate = false;
        ROprator?.SetActive(false);
        HideMenus(false);
    }

    public void MessageStart(int type, float echotimer)
    {
        mwssageType = type;
        messageEchoTimer = echotimer;
        messageRun = true;
    }

    public void Message_NoMoney() => MessageStart(NoMoneyMessage, 0);

    /// <summary>
    /// The not-enough-money window for a price of <paramref name="amount"/> in <paramref name="currency"/>; its bank
    /// button is there for the currencies the bank sells.
    /// </summary>
    public void Message_NoMoney(CurrencyType currency, int amount)
    {
        if (Window(NoMoneyMessage) is { } window)
        {
            window.goldBuy = currency == CurrencyType.HARD;
            if (window.Price != null)
                window.Price.Value = string.Format(CultureInfo.CurrentCulture, Menu.MenuTexts.Get("NotEnoughMoneyPrice"),
                    amount.ToString("N0", CultureInfo.CurrentCulture) + " " + Menu.MenuTexts.Get(window.goldBuy ? "GOLD" : "CREDITS"));
            window.BankButton?.GameObject.SetActive(currency is CurrencyType.SOFT or CurrencyType.HARD);
        }
        Message_NoMoney();
    }

    /// <summary>The window telling that a request failed, with its caption and the reason.</summary>
    public void Message_Failed(string title, string reason)
    {
        if (Window(FailedMessage) is { } window)
        {
            if (window.Title != null)
                window.Title.Value = title;
            if (window.Price != null)
                window.Price.Value = reason;
        }
        MessageStart(FailedMessage, 0);
    }

    private KR_UIMessage? Window(int type) =>
        type >= 0 && type < Messges.Length && Messges[type] is { } window && window.IsAlive ? window : null;

    protected override void Update()
    {
        if (!messageRun)
            return;
        if (messageEchoTimer > 0)
        {
            messageEchoTimer -= Time.DeltaTime;
            return;
        }
        isActivate = true;
        HideMenus(true);
        Log.Info("MessageStart");
        if (Window(mwssageType) is { } window)
            window.GameObject.SetActive(true);
        else
            Log.Error("No message window of type " + mwssageType + " over the menu");
        messageRun = false;
    }

    public void MessageStop()
    {
        isActivate = false;
        HideMenus(false);
        foreach (KR_UIMessage? window in Messges)
            if (window != null && window.IsAlive)
                window.GameObject.SetActive(false);
    }

    public bool GetActivateStatus() => isActivate;
}

/// <summary>A message window of the request overlay.</summary>
public class KR_UIMessage : Behaviour
{
    public Text? Title;
    public Text? Price;
    public bool goldBuy;
    /// <summary>Closes the window and opens the bank on the tab of the missing currency; absent on plain messages.</summary>
    [NonSerialized] public Button? BankButton;
}

/// <summary>A message window over the hangar; the menus hide while it is open.</summary>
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
        KR_RequestOperator.instance?.HideMenus(true);
        _messageGO?.SetActive(true);
    }

    public void CloseWindow()
    {
        _messageGO?.SetActive(false);
        KR_RequestOperator.instance?.HideMenus(false);
    }

    /// <summary>Whether the window is up.</summary>
    public bool IsOpen => _messageGO is { IsAlive: true, ActiveSelf: true };

    /// <summary>
    /// The menu's window: a caption, the message (long enough for a web address) and OK; Escape closes it too.
    /// It sits on the canvas beside the anchors the request overlay hides, so it stays in sight while they step aside.
    /// </summary>
    public static KR_MessageLoadout Build(Transform canvas)
    {
        var host = new GameObject(nameof(KR_MessageLoadout));   // stays active: it runs the routines of the window's callers
        host.Transform.SetParent(canvas, false);
        var window = host.AddComponent<KR_MessageLoadout>();
        var panel = MenuLook.Panel(canvas, "MessageLoadoutWindow", Vector2.Zero, new Vector2(1100, 480));
        window._messageGO = panel.GameObject;
        window._messageTitle = MenuLook.Label(panel.Transform, "Title", new Vector2(0, 160), new Vector2(1020, 80), "", 54, MenuLook.Accent, bold: true);
        window._messageMsg = MenuLook.Label(panel.Transform, "Message", new Vector2(0, 20), new Vector2(1020, 190), "", 36, MenuLook.Ink);
        window._messageMsg.HorizontalOverflow = HorizontalWrapMode.Wrap;
        var ok = MenuLook.Button(panel.Transform, "OkButton", Menu.MenuTexts.Get("OK"), new Vector2(0, -160), new Vector2(340, 100),
            MenuButtonStyle.Primary, 42);
        ok.IsDefault = true;
        ok.OnClick.AddListener(window.CloseWindow);
        panel.GameObject.AddComponent<Velkars.Engine.UI.Events.ModalScope>().Cancelled = window.CloseWindow;
        panel.GameObject.SetActive(false);
        return window;
    }
}

/// <summary>A nation and its flag.</summary>
[Serializable]
public class Nation
{
    public NationType NationType;
    public Sprite? NationIco;
}

/// <summary>The nation table: each nation's flag by its type.</summary>
public class KR_NationBehaviour : Behaviour
{
    public List<Nation> NationList = new();
    private readonly Dictionary<NationType, Nation> _nationDictionary = new();

    /// <summary>Fills the table; a repeated nation is logged and skipped, the entries after it still count.</summary>
    protected override void Awake()
    {
        _nationDictionary.Clear();
        foreach (Nation nation in NationList)
        {
            if (!_nationDictionary.TryAdd(nation.NationType, nation))
                Log.Warning("The nation table lists " + nation.NationType + " twice; the first entry is kept");
        }
    }

    public Nation? GetNation(NationType type) => _nationDictionary.GetValueOrDefault(type);

    /// <summary>Puts a nation table with these entries on the object (filled when it wakes).</summary>
    public static KR_NationBehaviour Place(GameObject host, List<Nation> nations)
    {
        bool active = host.ActiveSelf;
        host.SetActive(false);
        var table = host.AddComponent<KR_NationBehaviour>();
        table.NationList = nations;
        host.SetActive(active);
        return table;
    }

    /// <summary>Every nation with a flag drawn in code.</summary>
    public static List<Nation> DrawnFlags() =>
        Enum.GetValues<NationType>().Select(t => new Nation { NationType = t, NationIco = NationFlags.Draw(t) }).ToList();
}

/// <summary>Small flag pictures drawn in code: bands and a mark per nation.</summary>
public static class NationFlags
{
    public const int Width = 48, Height = 32;
    private static readonly Dictionary<NationType, Sprite> Cache = new();

    public static Sprite Draw(NationType type)
    {
        if (Cache.TryGetValue(type, out Sprite? cached))
            return cached;
        var tex = new Texture2D(Width, Height) { Name = "Flag_" + type, WrapMode = TextureWrapMode.Clamp };
        Color32 white = new(245, 245, 245, 255), red = new(206, 32, 41, 255), blue = new(0, 57, 166, 255);
        Color32 black = new(20, 20, 20, 255), gold = new(255, 206, 0, 255), green = new(0, 122, 61, 255);
        Color32 orange = new(255, 153, 51, 255), navy = new(1, 33, 105, 255), yellow = new(254, 204, 2, 255);
        Color32 sky = new(0, 106, 167, 255), dark = new(1, 65, 28, 255);
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                int row = Height - 1 - y;   // from the top
                float h = row / (float)Height, w = x / (float)Width;
                float cx = x - Width / 2f + 0.5f, cy = row - Height / 2f + 0.5f;
                Color32 c = type switch
                {
                    NationType.RUSSIAN => h < 1 / 3f ? white : h < 2 / 3f ? blue : red,
                    NationType.AMERICAN => row < 16 && x < 20 ? (x % 4 == 1 && row % 4 == 1 ? white : navy) : (row / 3 % 2 == 0 ? red : white),
                    NationType.GERMANY => h < 1 / 3f ? black : h < 2 / 3f ? red : gold,
                    NationType.CHINA => (x - 10) * (x - 10) + (row - 9) * (row - 9) < 16 ? gold : red,
                    NationType.FRANCE => w < 1 / 3f ? blue : w < 2 / 3f ? white : red,
                    NationType.VELICOBRITANY => Math.Abs(cx) < 3 || Math.Abs(cy) < 3 ? red
                        : Math.Abs(cx) < 6 || Math.Abs(cy) < 6 || Math.Abs(cx * 2 / 3f - cy) < 2.5f || Math.Abs(cx * 2 / 3f + cy) < 2.5f ? white : navy,
                    NationType.JAPAN => cx * cx + cy * cy < 81 ? red : white,
                    NationType.INDIAN => h < 1 / 3f ? orange : h < 2 / 3f ? (cx * cx + cy * cy < 16 ? navy : white) : green,
                    NationType.PAKISTAN => w < 0.25f ? white : (x - 30) * (x - 30) + cy * cy < 81 && (x - 33) * (x - 33) + (cy + 2) * (cy + 2) >= 64 ? white : dark,
                    NationType.ITALY => w < 1 / 3f ? green : w < 2 / 3f ? white : red,
                    NationType.SWEDEN => Math.Abs(x - 17) < 3 || Math.Abs(cy) < 3 ? yellow : sky,
                    _ => white,
                };
                tex.SetPixel(x, y, c);
            }
        tex.Apply();
        return Cache[type] = Sprite.Create(tex);
    }
}

/// <summary>A label showing the player's backend id and the device id (and the platform user's id when signed in).</summary>
public class PlayeIdIndicator : Behaviour
{
    [Dependency] private RequestQueue? _requestQueue = null;
    private Text? _textField;
    private bool _started;

    protected override void Update()
    {
        if (!_started)
        {
            _started = true;
            ContainerHolder.Container.BuildUp(typeof(PlayeIdIndicator), this);
            _textField = GetComponent<Text>();
            Log.Info("PlayerId: " + PlayerId + " device: " + RequestQueue.DeviceId);
        }
        if (_textField == null)
            return;
        string? user = SignedInUserId();
        string shown = user == null
            ? PlayerId + "\n" + RequestQueue.DeviceId
            : PlayerId + "\n" + user + "\n" + RequestQueue.DeviceId;
        if (_textField.Value != shown)
            _textField.Value = shown;
    }

    private string PlayerId => (_requestQueue?.PlayerId ?? Guid.Empty).ToString();

    /// <summary>The games-service user's id while the player is signed in, else none.</summary>
    private static string? SignedInUserId() =>
        Services.Games.GooglePlayLogin.Instance is { Service.IsAuthenticated: true } login ? login.Service.UserId : null;

    /// <summary>A small label with the ids, for the player to quote to support.</summary>
    public static PlayeIdIndicator Build(Transform parent, Vector2 position, Vector2 size)
    {
        var label = MenuLook.Label(parent, nameof(PlayeIdIndicator), position, size, "", 22, MenuLook.InkDim, TextAnchor.MiddleLeft);
        label.RaycastTarget = false;
        return label.GameObject.AddComponent<PlayeIdIndicator>();
    }
}

/// <summary>The close button of the daily rewards' claim pop-up: hides the pop-up and closes the daily-rewards screen.</summary>
public class MainMenuUiPanelReward : Behaviour
{
    public const string DailyRewardsType = "DailyRewards";

    public Progression.DailyRewardsInterface? _dailyRewardsInterface;

    protected override void Awake() =>
        _dailyRewardsInterface ??= FindObjectsOfType<Progression.DailyRewardsInterface>().FirstOrDefault(i => i.DailyRewardsType == DailyRewardsType);

    public void OnClickClose()
    {
        _dailyRewardsInterface?.OnCloseRewardsClick();
        _dailyRewardsInterface?.CloseDialy();
    }
}

/// <summary>One button of the menu selector manager with its effect holder and effect state.</summary>
[Serializable]
public class ButtonUIEffectContainer
{
    public Button? button;
    public UIEffectHolder? effectHolder;
    public UIEffectState EffectState;
}

public enum UIEffectState
{
    NONE = 0,
    IDLE = 1,
    SELECTED = 2,
}

/// <summary>
/// The hangar's colour grade: it gives the scene's orbiting hangar camera a post-processing stack
/// whose colour correction reads <see cref="_lutTexture2D"/>.
/// </summary>
public class MainMenuCameraEditor : Behaviour
{
    public Texture2D? _lutTexture2D;

    /// <summary>The stack it put on the camera (none when the scene has no hangar camera).</summary>
    [NonSerialized] public Graphics.PostProcessController? Controller;

    /// <summary>On its first frame, once every object of the scene is awake (the camera among them).</summary>
    protected override void Start()
    {
        if (FindObjectOfType<KR_LodoutCamera>() is not { } orbit)
        {
            Log.Warning("MainMenuCameraEditor: no hangar camera in the scene to grade");
            return;
        }
        Controller = orbit.GameObject.AddComponent<Graphics.PostProcessController>();
        if (Controller.ColorCorrection != null)
            Controller.ColorCorrection.LUT = _lutTexture2D;
    }
}

/// <summary>A boot scene's component that loads the start screen "MainMenu", once.</summary>
public class KR_Preloader : Behaviour
{
    private bool _loaded;

    protected override void Update()
    {
        if (_loaded)
            return;
        _loaded = true;
        SceneManager.LoadScene(Utilities.MainMenuPreloaderLevelName);
    }
}
