/*
 * Builds the helicopter battle screen by extending the plane's canvas and makes it available as a
 * screen template. Register files Build under the screen path; Build takes the finished plane
 * canvas, adds the helicopter components to its root and puts a separate layer beneath the plane's
 * elements. BuildAltitude and BuildControls then fill that layer with the gauge and the touch
 * controls, while Build itself makes the attitude and aim marks. The parts work together through
 * references set here: a behaviour gets its images, sliders or sticks assigned right after they
 * are created.
 */
using System.Numerics;
using Velkars.Engine.Content;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.UI;
using Velkars.Vehicles;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Hud;

/// <summary>
/// The helicopter edition's battle canvas, built in code: the plane's canvas (instrument panel, weapon counters,
/// layout editor button) with the helicopter HUD on top — horizon and roll scale, the gun aim with its overheat
/// ring and hit flash, the altitude gauge with its target and danger zone, the climb and descend throttle, the
/// camera stick on the right half, and two movement layouts on the left (a joystick, or forward/stop/back
/// buttons; T switches them).
/// </summary>
public static class CopterHudTemplates
{
    /// <summary>
    /// Used both as the last part of the template's path and as the name of the built root object.
    /// </summary>
    public const string TemplateName = "BattleUiCopter";
    public const string HudObjectName = "CopterHud";
    public const string ClimbButtonName = "ThrottleUp";
    public const string DescendButtonName = "ThrottleDown";

    public static readonly Color Aim = new(1f, 0.92f, 0.016f, 1f);
    public static readonly Color Scale = new(0.55f, 1f, 0.6f, 0.85f);
    public static readonly Color Gauge = new(0.55f, 1f, 0.6f, 0.9f);
    public static readonly Color Danger = new(0.97f, 0.23f, 0.28f, 0.75f);
    public static readonly Color ButtonBack = new(0.05f, 0.07f, 0.1f, 0.55f);

    public static void Register()
    {
        // The plane's templates are registered first, since this canvas is built on top of theirs.
        // The check below lets Register be called again without registering Build twice.
        BattleUiTemplates.Register();
        if (!Templates.IsRegistered(Gui.ScreensPath + TemplateName))
            Templates.Register(Gui.ScreensPath + TemplateName, Build);
    }

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    private static RectTransform Part(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = RectTransform.Create(name, parent, position, size);
        rt.AnchorMin = rt.AnchorMax = anchor;
        return rt;
    }

    /// <summary>
    /// Raycasts are off unless asked for, so decoration does not swallow touches meant for the
    /// controls. The backs of the throttle, step and input mode buttons pass true.
    /// </summary>
    private static Image Picture(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Sprite sprite, Color color, bool raycast = false)
    {
        var image = Part(parent, name, anchor, position, size).GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.RaycastTarget = raycast;
        return image;
    }

    private static Text Label(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string value, int fontSize, Color color,
        TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var text = Part(parent, name, anchor, position, size).GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = alignment;
        text.RaycastTarget = false;
        return text;
    }

