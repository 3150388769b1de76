using System.Numerics;
using Velkars.Engine.Content;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Hud.Instruments;
using Velkars.UI;
using static Velkars.UI.ScreenParts;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Hud;

/// <summary>
/// The battle canvas and the layout editor's settings screen, built in code. The canvas holds the instrument
/// panel (hidden with the HUD) and the weapon counters, which stay on screen as the movable controls.
/// </summary>
public static class BattleUiTemplates
{
    public const string SettingsName = nameof(BattleUiSettings);
    /// <summary>The template's vertical insets; the side insets follow the screen's aspect at start.</summary>
    public const float VerticalInset = 20f;
    public const string MissilesWidgetName = "MissilesButton";
    public const string FlaresWidgetName = "FlaresButton";
    public const string ShipAbilityWidgetName = "ShipAbilityButton";
    public const string ConsumableWidgetName = "RepairButton";
    public const string SwapTargetName = "SwapTargetButton";
    public const string LandName = "LandButton";
    public const string LandTerm = "LAND";
    /// <summary>The warning over the flares counter while a missile comes at the plane.</summary>
    public const string FlaresHintTerm = "FLARES!";
    public const string LandAfterburnerTerm = "Afterburner off to land";

    public static readonly Color Ink = new(0.93f, 0.97f, 0.93f);
    public static readonly Color Sight = new(0.55f, 1f, 0.6f);
    public static readonly Color Plate = new(0.03f, 0.05f, 0.08f, 0.4f);

    public static void Register()
    {
        if (!Templates.IsRegistered(Gui.ScreensPath + BattleUiSpawner.DefaultTemplateName))
            Templates.Register(Gui.ScreensPath + BattleUiSpawner.DefaultTemplateName, BuildBattleUi);
        if (!Templates.IsRegistered(Gui.ScreensPath + SettingsName))
            Templates.Register(Gui.ScreensPath + SettingsName, BuildSettings);
    }

