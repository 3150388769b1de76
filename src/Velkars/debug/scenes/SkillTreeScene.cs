/*
 * Builds the skill tree screen and handles the ways in and out of it. Open and Close set the
 * _fromMenu flag and load the next scene; Build reads the flag to decide whether the L key exists.
 * Build makes the skill and point objects first, then one SkillUIBehaviour that BuildTree and
 * BuildInfo fill with their widgets, and finally the panel for earning points. Item places each
 * skill through ItemCentre, so the Rows table governs both the grouping and the layout. Two small
 * behaviours read the keys every frame.
 */
using System.Globalization;
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Input;
using Velkars.Engine.Scenes;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Menu;
using Velkars.Progression.Skills;
using Velkars.Services.Ads;
using Velkars.UI;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Debug.Scenes;

/// <summary>
/// "SkillTree": the skill tree on its own. Left, the skills in three rows (economy, pilot, ground crews), each an
/// icon (grey while locked) over five level marks; right, the chosen skill's icon, name, rank and description with
/// the increase button; top right, the point balance, whose "+" opens the panel that gives one point for an advert
/// watched to its end; top left, Back (or Escape) returns to the menu. The pilot screen's SKILL TREE opens it
/// (<see cref="Open"/>); started on its own (<c>--scene SkillTree</c>), L adds the points of one level-up for trying
/// the tree. Positions are in reference units from the screen's centre.
/// </summary>
public static class SkillTreeScene
{
    public const string Name = "SkillTree";

    /// <summary>
    /// First and Count cut the skill list into index ranges: 0 to 4, 5 to 10 and 11 to 14. They
    /// must join without gaps or overlaps and stay within SkillContent.Skills, as Item indexes that
    /// list directly. Caption is a text key, not the text shown.
    /// </summary>
    public static readonly (string Caption, int First, int Count)[] Rows = [("skill_row_economy", 0, 5), ("skill_row_pilot", 5, 6), ("skill_row_ground", 11, 4)];
    public static readonly Vector2 TreePanel = new(-330, -30), TreeSize = new(1120, 860);
    /// <summary>
    /// The tree panel spans x -890 to 230 and this one 280 to 920, so 50 units lie between them;
    /// widening either eats into that gap.
    /// </summary>
    public static readonly Vector2 InfoPanel = new(600, -30), InfoSize = new(640, 860);
    /// <summary>
    /// FirstRowY and FirstItemX count from the tree panel's centre, not the screen's. The longest
    /// row, six skills, has its centres from x -450 to 450; with 70 for half an item it reaches 520
    /// of the panel's 560 to each side.
    /// </summary>
    public const float ItemPitch = 180, RowPitch = 270, FirstRowY = 250, FirstItemX = -450;
    public static readonly Vector2 ItemSize = new(140, 140);
    /// <summary>
    /// IncreaseButton is measured from the screen's centre although it lies within the info panel,
    /// because BuildInfo hangs the button on the root. Moving InfoPanel does not move it.
    /// </summary>
    public static readonly Vector2 IncreaseButton = new(600, -370), PointsButton = new(860, 470), PointsText = new(700, 470);
    public static readonly Vector2 BackButton = new(-800, 470), BackSize = new(240, 80);
    public const string OpenLog = "Skill tree opened from the menu";

    /// <summary>The tree was opened from the menu (no level-up key then: points come from adverts).</summary>
    private static readonly WorldLocal<bool> FromMenuSlot = new(static () => default!, heldByHost: true);
    /// <summary>
    /// False until Open sets it, so a scene started by its name alone gets the L key. It stays set
    /// until Close clears it.
    /// </summary>
    private static bool _fromMenu { get => FromMenuSlot.Value; set => FromMenuSlot.Value = value; }

    /// <summary>Opens the skill tree from the menu.</summary>
    public static void Open()
    {
        // Set before the load, since Build reads it when the new scene is built.
        _fromMenu = true;
        Log.Info(OpenLog);
        SceneManager.LoadScene(Name);
    }

    /// <summary>Back to the menu.</summary>
    public static void Close()
    {
        // Cleared on the way out, or a later start that does not go through Open would still count
        // as coming from the menu.
        _fromMenu = false;
        SceneManager.LoadScene(Velkars.Common.Utilities.MainMenuLevelName);
    }