    public static GameObject Build()
    {
        var rootObject = BattleUiTemplates.BuildBattleUi();
        rootObject.Name = TemplateName;
        var root = (RectTransform)rootObject.Transform;
        var copterHud = rootObject.AddComponent<CopterHUD>();
        // The group is on the root, so its alpha covers the plane's panel and counters as well as
        // the helicopter layer.
        copterHud._canvasGroup = rootObject.AddComponent<CanvasGroup>();
        rootObject.AddComponent<CopterUnusageHudDisabler>();

        var hud = RectTransform.Create(HudObjectName, root, Vector2.Zero, Vector2.Zero);
        ScreenParts.Stretch(hud);
        hud.SetAsFirstSibling();           // under the plane's panel and its counters
        copterHud._copterHudObject = hud.GameObject;

        // Attitude: the roll scale and the horizon line around the screen's centre.
        copterHud._rulers = Picture(hud, "Rulers", Centre, Vector2.Zero, new Vector2(600, 600), HudSprites.RollScale, Scale).RectTransform;
        copterHud._horizon = Picture(hud, "Horizon", Centre, Vector2.Zero, new Vector2(400, 400), HudSprites.Horizon, Scale).RectTransform;
        Picture(hud, "Centre", Centre, Vector2.Zero, new Vector2(30, 30), HudSprites.Disc, Scale.WithAlpha(0.5f));

        // The gun aim, placed in the aim area's units from its lower-left corner.
        var aimArea = RectTransform.Create("AimArea", hud, Vector2.Zero, Vector2.Zero);
        // Stretched over the whole layer, so positions in the aim area are in the same units as
        // the rest of the helicopter HUD.
        ScreenParts.Stretch(aimArea);
        copterHud._copterAimCanvas = aimArea;
        // Anchored to the lower left corner, unlike the centred marks above: its anchored position
        // is the aim point itself, without subtracting half the screen. The ring, the hit flash
        // and the warning text are its children and travel with it.
        var aim = Picture(aimArea, "CopterAim", Vector2.Zero, Vector2.Zero, new Vector2(96, 96), HudSprites.CopterAim, Aim);
        copterHud._copterAim = aim.RectTransform;
        copterHud._copterCrosshairImage = aim;
        var overheat = Picture(aim.Transform, "Overheat", Centre, Vector2.Zero, new Vector2(150, 150), HudSprites.Ring, Aim);
        // Drawn as a circular sweep that starts at the top, so the fill amount can show the heat
        // as a part of the ring.
        overheat.Type = ImageType.Filled;
        overheat.FillMethod = FillMethod.Radial360;
        overheat.FillOrigin = FillOrigin.Start360Top;
        overheat.GameObject.SetActive(false);
        copterHud._overheatImage = overheat;
        // Stays active but fully transparent, so a flash only needs a change of alpha; the ring
        // and the warning text are switched off as objects instead.
        copterHud._hitEffect = Picture(aim.Transform, "HitEffect", Centre, Vector2.Zero, new Vector2(80, 80), HudSprites.HitMarker, Color.White.WithAlpha(0));
        // Its upper edge is 80 units below the aim's centre, just clear of the ring, whose radius
        // is 75.
        var overheatText = Label(aim.Transform, "OverheatText", Centre, new Vector2(0, -105), new Vector2(400, 50), "OVERHEAT", 34, new Color(0.97f, 0.227f, 0.282f));
        overheatText.GameObject.SetActive(false);
        copterHud._overheatText = overheatText;

        BuildAltitude(hud);
        BuildControls(hud);
        return rootObject;
    }

    /// <summary>The altitude gauge on the left: current height filled upwards, the target's marker and the danger zone from below.</summary>
    private static void BuildAltitude(RectTransform hud)
    {
        var left = new Vector2(0f, 0.5f);
        var gauge = Picture(hud, "AltitudeGauge", left, new Vector2(110, 40), new Vector2(34, 460), HudSprites.Panel, BattleUiTemplates.Plate).RectTransform;
        var altitude = gauge.GameObject.AddComponent<CopterAltitude>();
        altitude._scaleCoeff = 1f / Content.WorldScale.PerMetre;     // the height in the modelled metres

        // Lies over the entire gauge and is cut by its vertical fill amount; at 0 nothing of it is
        // visible.
        var danger = Picture(gauge, "DangerZone", Centre, Vector2.Zero, new Vector2(34, 460), HudSprites.Panel, Danger);
        danger.Type = ImageType.Filled;
        danger.FillMethod = FillMethod.Vertical;
        danger.FillAmount = 0f;
        altitude._dangerZone = [danger];

        // Both sliders are as tall as the gauge, so equal values stand at equal heights and the
        // two can be compared by eye. The target comes second so that its arrow is drawn over the
        // height column.
        altitude._current = GaugeSlider(gauge, "Current", new Vector2(12, 460), Gauge, handle: null);
        altitude._target = GaugeSlider(gauge, "Target", new Vector2(34, 460), null, handle: HudSprites.ArrowUp);
        altitude._currentText = Label(gauge, "Value", new Vector2(0.5f, 1f), new Vector2(30, 36), new Vector2(200, 44), "", 36, BattleUiTemplates.Ink);
        Label(gauge, "Unit", new Vector2(0.5f, 1f), new Vector2(30, 72), new Vector2(200, 30), "ALT M", 24, Gauge);
    }