    public static GameObject BuildBattleUi()
    {
        var root = RectTransform.Create(BattleUiSpawner.DefaultTemplateName, null, Vector2.Zero, Vector2.Zero);
        root.AnchorMin = Vector2.Zero;
        root.AnchorMax = Vector2.One;
        root.OffsetMin = new Vector2(0, VerticalInset);
        root.OffsetMax = new Vector2(0, -VerticalInset);
        var battleUi = root.GameObject.AddComponent<BattleUi>();

        // The instruments: hidden with the HUD.
        var panel = RectTransform.Create("AircraftHud", root, Vector2.Zero, Vector2.Zero);
        ScreenParts.Stretch(panel);
        battleUi._canvasGroup = panel.GameObject.AddComponent<CanvasGroup>();
        var hud = panel.GameObject.AddComponent<UiPlayerAcircrafthud>();

        hud.Overheat = Picture(panel, "Overheat", Centre, Vector2.Zero, new Vector2(170, 170), HudSprites.Ring, Sight);
        hud.Overheat.Type = ImageType.Filled;
        hud.Overheat.FillMethod = FillMethod.Radial360;
        hud.Overheat.FillOrigin = FillOrigin.Start360Top;
        hud.Overheat.GameObject.SetActive(false);
        hud.Crosshair = Picture(panel, "Crosshair", Centre, Vector2.Zero, new Vector2(120, 120), HudSprites.Crosshair, Sight);
        hud.HitEffect = Picture(panel, "HitEffect", Centre, Vector2.Zero, new Vector2(70, 70), HudSprites.HitMarker, Color.White.WithAlpha(0));
        hud.OverheatText = Label(panel, "OverheatText", Centre, new Vector2(0, -120), new Vector2(400, 50), "OVERHEAT", 34, hud._redColor);
        hud.OverheatText.GameObject.SetActive(false);

        // The plane's health under the radar, as the helicopter HUD shows it.
        CopterHudTemplates.AddHealth(panel, new Vector2(170, -360), 268);

        var special = Picture(panel, "SpecialWeaponCrosshair", Centre, Vector2.Zero, new Vector2(150, 150), HudSprites.Brackets, new Color(1f, 0.8f, 0.3f));
        hud.SpecialWeaponCrosshair = special.GameObject;
        hud.SpecialWeaponReadyStatus = Picture(special.Transform, "ReadyStatus", Centre, Vector2.Zero, new Vector2(100, 100), HudSprites.Ring, new Color(1f, 0.8f, 0.3f, 0.8f));
        hud.SpecialWeaponReadyStatus.Type = ImageType.Filled;

        // The readouts sit on faint dark plates, so that they read over bright haze and clouds too.
        var height = Picture(panel, "Height", Centre, new Vector2(-330, 0), new Vector2(240, 110), HudSprites.Panel, Plate).GameObject.AddComponent<HudHeightWidget>();
        height._heightText = Label(height.Transform, "Text", Centre, new Vector2(-16, 0), new Vector2(200, 110), "", 38, Ink, TextAnchor.MiddleRight);
        hud._heightWidget = height;
        var speed = Picture(panel, "Speed", Centre, new Vector2(330, 0), new Vector2(240, 70), HudSprites.Panel, Plate).GameObject.AddComponent<HudSpeedWidget>();
        speed._heightText = Label(speed.Transform, "Text", Centre, new Vector2(16, 0), new Vector2(200, 70), "", 38, Ink, TextAnchor.MiddleLeft);
        hud._speedWidget = speed;

        var top = new Vector2(0.5f, 1f);
        var warningBg = Picture(panel, "MissileWarning", top, new Vector2(0, -150), new Vector2(420, 70), HudSprites.Panel, Color.White);
        var warning = warningBg.GameObject.AddComponent<MissileWarning>();
        warningBg.Color = new Color(0, 0, 0, 0);
        warning._bg = Picture(warningBg.Transform, "Frame", Centre, new Vector2(0, -34), new Vector2(420, 6), HudSprites.Panel, Color.White);
        warning._missileWarningText = Label(warningBg.Transform, "Text", Centre, Vector2.Zero, new Vector2(420, 70), "", 44, Color.White);
        warningBg.GameObject.SetActive(false);
        hud._missileWarning = warning;

        var outside = Part(panel, "OutOfMapWarning", Centre, new Vector2(0, 240), new Vector2(900, 70)).GameObject.AddComponent<OutOfMapWarning>();
        outside._warningText = Label(outside.Transform, "Text", Centre, Vector2.Zero, new Vector2(900, 70), "", 40, hud._redColor);
        hud._outWarning = outside;

        hud._laserWarning = Label(panel, "LaserWarning", top, new Vector2(0, -230), new Vector2(500, 60), "LASER", 40, hud._redColor).GameObject;
        hud._laserWarning.SetActive(false);
        hud.Block = Label(panel, "Block", Centre, new Vector2(0, 160), new Vector2(600, 50), "...", 36, Ink);
        Velkars.Battle.Rounds.CompetitionTemplates.AddPlayersLog(panel);

        var settings = ScreenParts.Button(panel, "SettingsButton", Vector2.Zero, new Vector2(120, 70), new Color(0.1f, 0.12f, 0.16f, 0.7f), out var settingsLabel);
        var settingsRect = (RectTransform)settings.Transform;
        settingsRect.AnchorMin = settingsRect.AnchorMax = Vector2.One;
        settingsRect.AnchoredPosition = new Vector2(-90, -60);
        if (settingsLabel != null)
            settingsLabel.Value = "HUD";
        battleUi._settingsButton = settings;
        settings.Navigation = settings.SelectOnPress = false;   // Tab is the score table's key in a battle: these buttons are clicked, not focused

        // The lock's next target, over the missile counter: usable while the lock list holds more than one target.
        var swap = ScreenParts.Button(panel, SwapTargetName, Vector2.Zero, new Vector2(210, 64), new Color(0.1f, 0.12f, 0.16f, 0.7f), out var swapLabel);
        var swapRect = (RectTransform)swap.Transform;
        swapRect.AnchorMin = swapRect.AnchorMax = new Vector2(1f, 0f);
        swapRect.AnchoredPosition = new Vector2(-150, 400);
        if (swapLabel != null)
        {
            swapLabel.Value = LocalizationManager.Text("NEXT TARGET");
            swapLabel.GameObject.AddComponent<TermLabel>().Term = "NEXT TARGET";
            swapLabel.FontSize = 26;
        }
        Label(swap.Transform, "Key", Centre, new Vector2(0, 56), new Vector2(60, 40), SwapTargetBtn.Key.ToString(), 30, Ink.WithAlpha(0.8f));
        swap.GameObject.AddComponent<SwapTargetBtn>();
        swap.Navigation = swap.SelectOnPress = false;   // it has its own key (T)

        // The landing: in a carrier's approach zone LAND (its key C) above the next target; with the afterburner
        // on, a line saying it must be off.
        var land = ScreenParts.Button(panel, LandName, Vector2.Zero, new Vector2(210, 64), new Color(0.1f, 0.12f, 0.16f, 0.7f), out var landLabel);
        var landRect = (RectTransform)land.Transform;
        landRect.AnchorMin = landRect.AnchorMax = new Vector2(1f, 0f);
        landRect.AnchoredPosition = new Vector2(-150, 520);
        if (landLabel != null)
        {
            landLabel.Value = LocalizationManager.Text(LandTerm);
            landLabel.GameObject.AddComponent<TermLabel>().Term = LandTerm;
            landLabel.FontSize = 26;
        }
        Label(land.Transform, "Key", Centre, new Vector2(0, 56), new Vector2(60, 40), "C", 30, Ink.WithAlpha(0.8f));
        land.Navigation = land.SelectOnPress = false;   // it has its own key (C)
        var noAfterburner = Label(panel, "LandingAfterburner", new Vector2(1f, 0f), new Vector2(-260, 520), new Vector2(460, 44),
            LocalizationManager.Text(LandAfterburnerTerm), 28, Ink);
        noAfterburner.GameObject.AddComponent<TermLabel>().Term = LandAfterburnerTerm;
        land.GameObject.SetActive(false);
        noAfterburner.GameObject.SetActive(false);
        var landing = panel.GameObject.AddComponent<Velkars.Vehicles.LandingButtons>();
        landing.Land = land;
        landing.NoAfterburner = noAfterburner.GameObject;
        // Parked on a deck the instruments hide: the take-off's keys stay on the canvas itself.
        TakeOffHint.Create(root);

        // The weapon counters: movable controls that stay on screen while the layout is edited.
        var controls = RectTransform.Create("Controls", root, Vector2.Zero, Vector2.Zero);
        ScreenParts.Stretch(controls);
        var bottomRight = new Vector2(1f, 0f);
        hud.MissilesReloading = Counter(controls, MissilesWidgetName, bottomRight, new Vector2(-150, 190), HudSprites.Missile);
        hud.AbilityReloading = Counter(controls, FlaresWidgetName, bottomRight, new Vector2(-330, 120), HudSprites.Flare);
        hud.ShipAbilityReloading = Counter(controls, ShipAbilityWidgetName, bottomRight, new Vector2(-500, 95), HudSprites.Ability);
        hud.ConsumableReloading = Counter(controls, ConsumableWidgetName, bottomRight, new Vector2(-670, 90), HudSprites.Repair);
        KeyHint(hud.ShipAbilityReloading, "G");
        KeyHint(hud.ConsumableReloading, "R");

        var danger = Label(controls, "FlaresHint", bottomRight, new Vector2(-330, 230), new Vector2(240, 44), "", 32, hud._redColor);
        danger.Value = LocalizationManager.Text(FlaresHintTerm);
        danger.GameObject.AddComponent<TermLabel>().Term = FlaresHintTerm;   // the template outlives a language change
        danger.GameObject.SetActive(false);
        hud._dangerAlerts.Add(danger.GameObject);

        // The laser's charge gauge: a dark plate that fills from the left while the laser charges on a target.
        var laserPlate = Picture(controls, "LaserChargerPlate", bottomRight, new Vector2(-150, 300), new Vector2(140, 32), HudSprites.Panel, Plate);
        laserPlate.GameObject.SetActive(false);
        var laser = Picture(controls, "LaserCharger", bottomRight, new Vector2(-150, 300), new Vector2(130, 22), HudSprites.Panel, new Color(0.4f, 0.85f, 1f));
        laser.Type = ImageType.Filled;
        laser.FillMethod = FillMethod.Horizontal;
        var discreter = laser.GameObject.AddComponent<ImgFillDiscreter>();
        foreach (float f in new[] { 0.25f, 0.5f, 0.75f, 1f })
            discreter._segments.Add(new ImgFillDiscreter.Segment { _fillAmountToShow = f });
        hud._laserChargerUI = laser.GameObject.AddComponent<UILaserCharger>();
        hud._laserChargerUI._background = laserPlate.GameObject;
        hud._laserChargerUI._fillDiscreter = discreter;
        hud._laserWeaponSprite = HudSprites.Laser;
        laser.GameObject.SetActive(false);
        var system = BattleBoardsTemplates.Add(root, hud, controls.GameObject);
        var rim = hud.MissilesReloading.Transform.Find("Rim")?.GetComponent<Image>();
        if (rim != null)
        {
            system._missileHighlighter = hud.MissilesReloading.GameObject.AddComponent<HighlighterUi>();
            system._missileHighlighter._glow = rim;
            system._missileHighlighter._idleColor = rim.Color;
        }
        return root.GameObject;
    }

