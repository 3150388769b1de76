using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Platform;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Engine.UI.Events;
using Velkars.Common;
using Velkars.UI;
using Velkars.Vehicles;

namespace Velkars.Hud;

/// <summary>
/// The card that tells how to fly with keyboard and mouse: a panel with one row per control (keys on the left,
/// what they do on the right). The pause screen carries one; <see cref="FirstBattleControls"/> shows one over the
/// player's first battle.
/// </summary>
public static class ControlsCard
{
    public const string Title = "Controls";
    /// <summary>The term of the card's title: the settings' controls page reads the same.</summary>
    public const string TitleTerm = "settings_controls";
    public static readonly Color PanelColor = new(0.08f, 0.1f, 0.15f, 0.88f);
    public static readonly Color KeyColor = new(1f, 0.8f, 0.3f);
    public static readonly Color ActionColor = new(0.92f, 0.94f, 1f);
    public const float RowHeight = 46f;
    /// <summary>Room for the title, the rows and a row of buttons at the bottom.</summary>
    public static readonly Vector2 Size = new(880, 770);
    /// <summary>Where buttons sit on the card: the centre of its bottom strip, from the card's centre.</summary>
    public static readonly float ButtonY = -770 / 2f + 60;

    /// <summary>The rows of the card: keys, then what they do.</summary>
    public static readonly (string Keys, string Action)[] Rows =
    {
        ("Mouse", "Aim: the plane follows the marker"),
        ("Left button", "Guns"),
        ("Right button", "Missile (hold: laser, TV missile)"),
        ("W / Up", "Afterburner"),
        ("S", "Slow down"),
        ("A / D", "Slide left / right"),
        ("Q / E", "Roll left / right"),
        ("X", "Turn around"),
        ("F / G / R / T", "Flares / ability / repair / next target"),
        ("Shift / Space", "Zoom in (hold)"),
        ("Middle button", "Look around (hold)"),
        ("Escape", "Pause: resume or leave the battle"),
    };

    /// <summary>The rows of the helicopter edition's card.</summary>
    public static readonly (string Keys, string Action)[] CopterRows =
    {
        ("Mouse", "Turn the camera: the helicopter follows"),
        ("Left button", "Gun"),
        ("Right button", "Missile"),
        ("W / S", "Fly forward / back"),
        ("A / D", "Fly sideways"),
        ("Space / E", "Climb (hold)"),
        ("Shift / Q", "Descend (hold)"),
        ("F", "Flares"),
        ("T", "Switch the touch controls"),
        ("Escape", "Pause: resume or leave the battle"),
    };

    /// <summary>The rows the card shows: the jets' (the helicopter edition sets its own before start-up).</summary>
    public static (string Keys, string Action)[] EditionRows = Rows;

    /// <summary>The card as a child of <paramref name="parent"/> at <paramref name="position"/> (reference units from the parent's centre).</summary>
    public static Image Build(Transform parent, Vector2 position)
    {
        var panel = ScreenParts.Child<Image>(parent, "ControlsCard", position, Size);
        panel.Color = PanelColor;
        panel.RaycastTarget = false;
        float top = Size.Y / 2;
        var title = ScreenParts.Label(panel.Transform, "Title", new Vector2(0, top - 50), new Vector2(Size.X - 40, 60), LocalizationManager.Text(TitleTerm), 44, ActionColor);
        title.RaycastTarget = false;
        var rows = EditionRows;
        for (int i = 0; i < rows.Length; i++)
        {
            float y = top - 110 - i * RowHeight;
            var keys = ScreenParts.Label(panel.Transform, "Keys " + i, new Vector2(-Size.X / 2 + 20 + 175, y), new Vector2(350, RowHeight),
                LocalizationManager.Text(rows[i].Keys), 28, KeyColor, TextAnchor.MiddleRight);
            keys.FontStyle = FontStyle.Bold;
            keys.RaycastTarget = false;
            // Another language's longer keys or action ("Täuschkörper / Fähigkeit / Reparatur / Ziel") is drawn
            // smaller on its row instead of running past the card or onto a second line the row has no room for.
            MenuLook.FitOnOneLine(keys, 16);
            var action = ScreenParts.Label(panel.Transform, "Action " + i, new Vector2(Size.X / 2 - 20 - 235, y), new Vector2(470, RowHeight),
                LocalizationManager.Text(rows[i].Action), 28, ActionColor, TextAnchor.MiddleLeft);
            action.RaycastTarget = false;
            MenuLook.FitOnOneLine(action, 16);
        }
        return panel;
    }
}

