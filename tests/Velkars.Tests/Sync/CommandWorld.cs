using Velkars.Shared.Records;
using Velkars.Shared.Records.Backend;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Engine;
using Velkars.Sync;
using Velkars.Sync.Commands;
using Velkars.Sync.Network;
using Velkars.Sync.Storage;
using StoredCommand = Velkars.Sync.Storage.Command;

namespace Velkars.Tests.Sync;

/// <summary>
/// The command processor over a running engine registered by hand, the save database in a temporary folder and a
/// request queue. By default the queue points at a port where nothing listens, so batches stay queued for the
/// test to read and answer; critical errors are collected. That port is 1, which no test server takes: a port
/// merely free when the test starts could be given to another test's stand-in running beside it, which would then
/// receive this test's calls.
/// </summary>
public abstract class CommandWorld : BackendWorld
{
    protected readonly List<string> Critical = new();

    protected CommandWorld(bool offlineSharedLogic = true, bool deadBackend = true) : base(offlineSharedLogic)
    {
        if (deadBackend)
            Config.DynamicURL = DeadBackendUrl;
        RequestQueueEventProcessor.OnSharedLogicExceptionEvent += Critical.Add;
    }

    public override void Dispose()
    {
        RequestQueueEventProcessor.OnSharedLogicExceptionEvent -= Critical.Add;
        base.Dispose();
    }

    /// <summary>Where the queue of a world without a backend sends its calls: nothing listens there.</summary>
    protected const string DeadBackendUrl = "http://127.0.0.1:1";

    protected CommandProcessor Processor => Root.Resolve<CommandProcessor>()!;

    protected IStorage Storage => Root.Resolve<IStorage>()!;

    protected Definitions Defs => Root.Resolve<Definitions>()!;

    /// <summary>Builds an engine over a new player's profile, registers it and lets the processor take it.</summary>
    protected SharedLogicCore StartEngine(UserProfile? profile = null)
    {
        var engine = new SharedLogicCore(profile ?? new VelkarsDefaultStateFactory().MakeDefaultState(Guid.NewGuid()), Defs);
        Root.RegisterInstance<SharedLogicCore>(engine);
        Root.RegisterInstance<ISharedLogic>(engine);
        Processor.Initialize();
        return engine;
    }

    /// <summary>The batch requests on the sync lane, oldest first.</summary>
    protected List<RequestQueueItem> Batches =>
        Queue.SyncLane.Where(i => i.Method == CommandProcessor.BatchMethod).ToList();

    protected static CommandBatch BatchOf(RequestQueueItem item) => Serializer.Deserialize<CommandBatch>(item.Data!);

    protected static List<int> SerialsOf(RequestQueueItem item) => BatchOf(item).commandsList!.Select(c => c.SerialNumber).ToList();

    /// <summary>Answers a queued request with OK as the queue would, and takes it off the lane.</summary>
    protected void AnswerOk(RequestQueueItem item)
    {
        Queue.CancelRequest(item);
        item.Finished = true;
        item.OnComplete(new Response { ResponseCode = ResponseCode.OK }, new DataCollection());
    }

    protected List<StoredCommand> Rows => Storage.GetCommands(int.MinValue, int.MaxValue);

    protected static StoredCommand Row(int serial, int? hash, uint defs = 1) => new()
    {
        SerialNumber = serial,
        SerializedCommandData = [1, 2, 3],
        Timestamp = serial,
        SharedLogicCrc = LogicCrc,
        DefinitionsVersion = defs,
        Hash = hash,
    };
}