    /// <summary>
    /// Makes a vertical slider that only displays a value from 0 to 1, so a height has to be turned
    /// into a fraction first. A null fill leaves out the column and a null handle leaves out the
    /// marker: the current height uses only the fill, the target only the handle.
    /// </summary>
    private static Slider GaugeSlider(RectTransform parent, string name, Vector2 size, Color? fill, Sprite? handle)
    {
        var rt = Part(parent, name, Centre, Vector2.Zero, size);
        var slider = rt.GameObject.AddComponent<Slider>();
        slider.Interactable = false;
        slider.Direction = SliderDirection.BottomToTop;
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        if (fill is { } colour)
        {
            var area = RectTransform.Create("FillArea", rt, Vector2.Zero, Vector2.Zero);
            // The area spans the slider's full height without margins, so the value 1 reaches the
            // very top of the gauge; the handle's area below is stretched for the same reason.
            ScreenParts.Stretch(area);
            var image = Picture(area, "Fill", Vector2.Zero, Vector2.Zero, Vector2.Zero, HudSprites.Panel, colour);
            ScreenParts.Stretch(image.RectTransform);
            slider.FillRect = image.RectTransform;
        }
        if (handle != null)
        {
            var area = RectTransform.Create("HandleArea", rt, Vector2.Zero, Vector2.Zero);
            ScreenParts.Stretch(area);
            var marker = Picture(area, "Handle", Vector2.Zero, Vector2.Zero, new Vector2(44, 44), handle, BattleUiTemplates.Ink);
            marker.RectTransform.LocalRotation = Engine.Maths.Quat.Euler(0, 0, -90);    // pointing at the gauge from its right
            slider.HandleRect = marker.RectTransform;
        }
        return slider;
    }

    /// <summary>Throttle buttons, the camera stick and the two movement layouts.</summary>
    private static void BuildControls(RectTransform hud)
    {
        // The throttle buttons belong to the layer itself and not to a movement layout, so
        // switching layouts does not hide them along with it. Their centres are 160 apart and they
        // are 130 wide, which leaves a gap of 30.
        var climb = ThrottleButton(hud, ClimbButtonName, new Vector2(200, 330), 1f, 0f);
        var descend = ThrottleButton(hud, DescendButtonName, new Vector2(200, 170), -1f, 180f);

        // Camera stick: the right half of the screen.
        var cameraStick = RectTransform.Create("CameraStick", hud, Vector2.Zero, Vector2.Zero).GameObject.AddComponent<CopterTouchStick>();
        // The touch region is set on the stick component as fractions of the screen, not on its
        // RectTransform.
        cameraStick.AnchorMin = new Vector2(0.5f, 0f);
        cameraStick.AnchorMax = new Vector2(1f, 1f);
        cameraStick._socle = StickPart(cameraStick.Transform, "Socle", 0.78f, 220);
        cameraStick._stick = StickPart(cameraStick.Transform, "Stick", 0f, 100);

        // Movement layouts: forward/stop/back buttons [0], the joystick [1] (shown at start).
        var buttons = RectTransform.Create("ButtonsLayout", hud, Vector2.Zero, Vector2.Zero);
        ScreenParts.Stretch(buttons);
        var simple = buttons.GameObject.AddComponent<CopterSimpleControl>();
        StepButton(buttons, "Forward", new Vector2(420, 330), 1f, 0f);
        StepButton(buttons, "Back", new Vector2(420, 170), -1f, 180f);
        // Has to run after the StepButton calls, as it collects the buttons that exist by then:
        // Forward first, Back second.
        simple.controlButtons = buttons.GameObject.GetComponentsInChildren<CopterControlButton>(includeInactive: true);
        buttons.GameObject.SetActive(false);

        var stickLayout = RectTransform.Create("StickLayout", hud, Vector2.Zero, Vector2.Zero);
        ScreenParts.Stretch(stickLayout);
        var moveStick = RectTransform.Create("MovementStick", stickLayout, Vector2.Zero, Vector2.Zero).GameObject.AddComponent<StickControl>();
        // A narrow strip beside the throttle buttons: on a canvas 2000 units wide it runs from 440
        // to 560, while those buttons end at 265.
        moveStick.AnchorMin = new Vector2(0.22f, 0f);
        moveStick.AnchorMax = new Vector2(0.28f, 0.7f);
        moveStick._socle = StickPart(moveStick.Transform, "Socle", 0.78f, 220);
        moveStick._stick = StickPart(moveStick.Transform, "Stick", 0f, 100);
        // The adapter sits on the layout object, so it is switched on and off together with the
        // stick it reads.
        stickLayout.GameObject.AddComponent<CopterStickControlAdapter>()._stickControl = moveStick;

        // Placed on the layer and not inside a layout, so it stays active whichever of the two is
        // hidden.
        var switcher = hud.GameObject.AddComponent<CopterControlSwitcher>();
        switcher.controls = [buttons.GameObject, stickLayout.GameObject];
        // Index into the array above and must match what is visible at the start: the buttons at 0
        // were switched off, the joystick at 1 was left on.
        switcher.currentControl = 1;
        switcher.upThrottleButtonGO = climb;
        switcher.downThrottleButtonGO = descend;

        // The input mode button, top left.
        var mode = Picture(hud, "InputMode", new Vector2(0f, 1f), new Vector2(90, -60), new Vector2(110, 70), HudSprites.Panel, ButtonBack, raycast: true);
        var modeButton = mode.GameObject.AddComponent<CopterInputModeButton>();
        modeButton._joystick = HudSprites.JoystickIcon;
        modeButton._gyro = HudSprites.TiltIcon;
        // Starts with the joystick picture. The icon takes no raycasts, so a press on it reaches
        // the button's plate behind.
        modeButton._icon = Picture(mode.Transform, "Icon", Centre, Vector2.Zero, new Vector2(60, 60), HudSprites.JoystickIcon, BattleUiTemplates.Ink);
    }

