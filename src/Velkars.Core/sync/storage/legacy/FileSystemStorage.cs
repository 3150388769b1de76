using System.IO.Hashing;
using MessagePack;
using Velkars.Engine.Platform;
using Velkars.Shared.App;
using Velkars.Shared.Records;
using LogCommand = Velkars.Sync.Storage.Command;
using WireCommand = Velkars.Shared.Records.Command;

namespace Velkars.Sync.Storage.Legacy;

/// <summary>
/// The older save storage: the command log in "commands.bin" (records of int32 length, payload, CRC-32 of the
/// payload, all little-endian; each payload one single-command <see cref="CommandBatch"/>, LZ4-compressed from 64
/// encoded bytes on) and the profile in "saveRealtime.bin" with its CRC-32 under "SaveCRC" in the device
/// preferences. The game only reads it once, to import older saves into the save database. Main thread only.
/// </summary>
public sealed class FileSystemStorage : IStorage
{
    public const int MaxBytesPerRequest = 10240;
    public const string SaveCrcKey = "SaveCRC";
    public const string PlayerIdKey = "PlayerId";
    private const string Tag = "SaveSystem";
    private const string NoTransactions = "FileSystemStorage.Storage doesn't support transactions";

    /// <summary>Plain MessagePack below 64 bytes, otherwise the ext 99 LZ4 block form; reading accepts both.</summary>
    public static readonly MessagePackSerializerOptions PayloadOptions =
        MessagePackSetup.Options.WithCompression(MessagePackCompression.Lz4Block);

    private readonly ILog _log;
    private readonly IPlayerPrefs _playerPrefs;
    private readonly string _savePath;

    public FileSystemStorage(string savePath) : this(savePath,
        ContainerHolder.Container.Resolve<ILog>()!, ContainerHolder.Container.Resolve<IPlayerPrefs>()!)
    {
    }

    public FileSystemStorage(string savePath, ILog log, IPlayerPrefs playerPrefs)
    {
        _savePath = savePath;
        _log = log;
        _playerPrefs = playerPrefs;
    }

    /// <summary>Registers the engine log and device preferences as the ports, then opens the persistent data folder.</summary>
    public static FileSystemStorage MakeDefaultStorage()
    {
        ContainerHolder.Container.RegisterInstance<ILog>(new EngineLog());
        ContainerHolder.Container.RegisterInstance<IPlayerPrefs>(new EnginePlayerPrefs());
        return new FileSystemStorage(Application.PersistentDataPath);
    }

    /// <summary>The log port this storage reports through.</summary>
    public ILog Log => _log;

    public string SavePath => _savePath + "/saveRealtime.bin";
    public string SavePathBak => SavePath + ".bak";
    public string DiskLogPath => _savePath + "/commands.bin";
    public string JsonSavePath => _savePath + "/saveRealtime.json";

    public static void TryDeleteFile(string path)
    {
        if (File.Exists(path))
            File.Delete(path);
    }

    public void RemoveCachedFiles()
    {
        TryDeleteFile(DiskLogPath);
        TryDeleteFile(SavePath);
        TryDeleteFile(SavePathBak);
        TryDeleteFile(JsonSavePath);
    }

    public void BeginTransaction() => _log.Log(NoTransactions);

    public bool Commit()
    {
        _log.Log(NoTransactions);
        return true;
    }

    public void Rollback() => _log.Log(NoTransactions);
    public bool IsInTransaction => false;
    public bool TransactionFailed => false;

    public void AddCommand(LogCommand cmd)
    {
        try
        {
            var batch = new CommandBatch
            {
                commandsList = [new WireCommand { Timestamp = cmd.Timestamp, SerialNumber = cmd.SerialNumber, SerializedCommandData = cmd.SerializedCommandData }],
                controlHash = cmd.Hash ?? 0,
                SharedLogicCrc = cmd.SharedLogicCrc,
                DefinitionsVersion = cmd.DefinitionsVersion,
            };
            byte[] payload = EncodePayload(batch);
            using (var stream = new FileStream(DiskLogPath, FileMode.Append, FileAccess.Write))
            using (var writer = new BinaryWriter(stream))
            {
                writer.Write(payload.Length);
                writer.Write(payload);
                writer.Write(Crc32.HashToUInt32(payload));
                writer.Flush();
            }
            _log.ServerLogInfo(Tag, string.Format("CommandProcessor: Added {0} bytes to log", payload.Length + 8));
        }
        catch (Exception e)
        {
            _log.ServerLogError(Tag, string.Format("CommandProcessor: Can't append commands to binary log {0} exception: {1} {2}",
                DiskLogPath, e.Message, e.StackTrace));
        }
    }

