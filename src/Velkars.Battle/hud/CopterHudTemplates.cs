using System.Numerics;
using Velkars.Engine.Content;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.UI;
using static Velkars.UI.ScreenParts;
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
        BattleUiTemplates.Register();
        if (!Templates.IsRegistered(Gui.ScreensPath + TemplateName))
            Templates.Register(Gui.ScreensPath + TemplateName, Build);
    }

    public static GameObject Build()
    {
        var rootObject = BattleUiTemplates.BuildBattleUi();
        rootObject.Name = TemplateName;
        var root = (RectTransform)rootObject.Transform;
        var copterHud = rootObject.AddComponent<CopterHUD>();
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
        ScreenParts.Stretch(aimArea);
        copterHud._copterAimCanvas = aimArea;
        var aim = Picture(aimArea, "CopterAim", Vector2.Zero, Vector2.Zero, new Vector2(96, 96), HudSprites.CopterAim, Aim);
        copterHud._copterAim = aim.RectTransform;
        copterHud._copterCrosshairImage = aim;
        var overheat = Picture(aim.Transform, "Overheat", Centre, Vector2.Zero, new Vector2(150, 150), HudSprites.Ring, Aim);
        overheat.Type = ImageType.Filled;
        overheat.FillMethod = FillMethod.Radial360;
        overheat.FillOrigin = FillOrigin.Start360Top;
        overheat.GameObject.SetActive(false);
        copterHud._overheatImage = overheat;
        copterHud._hitEffect = Picture(aim.Transform, "HitEffect", Centre, Vector2.Zero, new Vector2(80, 80), HudSprites.HitMarker, Color.White.WithAlpha(0));
        var overheatText = Label(aim.Transform, "OverheatText", Centre, new Vector2(0, -105), new Vector2(400, 50), "OVERHEAT", 34, new Color(0.97f, 0.227f, 0.282f));
        // A blinking lamp at each end of the warning while it is shown.
        foreach (float side in new[] { -1f, 1f })
        {
            var lamp = Picture(overheatText.Transform, side < 0 ? "LampLeft" : "LampRight", Centre, new Vector2(side * 130, 0), new Vector2(26, 26),
                HudSprites.Disc, new Color(0.97f, 0.227f, 0.282f));
            lamp.GameObject.AddComponent<AlphaPulseUI>();
        }
        overheatText.GameObject.SetActive(false);
        copterHud._overheatText = overheatText;

        BuildAltitude(hud);
        BuildControls(hud);
        BuildMap(hud);
        BuildDamageArrows(hud);
        BuildHealth(hud);
        BuildGroups(rootObject, hud);
        return rootObject;
    }

    public const string MapName = "CopterMap";
    public const int MapMarkers = 24;
    public const int DamageArrows = 4;
    public static readonly Vector2 MapSize = new(260, 260);
    /// <summary>The map's centre from the top-left corner of the 1920 × 1080 reference screen.</summary>
    public static readonly Vector2 MapCentre = new(350, -170);
    public static readonly Color MapFrame = new(0.55f, 1f, 0.6f, 0.8f);
    public static readonly Color DamageColor = new(1f, 0.2f, 0.15f, 0f);
    public const float HealthBarWidth = 150f;
    public static readonly Color HealthColor = new(0.55f, 1f, 0.6f, 0.95f);
    public static readonly Color HealthTrailColor = new(1f, 0.55f, 0.3f, 0.9f);

    /// <summary>
    /// The level map at the top left: the picture in a frame, the target blips over it and the local helicopter's
    /// arrow on top.
    /// </summary>
    private static void BuildMap(RectTransform hud)
    {
        var topLeft = new Vector2(0f, 1f);
        var frame = Picture(hud, MapName, topLeft, MapCentre, MapSize + new Vector2(8, 8), HudSprites.Panel, MapFrame);
        var map = Picture(frame.Transform, "Map", Centre, Vector2.Zero, MapSize, HudSprites.Panel, new Color(1f, 1f, 1f, 0.92f));
        var targets = frame.GameObject.AddComponent<CopterTargetsMarker>();
        targets._radar = map.RectTransform;
        targets._mapBackground = map;
        var blips = new RectTransform[MapMarkers];
        for (int i = 0; i < MapMarkers; i++)
        {
            var blip = Picture(map.Transform, "Target" + i, Centre, Vector2.Zero, new Vector2(12, 12), HudSprites.Disc, Color.White);
            blip.GameObject.SetActive(false);
            blips[i] = blip.RectTransform;
        }
        targets._targetMarkers = blips;

        var player = Part(map.Transform, "PlayerMarker", Centre, Vector2.Zero, new Vector2(28, 28));
        var marker = player.GameObject.AddComponent<CopterPlayerMarker>();
        var content = RectTransform.Create("Content", player, Vector2.Zero, Vector2.Zero);
        ScreenParts.Stretch(content);
        marker._contentGroup = content.GameObject;
        // The arrow's picture points east when unturned: the marker turns it by the heading counted from the east.
        var direction = Part(content, "Direction", Centre, Vector2.Zero, new Vector2(28, 28));
        marker._direction = direction;
        var picture = Picture(direction, "Picture", Centre, Vector2.Zero, new Vector2(28, 28), HudSprites.MapArrow, Aim);
        picture.RectTransform.LocalRotation = Engine.Maths.Quat.Euler(0, 0, -90);
    }

    /// <summary>The attacker arrows: pictures the size of the roll scale turning about the screen's centre.</summary>
    private static void BuildDamageArrows(RectTransform hud)
    {
        var dir = hud.GameObject.AddComponent<CopterDamageDir>();
        var arrows = new Image[DamageArrows];
        for (int i = 0; i < DamageArrows; i++)
            arrows[i] = Picture(hud, "DamageArrow" + i, Centre, Vector2.Zero, new Vector2(600, 600), HudSprites.DamageArrow, DamageColor);
        dir.damageDirs = arrows;
    }

    /// <summary>The red screen border of low health and, at the top, the health in per cent with its bar and trailing bar.</summary>
    private static void BuildHealth(RectTransform hud) =>
        AddHealth(hud, new Vector2(MapCentre.X, MapCentre.Y - MapSize.Y / 2 - 40), MapSize.X + 8);

    /// <summary>
    /// The local vehicle's health on a HUD: the red screen border of low health, and the health in per cent with
    /// its bar and trailing bar on a plate of <paramref name="width"/> at <paramref name="plateAt"/> from the top left.
    /// The helicopter HUD and the jet HUD both carry it.
    /// </summary>
    public static void AddHealth(RectTransform hud, Vector2 plateAt, float width)
    {
        var border = RectTransform.Create("HealthBorder", hud, Vector2.Zero, Vector2.Zero);
        ScreenParts.Stretch(border);
        var indicator = border.GameObject.AddComponent<HealthIndicator>();
        indicator._canvasGroup = border.GameObject.AddComponent<CanvasGroup>();
        indicator._canvasGroup.BlocksRaycasts = false;
        var vignette = Picture(border, "Border", Centre, Vector2.Zero, Vector2.Zero, HudSprites.Vignette, new Color(0.85f, 0.05f, 0.05f, 0.85f));
        ScreenParts.Stretch(vignette.RectTransform);
        indicator._content = vignette.GameObject;
        border.SetAsFirstSibling();

        // Under the map, clear of the banners at the top middle.
        var topLeft = new Vector2(0f, 1f);
        var plate = Picture(hud, "HealthPercent", topLeft, plateAt, new Vector2(width, 44), HudSprites.Panel, BattleUiTemplates.Plate);
        var percent = plate.GameObject.AddComponent<HealthIndicatorPercent>();
        Label(plate.Transform, "Caption", Centre, new Vector2(-108, 0), new Vector2(44, 40), "HP", 24, Gauge);
        var trough = Picture(plate.Transform, "Trough", Centre, new Vector2(-8, 0), new Vector2(HealthBarWidth, 16), HudSprites.Panel, new Color(0f, 0f, 0f, 0.5f));
        percent._barDelta = Bar(trough.Transform, "Trail", HealthTrailColor);
        percent._barCurrent = Bar(trough.Transform, "Current", HealthColor);
        percent._field = Label(plate.Transform, "Value", Centre, new Vector2(98, 0), new Vector2(76, 40), "100%", 24, BattleUiTemplates.Ink);
    }

    private static Image Bar(Transform parent, string name, Color color)
    {
        var bar = Picture(parent, name, Centre, Vector2.Zero, new Vector2(HealthBarWidth, 16), HudSprites.Panel, color);
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        return bar;
    }

    /// <summary>The HUD groups the training's lessons switch on and off.</summary>
    private static void BuildGroups(GameObject root, RectTransform hud)
    {
        var panel = root.GetComponentInChildren<Instruments.UiPlayerAcircrafthud>(includeInactive: true);
        var groups = root.AddComponent<Missions.RaviruVuve.UIRefHolder>();
        GameObject? Of(Component? c) => c?.GameObject;
        groups.elements =
        [
            new(Missions.RaviruVuve.UIName.SpeedVIEW, [Of(panel?._speedWidget)]),
            new(Missions.RaviruVuve.UIName.AltitudeVIEW, [hud.Transform.Find("AltitudeGauge")?.GameObject]),
            new(Missions.RaviruVuve.UIName.RocketCatchersBUTTON, [Of(panel?.AbilityReloading)]),
            new(Missions.RaviruVuve.UIName.RocketLauncherBUTTON, [Of(panel?.MissilesReloading)]),
        ];
        groups.Build();
    }

    /// <summary>The altitude gauge on the left: current height filled upwards, the target's marker and the danger zone from below.</summary>
    private static void BuildAltitude(RectTransform hud)
    {
        var left = new Vector2(0f, 0.5f);
        var gauge = Picture(hud, "AltitudeGauge", left, new Vector2(110, 40), new Vector2(34, 460), HudSprites.Panel, BattleUiTemplates.Plate).RectTransform;
        var altitude = gauge.GameObject.AddComponent<CopterAltitude>();
        altitude._scaleCoeff = 1f / Content.WorldScale.PerMetre;     // the height in the modelled metres

        var danger = Picture(gauge, "DangerZone", Centre, Vector2.Zero, new Vector2(34, 460), HudSprites.Panel, Danger);
        danger.Type = ImageType.Filled;
        danger.FillMethod = FillMethod.Vertical;
        danger.FillAmount = 0f;
        altitude._dangerZone = [danger];

        altitude._current = GaugeSlider(gauge, "Current", new Vector2(12, 460), Gauge, handle: null);
        altitude._target = GaugeSlider(gauge, "Target", new Vector2(34, 460), null, handle: HudSprites.ArrowUp);
        altitude._currentText = Label(gauge, "Value", new Vector2(0.5f, 1f), new Vector2(30, 36), new Vector2(200, 44), "", 36, BattleUiTemplates.Ink);
        Label(gauge, "Unit", new Vector2(0.5f, 1f), new Vector2(30, 72), new Vector2(200, 30), "ALT M", 24, Gauge);
    }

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
        var climb = ThrottleButton(hud, ClimbButtonName, new Vector2(200, 330), 1f, 0f);
        var descend = ThrottleButton(hud, DescendButtonName, new Vector2(200, 170), -1f, 180f);

        // Camera stick: the right half of the screen.
        var cameraStick = RectTransform.Create("CameraStick", hud, Vector2.Zero, Vector2.Zero).GameObject.AddComponent<CopterTouchStick>();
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
        simple.controlButtons = buttons.GameObject.GetComponentsInChildren<CopterControlButton>(includeInactive: true);
        buttons.GameObject.SetActive(false);

        var stickLayout = RectTransform.Create("StickLayout", hud, Vector2.Zero, Vector2.Zero);
        ScreenParts.Stretch(stickLayout);
        var moveStick = RectTransform.Create("MovementStick", stickLayout, Vector2.Zero, Vector2.Zero).GameObject.AddComponent<StickControl>();
        moveStick.AnchorMin = new Vector2(0.22f, 0f);
        moveStick.AnchorMax = new Vector2(0.28f, 0.7f);
        moveStick._socle = StickPart(moveStick.Transform, "Socle", 0.78f, 220);
        moveStick._stick = StickPart(moveStick.Transform, "Stick", 0f, 100);
        stickLayout.GameObject.AddComponent<CopterStickControlAdapter>()._stickControl = moveStick;

        var switcher = hud.GameObject.AddComponent<CopterControlSwitcher>();
        switcher.controls = [buttons.GameObject, stickLayout.GameObject];
        switcher.currentControl = 1;
        switcher.upThrottleButtonGO = climb;
        switcher.downThrottleButtonGO = descend;

        // The input mode button, top left.
        var mode = Picture(hud, "InputMode", new Vector2(0f, 1f), new Vector2(90, -60), new Vector2(110, 70), HudSprites.Panel, ButtonBack, raycast: true);
        var modeButton = mode.GameObject.AddComponent<CopterInputModeButton>();
        modeButton._joystick = HudSprites.JoystickIcon;
        modeButton._gyro = HudSprites.TiltIcon;
        modeButton._icon = Picture(mode.Transform, "Icon", Centre, Vector2.Zero, new Vector2(60, 60), HudSprites.JoystickIcon, BattleUiTemplates.Ink);
    }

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

    private static void StepButton(RectTransform parent, string name, Vector2 position, float value, float turn)
    {
        var back = Picture(parent, name, Vector2.Zero, position, new Vector2(120, 120), HudSprites.Disc, Color.White, raycast: true);
        var icon = Picture(back.Transform, "Icon", Centre, Vector2.Zero, new Vector2(64, 64), HudSprites.ArrowUp, new Color(0.05f, 0.07f, 0.1f, 0.9f));
        icon.RectTransform.LocalRotation = Engine.Maths.Quat.Euler(0, 0, turn);
        back.GameObject.AddComponent<CopterControlButton>().value = value;
    }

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
