using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using Velkars.Engine.Content;
using Velkars.Engine.Core;

namespace Velkars.Engine.Networking;

/// <summary>
/// Binds a <see cref="RoomClient"/> to the engine: pumps it at the start of every frame (it is an engine system),
/// keeps the network views by id, network-instantiates templates (also for late joiners and on every other
/// client), destroys a leaving player's objects, routes remote calls to [RemoteCall] methods by name and runs the
/// state streams at the client's send rate.
/// </summary>
public sealed class NetworkSession : IEngineSystem
{
    private readonly Dictionary<int, NetworkView> _views = new();

    public NetworkSession(RoomClient client)
    {
        Client = client;
        client.InstantiationReceived += OnInstantiation;
        client.DestroyReceived += OnDestroyed;
        client.RpcReceived += OnRpc;
        client.StreamReceived += OnStream;
        client.SendTick += WriteStreams;
        client.LeftRoom += OnLeftRoom;
        client.JoinedRoom += OnJoinedRoom;
    }

    /// <summary>The session started last (what game components use when they name none).</summary>
    private static readonly WorldLocal<NetworkSession?> CurrentSlot = new(static () => default!, heldByHost: true);
    public static NetworkSession? Current { get => CurrentSlot.Value; set => CurrentSlot.Value = value; }

    public RoomClient Client { get; }

    /// <summary>Pumped before anything else in the frame.</summary>
    public int Order => -1000;

    /// <summary>Every registered view.</summary>
    public IReadOnlyCollection<NetworkView> Views => _views.Values;

    /// <summary>Creates a session for <paramref name="client"/>, plugs it into the frame loop and makes it current.</summary>
    public static NetworkSession Start(RoomClient client)
    {
        var session = new NetworkSession(client);
        EngineSystems.Add(session);
        Current = session;
        return session;
    }

    public void FrameStart() => Client.Service();

    public void Shutdown()
    {
        Client.InstantiationReceived -= OnInstantiation;
        Client.DestroyReceived -= OnDestroyed;
        Client.RpcReceived -= OnRpc;
        Client.StreamReceived -= OnStream;
        Client.SendTick -= WriteStreams;
        Client.LeftRoom -= OnLeftRoom;
        Client.JoinedRoom -= OnJoinedRoom;
        if (Current == this)
            Current = null;
    }

    public NetworkView? Find(int viewId) =>
        _views.TryGetValue(viewId, out var view) && view.IsAlive ? view : null;

    internal bool Register(NetworkView view)
    {
        if (_views.TryGetValue(view.ViewId, out var other) && other.IsAlive && other != view)
        {
            Log.Error($"View id {view.ViewId} of '{view.Name}' is already used by '{other.Name}'");
            return false;
        }
        _views[view.ViewId] = view;
        Client.ReserveViewId(view.ViewId);
        return true;
    }

    internal void Unregister(NetworkView view)
    {
        if (_views.TryGetValue(view.ViewId, out var known) && known == view)
            _views.Remove(view.ViewId);
    }

    // ---- instantiation ----

    /// <summary>
    /// Network-instantiates a template owned by the local player: every client (and every later joiner) builds
    /// it at the given place, each with the same view ids; <paramref name="data"/> (whose first element is usually
    /// a byte[] record) reaches the components' <see cref="INetworkInstantiateHandler"/> hook before their Start.
    /// Null when the template is unknown, has no network view, or the client is not in a room.
    /// </summary>
    public GameObject? Instantiate(string template, Vector3 position, Quaternion rotation, byte group = 0, object?[]? data = null) =>
        InstantiateLocal(template, position, rotation, group, data, roomObject: false);

    /// <summary>Like <see cref="Instantiate"/> for an object owned by the room (master client only); it stays when its creator leaves.</summary>
    public GameObject? InstantiateRoomObject(string template, Vector3 position, Quaternion rotation, byte group = 0, object?[]? data = null)
    {
        if (!Client.IsMasterClient)
        {
            Log.Error($"Only the master client creates room objects ({template})");
            return null;
        }
        return InstantiateLocal(template, position, rotation, group, data, roomObject: true);
    }

