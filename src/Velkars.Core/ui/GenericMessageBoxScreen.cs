using Velkars.Engine.Core;
using Velkars.Engine.UI.Events;
using Velkars.Shared.App;

namespace Velkars.UI;

/// <summary>
/// The one message box of the client, a screen on the <see cref="GuiScreenType.Dialog"/> layer: caption, optional
/// description and icon, up to two buttons and an optional tap-anywhere action. A button press hides the box
/// (kept for reuse), runs <see cref="OnClose"/>, then the button's action; with auto-hide off only the action runs.
/// </summary>
public class GenericMessageBoxScreen : Behaviour, IPointerDownHandler
{
    public const string DefaultTemplateName = "GenericMessageBoxScreen";

    /// <summary>The template used instead of <see cref="DefaultTemplateName"/> when set.</summary>
    private static readonly WorldLocal<string> DefaultTemplateOverrideSlot = new(static () => "", heldByHost: true);
    public static string DefaultTemplateOverride { get => DefaultTemplateOverrideSlot.Value; set => DefaultTemplateOverrideSlot.Value = value; }

    [Dependency] private Gui? _gui = null;

    /// <summary>The screen manager, from the dependency container.</summary>
    public Gui? Gui
    {
        get => _gui ??= ContainerHolder.Container.Resolve<Gui>();
        private set => _gui = value;
    }

    private IMessageBoxView? _viewModel;
    private bool _isAutoHide = true;
    private bool _isHideBlockedByAnim;
    private bool _animationPlaying;
    private Action _onPressA = () => { };
    private Action _onPressB = () => { };
    private Action? _onTapAnywhere;
    private float _invertAt = -1;

    public Action OnClose = () => { };

    /// <summary>Raised with the box whenever its object is switched off (hidden or closed).</summary>
    public event Action<GenericMessageBoxScreen> OnHide = _ => { };

    public string Caption { get; private set; } = "";
    public string Description { get; private set; } = "";
    public string Icon { get; private set; } = "";
    public string ButtonALabel { get; private set; } = "";
    public string ButtonBLabel { get; private set; } = "";

    public IMessageBoxView? View => _viewModel;

    public bool IsHIdeBlockedByAnim => _animationPlaying && _isHideBlockedByAnim;

    public bool IsAutoHide
    {
        get => _isAutoHide && !IsHIdeBlockedByAnim;
        set => _isAutoHide = value;
    }

    /// <summary>The template a box of <paramref name="template"/> is made from: the override replaces the default name.</summary>
    public static string GetTemplateName(string? template)
    {
        if (string.IsNullOrEmpty(template) || template == DefaultTemplateName)
            return string.IsNullOrEmpty(DefaultTemplateOverride) ? DefaultTemplateName : DefaultTemplateOverride;
        return template;
    }

    /// <summary>Shows a box from <paramref name="def"/> with its auto-hide flag; null when it cannot be shown.</summary>
    public static GenericMessageBoxScreen? Show(GenericMessageBoxDef def)
    {
        GenericMessageBoxScreen? box = Show(def.Caption, def.Description, def.Icon, def.ButtonALabel, def.ButtonBLabel,
            def.ButtonAAction, def.ButtonBAction, def.TapAnywhereAction, def.Template);
        if (box != null)
        {
            box.IsAutoHide = def.AutoHide;
            box.EscapePressesA = def.EscapePressesA || string.IsNullOrEmpty(def.ButtonBLabel);
        }
        return box;
    }

    /// <summary>Whether Escape presses button A (set from the box's definition when it is shown).</summary>
    public bool EscapePressesA
    {
        get => _escapePressesA;
        set
        {
            _escapePressesA = value;
            var modal = GetComponent<ModalScope>() ?? GameObject.AddComponent<ModalScope>();
            modal.Cancelled = value ? OnPressA : null;
        }
    }
    private bool _escapePressesA;

    public static GenericMessageBoxScreen? Show(string caption, string description, string icon, string buttonALabel,
        string buttonBLabel, Action? buttonAAction, Action? buttonBAction, Action? tapAnywhereAction, string template)
    {
        Log.Info("Message box: " + caption + (string.IsNullOrEmpty(description) ? "" : " | " + description));
        GenericMessageBoxScreen? box = Show(template);
        if (box == null)
        {
            Log.Error("Screen is null!!!");
            return null;
        }
        box.Setup(caption, description, icon, buttonALabel, buttonBLabel, buttonAAction, buttonBAction, tapAnywhereAction);
        return box;
    }

    /// <summary>Shows the box template on the dialog layer without setting it up.</summary>
    public static GenericMessageBoxScreen? Show(string template)
    {
        Gui? gui = ContainerHolder.Container.Resolve<Gui>();
        if (gui == null)
        {
            Log.Error("Message box not shown, there is no screen manager");
            return null;
        }
        return gui.Show<GenericMessageBoxScreen>(GetTemplateName(template), GuiScreenType.Dialog);
    }

