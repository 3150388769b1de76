/*
 * Tests the menu, battle and training texts against the localisation tables, in a language set
 * beforehand or switched to while the screens stand. A typical menu test builds MainMenuScene,
 * runs some frames, changes language, then reads the Text objects of the loaded scene, inactive
 * ones included. SettingsChanger.SetLanguage is the switch under test, while tests that just need
 * a given language assign LocalizationManager.CurrentLanguage. StaleLabels and MisreadLabels sweep
 * the loaded labels and return a line for each offender, so a test asserts an empty list and
 * prints the list when it fails. Language, settings, loadout and volume are static state shared
 * between tests, which is why the constructor and Dispose both reset it.
 */
using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Engine.UI;
using Velkars.Engine.Rendering;
using Velkars.Graphics;
using Velkars.Menu;
using Velkars.Shared.Records;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.Tests.Sync;
using Velkars.UI;

namespace Velkars.Tests.Menu;

/// <summary>The whole menu through a language change: every label in the new language, the settings kept.</summary>
public class MenuLanguageTests : CommandWorld
{
    /// <summary>
    /// Runs before each test, as xUnit makes a new instance per test. The engine has to be started
    /// before the last registration, because the PropertyModule put into Root is taken from that
    /// engine.
    /// </summary>
    public MenuLanguageTests()
    {
        LocalizationManager.UseTerms(null);
        QualitySettings.Configure(QualityTable.Names);
        GameSettings.Forget();
        var engine = StartEngine();
        Root.RegisterInstance(engine.GetModule<PropertyModule>());
        KR_LodoutData.Forget();
    }

    /// <summary>
    /// Undoes what the tests leave in static state: a stored language would otherwise decide the
    /// language of a later test's menu, and the settings test leaves the listener's volume at 0.4.
    /// The base class is disposed last, after the resets have run.
    /// </summary>
    public override void Dispose()
    {
        LocalizationManager.UseTerms(null);
        PlayerPrefs.DeleteKey(LocalizationManager.LanguagePrefKey);
        KR_LodoutData.Forget();
        GameSettings.Forget();
        Velkars.Engine.Audio.AudioListener.Volume = 1f;
        base.Dispose();
    }

    /// <summary>Labels of the loaded menu that read as a term's text in <paramref name="language"/> but differ from its text in the current one.</summary>
    private static List<string> StaleLabels(string language)
    {
        // Two ways to judge a label: by the term it carries, or, lacking one, by searching the old
        // language's table for its text. The result is a list of readable lines, empty when
        // nothing is stale.
        var stale = new List<string>();
        foreach (Text label in EngineObject.FindObjectsOfType<Text>(includeInactive: true))
        {
            // A label that follows its own term takes the new text when it is next shown.
            if (label.GetComponent<Localize>() != null && !label.GameObject.ActiveInHierarchy)
                continue;
            // A label marked Fixed is meant to keep its text through a switch, so it would be a
            // false hit here.
            if (label.GetComponent<TermLabel>() is { Fixed: true })
                continue;
            if (label.GetComponent<TermLabel>() is { } bound)
            {
                // A term with no text in the current language is expected to show its own key,
                // hence the fallback.
                string shown = LocalizationManager.GetTranslation(bound.Term) ?? bound.Term;
                // Both halves are needed. A label that differs from its term's present text may
                // have been given another text on purpose; it counts as stale when what it shows
                // is also exactly the old language's text.
                if (label.Value != shown && label.Value == LocalizationManager.GetTranslation(bound.Term, language))
                    stale.Add($"{label.GameObject.Name}: \"{label.Value}\" (built with {bound.Term})");
                // A label with a term is settled here and must not reach the search by text, which
                // could match it to another term with the same wording.
                continue;
            }
            // Text that belongs to no term in the old language, such as a number or a player's
            // name, cannot be stale and is passed over.
            if (LocalizationManager.TermOf(label.Value, language) is not { } found)
                continue;
            string now = LocalizationManager.GetTranslation(found.Term) ?? found.Term;
            // TermOf also tells whether the label shows the term in capitals, so the new text is
            // raised the same way before comparing. Without this a correct "SPIELEN" would be
            // compared with "Spielen" and reported.
            if (found.Upper)
                now = now.ToUpperInvariant();
            // A word spelled alike in both languages passes, since it equals the current text as
            // well.
            if (label.Value != now)
                stale.Add($"{label.GameObject.Name}: \"{label.Value}\" (term {found.Term})");
        }
        return stale;
    }

    /// <summary>
    /// Finds the caption of a named control: the object called "Text" whose direct parent has the
    /// given name. It looks through inactive screens too, takes the first match, and throws if
    /// there is none, so a renamed button fails the test at once.
    /// </summary>
    private static Text Label(string objectName) =>
        EngineObject.FindObjectsOfType<Text>(includeInactive: true).First(t => t.GameObject.Name == "Text" && t.Transform.Parent?.Name == objectName);

