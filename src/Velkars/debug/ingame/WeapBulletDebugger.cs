using System.Numerics;
using Velkars.Battle.Session;
using Velkars.Engine.Core;
using Velkars.Weapons.Projectiles;

namespace Velkars.Debug.InGame;

/// <summary>One physics step of a projectile as the bullet debugger keeps it.</summary>
public class WeapBulletDebuggerHistory
{
    public Vector3 bulletPrevPosition;
    public Vector3 bulletPosition;
    public Vector3 targetPosition;
    public bool detonatedByRaycast;
    public bool detonatedByRadius;
    public float detonateRadius;
    public string raycastedObjectName = "";
}

/// <summary>
/// Records projectile movement per physics step for inspection: <see cref="History"/> holds, by projectile, one
/// record per step (a second record in the same step replaces the first). The first registration makes the one
/// debugger object "WeapBulletDebugger", which counts the steps, and gives the room client a long disconnect
/// time-out so a paused debugging session does not drop the connection.
/// </summary>
public class WeapBulletDebugger : Behaviour
{
    public const string ObjectName = "WeapBulletDebugger";
    public const int DebugDisconnectTimeoutMs = 300000;

    private static readonly WorldLocal<Dictionary<int, Dictionary<int, WeapBulletDebuggerHistory>>> HistorySlot = new(static () => new Dictionary<int, Dictionary<int, WeapBulletDebuggerHistory>>(), heldByHost: true);
    public static Dictionary<int, Dictionary<int, WeapBulletDebuggerHistory>> History { get => HistorySlot.Value; set => HistorySlot.Value = value; }
    private static readonly WorldLocal<int> FrameSlot = new(static () => default, heldByHost: true);
    public static int _frame { get => FrameSlot.Value; set => FrameSlot.Value = value; }
    private static readonly WorldLocal<WeapBulletDebugger?> InstanceSlot = new(static () => default!, heldByHost: true);
    public static WeapBulletDebugger? _instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    /// <summary>A step chosen for inspection.</summary>
    public int ShowFrame;

    protected override void FixedUpdate() => _frame++;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this))
            _instance = null;
    }

    public static void RegisterBulletMovement(WeapBullet bullet, WeapBulletDebuggerHistory history)
    {
        if (_instance == null || !_instance.IsAlive)
        {
            RoomConnection.Client.Settings.DisconnectTimeoutMs = DebugDisconnectTimeoutMs;
            _instance = new GameObject(ObjectName).AddComponent<WeapBulletDebugger>();
        }
        if (!History.TryGetValue(bullet.InstanceId, out var steps))
            History[bullet.InstanceId] = steps = new Dictionary<int, WeapBulletDebuggerHistory>();
        steps[_frame] = history;
    }

    public void SetCurrentFrame() => ShowFrame = _frame;

    /// <summary>Forgets every record, the step count and the debugger (a new run or a test).</summary>
    public static void ResetAll()
    {
        History = new Dictionary<int, Dictionary<int, WeapBulletDebuggerHistory>>();
        _frame = 0;
        _instance = null;
    }
}