    /// <summary>A round counter button: a dark disc, the weapon's icon filled upwards by its reload, and the count.</summary>
    /// <summary>The key that uses a counter's item, over its disc.</summary>
    private static void KeyHint(UiReloadingWidget widget, string key) =>
        Label(widget.Transform, "Key", Centre, new Vector2(0, 92), new Vector2(60, 40), key, 30, Ink.WithAlpha(0.8f));

    private static UiReloadingWidget Counter(Transform parent, string name, Vector2 anchor, Vector2 position, Sprite icon)
    {
        var back = Picture(parent, name, anchor, position, new Vector2(150, 150), HudSprites.Disc, new Color(0.05f, 0.07f, 0.1f, 0.5f));
        back.RaycastTarget = true;   // the widget is dragged by its disc
        back.GameObject.AddComponent<AdjustableWidget>();
        var widget = back.GameObject.AddComponent<UiReloadingWidget>();
        Picture(back.Transform, "Rim", Centre, Vector2.Zero, new Vector2(150, 150), HudSprites.Ring, Ink.WithAlpha(0.35f));
        widget.ReloadingImageFilled = Picture(back.Transform, "Icon", Centre, new Vector2(-22, 6), new Vector2(84, 84), icon, Ink);
        widget.ReloadingImageFilled.Type = ImageType.Filled;
        widget.ReloadingImageFilled.FillMethod = FillMethod.Vertical;
        widget.ReloadingTextTitle = Label(back.Transform, "Count", Centre, new Vector2(34, -30), new Vector2(80, 56), "", 44, Ink);
        widget._infinityIcon = Picture(back.Transform, "Infinity", Centre, new Vector2(34, -30), new Vector2(64, 64), HudSprites.Infinity, Ink);
        widget._infinityIcon.GameObject.SetActive(false);
        return widget;
    }