    /// <summary>The centre of skill <paramref name="index"/>'s item (in the order of the skill list).</summary>
    public static Vector2 ItemCentre(int index)
    {
        // Finds the row whose range holds the index, then steps right by ItemPitch and down by
        // RowPitch. Index 7 is the third skill of row 1: x -450 + 2 * 180 = -90 and y 250 - 270 =
        // -20, which with TreePanel added gives (-420, -50).
        for (int r = 0; r < Rows.Length; r++)
        {
            var (_, first, count) = Rows[r];
            if (index >= first && index < first + count)
                return TreePanel + new Vector2(FirstItemX + (index - first) * ItemPitch, FirstRowY - r * RowPitch);
        }
        // Reached for a negative index or one past the last row, with the present table 15 and up.
        throw new ArgumentOutOfRangeException(nameof(index));
    }

    public static void Register() => SceneManager.Register(Name, Build);

    private static void Build(Scene scene)
    {
        Canvas canvas = ScreenParts.MakeCanvas("SkillTree Canvas", 0);
        canvas.GameObject.AddComponent<Velkars.Engine.UI.Events.GraphicRaycaster>();
        if (Velkars.Engine.UI.Events.EventSystem.Current == null)
            Velkars.Engine.UI.Events.EventSystem.Create();
        // An advert controller that already exists is kept, so opening the tree does not add a
        // second one.
        if (AdsController.instance == null)
            new GameObject("Adverts").AddComponent<AdsController>();
        var root = (RectTransform)canvas.Transform;
        MenuLook.Backdrop(root);

        new GameObject("SkillSystem").AddComponent<SkillSystem>();
        var points = new GameObject("SkillPoints").AddComponent<SkillSystemPointsCollector>();
        // The key needs the collector made just above and gets it by hand. When the tree was
        // opened from the menu the component is not added at all, so L does nothing.
        if (!_fromMenu)
            canvas.GameObject.AddComponent<LevelUpKey>().Points = points;
        var back = MenuLook.Button(root, "BackButton", MenuTexts.Get(MainMenuScene.BackLabel), BackButton, BackSize, MenuButtonStyle.Quiet, 34, "Esc");
        back.OnClick.AddListener(Close);
        // Calls the same Close as the button, but checks first whether the points panel is open.
        canvas.GameObject.AddComponent<EscapeKey>();

        MenuLook.Label(root, "Title", new Vector2(-360, 470), new Vector2(600, 90), MenuTexts.Get("SKILL_TREE"), 56, MenuLook.Accent, TextAnchor.MiddleLeft, bold: true);
        MenuLook.Label(root, "PointsCaption", PointsText + new Vector2(-190, 0), new Vector2(300, 60), MenuTexts.Get("SKILL_POINTS"), 30, MenuLook.InkDim, TextAnchor.MiddleRight, bold: true);
        var count = MenuLook.Label(root, "PointsCount", PointsText, new Vector2(120, 70), "0", 48, MenuLook.Ink, bold: true);
        root.GameObject.AddComponent<SkillPointsUI>().SkillPointCountText = count;
        var more = MenuLook.Button(root, "GetPointsButton", "+", PointsButton, new Vector2(90, 80), MenuButtonStyle.Primary, 52);
        // Show is static, so the button can be wired here although BuildGetPoints makes the panel
        // only later.
        more.OnClick.AddListener(UISkillPointsGet.Show);

        // Must exist before the next two calls: BuildTree adds to its ScrollRects and BuildInfo
        // sets its icon, labels and button.
        var screen = root.GameObject.AddComponent<SkillUIBehaviour>();
        BuildTree(root, screen);
        BuildInfo(root, screen);
        // Comes last so that its full-screen cover lies over everything built before it.
        BuildGetPoints(root);
    }

    private static void BuildTree(RectTransform root, SkillUIBehaviour screen)
    {
        var tree = MenuLook.Panel(root, "Tree", TreePanel, TreeSize);
        screen.ScrollRects.Add(tree.GameObject.AddComponent<SkillScrollRectUI>());
        for (int r = 0; r < Rows.Length; r++)
        {
            var (caption, first, rowCount) = Rows[r];
            // Captions are children of the panel and use its coordinates, while items are children
            // of the root and get TreePanel added in ItemCentre. The caption's centre is 110 above
            // the row's; with half heights of 22 and 70, that leaves 18 units between caption and
            // items.
            MenuLook.Label(tree.Transform, "Row" + r, new Vector2(-330, FirstRowY - r * RowPitch + 110), new Vector2(400, 44),
                MenuTexts.Get(caption), 28, MenuLook.Accent, TextAnchor.MiddleLeft, bold: true);
            for (int i = 0; i < rowCount; i++)
                Item(root, first + i);
        }
    }

