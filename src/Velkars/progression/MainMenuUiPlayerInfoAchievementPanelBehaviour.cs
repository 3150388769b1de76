/*
 * Builds the achievements page, a column of clickable tiles beside one detail panel, and keeps
 * both in step with AchievementSystem. Build comes first: GenerateScrollView leaves the list
 * unfilled without the content transform made there. Start fills the list and selects the first
 * tile. OnScrollViewChangeItem passes a chosen tile to SelectedItem, whose setter redraws the
 * detail through OnSelectedItem and then raises OnAchivementItemSelected. OnEnable takes over the
 * unlocked state again for existing tiles and redraws the selected one's detail. Rewards are the
 * Definitions rows whose Tag equals the achievement's id.
 */
using System.Globalization;
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Menu;
using Velkars.Shared.App;
using Velkars.Shared.Records;
using Velkars.Shared.SharedLogic.Design;
using Velkars.UI;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Progression;

/// <summary>
/// The achievements tab: a tile per achievement and the selected one's detail (name, description or
/// "Completed", progress and the soft and hard rewards of the design rows).
/// </summary>
public class MainMenuUiPlayerInfoAchievementPanelBehaviour : MainMenuUiScrollViewBehaviour
{
    /// <summary>
    /// Null until Build makes them; OnSelectedItem checks each before writing to it.
    /// </summary>
    public Text? AchievementName, AchievementStatus, RewardSoft, RewardHard, percentText;
    public Image? Icon;
    public RectTransform? achivementSlider;
    /// <summary>
    /// The green frame round the large icon, active only while the selected achievement is
    /// unlocked.
    /// </summary>
    public GameObject? readyIconCheckbox;
    [NonSerialized] private AchievementUiItem? _selectedItem;
    /// <summary>
    /// The width of a full bar. The track is drawn with it and the fill is scaled by it, so
    /// progress 1 covers the track exactly.
    /// </summary>
    private const float SliderWidth = 480;

    /// <summary>
    /// The empty first handler keeps the delegate from being null when it is handed to
    /// Handlers.Raise without subscribers.
    /// </summary>
    public event Action<AchievementUiItem> OnAchivementItemSelected = _ => { };

    /// <summary>
    /// Assigning the tile that is already selected redraws the detail and raises the event again.
    /// Null clears the selection but leaves the detail as last drawn and raises nothing.
    /// </summary>
    public AchievementUiItem? SelectedItem
    {
        get => _selectedItem;
        set
        {
            _selectedItem = value;
            // The detail is redrawn before the event goes out, so listeners find the panel already
            // updated for the new tile.
            if (value != null)
                OnSelectedItem(value);
            if (value != null)
                Handlers.Raise(OnAchivementItemSelected, value);
            Log.Info("Achivement item SELECTED!");
        }
    }

    /// <summary>
    /// Creates the tile column's parent and the detail panel with empty texts; OnSelectedItem fills
    /// them once a tile is chosen.
    /// </summary>
    public void Build(RectTransform page)
    {
        _ContentTransform = RectTransform.Create("Tiles", page, new Vector2(-300, 0), new Vector2(520, 600));
        var detail = MenuLook.Panel(page, "Detail", new Vector2(270, 0), new Vector2(580, 600), new Color(0.1f, 0.14f, 0.22f, 0.95f));
        Icon = ScreenParts.Child<Image>(detail.Transform, "Icon", new Vector2(0, 190), new Vector2(140, 140));
        Icon.PreserveAspect = true;
        Icon.RaycastTarget = false;
        // Shares the icon's centre but is 164 wide against 140, so it stands out 12 units on each
        // side.
        var ready = ScreenParts.Child<Image>(detail.Transform, "Ready", new Vector2(0, 190), new Vector2(164, 164));
        ready.Sprite = MenuLook.Frame;
        ready.Type = ImageType.Sliced;
        ready.Color = new Color(0.3f, 0.9f, 0.4f);
        ready.RaycastTarget = false;
        readyIconCheckbox = ready.GameObject;
        AchievementName = MenuLook.Label(detail.Transform, "Name", new Vector2(0, 90), new Vector2(540, 56), "", 38, MenuLook.Ink, bold: true);
        AchievementStatus = MenuLook.Label(detail.Transform, "Status", new Vector2(0, 30), new Vector2(540, 56), "", 28, MenuLook.InkDim);
        var track = ScreenParts.Child<Image>(detail.Transform, "Progress", new Vector2(0, -40), new Vector2(SliderWidth, 18));
        track.Sprite = MenuLook.Rounded;
        track.Type = ImageType.Sliced;
        track.Color = new Color(0.14f, 0.19f, 0.29f);
        var fill = ScreenParts.Child<Image>(track.Transform, "Fill", Vector2.Zero, new Vector2(0, 18));
        fill.Sprite = MenuLook.Rounded;
        fill.Type = ImageType.Sliced;
        fill.Color = MenuLook.Accent;
        // Anchors and pivot sit at the track's left middle, so a larger width extends the fill to
        // the right only; with a centred pivot it would grow both ways.
        fill.RectTransform.AnchorMin = fill.RectTransform.AnchorMax = fill.RectTransform.Pivot = new Vector2(0, 0.5f);
        achivementSlider = fill.RectTransform;
        percentText = MenuLook.Label(detail.Transform, "Percent", new Vector2(0, -80), new Vector2(480, 44), "", 28, MenuLook.Ink, bold: true);
        MenuLook.Label(detail.Transform, "RewardCaption", new Vector2(0, -150), new Vector2(480, 44), MenuTexts.Get("REWARD"), 26, MenuLook.Accent, bold: true);
        RewardSoft = MenuLook.FitOnOneLine(MenuLook.Label(detail.Transform, "RewardSoft", new Vector2(-110, -205), new Vector2(220, 50), "", 34, new Color(1f, 0.84f, 0.3f), bold: true), 18);
        RewardHard = MenuLook.FitOnOneLine(MenuLook.Label(detail.Transform, "RewardHard", new Vector2(110, -205), new Vector2(220, 50), "", 34, new Color(0.45f, 0.85f, 1f), bold: true), 18);
    }

