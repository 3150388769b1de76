/*
 * Keeps the menu header's caption in step with the current menu state, and gives buttons a way to
 * change that state. Build makes the caption containers and lists them in menuItems; after that
 * the state controller's onStateChanged event calls ShowItemByState, which finds the entry for the
 * new state and leaves its container shown. NavigateMenuButton works from the other end: a press
 * calls ChangeState on a MainMenuUiState, the type whose event the header listens to.
 */
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.UI;

namespace Velkars.Menu;

/// <summary>The header's caption: shows the container of the shown menu state and hides the others.</summary>
public class MainMenuHeaderController : Behaviour
{
    [Serializable]
    public class MenuItem
    {
        public UserInterfaceState interfaceState;
        public GameObject? activeContainer;
        public Text? text;

        public UserInterfaceState InterfaceState => interfaceState;
        public GameObject? ActiveContainer => activeContainer;
        public Text? Text => text;
    }

    public List<MenuItem> menuItems = new();
    public MainMenuUiState? stateController;

    protected override void Awake()
    {
        // A controller assigned beforehand is kept, otherwise the scene is searched this once. One
        // assigned after Awake is not subscribed to.
        stateController ??= FindObjectOfType<MainMenuUiState>();
        if (stateController != null)
            stateController.onStateChanged += ShowItemByState;
    }

    protected override void OnDestroy()
    {
        // The event holds a reference to this header, so without this the controller would go on
        // calling it after it is destroyed.
        if (stateController != null)
            stateController.onStateChanged -= ShowItemByState;
    }

    public void ShowItemByState(UserInterfaceState state) => DisableAllContainersButOne(GetContainerByState(state));

    public bool IsNeededState(UserInterfaceState state) => GetContainerByState(state) != null;

    /// <summary>
    /// The first entry wins when a state is listed twice, and a state without an entry gives null.
    /// </summary>
    public MenuItem? GetContainerByState(UserInterfaceState state) => menuItems.FirstOrDefault(i => i.interfaceState == state);

    /// <summary>
    /// Entries are compared by reference, so a second entry for the same state is hidden too; null
    /// hides them all.
    /// </summary>
    public void DisableAllContainersButOne(MenuItem? item)
    {
        foreach (MenuItem other in menuItems)
            if (!ReferenceEquals(other, item))
                other.activeContainer?.SetActive(false);
        // Showing comes last, so a container shared by two entries ends up visible.
        item?.activeContainer?.SetActive(true);
    }

    /// <summary>Adds the captions of the hub, the battle choice and the bank after the game's name.</summary>
    public void Build(RectTransform strip)
    {
        (UserInterfaceState State, string Caption)[] captions =
        {
            (UserInterfaceState.MainMenu, "HANGAR"), (UserInterfaceState.PlayGame, "BATTLE"), (UserInterfaceState.PremiumMenu, "BANK"),
        };
        foreach (var (state, caption) in captions)
        {
            var container = RectTransform.Create(state + "Caption", strip, Vector2.Zero, new Vector2(400, 90));
            MenuLook.Pin(container, new Vector2(0, 0.5f), new Vector2(420, 0));
            var bar = ScreenParts.Child<Image>(container, "Bar", new Vector2(-196, 0), new Vector2(6, 56));
            bar.Color = MenuLook.Accent;
            bar.RaycastTarget = false;
            var text = MenuLook.Label(container, "Text", new Vector2(12, 0), new Vector2(370, 80), MenuTexts.Get(caption), 40, MenuLook.InkDim,
                TextAnchor.MiddleLeft, bold: true);
            // ShowItemByState runs only on a change, so the first caption is chosen here; without
            // a controller it is the hangar's.
            container.GameObject.SetActive(state == (stateController?.UiState ?? UserInterfaceState.MainMenu));
            menuItems.Add(new MenuItem { interfaceState = state, activeContainer = container.GameObject, text = text });
        }
    }
}

/// <summary>Turns the button on its object into a shortcut to one menu state.</summary>
public class NavigateMenuButton : Behaviour
{
    public UserInterfaceState stateToGoWhenOnClick;
    public Button? btn;
    public MainMenuUiState? uiState;

    protected override void Awake()
    {
        btn = GetComponent<Button>();
        uiState = FindObjectOfType<MainMenuUiState>();
        if (btn == null)
            return;
        // Listeners added before this Awake are dropped; add others afterwards.
        btn.OnClick.RemoveAllListeners();
        btn.OnClick.AddListener(MenuSounds.PlayClick);   // the menu's click, as every button has
        // Both fields are read at the press, so the target state can still be set after Awake.
        btn.OnClick.AddListener(() => uiState?.ChangeState(stateToGoWhenOnClick, true));
    }
}