    /// <summary>
    /// Switches there and back, because a label could follow the first change and lose its term in
    /// doing so. The sweep is given the language just left, and a handful of exact German captions
    /// guard against the sweep passing on labels it could not recognise.
    /// </summary>
    [Fact]
    public void After_a_switch_no_menu_label_is_left_in_the_language_before_and_switching_back_leaves_none_of_the_other()
    {
        MainMenuScene.Build();
        Host.Frames(3);
        Assert.Equal("English", LocalizationManager.CurrentLanguage);
        // Kept as a string, so that it can be compared after the label itself has changed and
        // again after it has changed back.
        string play = Label("PlayButton").Value;

        SettingsChanger.SetLanguage("German");
        Host.Frames(2);
        var stale = StaleLabels("English");
        Assert.True(stale.Count == 0, string.Join("\n", stale));
        Assert.NotEqual(play, Label("PlayButton").Value);
        Assert.Equal("Zurück", Label("BackButton").Value);
        Assert.Equal("Datenschutzerklärung", Label("PrivacyButton").Value);
        Assert.Equal("Speichern", Label("SaveButton").Value);
        Assert.Equal("SPIELEN", Label("PlayButton").Value);
        Assert.Equal("English", Label("Language English").Value);   // a language's name is its own

        SettingsChanger.SetLanguage("English");
        Host.Frames(2);
        stale = StaleLabels("German");
        Assert.True(stale.Count == 0, string.Join("\n", stale));
        Assert.Equal(play, Label("PlayButton").Value);
    }

    /// <summary>
    /// Covers text put together in code, where the whole label matches no single term: a translated
    /// word with " (0)" after it, or an amount before a currency's name. Going on from German to
    /// Japan shows that a relabelled text can be relabelled again, without passing through English.
    /// </summary>
    [Fact]
    public void A_label_made_of_a_key_s_text_and_a_count_takes_the_new_language_the_moment_it_is_switched()
    {
        MainMenuScene.Build();
        Host.Frames(3);
        var chat = EngineObject.FindObjectOfType<Velkars.Chat.MainMenuUIChatWindow>(includeInactive: true)!;
        Text players = chat._playersLabel!;
        Assert.Equal(LocalizationManager.GetTranslation(Velkars.Chat.MainMenuChatPanel.PlayersKey, "English") + " (0)", players.Value);
        // An achievement's reward: an amount and a currency's name in a label of its own.
        var reward = new GameObject("Reward").AddComponent<Text>();
        // The text is composed while the menu is in English and assigned as a plain string, so the
        // later German and Japanese readings can come from nothing but the relabelling.
        reward.Value = Velkars.Progression.MainMenuUiPlayerInfoAchievementPanelBehaviour.RewardText(20, CurrencyType.HARD);

        SettingsChanger.SetLanguage("German");   // no frame in between: the switch itself relabels
        Assert.Equal(LocalizationManager.GetTranslation(Velkars.Chat.MainMenuChatPanel.PlayersKey, "German") + " (0)", players.Value);
        // The currency's term may carry spaces at its ends, so it is trimmed to leave exactly one
        // space after the amount.
        Assert.Equal("20 " + LocalizationManager.GetTranslation("Golds", "German")!.Trim(), reward.Value);
        SettingsChanger.SetLanguage("Japan");
        Assert.Equal(LocalizationManager.GetTranslation(Velkars.Chat.MainMenuChatPanel.PlayersKey, "Japan") + " (0)", players.Value);
        Assert.Equal("20 " + LocalizationManager.GetTranslation("Golds", "Japan")!.Trim(), reward.Value);
    }

    /// <summary>
    /// Goes the other way from the first test: the menu is built in German and switched to English
    /// while the play screen is open, so active labels are the ones under test.
    /// </summary>
    [Fact]
    public void The_play_screen_s_cards_read_in_the_new_language_the_moment_it_is_switched_with_the_screen_open()
    {
        PlayerPrefs.SetString(LocalizationManager.LanguagePrefKey, "German");
        // The language is set before the scene is built, so the cards are made with German text
        // from the start.
        LocalizationManager.CurrentLanguage = "German";
        MainMenuScene.Build();
        Host.Frames(3);
        EngineObject.FindObjectOfType<MainMenuUiState>()!.ChangeState(UserInterfaceState.PlayGame, false);
        Host.Frames(3);
        var panel = EngineObject.FindObjectOfType<MainMenuUiPlayGamePanelBehaviour>(includeInactive: true)!;
        Assert.True(panel.GameObject.ActiveInHierarchy);
        Text record = EngineObject.FindObjectsOfType<Text>(includeInactive: true).Single(t => t.GameObject.Name == "Record");
        Assert.Equal("Abschüsse: 0", record.Value);
        var cardTexts = panel.GetComponentsInChildren<Text>(true).Where(t => t.Value.Length > 0).ToList();
        // Keyed by the label object, with its German text copied as the value. After the switch
        // the key gives the new text and the value the old one.
        var german = cardTexts.ToDictionary(t => t, t => t.Value);

        SettingsChanger.SetLanguage("English");   // no frame in between: the switch itself relabels
        Assert.Equal("Kills: 0", record.Value);
        // Every card's label that read German now reads otherwise (a digit or a name may read the same in both).
        var unchanged = german.Where(p => p.Key.Value == p.Value && p.Value.Any(char.IsLetter) && !p.Key.GetComponent<TermLabel>()?.Fixed == true)
            .Select(p => $"{p.Key.Transform.Parent?.Name}/{p.Key.GameObject.Name}: \"{p.Value}\"").ToList();
        Assert.True(unchanged.Count == 0, "left in German: " + string.Join(" | ", unchanged));
        // Looks again after two frames, in case a screen's own update writes the record anew and
        // puts back a text from before the switch.
        Host.Frames(2);
        Assert.Equal("Kills: 0", record.Value);
    }

