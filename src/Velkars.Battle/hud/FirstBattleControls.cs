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
