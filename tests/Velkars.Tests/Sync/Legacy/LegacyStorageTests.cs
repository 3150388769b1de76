/*
 * Tests the file-based save storage and its one-time import into SQLite. Commands are appended to
 * a binary log, while the profile is a file of its own with its checksum kept in the preferences.
 * Each test gets a new temporary folder, log and preferences, writes through the storage, and may
 * then damage the files or preferences directly. The outcome is judged by the commands returned,
 * the files left on disk and the lines logged, because the storage reports most damage by logging
 * instead of throwing.
 */
using MessagePack;
using Velkars.Shared.Records;
using Velkars.Sync.Storage;
using Velkars.Sync.Storage.Legacy;
using Command = Velkars.Sync.Storage.Command;

namespace Velkars.Tests.Sync.Legacy;

public sealed class LegacyStorageTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly FakeLog _log = new();
    private readonly FakePrefs _prefs = new();
    private readonly FileSystemStorage _storage;

    public LegacyStorageTests()
    {
        _storage = new FileSystemStorage(_folder.Path, _log, _prefs);
    }

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Puts the level in front of each message, so that one string comparison checks both. The tag
    /// of the server lines is dropped.
    /// </summary>
    internal sealed class FakeLog : ILog
    {
        public readonly List<string> Lines = new();
        public void LogWarning(string message) => Lines.Add("W " + message);
        public void LogError(string message) => Lines.Add("E " + message);
        public void Log(string message) => Lines.Add("I " + message);
        public void ServerLogError(string tag, string message) => Lines.Add("SE " + message);
        public void ServerLogInfo(string tag, string message) => Lines.Add("SI " + message);
    }

    internal sealed class FakePrefs : IPlayerPrefs
    {
        public readonly Dictionary<string, object?> Values = new();
        public void SetString(string key, string? val) => Values[key] = val;
        /// <summary>
        /// A key stored as null gives the default, like a missing key. A value of another type
        /// makes the cast throw.
        /// </summary>
        public string GetString(string key, string defaultValue) => Values.TryGetValue(key, out var v) ? (string?)v ?? defaultValue : defaultValue;
        public void SetInt(string key, int val) => Values[key] = val;
        public int GetInt(string key, int defaultValue) => Values.TryGetValue(key, out var v) ? (int)v! : defaultValue;
    }

    /// <summary>
    /// Everything follows from the arguments, so the same serial number yields the same command on
    /// each run. The SharedLogicCrc of 4,000,000,000 is above int.MaxValue and would show a signed
    /// conversion on the way to disk or back.
    /// </summary>
    private static Command Cmd(int serial, int? hash = 7, int dataSize = 3) => new()
    {
        SerialNumber = serial,
        SerializedCommandData = RandomBytes(serial, dataSize),
        SharedLogicCrc = 4_000_000_000u,
        DefinitionsVersion = 12,
        Hash = hash,
        Timestamp = 638_000_000_000_000_000L + serial,
    };

    private static byte[] RandomBytes(int seed, int count)
    {
        var bytes = new byte[count];
        new Random(seed).NextBytes(bytes); // incompressible, so record sizes follow the data size
        return bytes;
    }

    private void Write(params int[] serials)
    {
        foreach (int s in serials) _storage.AddCommand(Cmd(s));
    }

    /// <summary>
    /// Splits the log into raw payloads without using the storage's own reader. A record is a
    /// 4-byte length, the payload and a 4-byte checksum, which is skipped here, so it takes 8 bytes
    /// more than its payload.
    /// </summary>
    private List<byte[]> Payloads()
    {
        var result = new List<byte[]>();
        using var reader = new BinaryReader(File.OpenRead(_storage.DiskLogPath));
        while (reader.BaseStream.Position < reader.BaseStream.Length)
        {
            result.Add(reader.ReadBytes(reader.ReadInt32()));
            reader.ReadUInt32();
        }
        return result;
    }

    [Fact]
    public void Commands_read_back_as_written_and_only_batches_of_64_bytes_or_more_are_compressed()
    {
        // The data grows one byte at a time, so the batch size passes through both 63 and 64, the
        // two sides of the compression limit.
        var written = Enumerable.Range(1, 60).Select(i => Cmd(i, hash: i * 1000, dataSize: i)).ToList();
        written.ForEach(_storage.AddCommand);

        var read = _storage.GetCommands(1, 60);
        Assert.Equal(60, read.Count);
        Assert.All(read.Zip(written), p =>
        {
            Assert.Equal(p.Second.SerialNumber, p.First.SerialNumber);
            Assert.Equal(p.Second.SerializedCommandData, p.First.SerializedCommandData);
            Assert.Equal((p.Second.Hash, p.Second.Timestamp, p.Second.SharedLogicCrc, p.Second.DefinitionsVersion),
                (p.First.Hash, p.First.Timestamp, p.First.SharedLogicCrc, p.First.DefinitionsVersion));
        });
        var sizes = new HashSet<int>();
        foreach (var (payload, cmd) in Payloads().Zip(written))
        {
            // On disk each command is a batch of one: time, serial number and data sit in the
            // inner command, the hash and both versions in the batch. Serializing the same batch
            // uncompressed gives the size that decides which form to expect.
            var batch = new CommandBatch
            {
                commandsList = [new() { Timestamp = cmd.Timestamp, SerialNumber = cmd.SerialNumber, SerializedCommandData = cmd.SerializedCommandData }],
                controlHash = cmd.Hash!.Value, SharedLogicCrc = cmd.SharedLogicCrc, DefinitionsVersion = cmd.DefinitionsVersion,
            };
            byte[] plain = MessagePackSerializer.Serialize(batch, MessagePackSetup.Options);
            sizes.Add(plain.Length);
            if (plain.Length < 64)
                Assert.Equal(plain, payload);
            else
            {
                // A compressed payload is a MessagePack extension: 0xC9, a 4-byte big-endian
                // length, then type 99, the library's code for an LZ4 block. The length excludes
                // this 6-byte header. Next comes 0xD2, an int32 with the uncompressed size.
                Assert.Equal(0xC9, payload[0]);
                Assert.Equal(payload.Length - 6, (payload[1] << 24) | (payload[2] << 16) | (payload[3] << 8) | payload[4]);
                Assert.Equal(99, payload[5]);
                Assert.Equal(0xD2, payload[6]);
                Assert.Equal(plain.Length, (payload[7] << 24) | (payload[8] << 16) | (payload[9] << 8) | payload[10]);
            }
        }
        // Without these two checks, a change in record size could leave the limit untested while
        // the test still passed.
        Assert.Contains(63, sizes);
        Assert.Contains(64, sizes);
        Assert.Contains(_log.Lines, l => l.StartsWith("SI CommandProcessor: Added ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_log_gives_neutral_results()
    {
        Assert.Empty(_storage.GetCommands(0, int.MaxValue));
        Assert.Equal((0, 0, false), (_storage.FirstCommandSerial, _storage.LastCommandSerial, _storage.IsHaveAnyCommands));
        // The result is serialTo minus serialFrom, here 5 - 1 = 4, although there is nothing to
        // remove. The call does not create the log either.
        Assert.Equal(4, _storage.RemoveCommandsRange(1, 5));
        Assert.False(File.Exists(_storage.DiskLogPath));
        Assert.True(_storage.IsStorageEmpty);
        Assert.Null(_storage.UserProfile);
    }

    [Fact]
    public void One_read_stops_at_the_byte_limit_but_the_full_read_reaches_the_end()
    {
        _storage.AddCommand(Cmd(1, dataSize: 9900));
        _storage.AddCommand(Cmd(2, dataSize: 400));
        _storage.AddCommand(Cmd(3));
        // The 8 bytes are the length and the checksum around the payload.
        long first = Payloads()[0].Length + 8;
        Assert.True(first < FileSystemStorage.MaxBytesPerRequest);

        var limited = _storage.GetCommands(0, 10);
        var all = _storage.ReadAllCommands();
        Assert.Equal([1, 2, 3], all.Select(c => c.SerialNumber));
        long second = Payloads()[1].Length + 8;
        Assert.True(first + second > FileSystemStorage.MaxBytesPerRequest);
        // The record that crosses the limit is still returned, and reading stops after it: the
        // first is below the limit, the first two together are above it, and the third is left
        // out.
        Assert.Equal([1, 2], limited.Select(c => c.SerialNumber));
        // LastCommandSerial is bound by the same limit, so it gives 2 although the log ends with
        // 3. Use ReadAllCommands to reach the real end.
        Assert.Equal(2, _storage.LastCommandSerial);
    }

    [Fact]
    public void A_wrong_crc_returns_the_earlier_commands_and_deletes_every_cached_file()
    {
        Write(1, 2, 3);
        _storage.UserProfile = [1, 2, 3];
        // The second write turns the first profile into the backup file, so that all four files
        // exist before the log is damaged.
        _storage.UserProfile = [4, 5];
        File.WriteAllText(_storage.JsonSavePath, "{}");
        byte[] bytes = File.ReadAllBytes(_storage.DiskLogPath);
        // The three records have equal length, so a third of the file is one record. Offset 6
        // skips the 4-byte length and hits the third payload byte; the length stays valid and only
        // the checksum can reveal the change.
        int recordLength = bytes.Length / 3;
        bytes[recordLength + 6] ^= 0xFF; // inside the second payload
        File.WriteAllBytes(_storage.DiskLogPath, bytes);

        // This read is what finds the damage and deletes the files, so it must come before the
        // checks below.
        Assert.Equal([1], _storage.GetCommands(0, 10).Select(c => c.SerialNumber));
        Assert.Contains(_log.Lines, l => l.StartsWith("SE Broken command in log, wrong CRC ", StringComparison.Ordinal));
        Assert.Contains("SE CommandProcessor: File commands.bin corrupted!Please restart the game.", _log.Lines);
        foreach (string path in new[] { _storage.DiskLogPath, _storage.SavePath, _storage.SavePathBak, _storage.JsonSavePath })
            Assert.False(File.Exists(path), path);
    }

    [Fact]
    public void A_truncated_log_keeps_its_files_and_returns_what_was_read()
    {
        Write(1, 2);
        byte[] bytes = File.ReadAllBytes(_storage.DiskLogPath);
        // Cuts into the checksum of the second record, so the read runs into the end of the file
        // instead of finding a mismatch. That case deletes nothing.
        File.WriteAllBytes(_storage.DiskLogPath, bytes[..^3]);
        Assert.Equal([1], _storage.GetCommands(0, 10).Select(c => c.SerialNumber));
        Assert.True(File.Exists(_storage.DiskLogPath));
        Assert.Contains(_log.Lines, l => l.StartsWith("SE CommandProcessor: Can't restore serialized SL commands from disk. ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Starting at 3 logs an error but still removes 1 to 5. An unknown end serial removes nothing,
    /// and a valid range includes its end. The return value is always to - from, not the number
    /// removed: the second case returns 8 with all six commands left.
    /// </summary>
    [Theory]
    [InlineData(3, 5, new[] { 6 }, "E FileSystemStorage.Storage doesn't support removing not from the first command")]
    [InlineData(1, 9, new[] { 1, 2, 3, 4, 5, 6 }, "E Can't find command with serialTo = 9")]
    [InlineData(1, 2, new[] { 3, 4, 5, 6 }, null)]
    public void Removal_always_starts_at_the_first_record(int from, int to, int[] left, string? logged)
    {
        Write(1, 2, 3, 4, 5, 6);
        Assert.Equal(to - from, _storage.RemoveCommandsRange(from, to));
        Assert.Equal(left, _storage.GetCommands(0, 100).Select(c => c.SerialNumber));
        if (logged != null)
            Assert.Contains(logged, _log.Lines);
    }

    /// <summary>
    /// Null removes the stored checksum and 0 stores a zero; both mean there is nothing to compare.
    /// The 1 is not stored as such but added to the real checksum, which forces a mismatch: the
    /// read then returns null and deletes the save file.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void The_profile_is_returned_only_when_its_checksum_matches_or_none_is_stored(int? storedCrc, bool returned)
    {
        _storage.UserProfile = [9, 8, 7];
        if (storedCrc == null) _prefs.Values.Remove(FileSystemStorage.SaveCrcKey);
        else if (storedCrc == 0) _prefs.Values[FileSystemStorage.SaveCrcKey] = 0;
        else _prefs.Values[FileSystemStorage.SaveCrcKey] = (int)_prefs.Values[FileSystemStorage.SaveCrcKey]! + 1;

        byte[]? profile = _storage.UserProfile;
        Assert.Equal(returned ? [9, 8, 7] : null, profile);
        Assert.Equal(returned, File.Exists(_storage.SavePath));
    }

    [Fact]
    public void A_failed_profile_write_keeps_the_old_profile_and_its_checksum()
    {
        _storage.UserProfile = [1, 1];
        _storage.UserProfile = [2, 2];
        Assert.Equal([1, 1], File.ReadAllBytes(_storage.SavePathBak));
        object? crc = _prefs.Values[FileSystemStorage.SaveCrcKey];
        Directory.CreateDirectory(_storage.SavePath + ".tmp"); // the temporary file cannot be written

        _storage.UserProfile = [3, 3, 3];
        Assert.Contains(_log.Lines, l => l.StartsWith("W Error writing save: ", StringComparison.Ordinal));
        // If the checksum of the failed write had been stored, the old profile would no longer
        // match it and would be dropped on the next read.
        Assert.Equal(crc, _prefs.Values[FileSystemStorage.SaveCrcKey]);
        Assert.Equal([2, 2], _storage.UserProfile);
    }

    [Fact]
    public void The_import_copies_profile_whole_log_and_player_id_once_and_drops_zero_hashes()
    {
        _storage.UserProfile = [5, 6, 7];
        // Two records of 6000 bytes exceed the limit of one read, so the third command arrives
        // only if the import uses the full read.
        _storage.AddCommand(Cmd(1, hash: null, dataSize: 6000));
        _storage.AddCommand(Cmd(2, hash: null, dataSize: 6000));
        _storage.AddCommand(Cmd(3, hash: 42));
        _storage.SetString(FileSystemStorage.PlayerIdKey, "0b4c4d5e-0000-4000-8000-000000000001");
        var errors = new List<string>();
        using var db = new SQLiteStorage(_folder.File("db.sqlite"), (_, text) => errors.Add(text));

        Assert.True(LegacyStorageImport.TryImport(db, _storage));
        Assert.Equal([5, 6, 7], db.UserProfile);
        var copied = db.GetCommands(0, 100);
        Assert.Equal([1, 2, 3], copied.Select(c => c.SerialNumber));
        Assert.Equal(new int?[] { null, null, 42 }, copied.Select(c => c.Hash));
        Assert.Equal(6000, copied[1].SerializedCommandData!.Length);
        Assert.Equal("0b4c4d5e-0000-4000-8000-000000000001", db.GetString(FileSystemStorage.PlayerIdKey, null));
        Assert.True(File.Exists(_storage.SavePath));
        Assert.Contains("SI Migration from FileSystemStorage to SQLiteStorage completed", _log.Lines);

        // A new command in the old log must not be copied: the second import returns false and the
        // database keeps its three commands.
        _storage.AddCommand(Cmd(4));
        Assert.False(LegacyStorageImport.TryImport(db, _storage));
        Assert.Equal(3, db.GetCommands(0, 100).Count);
        Assert.Empty(errors);
    }

    [Fact]
    public void Nothing_is_imported_without_an_old_profile()
    {
        Write(1);
        using var db = new SQLiteStorage(_folder.File("db.sqlite"), (_, _) => { });
        // The old profile decides whether an import takes place; a log with commands is not
        // enough, and none of them are copied.
        Assert.False(LegacyStorageImport.TryImport(db, _storage));
        Assert.True(db.IsStorageEmpty);
        Assert.False(db.IsHaveAnyCommands);
    }
}
