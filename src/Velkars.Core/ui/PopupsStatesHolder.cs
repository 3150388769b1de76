using Velkars.Engine.Core;
using Velkars.Engine.IMGUI;
using Velkars.Engine.Rendering;
using Color = Velkars.Engine.Maths.Color;
using Rect = Velkars.Engine.Rendering.Rect;

namespace Velkars.UI;

/// <summary>The back key destroys this object.</summary>
public class GoDestroyerByBack : BackButtonController
{
    public override void OnBack() => Destroy(GameObject);
}

/// <summary>The back key switches this object off.</summary>
public class GoDisablerByBack : BackButtonController
{
    public override void OnBack()
    {
        if (GameObject != null)
            GameObject.SetActive(false);
    }
}

/// <summary>
/// Whether a menu pop-up is open, and the queue that keeps pop-ups one at a time. Every enabled holder counts as an
/// open pop-up (the flag set by hand counts as one more); a pop-up that is not asked for by the player goes through
/// <see cref="Enqueue"/>: it shows when nothing else is open, in the order asked, and is dropped when, by its turn,
/// it is about something already done.
/// </summary>
public class PopupsStatesHolder : Behaviour
{
    public const string ShownMessage = "Popup queue: shown ";
    public const string DroppedMessage = "Popup queue: dropped (no longer due) ";
    public const string FailedMessage = "Popup queue: showing failed ";

    private static readonly WorldLocal<HashSet<PopupsStatesHolder>> OpenSlot = new(static () => new HashSet<PopupsStatesHolder>(), heldByHost: true);
    private static HashSet<PopupsStatesHolder> Open => OpenSlot.Value;
    private static readonly WorldLocal<List<(string Name, Action Show, Func<bool>? Due, bool OverScreens)>> WaitingSlot = new(static () => new List<(string Name, Action Show, Func<bool>? Due, bool OverScreens)>(), heldByHost: true);
    private static List<(string Name, Action Show, Func<bool>? Due, bool OverScreens)> Waiting => WaitingSlot.Value;
    private static readonly WorldLocal<bool> ManualSlot = new(static () => default, heldByHost: true);
    private static bool _manual { get => ManualSlot.Value; set => ManualSlot.Value = value; }
    private static readonly WorldLocal<int> ClosedFrameSlot = new(static () => -1, heldByHost: true);
    private static int _closedFrame { get => ClosedFrameSlot.Value; set => ClosedFrameSlot.Value = value; }
    private static readonly WorldLocal<PopupQueuePump?> PumpSlot = new(static () => default!, heldByHost: true);
    private static PopupQueuePump? _pump { get => PumpSlot.Value; set => PumpSlot.Value = value; }

    public static bool IsPopupOpen
    {
        get => _manual || Open.Count > 0;
        set
        {
            bool was = IsPopupOpen;
            _manual = value;
            if (was && !IsPopupOpen)
                _closedFrame = Velkars.Engine.Core.Time.FrameCount;
        }
    }

    /// <summary>
    /// A screen that also comes up by itself (the daily rewards): while shown it keeps queued pop-ups waiting, yet
    /// its own back key still closes it (<see cref="IsPopupOpenOverScreens"/>).
    /// </summary>
    public bool IsScreen;

    /// <summary>A pop-up other than such a screen is open (or the flag is set): the back key belongs to it.</summary>
    public static bool IsPopupOpenOverScreens => _manual || Open.Any(h => !h.IsScreen);

    /// <summary>
    /// A pop-up is open, or one closed during this frame: the key that closed it (the back key, say) must not
    /// also reach the screen under it.
    /// </summary>
    public static bool IsPopupOpenOrJustClosed => IsPopupOpen || _closedFrame == Velkars.Engine.Core.Time.FrameCount;

    /// <summary>The names of the pop-ups waiting for their turn, first first.</summary>
    public static IReadOnlyList<string> Queued => Waiting.Select(w => w.Name).ToList();

    /// <summary>
    /// Shows a pop-up when no other is open (from the next frame on, so the key that closed one does not reach the
    /// next), after those asked before it. <paramref name="due"/> is asked again at its turn: false drops it.
    /// <paramref name="show"/> must open something that carries a holder. With <paramref name="overScreens"/> it
    /// may come up over a screen (<see cref="IsScreen"/>), as what the screen pays does, and overtakes pop-ups that
    /// wait for the screen to close.
    /// </summary>
    public static void Enqueue(string name, Action show, Func<bool>? due = null, bool overScreens = false)
    {
        Waiting.Add((name, show, due, overScreens));
        if (_pump == null || !_pump.IsAlive)
        {
            var host = new GameObject(nameof(PopupQueuePump));
            DontDestroyOnLoad(host);
            _pump = host.AddComponent<PopupQueuePump>();
        }
    }

    /// <summary>Shows the next due pop-up whose turn it is; returns whether one was shown.</summary>
    public static bool ShowNext()
    {
        if (Waiting.Count == 0 || _closedFrame == Velkars.Engine.Core.Time.FrameCount || IsPopupOpenOverScreens)
            return false;
        bool screenOpen = IsPopupOpen;
        for (int i = 0; i < Waiting.Count;)
        {
            var (name, show, due, overScreens) = Waiting[i];
            if (screenOpen && !overScreens)
            {
                i++;   // waits for the screen to close
                continue;
            }
            Waiting.RemoveAt(i);
            if (due != null && !due())
            {
                Log.Info(DroppedMessage + name);
                continue;
            }
            try
            {
                show();
            }
            catch (Exception e)
            {
                Log.Error(FailedMessage + name + ": " + e.Message);
                continue;
            }
            Log.Info(ShownMessage + name);
            return true;
        }
        return false;
    }

    /// <summary>No pop-up open, just closed or waiting (a new engine world, tests).</summary>
    public static void Forget()
    {
        Open.Clear();
        Waiting.Clear();
        _manual = false;
        _closedFrame = -1;
        _pump = null;
    }

    protected override void OnEnable() => Open.Add(this);

    protected override void OnDisable()
    {
        bool was = IsPopupOpen;
        Open.Remove(this);
        if (was && !IsPopupOpen)
            _closedFrame = Velkars.Engine.Core.Time.FrameCount;
    }

    protected override void OnDestroy() => OnDisable();
}

/// <summary>Serves the pop-up queue once a frame.</summary>
public class PopupQueuePump : Behaviour
{
    protected override void Update() => PopupsStatesHolder.ShowNext();
}

/// <summary>Immediate-mode drawing helpers of the older HUD and debug code.</summary>
public static class KR_GUI
{
    public static Color SetCustomColor(float r, float g, float b, float a)
    {
        GUI.Color = new Color(r, g, b, a);
        return GUI.Color;
    }

    /// <summary>Draws a texture at its pixel size centred on (x, y).</summary>
    public static void DrawElement(Texture el, float x, float y, float aspect) =>
        GUI.DrawTexture(ElementRect(el.Width, el.Height, x, y), el, ImageScaleMode.ScaleToFit, true, aspect);

    public static Rect ElementRect(int width, int height, float x, float y) =>
        new(x - width / 2, y - height / 2, width, height);
}
