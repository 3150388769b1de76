using System.Text;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Engine.Tests.Platform;
using Velkars.Shared.App.Config;
using Velkars.Sync;
using Velkars.Sync.Logging;
using Velkars.Sync.Storage;
using Velkars.Tests.App;

namespace Velkars.Tests.Sync;

public sealed class SyncServicesInWorldTests : ClientWorld
{
    private sealed class Clock : ITimeProvider
    {
        public DateTime Now => new(2020, 1, 2, 3, 4, 5, DateTimeKind.Utc);
    }

    private sealed class Ids : IPlayerIdProvider
    {
        public Guid PlayerId { get; set; } = Guid.NewGuid();
    }

    private readonly TempFolder _data = new();
    private readonly ApplicationInfo _previousApplication = Application.Current;

    public SyncServicesInWorldTests()
    {
        Application.Current = new ApplicationInfo(_data.Path);
    }

    public override void Dispose()
    {
        base.Dispose();
        Application.Current = _previousApplication;
        _data.Dispose();
    }

    [Fact]
    public void With_the_server_log_off_nothing_is_recorded_but_reported_errors_reach_the_engine_log()
    {
        Root.RegisterInstance<Config>(new Config { LogServerEnabled = false });
        ServerLog.LogException("Storage", "silent");
        Assert.DoesNotContain(Logged, m => m.Text.Contains("silent"));
        ServerLog.Report(LogLevel.Exception, "Storage", "AddCommand: boom");
        Assert.Contains("Storage: AddCommand: boom", Errors);
    }

    [Fact]
    public async System.Threading.Tasks.Task The_component_is_created_on_first_use_and_posts_its_batch()
    {
        await using var server = new LoopbackHttpServer(LoopbackHttpServer.Answer(200, "OK", []));
        Root.RegisterInstance<Config>(new Config { LogServerEnabled = true, LogServer = server.Url("/") });
        Root.RegisterInstance<ITimeProvider>(new Clock());
        Root.RegisterInstance<IPlayerIdProvider>(new Ids());
        ServerLog.GameName = "velkars";

        ServerLog.LogError("SaveSystem", "hello");
        var log = Root.Resolve<ServerLog>()!;
        Assert.Single(log.Client!.Queued);
        Assert.Contains("ServerLog: SaveSystem hello", Warnings);

        Assert.True(Host.RunUntil(() => { Thread.Sleep(1); return log.Client.Queued.Count == 0; }, 2000));
        ReceivedRequest post = Assert.Single(server.Requests);
        Assert.Equal("/WriteLog.ashx", post.Path);
        Assert.Contains("\"Game\":\"velkars\"", Encoding.UTF8.GetString(post.Body));
    }

    [Fact]
    public void The_storage_is_made_once_per_run_and_closed_with_its_holder()
    {
        StorageInitializer.TryRegisterDefaultSqLiteStorage(Root);
        IStorage first = StorageInitializer.TryInitStorage()!;
        Assert.Same(first, Root.Resolve<IStorage>());
        Assert.True(File.Exists(_data.File(SQLiteStorage.DefaultFileName)));
        GameObject holder = GameObject.Find(StorageInitializer.HolderName)!;
        Assert.NotNull(holder.GetComponent<DisposableHandler>());
        first.UserProfile = [1];

        EngineObject.DestroyImmediate(holder);
        Assert.True(((SQLiteStorage)first).IsDisposed);
        IStorage second = Root.Resolve<IStorage>()!;
        Assert.NotSame(first, second);
        Assert.Equal(new byte[] { 1 }, second.UserProfile);
    }
}
