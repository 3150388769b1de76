using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Engine.UI.Events;
using Velkars.Menu;
using Velkars.UI;
using Velkars.UI.Widgets;

namespace Velkars.Graphics;

/// <summary>
/// The settings window of the battle's pause screen: the quality level (one toggle per level), inverted controls
/// and the volume, read when it opens and committed when it closes (Close, or the pause screen closing).
/// </summary>
public static class BattleSettingsWindow
{
    public const string OpenLabel = "settings_title";

    /// <summary>Builds the hidden window under <paramref name="parent"/> and the button that opens it.</summary>
    public static SettingsChanger Build(Transform parent)
    {
        var open = MenuLook.Button(parent, "SettingsButton", MenuTexts.Get(OpenLabel), Vector2.Zero, new Vector2(300, 80),
            MenuButtonStyle.Secondary, 32);
        MenuLook.Pin((RectTransform)open.Transform, new Vector2(1, 1), new Vector2(-40, -40));

        var window = MenuLook.Panel(parent, "SettingsWindow", new Vector2(0, 0), new Vector2(1000, 620), MenuLook.PanelFill.WithAlpha(1f));
        window.GameObject.SetActive(false);
        var rt = window.RectTransform;
        MenuLook.Label(rt, "Title", new Vector2(0, 240), new Vector2(900, 80), MenuTexts.Get(OpenLabel), 48, MenuLook.Accent, bold: true);
        var changer = window.GameObject.AddComponent<SettingsChanger>();

        MenuLook.Label(rt, "QualityLabel", new Vector2(-260, 120), new Vector2(400, 70), MenuTexts.Get("settings_quality"), 34, MenuLook.Ink,
            TextAnchor.MiddleLeft);
        var group = window.GameObject.AddComponent<ToggleGroup>();
        for (int level = 0; level < QualityTable.Names.Length; level++)
        {
            var toggle = ToggleButton(rt, "Quality " + level, bl_AllOptions.QualityName(level), new Vector2(20 + level * 170, 120), new Vector2(160, 76));
            toggle.Group = group;
            changer.graphicQualityToggles.Add(new ToggleWithValue { Toggle = toggle, Value = level });
        }

        MenuLook.Label(rt, "InverseLabel", new Vector2(-260, 10), new Vector2(400, 70), MenuTexts.Get("settings_inverse"), 34, MenuLook.Ink,
            TextAnchor.MiddleLeft);
        var inverse = ToggleButton(rt, "Inverse", MenuTexts.Get("OFF"), new Vector2(190, 10), new Vector2(160, 76));
        changer.isInverseYToggle = inverse;
        var inverseText = inverse.Transform.Find("Text")?.GetComponent<Text>();
        inverse.GameObject.AddComponent<ToggleLabel>().Bind(inverse, inverseText);

        MenuLook.Label(rt, "VolumeLabel", new Vector2(-260, -100), new Vector2(400, 70), MenuTexts.Get("settings_volume"), 34, MenuLook.Ink,
            TextAnchor.MiddleLeft);
        var slider = UIFactory.CreateSlider(rt, "Volume", new Vector2(170, -100), new Vector2(360, 30));
        changer.soundVolumeSlider = slider;
        var percent = MenuLook.Label(rt, "VolumeValue", new Vector2(420, -100), new Vector2(120, 60), "", 32, MenuLook.Accent, bold: true);
        var observer = percent.GameObject.AddComponent<UITextProgressObserver>();
        observer.textUI = percent;
        slider.OnValueChanged.AddListener(observer.UpdateProgress);

        var close = MenuLook.Button(rt, "CloseButton", MenuTexts.Get("settings_save"), new Vector2(0, -230), new Vector2(300, 84), MenuButtonStyle.Primary, 34);
        close.OnClick.AddListener(() => window.GameObject.SetActive(false));
        // Open, the window is a dialog over the pause screen: Return presses its close button, Escape closes it
        // (both commit), and the pause screen's buttons and keys wait until it is closed.
        close.IsDefault = true;
        window.GameObject.AddComponent<ModalScope>().Cancelled = () => window.GameObject.SetActive(false);
        open.OnClick.AddListener(() => window.GameObject.SetActive(!window.GameObject.ActiveSelf));
        return changer;
    }

    /// <summary>Shows ON or OFF (in the current language) on a toggle's label, following it (also when set without
    /// notice, or when the language changes).</summary>
    public class ToggleLabel : Behaviour
    {
        [NonSerialized] private Toggle? _toggle;
        [NonSerialized] private Text? _text;

        public void Bind(Toggle toggle, Text? text)
        {
            _toggle = toggle;
            _text = text;
        }

        protected override void Update()
        {
            if (_toggle != null && _text != null)
            {
                string shown = MenuTexts.Get(_toggle.IsOn ? "ON" : "OFF");
                if (_text.Value != shown)
                    _text.Value = shown;
            }
        }
    }

    /// <summary>A toggle that looks like a menu button and is underlined while on.</summary>
    private static Toggle ToggleButton(RectTransform parent, string name, string label, Vector2 at, Vector2 size)
    {
        var face = MenuLook.Button(parent, name, label, at, size, MenuButtonStyle.Quiet, 30);
        var colors = face.Colors;
        face.Enabled = false;
        var toggle = face.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = face.TargetGraphic;
        toggle.Colors = colors;
        var mark = ScreenParts.Child<Image>(face.Transform, "Checkmark", new Vector2(0, -size.Y / 2 + 8), new Vector2(size.X - 30, 8));
        mark.Sprite = MenuLook.Rounded;
        mark.Type = ImageType.Sliced;
        mark.Color = MenuLook.Accent;
        mark.RaycastTarget = false;
        toggle.Graphic = mark;
        return toggle;
    }
}
