using System.Numerics;
using Velkars.Engine.Content;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Engine.UI.Layout;
using Velkars.Shared.App;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.UI;

/// <summary>
/// The settings page's language list as a screen of its own: a title that follows the chosen language, one entry
/// per language (its own name, an icon, a mark on the current one) in a grid ordered by language name, and a back
/// button. Shown with <c>Gui.Show&lt;LanguageListScreen&gt;()</c>; positions are reference units (1920 × 1080)
/// from the screen's centre.
/// </summary>
public class LanguageListScreen : Behaviour, IScreen
{
    public const string TitleKey = "SettingsLanguage";

    public static readonly Color BackgroundColor = new(0.1f, 0.13f, 0.2f);
    public static readonly Color ItemColor = new(0.2f, 0.26f, 0.38f);
    public static readonly Color SelectionColor = new(1f, 0.82f, 0.25f);
    public static readonly Vector2 ItemSize = new(540, 96);
    public static readonly Vector2 ItemSpacing = new(30, 24);
    public const int Columns = 3;
    /// <summary>The upper-left corner of the grid.</summary>
    public static readonly Vector2 GridCorner = new(-(Columns * 540 + (Columns - 1) * 30) / 2f, 330);
    public static readonly Vector2 BackCentre = new(0, -440);

    public InterfacePage? Page;

    public void OnScreenEvent(ScreenEvent evt)
    {
    }

    /// <summary>The centre of entry <paramref name="index"/> (in name order), from the screen's centre.</summary>
    public static Vector2 ItemCentre(int index) => GridCorner + new Vector2(
        (index % Columns) * (ItemSize.X + ItemSpacing.X) + ItemSize.X / 2,
        -(index / Columns) * (ItemSize.Y + ItemSpacing.Y) - ItemSize.Y / 2);

    /// <summary>The language's name in its own language where the texts have one ("Français"), else its name.</summary>
    public static string OwnName(string language) => LocalizationManager.GetTranslation("LanguageName", language) is { } own &&
        (language == LocalizationManager.DefaultLanguage || own != LocalizationManager.GetTranslation("LanguageName", LocalizationManager.DefaultLanguage))
        ? own
        : language;

    public static void RegisterTemplate() => Templates.Register(Gui.ScreensPath + nameof(LanguageListScreen), Build);

    private static GameObject Build()
    {
        var root = RectTransform.Create(nameof(LanguageListScreen), null, Vector2.Zero, Vector2.Zero);
        ScreenParts.Stretch(root);
        root.GameObject.AddComponent<Image>().Color = BackgroundColor;
        var screen = root.GameObject.AddComponent<LanguageListScreen>();

        var title = ScreenParts.Label(root, "Title", new Vector2(0, 420), new Vector2(1200, 90), 64, Color.White);
        title.GameObject.AddComponent<Localize>().Term = TitleKey;

        var grid = RectTransform.Create("Languages", root, Vector2.Zero, Vector2.Zero);
        grid.AnchorMin = grid.AnchorMax = new Vector2(0.5f, 0.5f);
        grid.Pivot = new Vector2(0, 1);
        grid.SizeDelta = new Vector2(Columns * ItemSize.X + (Columns - 1) * ItemSpacing.X, 900);
        grid.AnchoredPosition = GridCorner;
        var layout = grid.GameObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = ItemSize;
        layout.Spacing = ItemSpacing;
        layout.Constraint = GridConstraint.FixedColumnCount;
        layout.ConstraintCount = Columns;
        var page = grid.GameObject.AddComponent<InterfacePage>();
        page._gridTransform = grid;
        screen.Page = page;
        // The entries are made in the columns' order; the page puts them in name order when it starts. Each names
        // its language in that language, so their glyphs are readied whatever the language shown.
        Font.Prepare(LocalizationManager.GetAllLanguages().Select(OwnName));
        foreach (string language in LocalizationManager.GetAllLanguages())
            MakeItem(grid, language);

        Button back = ScreenParts.Button(root, "Back", BackCentre, new Vector2(360, 100), ItemColor, out Text? backLabel);
        backLabel!.GameObject.AddComponent<Localize>().Term = "Back";
        back.OnClick.AddListener(() => ContainerHolder.Container.Resolve<Gui>()?.GoBack());
        root.GameObject.AddComponent<GoBackByKey>();
        return root.GameObject;
    }

    private static void MakeItem(RectTransform grid, string language)
    {
        Button button = ScreenParts.Button(grid, "Language " + language, Vector2.Zero, ItemSize, ItemColor, out Text? label);
        label!.Value = OwnName(language);
        label.Alignment = TextAnchor.MiddleLeft;
        label.RectTransform.OffsetMin = new Vector2(130, 0);
        var selection = ScreenParts.Child<Image>((RectTransform)button.Transform, "Selection", Vector2.Zero, new Vector2(14, ItemSize.Y));
        selection.RectTransform.AnchorMin = selection.RectTransform.AnchorMax = new Vector2(0, 0.5f);
        selection.RectTransform.AnchoredPosition = new Vector2(7, 0);
        selection.Color = SelectionColor;
        selection.RaycastTarget = false;
        var icon = ScreenParts.Child<Image>((RectTransform)button.Transform, "Icon", Vector2.Zero, new Vector2(72, 72));
        icon.RectTransform.AnchorMin = icon.RectTransform.AnchorMax = new Vector2(0, 0.5f);
        icon.RectTransform.AnchoredPosition = new Vector2(70, 0);
        icon.RaycastTarget = false;
        // The icon shows the region of the language's text column ("FR", "BR", ...).
        string locale = LocalizationManager.LocaleOf(language);
        icon.Sprite = ContainerHolder.Container.Resolve<SpritesDatabase>()?.GetSprite("lang_" + locale[3..]) ?? SpriteIcons.Make("lang_" + locale[3..]);
        var item = button.GameObject.AddComponent<UiLanguageItem>();
        item._language = language;
        item._selection = selection;
        item._icon = icon;
    }

    /// <summary>The device back key leaves the list for the screen before it.</summary>
    private sealed class GoBackByKey : Behaviour
    {
        protected override void Update()
        {
            if (Velkars.Engine.Input.Input.GetKeyDown(Velkars.Engine.Input.KeyCode.Escape) && Velkars.Engine.UI.Events.ModalScope.KeysReach(GameObject))
                ContainerHolder.Container.Resolve<Gui>()?.GoBack();
        }
    }
}