    /// <summary>How far right of the screen's middle the layout editor's title and buttons are centred.</summary>
    public const float TitleBarX = 220;

    public static GameObject BuildSettings()
    {
        var root = RectTransform.Create(SettingsName, null, Vector2.Zero, Vector2.Zero);
        ScreenParts.Stretch(root);
        var screen = root.GameObject.AddComponent<BattleUiSettings>();
        // The editor's title bar sits right of the middle: the leaders' panel stays shown at the top left while editing.
        var top = new Vector2(0.5f, 1f);
        Label(root, "Hint", top, new Vector2(TitleBarX, -70), new Vector2(800, 60), "DRAG THE CONTROLS TO MOVE THEM", 40, Ink);
        screen._backButton = ScreenParts.Button(root, "BackButton", new Vector2(TitleBarX - 150, 0), new Vector2(260, 90), new Color(0.2f, 0.45f, 0.85f), out var back);
        screen._resetButton = ScreenParts.Button(root, "ResetButton", new Vector2(TitleBarX + 150, 0), new Vector2(260, 90), new Color(0.55f, 0.2f, 0.2f), out var reset);
        foreach (var b in new[] { screen._backButton, screen._resetButton })
        {
            var rt = (RectTransform)b.Transform;
            rt.AnchorMin = rt.AnchorMax = top;
            rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, -170);
        }
        if (back != null) back.Value = "BACK";
        if (reset != null) reset.Value = "RESET";
        return root.GameObject;
    }
}
