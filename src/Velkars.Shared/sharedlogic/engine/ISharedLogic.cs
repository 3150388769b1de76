using Velkars.Shared.App;
using Velkars.Shared.Records;

namespace Velkars.Shared.SharedLogic.Engine;

/// <summary>
/// The player-state engine as the rest of the program sees it: runs commands in serial order over one
/// profile, serialises the state back into it and computes the state control hash.
/// </summary>
public interface ISharedLogic
{
    /// <summary>The hash of the serialised profile with player id, logic version and serial number zeroed.</summary>
    int GetStateControlHash();

    /// <summary>Writes every module's state into the profile's module map and returns the encoded profile.</summary>
    byte[] SerializedState { get; }

    /// <summary>Replays a list of consecutive commands (commands the state already holds are skipped).</summary>
    void ApplyCommands(IList<Command> commands);

    /// <summary>
    /// Executes one <see cref="Command"/> and returns the command method's result as T (bool, int, int?
    /// or a reference type). A command the state already holds returns default(T) and changes nothing.
    /// Module events are only recorded: invoke <see cref="OnExecuteScheduled"/> afterwards to deliver them.
    /// </summary>
    T Process<T>(object commandObject);

    /// <summary>Debug view of the profile header and every module's state.</summary>
    string StateInJson();

    int CommandSerialNumber { get; set; }

    uint SharedLogicVersion { get; set; }

    void Log(string message);

    /// <summary>The time of the command being executed (tick 0 before the first one).</summary>
    DateTime CommandTimestamp { get; set; }

    /// <summary>The latest command time the profile has seen (kept in it): the game's clock never runs earlier.</summary>
    DateTime LatestTime { get; }

    /// <summary>The after-command action that delivers module events.</summary>
    Action? OnExecuteScheduled { get; set; }

    /// <summary>A module (by its class or a base class), a definitions field type, or null.</summary>
    T? GetModule<T>() where T : class;

    /// <summary>The engine's private container (modules, definitions, the engine itself).</summary>
    Container Container { get; }

    /// <summary>The profile's 16-byte player id read and written as a GUID (first three groups little-endian).</summary>
    Guid PlayerId { get; set; }

    string PlayerName { get; }

    /// <summary>Debug view of a command list: one line per command, record type name and record as JSON.</summary>
    string CommandsInJson(IList<Command> commands);

    /// <summary>The module types of this engine, in class-name order.</summary>
    IReadOnlyList<Type> SerializableModules { get; }

    /// <summary>The serializer of module states, command containers, records and the profile.</summary>
    ISerializer Serializer { get; set; }
}
