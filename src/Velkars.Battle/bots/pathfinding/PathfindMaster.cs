using Velkars.Engine.Core;

namespace Velkars.Bots.Pathfinding;

/// <summary>
/// The scene's path search service. Requests made on the main thread are queued; one background worker takes
/// every waiting request as a batch, searches them one after another and queues the batch as finished; each frame
/// the finished results go to their callbacks on the main thread, in request order. The worker ends with the
/// component and never keeps the process alive.
/// </summary>
public class PathfindMaster : Behaviour
{
    public delegate void PathfindingJobComplete(List<Node> path, TimeSpan findDuration);

    private static readonly WorldLocal<PathfindMaster?> InstanceSlot = new(static () => default!, heldByHost: true);
    private static PathfindMaster? _instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    private readonly Queue<Pathfinder> _activeJobs = new();
    private readonly Queue<Pathfinder> _finishedJobs = new();
    private Thread? _workerThread;
    private volatile bool _shouldContinueExecution;
    private volatile bool _destroyed;

    public static PathfindMaster? GetInstance() => _instance;

    /// <summary>The worker thread while it runs (tests watch it end).</summary>
    public Thread? WorkerThread => _workerThread;

    protected override void Awake() => _instance = this;

    protected override void Start()
    {
        _workerThread = new Thread(WorkerLoop) { IsBackground = true, Name = "Pathfinding" };
        _workerThread.Start();
    }

    protected override void OnDestroy()
    {
        _destroyed = true;
        if (_instance == this)
            _instance = null;
    }

    public void RequestPathfind(Node start, Node target, PathfindingJobComplete? completeCallback)
    {
        var job = new Pathfinder(start, target, completeCallback);
        lock (_activeJobs)
            _activeJobs.Enqueue(job);
        _shouldContinueExecution = true;
    }

    protected override void Update() => DeliverFinished();

    /// <summary>Hands every finished search to its callback; a throwing callback ends this frame's delivery.</summary>
    public void DeliverFinished()
    {
        lock (_finishedJobs)
        {
            while (_finishedJobs.Count > 0)
                _finishedJobs.Dequeue().NotifyComplete();
        }
    }

    private void WorkerLoop()
    {
        var batch = new List<Pathfinder>();
        while (!_destroyed)
        {
            while (!_shouldContinueExecution && !_destroyed)
                Thread.Sleep(1);
            if (_destroyed)
                break;
            _shouldContinueExecution = false;
            batch.Clear();
            lock (_activeJobs)
            {
                while (_activeJobs.Count > 0)
                    batch.Add(_activeJobs.Dequeue());
            }
            foreach (var job in batch)
                job.FindPath();
            lock (_finishedJobs)
            {
                foreach (var job in batch)
                    _finishedJobs.Enqueue(job);
            }
        }
    }
}