    private GameObject? InstantiateLocal(string template, Vector3 position, Quaternion rotation, byte group, object?[]? data, bool roomObject)
    {
        if (!Client.InRoom)
        {
            Log.Error($"Cannot network-instantiate {template} outside a room");
            return null;
        }
        var prototype = Templates.Load(template);
        if (prototype == null)
        {
            Log.Error($"Cannot network-instantiate {template}: no such template");
            return null;
        }
        int count = prototype.GetComponentsInChildren<NetworkView>(true).Length;
        if (count is 0 or > WireLimits.MaxViewsPerObject)
        {
            Log.Error($"Cannot network-instantiate {template}: it has {count} network views");
            return null;
        }
        var ids = new int[count];
        for (int i = 0; i < count; i++)
            ids[i] = Client.AllocateViewId(roomObject);
        if (ids.Contains(0) || !Client.SendInstantiate(template, position, rotation, group, ids, data, roomObject))
        {
            foreach (int id in ids)
                Client.ReserveViewId(id, taken: false);
            return null;
        }
        int owner = roomObject ? 0 : Client.LocalPlayer.ActorNumber;
        return Build(prototype, position, rotation, group, ids, data, owner, Client.ServerTimestamp);
    }

    private void OnInstantiation(InstantiationRequest request)
    {
        var prototype = Templates.Load(request.Template);
        if (prototype == null)
        {
            Log.Error($"Network instantiation of unknown template {request.Template} refused");
            return;
        }
        if (prototype.GetComponentsInChildren<NetworkView>(true).Length != request.ViewIds.Length)
        {
            Log.Error($"Network instantiation of {request.Template} refused: its view count differs from the sender's");
            return;
        }
        if (request.ViewIds.Any(id => Find(id) != null))
        {
            Log.Error($"Network instantiation of {request.Template} refused: its view ids are in use");
            return;
        }
        Build(prototype, request.Position, request.Rotation, request.Group, request.ViewIds,
            request.Data, request.OwnerActor, request.ServerTimestamp);
    }

    /// <summary>
    /// Builds the copy under an inactive holder so that the views get their ids, owner and data before any Awake,
    /// then brings it to life and calls the instantiation hooks (Start follows later in the frame).
    /// </summary>
    private GameObject Build(GameObject prototype, Vector3 position, Quaternion rotation, byte group,
        int[] ids, object?[]? data, int owner, int timestamp)
    {
        var holder = new GameObject("NetworkInstantiation");
        holder.SetActive(false);
        var copy = EngineObject.Instantiate(prototype, position, rotation, holder.Transform);
        copy.Name = prototype.Name;
        var views = copy.GetComponentsInChildren<NetworkView>(true);
        for (int i = 0; i < views.Length; i++)
            views[i].SetUp(this, ids[i], owner, data, group, copy);
        copy.Transform.SetParent(null, worldPositionStays: true);
        EngineObject.DestroyImmediate(holder);
        var info = new NetworkMessageInfo(Client.GetPlayer(owner), owner, ids[0], timestamp);
        foreach (var handler in copy.GetComponentsInChildren<INetworkInstantiateHandler>(true))
        {
            try { handler.OnNetworkInstantiate(info); }
            catch (Exception e) { Log.Exception(e); }
        }
        return copy;
    }

    /// <summary>Destroys a network object here and on every client (owner, or master for any object).</summary>
    public bool Destroy(GameObject target)
    {
        var view = target.GetComponent<NetworkView>() ?? target.GetComponentInChildren<NetworkView>(true);
        if (view == null)
        {
            Log.Error($"'{target.Name}' has no network view to destroy");
            return false;
        }
        if (!view.IsMine && !Client.IsMasterClient)
        {
            Log.Error($"'{target.Name}' belongs to another player");
            return false;
        }
        var root = view.InstantiatedRoot ?? target;
        if (Client.InRoom)
            Client.SendDestroy(view.ViewId);
        DestroyLocally(root);
        return true;
    }

    private void DestroyLocally(GameObject root)
    {
        foreach (var view in root.GetComponentsInChildren<NetworkView>(true))
        {
            Unregister(view);
            Client.ReserveViewId(view.ViewId, taken: false);
        }
        EngineObject.Destroy(root);
    }

    private void OnDestroyed(int[] viewIds)
    {
        foreach (int id in viewIds)
        {
            var view = Find(id);
            if (view != null)
                DestroyLocally(view.InstantiatedRoot ?? view.GameObject);
        }
    }

    private void OnJoinedRoom()
    {
        // Views that were already there (scene views) keep their ids out of the allocator of the new room.
        foreach (int id in _views.Keys)
            Client.ReserveViewId(id);
    }

    private void OnLeftRoom()
    {
        // Network-instantiated objects belong to the room that was left; scene views stay with their scene.
        foreach (var view in _views.Values.ToArray())
            if (view.IsAlive && view.InstantiatedRoot is { } root && root.IsAlive)
                DestroyLocally(root);
    }

    // ---- remote calls ----

