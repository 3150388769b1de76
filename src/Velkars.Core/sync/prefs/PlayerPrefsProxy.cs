using Velkars.Shared.App;
using Velkars.Shared.SharedLogic.Engine;
using Velkars.Shared.SharedLogic.Maths;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.Engine.Core;
using SharedLogicCommand = Velkars.Sync.Commands.SharedLogicCommand;

namespace Velkars.Sync.Prefs;

/// <summary>
/// Preferences that belong to the player and travel with the profile: they live in the running shared logic's
/// <see cref="PlayerPrefsModule"/>, and a write becomes a command (logged and sent like every other change) only
/// when the value of that kind is missing or different. <see cref="DeleteKey"/> always sends one. Must not be used
/// before the profile start-up has built the shared logic. Main thread only.
/// </summary>
public static class PlayerPrefsProxy
{
    private static readonly WorldLocal<PlayerPrefsModule?> ModuleSlot = new(static () => default!, heldByHost: true);
    private static PlayerPrefsModule? _module { get => ModuleSlot.Value; set => ModuleSlot.Value = value; }
    private static readonly WorldLocal<ISharedLogic?> EngineSlot = new(static () => default!, heldByHost: true);
    private static ISharedLogic? _engine { get => EngineSlot.Value; set => EngineSlot.Value = value; }

    /// <summary>
    /// The module of the running shared logic, looked up on first use and kept; looked up again only when another
    /// engine has been registered since (a restore, or a test's new world).
    /// </summary>
    private static PlayerPrefsModule? Module
    {
        get
        {
            Container root = ContainerHolder.Container;
            ISharedLogic? engine = root.IsRegistred<ISharedLogic>() ? root.Resolve<ISharedLogic>() : null;
            if (_module == null || !ReferenceEquals(engine, _engine))
            {
                _engine = engine;
                _module = engine == null ? null : root.Resolve<PlayerPrefsModule>();
            }
            return _module;
        }
    }

    /// <summary>Whether a running shared logic holds the player's preferences (a scene started on its own has none).</summary>
    public static bool IsAvailable => Module != null;

    public static bool HasKey(string key) => Module?.HasKey(key) ?? false;

    public static int GetInt(string key, int defaultValue = 0) => Module?.GetInt(key, defaultValue) ?? defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) => Module?.GetFloat(key, defaultValue) ?? defaultValue;

    public static string? GetString(string key, string? defaultValue = "") => Module?.GetString(key, defaultValue) ?? defaultValue;

    // Presence is tested for the kind that is written: a key held only as a text must not hide a new int 0.
    // A stored value reads the same whatever the default; a missing one reads back each default.
    private static bool HasInt(PlayerPrefsModule m, string key) => m.GetInt(key, 0) == m.GetInt(key, 1);

    private static bool HasFloat(PlayerPrefsModule m, string key) => m.GetFloat(key, 0f).Equals(m.GetFloat(key, 1f));

    private static bool HasString(PlayerPrefsModule m, string key) => m.GetString(key, "0") == m.GetString(key, "1");

    public static void SetInt(string key, int value)
    {
        PlayerPrefsModule? m = Module;
        if (m == null || !HasInt(m, key) || m.GetInt(key, 0) != value)
            SharedLogicCommand.PlayerPrefsModule.SetInt(key, value);
    }

    public static void SetFloat(string key, float value)
    {
        PlayerPrefsModule? m = Module;
        if (m == null || !HasFloat(m, key) || !TamskMathf.Approximately(m.GetFloat(key, 0f), value))
            SharedLogicCommand.PlayerPrefsModule.SetFloat(key, value);
    }

    public static void SetString(string key, string value)
    {
        PlayerPrefsModule? m = Module;
        if (m == null || !HasString(m, key) || !string.Equals(m.GetString(key, ""), value, StringComparison.Ordinal))
            SharedLogicCommand.PlayerPrefsModule.SetString(key, value);
    }

    public static void DeleteKey(string key) => SharedLogicCommand.PlayerPrefsModule.DeleteKey(key);

    /// <summary>Does nothing: the player's preferences are only changed key by key.</summary>
    public static void DeleteAll() { }

    /// <summary>Does nothing: the values are saved with the profile by the command processor.</summary>
    public static void Save() { }
}
