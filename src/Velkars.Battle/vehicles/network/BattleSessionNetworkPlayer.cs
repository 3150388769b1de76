using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Networking;

namespace Velkars.Vehicles.Network;

/// <summary>
/// The vehicle's state stream. The owner's copy writes, at the room client's send rate, six values in this
/// order: the target's network view id (0 for none), firing, health, position, rotation and the weapons switch;
/// the other copies read them back and move smoothly toward the last received pose, at the mean speed of the
/// last samples, so that each received position is reached about when the next one is due. The first sample
/// after creation or a respawn places the copy at once.
/// </summary>
public class BattleSessionNetworkPlayer : NetworkBehaviour, IStreamObserver
{
    /// <summary>The most samples averaged.</summary>
    public const int MaxSamples = 10;

    /// <summary>The distance between two consecutive received positions and the time between their arrivals.</summary>
    public struct DistanceState
    {
        public float distance;
        public float timeDelta;

        public DistanceState(float distance, float timeDelta)
        {
            this.distance = distance;
            this.timeDelta = timeDelta;
        }
    }

    /// <summary>Seconds since the scene was loaded at the last stream write or read.</summary>
    public float dataUpdatedTime;
    [NonSerialized] public Player? PlayerScr;
    [NonSerialized] public VehShip? VehicleScr;
    [NonSerialized] public FireableObjects? FireableScr;
    [NonSerialized] public bool _anyDataReceived;
    [NonSerialized] public List<DistanceState> syncData = new();
    [NonSerialized] public Vector3 prevCorrectPosition;
    [NonSerialized] public Vector3 correctPlayerPos;
    [NonSerialized] public Quaternion correctPlayerRot;

    /// <summary>The clock of the stream: seconds since the scene was loaded (settable for tests).</summary>
    private static readonly WorldLocal<Func<float>> NowSlot = new(static () => () => Time.TimeSinceSceneLoad, heldByHost: true);
    public static Func<float> Now { get => NowSlot.Value; set => NowSlot.Value = value; }

    protected override void Awake()
    {
        PlayerScr = GetComponent<Player>();
        VehicleScr = GetComponent<VehShip>();
        FireableScr = GetComponent<FireableObjects>();
        if (VehicleScr != null)
            VehicleScr.OnRespawn += OnVehicleRespawn;
    }

    protected override void OnDestroy()
    {
        if (VehicleScr != null)
            VehicleScr.OnRespawn -= OnVehicleRespawn;
    }

    private void OnVehicleRespawn(VehShip vehicle)
    {
        _anyDataReceived = false;
        correctPlayerPos = Transform.Position;
        correctPlayerRot = Transform.Rotation;
        syncData.Clear();
    }

    public void OnStreamSerialize(StreamBuffer stream, NetworkMessageInfo info)
    {
        if (stream.IsWriting)
            Write(stream);
        else
            Read(stream);
        dataUpdatedTime = Now();
    }

    private void Write(StreamBuffer stream)
    {
        var vehicle = VehicleScr;
        int target = 0;
        if (vehicle?._vehicleTarget is { } go && go.IsAlive && go.GetComponent<NetworkView>() is { } view)
            target = view.ViewId;
        stream.SendNext(target);
        stream.SendNext(vehicle != null && vehicle.IsFiring());
        stream.SendNext(FireableScr != null ? FireableScr.health : 0f);
        stream.SendNext(Transform.Position);
        stream.SendNext(Transform.Rotation);
        stream.SendNext(vehicle == null || vehicle._enableWeapons);
    }

    private void Read(StreamBuffer stream)
    {
        var vehicle = VehicleScr;
        int target = stream.ReceiveNext<int>();
        bool firing = stream.ReceiveNext<bool>();
        object? health = stream.ReceiveNext();
        object? position = stream.ReceiveNext();
        object? rotation = stream.ReceiveNext();
        object? weapons = stream.ReceiveNext();
        if (position is not Vector3 pos || rotation is not Quaternion rot || health is not float hp || weapons is not bool enabled)
        {
            Log.Warning("Vehicle stream of " + Name + ": a malformed update was ignored");
            return;
        }
        if (vehicle != null)
        {
            var session = View?.Session ?? NetworkSession.Current;
            vehicle._vehicleTarget = target != 0 ? session?.Find(target)?.GameObject : null;
            vehicle._controlFirePrimary = firing;
            vehicle._enableWeapons = enabled;
        }
        if (FireableScr != null && FireableScr.health != hp)
        {
            FireableScr.health = hp;
            // The copy's airframe shows the damage its owner's health carries.
            vehicle?.OnChangeHealth();
        }
        prevCorrectPosition = correctPlayerPos;
        correctPlayerPos = pos;
        correctPlayerRot = rot;
        if (_anyDataReceived)
        {
            syncData.Add(new DistanceState(Vector3.Distance(prevCorrectPosition, correctPlayerPos), Now() - dataUpdatedTime));
            if (syncData.Count > MaxSamples)
                syncData.RemoveAt(0);
        }
        else
        {
            _anyDataReceived = true;
            Transform.Position = correctPlayerPos;
            Transform.Rotation = correctPlayerRot;
        }
    }

    protected override void Update()
    {
        if (IsMine || syncData.Count == 0)
            return;
        Follow(Time.DeltaTime);
    }

    /// <summary>One frame of the remote copy's movement toward the last received pose.</summary>
    public void Follow(float dt)
    {
        float meanDistance = 0, meanGap = 0;
        foreach (var s in syncData)
        {
            meanDistance += s.distance;
            meanGap += s.timeDelta;
        }
        meanDistance /= syncData.Count;
        meanGap /= syncData.Count;
        float factor = meanGap != 0 ? dt / meanGap : 1f;
        Vector3 current = Transform.Position;
        if (float.IsNaN(current.X))
            return;
        Transform.Position = Vec3.MoveTowards(current, correctPlayerPos, meanDistance * factor);
        Transform.Rotation = Quaternion.Normalize(Quaternion.Lerp(Transform.Rotation, correctPlayerRot, Mathf.Clamp01(dt)));
    }
}

/// <summary>A time-stamped pose sample for the buffered transform interpolator.</summary>
public readonly record struct NetworkPosition(double Ts, double CreationTime, Vector3 Pos, Quaternion Rot);
