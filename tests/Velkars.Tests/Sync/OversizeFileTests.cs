using Velkars.Engine.Platform;
using Velkars.Services.Games;
using Velkars.Store;

namespace Velkars.Tests.Sync;

/// <summary>Data-folder files far over their size are not read whole: each is set aside and its reader goes on without it.</summary>
/// <remarks>The allocation count is the whole process's: the class runs alone.</remarks>
[Collection(Velkars.Tests.App.ProcessWideState.Name)]
public sealed class OversizeFileTests : IDisposable
{
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    /// <summary>A sparse file of that size: it takes no room on the disk, but a reader that trusts it would take all of it.</summary>
    private static void Huge(string path, long bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write);
        stream.SetLength(bytes);
    }

    public static TheoryData<string, string> Files => new()
    {
        { "prefs.json", PreferenceStore.FileName },
        { "store transactions", LocalStore.TransactionsFileName },
        { "games-service account", Path.Combine("games-service", LocalGamesService.AccountFile) },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_file_of_two_and_a_half_gigabytes_is_set_aside_and_its_reader_goes_on_empty(string kind, string name)
    {
        string path = _data.File(name);
        Huge(path, 2_500_000_000L);
        var setAside = new List<string>();
        void Record(string file, string? aside) => setAside.Add(file);
        BoundedFile.FileSetAside += Record;
        long before = GC.GetTotalAllocatedBytes(precise: true);

        switch (kind)
        {
            case "prefs.json":
                PreferenceStore prefs = PreferenceStore.OpenInFolder(_data.Path);
                Assert.False(prefs.HasKey("anything"));
                break;
            case "store transactions":
                Assert.Empty(new LocalStore(_data.Path).ReadTransactions());
                break;
            default:
                string? error = null;
                bool? signedIn = null;
                new LocalGamesService(Path.GetDirectoryName(path)!, () => "key").Authenticate((ok, why) => (signedIn, error) = (ok, why));
                Assert.True(signedIn, error);   // a new local account, the oversize one kept aside
                break;
        }

        Assert.True(GC.GetTotalAllocatedBytes(precise: true) - before < 64L * 1024 * 1024, "the file was read whole");
        Assert.True(File.Exists(path + BoundedFile.SetAsideSuffix));
        Assert.Equal(2_500_000_000L, new FileInfo(path + BoundedFile.SetAsideSuffix).Length);
        BoundedFile.FileSetAside -= Record;
        Assert.Equal([path], setAside);   // told: the start-up's notice takes it from here
    }
}