    /// <summary>Like <see cref="Show(GenericMessageBoxDef)"/>, but the box stays until the screen manager closes it.</summary>
    public static GenericMessageBoxScreen? ShowError(GenericMessageBoxDef def)
    {
        GenericMessageBoxScreen? box = Show(def);
        if (box != null)
            box.IsAutoHide = false;
        return box;
    }

    public static GenericMessageBoxScreen? ShowError(string caption, string description, string icon, string buttonALabel,
        string buttonBLabel, Action? buttonAAction, Action? buttonBAction, Action? tapAnywhereAction, string template)
    {
        GenericMessageBoxScreen? box = Show(caption, description, icon, buttonALabel, buttonBLabel, buttonAAction,
            buttonBAction, tapAnywhereAction, template);
        if (box != null)
            box.IsAutoHide = false;
        return box;
    }

    protected override void Awake()
    {
        _isAutoHide = true;
        _viewModel = GetComponents<IMessageBoxView>().FirstOrDefault();
    }

    public void Setup(string caption, string description, string icon, string buttonALabel, string buttonBLabel,
        Action? buttonAAction, Action? buttonBAction, Action? tapAnywhereAction)
    {
        ContainerHolder.Container.BuildUp(this);
        Caption = caption ?? "";
        Description = description ?? "";
        Icon = icon ?? "";
        ButtonALabel = buttonALabel ?? "";
        ButtonBLabel = buttonBLabel ?? "";
        _onPressA = buttonAAction ?? (() => { });
        _onPressB = buttonBAction ?? (() => { });
        _onTapAnywhere = tapAnywhereAction;
        if (_viewModel == null)
            return;
        _viewModel.ShowDescription(true);
        _viewModel.Caption = Caption;
        _viewModel.Description = Description;
        if (Description.Length == 0)
            _viewModel.ShowDescription(false);
        _viewModel.Icon = Icon;
        _viewModel.ButtonA = ButtonALabel;
        _viewModel.ButtonB = ButtonBLabel;
        _viewModel.UpdateView();
    }

    public void SetComplexCaption(string caption, params object[] parameters)
    {
        Caption = string.Format(System.Globalization.CultureInfo.InvariantCulture, caption, parameters);
        if (_viewModel != null)
            _viewModel.Caption = Caption;
    }

    public void SetComplexDescription(string caption, params object[] parameters)
    {
        Description = string.Format(System.Globalization.CultureInfo.InvariantCulture, caption, parameters);
        if (_viewModel != null)
            _viewModel.Description = Description;
    }

    public void OnPressA() => Press(_onPressA);

    public void OnPressB() => Press(_onPressB);

    /// <summary>Old name of a tap anywhere on the box.</summary>
    public void OnTapAnywhere()
    {
        if (_onTapAnywhere != null)
            Press(_onTapAnywhere);
    }

    public void OnPointerDown(PointerEventData eventData) => OnTapAnywhere();

    /// <summary>Destroys the box when auto-hide is in effect.</summary>
    public void Close()
    {
        if (!IsAutoHide)
            return;
        if (Gui != null)
            Gui.Close(GameObject);
        else
            Destroy(GameObject);
    }

    /// <summary>Sets auto-hide; after <paramref name="delayToInvert"/> seconds of real time it flips once.</summary>
    public void SetAutoHide(bool isAutoHide, float delayToInvert)
    {
        _isAutoHide = isAutoHide;
        _invertAt = delayToInvert > 0 ? Time.RealtimeSinceStartup + delayToInvert : -1;
    }

    /// <summary>Whether the box's own animation is playing; the animation's events block and unblock auto-hide.</summary>
    public bool AnimationPlaying
    {
        get => _animationPlaying;
        set => _animationPlaying = value;
    }

    public void OnAnimEventBlockAutoHide() => _isHideBlockedByAnim = true;

    public void OnAnimEventUnblockAutoHide() => _isHideBlockedByAnim = false;

    public bool TrySkipTextAnimation() => false;

    protected override void Update()
    {
        if (_invertAt >= 0 && Time.RealtimeSinceStartup >= _invertAt)
        {
            _invertAt = -1;
            bool effective = IsAutoHide;
            _isAutoHide = effective ? IsHIdeBlockedByAnim : true;
        }
    }

    protected override void OnDisable() => OnHide(this);

    private void Press(Action action)
    {
        if (IsAutoHide)
        {
            if (Gui != null)
                Gui.Hide(GameObject, false);
            else
                GameObject.SetActive(false);
            OnClose();
        }
        action();
    }
}
