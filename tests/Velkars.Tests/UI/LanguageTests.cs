/*
 * Exercises the static language tables in LocalizationManager through what is built on them: the
 * service, the start-up chooser, the language list and the labels. The constructor swaps the
 * tables for three small rows, and some tests swap in rows of their own before they make labels.
 * Setting CurrentLanguage rewrites table labels at once, so their texts are read right after it,
 * while the chooser and the list page need the host stepped first. Tables and device language are
 * shared state, so Dispose puts them back.
 */
using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Shared.SharedLogic.Design;
using Velkars.UI;

namespace Velkars.Tests.UI;

/// <summary>The language tables, the game's localisation service over them, the first-start choice and the language list.</summary>
public class LanguageTests : UIWorld
{
    /// <summary>
    /// Field initialisers run before the base constructor, so this keeps the device language from
    /// before UIWorld sets anything up and before a test assigns another.
    /// </summary>
    private readonly SystemLanguage _deviceLanguage = Application.Current.SystemLanguage;

    /// <summary>
    /// The gaps matter: Score has no Russian text and Title has only an English one, which gives
    /// the fallback to English something to act on.
    /// </summary>
    public LanguageTests() => LocalizationManager.UseTerms(new[]
    {
        new LocalizationDef { Id = "Hello", en_US = "Hello", fr_FR = "Bonjour", ru_RU = "Привет" },
        new LocalizationDef { Id = "Score", en_US = "{0} of {1}", fr_FR = "{0} sur {1}" },
        new LocalizationDef { Id = "Title", en_US = "Hangar" },
    });

    public override void Dispose()
    {
        Application.Current.SystemLanguage = _deviceLanguage;
        // Null takes the test rows out again, so that they do not reach the tests that follow.
        LocalizationManager.UseTerms(null);
        base.Dispose();
    }

    [Fact]
    public void The_service_reads_the_tables_and_every_language_change_through_it_is_announced()
    {
        var service = Spawn<OrvaneLocalization>();
        Assert.Equal("English", service.CurrentLocale);
        // The rows fill only three text columns, yet thirteen languages are listed: the list does
        // not depend on which texts are present.
        Assert.Equal(13, service.Languages.Count);
        Assert.Contains("Japan", service.Languages);
        Assert.Equal("3 of 5", service.Format("Score", 3, 5));
        // A format that asks for more arguments than it gets returns the key instead of throwing.
        Assert.Equal("Score", service.Format("Score", 3));                 // {1} without a second argument
        Assert.Equal("Missing", service.Format("Missing", 1));
        Assert.Equal("Missing", service.Get("Missing"));

        int changes = 0;
        service.OnChangeLocale += () => changes++;
        service.CurrentLocale = "French";
        service.CurrentLocale = "French";                                  // announced again, also unchanged
        Assert.Equal(2, changes);
        Assert.Equal("Bonjour", service.Get("Hello"));
        Assert.Equal("Hangar", service.Get("Title"));                      // no French text: the English one
        service.CurrentLocale = "ru_RU";                                   // a text column names its language too
        Assert.Equal(("Russian", "Привет"), (service.CurrentLocale, service.Get("Hello")));
        // An unknown name leaves the language as it was and logs a warning that contains the name;
        // nothing is thrown.
        service.CurrentLocale = "Klingon";
        Assert.Equal("Russian", service.CurrentLocale);
        Assert.Contains(Warnings, w => w.Contains("Klingon"));
    }

    /// <summary>
    /// Ukrainian and Belarusian are sent to the Russian table, and Japanese to the one named
    /// "Japan", so matching by the device language's own name is not enough for these three.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Ukrainian, "Russian")]
    [InlineData(SystemLanguage.Belarusian, "Russian")]
    [InlineData(SystemLanguage.Japanese, "Japan")]
    [InlineData(SystemLanguage.French, "French")]
    [InlineData(SystemLanguage.Dutch, "English")]                          // "Dutch" has no table: the language stays
    public void The_first_start_takes_the_device_language_two_frames_after_starting(SystemLanguage device, string language)
    {
        Application.Current.SystemLanguage = device;
        Spawn<StartLanguageChooser>();
        // One step is too early: the language must still be English here, and only the two further
        // frames bring the choice.
        Host.Step();
        Assert.Equal("English", LocalizationManager.CurrentLanguage);
        Host.Frames(2);
        Assert.Equal(language, LocalizationManager.CurrentLanguage);
        // The automatic choice is not stored, so the next start looks at the device language
        // again.
        Assert.False(PlayerPrefs.HasKey(LocalizationManager.LanguagePrefKey));
    }

