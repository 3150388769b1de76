using MessagePack;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Shared.App;
using Velkars.Shared.App.Config;
using Velkars.Shared.Records;
using Velkars.Shared.Records.Backend;
using Velkars.Shared.SharedLogic.Design;

namespace Velkars.Sync.Network;

/// <summary>
/// Keeps the newest design pages the backend sent in "definitions_mp.bin" (one binary MessagePack
/// <see cref="DefsData"/>) and applies them to the live definitions when they are newer than the data in use:
/// at creation (start-up) and when asked again. Pages are applied all or nothing; a file that cannot be read or
/// applied is logged and deleted, the definitions in use stay and <see cref="DefinitionsVersion"/> does not move.
/// Owned by the request queue; main thread only.
/// </summary>
public sealed class DefinitionsUpdater
{
    public const string FileName = "definitions_mp.bin";
    public const string NoDefinitionsWarning = "Cannot resolve instance of IGameDefinitions - skip definitions update";

    [Dependency] private Config? _config = null;
    [Dependency] private IGameDefinitions? _gameDefinitions = null;

    private static readonly WorldLocal<DefsData?> DefsDataSlot = new(static () => default!, heldByHost: true);
    private static DefsData? _defsData { get => DefsDataSlot.Value; set => DefsDataSlot.Value = value; }

    /// <summary>The start-up's updater: configuration and definitions from the root container, the file in the data folder.</summary>
    public DefinitionsUpdater() : this(null, null, null, fromContainer: true) { }

    /// <summary>An updater over the given configuration, live definitions and file path.</summary>
    public DefinitionsUpdater(Config? config, IGameDefinitions? definitions, string? path)
        : this(config, definitions, path, fromContainer: false) { }

    private DefinitionsUpdater(Config? config, IGameDefinitions? definitions, string? path, bool fromContainer)
    {
        if (fromContainer)
            ContainerHolder.Container.BuildUp(this);
        else
        {
            _config = config;
            _gameDefinitions = definitions;
        }
        Path = path ?? DefinitionsPath;
        DefinitionsVersion = _config?.SharedConfig is { } shared ? (int)shared.DefinitionsVersion : BuiltInDefinitions.Version;
        TryUpdateDefinitions();
    }

    /// <summary>The data folder + "/definitions_mp.bin".</summary>
    public static string DefinitionsPath => System.IO.Path.Combine(Application.PersistentDataPath, FileName);

    /// <summary>The pages last read from a file in this run.</summary>
    public static DefsData? LastRead => _defsData;

    public string Path { get; }

    /// <summary>The version of the design data in use; it only grows.</summary>
    public int DefinitionsVersion { get; private set; }

    /// <summary>True when <paramref name="data"/> is present and newer than the data in use.</summary>
    public bool IsDefsNewer(DefsData? data) => data != null && data.Version > DefinitionsVersion;

    /// <summary>Writes the pages to the file, whole (through a temporary file); the version in use does not change.</summary>
    public void SaveDefinitions(DefsData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        byte[] bytes = MessagePackSerializer.Serialize(data, MessagePackSetup.Options);
        AtomicFile.WriteAllBytes(Path, bytes);
    }

    /// <summary>The most the definitions file may hold (the design pages are far smaller); a larger one is set aside.</summary>
    public const int MaxFileBytes = 32 * 1024 * 1024;

    /// <summary>The file's record, or null when there is no file (or one over the limit, set aside); a file that is not a record throws.</summary>
    public static DefsData? ReadDefsData(string path)
    {
        if (!File.Exists(path))
            return null;
        byte[] bytes;
        try
        {
            bytes = BoundedFile.ReadAllBytes(path, MaxFileBytes);
        }
        catch (FileTooLargeException)
        {
            BoundedFile.SetAside(path);
            return null;
        }
        return MessagePackSerializer.Deserialize<DefsData>(bytes, MessagePackSetup.Options);
    }

    /// <summary>Reads the file and applies it when it is newer than the data in use.</summary>
    public void TryUpdateDefinitions()
    {
        DefsData? data;
        try
        {
            data = ReadDefsData(Path);
        }
        catch (Exception e) when (e is MessagePackSerializationException or IOException or UnauthorizedAccessException)
        {
            Discard("Invalid definitions file " + FileName + ": " + e.Message);
            return;
        }
        _defsData = data;
        if (!IsDefsNewer(data))
            return;
        if (_gameDefinitions == null)
        {
            Log.Warning(NoDefinitionsWarning);
            return;
        }
        try
        {
            DefinitionsUtils.UpdateDefinitions(data!, _gameDefinitions);
        }
        catch (Exception e)
        {
            Discard("Invalid definitions data: " + e.Message + " " + e.InnerException?.Message);
            return;
        }
        DefinitionsVersion = data!.Version;
    }

    private void Discard(string error)
    {
        Log.Error(error + " (the built-in design data stays; the file is deleted)");
        try { File.Delete(Path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning("Can't delete " + Path + ": " + e.Message); }
    }
}
