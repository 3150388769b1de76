/*
 * Drives one tab button of the shop. Toggle changes become OnSelected or OnUnselect, and the tab's
 * own handlers for these recolour the underline. SelectToggle is the separate path for selection
 * from code, and it alone raises the static event, which carries the tab type. SetData must
 * therefore come before SelectToggle, or listeners get no useful type.
 */
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.UI;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Store;

/// <summary>A tab button: its toggle, caption, icon and an underline coloured by selection (yellow for "PremiumSub").</summary>
public class UiPremiumShopTab : Behaviour
{
    public static readonly Vector2 Size = new(300, 90);
    public const string PremiumTab = "PremiumSub";

    public Toggle? _toggle;
    public Text? _text;
    public Image? _icon;
    public Image? _lineImage;
    public Localize? _localizeText;
    public Color _selectColor = new(1, 1, 1, 1);
    public Color _unselectColor = new(0.5f, 0.5f, 0.5f, 1);
    public Color _premiumColor = new(1, 0.9215686f, 0.0156863f, 1);
    public event Action OnSelected = () => { };
    public event Action OnUnselect = () => { };
    private static readonly WorldLocal<Action<string>> OnPremiumShopTabSelectedSlot = new(static () => _ => { }, heldByHost: true);
    /// <summary>
    /// The slot starts with a handler that does nothing, so removing the last real subscriber still
    /// leaves a delegate to raise.
    /// </summary>
    public static event Action<string> OnPremiumShopTabSelected { add => OnPremiumShopTabSelectedSlot.Value += value; remove => OnPremiumShopTabSelectedSlot.Value = (OnPremiumShopTabSelectedSlot.Value - value)!; }
    [NonSerialized] private string _tabType = "";
    [NonSerialized] private PremiumShopTabVisualData? _data;
    [NonSerialized] private bool _hooked;

    public string TabType => _tabType;

    protected override void Awake() => Hook();

    private void Hook()
    {
        // Both Awake and SetData come here, in whichever order they happen to run. Without the
        // flag the toggle would get its listener twice and raise its events twice per change.
        if (_hooked)
            return;
        _hooked = true;
        _toggle?.OnValueChanged.AddListener(OnToggle);
        // _data is read when the event fires, not when the handler is added, so a tab hooked in
        // Awake still gets the right colour after SetData. The comparison uses the Name, not the
        // TabType.
        OnSelected += () => SetColorLine(_data?.Name == PremiumTab ? _premiumColor : _selectColor);
        OnUnselect += () => SetColorLine(_unselectColor);
    }

    private void OnToggle(bool value)
    {
        if (value)
            Handlers.Raise(OnSelected);
        else
            Handlers.Raise(OnUnselect);
    }

    public void SetToggleGroup(ToggleGroup? group)
    {
        if (_toggle == null)
            return;
        // Turned off before the group is assigned, so the tab joins its new group unselected.
        _toggle.IsOn = false;
        _toggle.Group = group;
    }

    public void SetData(PremiumShopTabVisualData data)
    {
        Hook();
        if (_text != null)
            _text.Value = data.Name;
        if (_icon != null)
            _icon.Sprite = data.Icon;
        _tabType = data.TabType;
        SetLocalizeKey(data.Name);
        _data = data;
    }

    public void SetLocalizeKey(string text)
    {
        if (_localizeText != null)
            _localizeText.Term = text;
    }

    /// <summary>Sets the toggle on exactly for a selection that is not the initial one; only a real selection raises the class-wide event.</summary>
    public void SelectToggle(bool isSelect, bool fromInitalization)
    {
        // A selected tab during initialisation gives true && !true = false: the toggle is set off
        // and the static event stays silent.
        bool on = isSelect && !fromInitalization;
        if (_toggle != null)
            _toggle.IsOn = on;
        if (on)
            Handlers.Raise(OnPremiumShopTabSelectedSlot.Value, _tabType);
    }

    public void SetColorLine(Color color)
    {
        if (_lineImage != null)
            _lineImage.Color = color;
    }
}