/// <summary>
/// The controls card over the player's first battle (the training level of the first start): it shows when
/// that battle starts and holds the battle while it is read (the pointer is free to reach the button, and a plane
/// steered by it would fly wherever the pointer was left): the plane flies straight for <see cref="SettleSeconds"/> once it is there,
/// then the battle stands still until the card goes. It goes with its "Got it" button (also Return),
/// or by itself after <see cref="ShowSeconds"/> of real time.
/// Stored once gone under the device preference "ControlsCardShown", so later battles start without it (the
/// pause screen keeps showing the controls).
/// </summary>
public class FirstBattleControls : Behaviour
{
    public const string ShownKey = "ControlsCardShown";
    public const float ShowSeconds = 25f;
    public const string DismissLabel = "Got it";
    /// <summary>Above the battle HUD, below the pause screen.</summary>
    public const int SortingOrder = 140;

    [NonSerialized] public GameObject? Card;
    [NonSerialized] public Button? Dismiss;
    [NonSerialized] private float _shownFor;
    [NonSerialized] private bool _holding;
    [NonSerialized] private float _flownFor;

    /// <summary>The card of this battle when it is the player's first (null otherwise).</summary>
    public static FirstBattleControls? ShowIfFirst()
    {
        if (PlayerPrefs.GetInt(ShownKey) != 0)
            return null;
        Canvas canvas = ScreenParts.MakeCanvas("FirstBattleControls", SortingOrder);
        canvas.GameObject.AddComponent<GraphicRaycaster>();
        if (EventSystem.Current == null)
            EventSystem.Create();
        var shower = canvas.GameObject.AddComponent<FirstBattleControls>();
        // The card takes the keys and clicks while it is up (Return puts it away; Escape opens the pause screen it
        // names, which shows the same controls and replaces it), so the page of the training under it waits for a
        // press of its own.
        canvas.GameObject.AddComponent<ModalScope>().Cancelled = () =>
        {
            if (BattlePauseScreen.instance is { } pause && EngineObject.IsValid(pause))
                pause.Open();
            else
                shower.Close();
        };
        // Beside the sight, on the left, so the plane stays in view.
        var card = ControlsCard.Build(canvas.Transform, new Vector2(-480, 20));
        var button = ScreenParts.Button(card.Transform, "GotIt", new Vector2(0, ControlsCard.ButtonY), new Vector2(300, 80),
            new Color(0.15f, 0.55f, 0.3f), out var text, value: LocalizationManager.Text(DismissLabel));
        text!.FontSize = 36;
        button.IsDefault = true;
        button.OnClick.AddListener(shower.Close);
        shower.Card = canvas.GameObject;
        shower.Dismiss = button;
        shower.Hold();
        Log.Info("Controls card shown for the first battle");
        return shower;
    }

    public bool Shown => Card != null && EngineObject.IsValid(Card) && Card.ActiveSelf;

    protected override void Update()
    {
        _shownFor += Time.UnscaledDeltaTime;
        if (EngineObject.IsValid(VehShip.GlobalPlayer))
        {
            _flownFor += Time.DeltaTime;
            if (_flownFor >= SettleSeconds)
                StopTime();
        }
        if (_shownFor >= ShowSeconds)
            Close();
    }

    public void Close()
    {
        Release();
        PlayerPrefs.SetInt(ShownKey, 1);
        PlayerPrefs.Save();
        if (Card != null && EngineObject.IsValid(Card))
            Destroy(Card);
    }

    protected override void OnDestroy() => Release();

    /// <summary>A card holds the battle still now (the battle's pause control keeps the clock stopped meanwhile).</summary>
    private static readonly WorldLocal<bool> HoldsBattleSlot = new(static () => default!, heldByHost: true);
    public static bool HoldsBattle { get => HoldsBattleSlot.Value; private set => HoldsBattleSlot.Value = value; }

    /// <summary>The player's plane flies this long (with the controls held) before the card stops the battle, so
    /// that it is up to speed and the camera behind it.</summary>
    public const float SettleSeconds = 1f;

    private void Hold()
    {
        Player.InputSuspended = true;
        _holding = true;
    }

    private void StopTime()
    {
        if (!_holding || HoldsBattle)
            return;
        TimeSwitcher.SetTimescale(TimeSwitcher.TimeType.Pause, 0f);
        HoldsBattle = true;
    }

    private void Release()
    {
        if (!_holding)
            return;
        _holding = false;
        Player.InputSuspended = false;
        if (HoldsBattle)
            TimeSwitcher.SetTimescale(TimeSwitcher.TimeType.Pause, 1f);
        HoldsBattle = false;
    }
}
