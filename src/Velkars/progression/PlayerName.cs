using Velkars.Chat;
using Velkars.Engine.Core;
using Velkars.Engine.Networking;
using Velkars.Shared.App;
using Velkars.Shared.SharedLogic.Modules;

namespace Velkars.Progression;

/// <summary>How a proposed new name compares with the current one.</summary>
public enum NameStatus
{
    correct = 0,
    empty = 1,
    duplicate = 2,
}

/// <summary>
/// The player's name as the menu and the chat show it: the identity module's name without size tags, and the
/// event of a rename. One is made at start-up (a root singleton); <see cref="instance"/> is the last one made.
/// </summary>
public class PlayerName
{
    /// <summary>The player-name service; null until one has been made.</summary>
    private static readonly WorldLocal<PlayerName?> InstanceSlot = new(static () => default!, heldByHost: true);
    public static PlayerName? instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }

    /// <summary>The service, resolved from the root container when none has been made yet; null without one.</summary>
    public static PlayerName? Current
    {
        get
        {
            if (instance != null)
                return instance;
            Container container = ContainerHolder.Container;
            return container.IsRegistred<PlayerName>() ? container.Resolve<PlayerName>() : null;
        }
    }

    [NonSerialized] private PlayerIdentityModule? _watched;

    /// <summary>Whether the room client's player name follows the player's name.</summary>
    public bool _affectSessionPlayerName = true;

    /// <summary>Raised with the new name (size tags removed) after the identity module changed it.</summary>
    public event Action<string> onNameChanged = _ => { };

    public PlayerName()
    {
        instance = this;
    }

    /// <summary>The identity module's name with its size tags removed; empty without a player state.</summary>
    public string Name
    {
        get
        {
            PlayerIdentityModule? module = Module();
            Watch(module);
            return MainMenuUIChatWindow.RemoveTags(module?.GetName() ?? "");
        }
    }

    /// <summary>After trimming: empty, the current name again, or a name that may be taken.</summary>
    public NameStatus GetNameStatus(string? name)
    {
        string trimmed = (name ?? "").Trim();
        if (trimmed.Length == 0)
            return NameStatus.empty;
        return trimmed == Name ? NameStatus.duplicate : NameStatus.correct;
    }

    /// <summary>Follows the renames of the current identity module (a new player state brings a new module).</summary>
    private void Watch(PlayerIdentityModule? module)
    {
        if (ReferenceEquals(module, _watched))
            return;
        _watched?.onNameChanged.Unsubscribe(OnModuleRenamed);
        _watched = module;
        module?.onNameChanged.Subscribe(OnModuleRenamed);
    }

    private void OnModuleRenamed(string newName)
    {
        OnNameChanged(newName);
        ChangeSessionName(newName);
    }

    /// <summary>Tells the screens of a rename (size tags removed).</summary>
    public void OnNameChanged(string newName) =>
        Handlers.Raise(onNameChanged, MainMenuUIChatWindow.RemoveTags(newName ?? ""), e => Log.Error("PlayerName: rename handler failed " + e));

    /// <summary>
    /// Gives the running room session's client the name as stored, so that other players see a rename at once; without
    /// a running session nothing happens (a session takes the name when a battle starts it).
    /// </summary>
    public void ChangeSessionName(string name)
    {
        if (!_affectSessionPlayerName || string.IsNullOrEmpty(name) || EngineSystems.Get<NetworkSession>() is not { } session)
            return;
        if (session.Client.NickName != name)
            session.Client.NickName = name;
    }

    /// <summary>Starts following renames now (the chat subscribes before it reads the name).</summary>
    public void Refresh() => Watch(Module());

    private static PlayerIdentityModule? Module()
    {
        Container container = ContainerHolder.Container;
        bool ignore = container.IgnoreResolveErrors;
        container.IgnoreResolveErrors = true;
        try
        {
            return container.IsRegistred<PlayerIdentityModule>() ? container.Resolve<PlayerIdentityModule>() : null;
        }
        catch (Exception e) when (e is NullReferenceException or InvalidOperationException)
        {
            return null;   // no player state yet
        }
        finally
        {
            container.IgnoreResolveErrors = ignore;
        }
    }
}