    /// <summary>
    /// Labels that do not read as they should in the current language: one that knows its term shows another text
    /// than the term's; one known only by its text reads as a term's text in <paramref name="before"/> that differs
    /// now, or as a text several terms share (it cannot be told which it shows, so it would not be relabelled).
    /// </summary>
    private static List<string> MisreadLabels(string before)
    {
        // Stricter than StaleLabels. A label with a term must show exactly that term's text,
        // whatever else it might read, and a label without one is reported if its text is shared
        // by several terms, even when it looks right now.
        var wrong = new List<string>();
        foreach (Text label in EngineObject.FindObjectsOfType<Text>(includeInactive: true))
        {
            // Here a Localize label is skipped whether it is active or not, as is a Fixed one.
            if (label.GetComponent<Localize>() != null || label.GetComponent<TermLabel>() is { Fixed: true })
                continue;
            string where = $"{label.Transform.Parent?.Name}/{label.GameObject.Name}: \"{label.Value}\"";
            // An empty term counts as no term, so such a label falls through to the checks by
            // text.
            if (label.GetComponent<TermLabel>() is { Term.Length: > 0 } bound)
            {
                if (label.Value != bound.TextIn(LocalizationManager.CurrentLanguage))
                    wrong.Add($"{where} (term {bound.Term} reads \"{bound.TextIn(LocalizationManager.CurrentLanguage)}\")");
                continue;
            }
            // Must come before the lookup of a single term: for a shared text such as "Ace", one
            // answer would hide that the achievement and the paint translate differently.
            if (LocalizationManager.TermsSharing(label.Value, before) is { Count: > 0 } rivals)
                wrong.Add($"{where} (shared by {string.Join(", ", rivals.Select(r => r.Term))}, shown with no term)");
            else if (LocalizationManager.TermOf(label.Value, before) is { } found)
            {
                // The same rule as in StaleLabels: the key stands in for a missing translation,
                // and capitals are matched to the way the label was shown.
                string now = LocalizationManager.GetTranslation(found.Term) ?? found.Term;
                if (label.Value != (found.Upper ? now.ToUpperInvariant() : now))
                    wrong.Add($"{where} (term {found.Term})");
            }
        }
        return wrong;
    }

    /// <summary>
    /// Centres on one English word with two German ones: "Ace" is "Fliegerass" as an achievement
    /// and "Ass" as a paint. Going by text alone could not tell them apart on the way from English
    /// to German, so both labels have to remember their terms.
    /// </summary>
    [Fact]
    public void The_pilot_screen_s_achievements_and_the_hangar_s_paints_read_their_own_terms_through_english_german_english()
    {
        MainMenuScene.Build();
        Host.Frames(3);
        var states = EngineObject.FindObjectOfType<MainMenuUiState>()!;
        // Every screen of the menu is shown once, so each has put up its texts before the switch.
        foreach (var state in new[] { UserInterfaceState.PlayGame, UserInterfaceState.CustomGames, UserInterfaceState.Packages, UserInterfaceState.PremiumMenu,
                     UserInterfaceState.Upgrades, UserInterfaceState.Leagues, UserInterfaceState.Settings, UserInterfaceState.MainMenu, UserInterfaceState.PlayerInfo })
        {
            // PlayerInfo is last in the list, so the pilot screen is the one left open when its
            // panel is looked up and its achievements are opened.
            states.ChangeState(state, true);
            Host.Frames(2);
        }
        var pilot = EngineObject.FindObjectOfType<Velkars.Progression.MainMenuUiPlayerInfoPanelBehaviour>()!;
        pilot.OpenAchievements();
        Host.Frames(2);
        var labels = EngineObject.FindObjectsOfType<Text>(includeInactive: true);
        // The tile is picked by the achievement's ID and the paint by its parent's name, because
        // their shared English text could not tell one from the other. Single makes the test fail
        // if either is missing or doubled.
        Text aceTile = labels.Single(t => t.GameObject.Name == "Name" && t.GetComponentInParent<Velkars.Progression.AchievementUiItem>(includeInactive: true) is { } tile
            && tile.GetReference()?.GetID() == "ace");
        Text acePaint = labels.Single(t => t.GameObject.Name == "Name" && t.Transform.Parent?.Name == "Camo_camo_ace");
        // The achievement and the paint share their English name; each is its own term.
        Assert.Equal(("Ace", "Ace"), (aceTile.Value, acePaint.Value));
        // Checks the test's own ground: if the two names stopped being the same in English, the
        // steps below would no longer exercise a shared text.
        Assert.Contains("Ace", LocalizationManager.AmbiguousTexts("English"));
        Assert.Empty(MisreadLabels("German"));

        // A pilot who called themselves after a term ("Missile": Rakete in German) keeps their name.
        var names = EngineObject.FindObjectsOfType<Velkars.Progression.UITextPlayerName>(includeInactive: true);
        // Assert.All passes on an empty collection, so without this the check on player names
        // could succeed with no name to check.
        Assert.NotEmpty(names);
        foreach (var name in names)
            name.CurrentPlayerName = "Missile";
        // Opened before the switches so that messages logged while relabelling are caught; they
        // are read at the end of the test.
        using var log = new LogCapture();
        // Each entry holds the language to switch to, the one being left, and the expected texts
        // of the tile and the paint. The second round returns both to "Ace".
        foreach (var (language, before, achievement, paint) in new[] { ("German", "English", "Fliegerass", "Ass"), ("English", "German", "Ace", "Ace") })
        {
            SettingsChanger.SetLanguage(language);
            Host.Frames(2);
            Assert.Equal((achievement, paint), (aceTile.Value, acePaint.Value));
            Assert.All(names, n => Assert.Equal("Missile", n.CurrentPlayerName));
            var wrong = MisreadLabels(before);
            Assert.True(wrong.Count == 0, language + ":\n" + string.Join("\n", wrong));
        }
        // Back on the pilot screen the selected achievement's detail reads its own name too.
        SettingsChanger.SetLanguage("German");
        // Leaves the achievements and opens them again after the switch, so the detail is filled
        // by selecting the tile in German and not carried over from before.
        pilot.OpenStatistics();
        Host.Frames(1);
        var tile = aceTile.GetComponentInParent<Velkars.Progression.AchievementUiItem>(includeInactive: true)!;
        pilot.OpenAchievements();
        tile.Select();
        Host.Frames(1);
        Assert.Equal("Fliegerass", pilot.Achievements!.AchievementName!.Value);
        Assert.Empty(MisreadLabels("English"));
        // No label of the menu was left for want of its term: none reads a text several terms share without its own.
        var refused = log.Where(l => l.Text.Contains("the text of several terms", StringComparison.Ordinal)).Select(l => l.Text).ToList();
        // The message is matched by its wording, so if the logged sentence changes, the filter
        // must change with it or this check passes on nothing.
        Assert.True(refused.Count == 0, string.Join("\n", refused));
    }