    public List<LogCommand> GetCommands(int serialFrom, int serialTo) =>
        ReadLog(MaxBytesPerRequest).Where(c => c.SerialNumber >= serialFrom && c.SerialNumber <= serialTo).ToList();

    /// <summary>Every command of the log, however long it is (the per-request byte limit does not apply).</summary>
    public List<LogCommand> ReadAllCommands() => ReadLog(long.MaxValue);

    public bool IsHaveAnyCommands => FileSize(DiskLogPath) > 0;

    public int FirstCommandSerial => ReadLog(MaxBytesPerRequest).FirstOrDefault()?.SerialNumber ?? 0;

    public int LastCommandSerial => ReadLog(MaxBytesPerRequest).LastOrDefault()?.SerialNumber ?? 0;

    public int RemoveCommandsRange(int serialFrom, int serialTo)
    {
        if (serialFrom != FirstCommandSerial)
            _log.LogError("FileSystemStorage.Storage doesn't support removing not from the first command");
        if (!File.Exists(DiskLogPath))
            return serialTo - serialFrom;
        long count = 0;
        bool found = false;
        ReadRecords(MaxBytesPerRequest, (record, batch) =>
        {
            if (batch.commandsList == null)
                return true;
            count += record;
            if (batch.commandsList.Count > 0 && batch.commandsList[0].SerialNumber == serialTo)
            {
                found = true;
                return false;
            }
            return true;
        });
        if (found)
        {
            try
            {
                byte[] all = File.ReadAllBytes(DiskLogPath);
                File.WriteAllBytes(DiskLogPath, all.AsSpan((int)count).ToArray());
            }
            catch (Exception e)
            {
                _log.ServerLogError(Tag, "CommandProcessor: Can't restore serialized SL commands from disk. " + e.Message);
            }
        }
        else
        {
            _log.LogError("Can't find command with serialTo = " + serialTo);
        }
        return serialTo - serialFrom;
    }

    public byte[]? UserProfile
    {
        get
        {
            if (!File.Exists(SavePath))
                return null;
            try
            {
                byte[] bytes = File.ReadAllBytes(SavePath);
                uint computed = Crc32.HashToUInt32(bytes);
                int stored = _playerPrefs.GetInt(SaveCrcKey, 0);
                if (stored != 0 && unchecked((uint)stored) != computed)
                {
                    _log.ServerLogError(Tag, "FileSystemStorage.Storage: file with UserProfile has wrong CRC, returning null!");
                    RemoveCachedFiles();
                    return null;
                }
                return bytes;
            }
            catch (Exception)
            {
                _log.ServerLogError(Tag, "FileSystemStorage.Storage: can't read UserProfile bytes from file, returning null");
                TryRemoveCachedFiles();
                return null;
            }
        }
        set
        {
            byte[] bytes = value ?? [];
            // The new profile goes to a temporary file that replaces the old one in one rename; the checksum is
            // stored only after that, so a failed write leaves the old profile and its matching checksum.
            try
            {
                if (File.Exists(SavePath))
                    File.Copy(SavePath, SavePathBak, true);
                AtomicFile.WriteAllBytes(SavePath, bytes);
            }
            catch (Exception e)
            {
                _log.LogWarning("Error writing save: " + e.Message);
                return;
            }
            _playerPrefs.SetInt(SaveCrcKey, unchecked((int)Crc32.HashToUInt32(bytes)));
        }
    }

    public bool IsStorageEmpty => !File.Exists(SavePath);

    public void SetString(string key, string? val) => _playerPrefs.SetString(key, val);

    public string? GetString(string key, string? defaultValue) => _playerPrefs.GetString(key, defaultValue!);

