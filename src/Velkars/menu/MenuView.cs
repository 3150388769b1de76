using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.UI;
using In = Velkars.Engine.Input.Input;
using KeyCode = Velkars.Engine.Input.KeyCode;

namespace Velkars.Menu;

/// <summary>
/// A three-view menu (main, profile, store) with a back button and a loading overlay that may be asked for
/// before the view exists. In the menu it follows the shown screen (<see cref="Follow"/>): the bank and the offers
/// are its store, the player information its profile; its overlay tells that the store has not started yet.
/// </summary>
public class MenuView : Behaviour
{
    public enum MenuState
    {
        MainMenu = 0,
        Profile = 1,
        Store = 2,
    }

    public const string NotYetMessage = "Not yet...";

    public MenuState currentMenuState;
    public Button? BackButton;
    public GameObject? LoadingOverlay;
    private static readonly WorldLocal<MenuView?> InstanceSlot = new(static () => default!, heldByHost: true);
    public static MenuView? instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }
    private static readonly WorldLocal<bool?> NeededBeforeInitSlot = new(static () => default!, heldByHost: true);
    public static bool? neededBeforeInit { get => NeededBeforeInitSlot.Value; set => NeededBeforeInitSlot.Value = value; }
    private bool _started;

    public void NavigateToMainMenu()
    {
        LoadingOverlay?.SetActive(false);
        currentMenuState = MenuState.MainMenu;
        ToggleMenuObjects();
    }

    public void NavigateToProfile()
    {
        currentMenuState = MenuState.Profile;
        ToggleMenuObjects();
    }

    public void NavigateToStore()
    {
        currentMenuState = MenuState.Store;
        ToggleMenuObjects();
    }

    public void ToggleMenuObjects()
    {
        foreach (string name in Enum.GetNames<MenuState>())
        {
            Transform? child = Transform.Find(name);
            if (child == null)
                continue;
            child.GameObject.SetActive(true);
            child.GameObject.SetActive(string.Equals(name, currentMenuState.ToString(), StringComparison.OrdinalIgnoreCase));
        }
        BackButton?.GameObject.SetActive(currentMenuState != MenuState.MainMenu);
    }

    public static void SetLoadingOverlayVisiblity(bool state)
    {
        MenuView? view = instance != null && instance.IsAlive ? instance : null;
        if (view == null)
        {
            Log.Info(NotYetMessage);
            neededBeforeInit = state;
            return;
        }
        if (state && view.currentMenuState != MenuState.MainMenu)
            view.LoadingOverlay?.SetActive(true);
        else
            view.LoadingOverlay?.SetActive(false);
    }

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> (at once when not positive); its exception is logged.</summary>
    public void WaitAndDo(float seconds, Action? action)
    {
        if (action == null)
            return;
        if (seconds <= 0)
        {
            action();
            return;
        }
        StartRoutine(Later(seconds, action));
    }

    private static System.Collections.IEnumerator Later(float seconds, Action action)
    {
        yield return new WaitForSeconds(seconds);
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    public const string StoreStartingKey = "StoreStarting";

    /// <summary>The view of a menu screen: the bank and the offers are the store, the player information the profile.</summary>
    public static MenuState ViewOf(UserInterfaceState state) => state switch
    {
        UserInterfaceState.PremiumMenu or UserInterfaceState.Packages => MenuState.Store,
        UserInterfaceState.PlayerInfo => MenuState.Profile,
        _ => MenuState.MainMenu,
    };

    /// <summary>Goes to the view of the shown menu screen.</summary>
    public void Follow(UserInterfaceState state)
    {
        switch (ViewOf(state))
        {
            case MenuState.Store:
                NavigateToStore();
                break;
            case MenuState.Profile:
                NavigateToProfile();
                break;
            default:
                NavigateToMainMenu();
                break;
        }
    }

    /// <summary>
    /// The menu's view over the screens' area (it takes no presses): its overlay is a dimmed band with the store's
    /// waiting line, over the bank's goods.
    /// </summary>
    public static MenuView Build(Transform parent)
    {
        var rt = RectTransform.Create(nameof(MenuView), parent, Vector2.Zero, Vector2.Zero);
        ScreenParts.Stretch(rt);
        rt.OffsetMax = new Vector2(0, -MenuLook.HeaderHeight);
        rt.GameObject.SetActive(false);
        var view = rt.GameObject.AddComponent<MenuView>();
        var overlay = MenuLook.Panel(rt, "LoadingOverlay", new Vector2(0, 30), new Vector2(1000, 130),
            new Velkars.Engine.Maths.Color(0.03f, 0.05f, 0.09f, 0.9f));
        overlay.RaycastTarget = false;
        var line = MenuLook.Label(overlay.Transform, "Text", Vector2.Zero, new Vector2(940, 110), Menu.MenuTexts.Get(StoreStartingKey), 44,
            MenuLook.Ink, bold: true);
        line.RaycastTarget = false;
        view.LoadingOverlay = overlay.GameObject;
        rt.GameObject.SetActive(true);
        return view;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    protected override void Update()
    {
        if (!_started)
        {
            _started = true;
            ToggleMenuObjects();
            BackButton?.OnClick.AddListener(NavigateToMainMenu);
            instance = this;
            if (neededBeforeInit is { } wanted)
            {
                neededBeforeInit = null;
                SetLoadingOverlayVisiblity(wanted);
            }
            else
                LoadingOverlay?.SetActive(false);
        }
        if (currentMenuState != MenuState.MainMenu && In.GetKey(KeyCode.Escape))
            NavigateToMainMenu();
    }
}
