namespace Velkars.UI;

/// <summary>What a generic message box shows: caption, description, icon, up to two buttons and their actions.</summary>
public class GenericMessageBoxDef
{
    public string Caption = "";
    public string Description = "";
    public string Icon = "";
    public string ButtonALabel = "";
    public string ButtonBLabel = "";
    public Action ButtonAAction = () => { };
    public Action ButtonBAction = () => { };
    public Action? TapAnywhereAction;
    public string Template = GenericMessageBoxScreen.DefaultTemplateName;
    public bool AutoHide = true;
    /// <summary>
    /// Escape presses button A (the box's "no" or "cancel"). A box with one button always closes on Escape; a box
    /// asking a choice that Escape must not make (which progress to keep) leaves this off.
    /// </summary>
    public bool EscapePressesA;
}
