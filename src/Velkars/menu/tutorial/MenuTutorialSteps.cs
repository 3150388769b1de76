using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;
using Velkars.Engine.UI;
using Velkars.Menu;
using Velkars.Progression;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Velkars.Missions;

/// <summary>
/// The menu tutorial of the main menu: its steps over the hub (welcome, upgrade the cannon, open the missiles,
/// buy, open the battle modes, pick survival) and the speakers' drawn portraits.
/// </summary>
public static class MenuTutorialSteps
{
    public const string DefaultAircraft = "item_f16";
    public const string DefaultCannon = "cannon_m61";
    public const string MissileToBuy = "missile_r73";
    public const string ControllerHeader = "MenuTutorialCharacter_01_header";
    public const string WingmanHeader = "MenuTutorialCharacter_02_header";

    /// <summary>The text keys of the steps, in order.</summary>
    public static readonly string[] MessageKeys =
    [
        "MenuTutorial_Welcome", "MenuTutorial_Upgrade", "MenuTutorial_Missiles", "MenuTutorial_Buy", "MenuTutorial_Play",
        "MenuTutorial_Survival",
    ];

    /// <summary>The dialog's place at the bottom of the screen, clear of the item strip below it (whose chip a step lifts), and the speaker to its left.</summary>
    public static readonly Vector2 LowDialog = new(120, -270), LowAuthor = new(-640, -300);
    /// <summary>The dialog's place on steps that lift no strip item: lower, clear of the battle choice's cards above it.</summary>
    public static readonly Vector2 LowestDialog = new(120, -330);

    /// <summary>Adds the tutorial to the menu being built, with the hub's controls it points at.</summary>
    public static MenuTutorial Build(MainMenuUiMainPanelBehaviour hub, UpgradesController upgrades, MainMenuUiPlayGamePanelBehaviour play)
    {
        var host = new GameObject(nameof(MenuTutorial));
        host.SetActive(false);
        var tutorial = host.AddComponent<MenuTutorial>();
        Sprite controller = Portrait(new Color32(52, 74, 112, 255), new Color32(236, 190, 150, 255), headset: true);
        Sprite wingman = Portrait(new Color32(70, 90, 60, 255), new Color32(214, 168, 128, 255), headset: false);
        GameObject? missiles = hub.Transform.FindInChildren("Category" + ItemClass.SECONDARYWEAPON)?.GameObject;
        GameObject? purchase = hub.notHaveItemGroup;

        tutorial._steps.Add(Step(Reason.Nothing, Reason.PressedAnything, ControllerHeader, MessageKeys[0], controller, LowDialog, LowAuthor,
            DefaultAircraft));
        var upgrade = Step(Reason.Nothing, Reason.FinishedUpgrade, ControllerHeader, MessageKeys[1], controller, LowDialog, LowAuthor,
            DefaultCannon, Focus(hub._upgradeBtn, true, true));
        upgrade.focusedObjects.Add(Focus(upgrades.DialogController?.Dialog?.GameObject, true, false));
        upgrade.focusedObjects.Add(Focus(upgrades.CompareDialogController?.Dialog?.GameObject, true, false));
        tutorial._steps.Add(upgrade);
        // The upgrade's "finished" note may come up over this step: it stays clickable above the shade.
        tutorial._steps.Add(Step(Reason.Nothing, Reason.OpenedMissilesStore, WingmanHeader, MessageKeys[2], wingman, LowestDialog, LowAuthor, "",
            Focus(missiles, true, true), Focus(upgrades.DialogController?.FinishedPopup?.GameObject, true, false)));
        tutorial._steps.Add(Step(Reason.Nothing, Reason.BoughtItem, WingmanHeader, MessageKeys[3], wingman, LowDialog, LowAuthor, MissileToBuy,
            Focus(purchase, true, true)));
        tutorial._steps.Add(Step(Reason.Nothing, Reason.OpennedBattleModeScreen, ControllerHeader, MessageKeys[4], controller, LowestDialog,
            LowAuthor, "", Focus(hub.PlayButton?.GameObject, true, true)));
        tutorial._steps.Add(Step(Reason.OpennedBattleModeScreen, Reason.SelectedSurvivalMode, ControllerHeader, MessageKeys[5], controller,
            LowestDialog, LowAuthor, ""));
        host.SetActive(true);
        return tutorial;
    }