    /// <summary>Each showing reads the achievements afresh, in the current language: progress made and a language chosen since.</summary>
    protected override void OnEnable()
    {
        // A tile whose GetReference gives null is passed over and keeps what it showed before.
        foreach (AchievementUiItem tile in _scrollViewItems.OfType<AchievementUiItem>())
            if (tile.GetReference() is { } a)
            {
                tile.Referense = a;
                tile.IsRecieved = a.Unlocked;
            }
        // Calls the drawing method rather than the property, so showing the tab again does not
        // raise OnAchivementItemSelected for an unchanged selection.
        if (_selectedItem != null)
            OnSelectedItem(_selectedItem);
    }

    protected override void Start()
    {
        GenerateScrollView();
        // A selection made earlier is kept. Without achievements nothing is selected and the
        // detail stays as Build left it.
        if (_scrollViewItems.Count > 0 && _selectedItem == null)
            ((AchievementUiItem)_scrollViewItems[0]!).Select();
    }

    /// <summary>
    /// Adds one tile for each non-null achievement, in the order the system's collection yields
    /// them. Without an AchievementSystem, or before Build, it stops after the base call.
    /// </summary>
    public override void GenerateScrollView()
    {
        base.GenerateScrollView();
        var system = AchievementSystem.Instance;
        if (system == null || _ContentTransform == null)
            return;
        int i = 0;
        foreach (var achievement in system.Achievements.Values)
        {
            // Skipped before the index advances, so a null entry leaves no gap: for A, null, B the
            // tiles stand at y 250 and 140.
            if (achievement == null)
                continue;
            var tile = MakeTile(_ContentTransform, i++);
            tile.InitializeSkill(this);
            tile.Referense = achievement;
            tile.IsRecieved = achievement.Unlocked;
            Log.Info("Load achievement :" + achievement.GameObject.Name);
            _scrollViewItems.Add(tile);
        }
    }

    /// <summary>
    /// Tiles are 100 high and 110 apart, which leaves 10 units between them: index 0 is centred at
    /// 250, index 2 at 30. The achievement is not known here; the caller assigns it to the returned
    /// tile.
    /// </summary>
    private static AchievementUiItem MakeTile(RectTransform parent, int index)
    {
        var back = ScreenParts.Child<Image>(parent, "Tile" + index, new Vector2(0, 250 - index * 110), new Vector2(500, 100));
        back.Sprite = MenuLook.Rounded;
        back.Type = ImageType.Sliced;
        var tile = back.GameObject.AddComponent<AchievementUiItem>();
        tile._background = back;
        var button = back.GameObject.AddComponent<Button>();
        button.OnClick.AddListener(MenuSounds.PlayClick);
        button.OnClick.AddListener(tile.Select);
        tile._icon = ScreenParts.Child<Image>(back.Transform, "Medal", new Vector2(-200, 0), new Vector2(70, 70));
        tile._icon.PreserveAspect = true;
        tile._icon.RaycastTarget = false;
        // The name and the count share the row without touching: the count stands inside the row's right edge and
        // a long name is drawn smaller rather than running under it.
        tile._text = MenuLook.FitOnOneLine(MenuLook.Label(back.Transform, "Name", new Vector2(0, 0), new Vector2(260, 60), "", 30, MenuLook.Ink,
            TextAnchor.MiddleLeft, bold: true), 18);
        tile.ProgressionText = MenuLook.Label(back.Transform, "Progress", new Vector2(180, 0), new Vector2(96, 60), "", 28, MenuLook.InkDim, TextAnchor.MiddleRight);
        // Centred on the medal and 8 units wider on each side; it goes into unlockedContainer with
        // the tile's other unlocked-only parts.
        var done = ScreenParts.Child<Image>(back.Transform, "Done", new Vector2(-200, 0), new Vector2(86, 86));
        done.Sprite = MenuLook.Frame;
        done.Type = ImageType.Sliced;
        done.Color = new Color(0.3f, 0.9f, 0.4f);
        done.RaycastTarget = false;
        tile.unlockedContainer.Add(done.GameObject);
        // Comes after the background, icon, texts and frame are assigned, while the tile still has
        // no achievement.
        tile.UpdateImages();
        return tile;
    }

