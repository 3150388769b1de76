using Velkars.Shared.Records.Backend;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Leagues;
using Velkars.Shared.SharedLogic.Modules;

namespace Velkars.Backend;

/// <summary>
/// The stand-in's league service. Seasons follow one another from a fixed start, each "LeagueCycleTime" seconds
/// long. Every season has one division of bots per league level; a player joins a division of their level made of
/// bots (filled to "LeagueDivisionSize") with scores in the level's bot range, and scores the points that battles
/// send through the league score command. When a new season starts the player's last season is closed: places,
/// promotion or relegation by the level's coefficients, and an unclaimed result that the player's claim pulls.
/// Not thread-safe: the backend calls it under its own lock.
/// </summary>
public sealed class LeagueService : ILeagueServerModuleApi
{
    /// <summary>The start of season 1 (UTC).</summary>
    public static readonly DateTime FirstSeasonStart = new(2026, 1, 5, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>Most real players sharing one division.</summary>
    public const int PlayersPerDivision = 10;

    private static readonly string[] CallSigns =
    [
        "Viper", "Falcon", "Raven", "Ghost", "Maverick", "Blaze", "Hawk", "Cobra", "Talon", "Storm", "Nomad", "Wolf",
        "Jester", "Phoenix", "Razor", "Saber", "Comet", "Drake", "Onyx", "Kestrel", "Harrier", "Lynx", "Mako", "Tempest",
    ];

    private readonly ILeagueDefProvider _defs;
    private readonly Func<DateTime> _clock;
    private readonly Dictionary<Guid, PlayerEntry> _players = new();
    private readonly Dictionary<int, List<Division>> _divisions = new();
    private readonly HashSet<Guid> _changed = new();
    private long _joinCount;

    private sealed class Member
    {
        public Guid Id;
        public string Name = "";
        public long Score;
        public bool IsBot;
        public int Level;
        public Division? Division;
    }

    private sealed class Division
    {
        public Guid Id = Guid.NewGuid();
        public int Level;
        public int Season;
        public bool Open;
        public readonly List<Member> Members = new();
    }

    private sealed class PlayerEntry
    {
        public Member Member = null!;
        public int Season;
        public long BestScore;
        public long Joined;
        public readonly List<SeasonEndInfo> Results = new();
        public readonly HashSet<int> Pulled = new();
    }

    public LeagueService(ILeagueDefProvider defs, Func<DateTime> clock)
    {
        _defs = defs ?? throw new ArgumentNullException(nameof(defs));
        _clock = clock ?? throw new ArgumentNullException(nameof(clock));
    }

    /// <summary>A service on the built-in design data.</summary>
    public static LeagueService FromDefinitions(Definitions defs, Func<DateTime> clock) =>
        new(new LeagueDefProvider(defs.LeagueDefs, defs.SettingDefDict), clock);

    /// <summary>
    /// When set, every player the service meets for the first time finished the previous season at this division
    /// place of the lowest league, a result still to claim (for trying the season chest in a local run).
    /// </summary>
    public int? LastSeasonPlaceForNewPlayers { get; set; }

    public int DivisionSize => _defs.IsValid && _defs.LeagueDivisionSize > 0 ? _defs.LeagueDivisionSize : 50;

    private int LevelCount => _defs.IsValid && _defs.LeaguesAmount > 0 ? _defs.LeaguesAmount : 1;

    private TimeSpan Cycle => TimeSpan.FromSeconds(_defs.IsValid && _defs.LeagueCycleTime > 0 ? _defs.LeagueCycleTime : 7 * 24 * 3600);

    /// <summary>The season running at the service's time.</summary>
    public int CurrentSeason => Math.Max(1, (int)((_clock().ToUniversalTime() - FirstSeasonStart).Ticks / Cycle.Ticks) + 1);

    public DateTime SeasonStart(int season) => FirstSeasonStart + Cycle * (season - 1);

    public DateTime SeasonEnd(int season) => SeasonStart(season + 1);

    // ---- the four methods ----

    /// <summary>The season's bounds and the player's entry (none for the empty id).</summary>
    public LeagueRegisterResponse Register(Guid playerId, string? name)
    {
        int current = CurrentSeason;
        if (playerId == Guid.Empty)
            return new LeagueRegisterResponse { CurrentSeason = current, SeasonStart = SeasonStart(current), SeasonEnd = SeasonEnd(current) };
        PlayerEntry entry = Enter(playerId);
        if (!string.IsNullOrEmpty(name) && entry.Member.Name != name)
        {
            entry.Member.Name = name;
            _changed.Add(playerId);
        }
        int season = CurrentSeason;
        return new LeagueRegisterResponse
        {
            PlayerInfo = InfoOf(entry.Member, entry),
            CurrentSeason = season,
            SeasonStart = SeasonStart(season),
            SeasonEnd = SeasonEnd(season),
        };
    }

    public LeagueTopResponse DivisionRanks(Guid playerId)
    {
        if (playerId == Guid.Empty)
            return new LeagueTopResponse { Ranks = [] };
        PlayerEntry entry = Enter(playerId);
        return Top(Sorted(entry.Member.Division!.Members), entry.Member, DivisionSize);
    }

    public LeagueTopResponse LeagueTop(Guid playerId, int amount)
    {
        if (playerId == Guid.Empty)
            return new LeagueTopResponse { Ranks = [] };
        PlayerEntry entry = Enter(playerId);
        int league = LeagueLevels.LeagueIndex(entry.Member.Level);
        return Top(Sorted(MembersOf(CurrentSeason).Where(m => LeagueLevels.LeagueIndex(m.Level) == league)), entry.Member, amount);
    }

    public LeagueTopResponse GlobalTop(Guid playerId, int amount)
    {
        Member? me = playerId == Guid.Empty ? null : Enter(playerId).Member;
        return Top(Sorted(MembersOf(CurrentSeason)), me, amount);
    }

    // ---- the shared logic's calls ----

    /// <summary>Adds a battle's points to the player's current season.</summary>
    public void Score(Guid playerId, long score)
    {
        if (playerId == Guid.Empty || score <= 0)
            return;
        PlayerEntry entry = Enter(playerId);
        entry.Member.Score += score;
        entry.BestScore = Math.Max(entry.BestScore, entry.Member.Score);
        _changed.Add(playerId);
    }

    /// <summary>The player's result of a finished season, or nothing; the season no longer counts as unclaimed.</summary>
    public SeasonEndInfo? PullSeasonEndInfo(Guid playerId, int season)
    {
        if (!_players.TryGetValue(playerId, out PlayerEntry? entry))
            return null;
        SeasonEndInfo? result = entry.Results.FirstOrDefault(r => r.Season == season);
        if (result != null && entry.Pulled.Add(season))
            _changed.Add(playerId);
        return result;
    }

    // ---- test set-up ----

    /// <summary>Records a finished season's result for the player, unclaimed until their claim pulls it.</summary>
    public void GiveSeasonResult(Guid playerId, SeasonEndInfo result)
    {
        ArgumentNullException.ThrowIfNull(result);
        PlayerEntry entry = Enter(playerId);
        entry.Results.RemoveAll(r => r.Season == result.Season);
        entry.Pulled.Remove(result.Season);
        entry.Results.Add(result);
        _changed.Add(playerId);
    }

    /// <summary>The player's points in the current season (0 for an unknown player).</summary>
    public long ScoreOf(Guid playerId) => _players.TryGetValue(playerId, out var entry) && entry.Season == CurrentSeason ? entry.Member.Score : 0;

    /// <summary>The player's league level (0 for an unknown player).</summary>
    public int LevelOf(Guid playerId) => _players.TryGetValue(playerId, out var entry) ? entry.Member.Level : 0;

    // ---- keeping the standings ----

    /// <summary>The standings changed since the last call, for the caller to store.</summary>
    public List<PlayerStore.StoredLeagueEntry> TakeChanged()
    {
        var list = new List<PlayerStore.StoredLeagueEntry>();
        foreach (Guid id in _changed)
        {
            if (!_players.TryGetValue(id, out PlayerEntry? e))
                continue;
            list.Add(new PlayerStore.StoredLeagueEntry(id, e.Member.Name, e.Member.Level, e.Season, e.Member.Score, e.BestScore,
                e.Joined, e.Results.Select(r => (r, e.Pulled.Contains(r.Season))).ToList()));
        }
        _changed.Clear();
        return list;
    }

    /// <summary>
    /// Takes back stored standings (in the order the players first joined) into a service that has met nobody yet:
    /// each player rejoins a division of their season and level with their points.
    /// </summary>
    public void Restore(IEnumerable<PlayerStore.StoredLeagueEntry> entries)
    {
        foreach (PlayerStore.StoredLeagueEntry stored in entries)
        {
            if (_players.ContainsKey(stored.PlayerId))
                continue;
            var member = new Member { Id = stored.PlayerId, Name = stored.Name, Level = Math.Clamp(stored.Level, 0, LevelCount - 1), Score = stored.Score };
            var entry = new PlayerEntry { Member = member, Season = Math.Max(1, stored.Season), BestScore = stored.BestScore, Joined = stored.Joined };
            foreach (var (result, pulled) in stored.Results)
            {
                entry.Results.Add(result);
                if (pulled)
                    entry.Pulled.Add(result.Season);
            }
            _players[stored.PlayerId] = entry;
            _joinCount = Math.Max(_joinCount, stored.Joined);
            Join(member, entry.Season);
        }
    }

    // ---- seasons and divisions ----

    /// <summary>The player's entry in the current season: created, or rolled over from a finished season.</summary>
    private PlayerEntry Enter(Guid playerId)
    {
        int season = CurrentSeason;
        if (!_players.TryGetValue(playerId, out PlayerEntry? entry))
        {
            entry = new PlayerEntry { Member = new Member { Id = playerId }, Season = season, Joined = ++_joinCount };
            _players[playerId] = entry;
            _changed.Add(playerId);
            Join(entry.Member, season);
            if (LastSeasonPlaceForNewPlayers is { } place && season > 1)
                entry.Results.Add(new SeasonEndInfo { Season = season - 1, DivisionPlace = place, LeaguePlace = place, GlobalPlace = place, Score = 1000 });
            return entry;
        }
        if (entry.Season < season)
        {
            Close(entry);
            entry.Season = season;
            entry.Member.Score = 0;
            Join(entry.Member, season);
            _changed.Add(playerId);
        }
        return entry;
    }

    /// <summary>Closes the entry's season: its places, its league change and, for a season with points, its result.</summary>
    private void Close(PlayerEntry entry)
    {
        Member me = entry.Member;
        Division division = me.Division!;
        List<Member> ranks = Sorted(division.Members);
        int place = ranks.IndexOf(me) + 1;
        int count = ranks.Count;
        int level = me.Level;
        int up = (int)Math.Floor(Coeff(_defs.GetDivisionUpCoeff, level) * DivisionSize);
        int down = (int)Math.Floor(Coeff(_defs.GetDivisionDownCoeff, level) * count);
        int change = place <= up && level < LevelCount - 1 ? 1 : place > count - down && level > 0 ? -1 : 0;
        division.Members.Remove(me);
        if (me.Score > 0)
        {
            int league = LeagueLevels.LeagueIndex(level);
            List<Member> all = Sorted(MembersOf(entry.Season).Append(me));
            entry.Results.Add(new SeasonEndInfo
            {
                Season = entry.Season,
                DivisionPlace = place,
                LeaguePlace = all.Where(m => LeagueLevels.LeagueIndex(m.Level) == league).ToList().IndexOf(me) + 1,
                GlobalPlace = all.IndexOf(me) + 1,
                LeagueLevel = level,
                LeagueChange = change,
                Score = me.Score,
            });
        }
        me.Level = Math.Clamp(level + change, 0, LevelCount - 1);
    }

    private float Coeff(Func<int, float> read, int level)
    {
        try
        {
            float value = read(level);
            return float.IsNaN(value) ? 0 : value;
        }
        catch (InvalidOperationException)
        {
            return 0;   // a level without a row moves nobody
        }
    }

    /// <summary>Puts a player into an open division of their level in the season, taking the place of its weakest bot.</summary>
    private void Join(Member player, int season)
    {
        List<Division> divisions = SeasonDivisions(season);
        Division? division = divisions.FirstOrDefault(d => d.Open && d.Level == player.Level && d.Members.Count(m => !m.IsBot) < PlayersPerDivision);
        if (division == null)
        {
            division = MakeDivision(player.Level, season, StableSeed(player.Id, season), open: true);
            divisions.Add(division);
        }
        Member? weakest = division.Members.Where(m => m.IsBot).MinBy(m => m.Score);
        if (weakest != null && division.Members.Count >= DivisionSize)
            division.Members.Remove(weakest);
        player.Division = division;
        division.Members.Add(player);
    }

    /// <summary>The season's divisions; a season starts with one bot division per league level.</summary>
    private List<Division> SeasonDivisions(int season)
    {
        if (_divisions.TryGetValue(season, out var list))
            return list;
        list = new List<Division>();
        for (int level = 0; level < LevelCount; level++)
            list.Add(MakeDivision(level, season, season * 1000 + level, open: false));
        _divisions[season] = list;
        return list;
    }

    private Division MakeDivision(int level, int season, int seed, bool open)
    {
        var random = new Random(seed);
        var division = new Division { Level = level, Season = season, Open = open };
        long min = SafePoints(_defs.GetBotMinPoints, level, 0), max = Math.Max(min, SafePoints(_defs.GetBotMaxPoints, level, 1000));
        for (int i = 0; i < DivisionSize; i++)
        {
            division.Members.Add(new Member
            {
                Id = RandomId(random),
                Name = CallSigns[random.Next(CallSigns.Length)] + "_" + random.Next(10, 100),
                Score = min + (long)(random.NextDouble() * (max - min)),
                IsBot = true,
                Level = level,
                Division = division,
            });
        }
        return division;
    }

    // The same in every run (unlike string or Guid hash codes), so that a restarted service builds the same divisions.
    private static int StableSeed(Guid id, int season)
    {
        byte[] b = id.ToByteArray();
        int seed = season;
        for (int i = 0; i < b.Length; i += 4)
            seed = unchecked(seed * 31 + BitConverter.ToInt32(b, i));
        return seed;
    }

    private static Guid RandomId(Random random)
    {
        var bytes = new byte[16];
        random.NextBytes(bytes);
        return new Guid(bytes);
    }

    private static long SafePoints(Func<int, long> read, int level, long fallback)
    {
        try
        {
            return read(level);
        }
        catch (InvalidOperationException)
        {
            return fallback;
        }
    }

    private IEnumerable<Member> MembersOf(int season) => SeasonDivisions(season).SelectMany(d => d.Members);

    /// <summary>Higher league first, then more points, then name.</summary>
    private static List<Member> Sorted(IEnumerable<Member> members) =>
        members.OrderByDescending(m => m.Level).ThenByDescending(m => m.Score).ThenBy(m => m.Name, StringComparer.Ordinal).ToList();

    private LeagueTopResponse Top(List<Member> sorted, Member? me, int amount)
    {
        int rank = me == null ? 0 : sorted.IndexOf(me) + 1;
        return new LeagueTopResponse
        {
            Ranks = sorted.Take(Math.Max(0, amount)).Select(m => InfoOf(m, null)).ToArray(),
            PlayerRank = rank,
        };
    }

    private LeaguePlayerInfo InfoOf(Member member, PlayerEntry? entry) => new()
    {
        PlayerId = member.Id,
        FacebookId = "",
        Score = member.Score,
        Season = entry?.Season ?? CurrentSeason,
        LeagueLevel = member.Level,
        DivisionId = member.Division?.Id ?? Guid.Empty,
        UnclaimedRewards = entry?.Results.Where(r => !entry.Pulled.Contains(r.Season)).ToList() ?? new List<SeasonEndInfo>(),
        Name = member.Name,
        IsBot = member.IsBot,
        BestScore = entry?.BestScore ?? member.Score,
    };
}
