/*
 * Creates the settings screen in code and keeps its controls in step with options that live in
 * other classes. BuildPanel hides the panel, adds this component and calls Build, which makes one
 * page per entry of Tabs and wires each control to bl_AllOptions, KR_Settings, WindowOptions,
 * ControlSetting or SettingsChanger. OnEnable then subscribes to login, option and language
 * changes and loads the current values; OnDisable drops those subscriptions. bl_AllOptions sits on
 * the same object, so hiding the screen also runs its saving. Build has to run before the first
 * OnEnable, which fills the controls Build made.
 */
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Graphics;
using Velkars.UI;
using Velkars.Vehicles;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Menu;

/// <summary>
/// The menu's settings screen (state Settings): tabs for graphics, controls, sound and language beside the
/// options of the chosen tab, the games-service sign-in and the privacy policy, and Back (Escape). The quality
/// level, the volume and the options are stored when the screen closes; the window's size and mode at once.
/// </summary>
public class MainMenuUiSettingsBehaviour : MainMenuUiPanelBase
{
    public const string ConnectedKey = "GOOGLE PLAY IS CONNECTED";
    public const string DisconnectedKey = "GOOGLE PLAY IS DISCONNECTED";
    /// <summary>The tabs: their objects' names and the terms of their titles.</summary>
    public static readonly (string Name, string Term)[] Tabs =
    {
        ("Graphics", "settings_graphics"), ("Controls", "settings_controls"), ("Sound", "settings_sound"), ("Language", "SettingsLanguage"),
    };

    /// <summary>
    /// Null until Build finds the sign-in button's "Text" child, so OnGooglePlayLoginUpdate checks
    /// it before writing.
    /// </summary>
    public Text? _googlePlayLoginButtonText;
    /// <summary>
    /// Used by ReturnBack only when the inherited UiState is null.
    /// </summary>
    [NonSerialized] private MainMenuUiState? _uiStateBehaviour;
    /// <summary>Whether the games service has signed the player in.</summary>
    private static readonly WorldLocal<Func<bool>> SignedInSlot = new(static () => () => Services.Games.GooglePlayLogin.Instance?.Service.IsAuthenticated == true, heldByHost: true);
    /// <summary>
    /// The default asks the service on each call and gives false while there is no login instance,
    /// since null == true is false. Replacing it changes what the sign-in button reads, not what a
    /// press does: GooglePlayLoginNow asks the service itself.
    /// </summary>
    public static Func<bool> SignedIn { get => SignedInSlot.Value; set => SignedInSlot.Value = value; }

    /// <summary>
    /// Set by Build; the pages reach the quality, volume and inverted controls through it.
    /// </summary>
    [NonSerialized] public bl_AllOptions? Options;
    [NonSerialized] public Button? BackButton;
    [NonSerialized] public Button? QualityDown, QualityUp, InverseButton, WindowSmaller, WindowLarger, SignInButton;
    [NonSerialized] public Slider? VolumeSlider;
    [NonSerialized] public Text? WindowSizeText;
    [NonSerialized] public Slider? MouseSlider;
    [NonSerialized] public Text? MouseText;
    /// <summary>
    /// Filled by Switch while the pages are built; RefreshSwitches redraws them when KR_Settings
    /// reports a change.
    /// </summary>
    [NonSerialized] public readonly List<OptionSwitch> Switches = new();
    /// <summary>
    /// In the order of LocalizationManager.GetAllLanguages(), because MarkLanguage pairs toggle and
    /// language by index.
    /// </summary>
    [NonSerialized] public readonly List<Toggle> LanguageToggles = new();
    /// <summary>
    /// Index in WindowOptions.Sizes that the arrows step from. ShowWindowSize sets it anew from the
    /// real window each time the screen is shown.
    /// </summary>
    [NonSerialized] private int _windowIndex;

    protected override void Awake() => _uiStateBehaviour = FindObjectOfType<MainMenuUiState>();

    public const string ShownLog = "Menu: settings screen shown";