    [Fact]
    public void The_device_language_choice_is_logged_as_the_first_start_only_on_the_first_start()
    {
        Application.Current.SystemLanguage = SystemLanguage.French;
        // Calling Choose directly skips the wait of two frames that the theory above steps
        // through.
        Spawn<StartLanguageChooser>().Choose();
        Spawn<StartLanguageChooser>().Choose();   // the next start: still no stored choice
        Assert.Equal("French", LocalizationManager.CurrentLanguage);
        // Two calls give one line of each kind: the first logs FirstStartLog, the second
        // DeviceLanguageLog. The language key is absent throughout, so the first start has to be
        // recognised by something other than that key.
        Assert.Single(Infos, i => i == StartLanguageChooser.FirstStartLog + "French");
        Assert.Single(Infos, i => i == StartLanguageChooser.DeviceLanguageLog + "French");
        Assert.False(PlayerPrefs.HasKey(LocalizationManager.LanguagePrefKey));
    }

    [Fact]
    public void A_stored_choice_wins_and_a_fixed_start_language_that_does_not_exist_is_reported()
    {
        Application.Current.SystemLanguage = SystemLanguage.Japanese;
        // The stored German outranks the Japanese device language.
        PlayerPrefs.SetString(LocalizationManager.LanguagePrefKey, "German");
        Spawn<StartLanguageChooser>().Choose();
        Assert.Equal("German", LocalizationManager.CurrentLanguage);

        // Without the stored choice the next chooser has to decide by its own settings.
        PlayerPrefs.DeleteKey(LocalizationManager.LanguagePrefKey);
        var chooser = Spawn<StartLanguageChooser>();
        // With automatic selection off, StartLanguage decides: the device is still Japanese, yet
        // Italian is chosen.
        chooser._autoSelectLanguage = false;
        chooser.StartLanguage = SystemLanguage.Italian;
        chooser.Choose();
        Assert.Equal("Italian", LocalizationManager.CurrentLanguage);
        // Thai has no table, so the language stays Italian and the name is logged as an error,
        // whereas an unknown name given to the service is only a warning.
        chooser.StartLanguage = SystemLanguage.Thai;
        chooser.Choose();
        Assert.Equal("Italian", LocalizationManager.CurrentLanguage);
        Assert.Contains(StartLanguageChooser.NoLanguage + "Thai", Errors);
    }

    [Fact]
    public void The_language_list_orders_its_entries_marks_the_current_one_and_stores_a_choice_without_announcing_it()
    {
        var service = Spawn<OrvaneLocalization>();
        int changes = 0;
        service.OnChangeLocale += () => changes++;
        var label = new GameObject("Title").AddComponent<Text>();
        var followsService = label.GameObject.AddComponent<LocalizeText>();
        Root.RegisterInstance<ILocalization>(service);

        var page = RectTransform.Create("Languages", null, default, default).GameObject.AddComponent<InterfacePage>();
        var items = new Dictionary<string, UiLanguageItem>();
        // Created as Russian, English, French, so the order expected below cannot simply be the
        // order of creation.
        foreach (string language in new[] { "Russian", "English", "French" })
        {
            var rt = RectTransform.Create(language, (RectTransform)page.Transform, default, default);
            rt.GameObject.AddComponent<Image>();
            rt.GameObject.AddComponent<Button>();
            var selection = RectTransform.Create("Selection", rt, default, default).GameObject.AddComponent<Image>();
            var item = rt.GameObject.AddComponent<UiLanguageItem>();
            // Language and selection mark are filled in before the first step, after which the
            // page must have ordered its items and marked the current one.
            item._language = language;
            item._selection = selection;
            items[language] = item;
        }
        Host.Step();
        Assert.Equal(new[] { "English", "French", "Russian" }, page.LanguageItems.Select(i => i.Language));
        // Sorting the page's list alone would not do: the child objects have to move to the same
        // places.
        Assert.Equal(new[] { 0, 1, 2 }, page.LanguageItems.Select(i => i.Transform.GetSiblingIndex()));
        Assert.True(items["English"]._selection!.GameObject.ActiveSelf);
        Assert.False(items["French"]._selection!.GameObject.ActiveSelf);

        items["French"].GetComponent<Button>()!.OnClick.Invoke();
        Host.Step();
        Assert.Equal("French", LocalizationManager.CurrentLanguage);
        // A pick from the list is stored, unlike the automatic choice at start-up, so it wins at
        // the next start.
        Assert.Equal("French", PlayerPrefs.GetString(LocalizationManager.LanguagePrefKey));
        Assert.True(items["French"]._selection!.GameObject.ActiveSelf);
        Assert.False(items["English"]._selection!.GameObject.ActiveSelf);
        // The choice went to the tables directly: the service announced nothing.
        Assert.Equal(0, changes);
    }