    /// <summary>
    /// Builds the menu in Japanese from the start, with no switch, so it finds labels whose term
    /// has no Japanese text of its own or that were filled in before the language was looked up.
    /// </summary>
    [Fact]
    public void The_japanese_menu_has_no_label_left_in_english()
    {
        PlayerPrefs.SetString(LocalizationManager.LanguagePrefKey, "Japan");
        LocalizationManager.CurrentLanguage = "Japan";
        MainMenuScene.Build();
        Host.Frames(3);
        var english = new List<string>();
        foreach (Text label in EngineObject.FindObjectsOfType<Text>(includeInactive: true))
        {
            // Labels without a term are left out, as are fixed ones, which may keep a Latin
            // spelling by intent.
            if (label.GetComponent<TermLabel>() is not { Fixed: false } bound)
                continue;
            string? inEnglish = LocalizationManager.GetTranslation(bound.Term, "English");
            // Equal text is a fault just where it is a word: a label of digits or signs has no
            // ASCII letter and passes, and "OK" is accepted as the same in both languages.
            if (inEnglish != null && label.Value == inEnglish && label.Value.Any(char.IsAsciiLetter) && label.Value != "OK")
                english.Add($"{label.GameObject.Name}: \"{label.Value}\" ({bound.Term})");
        }
        Assert.True(english.Count == 0, string.Join("\n", english));
    }

    /// <summary>
    /// The three captions include two long ones and one in capitals, tried with a short and a
    /// longer key name on a button of 280 by 80.
    /// </summary>
    [Theory]
    [InlineData("Schließen", "Enter")]
    [InlineData("Spiel beenden", "Esc")]
    [InlineData("ABHOLEN", "Enter")]
    public void A_button_s_label_stays_clear_of_its_key_hint(string label, string key)
    {
        var canvas = Velkars.UI.ScreenParts.MakeCanvas("Buttons", 0);
        var button = MenuLook.Button(canvas.Transform, "Button", label, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(280, 80), hint: key);
        Text text = button.Transform.Find("Text")!.GetComponent<Text>()!, hint = button.Transform.Find("Hint")!.GetComponent<Text>()!;
        // Heights above the button's lower edge (both texts stretch over the button with their own insets); the
        // headless face's baseline is 0.8 em below a glyph's top and its capitals stand 0.72 em over the baseline.
        float Above(Text t, float y) => t.RectTransform.OffsetMin.Y + y - t.RectTransform.Rect.Y;
        // The lowest baseline of the caption, so if the words wrap, the bottom line counts. A
        // glyph of size 20 whose top is at 30 has its baseline at 30 - 16 = 14.
        float labelBaseline = text.Layout.Glyphs.Min(g => Above(text, g.Position.Y - 0.8f * g.Size));
        // The highest top of the hint's capitals. They start 0.8 - 0.72 = 0.08 em below the
        // glyph's top, so at size 20 a glyph with its top at 30 reaches 28.4.
        float keyTop = hint.Layout.Glyphs.Max(g => Above(hint, g.Position.Y - 0.08f * g.Size));
        Assert.True(labelBaseline > keyTop, $"{label}: its baseline at {labelBaseline} runs into {key} reaching {keyTop}");
        // Staying clear of the hint must not be bought by cutting the caption.
        Assert.True(text.Layout.Fits);
    }

