using System.Globalization;
using System.Numerics;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Menu;
using Velkars.Shared.App;
using Velkars.Shared.Records;
using Velkars.Shared.Records.States;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.UI;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Store;

/// <summary>
/// A reward drawing preset: its object is the template of a reward view. <see cref="Setup"/> makes a new, active
/// copy (without a parent) and lets the copy's drawer fill it from the reward; the caller places it.
/// </summary>
public abstract class ChestsRewardDrawer : Behaviour
{
    /// <summary>A new, active view of the reward, drawn by a copy of this preset.</summary>
    public virtual RectTransform Setup(ChestsRewardDef rewardDef)
    {
        GameObject copy = Instantiate(GameObject);
        copy.GetComponent<ChestsRewardDrawer>()!.Draw(rewardDef);
        copy.SetActive(true);
        return (RectTransform)copy.Transform;
    }

    /// <summary>Fills this view's texts and pictures from the reward.</summary>
    public abstract void Draw(ChestsRewardDef rewardDef);
}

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

/// <summary>
/// The game's reward card: a rounded face in the reward's colour with a glow, the reward's picture, its name, its
/// amount and (for an item) its level, drawn from the game's visual data of the reward.
/// </summary>
public class RewardCardDrawer : ChestsRewardDrawer
{
    public static readonly Vector2 RouletteSize = new(230, 230);
    public static readonly Vector2 PackItemSize = new(210, 250);
    public static readonly Vector2 DailyRewardSize = new(230, 270);

    public Image? _background;
    public Image? _glow;
    public Image? _icon;
    public Text? _name;
    public Text? _amount;
    public Text? _level;

    /// <summary>The visual data last drawn.</summary>
    [NonSerialized] public ChestsRewardVisualData? Shown;

    public override void Draw(ChestsRewardDef rewardDef)
    {
        ChestsRewardVisualData data = VelkarsChestsGameInterface.Current.GetRewardVisualData(rewardDef);
        Shown = data;
        if (_background != null)
            _background.Color = ToColor(data.BackgroundColor);
        if (_glow != null)
            _glow.Color = ToColor(data.BackgroundColor).WithAlpha(0.55f);
        if (_icon != null)
        {
            _icon.Sprite = data.Icon as Sprite;
            _icon.Color = ToColor(data.IconColor);
            _icon.Transform.LocalScale = data.IconScale;
        }
        if (_name != null)
            _name.Value = data.Name;
        if (_amount != null)
            _amount.Value = data.Amount > 1 ? "x" + data.Amount.ToString(CultureInfo.InvariantCulture) : "";
        if (_level != null)
            _level.Value = data.RewardLevelString;
    }

    public static Color ToColor(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>Builds a card preset named <paramref name="style"/> under <paramref name="parent"/>.</summary>
    public static RewardCardDrawer BuildPreset(Transform parent, string style, Vector2 size)
    {
        var rt = RectTransform.Create(style, parent, Vector2.Zero, size);
        var drawer = rt.GameObject.AddComponent<RewardCardDrawer>();
        var glow = ScreenParts.Child<Image>(rt, "Glow", Vector2.Zero, size + new Vector2(16, 16));
        glow.Sprite = MenuLook.Rounded;
        glow.Type = ImageType.Sliced;
        glow.RaycastTarget = false;
        drawer._glow = glow;
        var face = ScreenParts.Child<Image>(rt, "Face", Vector2.Zero, size);
        face.Sprite = MenuLook.Rounded;
        face.Type = ImageType.Sliced;
        face.RaycastTarget = false;
        drawer._background = face;
        var inner = ScreenParts.Child<Image>(rt, "Inner", new Vector2(0, 6), size - new Vector2(16, 28));
        inner.Sprite = MenuLook.Rounded;
        inner.Type = ImageType.Sliced;
        inner.Color = new Color(0.05f, 0.07f, 0.12f, 0.82f);
        inner.RaycastTarget = false;
        float iconSide = Math.Min(size.X, size.Y) * 0.5f;
        var icon = ScreenParts.Child<Image>(rt, "Icon", new Vector2(0, size.Y * 0.1f), new Vector2(iconSide, iconSide));
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        drawer._icon = icon;
        drawer._name = MenuLook.Label(rt, "Name", new Vector2(0, -size.Y * 0.3f), new Vector2(size.X - 20, 40), "", 26, MenuLook.Ink, bold: true);
        drawer._amount = MenuLook.Label(rt, "Amount", new Vector2(size.X * 0.22f, size.Y * 0.36f), new Vector2(size.X * 0.5f, 36), "", 26,
            MenuLook.Accent, TextAnchor.MiddleRight, bold: true);
        drawer._level = MenuLook.Label(rt, "Level", new Vector2(-size.X * 0.22f, size.Y * 0.36f), new Vector2(size.X * 0.5f, 36), "", 22,
            MenuLook.InkDim, TextAnchor.MiddleLeft, bold: true);
        return drawer;
    }
}

/// <summary>
/// How the game shows a chest reward: currencies by their wallet icon and colour with the amount in the name,
/// aircraft and items by their catalogue picture and name, each on the colour of its rarity.
/// </summary>
public class VelkarsChestsGameInterface : IChestsConcreteGameInterface
{
    /// <summary>The rarity colours, common to legendary.</summary>
    public static readonly Color[] RarityColors =
    [
        new(0.36f, 0.48f, 0.62f), new(0.2f, 0.52f, 0.95f), new(0.62f, 0.3f, 0.92f), new(0.98f, 0.66f, 0.16f),
    ];

