/*
 * Runs the server log, the save storage and the version check inside a simulated client world,
 * with the application's data folder pointed at a temporary one. Tests register what they need in
 * the Root container, resolve the service or add the component, and then step frames so that
 * pending work can proceed. Results are read from the captured engine log, a loopback HTTP server
 * or the files on disk. Several settings are static and shared between tests, so the storage
 * notice is cleared before use, and the lock wait and version host are put back afterwards.
 */
using System.Text;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;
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
    /// <summary>
    /// Field initialisers run before the base constructor, so this is the value from before the
    /// world was built.
    /// </summary>
    private readonly ApplicationInfo _previousApplication = Application.Current;

    public SyncServicesInWorldTests()
    {
        Application.Current = new ApplicationInfo(_data.Path);
    }

    /// <summary>
    /// The world is torn down first, while Application.Current still points at the temporary
    /// folder; the folder itself goes last, after everything that may use it.
    /// </summary>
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
        // Report is the route that does not depend on LogServerEnabled: the same switch that
        // silences LogException above leaves this entry in the engine log, as the tag, a colon and
        // the text.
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
        // The entry logged before this Resolve is already in the queue, which shows that LogError
        // itself created the component. No frame has run yet, so nothing has been sent.
        var log = Root.Resolve<ServerLog>()!;
        Assert.Single(log.Client!.Queued);
        Assert.Contains("ServerLog: SaveSystem hello", Warnings);

        // Posting needs frames to advance. The queue becomes empty only once the batch has been
        // dealt with, so the server's request list is read after this.
        Assert.True(FramesUntil(() => log.Client.Queued.Count == 0));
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
        // The storage's lifetime hangs on this scene object: its DisposableHandler closes the
        // storage when the object is destroyed.
        GameObject holder = GameObject.Find(StorageInitializer.HolderName)!;
        Assert.NotNull(holder.GetComponent<Velkars.Common.DisposableHandler>());
        first.UserProfile = [1];

        EngineObject.DestroyImmediate(holder);
        Assert.True(((SQLiteStorage)first).IsDisposed);
        // With the first storage disposed, resolving makes another over the same file, so the
        // profile byte written through the first one must come back.
        IStorage second = Root.Resolve<IStorage>()!;
        Assert.NotSame(first, second);
        Assert.Equal(new byte[] { 1 }, second.UserProfile);
    }

    /// <summary>A database file of garbage bytes, and a real one whose pages were overwritten (it opens, but fails the check).</summary>
    private byte[] Unopenable(bool opensButDamaged)
    {
        string path = _data.File(SQLiteStorage.DefaultFileName);
        // Plain text lacks the header SQLite expects, so this variant fails as soon as the file is
        // read as a database.
        if (!opensButDamaged)
            return Encoding.ASCII.GetBytes("this is not a database file, but somebody's bytes".PadRight(4096, '!'));
        using (var good = new SQLiteStorage(path))
        {
            good.BeginTransaction();
            // 400 rows of 300 bytes give at least 120,000 bytes of data, which leaves plenty of
            // pages between the spared start and end of the file.
            for (int i = 1; i <= 400; i++)
                good.AddCommand(new Command { SerialNumber = i, SerializedCommandData = new byte[300], Hash = i });
            Assert.True(good.Commit());
        }
        byte[] bytes = File.ReadAllBytes(path);
        // Changes every seventh byte from offset 8192 (8192, 8199, 8206 and so on) and spares the
        // last 4096. The header at the start stays intact, so the file still opens. XOR with a
        // non-zero value changes each byte it touches.
        for (int i = 4096 * 2; i < bytes.Length - 4096; i += 7)
            bytes[i] ^= 0x5A;
        File.Delete(path);
        return bytes;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_unopenable_database_is_kept_aside_and_a_new_one_saves_the_play(bool opensButDamaged)
    {
        byte[] broken = Unopenable(opensButDamaged);
        string path = _data.File(SQLiteStorage.DefaultFileName);
        File.WriteAllBytes(path, broken);
        // Taking the notice also resets it to None, so this drops anything an earlier test left in
        // the static state.
        StorageInitializer.TakeNotice();
        StorageInitializer.RegisterDefault(Root);

        IStorage storage = Root.Resolve<IStorage>()!;
        Assert.NotNull(storage);
        Assert.Contains(Errors, e => e.StartsWith("Can't open the save database"));
        string aside = Assert.Single(Directory.GetFiles(_data.Path, SQLiteStorage.DefaultFileName + ".unreadable-*"));
        // The player's old file must survive byte for byte under its new name, even though it
        // could not be used.
        Assert.Equal(broken, File.ReadAllBytes(aside));
        Assert.Equal(StorageNotice.Replaced, StorageInitializer.TakeNotice());
        Assert.Equal(StorageNotice.None, StorageInitializer.TakeNotice());

        // The new database really keeps what is played.
        storage.UserProfile = [7, 7];
        // Destroying the holder closes the storage, so the profile read below comes from the file
        // and not from the live object.
        EngineObject.DestroyImmediate(GameObject.Find(StorageInitializer.HolderName)!);
        using var reopened = new SQLiteStorage(path);
        Assert.Equal(new byte[] { 7, 7 }, reopened.UserProfile);
    }

    [Fact]
    public void A_database_another_running_copy_holds_is_waited_for_then_left_alone_and_the_player_told()
    {
        string path = _data.File(SQLiteStorage.DefaultFileName);
        using (var saved = new SQLiteStorage(path))
            saved.UserProfile = [1, 2, 3];
        byte[] before = File.ReadAllBytes(path);
        TimeSpan wait = SQLiteStorage.LockWait;
        // The wait is static, so it is shortened to 300 ms for this test only and restored in the
        // finally block.
        SQLiteStorage.LockWait = TimeSpan.FromMilliseconds(300);
        // The other copy is in the middle of a write.
        using var other = new SQLite.SQLiteConnection(path);
        // An exclusive transaction keeps other connections from reading or writing the file until
        // the rollback.
        other.Execute("begin exclusive");
        try
        {
            StorageInitializer.TakeNotice();
            StorageInitializer.RegisterDefault(Root);
            IStorage storage = Root.Resolve<IStorage>()!;
            Assert.Equal(StorageNotice.Locked, StorageInitializer.TakeNotice());
            Assert.Contains(Errors, e => e.Contains("is locked by another running copy of the game"));
            // A locked file is healthy, so unlike a damaged one it must not be renamed: the other
            // copy is still using it.
            Assert.Empty(Directory.GetFiles(_data.Path, SQLiteStorage.DefaultFileName + ".unreadable-*"));
            // This run plays on, in memory only: nothing reaches the other copy's file.
            Assert.Null(storage.UserProfile);
            storage.UserProfile = [9];
        }
        finally
        {
            other.Execute("rollback");
            SQLiteStorage.LockWait = wait;
        }
        EngineObject.DestroyImmediate(GameObject.Find(StorageInitializer.HolderName)!);
        // The rollback wrote nothing, so a changed byte could only come from this run, for
        // instance from the profile of 9 set above.
        Assert.Equal(before, File.ReadAllBytes(path));
        using var reopened = new SQLiteStorage(path);
        Assert.Equal(new byte[] { 1, 2, 3 }, reopened.UserProfile);
    }

    [Fact]
    public void A_database_that_can_be_neither_opened_nor_moved_aside_leaves_a_notice_that_nothing_is_saved()
    {
        // A folder where the file should be: it does not open and cannot be moved as a file.
        Directory.CreateDirectory(_data.File(SQLiteStorage.DefaultFileName));
        StorageInitializer.TakeNotice();
        StorageInitializer.RegisterDefault(Root);
        // Here Resolve gives null, whereas the locked case still hands out a storage that works in
        // memory, so callers must be ready for both.
        Assert.Null(Root.Resolve<IStorage>());
        Assert.Contains(Errors, e => e.Contains("nothing is saved in this run"));
        Assert.Equal(StorageNotice.NotSaved, StorageInitializer.TakeNotice());
        Assert.True(Directory.Exists(_data.File(SQLiteStorage.DefaultFileName)));
    }

    /// <summary>
    /// Only a body that is "1" after trimming removes the inspector. Other answers with status 200,
    /// even an HTML page, keep it and show the dialog.
    /// </summary>
    [Theory]
    [InlineData(200, "1", false, false)]
    [InlineData(200, " 1 ", false, false)]
    [InlineData(200, "0", true, true)]
    [InlineData(200, "<html>", true, true)]
    public async System.Threading.Tasks.Task The_version_page_removes_the_inspector_or_shows_the_dialog_once(
        int status, string body, bool inspectorKept, bool dialogShown)
    {
        await using var server = new LoopbackHttpServer(LoopbackHttpServer.Answer(status, "X", Encoding.ASCII.GetBytes(body)));
        string before = Velkars.Sync.Configuration.VersionInspector.VersionCheckHost;
        Velkars.Sync.Configuration.VersionInspector.VersionCheckHost = server.Url("").TrimEnd('/');
        try
        {
            var dialog = new GameObject("UpdateDialog");
            var inspector = new GameObject("Inspector").AddComponent<Velkars.Sync.Configuration.VersionInspector>();
            inspector._dialog = dialog;
            // Waits for either outcome, removal or dialog. The three further frames give a wrong
            // second request or a late change the chance to show up before the checks.
            FramesUntil(() => server.Requests.Count > 0 && (!inspector.IsAlive || inspector.Dialog != null));
            Host.Frames(3);
            Assert.Equal(inspectorKept, inspector.IsAlive);
            // inspectorKept is tested first so that Dialog is not read from an inspector that has
            // been removed; in those rows the expected value is false as well.
            Assert.Equal(dialogShown, inspectorKept && inspector.Dialog != null);
            Assert.Equal("/orvane/" + Application.Version + ".html", Assert.Single(server.Requests).Path);
        }
        finally
        {
            Velkars.Sync.Configuration.VersionInspector.VersionCheckHost = before;
        }
    }

    [Fact]
    public async System.Threading.Tasks.Task An_unanswered_version_page_is_asked_again_after_ten_seconds()
    {
        await using var server = new LoopbackHttpServer(LoopbackHttpServer.Answer(404, "Not Found", []));
        string before = Velkars.Sync.Configuration.VersionInspector.VersionCheckHost;
        Velkars.Sync.Configuration.VersionInspector.VersionCheckHost = server.Url("").TrimEnd('/');
        try
        {
            var inspector = new GameObject("Inspector").AddComponent<Velkars.Sync.Configuration.VersionInspector>();
            inspector._dialog = new GameObject("UpdateDialog");
            FramesUntil(() => server.Requests.Count == 1);
            // Nine seconds of host time stay just short of the ten-second pause, so there must
            // still be one request; the second arrives as the frames go on.
            Host.RunFor(9f);
            Assert.Single(server.Requests);
            FramesUntil(() => server.Requests.Count == 2);
            Assert.Equal(2, server.Requests.Count);
            Assert.True(inspector.IsAlive);
            // The template in _dialog is set, yet Dialog stays null: a 404 counts as no answer, so
            // it neither shows the dialog nor removes the inspector.
            Assert.Null(inspector.Dialog);
        }
        finally
        {
            Velkars.Sync.Configuration.VersionInspector.VersionCheckHost = before;
        }
    }

    [Fact]
    public void The_version_writer_shows_the_version_in_white()
    {
        var go = new GameObject("Version");
        var text = go.AddComponent<Velkars.Engine.UI.Text>();
        // The writer is given no reference to the text; the two only share a GameObject. For a
        // version of 1.2 the result would be "v <color=white>1.2</color>".
        go.AddComponent<Velkars.Sync.Configuration.VersionWriter>();
        Host.Frames(1);
        Assert.Equal("v <color=white>" + Application.Version + "</color>", text.Value);
    }
}