    /// <summary>Where the options panel stands, from the screen's centre.</summary>
    public static readonly Vector2 ContentCentre = new(180, 10);

    /// <summary>The centre of tab <paramref name="index"/> (in <see cref="Tabs"/>' order), from the screen's centre.</summary>
    public static Vector2 TabCentre(int index) => new(-600, 250 - index * 110);

    /// <summary>The centre of the language page's button <paramref name="index"/> (in the languages' order), from the screen's centre.</summary>
    public static Vector2 LanguageButtonCentre(int index) => ContentCentre + new Vector2(-370 + index % 3 * 370, 230 - index / 3 * 105);

    /// <summary>
    /// Subscribes first and reads the values afterwards, because nothing reached the screen while
    /// it was hidden and its texts may be out of date.
    /// </summary>
    protected override void OnEnable()
    {
        Log.Info(ShownLog);
        if (Services.Games.GooglePlayLogin.Instance is { } login)
        {
            // Removing a handler that is not attached does nothing, so removing before adding
            // leaves exactly one subscription even if OnEnable runs twice in a row.
            login.OnChangeState -= OnGooglePlayLoginUpdate;
            login.OnChangeState += OnGooglePlayLoginUpdate;
        }
        // Runs even without a login instance: Build leaves the button's text empty, and this fills
        // it.
        OnGooglePlayLoginUpdate();
        KR_Settings options = KR_Settings.Ensure();
        options.OptionsChanged -= RefreshSwitches;
        options.OptionsChanged += RefreshSwitches;
        RefreshSwitches();
        // Takes the quality from the quality service and the volume from the preferences, so arrow
        // presses always start from the level in force.
        Options?.LoadAndApply();
        ShowWindowSize();
        LocalizationManager.OnLocalizeEvent -= OnLanguageChanged;
        // The event is static and would go on calling, and keeping alive, a hidden screen;
        // OnDisable must therefore remove the handler.
        LocalizationManager.OnLocalizeEvent += OnLanguageChanged;
        MarkLanguage();
    }

    /// <summary>
    /// Mirrors the subscriptions of OnEnable. The login and the options are read through their
    /// nullable instances, so a service that is already gone is passed over.
    /// </summary>
    protected override void OnDisable()
    {
        if (Services.Games.GooglePlayLogin.Instance is { } login)
            login.OnChangeState -= OnGooglePlayLoginUpdate;
        if (KR_Settings.instance != null)
            KR_Settings.instance.OptionsChanged -= RefreshSwitches;
        LocalizationManager.OnLocalizeEvent -= OnLanguageChanged;
    }

    /// <summary>
    /// Handler of the login's OnChangeState, also called directly when the screen opens, after a
    /// press and after a language change, since the text depends on both the sign-in state and the
    /// language.
    /// </summary>
    public void OnGooglePlayLoginUpdate()
    {
        if (_googlePlayLoginButtonText != null)
            _googlePlayLoginButtonText.Value = MenuTexts.Get(SignedIn() ? ConnectedKey : DisconnectedKey);
    }

    /// <summary>The sign-in button: signs out when signed in, else signs in (the desktop's games service is a local stand-in).</summary>
    public void GooglePlayLoginNow()
    {
        Services.Games.GooglePlayLogin login = Services.Games.GooglePlayLogin.Ensure();
        if (login.Service.IsAuthenticated)
            login.OnDisconnectButtonTrigered();
        else
            login.OnConnectButtonTrigered();
        // Shows the state right after the request; a change that comes later arrives through
        // OnChangeState while the screen is enabled.
        OnGooglePlayLoginUpdate();
    }

    /// <summary>
    /// Does nothing when neither state object was found. Shared by the Back button and Escape.
    /// </summary>
    public override void ReturnBack() => (UiState ?? _uiStateBehaviour)?.RemoveState(UserInterfaceState.Settings);

    public override void OnTryReturnByEscape() => ReturnBack();

    private void RefreshSwitches()
    {
        foreach (OptionSwitch s in Switches)
            s.Refresh();
    }

