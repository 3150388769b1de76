using Velkars.Engine.Core;
using Velkars.Shared.App;

namespace Velkars.UI;

/// <summary>
/// The one message box of the client, a screen on the <see cref="GuiScreenType.Dialog"/> layer. For now it keeps
/// its texts and actions without drawing them: a caller (or a test) presses its buttons through
/// <see cref="OnPressA"/> and <see cref="OnPressB"/>. Each box is also written to the log.
/// </summary>
public class GenericMessageBoxScreen : Behaviour
{
    public const string DefaultTemplateName = "GenericMessageBoxScreen";

    /// <summary>The template used instead of <see cref="DefaultTemplateName"/> when set.</summary>
    public static string DefaultTemplateOverride = "";

    private Action _onPressA = () => { };
    private Action _onPressB = () => { };
    private Action? _onTapAnywhere;
    private bool _isAutoHide = true;

    public Action OnClose = () => { };

    public string Caption { get; private set; } = "";
    public string Description { get; private set; } = "";
    public string ButtonALabel { get; private set; } = "";
    public string ButtonBLabel { get; private set; } = "";

    public bool IsAutoHide
    {
        get => _isAutoHide;
        set => _isAutoHide = value;
    }

    /// <summary>The template a box of <paramref name="template"/> is made from: the override replaces the default name.</summary>
    public static string GetTemplateName(string? template)
    {
        if (string.IsNullOrEmpty(template) || template == DefaultTemplateName)
            return string.IsNullOrEmpty(DefaultTemplateOverride) ? DefaultTemplateName : DefaultTemplateOverride;
        return template;
    }

    /// <summary>Shows a box from <paramref name="def"/>; null when there is no screen manager.</summary>
    public static GenericMessageBoxScreen? Show(GenericMessageBoxDef def)
    {
        GenericMessageBoxScreen? box = Show(def.Caption, def.Description, def.Icon, def.ButtonALabel, def.ButtonBLabel,
            def.ButtonAAction, def.ButtonBAction, def.TapAnywhereAction, def.Template);
        if (box != null)
            box.IsAutoHide = def.AutoHide;
        return box;
    }

    public static GenericMessageBoxScreen? Show(string caption, string description, string icon, string buttonALabel,
        string buttonBLabel, Action? buttonAAction, Action? buttonBAction, Action? tapAnywhereAction, string template)
    {
        Log.Info("Message box: " + caption + (string.IsNullOrEmpty(description) ? "" : " | " + description));
        Gui? gui = ContainerHolder.Container.Resolve<Gui>();
        if (gui == null)
        {
            Log.Error("Message box not shown, there is no screen manager: " + caption);
            return null;
        }
        GenericMessageBoxScreen? box = gui.Show<GenericMessageBoxScreen>(GetTemplateName(template), GuiScreenType.Dialog);
        box?.Setup(caption, description, icon, buttonALabel, buttonBLabel, buttonAAction, buttonBAction, tapAnywhereAction);
        return box;
    }

    /// <summary>Like <see cref="Show(GenericMessageBoxDef)"/>, but the box stays until it is closed.</summary>
    public static GenericMessageBoxScreen? ShowError(GenericMessageBoxDef def)
    {
        GenericMessageBoxScreen? box = Show(def);
        if (box != null)
            box.IsAutoHide = false;
        return box;
    }

    public void Setup(string caption, string description, string icon, string buttonALabel, string buttonBLabel,
        Action? buttonAAction, Action? buttonBAction, Action? tapAnywhereAction)
    {
        Caption = caption ?? "";
        Description = description ?? "";
        ButtonALabel = buttonALabel ?? "";
        ButtonBLabel = buttonBLabel ?? "";
        _onPressA = buttonAAction ?? (() => { });
        _onPressB = buttonBAction ?? (() => { });
        _onTapAnywhere = tapAnywhereAction;
    }

    public void OnPressA() => Press(_onPressA);

    public void OnPressB() => Press(_onPressB);

    public void OnTapAnywhere()
    {
        if (_onTapAnywhere != null)
            Press(_onTapAnywhere);
    }

    /// <summary>Closes the box when auto-hide is in effect.</summary>
    public void Close()
    {
        if (!_isAutoHide)
            return;
        ContainerHolder.Container.Resolve<Gui>()?.Close(GameObject);
        OnClose();
    }

    private void Press(Action action)
    {
        if (_isAutoHide)
            Close();
        action();
    }
}
