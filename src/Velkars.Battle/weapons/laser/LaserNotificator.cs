using Velkars.Engine.Core;
using Velkars.Engine.Networking;
using Velkars.Hud;
using Velkars.Vehicles;

namespace Velkars.Weapons;

/// <summary>
/// Carries the laser warning to its victim, on the root of the shooter's vehicle: one call to the victim's
/// client when a charge on that player starts ("ShowNotificationRPC") and one when it stops
/// ("StopNotificationRPC"). The victim's client switches the battle canvas's laser warning on and off.
/// </summary>
public class LaserNotificator : Behaviour
{
    public const string ShowCall = "ShowNotificationRPC";
    public const string StopCall = "StopNotificationRPC";

    public RoomPlayer? _lastTarget;
    public VehShip? _owner;

    /// <summary>The warnings sent and stopped, in order (the shooter's record of its calls).</summary>
    public readonly List<(string Call, RoomPlayer Player)> Sent = new();

    public void Initialize(VehShip owner)
    {
        if (_owner != null)
            _owner.OnDeath -= OnOwnerDeath;
        _owner = owner;
        _owner.OnDeath += OnOwnerDeath;
    }

    /// <summary>Warns <paramref name="player"/> once per charge; a warning on another player is stopped first.</summary>
    public void ShowNotification(RoomPlayer? player)
    {
        if (_lastTarget != null && !ReferenceEquals(_lastTarget, player))
            StopNotification(_lastTarget);
        if (ReferenceEquals(_lastTarget, player)) return;
        _lastTarget = player;
        if (player == null) return;
        Send(ShowCall, player);
        Log.Warning("SEND NOTIFICATION TO: " + player.NickName);
    }

    /// <summary>
    /// Stops the warning on <paramref name="player"/>. The stopped player is forgotten, so the next charge on
    /// the same player warns again.
    /// </summary>
    public void StopNotification(RoomPlayer? player)
    {
        if (player == null || !ReferenceEquals(_lastTarget, player)) return;
        _lastTarget = null;
        Send(StopCall, player);
        Log.Warning("STOP NOTIFICATION TO: " + player.NickName);
    }

    private void Send(string call, RoomPlayer player)
    {
        Sent.Add((call, player));
        var view = _owner?.View ?? GetComponent<NetworkView>();
        view?.Rpc(call, player);
    }

    [RemoteCall]
    public void ShowNotificationRPC()
    {
        Log.Info("LASER: " + ShowCall);
        BattleUiSpawner.BattleUi?.ShowLaserNotification(true);
    }

    [RemoteCall]
    public void StopNotificationRPC()
    {
        Log.Info("LASER: " + StopCall);
        BattleUiSpawner.BattleUi?.ShowLaserNotification(false);
    }

    private void OnOwnerDeath(VehShip _) => StopNotification(_lastTarget);

    protected override void OnDestroy()
    {
        if (_owner != null)
            _owner.OnDeath -= OnOwnerDeath;
        BattleUiSpawner.BattleUi?.ShowLaserNotification(false);
    }
}
