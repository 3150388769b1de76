using System.Collections;
using Velkars.Battle;
using Velkars.Battle.Leave;
using Velkars.Engine.Core;
using Velkars.Engine.Networking;
using Velkars.Hud.Instruments;
using Velkars.Vehicles;
using Velkars.Links;

namespace Velkars.Hud;

/// <summary>
/// Ties the battle canvas to the local vehicle: hides the instruments and the controls while the plane is dead or
/// landing, lights the missile button when a missile shot is possible, shows the kill-camera card, the result
/// banner and the score table on request, and turns the quit dialog's confirmation into leaving the battle.
/// </summary>
public class HudSystemController : Behaviour
{
    public const string NoKillCameraError = "no kill camera";

    /// <summary>The scene's HUD controller, or none.</summary>
    private static readonly WorldLocal<HudSystemController?> InstanceSlot = new(static () => default!, heldByHost: true);
    public static HudSystemController? instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    public UiPlayerAcircrafthud? _hudAcircrafthud;
    public UiWinStatus? _UiWinStatus;
    public UiKillCamera? _killCamera;
    public HighlighterUi? _missileHighlighter;
    /// <summary>The on-screen controls hidden with the instruments.</summary>
    public GameObject? _controls;
    public ScoreUiBehaviour? _scoreUI;
    /// <summary>The quit box whose confirmation leaves the battle; none: the scene's own, when it has one.</summary>
    public Behaviour? _messageBoxExit;
    /// <summary>The kill-reward card on the instruments, optional.</summary>
    public MainMenuUiKillEffect? _killEffect;

    [NonSerialized] private VehShip? _vehicle;

    /// <summary>The local vehicle once bound, or none.</summary>
    public VehShip? Vehicle => _vehicle;

    /// <summary>The kill-camera card is shown.</summary>
    public bool KillCameraShown => _killCamera != null && _killCamera.GameObject.ActiveSelf;
    /// <summary>The killer whose card is shown, or none.</summary>
    public NetworkView? KillCameraKiller => KillCameraShown ? _killCamera!.SessionView : null;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (_vehicle != null)
            _vehicle.OnKillRewarded -= ShowKillReward;
        if (instance == this)
            instance = null;
    }

    protected override void Start()
    {
        _messageBoxExit = MenuSide.Current.HookQuitBox(_messageBoxExit, OnMessageLeaveFromGame);
        StartRoutine(Bind());
    }

    private IEnumerator Bind()
    {
        while (GameMode.instance == null || GameMode.instance.GlobalPlayer == null)
            yield return null;
        _vehicle = GameMode.instance.GlobalPlayer.GetComponent<VehShip>() ?? GameMode.instance.GlobalPlayer.Vehicle;
        if (_vehicle != null)
        {
            _vehicle.HudSystem = this;
            _vehicle.OnKillRewarded += ShowKillReward;
        }
    }

    /// <summary>Pops up the kill-reward card with the reward's amount.</summary>
    public void ShowKillReward(int value)
    {
        if (_killEffect == null || value <= 0)
            return;
        _killEffect.GameObject.SetActive(true);
        _killEffect.StartEffect("+" + value.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    protected override void Update()
    {
        if (_vehicle == null || !IsValid(_vehicle))
            return;
        bool hide = _vehicle.Vehicle_GetDeathStatus() || _vehicle.GetLandingProcess();
        if (_hudAcircrafthud != null && _hudAcircrafthud.GameObject.ActiveSelf == hide)
            _hudAcircrafthud.GameObject.SetActive(!hide);
        if (_controls != null && _controls.ActiveSelf == hide)
            _controls.SetActive(!hide);
        if (_missileHighlighter != null)
        {
            var missile = _vehicle.GetSecondaryWeapons() is { Length: > 0 } weapons ? weapons[0] : null;
            _missileHighlighter.State = MissileReady(missile?.Weapon_GetAmmoCnt(), _vehicle.AnyTargetLocked,
                _vehicle.Vehicle_GetSecondaryReloading(1));
        }
    }

    /// <summary>A missile shot is possible: a first missile with ammunition, a locked target, the reload complete.</summary>
    public static bool MissileReady(int? ammo, bool targetLocked, float reload) =>
        ammo is > 0 && targetLocked && reload >= 1f;

    /// <summary>Leaves the battle through the scene's leave-battle component (the quit dialog's confirmation).</summary>
    public void OnMessageLeaveFromGame()
    {
        var leave = LeaveBattleBehaviour.instance ?? FindObjectOfType<LeaveBattleBehaviour>();
        leave?.LeaveGame();
    }

    /// <summary>
    /// Shows the kill-camera card for the killer's view, or hides it. A canvas without the card logs the error and
    /// does nothing, so the caller's frame goes on.
    /// </summary>
    public virtual void ShowKillCamera(bool isShow, NetworkView? killerView)
    {
        if (_killCamera == null)
        {
            Log.Error(NoKillCameraError);
            return;
        }
        _killCamera.GameObject.SetActive(isShow);
        if (isShow)
            _killCamera.SetKiller(killerView);
    }

    /// <summary>Shows or hides the score table's object (a mission hides it).</summary>
    public void ChangeScoreActiveState(bool show)
    {
        if (_scoreUI != null)
            _scoreUI.GameObject.SetActive(show);
    }

    /// <summary>Shows the result banner of a <see cref="MissionStatus"/> value.</summary>
    public void PlayWinEffect(int status)
    {
        if (_UiWinStatus == null)
            return;
        _UiWinStatus.Show(status);
        _UiWinStatus.GameObject.SetActive(true);
    }

    public void HideWinEffect()
    {
        if (_UiWinStatus != null)
            _UiWinStatus.GameObject.SetActive(false);
    }
}
