using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Velkars.Debug.DebugMenu;
using Velkars.Engine.Core;
using Velkars.Engine.Input;
using Velkars.Engine.IMGUI;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;
using Velkars.Engine.Platform;
using EngineInput = Velkars.Engine.Input.Input;
using EngineLog = Velkars.Engine.Core.Log;

namespace Velkars.Debug.ObjectsWindow;

/// <summary>
/// The on-screen objects inspector, one per run, kept across scene loads: a console of the log's messages, the
/// tree of the scenes' root objects, and the fields and properties of the selected object's components with
/// their current values. F12 shows and hides it. While it is shown (and not on the console) it samples the scenes
/// every 0.2 s of real time; hidden, it does nothing but wait.
/// </summary>
public sealed class ObjectsStatistic : Behaviour
{
    public enum Mode
    {
        Console = 0,
        SceneObjects = 1,
        Objects = 2,
    }

    public const string ObjectName = "ObjectsStatistic";
    public const KeyCode ToggleKey = KeyCode.F12;

    /// <summary>Seconds of real time between two samples.</summary>
    public const float SampleSeconds = 0.2f;

    /// <summary>Messages the console keeps (the oldest go first), so a long run does not grow without end.</summary>
    public const int MaxMessages = 1000;

    /// <summary>Messages the console draws (the latest).</summary>
    public const int DrawnMessages = 200;

    /// <summary>The line logged the first time the window is drawn in a run.</summary>
    public const string ShownLine = "Objects inspector: shown with ";

    public const float TreeMinWidth = 250f;