    [Fact]
    public void Table_labels_follow_every_language_change_and_upper_cased_ones_stay_upper_case()
    {
        var text = new GameObject("Label").AddComponent<Text>();
        var localize = text.GameObject.AddComponent<Localize>();
        text.GameObject.AddComponent<UITextToUpper>();
        localize.SetTerm("Hello");
        Host.Step();
        Assert.Equal("HELLO", text.Value);
        // No step follows: the label is translated within this assignment, and the upper-casing is
        // applied again to the new text.
        LocalizationManager.CurrentLanguage = "French";
        Assert.Equal("BONJOUR", text.Value);
        // A term without a row shows its own name, which is upper-cased like any other text.
        localize.SetTerm("Unknown");
        Assert.Equal("UNKNOWN", text.Value);
    }

    [Fact]
    public void A_language_change_relabels_by_each_label_s_term_never_guessing_between_terms_that_share_a_text()
    {
        // The ids "ace" and "Ace" differ only in case and share their English text but not their
        // German one, so the text alone cannot tell which is meant. Close and Shut agree in both
        // languages, so either of them gives the right answer.
        LocalizationManager.UseTerms(new[]
        {
            new LocalizationDef { Id = "ace", en_US = "Ace", de_DE = "Fliegerass" },
            new LocalizationDef { Id = "Ace", en_US = "Ace", de_DE = "Ass" },
            new LocalizationDef { Id = "Close", en_US = "Close", de_DE = "Schließen" },
            new LocalizationDef { Id = "Shut", en_US = "Close", de_DE = "Schließen" },
            new LocalizationDef { Id = "Kills", en_US = "{0} kills", de_DE = "{0} Abschüsse" },
        });
        Text Label(string name) => new GameObject(name).AddComponent<Text>();
        Text given = Label("Given"), shown = Label("Shown"), upper = Label("Upper"), counted = Label("Counted"), unknown = Label("Unknown"),
            same = Label("Same"), player = Label("Player"), overwritten = Label("Overwritten");
        given.Value = LocalizationManager.Text("ace");        // the very string the tables gave
        TermLabel.Show(shown, "Ace");
        upper.Value = LocalizationManager.Upper("ace");
        counted.Value = LocalizationManager.Format("Kills", 7);
        // The constructor makes a separate string with equal characters. A literal "Ace" is
        // interned and would be the same object as the one in the rows above, which would blur the
        // case of a text known by its characters only.
        unknown.Value = new string("Ace".AsSpan());           // no term: its text is two terms' text
        same.Value = "Close";                                 // no term, but both of its terms read alike
        // Plain marks the text as no term at all, so a name that happens to equal a term's text is
        // never translated.
        TermLabel.Plain(player, "Ace");                       // a player called Ace
        overwritten.Value = LocalizationManager.Text("ace");
        overwritten.Value = new string("Ace".AsSpan());       // given another string afterwards: known by its text only
        // The filter drops the upper-cased form, and Single then proves that "Close" is not
        // listed: two terms that read alike in every language filled in are not ambiguous.
        Assert.Equal("Ace", LocalizationManager.AmbiguousTexts("English").Single(t => !t.StartsWith("ACE", StringComparison.Ordinal)));
        // With two candidates the lookup gives null rather than the first match; TermsSharing
        // names both.
        Assert.Null(LocalizationManager.TermOf("Ace", "English"));
        Assert.Equal(["ace", "Ace"], LocalizationManager.TermsSharing("Ace", "English").Select(t => t.Term));

        // The capture has to be open before the switch, because the refusal to translate is logged
        // during it.
        using var log = new LogCapture();
        LocalizationManager.CurrentLanguage = "German";
        // In label order: given, shown, upper and counted follow their own terms, so the 7 and the
        // upper case survive. Unknown and overwritten stay "Ace" because two terms fit, same
        // becomes "Schließen" because both of its terms agree, and player is left alone.
        var expected = new[] { "Fliegerass", "Ass", "FLIEGERASS", "7 Abschüsse", "Ace", "Schließen", "Ace", "Ace" };
        Assert.Equal(expected, new[] { given, shown, upper, counted, unknown, same, player, overwritten }.Select(t => t.Value));
        Assert.Contains(log, l => l.Text.Contains("\"Ace\", the text of several terms (ace, Ace)", StringComparison.Ordinal));
        // On the way back the terms found earlier still hold: "Fliegerass" and "Ass" both return
        // to "Ace", and "FLIEGERASS" to "ACE".
        var back = LocalizationManager.RelabelLoadedTexts("German", "English");
        Assert.Equal(["Ace", "Ace", "ACE", "7 kills", "Ace", "Close", "Ace", "Ace"], new[] { given, shown, upper, counted, unknown, same, player, overwritten }.Select(t => t.Value));
        Assert.Empty(back.Refused);                           // in German, "Ace" is no term's text at all
    }