    /// <summary>
    /// Calls RewardText directly, with no menu built, so it tests the composing and not the
    /// relabelling.
    /// </summary>
    [Theory]
    [InlineData("English", CurrencyType.HARD, "20 gold")]
    [InlineData("German", CurrencyType.HARD, "20 Gold")]
    [InlineData("German", CurrencyType.SOFT, "500 Credits")]
    [InlineData("Japan", CurrencyType.HARD, "20 ゴールド")]
    public void An_achievement_s_reward_names_its_currency_in_the_current_language(string language, CurrencyType currency, string expected)
    {
        LocalizationManager.CurrentLanguage = language;
        // The amount is read off the expected text: one that starts with "20" is asked for with
        // 20, any other with 500. A new row with a third amount needs this choice extended.
        Assert.Equal(expected, Velkars.Progression.MainMenuUiPlayerInfoAchievementPanelBehaviour.RewardText(expected.StartsWith("20") ? 20 : 500, currency));
    }

    /// <summary>
    /// Changes quality and volume on the open screen, then picks a language without pressing save.
    /// If the switch rebuilt the screen from stored settings, the unsaved values would be lost, and
    /// the checks on both the controls and the live volume would show it.
    /// </summary>
    [Fact]
    public void A_language_chosen_on_the_settings_screen_keeps_the_quality_and_volume_set_there_before_saving()
    {
        MainMenuScene.Build();
        Host.Frames(3);
        var screen = EngineObject.FindObjectOfType<MainMenuUiSettingsBehaviour>(includeInactive: true)!;
        screen.GameObject.SetActive(true);
        Host.Step();
        var options = screen.Options!;
        // The third quality level, or the last one if fewer are configured, so the index stays
        // within the table.
        int quality = Math.Min(2, QualitySettings.Count - 1);
        // The quality is stepped up one level per call, as a player would do with the arrow, until
        // the target is reached.
        while (options.CurrentQuality < quality)
            options.GameQuality(true);
        options.VolumenSlider!.Value = 0.4f;
        // The toggles stand in the order of GetAllLanguages, so a language's index there finds its
        // toggle. Setting IsOn acts as the player's click.
        screen.LanguageToggles[LocalizationManager.GetAllLanguages().IndexOf("German")].IsOn = true;
        Host.Step();
        Assert.Equal("German", LocalizationManager.CurrentLanguage);
        Assert.Equal(quality, options.CurrentQuality);
        Assert.Equal(bl_AllOptions.QualityName(quality).ToUpper(System.Globalization.CultureInfo.CurrentCulture), options.QualityText!.Value);
        // Written out as a literal beside the computed comparison, which would also hold if the
        // name had stayed in English.
        Assert.Equal("HOCH", options.QualityText.Value);
        Assert.Equal("40%", options.VolumenText!.Value);
        Assert.Equal(0.4f, options.VolumenSlider.Value, 3);
        Assert.Equal(0.4f, Velkars.Engine.Audio.AudioListener.Volume, 3);

        // The mouse sensitivity's slider spans the whole stored range, 0.1 to 5.
        var mouse = EngineObject.FindObjectsOfType<Velkars.Engine.UI.Controls.Slider>(includeInactive: true).Single(s => s.GameObject.Name == "MouseSlider");
        Assert.Equal((Velkars.Vehicles.ControlSetting.MinMouseSensitivity, Velkars.Vehicles.ControlSetting.MaxMouseSensitivity), (mouse.MinValue, mouse.MaxValue));
        // Pins the upper end as a number, since the comparison above would still hold if both the
        // constant and the slider were changed together.
        Assert.Equal(5f, mouse.MaxValue);
    }

    /// <summary>
    /// Runs through four languages on one open screen. The sensitivity shows the decimal sign: 1.5
    /// is written "1,5" in German and Russian, "1.5" in Japanese and English, though the slider is
    /// not touched between switches.
    /// </summary>
    [Fact]
    public void The_settings_screen_names_each_language_in_its_own_words_and_writes_the_sensitivity_as_the_language_does()
    {
        MainMenuScene.Build();
        Host.Frames(3);
        var screen = EngineObject.FindObjectOfType<MainMenuUiSettingsBehaviour>(includeInactive: true)!;
        screen.GameObject.SetActive(true);
        Host.Step();
        // Set once, so a later change in the written number comes from the language and not from
        // the slider.
        screen.MouseSlider!.Value = 1.5f;
        Assert.Equal("1.5", screen.MouseText!.Value);
        // The wide face's glyphs of the other languages' names are asked for while the menu is still in English.
        Assert.Contains(char.ConvertToUtf32("語", 0), Font.Prepared(_ => true));
        Assert.Contains(char.ConvertToUtf32("국", 0), Font.Prepared(_ => true));
        foreach (var (language, name, sensitivity) in new[] { ("German", "Deutsch", "1,5"), ("Japan", "日本語", "1.5"), ("Russian", "Русский", "1,5"),
                     ("English", "English", "1.5") })
        {
            screen.LanguageToggles[LocalizationManager.GetAllLanguages().IndexOf(language)].IsOn = true;
            Host.Step();
            Assert.Equal(language, LocalizationManager.CurrentLanguage);
            Assert.Equal(sensitivity, screen.MouseText.Value);
            // Whatever the language shown, every button keeps its language's own name.
            foreach (string each in LocalizationManager.GetAllLanguages())
                Assert.Equal(LanguageListScreen.OwnName(each), Label("Language " + each).Value);
            Assert.Equal(name, Label("Language " + language).Value);
        }
        string[] own = ["English", "Русский", "Français", "Italiano", "Deutsch", "Español", "Español (México)", "日本語", "한국어", "Português",
            "Português (Brasil)", "简体中文", "繁體中文"];
        // Both sides are sorted, so the order of the languages does not matter, but a missing,
        // extra or doubled name still fails. A new language therefore needs its own name added to
        // the list above.
        Assert.Equal(own.Order(), LocalizationManager.GetAllLanguages().Select(l => Label("Language " + l).Value).Order());
    }