    private void ShowWindowSize()
    {
        // Picks the nearest offered size, so the text can differ from the real window: at 1440 ×
        // 900 the distances are 340, 206 and 160 for the first three sizes, and "1600 × 900" is
        // shown.
        _windowIndex = WindowOptions.CurrentSizeIndex();
        if (WindowSizeText != null)
        {
            var (w, h) = WindowOptions.Sizes[_windowIndex];
            WindowSizeText.Value = $"{w} × {h}";
        }
    }

    private void StepWindow(int by)
    {
        // Stops at the ends instead of wrapping: with five sizes, index 4 plus 1 stays 4, and the
        // same size is simply set again.
        _windowIndex = Math.Clamp(_windowIndex + by, 0, WindowOptions.Sizes.Length - 1);
        var (w, h) = WindowOptions.Sizes[_windowIndex];
        // Stores the size at once, but resizes the window only when it is not full screen; in full
        // screen a press changes just the stored size and the text below.
        WindowOptions.SetSize(w, h);
        if (WindowSizeText != null)
            WindowSizeText.Value = $"{w} × {h}";
    }

    private void OnLanguageChanged()
    {
        if (Options == null)
            return;
        // PanelTitles holds finished texts, not terms, so it has to be rebuilt in the new language
        // before ShowWindow copies a title from it.
        Options.PanelTitles.Clear();
        Options.PanelTitles.AddRange(Tabs.Select(t => MenuTexts.Get(t.Term)));
        // Shows the same page again just to rewrite its title, without the fade of ChangeWindow.
        // ShownWindow is -1 when no page is active, and passing that on would hide all of them, so
        // it becomes page 0.
        Options.ShowWindow(Math.Max(0, Options.ShownWindow));
        Options.RefreshTexts();
        OnGooglePlayLoginUpdate();
        MarkLanguage();
        ShowMouseSensitivity();
    }

    /// <summary>The sensitivity beside its slider with one decimal, in the current language's number format ("1,5" in German).</summary>
    private void ShowMouseSensitivity()
    {
        if (MouseText != null && MouseSlider != null)
            MouseText.Value = NumberTexts.Of(MouseSlider.Value, "0.0");
    }

    private void MarkLanguage()
    {
        // Stops at the shorter of the two lists. The toggles are set without notifying, because
        // their listeners would otherwise call SettingsChanger.SetLanguage for a mere redraw.
        List<string> languages = LocalizationManager.GetAllLanguages();
        for (int i = 0; i < LanguageToggles.Count && i < languages.Count; i++)
            LanguageToggles[i].SetIsOnWithoutNotify(languages[i] == LocalizationManager.CurrentLanguage);
    }

    // ---- layout ---------------------------------------------------------------------------------------

    /// <summary>
    /// Builds the screen into <paramref name="panel"/> (hidden until the menu shows it), with the run's options and
    /// the applier that puts the stored volume, quality and window in force when the menu starts.
    /// </summary>
    public static MainMenuUiSettingsBehaviour BuildPanel(RectTransform panel)
    {
        // Comes before Build because the switches read their options as soon as they are created.
        KR_Settings.Ensure();
        // Built while hidden: the options must not be saved by a first enable and disable.
        panel.GameObject.SetActive(false);
        var screen = panel.GameObject.AddComponent<MainMenuUiSettingsBehaviour>();
        screen.Build();
        // The applier gets an object of its own, as the panel is inactive and its components wait
        // for it to be shown. It works on the hidden screen's Options, which is why Build has to
        // come first.
        new GameObject(nameof(MainMenuSettingsApplyer)).AddComponent<MainMenuSettingsApplyer>().Settings = screen.Options;
        return screen;
    }

    /// <summary>
    /// Columns of a page, measured from its centre: labels are placed around x = -300 and controls
    /// around x = 300.
    /// </summary>
    private const float RowHeight = 100, LabelX = -300, ControlX = 300;