    internal bool SendRpc(NetworkView view, string method, RpcTarget target, RoomPlayer? player, object?[] args)
    {
        if (view.ViewId == 0)
        {
            Log.Error($"Remote call {method} on '{view.Name}': the view has no id");
            return false;
        }
        if (!Client.InRoom)
        {
            // Outside a room only the local copy exists: calls that include this client run here.
            if (target is RpcTarget.Others or RpcTarget.OthersBuffered)
                return true;
            Invoke(view, new RpcCall(new NetworkMessageInfo(Client.LocalPlayer, 0, view.ViewId, Client.ServerTimestamp), method, args));
            return true;
        }
        return Client.SendRpc(view.ViewId, method, target, args, player);
    }

    private void OnRpc(RpcCall call)
    {
        var view = Find(call.Info.ViewId);
        if (view == null)
        {
            Log.Warning($"Remote call {call.Method} for missing view {call.Info.ViewId} dropped");
            return;
        }
        Invoke(view, call);
    }

    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> CallCache = new();

    private static MethodInfo[] RemoteMethods(Type type, string name) =>
        CallCache.GetOrAdd((type, name), static key =>
        {
            var found = new List<MethodInfo>();
            for (Type? t = key.Item1; t != null && t != typeof(Behaviour) && t != typeof(Component); t = t.BaseType)
            {
                foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (m.Name == key.Item2 && m.IsDefined(typeof(RemoteCallAttribute), false) && !m.ContainsGenericParameters)
                        found.Add(m);
            }
            return found.ToArray();
        });

    /// <summary>Runs the call on every component of the view's object that has a fitting [RemoteCall] method.</summary>
    private static void Invoke(NetworkView view, RpcCall call)
    {
        bool received = false;
        foreach (var component in view.GameObject.GetComponents<Component>())
        {
            foreach (var method in RemoteMethods(component.GetType(), call.Method))
            {
                if (!TryBind(method, call, out var args))
                    continue;
                received = true;
                try { method.Invoke(component, args); }
                catch (TargetInvocationException e) { Log.Exception(e.InnerException ?? e); }
                break;
            }
        }
        if (!received)
            Log.Error($"Remote call {call.Method}({string.Join(", ", call.Args.Select(a => a?.GetType().Name ?? "null"))}) has no receiver on '{view.Name}'");
    }

    /// <summary>Fits the call's arguments to the method: same count and types, enums from int, an optional trailing message info.</summary>
    private static bool TryBind(MethodInfo method, RpcCall call, out object?[] args)
    {
        var ps = method.GetParameters();
        bool withInfo = ps.Length > 0 && ps[^1].ParameterType == typeof(NetworkMessageInfo);
        int count = withInfo ? ps.Length - 1 : ps.Length;
        args = new object?[ps.Length];
        if (count != call.Args.Length)
            return false;
        for (int i = 0; i < count; i++)
        {
            Type p = ps[i].ParameterType;
            object? a = call.Args[i];
            if (a == null)
            {
                if (p.IsValueType && Nullable.GetUnderlyingType(p) == null)
                    return false;
            }
            else if (p.IsEnum && a is int raw)
            {
                a = Enum.ToObject(p, raw);
            }
            else if (!p.IsInstanceOfType(a))
            {
                return false;
            }
            args[i] = a;
        }
        if (withInfo)
            args[^1] = call.Info;
        return true;
    }

    // ---- streams ----

    private void WriteStreams()
    {
        foreach (var view in _views.Values.ToArray())
        {
            if (!view.IsAlive || !view.GameObject.ActiveInHierarchy || !view.IsMine)
                continue;
            var observers = view.GameObject.GetComponents<IStreamObserver>();
            if (observers.Length == 0)
                continue;
            var stream = new StreamBuffer();
            var info = new NetworkMessageInfo(Client.LocalPlayer, Client.LocalPlayer.ActorNumber, view.ViewId, Client.ServerTimestamp);
            foreach (var observer in observers)
            {
                try { observer.OnStreamSerialize(stream, info); }
                catch (Exception e) { Log.Exception(e); }
            }
            if (stream.Count > 0)
                Client.SendStream(view.ViewId, stream.ToArray());
        }
    }

    private void OnStream(StreamUpdate update)
    {
        var view = Find(update.Info.ViewId);
        if (view == null || view.ControllerActorNr != update.Info.SenderActor)
            return; // an object not built yet or already gone, or a stale writer after a master switch
        var stream = new StreamBuffer(update.Values);
        foreach (var observer in view.GameObject.GetComponents<IStreamObserver>())
        {
            try { observer.OnStreamSerialize(stream, update.Info); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}