    /// <summary>
    /// The same label is kept through the loop and CurrentLanguage is assigned directly, so the
    /// notice has to follow the change without a frame in between and then fit its box at that
    /// language's length.
    /// </summary>
    [Fact]
    public void The_offline_leagues_notice_is_read_whole_in_every_language()
    {
        MainMenuScene.Build();
        Host.Frames(2);
        Text hint = EngineObject.FindObjectsOfType<Text>(includeInactive: true)
            .Single(t => t.GameObject.Name == "Hint" && t.Transform.Parent?.Name == "NoConnection");
        foreach (string language in LocalizationManager.GetAllLanguages())
        {
            LocalizationManager.CurrentLanguage = language;
            Assert.Equal(LocalizationManager.GetTranslation("LeagueNoConnectionHint"), hint.Value);
            Assert.True(hint.Layout.Fits, language + ": the notice is cut");
        }
    }

    /// <summary>
    /// Both texts are read from static members after the language is set, with no screen built, so
    /// a value stored once in an earlier language would fail here.
    /// </summary>
    [Theory]
    [InlineData("English", "Flares", "SUICIDE!")]
    [InlineData("Russian", "Ловушка", "САМОУБИЙСТВО!")]
    [InlineData("German", "Täuschkörper", "SELBSTMORD!")]
    public void The_flare_category_and_the_self_kill_read_in_the_current_language(string language, string flares, string suicide)
    {
        LocalizationManager.CurrentLanguage = language;
        Assert.Equal(flares, UICurrentItemText.FlareCategoryText);
        Assert.Equal(suicide, Velkars.Hud.KillLogElementUI.SelfKillText);
    }

    /// <summary>
    /// A beacon's mark is either a numbered term or a plain one. Point 0 reads "NAV 1", one more
    /// than its index, and that number has to survive in the other languages while the English word
    /// goes.
    /// </summary>
    [Fact]
    public void The_training_beacons_read_in_every_language()
    {
        var parent = new GameObject("Points").Transform;
        var beacon = Velkars.Missions.TrainingLevel.Point(parent, 0, new System.Numerics.Vector3(0, 100, 0))
            .GetComponent<Velkars.Missions.NavigationBeacon>()!;
        LocalizationManager.CurrentLanguage = "English";
        Assert.Equal("NAV 1", beacon.MarkText);
        beacon.Label = "HOME";
        Assert.Equal("HOME", beacon.MarkText);
        // English is left out because the checks in the loop demand that the English words are
        // gone.
        foreach (string language in LocalizationManager.GetAllLanguages().Where(l => l != "English"))
        {
            LocalizationManager.CurrentLanguage = language;
            // Set again on each round, since the round before left the label at "HOME".
            beacon.Label = Velkars.Missions.NavigationBeacon.NumberedTerm;
            Assert.Contains("1", beacon.MarkText);
            Assert.DoesNotContain("NAV", beacon.MarkText);
            beacon.Label = "HOME";
            Assert.NotEqual("HOME", beacon.MarkText);
        }
    }
    [Theory]
    [InlineData("German")]
    [InlineData("Japan")]
    [InlineData("English")]
    [InlineData("Korean")]
    [InlineData("Portuguese")]
    [InlineData("Russian")]
    public void The_training_pages_the_controls_card_and_the_next_target_button_read_in_the_current_language(string language)
    {
        LocalizationManager.CurrentLanguage = language;
        var overlay = Velkars.Missions.TrainingPages.Build();
        // The card is built under the same overlay as the pages, so one sweep covers both.
        Velkars.Hud.ControlsCard.Build(overlay.Transform, System.Numerics.Vector2.Zero);
        // Keeps the labels exactly two levels below the overlay, so a page or card nested deeper
        // would drop out of the sweep.
        var labels = EngineObject.FindObjectsOfType<Text>(includeInactive: true)
            .Where(t => t.Transform.Parent?.Parent == overlay.Transform).ToList();
        // Guards the sweep itself: with few or no labels found, the checks below would pass
        // without testing much.
        Assert.True(labels.Count > 30, "the pages and the card have too few labels: " + labels.Count);
        var english = new List<string>();
        foreach (Text label in labels)
        {
            // A label is reported when its text is a term's English wording and the current
            // language has a different one. A word spelled the same in both is let through, and
            // English itself has nothing to report.
            if (language != "English" && LocalizationManager.TermOf(label.Value, "English") is { } term
                && LocalizationManager.GetTranslation(term.Term) != label.Value)
                english.Add(label.GameObject.Name + ": " + label.Value);
        }
        Assert.True(english.Count == 0, language + " still reads English: " + string.Join(" | ", english));
        // Each is read whole in its box: a longer word is drawn smaller, not run past the card or cut.
        var cut = labels.Where(l => !l.Layout.Fits).Select(l => l.GameObject.Name + ": " + l.Value).ToList();
        Assert.True(cut.Count == 0, language + " cut: " + string.Join(" | ", cut));
        Assert.Contains(labels, l => l.Value == LocalizationManager.GetTranslation("Click or press any key to continue"));
        Assert.Equal(LocalizationManager.GetTranslation("NEXT TARGET"), LocalizationManager.Text("NEXT TARGET"));
    }
    [Theory]
    [InlineData("German")]
    [InlineData("English")]
    public void The_controls_card_names_the_landing_key_and_every_row_reads_above_its_buttons(string language)
    {
        LocalizationManager.CurrentLanguage = language;
        var card = Velkars.Hud.ControlsCard.Build(ScreenParts.MakeCanvas("Card", 0).Transform, System.Numerics.Vector2.Zero);
        var texts = card.GetComponentsInChildren<Text>();
        // Actions and keys are gathered in the same order, so the index of a key's label is also
        // that of its action. The lookup of the landing row below depends on this.
        var actions = texts.Where(t => t.GameObject.Name.StartsWith("Action ", StringComparison.Ordinal)).ToList();
        var keys = texts.Where(t => t.GameObject.Name.StartsWith("Keys ", StringComparison.Ordinal)).ToList();
        Assert.Equal(Velkars.Hud.ControlsCard.Rows.Length, actions.Count);
        int land = keys.FindIndex(k => k.Value == "C");
        Assert.True(land >= 0, "no row for C");
        Assert.Equal(LocalizationManager.GetTranslation("Land on the carrier (in its landing zone)"), actions[land].Value);
        // The buttons (80 high) sit at the card's foot: the lowest row ends above them, and every row is read whole
        // at a size still read at 1280x720.
        float lowest = actions.Min(a => a.RectTransform.AnchoredPosition.Y - a.RectTransform.SizeDelta.Y / 2);
        // ButtonY is the centre of buttons 80 high, so their top edge is 40 above it. A row may
        // touch that edge but not cross it.
        Assert.True(lowest >= Velkars.Hud.ControlsCard.ButtonY + 40, $"the last row reaches {lowest}, the buttons {Velkars.Hud.ControlsCard.ButtonY + 40}");
        foreach (var t in actions.Concat(keys))
        {
            Assert.True(t.Layout.Fits, t.GameObject.Name + " cut: " + t.Value);
            // Fitting alone is not enough, since a long text is shrunk to fit; the height keeps it
            // from becoming too small to read.
            Assert.True(t.Layout.Height >= 22, t.GameObject.Name + " drawn too small: " + t.Value);
        }
    }

