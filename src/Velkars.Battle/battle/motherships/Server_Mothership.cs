using Velkars.Bots;
using Velkars.Engine.Core;
using Velkars.Engine.Networking;

namespace Velkars.Battle;

/// <summary>
/// The attack cycle of a room's attack craft (objects tagged "VehicleAI"): switched off for a quiet phase of
/// <see cref="QuietTime"/> seconds, on for an attack phase of <see cref="AttackTime"/> seconds, then off again, for
/// ever. The room's master runs the clock; every other client follows the streamed times and phase, so a player
/// who joins during an attack sees the craft at once, and a new master carries on from the last streamed times.
/// </summary>
public class Server_Mothership : NetworkBehaviour, IStreamObserver
{
    public const float QuietTime = 35f;
    public const float AttackTime = 50f;

    public List<VehicleAI> theAIVehicles = new();
    public float _matchTime;
    public float _attackTime;
    public bool atacked;
    /// <summary>The clock also runs outside a room (a test scene without one).</summary>
    public bool RunOffline;

    public bool Atacked
    {
        get => atacked;
        set
        {
            if (value == atacked)
                return;
            EnableVehicle(value);
            atacked = value;
        }
    }

    protected override void Start()
    {
        foreach (var go in GameObject.FindGameObjectsWithTag(VehicleAI.VehicleAITag))
            if (go.GetComponent<VehicleAI>() is { } craft)
                theAIVehicles.Add(craft);
        EnableVehicle(false);
    }

    public void EnableVehicle(bool flag)
    {
        Log.Info("attacked" + (flag ? "True" : "False"));
        foreach (var craft in theAIVehicles)
            if (craft != null && EngineObject.IsValid(craft))
                craft.GameObject.SetActive(flag);
    }

    protected override void Update()
    {
        var client = View?.Session?.Client ?? NetworkSession.Current?.Client;
        if (client is { CurrentRoom: not null, IsMasterClient: true } || (RunOffline && client?.CurrentRoom == null))
            Tick(Time.DeltaTime);
    }

    /// <summary>One step of the master's clock.</summary>
    public void Tick(float dt)
    {
        _matchTime += dt;
        if (atacked)
            _attackTime += dt;
        if (_matchTime > QuietTime && !atacked)
        {
            EnableVehicle(true);
            atacked = true;
        }
        if (_attackTime > AttackTime)
        {
            _matchTime = 0;
            _attackTime = 0;
            if (atacked)
            {
                EnableVehicle(false);
                atacked = false;
            }
        }
    }

    /// <summary>The cycle time, the attack time and the phase, in that order.</summary>
    public void OnStreamSerialize(StreamBuffer stream, NetworkMessageInfo info)
    {
        if (stream.IsWriting)
        {
            stream.SendNext(_matchTime);
            stream.SendNext(_attackTime);
            stream.SendNext(atacked);
        }
        else
        {
            if (stream.ReceiveNext() is float match) _matchTime = match;
            if (stream.ReceiveNext() is float attack) _attackTime = attack;
            if (stream.ReceiveNext() is bool flag && flag != atacked)
            {
                EnableVehicle(flag);
                atacked = flag;
            }
        }
    }
}