    private static readonly VelkarsChestsGameInterface Fallback = new();

    /// <summary>The registered game interface, or this one.</summary>
    public static IChestsConcreteGameInterface Current
    {
        get
        {
            var root = ContainerHolder.Container;
            return root.IsRegistred<IChestsConcreteGameInterface>() && root.Resolve<IChestsConcreteGameInterface>() is { } registered
                ? registered
                : Fallback;
        }
    }

    public static Vector4 ToVector(Color c) => new(c.R, c.G, c.B, c.A);

    public static Color RarityColor(int rarity) => RarityColors[Math.Clamp(rarity, 0, RarityColors.Length - 1)];

    /// <summary>The currency a reward pays, when it pays one.</summary>
    public static CurrencyType? CurrencyOf(ChestsRewardDef reward) =>
        (reward.ItemType is ChestModule.KindInGame or ChestModule.KindReal || reward.ItemType == null) &&
        Enum.TryParse(reward.ItemId, true, out CurrencyType type) && Enum.IsDefined(type)
            ? type
            : null;

    public virtual ChestsRewardVisualData GetRewardVisualData(ChestsRewardDef reward)
    {
        var data = new ChestsRewardVisualData
        {
            Amount = reward.Amount,
            Description = string.IsNullOrEmpty(reward.Description) ? "" : MenuTexts.Get(reward.Description),
            BackgroundColor = ToVector(RarityColor(reward.Rarity)),
        };
        if (CurrencyOf(reward) is { } currency)
        {
            data.Name = CurrencyName(currency, reward.Amount);
            data.Icon = CurrencyIcon(currency);
            if (currency == CurrencyType.HARD)
                data.BackgroundColor = ToVector(RarityColors[3]);
            return data;
        }
        KR_Item? item = KR_LodoutData.Live?.GetItemById(reward.ItemId)?.GetComponent<KR_Item>();
        data.Name = item?.GetDisplayName() ?? reward.ItemId ?? reward.Id ?? "";
        data.Icon = item?.GetIcon() ?? SpriteIcons.Make(reward.ItemId ?? "reward", reward.ItemType == ChestModule.KindShip
            ? SpriteIcons.Shape.Aircraft : SpriteIcons.Shape.Box, null, false);
        data.RewardLevelString = reward.Tier > 0 ? "Lv " + reward.Tier.ToString(CultureInfo.InvariantCulture) : "";
        if (reward.ItemType == ChestModule.KindShip && reward.Rarity < 2)
            data.BackgroundColor = ToVector(RarityColors[2]);
        data.Amount = Math.Max(1, reward.Amount);
        return data;
    }

    /// <summary>"500 Credits", "25 Golds", or the amount and the currency's name.</summary>
    public static string CurrencyName(CurrencyType currency, int amount)
    {
        string n = amount.ToString(CultureInfo.InvariantCulture);
        return currency switch
        {
            CurrencyType.SOFT => n + " " + MenuTexts.Get("Credits").Trim(),
            CurrencyType.HARD => n + " " + MenuTexts.Get("Golds").Trim(),
            CurrencyType.EVENT_01 => n + " " + MenuTexts.Get("EventTokens").Trim(),
            CurrencyType.ACE_TOKEN => n + " " + MenuTexts.Get("AceTokens").Trim(),
            _ => n + " " + currency,
        };
    }

    /// <summary>The wallet's icon of a currency, or a drawn coin or gem.</summary>
    public static Sprite CurrencyIcon(CurrencyType currency) =>
        CurrencyBehaviour.instance?.GetCurency(currency)?.Icon ??
        SpriteIcons.Make(currency.ToString(), currency == CurrencyType.HARD ? SpriteIcons.Shape.Gem : SpriteIcons.Shape.Coin, null, false);
}

/// <summary>One reward card of the chest opening screen: caption, description, level, picture and background.</summary>
public class ChestScreenItem : Behaviour
{
    public Text? _caption;
    public Text? _description;
    public Text? _itemLevel;
    public Image? _image;
    public Image? _background;

    [NonSerialized] private ChestsRewardVisualData? _chestsRewardVisualData;

    /// <summary>The data last shown; setting it redraws the card.</summary>
    public ChestsRewardVisualData? ChestsRewardVisualData
    {
        get => _chestsRewardVisualData;
        set
        {
            _chestsRewardVisualData = value;
            if (value == null)
                return;
            if (_caption != null)
                _caption.Value = value.Name;
            if (_description != null)
                _description.Value = value.Description;
            if (_image != null)
            {
                _image.Sprite = value.Icon as Sprite;
                _image.Color = RewardCardDrawer.ToColor(value.IconColor);
            }
            if (_background != null)
                _background.Color = RewardCardDrawer.ToColor(value.BackgroundColor);
            if (_itemLevel != null && !string.IsNullOrEmpty(value.RewardLevelString))
                _itemLevel.Value = value.RewardLevelString;
            if (_image != null)
                _image.Transform.LocalScale = value.IconScale;
        }
    }
}