    /// <summary>
    /// Makes one skill's cell. The skill's id serves three times: as the object's name, as
    /// SkillItemUI.Id and as the text key of the name label.
    /// </summary>
    private static void Item(RectTransform root, int index)
    {
        string id = SkillContent.Skills[index].Id;
        var back = ScreenParts.Child<Image>(root, id, ItemCentre(index), ItemSize);
        back.Sprite = MenuLook.Rounded;
        back.Type = ImageType.Sliced;
        var item = back.GameObject.AddComponent<SkillItemUI>();
        item.Id = id;
        var button = back.GameObject.AddComponent<Button>();
        button.TargetGraphic = back;
        var colors = button.Colors;
        colors.NormalColor = new Color(0.12f, 0.17f, 0.26f, 0.95f);
        colors.HighlightedColor = new Color(0.22f, 0.3f, 0.45f, 1f);
        colors.PressedColor = new Color(0.3f, 0.22f, 0.12f, 1f);
        // Same as the normal colour, so a clicked item does not stay tinted; the accent frame made
        // below marks the chosen skill instead.
        colors.SelectedColor = colors.NormalColor;
        button.Colors = colors;
        button.OnClick.AddListener(item.Select);
        // The frame is 18 larger than the item, 9 on each side, and stays hidden until the item is
        // selected. It ignores the pointer so that clicks still reach the button.
        var selected = ScreenParts.Child<Image>(back.Transform, "Selected", Vector2.Zero, ItemSize + new Vector2(18, 18));
        selected.Sprite = MenuLook.Frame;
        selected.Type = ImageType.Sliced;
        selected.Color = MenuLook.Accent;
        selected.RaycastTarget = false;
        selected.GameObject.SetActive(false);
        item.Selected = selected;
        item.SkillIcon = ScreenParts.Child<Image>(back.Transform, "Icon", new Vector2(0, 10), new Vector2(104, 104));
        item.SkillIcon.PreserveAspect = true;
        item.SkillIcon.RaycastTarget = false;
        var levels = back.GameObject.AddComponent<SkillLevelUI>();
        // Marks go into Rects from the lowest level up, so Rects[0] is "Level1". With five levels
        // the centres are at -48, -24, 0, 24 and 48, even about the middle; another maximum would
        // need a new start or step to stay centred.
        for (int l = 0; l < SkillSystemSettings.SKILL_MAX_LEVEL; l++)
        {
            var mark = ScreenParts.Child<Image>(back.Transform, "Level" + (l + 1).ToString(CultureInfo.InvariantCulture),
                new Vector2(-48 + l * 24, -56), new Vector2(18, 12));
            mark.Sprite = MenuLook.Rounded;
            mark.Type = ImageType.Sliced;
            mark.RaycastTarget = false;
            levels.Rects.Add(mark);
        }
        // Runs after the loop because it can hide only marks that are already in the list.
        levels.HideAllLevels();
        item.SkillLevelConroller = levels;
        // Sits below the item's lower edge. Its width, 180 - 8 = 172, keeps 8 units between the
        // names of neighbours, and longer names wrap.
        var name = MenuLook.Label(back.Transform, "Name", new Vector2(0, -98), new Vector2(ItemPitch - 8, 40), MenuTexts.Get(id), 22,
            MenuLook.InkDim);
        name.HorizontalOverflow = HorizontalWrapMode.Wrap;
    }

    /// <summary>
    /// Creates the widgets for the chosen skill and hands them to SkillUIBehaviour. The name, rank
    /// and description start empty, since no skill is chosen while the scene is being built.
    /// </summary>
    private static void BuildInfo(RectTransform root, SkillUIBehaviour screen)
    {
        var info = MenuLook.Panel(root, "Info", InfoPanel, InfoSize);
        screen.SkillIcon = ScreenParts.Child<Image>(info.Transform, "Icon", new Vector2(0, 290), new Vector2(170, 170));
        screen.SkillIcon.PreserveAspect = true;
        screen.SkillIcon.RaycastTarget = false;
        screen.SkillName = MenuLook.Label(info.Transform, "Name", new Vector2(0, 165), new Vector2(600, 60), "", 42, MenuLook.Ink, bold: true);
        screen.SkillRank = MenuLook.Label(info.Transform, "Rank", new Vector2(0, 115), new Vector2(600, 44), "", 30, MenuLook.Accent, bold: true);
        screen.SkillDescription = MenuLook.Label(info.Transform, "Description", new Vector2(0, -70), new Vector2(580, 320), "", 30, MenuLook.Ink);
        screen.SkillDescription.SupportRichText = true;
        screen.SkillDescription.HorizontalOverflow = HorizontalWrapMode.Wrap;
        screen.IncreseButton = MenuLook.Button(root, "IncreaseButton", MenuTexts.Get("SKILL_INCREASE"), IncreaseButton, new Vector2(460, 100),
            MenuButtonStyle.Primary, 38);
        screen.IncreseButton.OnClick.AddListener(screen.IncreseSelectedSkill);
        // Disabled at first because a click raises the selected skill and there is none yet.
        screen.IncreseButton.Interactable = false;
    }

