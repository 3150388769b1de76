using SQLite;
using Velkars.Shared.Records.Backend;

namespace Velkars.Backend;

/// <summary>
/// Where the stand-in keeps its players: one SQLite file ("backend.sqlite") in its data folder, or an in-memory
/// database when it is given none. It holds each player's profile and session, the games-service accounts bound to
/// players and every player's league standing, so that a restarted stand-in continues where it stopped. Writes of
/// one call go in one transaction (<see cref="InTransaction"/>); a call whose writes fail changes nothing on disk.
/// Not thread-safe: the service calls it under its own lock.
/// </summary>
public sealed class PlayerStore : IDisposable
{
    public const string FileName = "backend.sqlite";

    private readonly SQLiteConnection _db;

    [Table("Player")]
    private sealed class PlayerRow
    {
        [PrimaryKey] public string Id { get; set; } = "";
        public byte[]? Profile { get; set; }
        public long SessionId { get; set; }
        /// <summary>SHA-256 of the device credential the player was registered with (never the credential).</summary>
        public byte[]? CredentialHash { get; set; }
        /// <summary>The time stamp (ticks) of the player's last accepted command, or of its registration.</summary>
        public long LastCommandTicks { get; set; }
        /// <summary>The server time (ticks) the player's kill rewards have used up to (see <see cref="CommandRules"/>); 0 when unknown.</summary>
        public long KillCreditTicks { get; set; }
        /// <summary>Adverts the player watched to the end whose reward has not been paid yet.</summary>
        public int AdvertCredits { get; set; }
        /// <summary>Digests of the player's last accepted commands (8 bytes each, oldest first).</summary>
        public byte[]? RecentCommands { get; set; }
    }

    [Table("Account")]
    private sealed class AccountRow
    {
        [PrimaryKey] public string Account { get; set; } = "";
        public string Owner { get; set; } = "";
    }

    /// <summary>Every store transaction paid to a player: the claim command that paid it, to pay it again on a copy that lost it.</summary>
    [Table("Purchase")]
    private sealed class PurchaseRow
    {
        [PrimaryKey] public string Key { get; set; } = "";
        [Indexed] public string PlayerId { get; set; } = "";
        public string Transaction { get; set; } = "";
        public byte[]? Command { get; set; }
        public long Ticks { get; set; }
    }

    [Table("LeagueEntry")]
    private sealed class LeagueEntryRow
    {
        [PrimaryKey] public string PlayerId { get; set; } = "";
        public string Name { get; set; } = "";
        public int Level { get; set; }
        public int Season { get; set; }
        public long Score { get; set; }
        public long BestScore { get; set; }
        public long Joined { get; set; }
    }

    [Table("LeagueResult")]
    private sealed class LeagueResultRow
    {
        [PrimaryKey] public string Key { get; set; } = "";
        [Indexed] public string PlayerId { get; set; } = "";
        public int Season { get; set; }
        public int GlobalPlace { get; set; }
        public int LeaguePlace { get; set; }
        public int DivisionPlace { get; set; }
        public int LeagueLevel { get; set; }
        public int LeagueChange { get; set; }
        public long Score { get; set; }
        public bool Pulled { get; set; }
    }

    /// <summary>A player's record as the service keeps it.</summary>
    public sealed record StoredPlayer(Guid Id, byte[] Profile, long SessionId, byte[]? CredentialHash, long LastCommandTicks, long KillCreditTicks = 0, int AdvertCredits = 0, byte[]? RecentCommands = null);

    /// <summary>A player's league standing: the entry and the results of finished seasons.</summary>
    public sealed record StoredLeagueEntry(Guid PlayerId, string Name, int Level, int Season, long Score, long BestScore,
        long Joined, IReadOnlyList<(SeasonEndInfo Result, bool Pulled)> Results);

    private PlayerStore(SQLiteConnection db)
    {
        _db = db;
        try
        {
            // Another stand-in on the same folder holds the file for a moment at most: wait rather than fail.
            _db.BusyTimeout = TimeSpan.FromSeconds(5);
            _db.CreateTable<PlayerRow>();
            _db.CreateTable<AccountRow>();
            _db.CreateTable<PurchaseRow>();
            _db.CreateTable<LeagueEntryRow>();
            _db.CreateTable<LeagueResultRow>();
        }
        catch
        {
            _db.Dispose();
            throw;
        }
    }

    /// <summary>The store in <paramref name="folder"/> (created when missing), or in memory when it is null.</summary>
    public static PlayerStore Open(string? folder)
    {
        if (folder == null)
            return new PlayerStore(new SQLiteConnection(":memory:"));
        Directory.CreateDirectory(folder);
        string path = System.IO.Path.Combine(folder, FileName);
        var store = new PlayerStore(new SQLiteConnection(path, SQLiteOpenFlags.ReadWrite | SQLiteOpenFlags.Create | SQLiteOpenFlags.FullMutex));
        store.Path = path;
        return store;
    }