    public void Build()
    {
        var rt = (RectTransform)Transform;
        // Added to the screen's own object so that it is enabled and disabled together with the
        // screen; its OnDisable does the saving.
        Options = GameObject.AddComponent<bl_AllOptions>();
        Options.SaveOnDisable = true;
        var title = MenuLook.Label(rt, "Title", new Vector2(180, 385), new Vector2(1200, 80), "", 52, MenuLook.Ink, bold: true);
        // Left empty here; ShowWindow writes the chosen page's title into it.
        Options.TitlePanelText = title;
        MenuLook.Label(rt, "Heading", new Vector2(-600, 385), new Vector2(360, 80), MenuTexts.Get("settings_title"), 40, MenuLook.Accent, bold: true)
            .GameObject.AddComponent<Localize>().Term = "settings_title";

        var content = MenuLook.Panel(rt, "Content", ContentCentre, new Vector2(1180, 640));
        // ChangeWindow dims this group while it switches pages. It covers the content panel only,
        // so the tabs and the Back button keep their full strength.
        Options.PanelAnimator = content.GameObject.AddComponent<CanvasGroup>();
        // Adds one entry each to PanelButtons, Panels and PanelTitles per pass. The three lists
        // must stay in the same order, as ShowWindow uses one index for them all.
        for (int i = 0; i < Tabs.Length; i++)
        {
            var tab = MenuLook.Button(rt, Tabs[i].Name + "Tab", MenuTexts.Get(Tabs[i].Term), TabCentre(i),
                new Vector2(340, 90), MenuButtonStyle.Secondary, 34);
            if (tab.Transform.Find("Text")?.GetComponent<Text>() is { } tabText)
                tabText.GameObject.AddComponent<Localize>().Term = Tabs[i].Term;
            var colors = tab.Colors;
            // ChangeSelectionButton marks the chosen tab by making it non-interactable, so the
            // disabled colour is the one that shows the choice.
            colors.DisabledColor = new Color(0.85f, 0.5f, 0.12f);   // the chosen tab
            tab.Colors = colors;
            // The lambda needs its own copy: a for loop has a single i, which is 4 once the four
            // tabs are made, and ChangeWindow(4) would hide all the pages.
            int index = i;
            tab.OnClick.AddListener(() => Options.ChangeWindow(index));
            Options.PanelButtons.Add(tab);
            var page = RectTransform.Create(Tabs[i].Name, content.Transform, Vector2.Zero, Vector2.Zero);
            ScreenParts.Stretch(page);
            Options.Panels.Add(page.GameObject);
            Options.PanelTitles.Add(MenuTexts.Get(Tabs[i].Term));
        }
        // The indexes 0 to 3 follow the order of Tabs; reordering Tabs means changing these calls
        // too.
        BuildGraphics((RectTransform)Options.Panels[0].Transform);
        BuildControls((RectTransform)Options.Panels[1].Transform);
        BuildSound((RectTransform)Options.Panels[2].Transform);
        BuildLanguages((RectTransform)Options.Panels[3].Transform);

        BackButton = MenuLook.Button(rt, "BackButton", MenuTexts.Get(MainMenuScene.BackLabel), Vector2.Zero, new Vector2(300, 90), MenuButtonStyle.Quiet, 38, "Esc");
        MenuLook.Pin((RectTransform)BackButton.Transform, Vector2.Zero, new Vector2(40, 40));
        BackButton.OnClick.AddListener(ReturnBack);
        // The label stays empty until OnEnable calls OnGooglePlayLoginUpdate.
        SignInButton = MenuLook.Button(rt, "SignInButton", "", Vector2.Zero, new Vector2(520, 70), MenuButtonStyle.Quiet, 26);
        MenuLook.Pin((RectTransform)SignInButton.Transform, new Vector2(1, 0), new Vector2(-330, 50));
        _googlePlayLoginButtonText = SignInButton.Transform.Find("Text")?.GetComponent<Text>();
        SignInButton.OnClick.AddListener(GooglePlayLoginNow);
        var privacy = MenuLook.Button(rt, "PrivacyButton", MenuTexts.Get("Privacy policy"), Vector2.Zero, new Vector2(260, 70),
            MenuButtonStyle.Quiet, 24);
        MenuLook.Pin((RectTransform)privacy.Transform, new Vector2(1, 0), new Vector2(-40, 50));
        privacy.OnClick.AddListener(Options.OpenPrivacyPolicy);

        // The ids to quote to support, between the back and sign-in buttons.
        var ids = PlayeIdIndicator.Build(rt, Vector2.Zero, new Vector2(660, 100));
        MenuLook.Pin(ids.GetComponent<RectTransform>()!, Vector2.Zero, new Vector2(390, 40));

        // Save must be assigned before this component's Start, which attaches the click and hides
        // the button. The button is a child of the content panel, not of a page, so switching tabs
        // does not hide it.
        var game = GameObject.AddComponent<UIGameSettings>();
        game.Save = MenuLook.Button(content.Transform, "SaveButton", MenuTexts.Get("settings_save"), new Vector2(430, -260),
            new Vector2(240, 76), MenuButtonStyle.Primary, 32);
        // Needs the pages, tabs and titles to be in place. Leaves only Graphics active, marks its
        // tab and fills the title without a fade.
        Options.ShowWindow(0);
    }