    private static void BuildGetPoints(RectTransform root)
    {
        // The zero size does not matter, as Stretch fits the cover to the root next. Unlike the
        // icons it keeps its RaycastTarget, so clicks stop here and do not reach the tree behind.
        var cover = ScreenParts.Child<Image>(root, "GetSkillPoints", Vector2.Zero, Vector2.Zero);
        ScreenParts.Stretch(cover.RectTransform);
        cover.Color = new Color(0f, 0f, 0f, 0.6f);
        // Sits on the cover and not on the dialog box, so the active state that EscapeKey checks
        // is that of the whole overlay.
        var panel = cover.GameObject.AddComponent<UISkillPointsGet>();
        var box = MenuLook.Panel(cover.Transform, "Dialog", new Vector2(0, 20), new Vector2(860, 440));
        panel.Dialog = box;
        MenuLook.Label(box.Transform, "Caption", new Vector2(0, 150), new Vector2(800, 60), MenuTexts.Get("skill_point_caption"), 42, MenuLook.Ink, bold: true);
        MenuLook.Label(box.Transform, "Text", new Vector2(0, 50), new Vector2(760, 110), MenuTexts.Get("skill_point_text"), 30, MenuLook.InkDim);
        panel.Status = MenuLook.Label(box.Transform, "Status", new Vector2(0, -30), new Vector2(760, 44), "", 26, MenuLook.Accent);
        var ok = MenuLook.Button(box.Transform, "OkButton", MenuTexts.Get("OK"), new Vector2(-180, -130), new Vector2(320, 90), MenuButtonStyle.Primary, 36);
        ok.OnClick.AddListener(panel.OnButtonOk);
        var cancel = MenuLook.Button(box.Transform, "CancelButton", MenuTexts.Get("Cancel"), new Vector2(180, -130), new Vector2(320, 90), MenuButtonStyle.Quiet, 36, "Esc");
        cancel.OnClick.AddListener(panel.OnButtonCancel);
        panel.StartHidden = true;   // "+" shows it
    }

    /// <summary>Escape: back to the menu, unless the advert panel is open (its own Escape closes it).</summary>
    private sealed class EscapeKey : Behaviour
    {
        protected override void Update()
        {
            // Both must hold: Escape went down in this frame, and ModalScope lets keys through to
            // this object.
            if (!Input.GetKeyDown(KeyCode.Escape) || !Velkars.Engine.UI.Events.ModalScope.KeysReach(GameObject))
                return;
            // An instance alone does not prove the panel is open, so its active state is checked
            // too. Without this return, one Escape could close the panel and leave the scene as
            // well.
            if (UISkillPointsGet.instance is { } panel && panel.GameObject.ActiveInHierarchy)
                return;
            Close();
        }
    }

    /// <summary>L: the points of one level-up, for trying the tree.</summary>
    private sealed class LevelUpKey : Behaviour
    {
        /// <summary>
        /// Set by Build right after the component is added; while it is null the key does nothing.
        /// </summary>
        public SkillSystemPointsCollector? Points;

        protected override void Update()
        {
            if (Points != null && Input.GetKeyDown(KeyCode.L))
            {
                // The points are added first, so that the log line and the refresh after it see
                // the new balance.
                Points.LevelReached();
                Log.Info("Skill points after a level-up: " + Points.SkillPoints.ToString(CultureInfo.InvariantCulture));
                // Refreshes the screen's skill information after the change. The component is
                // looked up because this class holds only the collector; if none is found, the
                // refresh is skipped.
                FindObjectOfType<SkillUIBehaviour>()?.UpdateSkillInfo();
            }
        }
    }
}
