/*
 * Builds a fixed user-interface layout out of screen templates and shows it through Gui, so that
 * layout, localisation, sprite lookup and overlay behaviour can be checked together. Build first
 * fills the gaps in the shared container, then registers the screen templates, and last adds a
 * Driver object whose updates open the screens. BuildScreen makes only the static tree with an
 * inactive tab pattern; HangarTestScreen.Start later clones the tabs and adds the icons, using the
 * same container services. The public constants feed that layout directly, so changing one moves
 * what is drawn.
 */
using System.Numerics;
using Velkars.Common;
using Velkars.Engine.Content;
using Velkars.Engine.Core;
using Velkars.Engine.Scenes;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Shared.App;
using Velkars.UI;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Debug.Scenes;

/// <summary>
/// "UIFrameworkTest": a hangar screen shown through the screen manager (tabs, a row of icons from the sprite
/// database, a title, a button to the language list), then a two-button message box over it, which dims and blurs
/// the screen behind. Positions and colours
/// are public, in reference units (1920 × 1080, matching the height) from the screen's centre, for window tests.
/// </summary>
public static class UIFrameworkTestScene
{
    public const string Name = "UIFrameworkTest";
    public const string ScreenTemplate = "UIFrameworkTestScreen";

    public static readonly Color ScreenColor = new(0.25f, 0.45f, 0.75f);
    public static readonly Color StripeColor = new(0.95f, 0.95f, 0.95f);
    /// <summary>A white stripe along the screen's top, outside the message box: dimmed to a fifth while the box is up.</summary>
    public static readonly Vector2 StripeCentre = new(0, 470);
    /// <summary>
    /// With its centre at y 470 and height 40, the stripe covers y 450 to 490, inside the
    /// half-height of 540 and above the title, whose box ends at 440.
    /// </summary>
    public static readonly Vector2 StripeSize = new(1700, 40);

    /// <summary>
    /// Each name is both the lookup key in SpritesDatabase and the suffix of the icon object's
    /// name, "Icon coin_soft" for example.
    /// </summary>
    public static readonly string[] IconNames = { "coin_soft", "gem_hard", "rank_07", "item_f16", "missile_r77" };
    public static readonly Vector2 IconRowCentre = new(0, -400);
    public const float IconSize = 128;
    public const float IconPitch = 200;

    /// <summary>
    /// Localisation keys, not display texts. The tab placement in HangarTestScreen.Start is centred
    /// for exactly three entries; a fourth would land at x 800, on top of the language button.
    /// </summary>
    public static readonly string[] TabKeys = { "TabAircraft", "TabWeapons", "TabCamouflage" };

    /// <summary>The button that opens the language list.</summary>
    public static readonly Vector2 LanguageButtonCentre = new(800, 328);
    public static readonly Vector2 LanguageButtonSize = new(260, 70);
    public static readonly Color LanguageButtonColor = new(0.15f, 0.2f, 0.3f);

    public const string CaptionKey = "UIFrameworkTestCaption";
    public const string DescriptionKey = "UIFrameworkTestDescription";

    public static void Register() => SceneManager.Register(Name, Build);

    private static void Build(Scene scene)
    {
        // Each service is registered only when the container lacks it, so instances set up before
        // this scene stay in use.
        Container container = ContainerHolder.Container;
        if (!container.IsRegistred<Gui>())
            container.RegisterSceneSingleton<Gui>(persistent: true);
        if (!container.IsRegistred<ILocalization>())
            container.RegisterInstance<ILocalization>(new BuiltInLocalization());
        if (!container.IsRegistred<SpritesDatabase>())
            container.RegisterSceneSingleton<SpritesDatabase>(persistent: true);
        // The template is registered under the screens path, while Driver passes Show the bare
        // template name.
        Templates.Register(Gui.ScreensPath + ScreenTemplate, BuildScreen);
        LanguageListScreen.RegisterTemplate();
        new GameObject("UIFrameworkTest Driver").AddComponent<Driver>();
    }