    /// <summary>The types sampling has seen (each with an empty list).</summary>
    private static readonly WorldLocal<Dictionary<Type, List<EngineObject>>> EngineObjectsSlot = new(static () => new Dictionary<Type, List<EngineObject>>(), heldByHost: true);
    internal static Dictionary<Type, List<EngineObject>> engineObjects => EngineObjectsSlot.Value;
    private static readonly WorldLocal<Dictionary<Type, List<PropertyInfo>>> PropertiesSlot = new(static () => new Dictionary<Type, List<PropertyInfo>>(), heldByHost: true);
    internal static Dictionary<Type, List<PropertyInfo>> properties => PropertiesSlot.Value;
    private static readonly WorldLocal<Dictionary<Type, List<FieldInfo>>> FieldsSlot = new(static () => new Dictionary<Type, List<FieldInfo>>(), heldByHost: true);
    internal static Dictionary<Type, List<FieldInfo>> fields => FieldsSlot.Value;
    private static readonly WorldLocal<ObjectsStatistic?> InstanceSlot = new(static () => default!, heldByHost: true);
    private static ObjectsStatistic? _instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }
    private static readonly WorldLocal<bool> ShownLoggedSlot = new(static () => default, heldByHost: true);
    private static bool _shownLogged { get => ShownLoggedSlot.Value; set => ShownLoggedSlot.Value = value; }

    private List<GameObject> gos = new();
    private bool _showDebugWindow = true;
    private Vector2 _debugScroll, _gosScroll, _inspectorScroll;
    private readonly List<string> _debugMessages = new();
    private readonly object _messagesGate = new();
    private readonly List<GameObject> foldoutSceneObjects = new();
    private Mode mode = Mode.SceneObjects;
    private GameObject? current;
    private readonly Dictionary<Type, int> _counts = new();
    private List<MemberRow> _rows = new();
    private GameObject? _rowsOf;
    private float _rowsDue;
    private int _samples;
    private int _consoleToEnd;

    /// <summary>The live window, or null.</summary>
    public static ObjectsStatistic? instance => IsValid(_instance) ? _instance : null;

    public bool ShowDebugWindow
    {
        get => _showDebugWindow;
        set => _showDebugWindow = value;
    }

    public Mode CurrentMode
    {
        get => mode;
        set => mode = value;
    }

    /// <summary>The object selected in the tree.</summary>
    public GameObject? Current
    {
        get => IsValid(current) ? current : null;
        set => current = value;
    }

    /// <summary>The active root objects of the loaded scenes as last sampled, ordered by name.</summary>
    public IReadOnlyList<GameObject> RootObjects => gos;

    /// <summary>The objects expanded in the tree.</summary>
    public IReadOnlyList<GameObject> Expanded => foldoutSceneObjects;

    /// <summary>How many samples were taken so far.</summary>
    public int Samples => _samples;

    public IReadOnlyList<string> Messages
    {
        get
        {
            lock (_messagesGate)
                return _debugMessages.ToArray();
        }
    }

    /// <summary>Into the console when a window exists, else into the engine's log.</summary>
    public static void Log(string message)
    {
        if (instance is { } window)
            window.Append(message);
        else
            EngineLog.Info(message);
    }

    /// <summary>The engine's log callback: every message, whatever its kind, with its stack trace.</summary>
    public void LogErrors(string condition, string stacktrace, LogType type) => Append(condition + "\r\n" + stacktrace);

    private void Append(string text)
    {
        lock (_messagesGate)
        {
            _debugMessages.Add(text);
            if (_debugMessages.Count > MaxMessages)
                _debugMessages.RemoveRange(0, _debugMessages.Count - MaxMessages);
        }
    }

    private void OnMessageLogged(LogMessage m) => LogErrors(m.Text, m.StackTrace, m.Type);

    protected override void Start() => StartRoutine(Sampling());

    private IEnumerator Sampling()
    {
        if (instance is { } other && !ReferenceEquals(other, this))
        {
            Destroy(GameObject);
            yield break;
        }
        _instance = this;
        DontDestroyOnLoad(GameObject);
        EngineLog.MessageLogged += OnMessageLogged;
        var wait = new WaitForSecondsRealtime(SampleSeconds);
        while (true)
        {
            if (!_showDebugWindow)
            {
                yield return wait;
                continue;
            }
            Sample();
            while (mode != Mode.SceneObjects)
                yield return null;
            yield return wait;
        }
    }

    /// <summary>Notes the types of the live components (working out the members of new ones) and the root objects.</summary>
    public void Sample()
    {
        _samples++;
        _counts.Clear();
        foreach (Component c in FindObjectsOfType<Component>())
        {
            Type t = c.GetType();
            MembersOf(t);
            _counts[t] = _counts.TryGetValue(t, out int n) ? n + 1 : 1;
        }
        gos = FindObjectsOfType<GameObject>()
            .Where(g => g.Transform.Parent == null)
            .OrderBy(g => g.Name, StringComparer.OrdinalIgnoreCase)
            .ThenBy(g => g.Name, StringComparer.Ordinal)
            .ToList();
        foldoutSceneObjects.RemoveAll(g => !IsValid(g));
        _rowsDue = 0;
    }

    /// <summary>The fields and properties listed for a type, worked out the first time it is met.</summary>
    public static (List<FieldInfo> Fields, List<PropertyInfo> Properties) MembersOf(Type type)
    {
        if (!engineObjects.ContainsKey(type))
        {
            engineObjects[type] = new List<EngineObject>();
            properties[type] = ObjectMemberRows.PropertiesOf(type);
            fields[type] = ObjectMemberRows.FieldsOf(type);
        }
        return (fields[type], properties[type]);
    }

    /// <summary>Whether sampling has met the type.</summary>
    public static bool Seen(Type type) => engineObjects.ContainsKey(type);

    protected override void Update()
    {
        if (EngineInput.GetKeyDown(ToggleKey))
            _showDebugWindow = !_showDebugWindow;
    }

    protected override void LateUpdate()
    {
        if (!_showDebugWindow)
            Common.PointerClaim.Release(this);
    }

    protected override void OnDestroy()
    {
        Common.PointerClaim.Release(this);
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
            EngineLog.MessageLogged -= OnMessageLogged;
        }
    }

    /// <summary>Expands a collapsed object in the tree, or collapses an expanded one.</summary>
    public void ToggleFold(GameObject go)
    {
        if (!foldoutSceneObjects.Remove(go))
            foldoutSceneObjects.Add(go);
    }

    /// <summary>The tree's rows: each root object, and under every expanded object its children, in child order.</summary>
    public List<TreeRow> TreeRows()
    {
        var rows = new List<TreeRow>();
        foreach (GameObject go in gos)
            if (IsValid(go))
                AddRow(rows, go, 0);
        return rows;
    }

    private void AddRow(List<TreeRow> rows, GameObject go, int level)
    {
        bool open = foldoutSceneObjects.Contains(go);
        string fold = go.Transform.ChildCount == 0 ? "" : open ? "v" : ">";
        rows.Add(new TreeRow(go, level, fold));
        if (!open)
            return;
        for (int i = 0; i < go.Transform.ChildCount; i++)
            AddRow(rows, go.Transform.GetChild(i).GameObject, level + 1);
    }

    /// <summary>The inspector's rows for the selected object (read again at most every sample period).</summary>
    public IReadOnlyList<MemberRow> ObjectMemberRowsNow()
    {
        GameObject? selected = Current;
        if (selected == null)
            return Array.Empty<MemberRow>();
        float now = Time.RealtimeSinceStartup;
        if (!ReferenceEquals(selected, _rowsOf) || now >= _rowsDue)
        {
            _rows = ObjectMemberRows.For(selected, MembersOf);
            _rowsOf = selected;
            _rowsDue = now + SampleSeconds;
        }
        return _rows;
    }

    protected override void OnGUI()
    {
        if (_showDebugWindow)
            DebugLook.With(DrawWindow);
    }

    private void DrawWindow()
    {
        if (!_shownLogged && _samples > 0)
        {
            _shownLogged = true;
            EngineLog.Info(ShownLine + gos.Count.ToString(CultureInfo.InvariantCulture) + " root objects");
        }
        var area = Area();
        Common.PointerClaim.Claim(this, area);
        GUILayout.BeginArea(area, GUI.Skin.Box);
        GUILayout.BeginHorizontal();
        ModeButton(Mode.Console, Mode.Console);
        ModeButton(Mode.SceneObjects, Mode.SceneObjects);
        ModeButton(Mode.Objects, Mode.Objects);
        GUILayout.Label("   F12 hides");
        GUILayout.EndHorizontal();
        float inner = area.Height - GUI.Skin.Box.Padding.Vertical - 44;
        switch (mode)
        {
            case Mode.Console:
                DrawConsole(inner);
                break;
            case Mode.Objects:
                DrawTypes(inner);
                break;
            default:
                DrawSceneObjects(area.Width - GUI.Skin.Box.Padding.Horizontal, inner);
                break;
        }
        GUILayout.EndArea();
    }

    /// <summary>
    /// The window's place: x 10, y 100, the screen's width − 20 and height − 200; while the debug menu is shown at
    /// the right, the window ends short of it, so neither covers the other.
    /// </summary>
    public static Rect Area()
    {
        float width = Screen.Width - 20;
        if (DebugMenuController.Existing is { IsShown: true } menu)
            width = Math.Max(TreeMinWidth * 2, menu.WindowLeft - 20);
        return new Rect(10, 100, width, Screen.Height - 200);
    }

    private void ModeButton(Mode label, Mode selects)
    {
        Color background = GUI.BackgroundColor;
        if (mode == selects)
            GUI.BackgroundColor = new Color(0.45f, 0.75f, 1f);
        if (GUILayout.Button(label.ToString(), GUILayout.Width(150)) && mode != selects)
        {
            mode = selects;
            if (selects == Mode.Console)
                _consoleToEnd = 2;   // opens on the latest messages (the layout settles in its second frame)
        }
        GUI.BackgroundColor = background;
    }

    private void DrawConsole(float height)
    {
        string[] messages = Messages.ToArray();
        if (_consoleToEnd > 0)
        {
            _consoleToEnd--;
            _debugScroll.Y = float.MaxValue;
        }
        _debugScroll = GUILayout.BeginScrollView(_debugScroll, GUILayout.Height(height));
        int first = Math.Max(0, messages.Length - DrawnMessages);
        if (first > 0)
            GUILayout.Label("(" + first.ToString(CultureInfo.InvariantCulture) + " earlier messages not shown)");
        for (int i = first; i < messages.Length; i++)
            GUILayout.Label(messages[i].TrimEnd());
        GUILayout.EndScrollView();
    }

    /// <summary>The types sampling has met, with how many live components each had at the last sample.</summary>
    private void DrawTypes(float height)
    {
        _inspectorScroll = GUILayout.BeginScrollView(_inspectorScroll, GUILayout.Height(height));
        GUILayout.Label("Component types at the last sample (" + _counts.Count.ToString(CultureInfo.InvariantCulture) + ")", DebugLook.HeaderLabel);
        foreach (var (type, count) in _counts.OrderByDescending(p => p.Value).ThenBy(p => p.Key.Name, StringComparer.Ordinal))
        {
            GUILayout.BeginHorizontal();
            GUILayout.Label(count.ToString(CultureInfo.InvariantCulture), GUILayout.Width(60));
            GUILayout.Label(type.FullName ?? type.Name);
            GUILayout.EndHorizontal();
        }
        GUILayout.EndScrollView();
    }

    private void DrawSceneObjects(float width, float height)
    {
        float treeWidth = Math.Max(TreeMinWidth, width * 0.36f);
        GUILayout.BeginHorizontal();
        GUILayout.BeginVertical(GUILayout.Width(treeWidth), GUILayout.MinWidth(TreeMinWidth));
        _gosScroll = GUILayout.BeginScrollView(_gosScroll, GUILayout.Height(height));
        foreach (TreeRow row in TreeRows())
            DrawTreeRow(row);
        GUILayout.EndScrollView();
        GUILayout.EndVertical();
        GUILayout.BeginVertical(GUILayout.Width(width - treeWidth - 4));
        _inspectorScroll = GUILayout.BeginScrollView(_inspectorScroll, GUILayout.Height(height));
        DrawInspector();
        GUILayout.EndScrollView();
        GUILayout.EndVertical();
        GUILayout.EndHorizontal();
    }

    private void DrawTreeRow(TreeRow row)
    {
        GameObject go = row.Object;
        if (ReferenceEquals(go, Current))
            GUILayout.BeginHorizontal(GUI.Skin.Box);
        else
            GUILayout.BeginHorizontal();
        GUILayout.Label("", GUILayout.Width(row.Level * 10));
        if (GUILayout.Button(row.Fold, GUI.Skin.Label, GUILayout.Width(16)))
            ToggleFold(go);
        Color content = GUI.ContentColor;
        if (!go.ActiveInHierarchy)
            GUI.ContentColor = new Color(0.6f, 0.6f, 0.6f);
        if (GUILayout.Button(go.Name, GUI.Skin.Label, GUILayout.ExpandWidth(true)))
            current = go;
        GUI.ContentColor = content;
        GUILayout.EndHorizontal();
    }

    private void DrawInspector()
    {
        if (Current == null)
        {
            GUILayout.Label("Click an object in the tree to see its components.");
            return;
        }
        foreach (MemberRow row in ObjectMemberRowsNow())
        {
            switch (row.Kind)
            {
                case MemberRowKind.Component:
                    GUILayout.BeginHorizontal(GUI.Skin.Box);
                    GUILayout.Label(row.Name, DebugLook.HeaderLabel);
                    GUILayout.EndHorizontal();
                    break;
                case MemberRowKind.Member:
                    GUILayout.BeginHorizontal();
                    GUILayout.Space(20);
                    GUILayout.Label(row.Name, GUILayout.Width(200));
                    GUILayout.Label(row.Value);
                    GUILayout.EndHorizontal();
                    break;
                default:
                    GUILayout.BeginHorizontal();
                    GUILayout.Space(40);
                    GUILayout.Label(row.Value);
                    GUILayout.EndHorizontal();
                    break;
            }
        }
    }

    /// <summary>Back to a new run's state: no window, no types met, nothing logged yet.</summary>
    public static void Forget()
    {
        if (_instance != null)
            EngineLog.MessageLogged -= _instance.OnMessageLogged;
        _instance = null;
        _shownLogged = false;
        engineObjects.Clear();
        properties.Clear();
        fields.Clear();
    }
}
