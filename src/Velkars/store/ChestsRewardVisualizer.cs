using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Shared.Records.States;

namespace Velkars.Store;

/// <summary>
/// The registry of reward drawing presets, one scene object per style (its name is the style). A style that names
/// no preset is drawn by the first. Presets are templates only: they are hidden when the visualizer starts.
/// A visualizer made without presets builds the game's own: "roulette" (the roulette strip's square cards),
/// "roulette_pack_item" (the cards of a pack's results) and "daily_reward" (the cards of the daily rewards).
/// </summary>
public class ChestsRewardVisualizer : Behaviour
{
    public const string RouletteStyle = "roulette";
    public const string PackItemStyle = "roulette_pack_item";
    public const string DailyRewardStyle = "daily_reward";

    public List<ChestsRewardDrawer> _presets = new();

    public IReadOnlyList<ChestsRewardDrawer> Presets => _presets;

    protected override void Awake()
    {
        if (_presets.Count == 0 && Transform.ChildCount == 0)
        {
            RewardCardDrawer.BuildPreset(Transform, RouletteStyle, RewardCardDrawer.RouletteSize);
            RewardCardDrawer.BuildPreset(Transform, PackItemStyle, RewardCardDrawer.PackItemSize);
            RewardCardDrawer.BuildPreset(Transform, DailyRewardStyle, RewardCardDrawer.DailyRewardSize);
        }
        if (_presets.Count == 0)
            UpdateList();
    }

    protected override void Start()
    {
        foreach (ChestsRewardDrawer preset in _presets)
            if (preset != null && preset.IsAlive)
                preset.GameObject.SetActive(false);
    }

    /// <summary>The preset of a style: the first whose object is named exactly so, else the first preset (none when there is none).</summary>
    public ChestsRewardDrawer? PresetOf(string style) =>
        _presets.FirstOrDefault(p => p != null && string.Equals(p.GameObject.Name, style, StringComparison.Ordinal)) ?? _presets.FirstOrDefault();

    /// <summary>One new view of the reward drawn by the preset of <paramref name="style"/>.</summary>
    public RectTransform GetRewardView(ChestsRewardDef chestsRewardDef, string style)
    {
        ChestsRewardDrawer preset = PresetOf(style) ?? throw new InvalidOperationException("The reward visualizer has no presets");
        return preset.Setup(chestsRewardDef);
    }

    /// <summary>One new view per reward, in order, all drawn by the same preset; an empty list makes nothing.</summary>
    public List<RectTransform> GetRewardView(List<ChestsRewardDef> chestsRewardDef, string style)
    {
        var views = new List<RectTransform>();
        if (chestsRewardDef.Count == 0)
            return views;
        ChestsRewardDrawer preset = PresetOf(style) ?? throw new InvalidOperationException("The reward visualizer has no presets");
        foreach (ChestsRewardDef reward in chestsRewardDef)
            views.Add(preset.Setup(reward));
        return views;
    }

    /// <summary>Rebuilds the preset list from the direct children that carry a drawer, in child order.</summary>
    public void UpdateList()
    {
        _presets.Clear();
        for (int i = 0; i < Transform.ChildCount; i++)
            if (Transform.GetChild(i).GameObject.GetComponent<ChestsRewardDrawer>() is { } drawer)
                _presets.Add(drawer);
    }
}