    private static GameObject BuildScreen()
    {
        var root = RectTransform.Create(ScreenTemplate, null, Vector2.Zero, Vector2.Zero);
        ScreenParts.Stretch(root);
        root.GameObject.AddComponent<Image>().Color = ScreenColor;
        root.GameObject.AddComponent<HangarTestScreen>();
        ScreenParts.Child<Image>(root, "Stripe", StripeCentre, StripeSize).Color = StripeColor;
        var title = ScreenParts.Label(root, "Title", new Vector2(0, 400), new Vector2(1200, 80), 60, Color.White);
        // This is a localisation key that happens to equal ScreenTemplate; renaming the template
        // does not change it.
        title.GameObject.AddComponent<LocalizeText>()._key = "UIFrameworkTestScreen";

        var bar = RectTransform.Create("Tabs", root, new Vector2(0, 328), new Vector2(1200, 80));
        var tabs = bar.GameObject.AddComponent<Tabs>();
        Button tabButton = ScreenParts.Button(bar, "Tab", Vector2.Zero, new Vector2(360, 70), new Color(0.15f, 0.2f, 0.3f), out _);
        tabButton.GameObject.AddComponent<Tab>();
        // The pattern button stays inactive so that it is not drawn as an extra tab; only what
        // CreateTab makes from it is placed.
        tabButton.GameObject.SetActive(false);
        tabs._widgetTemplate = tabButton.GameObject.GetComponent<Tab>();

        Button language = ScreenParts.Button(root, "Language", LanguageButtonCentre, LanguageButtonSize, LanguageButtonColor, out Text? languageLabel);
        languageLabel!.GameObject.AddComponent<Localize>().Term = LanguageListScreen.TitleKey;
        // Gui is resolved at the click, not while the template is built, and a missing Gui makes
        // the click do nothing.
        language.OnClick.AddListener(() => ContainerHolder.Container.Resolve<Gui>()?.Show<LanguageListScreen>());
        return root.GameObject;
    }

    /// <summary>The screen's logic: fills the tabs and the icon row when it is shown.</summary>
    public sealed class HangarTestScreen : Behaviour, IScreen
    {
        public void OnScreenEvent(ScreenEvent evt)
        {
        }

        protected override void Start()
        {
            ILocalization? texts = ContainerHolder.Container.Resolve<ILocalization>();
            Tabs tabs = GetComponentInChildren<Tabs>()!;
            for (int i = 0; i < TabKeys.Length; i++)
            {
                // Without a localisation service, or when it returns null, the raw key becomes the
                // tab's label.
                Tab? tab = tabs.CreateTab(texts?.Get(TabKeys[i]) ?? TabKeys[i], null);
                if (tab != null)
                    ((RectTransform)tab.Transform).AnchoredPosition = new Vector2((i - 1) * 400, 0);
            }
            SpritesDatabase? sprites = ContainerHolder.Container.Resolve<SpritesDatabase>();
            for (int i = 0; i < IconNames.Length; i++)
            {
                // Offsets are centred on the middle icon: with five names and a pitch of 200, x
                // runs -400, -200, 0, 200, 400, leaving 72 units between icons of 128.
                var icon = ScreenParts.Child<Image>((RectTransform)Transform, "Icon " + IconNames[i],
                    IconRowCentre + new Vector2((i - (IconNames.Length - 1) / 2f) * IconPitch, 0), new Vector2(IconSize, IconSize));
                icon.Sprite = sprites?.GetSprite(IconNames[i]);
            }
        }
    }

    /// <summary>Shows the screen in the first frame and the message box in the next.</summary>
    private sealed class Driver : Behaviour
    {
        private int _frame;

        protected override void Update()
        {
            Gui? gui = ContainerHolder.Container.Resolve<Gui>();
            ILocalization texts = ContainerHolder.Container.Resolve<ILocalization>()!;
            if (_frame == 0)
                gui?.Show<HangarTestScreen>(ScreenTemplate);
            else if (_frame == 1)
                GenericMessageBoxScreen.Show(new GenericMessageBoxDef
                {
                    Caption = texts.Get(CaptionKey),
                    Description = texts.Get(DescriptionKey),
                    Icon = "icon_warning",
                    ButtonALabel = texts.Get("Cancel"),
                    ButtonBLabel = texts.Get("OK"),
                });
            // The count advances even when Gui is null, so a missed step is not retried; from 2
            // on, updates show nothing more.
            _frame++;
        }
    }
}