    [Theory]
    [InlineData("German", "W / Pfeil hoch", "Umschalt / Leertaste", "Esc")]
    [InlineData("Japan", "W / 上矢印", "Shift / スペース", "Esc")]
    [InlineData("French", "W / Flèche haut", "Maj / Espace", "Échap")]
    [InlineData("English", "W / Up", "Shift / Space", "Escape")]
    public void The_controls_card_names_the_keys_as_a_keyboard_of_the_language_labels_them(string language, string afterburner, string zoom, string pause)
    {
        LocalizationManager.CurrentLanguage = language;
        var card = Velkars.Hud.ControlsCard.Build(ScreenParts.MakeCanvas("Card", 0).Transform, System.Numerics.Vector2.Zero);
        var rows = Velkars.Hud.ControlsCard.Rows;
        // Finds a row by its English key text in Rows and reads the label numbered with that
        // index. An unknown text gives index -1, no label is called "Keys -1", and Single throws.
        string KeysOf(string english) => card.GetComponentsInChildren<Text>()
            .Single(t => t.GameObject.Name == "Keys " + Array.FindIndex(rows, r => r.Keys == english)).Value;
        Assert.Equal(afterburner, KeysOf("W / Up"));
        Assert.Equal(zoom, KeysOf("Shift / Space"));
        Assert.Equal(pause, KeysOf("Escape"));
        // Every key cell that names a key by a word (not a bare letter) is a text of its own: the jets', the
        // helicopters' and the training pages' rows.
        var cells = rows.Concat(Velkars.Hud.ControlsCard.CopterRows)
            .Concat(Velkars.Missions.TrainingPages.Pages.SelectMany(p => p.Rows))
            .Concat(Velkars.Missions.RaviruVuve.CopterTrainingLevel.Pages.SelectMany(p => p.Rows))
            .Select(r => r.Keys).Distinct()
            .Where(k => System.Text.RegularExpressions.Regex.IsMatch(k, "\\p{L}{2}"));
        // Asks for an English text because that proves the term exists at all. Two letters side by
        // side mark a word, so "W / Up" is checked while "C" is not.
        Assert.All(cells, k => Assert.NotNull(LocalizationManager.GetTranslation(k, "English")));
    }

    /// <summary>
    /// The template is loaded in English first and instantiated after the change to German, so the
    /// copy has to look its terms up again and cannot keep the texts it was built with.
    /// </summary>
    [Fact]
    public void A_battle_screen_made_from_its_template_built_in_English_reads_in_the_language_chosen_since()
    {
        LocalizationManager.CurrentLanguage = "English";
        Velkars.Hud.BattleUiTemplates.Register();
        string path = Gui.ScreensPath + Velkars.Hud.BattleUiSpawner.DefaultTemplateName;
        Assert.NotNull(Velkars.Engine.Content.Templates.Load(path));   // the template, made once, in English
        LocalizationManager.CurrentLanguage = "German";
        var screen = Velkars.Engine.Content.Templates.Instantiate(path)!;
        var swap = screen.GetComponentsInChildren<Text>(true).Single(t => t.Transform.Parent?.Name == Velkars.Hud.BattleUiTemplates.SwapTargetName
            && t.GetComponent<TermLabel>() != null);
        // The first check compares with the German table; the second makes sure that the German
        // text is a different one, without which the first would prove little.
        Assert.Equal(LocalizationManager.GetTranslation("NEXT TARGET", "German"), swap.Value);
        Assert.NotEqual("NEXT TARGET", swap.Value);
        // So does the warning over the flares counter, shown when a missile comes.
        var flares = screen.GetComponentsInChildren<Text>(true).Single(t => t.GameObject.Name == "FlaresHint");
        // The hint has to be switched on first, as its text is due to be right when it is shown.
        flares.GameObject.SetActive(true);
        Assert.Equal("TÄUSCHKÖRPER!", flares.Value);
    }