    private static MenuTutorialStep Step(Reason show, Reason finish, string header, string message, Sprite author, Vector2 dialog,
        Vector2 authorAt, string item, params FocusedObject[] focused) => new()
    {
        _showReason = show,
        _finishReason = finish,
        headerLocalizationKey = header,
        messageLocalizationKey = message,
        authorSprite = author,
        dialogOffset = dialog,
        authorOffset = authorAt,
        authorScale = Vector3.One,
        focusedItemId = item,
        focusedObjects = focused.Where(f => f.obj != null).ToList(),
    };

    private static FocusedObject Focus(GameObject? obj, bool interactable, bool pulse) =>
        new() { obj = obj, isInteractable = interactable, usePulse = pulse, pulseSpeed = 2.5f };

    /// <summary>
    /// A speaker's head and shoulders in a flight suit: a round backdrop, the suit's collar, the face, a helmet
    /// with a dark visor pushed up, and a headset microphone for the controller.
    /// </summary>
    public static Sprite Portrait(Color32 suit, Color32 skin, bool headset)
    {
        const int n = 256;
        var tex = new Texture2D(n, n) { Name = headset ? "PortraitController" : "PortraitWingman", WrapMode = TextureWrapMode.Clamp };
        var clear = new Color32(0, 0, 0, 0);
        var ring = new Color32(250, 158, 46, 255);
        var back = new Color32(22, 32, 52, 255);
        var helmet = new Color32(200, 206, 214, 255);
        var visor = new Color32(30, 40, 60, 255);
        var eye = new Color32(28, 28, 34, 255);
        var mic = new Color32(40, 40, 44, 255);
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                float px = x + 0.5f - n / 2f, py = n / 2f - (y + 0.5f);   // py grows upwards; row 0 is the top
                float r = MathF.Sqrt(px * px + py * py);
                Color32 c = clear;
                if (r < 126)
                    c = r > 118 ? ring : back;
                if (r < 118)
                {
                    // Shoulders: a wide ellipse under the head.
                    if (Ellipse(px, py + 120, 105, 70))
                        c = suit;
                    if (Ellipse(px, py + 58, 24, 30))
                        c = Shade(skin, 0.85f);   // the neck
                    if (Ellipse(px, py - 8, 50, 60))
                        c = skin;                 // the face
                    if (Ellipse(px, py - 34, 60, 56) && py > 22)
                        c = helmet;               // the helmet's shell above the brow
                    if (Ellipse(px, py - 44, 52, 16))
                        c = visor;                // the visor, pushed up
                    if (Ellipse(px + 18, py - 6, 6, 5) || Ellipse(px - 18, py - 6, 6, 5))
                        c = eye;
                    if (Ellipse(px, py + 26, 14, 3))
                        c = Shade(skin, 0.6f);    // the mouth
                    if (headset && (Ellipse(px + 52, py - 2, 10, 18) || Ellipse(px + 30, py + 22, 24, 3)))
                        c = mic;
                    if (!headset && Ellipse(px, py + 90, 30, 8))
                        c = ring;                 // the wingman's squadron badge
                }
                tex.SetPixel(x, n - 1 - y, c);
            }
        }
        tex.Apply();
        return Sprite.Create(tex, 100);
    }

    private static bool Ellipse(float x, float y, float rx, float ry) => x * x / (rx * rx) + y * y / (ry * ry) <= 1;

    private static Color32 Shade(Color32 c, float f) => new((byte)(c.R * f), (byte)(c.G * f), (byte)(c.B * f), c.A);
}
