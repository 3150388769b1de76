using System.Globalization;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.Rendering;
using Velkars.Engine.Scenes;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Shared.Records;
using Velkars.UI;
using Velkars.UI.Widgets;
using Velkars.Vehicles;

namespace Velkars.Menu;

/// <summary>
/// The request overlay: hides the hangar's menu anchors while a request runs and puts them back afterwards; its
/// messages open over the menus, which stay as they are behind them. Messages can be asked for with a delay.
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
    /// a second hide keeps the first saved flags, so one restore shows what was shown before; a restore with nothing
    /// hidden leaves the anchors as they are.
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
        else if (_hidden && AnchorsStatus is { } saved)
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
                window.Price.Value = Menu.MenuTexts.Format("NotEnoughMoneyPrice",
                    Menu.MenuTexts.Term("{0} {1}", NumberTexts.Of(amount, "N0"), Menu.MenuTexts.Term(window.goldBuy ? "GOLD" : "CREDITS")));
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

/// <summary>A nation and its flag.</summary>
[Serializable]
public class Nation
{
    public NationType NationType;
    public Sprite? NationIco;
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