    public void Dispose()
    {
    }

    /// <summary>
    /// The record payload of a batch: plain MessagePack below 64 bytes, otherwise always behind an ext 32 header
    /// (0xC9, big-endian length, type 99), then 0xD2 and the big-endian uncompressed length, then the LZ4 block.
    /// </summary>
    public static byte[] EncodePayload(CommandBatch batch)
    {
        byte[] encoded = MessagePackSerializer.Serialize(batch, PayloadOptions);
        var reader = new MessagePackReader(encoded);
        if (reader.NextMessagePackType != MessagePackType.Extension)
            return encoded;
        // The encoder picks the shortest extension header; the log always uses the 32-bit one.
        ExtensionHeader header = reader.ReadExtensionFormatHeader();
        int bodyStart = (int)reader.Consumed;
        var payload = new byte[6 + header.Length];
        payload[0] = 0xC9;
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(payload.AsSpan(1), header.Length);
        payload[5] = unchecked((byte)header.TypeCode);
        encoded.AsSpan(bodyStart, (int)header.Length).CopyTo(payload.AsSpan(6));
        return payload;
    }

    private long FileSize(string path)
    {
        try
        {
            return File.Exists(path) ? new FileInfo(path).Length : 0;
        }
        catch (Exception e)
        {
            _log.ServerLogError(Tag, "Can't get file size from " + path + " exception: " + e.Message + " " + e.StackTrace);
            return 0;
        }
    }

    private List<LogCommand> ReadLog(long byteLimit)
    {
        var result = new List<LogCommand>();
        if (!File.Exists(DiskLogPath))
            return result;
        ReadRecords(byteLimit, (_, batch) =>
        {
            if (batch.commandsList == null)
                return true;
            for (int i = 0; i < batch.commandsList.Count; i++)
            {
                WireCommand c = batch.commandsList[i];
                result.Add(new LogCommand
                {
                    SerialNumber = c.SerialNumber,
                    SerializedCommandData = c.SerializedCommandData,
                    Timestamp = c.Timestamp,
                    SharedLogicCrc = batch.SharedLogicCrc,
                    DefinitionsVersion = batch.DefinitionsVersion,
                    Hash = i == batch.commandsList.Count - 1 ? batch.controlHash : null,
                });
            }
            return true;
        });
        return result;
    }

    // Reads records from the start while the position is below byteLimit; visit gets the record's whole size and its
    // batch and returns false to stop. Failures are logged here; a CRC mismatch also deletes the cached files.
    private void ReadRecords(long byteLimit, Func<long, CommandBatch, bool> visit)
    {
        try
        {
            using var stream = new FileStream(DiskLogPath, FileMode.Open, FileAccess.Read);
            using var reader = new BinaryReader(stream);
            while (stream.Position < stream.Length && stream.Position < byteLimit)
            {
                int length = reader.ReadInt32();
                if (length < 0 || length > stream.Length - stream.Position - 4)
                    throw new EndOfStreamException("record of " + length + " bytes is cut off");
                byte[] payload = reader.ReadBytes(length);
                uint stored = reader.ReadUInt32();
                uint computed = Crc32.HashToUInt32(payload);
                if (stored != computed)
                {
                    _log.ServerLogError(Tag, "Broken command in log, wrong CRC " + stored + " " + computed);
                    throw new CommandLogException(ExceptionType.WrongCRC);
                }
                var batch = MessagePackSerializer.Deserialize<CommandBatch>(payload, PayloadOptions);
                if (!visit(4 + length + 4, batch))
                    return;
            }
        }
        catch (CommandLogException e) when (e.Type == ExceptionType.WrongCRC)
        {
            TryRemoveCachedFiles();
            _log.ServerLogError(Tag, "CommandProcessor: File commands.bin corrupted!Please restart the game.");
        }
        catch (Exception e)
        {
            _log.ServerLogError(Tag, "CommandProcessor: Can't restore serialized SL commands from disk. " + e.Message);
        }
    }

    private void TryRemoveCachedFiles()
    {
        try
        {
            RemoveCachedFiles();
        }
        catch (Exception e)
        {
            _log.LogError("Can't delete the old save files: " + e.Message);
        }
    }
}
