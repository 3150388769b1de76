/*
 * Covers the localisation data that is keyed by locale columns such as fr_FR, the labels that
 * follow it, and the choice of a plural form. Most tests build LocalizationData from the small
 * table in Rows, and a locale assigned to it is stored in PlayerPrefs and read again by the next
 * instance. The last test works on the built-in texts instead: it scans the client's source for
 * text keys and reports those without an entry.
 */
using System.Text.RegularExpressions;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Tests.App;
using Velkars.Shared.SharedLogic.Design;
using Velkars.UI;

namespace Velkars.Tests.UI;

public class LocalizationTests : ClientWorld
{
    private readonly SystemLanguage _deviceLanguage = Application.Current.SystemLanguage;

    /// <summary>
    /// Pins the device to English, since a new LocalizationData without a stored choice starts from
    /// the device language.
    /// </summary>
    public LocalizationTests() => Application.Current.SystemLanguage = SystemLanguage.English;

    public override void Dispose()
    {
        Application.Current.SystemLanguage = _deviceLanguage;
        base.Dispose();
    }

    /// <summary>
    /// Makes a fresh list on each call. Hello stands in it twice, so the texts expected below are
    /// "Hi" and "Salut".
    /// </summary>
    private static List<LocalizationDef> Rows() => new()
    {
        new LocalizationDef { Id = "Hello", en_US = "Hello", fr_FR = "Bonjour", ja_JP = "こんにちは" },
        new LocalizationDef { Id = "Score", en_US = "{0} of {1}", fr_FR = "{0} sur {1}" },
        new LocalizationDef { Id = "Hello", en_US = "Hi", fr_FR = "Salut" },            // a later row replaces
    };

    [Fact]
    public void Texts_follow_the_locale_and_missing_keys_give_the_key()
    {
        var texts = new LocalizationData(Rows());
        Assert.Equal(13, LocalizationColumns.All.Length);
        Assert.Equal(LocalizationColumns.All, texts.Languages);
        Assert.Equal("Hi", texts.Get("Hello"));
        Assert.Equal("Nope", texts.Get("Nope"));
        // An empty key follows the same rule as an unknown one and comes back as it is.
        Assert.Equal("", texts.Get(""));
        Assert.Equal("3 of 5", texts.Format("Score", 3, 5));
        Assert.Equal("Nope", texts.Format("Nope", 1));
        Assert.Equal("Score", texts.Format("Score", 1));            // {1} without a second argument

        int changes = 0;
        texts.OnChangeLocale += () => changes++;
        texts.CurrentLocale = "fr_FR";
        texts.CurrentLocale = "fr_FR";
        // Two equal assignments give one event: here an unchanged locale is not announced, unlike
        // in OrvaneLocalization.
        Assert.Equal(1, changes);
        Assert.Equal("Salut", texts.Get("Hello"));
        Assert.Equal("fr_FR", PlayerPrefs.GetString(LocalizationData.PrefKey));
        Assert.False(texts.IsAsian);
        texts.CurrentLocale = "ja_JP";
        Assert.True(texts.IsAsian);
        Assert.Equal("{0} of {1}", texts.Get("Score"));             // no Japanese text: the English one
    }

    /// <summary>
    /// Russian is taken although Rows holds no Russian text, so the choice does not depend on the
    /// texts present; German starts in en_US.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.French, "fr_FR")]
    [InlineData(SystemLanguage.Russian, "ru_RU")]
    [InlineData(SystemLanguage.German, "en_US")]
    public void The_first_start_takes_the_device_language_and_a_stored_choice_wins(SystemLanguage device, string locale)
    {
        Application.Current.SystemLanguage = device;
        Assert.Equal(locale, new LocalizationData(Rows()).CurrentLocale);
        // The stored locale is read when an instance is constructed, so a second one is made to
        // see it.
        PlayerPrefs.SetString(LocalizationData.PrefKey, "it_IT");
        Assert.Equal("it_IT", new LocalizationData(Rows()).CurrentLocale);
    }

