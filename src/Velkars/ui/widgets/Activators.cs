using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Menu;
using Velkars.Shared.App;
using Velkars.Store;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.UI.Widgets;

/// <summary>Reports its object's enabling (true) and disabling (false).</summary>
public class UISceneObjectEnableEventCaller : Behaviour
{
    public event Action<bool> OnActiveChanged = _ => { };

    protected override void OnEnable() => OnActiveChanged(true);

    protected override void OnDisable() => OnActiveChanged(false);
}

/// <summary>Reacts to the enabling and disabling of any of its callers; with several, the latest event wins.</summary>
public abstract class UIEnableEventListenerBase : Behaviour
{
    public List<UISceneObjectEnableEventCaller> ObjectsToDepend = new();

    protected override void Awake() => SubscribeListeners();

    protected override void OnDestroy() => UnsubscribeListeners();

    public virtual void SubscribeListeners()
    {
        foreach (UISceneObjectEnableEventCaller caller in ObjectsToDepend)
            if (caller != null)
                caller.OnActiveChanged += OnAnyObjectChangeActiveState;
    }

    public virtual void UnsubscribeListeners()
    {
        foreach (UISceneObjectEnableEventCaller caller in ObjectsToDepend)
            if (caller != null)
                caller.OnActiveChanged -= OnAnyObjectChangeActiveState;
    }

    public abstract void OnAnyObjectChangeActiveState(bool isActive);
}

/// <summary>Colours its image <see cref="activeColor"/> while a caller was last enabled, its own colour otherwise.</summary>
public class UIImgColorChangerEnableEventListener : UIEnableEventListenerBase
{
    public Image? img;
    public Color activeColor = Color.White;
    public Color basicColor;

    protected override void Awake()
    {
        img ??= GetComponent<Image>();
        if (img != null)
            basicColor = img.Color;
        base.Awake();
    }

    public override void OnAnyObjectChangeActiveState(bool isActive)
    {
        if (img != null)
            img.Color = isActive ? activeColor : basicColor;
    }
}

/// <summary>Colours its text <see cref="activeColor"/> while a caller was last enabled, its own colour otherwise.</summary>
public class UITextColorChangerEnableEventListener : UIEnableEventListenerBase
{
    public Text? textUI;
    public Color basicColor;
    public Color activeColor = Color.White;

    protected override void Awake()
    {
        textUI ??= GetComponent<Text>();
        if (textUI != null)
            basicColor = textUI.Color;
        base.Awake();
    }

    public override void OnAnyObjectChangeActiveState(bool isActive)
    {
        if (textUI != null)
            textUI.Color = isActive ? activeColor : basicColor;
    }
}

/// <summary>A list of objects switched together; only those whose own state differs are touched.</summary>
public class DependingObjectControllerBase : Behaviour
{
    public GameObject?[] dependingObjects = Array.Empty<GameObject?>();

    public virtual void SetActiveDependingObjects(bool isActive)
    {
        foreach (GameObject? go in dependingObjects)
            go.SetActiveFast(isActive);
    }
}

/// <summary>Shows its objects while it is enabled and hides them while disabled (the other way round when inversed).</summary>
public class UIDependingSetActivator : DependingObjectControllerBase
{
    public bool isInversed;

    public virtual void EnableAllObjects() => SetActiveDependingObjects(!isInversed);

    public virtual void DisableAllObjects() => SetActiveDependingObjects(isInversed);

    protected override void OnEnable() => EnableAllObjects();

    protected override void OnDisable() => DisableAllObjects();
}

/// <summary>Shows its objects exactly while premium is active (or inactive, when inversed), checked every frame.</summary>
public class UIDependingObjectsByPremium : DependingObjectControllerBase
{
    [Dependency] public PremiumSubscription? premiumSubscription;
    public bool isInversed;

    protected override void Awake() => ContainerHolder.Container.BuildUp(typeof(UIDependingObjectsByPremium), this);

    /// <summary>Whether premium is active now.</summary>
    protected virtual bool IsPremium => premiumSubscription != null && premiumSubscription.IsActive;

    protected override void Update() => SetActiveDependingObjects(IsPremium ^ isInversed);
}

/// <summary>Keeps its objects hidden while it is shown (after every frame).</summary>
public class UILevelPanelObjectController : DependingObjectControllerBase
{
    protected override void LateUpdate()
    {
        if (GameObject.ActiveInHierarchy)
            SetActiveDependingObjects(false);
    }
}

/// <summary>Keeps one target active while this component is enabled and inactive while it is disabled (or the reverse).</summary>
public class ActiveDependent : Behaviour
{
    public GameObject? _target;
    public bool _inverse;

    protected override void OnEnable() => _target?.SetActive(!_inverse);

    protected override void OnDisable() => _target?.SetActive(_inverse);
}

/// <summary>Base of components that show or hide the image of their own object.</summary>
public class UIDependingImageStateBase : Behaviour
{
    public Image? image;

    protected override void Awake() => image ??= GetComponent<Image>();

    public virtual void SetActiveImage(bool isActive) => image.SetActive(isActive);
}

/// <summary>Colours a backdrop by the main menu's state: the menu colour in the main menu, the base colour elsewhere.</summary>
public class ABackgroundPlug : Behaviour
{
    public Color mainMenuColor = new(0, 0, 0, 0);
    public Color baseColor;
    public MainMenuUiState? stateBehaviour;
    public Image? img;

    protected override void Awake()
    {
        stateBehaviour ??= FindObjectOfType<MainMenuUiState>();
        img ??= GetComponent<Image>();
        if (img != null)
        {
            baseColor = img.Color;
            img.Color = mainMenuColor;
        }
        if (stateBehaviour != null)
            stateBehaviour.onStateChanged += ChangeColorByState;
    }

    public void ChangeColorByState(UserInterfaceState state) => SetColor(state == UserInterfaceState.MainMenu ? mainMenuColor : baseColor);

    public void ChageColor(bool isAlpha) => SetColor(isAlpha ? mainMenuColor : baseColor);

    private void SetColor(Color color)
    {
        if (img != null)
            img.Color = color;
    }

    protected override void OnDestroy()
    {
        if (stateBehaviour != null)
            stateBehaviour.onStateChanged -= ChangeColorByState;
    }
}

/// <summary>
/// Shows its image exactly while a text has something in it. An image on this component's own object is switched
/// by its enabled flag (switching the object off would stop the check for good); any other by its object.
/// </summary>
public class ImageDisablerByEmptyText : Behaviour
{
    public Text? textToCheck;
    public Image? imgToDisable;

    protected override void Awake() => imgToDisable = GetComponent<Image>() ?? imgToDisable;

    protected override void Update()
    {
        if (imgToDisable == null)
            return;
        bool show = !string.IsNullOrEmpty(textToCheck?.Value);
        if (ReferenceEquals(imgToDisable.GameObject, GameObject))
        {
            if (imgToDisable.Enabled != show)
                imgToDisable.Enabled = show;
        }
        else
            imgToDisable.SetActive(show);
    }
}