    /// <summary>
    /// Rows run downwards from the page's centre: row 0 is at 220, row 3 at -80 and row 4 at -180.
    /// </summary>
    private static float RowY(int row) => 220 - row * RowHeight;

    private static Text RowLabel(RectTransform page, int row, string term)
    {
        var label = MenuLook.Label(page, "Label " + term, new Vector2(LabelX, RowY(row)), new Vector2(520, 80), MenuTexts.Get(term), 36,
            MenuLook.Ink, TextAnchor.MiddleLeft);
        label.GameObject.AddComponent<Localize>().Term = term;
        return label;
    }

    /// <summary>
    /// Makes the row's controls only; the caller attaches the presses and supplies the value's
    /// text, which starts empty. The buttons stand at x = 110 and 490, on either side of the 280
    /// wide value.
    /// </summary>
    private (Button Down, Text Value, Button Up) Arrows(RectTransform page, int row, string name)
    {
        float y = RowY(row);
        var down = MenuLook.Button(page, name + "Down", "<", new Vector2(ControlX - 190, y), new Vector2(84, 80), MenuButtonStyle.Secondary, 44);
        var value = MenuLook.Label(page, name + "Value", new Vector2(ControlX, y), new Vector2(280, 80), "", 38, MenuLook.Accent, bold: true);
        var up = MenuLook.Button(page, name + "Up", ">", new Vector2(ControlX + 190, y), new Vector2(84, 80), MenuButtonStyle.Secondary, 44);
        return (down, value, up);
    }

    /// <summary>
    /// The get delegate is called during this very call, by the switch's first refresh, and again
    /// at each later one; set receives the flipped value.
    /// </summary>
    private OptionSwitch Switch(RectTransform page, int row, string term, Func<bool> get, Action<bool> set)
    {
        RowLabel(page, row, term);
        var button = MenuLook.Button(page, "Switch " + term, "", new Vector2(ControlX, RowY(row)), new Vector2(220, 76), MenuButtonStyle.Secondary, 34);
        var s = new OptionSwitch(button, get, set);
        Switches.Add(s);
        return s;
    }