    [Fact]
    public void A_composed_label_renders_its_key_parts_again_in_the_new_language_with_their_arguments_and_case()
    {
        // The spaces around Gold and the capitals of Reward make trimming and lower-casing visible
        // in the results.
        LocalizationManager.UseTerms(new[]
        {
            new LocalizationDef { Id = "Price", en_US = "Costs {0}", de_DE = "Kostet {0}" },
            new LocalizationDef { Id = "Gold", en_US = " gold ", de_DE = " Gold " },
            new LocalizationDef { Id = "Reward", en_US = "REWARD", de_DE = "BELOHNUNG" },
            new LocalizationDef { Id = "Level", en_US = "level {0}", de_DE = "Stufe {0}" },
        });
        Text Label(string name) => new GameObject(name).AddComponent<Text>();
        Text price = Label("Price"), reward = Label("Reward"), level = Label("Level");
        // Built from the inside out: " gold " is trimmed to "gold", joined to "1,500 gold", and
        // put into "Costs {0}". The nesting has to be remembered, since the finished string no
        // longer shows its parts.
        price.Value = Velkars.Menu.MenuTexts.Format("Price", Velkars.Menu.MenuTexts.Term("{0} {1}", "1,500", Velkars.Menu.MenuTexts.TermTrimmed("Gold")));
        reward.Value = Velkars.Menu.MenuTexts.Compose("<b>{0}</b>\n{1}", Velkars.Menu.MenuTexts.TermLower("Reward"), 7);
        // Upper-casing covers only the term with its argument: "level 3" becomes "LEVEL 3", while
        // the plain "max" stays as written.
        level.Value = Velkars.Menu.MenuTexts.Compose("{0} ({1})", Velkars.Menu.MenuTexts.TermUpper("Level", 3), "max");
        Assert.Equal(["Costs 1,500 gold", "<b>reward</b>\n7", "LEVEL 3 (max)"], new[] { price, reward, level }.Select(t => t.Value));

        LocalizationManager.CurrentLanguage = "German";
        // Case and trimming are applied to the German texts anew, so "BELOHNUNG" becomes
        // "belohnung"; the plain parts are carried over unchanged.
        Assert.Equal(["Kostet 1,500 Gold", "<b>belohnung</b>\n7", "STUFE 3 (max)"], new[] { price, reward, level }.Select(t => t.Value));
    }

    [Fact]
    public void A_language_toggle_takes_the_toggle_of_its_own_object()
    {
        var go = new GameObject("Toggle French");
        var toggle = go.AddComponent<Toggle>();
        var languageToggle = go.AddComponent<LanguageToggle>();
        languageToggle.langKey = "French";
        // Initialize finds the Toggle on the same object, so that component has to be added before
        // this call.
        languageToggle.Initialize();
        Assert.Same(toggle, languageToggle.Toggle);
        Assert.Equal("French", languageToggle.LangKey);
    }
}
