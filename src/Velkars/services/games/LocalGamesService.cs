using System.Security.Cryptography;
using Newtonsoft.Json;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Shared.Records.Backend;

namespace Velkars.Services.Games;

/// <summary>How an open or a read of a saved game ended.</summary>
public enum SavedGameStatus
{
    Success = 0,
    NotFound = 1,
    InternalError = 2,
    NotAuthenticated = 3,
}

/// <summary>One version of a saved game: its name and when it was written.</summary>
public sealed record SavedGameMetadata(string Name, string Path, DateTime WrittenUtc);

/// <summary>
/// The games service as the game uses it: sign the local user in and out, the user's id, name and picture, a token
/// that proves the sign-in to the backend, and the saved games (opened by name; two versions in conflict are handed
/// to a resolver that picks one).
/// </summary>
public interface IGamesService
{
    bool IsAuthenticated { get; }
    string? UserId { get; }
    string? UserName { get; }
    string? PictureUrl { get; }

    void Authenticate(Action<bool, string> done);

    void SignOut();

    /// <summary>A signed token naming the signed-in account, or null when signed out or it cannot be issued.</summary>
    string? AccountToken();

    /// <summary>
    /// Opens the saved game <paramref name="name"/>. With two versions, <paramref name="conflict"/> gets the base and
    /// the unmerged version with their data and returns the one to keep (null: none, the open fails).
    /// </summary>
    void OpenSavedGame(string name, Func<SavedGameMetadata, byte[], SavedGameMetadata, byte[], SavedGameMetadata?> conflict,
        Action<SavedGameStatus, SavedGameMetadata?> done);

    void ReadSavedGame(SavedGameMetadata metadata, Action<SavedGameStatus, byte[]?> done);
}

/// <summary>
/// The desktop's games service, a local stand-in: a folder plays the cloud. Its "account.json" is the account this
/// machine signs in to (made with a random secret at the first sign-in; the account id is worked out from the secret,
/// so editing the file can never name another account), "saves/NAME.bin" a saved game and
/// "saves/NAME.conflict.bin" a second version in conflict with it. Tokens are signed with the configured
/// games-service key, which the loopback backend checks. Nothing leaves the machine.
/// </summary>
public sealed class LocalGamesService : IGamesService
{
    public const string FolderVariable = "VELKARS_GAMES_SERVICE_DIR";
    public const string AccountFile = "account.json";
    public const string SavesFolder = "saves";

    private sealed class Account
    {
        /// <summary>Base64 of 32 random bytes; the account id is <see cref="IdOf"/> it.</summary>
        public string Secret = "";
        /// <summary>Written for the reader's sake only; never read back.</summary>
        public string Id = "";
        public string Name = "";
        /// <summary>The address of the account's picture; none unless the account file names one.</summary>
        public string? Picture = null;
    }

    private readonly string _folder;
    private readonly Func<string?> _key;
    private Account? _account;

    /// <param name="folder">The cloud folder.</param>
    /// <param name="key">The games-service key tokens are signed with (from the configuration).</param>
    public LocalGamesService(string folder, Func<string?> key)
    {
        _folder = folder;
        _key = key;
    }

    /// <summary>The cloud folder: <see cref="FolderVariable"/> when set (two data folders then share one cloud), else one in the data folder.</summary>
    public static string DefaultFolder() =>
        Environment.GetEnvironmentVariable(FolderVariable) is { Length: > 0 } set ? set : Path.Combine(Application.PersistentDataPath, "games-service");

    /// <summary>When set, sign-ins fail with this message (tests).</summary>
    public string? FailSignIn { get; set; }

    public string Folder => _folder;

    public bool IsAuthenticated => _account != null;
    public string? UserId => _account?.Id;
    public string? UserName => _account?.Name;
    public string? PictureUrl => string.IsNullOrEmpty(_account?.Picture) ? null : _account.Picture;