    private void BuildGraphics(RectTransform page)
    {
        RowLabel(page, 0, "settings_quality");
        var (down, value, up) = Arrows(page, 0, "Quality");
        QualityDown = down;
        QualityUp = up;
        Options!.QualityText = value;
        // The arrows change only the level shown and held in bl_AllOptions; SaveOptions hands it
        // to the quality service.
        down.OnClick.AddListener(() => Options.GameQuality(false));
        up.OnClick.AddListener(() => Options.GameQuality(true));
        Switch(page, 2, "settings_effects", () => KR_Settings.Ensure().GetFxState(), v => KR_Settings.Ensure().ChangeFxState(v));
        Switch(page, 3, "settings_fullscreen", () => Engine.Platform.Screen.FullScreen, v =>
        {
            KR_Settings options = KR_Settings.Ensure();
            // ToggleFullScreen takes no target value, so it is called only when the stored mode
            // differs from the wanted one. The switch itself reads the screen's real mode.
            if (options._fullscreenMode != v)
                options.ToggleFullScreen();
        });
        RowLabel(page, 4, "settings_window");
        var (smaller, size, larger) = Arrows(page, 4, "Window");
        WindowSmaller = smaller;
        WindowLarger = larger;
        WindowSizeText = size;
        // Smaller than the 38 set in Arrows, since a size such as "2560 × 1440" is eleven
        // characters long.
        size.FontSize = 30;
        smaller.OnClick.AddListener(() => StepWindow(-1));
        larger.OnClick.AddListener(() => StepWindow(1));
    }

    private void BuildControls(RectTransform page)
    {
        RowLabel(page, 0, "settings_inverse");
        InverseButton = MenuLook.Button(page, "InverseButton", "", new Vector2(ControlX, RowY(0)), new Vector2(220, 76), MenuButtonStyle.Secondary, 34);
        // Not an OptionSwitch, so RefreshSwitches does not touch it: bl_AllOptions writes its ON
        // or OFF after a press, on loading and on a language change.
        Options!.InverseControlText = InverseButton.Transform.Find("Text")?.GetComponent<Text>();
        InverseButton.OnClick.AddListener(Options.InverseControls);
        Switch(page, 1, "settings_shake", () => KR_Settings.Ensure().GetShakeControlState(), v => KR_Settings.Ensure().ChangeShakeControlState(v));
        Switch(page, 2, "settings_gun_control", () => KR_Settings.Ensure().GetGunControlState(), v => KR_Settings.Ensure().ChangeGunControlState(v));
        RowLabel(page, 3, "settings_mouse");
        var mouse = MenuSlider(page, "MouseSlider", RowY(3));
        // The limits go in before the value, so that the stored sensitivity is placed within the
        // right range.
        mouse.MinValue = ControlSetting.MinMouseSensitivity;
        mouse.MaxValue = ControlSetting.MaxMouseSensitivity;
        var mouseText = ValueLabel(page, "MouseValue", RowY(3));
        // Both fields must be set before ShowMouseSensitivity, which writes nothing while either
        // is null.
        MouseSlider = mouse;
        MouseText = mouseText;
        mouse.SetValueWithoutNotify(ControlSetting.MouseSensitivity);
        ShowMouseSensitivity();
        // Passes each movement straight to ControlSetting, unlike the volume, which is stored with
        // the other options in SaveOptions.
        mouse.OnValueChanged.AddListener(v =>
        {
            ControlSetting.MouseSensitivity = v;
            ShowMouseSensitivity();
        });
    }

    private void BuildSound(RectTransform page)
    {
        RowLabel(page, 0, "settings_volume");
        VolumeSlider = MenuSlider(page, "VolumeSlider", RowY(0));
        Options!.VolumenSlider = VolumeSlider;
        Options.VolumenText = ValueLabel(page, "VolumeValue", RowY(0));
        // Each movement is heard at once and updates the percentage; the value is stored later by
        // SaveOptions. LoadAndApply moves the slider without notifying and calls Volumen itself.
        VolumeSlider.OnValueChanged.AddListener(Options.Volumen);
        Switch(page, 1, "settings_sound_on", () => KR_Settings.Ensure().GetSoundState(), v => KR_Settings.Ensure().ChangeSoundState(v));
        Switch(page, 2, "settings_music", () => KR_Settings.Ensure().GetMusicState(), v => KR_Settings.Ensure().ChangeMusicState(v));
        Switch(page, 3, "settings_voices", () => KR_Settings.Ensure().GetVoiceState(), v => KR_Settings.Ensure().ChangeVoiceState(v));
    }

