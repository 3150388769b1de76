using System.Numerics;
using Newtonsoft.Json;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Shared.App;
using Velkars.Shared.Records;
using Velkars.UI;

namespace Velkars.Hud;

/// <summary>
/// The player's layout of the battle widgets, one for the whole run: the positions by widget name (stored in the
/// device preferences as compact JSON), every widget's default position, and the edit-mode flag. The battle canvas
/// hides itself while edit mode is on.
/// </summary>
public class AdjustableWidgetsContainer : Behaviour
{
    /// <summary>The device preference that holds the layout.</summary>
    public const string PreferenceKey = "AdjustableWidgetsContainer";

    [Dependency] private Gui? _gui = null;

    [NonSerialized] private Dictionary<string, JsonVector2d> _state = new();
    [NonSerialized] private Dictionary<string, JsonVector2d> _defaultState = new();

    /// <summary>Whether the player is moving the widgets now.</summary>
    public bool IsEditMode { get; set; }

    /// <summary>Raised after a move was registered and after a reset.</summary>
    public event Action OnPositionChanged = () => { };

    /// <summary>The current positions by widget name.</summary>
    public IReadOnlyDictionary<string, JsonVector2d> State => _state;

    protected override void Awake()
    {
        ContainerHolder.Container.BuildUp(this);
        _state = Parse(PlayerPrefs.GetString(PreferenceKey, ""));
    }

    /// <summary>
    /// The positions of a stored layout; an empty value means none. A value that cannot be read is logged and
    /// ignored, so the widgets stay where their templates put them (it is overwritten by the next move or reset).
    /// </summary>
    public static Dictionary<string, JsonVector2d> Parse(string stored)
    {
        if (string.IsNullOrEmpty(stored))
            return new Dictionary<string, JsonVector2d>();
        try
        {
            var parsed = JsonConvert.DeserializeObject<Dictionary<string, JsonVector2d>>(stored);
            if (parsed != null)
                return parsed;
            Log.Error("HUD layout: the stored layout is empty, using the default layout");
        }
        catch (JsonException e)
        {
            Log.Error("HUD layout: can't read the stored layout, using the default layout: " + e.Message);
        }
        return new Dictionary<string, JsonVector2d>();
    }

    /// <summary>The stored form of a layout: compact JSON, one member per widget with "x" and "y".</summary>
    public static string Serialize(IReadOnlyDictionary<string, JsonVector2d> state) =>
        JsonConvert.SerializeObject(state, Formatting.None);

    public void SaveDefaultPosition(string s, Vector2 position) => _defaultState[s] = position;

    public bool HaveRegistredPosition(string s) => _state.ContainsKey(s);

    public Vector2 GetRegistredPosition(string s) => _state[s];

    /// <summary>Stores a widget's position rounded to whole units (halves to even), writes the layout and tells every widget.</summary>
    public void RegisterNewPosition(string elementId, Vector2 position)
    {
        _state[elementId] = new JsonVector2d(MathF.Round(position.X, MidpointRounding.ToEven), MathF.Round(position.Y, MidpointRounding.ToEven));
        SaveCurrentPositions();
        OnPositionChanged();
    }

    public void SaveCurrentPositions() => PlayerPrefs.SetString(PreferenceKey, Serialize(_state));

    /// <summary>Opens the small settings screen of the layout editor and starts edit mode.</summary>
    public void ActivateEditMode()
    {
        _gui?.Show<BattleUiSettings>(GuiScreenType.Screen);
        IsEditMode = true;
    }

    public void DeactiveateEditMode() => IsEditMode = false;

    /// <summary>Every widget known by default goes back to its default position, and that layout is stored.</summary>
    public void ResetToDefault()
    {
        _state = new Dictionary<string, JsonVector2d>(_defaultState);
        SaveCurrentPositions();
        OnPositionChanged();
    }
}