    [Fact]
    public void The_strip_s_buy_badges_read_in_the_current_language()
    {
        // The player's language is known before the menu is built, as on a start after the choice.
        PlayerPrefs.SetString(LocalizationManager.LanguagePrefKey, "Japan");
        // Stored preference and current language are set alike before the build, and the check
        // below confirms that building the menu did not change the language.
        LocalizationManager.CurrentLanguage = "Japan";
        MainMenuScene.Build();
        Host.Frames(3);
        var badges = EngineObject.FindObjectsOfType<Text>(includeInactive: true)
            .Where(t => t.GameObject.Name == "Reason" && t.Transform.Parent?.Name == "Padlock" && t.Value.Length > 0).ToList();
        // Needed because the check that no badge reads "BUY" would hold for an empty list.
        Assert.NotEmpty(badges);
        Assert.Equal("Japan", LocalizationManager.CurrentLanguage);
        Assert.DoesNotContain(badges, b => b.Value == "BUY");
        Assert.Contains(badges, b => b.Value == LocalizationManager.GetTranslation("BUY"));

        // A locked guided missile shows both badges: the missile's and BUY stand side by side, each read whole.
        Assert.NotEmpty(EngineObject.FindObjectsOfType<MainMenuUiAircraftSliderItem>(includeInactive: true));
        foreach (var entry in EngineObject.FindObjectsOfType<MainMenuUiAircraftSliderItem>(includeInactive: true))
        {
            var weapon = (RectTransform)entry.Transform.Find("WeaponBadge")!;
            var padlock = (RectTransform)entry.Transform.Find("Lock")!.Find("Padlock")!;
            // Edges are worked out from the centre and half the width: a badge centred at 10 and
            // 40 wide ends at 30. Touching edges are allowed.
            float weaponRight = weapon.AnchoredPosition.X + weapon.SizeDelta.X / 2, padlockLeft = padlock.AnchoredPosition.X - padlock.SizeDelta.X / 2;
            Assert.True(weaponRight <= padlockLeft, $"the missile badge (to {weaponRight}) runs under BUY (from {padlockLeft})");
        }
        foreach (string language in new[] { "German", "Japan", "English" })
        {
            LocalizationManager.CurrentLanguage = language;
            Text homing = EngineObject.FindObjectsOfType<Text>(includeInactive: true).First(t => t.Transform.Parent?.Name == "WeaponBadge");
            // The text is written into one existing badge by hand, which measures the word in that
            // box for each language without needing a locked missile on show.
            homing.Value = LocalizationManager.Text("HOMING");
            Assert.True(homing.Layout.Fits, language + ": " + homing.Value + " is cut");
        }
        // The longest names stay inside their entry, at a size still read.
        Text name = EngineObject.FindObjectsOfType<Text>(includeInactive: true).First(t => t.GameObject.Name == "Name" && t.Transform.Parent?.Name == "StripEntry");
        foreach (string longName in new[] { "Magnesium-Täuschkörper", "AIM-9 Infrarotrakete", "Schwere Täuschkörper" })
        {
            name.Value = longName;
            // The size actually drawn is checked as well as the fit, because a long name is shrunk
            // to stay inside its entry.
            Assert.True(name.Layout.Fits && name.DrawnFontSize >= 10, $"{longName}: drawn at {name.DrawnFontSize}, fits {name.Layout.Fits}");
        }
    }
    /// <summary>
    /// The pause screen is built after the language is set, with a callback that does nothing. The
    /// day caption is compared with its {0} still in place, as the term's text is fetched here
    /// without a day number.
    /// </summary>
    [Theory]
    [InlineData("German", "Pausiert", "Kampf verlassen (L)", "Tag {0}")]
    [InlineData("Japan", "一時停止中", "戦闘を離脱 (L)", "{0}日目")]
    public void The_pause_screen_and_the_day_captions_read_in_the_current_language(string language, string caption, string leave, string day)
    {
        LocalizationManager.CurrentLanguage = language;
        var pause = Velkars.Hud.BattlePauseScreen.Build(() => { });
        Assert.NotNull(pause);
        var labels = EngineObject.FindObjectsOfType<Text>(includeInactive: true).Select(t => t.Value).ToList();
        Assert.Contains(caption, labels);
        Assert.Contains(leave, labels);
        // ResumeLabel is the English wording, so finding it among the labels would mean the button
        // was not translated.
        Assert.DoesNotContain(Velkars.Hud.BattlePauseScreen.ResumeLabel, labels);
        Assert.Equal(day, LocalizationManager.Text(Velkars.Progression.UiDailyRewards.DayTerm));
    }
}