    /// <summary>A slider's value, read from just right of its end so "100%" stays inside the page.</summary>
    private static Text ValueLabel(RectTransform page, string name, float y) =>
        MenuLook.Label(page, name, new Vector2(ControlX + 245, y), new Vector2(120, 60), "", 32, MenuLook.Accent, TextAnchor.MiddleLeft, bold: true);

    private static Slider MenuSlider(RectTransform page, string name, float y)
    {
        var slider = UIFactory.CreateSlider(page, name, new Vector2(ControlX - 40, y), new Vector2(400, 30));
        // Restyles the parts by object name; an image that is neither "Fill" nor "Handle" gets the
        // dark track colour.
        foreach (Image image in slider.GetComponentsInChildren<Image>())
        {
            image.Sprite = MenuLook.Rounded;
            image.Type = ImageType.Sliced;
            image.Color = image.Name switch
            {
                "Fill" => MenuLook.Accent,
                "Handle" => MenuLook.Ink,
                _ => new Color(0.14f, 0.19f, 0.29f),
            };
        }
        if (slider.HandleRect != null)
            slider.HandleRect.SizeDelta = new Vector2(34, 30);
        slider.Colors = new ColorBlock
        {
            NormalColor = MenuLook.Ink, HighlightedColor = MenuLook.Accent, PressedColor = new Color(0.78f, 0.45f, 0.1f),
            SelectedColor = MenuLook.Ink, DisabledColor = MenuLook.InkDim, ColorMultiplier = 1f, FadeDuration = 0.08f,
        };
        return slider;
    }

    private void BuildLanguages(RectTransform page)
    {
        List<string> languages = LocalizationManager.GetAllLanguages();
        // Each button names its language in that language (Deutsch, 日本語): their glyphs are readied whatever the language shown.
        Engine.UI.Font.Prepare(languages.Select(LanguageListScreen.OwnName));
        var group = page.GameObject.AddComponent<ToggleGroup>();
        for (int i = 0; i < languages.Count; i++)
        {
            // LanguageButtonCentre counts from the screen's centre, but the page is centred on
            // ContentCentre, so that is taken off again. Button 4 is in column 1 of row 1: (180,
            // 135) on the screen, (0, 125) on the page.
            var face = MenuLook.Button(page, "Language " + languages[i], LanguageListScreen.OwnName(languages[i]),
                LanguageButtonCentre(i) - ContentCentre, new Vector2(350, 88), MenuButtonStyle.Quiet, 30);
            // Each language keeps its own name whatever the language of the rest.
            if (face.Transform.Find("Text") is { } name)
                name.GameObject.AddComponent<TermLabel>().Fixed = true;
            // The button's face and colours serve the toggle, which keeps the one language chosen.
            var colors = face.Colors;
            // Only the button component is switched off; its object and graphic stay for the
            // toggle, so that a press is not handled by both.
            face.Enabled = false;
            var toggle = face.GameObject.AddComponent<Toggle>();
            toggle.TargetGraphic = face.TargetGraphic;
            toggle.Colors = colors;
            // A thin bar inside the face: the button reaches 44 below its centre, and the bar lies
            // between 32 and 40 below it.
            var mark = ScreenParts.Child<Image>(face.Transform, "Checkmark", new Vector2(0, -36), new Vector2(300, 8));
            mark.Sprite = MenuLook.Rounded;
            mark.Type = ImageType.Sliced;
            mark.Color = MenuLook.Accent;
            // Keeps the bar from catching presses meant for the toggle under it.
            mark.RaycastTarget = false;
            toggle.Graphic = mark;
            toggle.Group = group;
            var language = face.GameObject.AddComponent<LanguageToggle>();
            language.langKey = languages[i];
            language.toggle = toggle;
            // Read now rather than in the listener: by then i equals languages.Count, and
            // languages[i] would throw.
            string code = languages[i];
            toggle.OnValueChanged.AddListener(on =>
            {
                // Choosing one language turns the group's previous toggle off, and that change
                // also arrives here; acting on it would set the old language again.
                if (on)
                    SettingsChanger.SetLanguage(code);
            });
            LanguageToggles.Add(toggle);
        }
    }
}