    /// <summary>The database file, or null for an in-memory store.</summary>
    public string? Path { get; private set; }

    /// <summary>Runs <paramref name="work"/> in one transaction: its writes all land, or none do and the error goes on.</summary>
    public T InTransaction<T>(Func<T> work)
    {
        T result = default!;
        _db.RunInTransaction(() => result = work());
        return result;
    }

    public StoredPlayer? FindPlayer(Guid id)
    {
        PlayerRow? row = _db.Find<PlayerRow>(Key(id));
        return row == null ? null : new StoredPlayer(id, row.Profile ?? [], row.SessionId, row.CredentialHash, row.LastCommandTicks, row.KillCreditTicks, row.AdvertCredits, row.RecentCommands);
    }

    public void SavePlayer(Guid id, byte[] profile, long sessionId, byte[]? credentialHash, long lastCommandTicks, long killCreditTicks = 0, int advertCredits = 0, byte[]? recentCommands = null) =>
        _db.InsertOrReplace(new PlayerRow
        {
            Id = Key(id), Profile = profile, SessionId = sessionId, CredentialHash = credentialHash, LastCommandTicks = lastCommandTicks,
            KillCreditTicks = killCreditTicks, AdvertCredits = advertCredits, RecentCommands = recentCommands,
        });

    public int PlayerCount => _db.ExecuteScalar<int>("select count(*) from \"Player\"");

    public List<Guid> PlayerIds() => _db.Table<PlayerRow>().ToList().Select(r => Guid.Parse(r.Id)).ToList();

    /// <summary>Records a transaction paid to a player with the claim command (its serialized data) that paid it.</summary>
    public void SavePurchase(Guid player, string transaction, byte[] command, long ticks) =>
        _db.InsertOrReplace(new PurchaseRow { Key = Key(player) + "/" + transaction, PlayerId = Key(player), Transaction = transaction, Command = command, Ticks = ticks });

    /// <summary>The transactions paid to a player, oldest first.</summary>
    public List<(string Transaction, byte[] Command, long Ticks)> PurchasesOf(Guid player)
    {
        string id = Key(player);
        return _db.Table<PurchaseRow>().Where(r => r.PlayerId == id).ToList().OrderBy(r => r.Ticks)
            .Select(r => (r.Transaction, r.Command ?? [], r.Ticks)).ToList();
    }

    public Guid? AccountOwner(string account)
    {
        AccountRow? row = _db.Find<AccountRow>(account);
        return row != null && Guid.TryParse(row.Owner, out Guid owner) ? owner : null;
    }

    public void BindAccount(string account, Guid owner) =>
        _db.InsertOrReplace(new AccountRow { Account = account, Owner = Key(owner) });

    public void SaveLeagueEntry(StoredLeagueEntry entry)
    {
        string player = Key(entry.PlayerId);
        _db.InsertOrReplace(new LeagueEntryRow
        {
            PlayerId = player, Name = entry.Name, Level = entry.Level, Season = entry.Season, Score = entry.Score,
            BestScore = entry.BestScore, Joined = entry.Joined,
        });
        _db.Execute("delete from \"LeagueResult\" where \"PlayerId\" = ?", player);
        foreach (var (result, pulled) in entry.Results)
        {
            _db.Insert(new LeagueResultRow
            {
                Key = player + "/" + result.Season, PlayerId = player, Season = result.Season, GlobalPlace = result.GlobalPlace,
                LeaguePlace = result.LeaguePlace, DivisionPlace = result.DivisionPlace, LeagueLevel = result.LeagueLevel,
                LeagueChange = result.LeagueChange, Score = result.Score, Pulled = pulled,
            });
        }
    }

    /// <summary>Every stored league entry, in the order the players first joined.</summary>
    public List<StoredLeagueEntry> LeagueEntries()
    {
        ILookup<string, LeagueResultRow> results = _db.Table<LeagueResultRow>().ToList().ToLookup(r => r.PlayerId);
        return _db.Table<LeagueEntryRow>().ToList()
            .OrderBy(e => e.Joined)
            .Select(e => new StoredLeagueEntry(Guid.Parse(e.PlayerId), e.Name, e.Level, e.Season, e.Score, e.BestScore, e.Joined,
                results[e.PlayerId].OrderBy(r => r.Season).Select(r => (new SeasonEndInfo
                {
                    Season = r.Season, GlobalPlace = r.GlobalPlace, LeaguePlace = r.LeaguePlace, DivisionPlace = r.DivisionPlace,
                    LeagueLevel = r.LeagueLevel, LeagueChange = r.LeagueChange, Score = r.Score,
                }, r.Pulled)).ToList()))
            .ToList();
    }

    private static string Key(Guid id) => id.ToString("D");

    public void Dispose() => _db.Dispose();
}
