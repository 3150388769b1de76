using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Input;
using Velkars.Engine.IMGUI;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;
using Velkars.Engine.Platform;
using EngineInput = Velkars.Engine.Input.Input;

namespace Velkars.Debug.DebugMenu;

/// <summary>
/// The registry of named debug tabs, one per run, kept across scene loads, and the window that shows them: each
/// tab is a foldable header whose content its callback draws with the immediate-mode GUI. The window is drawn only
/// once the menu was switched on for the run (<see cref="Enable"/>); <see cref="ToggleKey"/> then shows and hides
/// it. A tab whose callback throws is logged once (until it draws cleanly again), shows the error in its place,
/// and the other tabs still draw.
/// </summary>
public sealed class DebugMenuController : Behaviour
{
    public const string ObjectName = "DebugMenuController";

    /// <summary>Shows and hides the menu once it is switched on.</summary>
    public const KeyCode ToggleKey = KeyCode.F10;

    public const string Title = "DEBUG MENU  (F10 hides)";

    /// <summary>The line logged the first time the window is drawn in a run.</summary>
    public const string ShownLine = "Debug menu: shown with tabs ";

    /// <summary>Width of the window, GUI pixels (before scaling).</summary>
    public const float WindowWidth = 460f;

    private static readonly WorldLocal<DebugMenuController?> InstanceSlot = new(static () => default!, heldByHost: true);
    private static DebugMenuController? _instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }
    private static readonly WorldLocal<bool> ShownLoggedSlot = new(static () => default, heldByHost: true);
    private static bool _shownLogged { get => ShownLoggedSlot.Value; set => ShownLoggedSlot.Value = value; }

    private readonly List<Tab> _tabs = new();
    private readonly Dictionary<string, string> _loggedFailures = new();
    private bool _isFolded = true;
    private bool _debugMenuEnabled;
    private Vector2 _scroll;

    /// <summary>One registered tab: its name, whether its content is folded away, and what draws the content.</summary>
    public sealed class Tab
    {
        public Tab(string name, Action onGuiCallback)
        {
            Name = name;
            OnGuiCallback = onGuiCallback;
        }

        public string Name { get; }
        public bool IsFolded { get; set; }
        public Action OnGuiCallback { get; }
    }

    /// <summary>The live registry; made (on a new object kept across scene loads) when there is none.</summary>
    public static DebugMenuController Instance
    {
        get
        {
            if (!IsValid(_instance))
            {
                var go = new GameObject(ObjectName);
                _instance = go.AddComponent<DebugMenuController>();
                DontDestroyOnLoad(go);
            }
            return _instance!;
        }
    }

    /// <summary>The registry if one exists, without making one.</summary>
    public static DebugMenuController? Existing => IsValid(_instance) ? _instance : null;

    /// <summary>Whether the menu was switched on for this run (its key works and it can be shown).</summary>
    public bool DebugMenuEnabled => _debugMenuEnabled;

    /// <summary>Whether the window is folded away (hidden); starts true.</summary>
    public bool IsFolded
    {
        get => _isFolded;
        set => _isFolded = value;
    }

    /// <summary>Whether the window is drawn this frame.</summary>
    public bool IsShown => _debugMenuEnabled && !_isFolded;

    public IReadOnlyList<Tab> Tabs => _tabs;

    /// <summary>Where the window's left edge is on the screen, pixels.</summary>
    public float WindowLeft => Screen.Width - (WindowWidth + 10) * (GUIScaler.Scaling ? GUIScaler.Scale : 1f);

    /// <summary>Switches the menu on for the run; with <paramref name="open"/> it is shown at once.</summary>
    public void Enable(bool open)
    {
        _debugMenuEnabled = true;
        if (open)
            _isFolded = false;
    }

    /// <summary>Adds a tab at the end; nothing when a tab of that name exists (the first one stays).</summary>
    public void AddMenuTab(string name, Action callback)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(callback);
        foreach (Tab t in _tabs)
            if (string.Equals(t.Name, name, StringComparison.Ordinal))
                return;
        _tabs.Add(new Tab(name, callback));
    }

    /// <summary>Removes every tab drawn by <paramref name="callback"/> (the same object and method).</summary>
    public void RemoveMenuTab(Action callback)
    {
        _tabs.RemoveAll(t => t.OnGuiCallback.Equals(callback));
    }

    /// <summary>The tab of that name, or null.</summary>
    public Tab? Find(string name) => _tabs.Find(t => t.Name == name);

    protected override void Update()
    {
        if (_debugMenuEnabled && EngineInput.GetKeyDown(ToggleKey))
            _isFolded = !_isFolded;
    }

    protected override void LateUpdate()
    {
        if (!IsShown)
            Common.PointerClaim.Release(this);
    }

    protected override void OnGUI()
    {
        if (IsShown)
            DrawWindow();
    }

    protected override void OnDestroy()
    {
        Common.PointerClaim.Release(this);
        if (ReferenceEquals(_instance, this))
            _instance = null;
    }

    /// <summary>Draws the window with every tab (the immediate-mode pass calls this while the menu is shown).</summary>
    public void DrawWindow()
    {
        if (!_shownLogged)
        {
            _shownLogged = true;
            Log.Info(ShownLine + string.Join(", ", _tabs.Select(t => "\"" + t.Name + "\"")));
        }
        DebugLook.With(() =>
        {
            int depth = GUI.Depth;
            GUI.Depth = -20;   // over the other debug windows
            GUIScaler.Begin();
            try
            {
                float scale = GUIScaler.Scaling ? GUIScaler.Scale : 1f;
                var rect = new Rect(Screen.Width / scale - WindowWidth - 10, 10, WindowWidth, Screen.Height / scale - 20);
                Common.PointerClaim.Claim(this, new Rect(rect.X * scale, rect.Y * scale, rect.Width * scale, rect.Height * scale));
                GUILayout.BeginArea(rect, new GUIContent(Title), GUI.Skin.Window);
                _scroll = GUILayout.BeginScrollView(_scroll);
                if (_tabs.Count == 0)
                    GUILayout.Label("No tabs registered.");
                foreach (Tab tab in _tabs.ToArray())
                    DrawTab(tab);
                GUILayout.EndScrollView();
                GUILayout.EndArea();
            }
            finally
            {
                GUIScaler.End();
                GUI.Depth = depth;
            }
        });
    }

    private void DrawTab(Tab tab)
    {
        if (GUILayout.Button((tab.IsFolded ? ">  " : "v  ") + tab.Name, DebugLook.Header))
            tab.IsFolded = !tab.IsFolded;
        if (tab.IsFolded)
            return;
        GUILayout.BeginVertical(GUI.Skin.Box);
        GUINesting nesting = GUI.Nesting;
        Color color = GUI.Color, background = GUI.BackgroundColor, content = GUI.ContentColor;
        Matrix4x4 matrix = GUI.Matrix;
        bool enabled = GUI.Enabled;
        try
        {
            tab.OnGuiCallback();
            _loggedFailures.Remove(tab.Name);
        }
        catch (Exception e)
        {
            // Whatever the callback left open is closed, and the GUI state it changed goes back.
            GUI.CloseTo(nesting);
            GUI.Color = color;
            GUI.BackgroundColor = background;
            GUI.ContentColor = content;
            GUI.Matrix = matrix;
            GUI.Enabled = enabled;
            ReportFailure(tab, e);
            GUILayout.Label("Failed: " + e.GetType().Name + ": " + e.Message, DebugLook.ErrorLabel);
        }
        GUILayout.EndVertical();
    }

    /// <summary>Logs a tab's failure the first time it happens (not again every frame while it repeats).</summary>
    private void ReportFailure(Tab tab, Exception e)
    {
        string what = e.GetType().Name + ": " + e.Message;
        if (_loggedFailures.TryGetValue(tab.Name, out string? last) && last == what)
            return;
        _loggedFailures[tab.Name] = what;
        Log.Write(LogType.Exception, "Debug menu: tab \"" + tab.Name + "\" failed: " + what, e.StackTrace);
    }

    /// <summary>Back to a new run's state: no registry, nothing logged yet.</summary>
    public static void Forget()
    {
        _instance = null;
        _shownLogged = false;
    }
}