    /// <summary>
    /// Builds one button of the climb and descend pair. Both feed the same axis, named by
    /// CopterAltitude.PowerAxis, with 1 or -1, and both use the up arrow, which a turn of 180
    /// degrees points down.
    /// </summary>
    private static GameObject ThrottleButton(RectTransform parent, string name, Vector2 position, float value, float turn)
    {
        var back = Picture(parent, name, Vector2.Zero, position, new Vector2(130, 130), HudSprites.Disc, ButtonBack, raycast: true);
        var icon = Picture(back.Transform, "Icon", Centre, Vector2.Zero, new Vector2(76, 76), HudSprites.ArrowUp, BattleUiTemplates.Ink);
        icon.RectTransform.LocalRotation = Engine.Maths.Quat.Euler(0, 0, turn);
        var button = back.GameObject.AddComponent<AxisTouchButton>();
        button.axisName = CopterAltitude.PowerAxis;
        button.axisValue = value;
        return back.GameObject;
    }

    /// <summary>
    /// Like a throttle button, but it carries its value in a CopterControlButton instead of driving
    /// an axis. Nothing is returned because BuildControls finds the buttons through their parent.
    /// </summary>
    private static void StepButton(RectTransform parent, string name, Vector2 position, float value, float turn)
    {
        var back = Picture(parent, name, Vector2.Zero, position, new Vector2(120, 120), HudSprites.Disc, Color.White, raycast: true);
        var icon = Picture(back.Transform, "Icon", Centre, Vector2.Zero, new Vector2(64, 64), HudSprites.ArrowUp, new Color(0.05f, 0.07f, 0.1f, 0.9f));
        icon.RectTransform.LocalRotation = Engine.Maths.Quat.Euler(0, 0, turn);
        back.GameObject.AddComponent<CopterControlButton>().value = value;
    }

    /// <summary>
    /// Makes one of a stick's two discs, hidden at first. The hole decides both shape and colour:
    /// 0.78 gives a ring in the base colour, 0 a solid disc in the knob colour. Each call creates
    /// its own 128 texture, so the two sticks make four.
    /// </summary>
    private static GameObject StickPart(Transform parent, string name, float hole, float size)
    {
        var image = RectTransform.Create(name, parent, Vector2.Zero, new Vector2(size, size)).GameObject.AddComponent<Image>();
        image.Sprite = Sprite.Create(TouchSticksHud.CircleTexture(128, hole));
        image.Color = hole > 0 ? TouchSticksHud.BaseColor : TouchSticksHud.KnobColor;
        image.RaycastTarget = false;
        image.GameObject.SetActive(false);
        return image.GameObject;
    }
}