    /// <summary>
    /// Null or an item of another type goes no further than the base call, so the selected
    /// achievement and its detail stay.
    /// </summary>
    public override void OnScrollViewChangeItem(MainMenuUiScrollViewItem? selectedItem)
    {
        base.OnScrollViewChangeItem(selectedItem);
        if (selectedItem is AchievementUiItem tile)
        {
            tile.OnSelected();
            SelectedItem = tile;
        }
    }

    /// <summary>
    /// Redraws the whole detail from the tile's achievement, read at this moment. A tile without
    /// one returns at once and leaves the previous detail on screen.
    /// </summary>
    private void OnSelectedItem(AchievementUiItem tile)
    {
        var a = tile.GetReference();
        if (a == null)
            return;
        string? status;
        float progress;
        if (a.Unlocked)
        {
            status = null;   // composed where it is shown, so the label keeps its key through a language switch
            progress = 1f;
            if (percentText != null) percentText.Value = "100%";
        }
        else
        {
            status = a.GetLocalizedDescription();
            // The cast keeps the fraction, and the lower limit of 1 avoids dividing by zero when
            // no maximum is set. A value of 3 out of 12 gives 0.25, a bar 120 wide.
            progress = (float)a.Value / Math.Max(a._valueMax, 1);
            if (percentText != null)
                percentText.Value = a.Value.ToString(CultureInfo.InvariantCulture) + "/" + a._valueMax.ToString(CultureInfo.InvariantCulture);
        }
        // The fill is not drawn narrower than its own height of 18, so zero progress still shows a
        // small rounded end.
        if (achivementSlider != null)
            achivementSlider.SizeDelta = new Vector2(Math.Max(18, SliderWidth * progress), 18);
        readyIconCheckbox?.SetActive(a.Unlocked);
        if (Icon != null)
        {
            Icon.Sprite = AchievementContent.MedalOf(a);
            Icon.Color = a.Unlocked ? AchievementUiItem.Gold : AchievementUiItem.Unearned;
        }
        if (AchievementName != null) TermLabel.Show(AchievementName, a.GetID());
        // A null status marks the unlocked case and brings up the green "Completed" text.
        if (AchievementStatus != null) AchievementStatus.Value = status ?? MenuTexts.Compose("<color=green>{0}</color>", MenuTexts.Term("Completed"));

        // Missing rows are logged but do not stop the drawing; both reward labels are then
        // emptied, which clears the amounts of the tile shown before.
        var rows = Rows().Where(r => r.Tag == a.GetID()).ToList();
        if (rows.Count == 0)
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Rewards for achievement {0} not found!", a.GetID()));
        // The first row of a currency counts and further ones are ignored. No row gives an empty
        // text, which the placing below relies on: with a soft reward alone, its label moves from
        // x -110 to 0.
        string Amount(CurrencyType type) => rows.FirstOrDefault(r => r.Type == type) is { } row ? RewardText(row.Amount, type) : "";
        if (RewardSoft != null) RewardSoft.Value = Amount(CurrencyType.SOFT);
        if (RewardHard != null) RewardHard.Value = Amount(CurrencyType.HARD);
        // A reward of one currency stands under its caption; two share the line.
        bool both = RewardSoft?.Value.Length > 0 && RewardHard?.Value.Length > 0;
        if (RewardSoft != null) RewardSoft.RectTransform.AnchoredPosition = new Vector2(both ? -110 : 0, -205);
        if (RewardHard != null) RewardHard.RectTransform.AnchoredPosition = new Vector2(both ? 110 : 0, -205);
    }

    /// <summary>An achievement's reward with its currency named in the current language ("20 Gold", "20 ゴールド").</summary>
    public static string RewardText(int amount, CurrencyType currency) =>
        MenuTexts.Compose("{0} {1}", amount.ToString(CultureInfo.InvariantCulture), MenuTexts.TermTrimmed(currency == CurrencyType.HARD ? "Golds" : "Credits"));

    /// <summary>
    /// Gives an empty list when Definitions is not registered or holds no rows, so the caller needs
    /// no null check. Treat the result as read-only, since it may be the definitions' own list.
    /// </summary>
    private static List<AchievementRewardDef> Rows()
    {
        var container = ContainerHolder.Container;
        return container.IsRegistred<Definitions>() ? container.Resolve<Definitions>()?.AchievementRewardDefs ?? new() : new();
    }
}