    /// <summary>
    /// The last digit decides, unless the last two are 11 to 14: 21 ends in 1 and takes the first
    /// form, 122 ends in 22 and takes the second, but 111 and 112 end in 11 and 12 and take the
    /// plural. Zero and -1 take the plural too.
    /// </summary>
    [Theory]
    [InlineData(1, "first")]
    [InlineData(21, "first")]
    [InlineData(101, "first")]
    [InlineData(2, "second")]
    [InlineData(4, "second")]
    [InlineData(22, "second")]
    [InlineData(104, "second")]
    [InlineData(122, "second")]
    [InlineData(0, "plural")]
    [InlineData(5, "plural")]
    [InlineData(11, "plural")]
    [InlineData(14, "plural")]
    [InlineData(111, "plural")]
    [InlineData(112, "plural")]
    [InlineData(25, "plural")]
    [InlineData(-1, "plural")]
    public void Counted_nouns_take_their_plural_form(int n, string form)
    {
        Assert.Equal(form, n.Decline("first", "second", "plural"));
        Assert.Equal(form, Declension.GetDeclension(n, "first", "second", "plural"));
    }

    [Fact]
    public void Labels_follow_language_changes_and_key_changes()
    {
        var texts = new LocalizationData(Rows());
        // The service is registered before the label component is added, so the component can find
        // it and follow its changes.
        Root.RegisterInstance<ILocalization>(texts);
        var label = new GameObject("Label").AddComponent<Velkars.Engine.UI.Text>();
        var localize = label.GameObject.AddComponent<LocalizeText>();
        localize.Key = "Hello";
        Assert.Equal("Hi", label.Value);
        texts.CurrentLocale = "fr_FR";
        Assert.Equal("Salut", label.Value);
        localize.Key = "Missing";
        Assert.Equal("Missing", label.Value);

        var multi = new GameObject("Multi");
        // Kept inactive until keys and separator are set, so that activation already joins the
        // right parts.
        multi.SetActive(false);
        var joined = multi.AddComponent<Velkars.Engine.UI.Text>();
        var m = multi.AddComponent<MultiLocalizeText>();
        m._keys = new[] { "Hello", "Score" };
        m._separatorSymbol = " | ";
        multi.SetActive(true);
        // The parts are joined as raw texts: Score keeps its placeholders because no arguments are
        // given.
        Assert.Equal("Salut | {0} sur {1}", joined.Value);
    }

    /// <summary>Every text key the client code names has a shipped English text.</summary>
    [Fact]
    public void Every_key_the_client_uses_has_an_English_text()
    {
        var texts = new BuiltInLocalization();
        Assert.Empty(Errors);
        // Five levels up from the test's output folder lead to the folder that holds both tests
        // and src; another depth of output folder would break this path.
        string src = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../src"));
        var keys = new SortedSet<string>();
        foreach (string file in new[] { "Velkars.Core", "Velkars.Battle", "Velkars" }
                     .SelectMany(p => Directory.EnumerateFiles(Path.Combine(src, p), "*.cs", SearchOption.AllDirectories)))
        {
            string code = File.ReadAllText(file);
            // Finds only a key written as a literal first argument made of letters and
            // underscores, as in Get("Hello"). Keys with digits or built at run time escape the
            // scan.
            foreach (Match m in Regex.Matches(code, "(?:Get|Format|GetText|ShowBox)\\(\"([A-Za-z_]+)\""))
                keys.Add(m.Groups[1].Value);
            foreach (Match m in Regex.Matches(code, "(?:CaptionKey|DescriptionKey|ButtonKey|TextKey|HeaderKey)\\s*=\\s*\"([A-Za-z_]+)\""))
                keys.Add(m.Groups[1].Value);
        }
        // These keys are checked whether or not the patterns above find them in the source.
        foreach (string key in new[] { "SaveConflictCaption", "SaveConflictCloudVsDevice", "SaveConflictChoseDevice",
                     "SaveConflictChoseCloud", "SystemConnectionProblemCaption", "OK", "Cancel" })
            keys.Add(key);
        var known = texts.Keys.ToHashSet();
        var missing = keys.Where(k => !known.Contains(k)).ToList();
        // The missing keys are gathered first, so one failure names them all.
        Assert.True(missing.Count == 0, "keys without a text: " + string.Join(", ", missing));
    }
}
