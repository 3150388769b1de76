using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.UI;

namespace Velkars.Vehicles.Network;

/// <summary>
/// Flags another player's vehicle whose state stream has stopped: on once no sample came for
/// <see cref="_waitingTime"/> seconds, unless the vehicle is dead; always off for vehicles that are not remote players'.
/// </summary>
public class DisconnectStatusMonitor : Behaviour
{
    private bool _isDisconnected;
    public Sprite? _disconnectSprite;
    public Color _iconColor = Color.White;
    public float _waitingTime = 1f;
    [NonSerialized] private BattleSessionNetworkPlayer? _playerNetwork;
    [NonSerialized] private VehShip? _vehShip;

    public bool isDisconnected => _isDisconnected;
    public Sprite? disconnectSprite => _disconnectSprite;
    public Color iconColor => _iconColor;

    protected override void Awake()
    {
        _playerNetwork = GetComponent<BattleSessionNetworkPlayer>();
        _vehShip = GetComponent<VehShip>();
    }

    protected override void Update()
    {
        if (_playerNetwork == null)
            return;
        _isDisconnected = BattleSessionNetworkPlayer.Now() > _playerNetwork.dataUpdatedTime + _waitingTime
                          && _vehShip != null && !_vehShip.Vehicle_Death && _vehShip._isNetPlayer;
    }
}