    public void Authenticate(Action<bool, string> done)
    {
        if (FailSignIn != null)
        {
            done(false, FailSignIn);
            return;
        }
        if (string.IsNullOrEmpty(_key()))
        {
            done(false, "no games-service key is configured");
            return;
        }
        try
        {
            Directory.CreateDirectory(_folder);
            string path = Path.Combine(_folder, AccountFile);
            Account? account = null;
            try
            {
                account = File.Exists(path) ? JsonConvert.DeserializeObject<Account>(BoundedFile.ReadAllText(path, MaxAccountBytes)) : null;
            }
            catch (FileTooLargeException)
            {
                BoundedFile.SetAside(path);
            }
            string? id = account == null ? null : IdOf(account.Secret);
            if (account == null || id == null)
            {
                // A file without a readable secret (an older one, or edited) keeps its name and picture under a new account.
                if (account != null)
                    Log.Warning("Games service: the local account has no readable secret; a new account is made");
                string secret = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));
                id = IdOf(secret)!;
                account ??= new Account();
                account.Secret = secret;
                if (string.IsNullOrEmpty(account.Name))
                    account.Name = "Pilot" + id.Substring(1, 4).ToUpperInvariant();
            }
            if (account.Id != id)
            {
                account.Id = id;
                AtomicFile.WriteAllText(path, JsonConvert.SerializeObject(account, Formatting.Indented));
            }
            _account = account;
            Log.Info("Games service: signed in to the local account (local stand-in, folder " + _folder + ")");
            done(true, "");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            done(false, "the local account cannot be read: " + e.Message);
        }
    }

    /// <summary>The account id of a secret ("g" and 20 hexadecimal digits of its SHA-256), or null when it is not one.</summary>
    private static string? IdOf(string? secret)
    {
        if (string.IsNullOrEmpty(secret))
            return null;
        try
        {
            byte[] bytes = Convert.FromBase64String(secret);
            return bytes.Length == 32 ? "g" + Convert.ToHexString(SHA256.HashData(bytes))[..20].ToLowerInvariant() : null;
        }
        catch (FormatException)
        {
            return null;
        }
    }

    public void SignOut()
    {
        _account = null;
        Log.Info("Games service: signed out");
    }

    public string? AccountToken()
    {
        string? key = _key();
        return _account == null || string.IsNullOrEmpty(key) ? null : GamesServiceToken.Issue(_account.Id, key, DateTime.UtcNow);
    }

    private string SavePath(string name, bool conflict = false) =>
        Path.Combine(_folder, SavesFolder, name + (conflict ? ".conflict.bin" : ".bin"));

    public void OpenSavedGame(string name, Func<SavedGameMetadata, byte[], SavedGameMetadata, byte[], SavedGameMetadata?> conflict,
        Action<SavedGameStatus, SavedGameMetadata?> done)
    {
        if (_account == null)
        {
            done(SavedGameStatus.NotAuthenticated, null);
            return;
        }
        try
        {
            string main = SavePath(name), other = SavePath(name, conflict: true);
            var metadata = new SavedGameMetadata(name, main, File.Exists(main) ? File.GetLastWriteTimeUtc(main) : DateTime.MinValue);
            if (File.Exists(main) && File.Exists(other))
            {
                var unmerged = new SavedGameMetadata(name, other, File.GetLastWriteTimeUtc(other));
                SavedGameMetadata? chosen = conflict(metadata, ReadSave(main), unmerged, ReadSave(other));
                if (chosen == null)
                {
                    done(SavedGameStatus.InternalError, null);
                    return;
                }
                metadata = chosen;
            }
            // A game that does not exist yet opens empty, as a new one would.
            done(SavedGameStatus.Success, metadata);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Games service: cannot open " + name + ": " + e.Message);
            done(SavedGameStatus.InternalError, null);
        }
    }

    /// <summary>The most the account file may hold; a larger one is set aside and a new account made.</summary>
    public const int MaxAccountBytes = 64 * 1024;

    /// <summary>The most a saved game may hold; a larger one is set aside and reads as an error.</summary>
    public const int MaxSavedGameBytes = 16 * 1024 * 1024;

    private static byte[] ReadSave(string path)
    {
        try
        {
            return BoundedFile.ReadAllBytes(path, MaxSavedGameBytes);
        }
        catch (FileTooLargeException)
        {
            BoundedFile.SetAside(path);
            throw;
        }
    }

    public void ReadSavedGame(SavedGameMetadata metadata, Action<SavedGameStatus, byte[]?> done)
    {
        try
        {
            done(SavedGameStatus.Success, File.Exists(metadata.Path) ? ReadSave(metadata.Path) : []);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Games service: cannot read " + metadata.Name + ": " + e.Message);
            done(SavedGameStatus.InternalError, null);
        }
    }

    /// <summary>Puts a saved game into the cloud as another device would have (tests and local play).</summary>
    public void WriteSavedGame(string name, byte[] data, bool asConflict = false)
    {
        Directory.CreateDirectory(Path.Combine(_folder, SavesFolder));
        AtomicFile.WriteAllBytes(SavePath(name, asConflict), data);
    }
}
