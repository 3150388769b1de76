/*
 * Checks how a file of definition pages replaces the data of a live definitions object. Tests
 * write a MessagePack record with WriteFile, take a small object from Live, and construct a
 * DefinitionsUpdater, whose constructor does the reading and applying. The outcome is then read
 * from the object, the updater's version and the collected log lines. The file must exist before
 * the updater is constructed. The last class checks that the start-up container hands out one
 * shared definitions object.
 */
using System.Globalization;
using MessagePack;
using Velkars.Engine.Core;
using Velkars.Shared.App.Config;
using Velkars.Shared.Records;
using Velkars.Shared.Records.Backend;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Sync.Network;

namespace Velkars.Tests.Sync;

/// <summary>
/// Declared out of order and without a member for 0, so an empty cell read as A can be told apart
/// from the first declared member (B) and from the enum's zero default.
/// </summary>
public enum Grade { B = 2, A = 1, C = 3 }

public sealed class TestRow
{
    public string Id = "";
    public int Count;
    public float Share;
    public Grade Grade;
    public string Text = "";
}

/// <summary>A small definitions object: two pages, a lookup by Id and a count of rebuilds.</summary>
public sealed class TestDefinitions : IGameDefinitions
{
    /// <summary>
    /// Shares its page name with RowDict, but only the list takes rows from the page; the
    /// dictionary is rebuilt from it in OnAfterDeserialize.
    /// </summary>
    [GooglePageRef("Rows")] public List<TestRow> Rows = new();
    [GooglePageRef("Rows")] public Dictionary<string, TestRow> RowDict = new();
    /// <summary>
    /// Private on purpose, so the tests can show that non-public fields are filled; the Others
    /// property is their way to look at it.
    /// </summary>
    [GooglePageRef("Others")] private List<TestRow> _others = new();
    public int Rebuilds;

    public List<TestRow> Others => _others;

    public void OnAfterDeserialize()
    {
        // Emptied in place because holders of the dictionary must keep seeing current rows.
        // Without this, a second rebuild over the same rows would throw on the first Id.
        RowDict.Clear();
        foreach (TestRow row in Rows) RowDict.Add(row.Id, row);   // a duplicate Id throws
        // Comes last, so a rebuild that throws on a duplicate Id isn't counted.
        Rebuilds++;
    }
}

public sealed class DefinitionsUpdaterTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly List<string> _log = new();

    /// <summary>
    /// The log event is static and outlives the test, so Dispose has to remove this handler or
    /// later messages would still reach a finished test.
    /// </summary>
    public DefinitionsUpdaterTests() => Log.MessageLogged += Collect;

    public void Dispose()
    {
        Log.MessageLogged -= Collect;
        _folder.Dispose();
    }

    private void Collect(Velkars.Engine.Core.LogMessage m)
    {
        // Other code may log through the same event, so only lines with the prefixes these tests
        // look for are kept. A test for a new message needs its prefix added here, or its
        // assertion can't find the line.
        if (m.Text.StartsWith("Invalid definitions") || m.Text.StartsWith("Can't find page") || m.Text.StartsWith("Cannot resolve"))
            lock (_log) _log.Add(m.Text);
    }

    private string FilePath => _folder.File(DefinitionsUpdater.FileName);

    private static Config ConfigAt(uint version) => new() { SharedConfig = new SharedConfig { DefinitionsVersion = version } };

    /// <summary>
    /// Pages are pairs and not a dictionary, so that one name can be written twice. PageName and
    /// Json are parallel lists: the name at an index belongs to the text at the same index.
    /// </summary>
    private void WriteFile(int version, params (string Page, string Json)[] pages) =>
        File.WriteAllBytes(FilePath, MessagePackSerializer.Serialize(new DefsData
        {
            Version = version,
            PageName = pages.Select(p => p.Page).ToList(),
            Json = pages.Select(p => p.Json).ToList(),
        }, MessagePackSetup.Options));

    private static TestDefinitions Live()
    {
        var defs = new TestDefinitions { Rows = { new TestRow { Id = "old" } } };
        defs.Others.Add(new TestRow { Id = "other-old" });
        defs.OnAfterDeserialize();
        // The setup itself caused one rebuild; resetting the count leaves only those made by the
        // updater.
        defs.Rebuilds = 0;
        return defs;
    }

    /// <summary>
    /// The version in use is 12, so an equal or older file is ignored and only 13 is applied, with
    /// exactly one rebuild.
    /// </summary>
    [Theory]
    [InlineData(12, false)]
    [InlineData(11, false)]
    [InlineData(13, true)]
    public void The_file_is_applied_only_when_newer_than_the_data_in_use(int fileVersion, bool applied)
    {
        WriteFile(fileVersion, ("Rows", """[{"Id":"new"}]"""));
        TestDefinitions defs = Live();
        var updater = new DefinitionsUpdater(ConfigAt(12), defs, FilePath);
        Assert.Equal(applied ? "new" : "old", defs.Rows.Single().Id);
        Assert.Equal(applied ? 13 : 12, updater.DefinitionsVersion);
        Assert.Equal(applied ? 1 : 0, defs.Rebuilds);
        // LastRead is static and is set even when the file isn't applied, so it tells what was
        // read, not what is in use.
        Assert.Equal(fileVersion, DefinitionsUpdater.LastRead!.Version);
    }

    [Fact]
    public void Pages_are_read_with_the_design_converters_in_the_invariant_culture()
    {
        CultureInfo before = CultureInfo.CurrentCulture;
        // German format uses the comma for decimals and the point for groups, so "1.5" parsed in
        // the current culture would become 15 instead of 1.5.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            // The cells mix forms on purpose: an empty number reads as 0, an empty grade as A, the
            // grade "3" as C, the number 7 as text "7", and a null text as an empty string.
            WriteFile(2,
                ("Rows", """[{"Id":"a","Count":"5","Share":"1.5","Grade":"","Text":7},{"Id":"b","Count":"","Share":0.25,"Grade":"C","Text":null},{"Id":"c","Count":3,"Grade":"3"}]"""),
                ("Others", """[{"Id":"o"}]"""),
                ("Rows", """[{"Id":"a","Count":"5","Share":"1.5","Grade":"","Text":7},{"Id":"b","Count":"","Share":0.25,"Grade":"C","Text":null},{"Id":"c","Count":3,"Grade":"3"},{"Id":"later"}]"""));
            TestDefinitions defs = Live();
            // Taken before the update, so the check further down can compare the instance and not
            // only its contents.
            Dictionary<string, TestRow> dict = defs.RowDict;
            new DefinitionsUpdater(ConfigAt(1), defs, FilePath);

            Assert.Equal(new[] { "a", "b", "c", "later" }, defs.Rows.Select(r => r.Id)); // the later page wins
            Assert.Equal(new[] { 5, 0, 3 }, defs.Rows.Take(3).Select(r => r.Count));
            Assert.Equal(new[] { 1.5f, 0.25f }, defs.Rows.Take(2).Select(r => r.Share));
            Assert.Equal(new[] { Grade.A, Grade.C, Grade.C }, defs.Rows.Take(3).Select(r => r.Grade));
            Assert.Equal(new[] { "7", "" }, defs.Rows.Take(2).Select(r => r.Text));
            Assert.Equal("o", defs.Others.Single().Id);                 // non-public fields are filled too
            Assert.Same(dict, defs.RowDict);                           // dictionaries are never replaced
            Assert.Equal(4, defs.RowDict.Count);
        }
        finally
        {
            // The culture belongs to the thread, which may go on to run other tests, so it is put
            // back even when an assertion fails.
            CultureInfo.CurrentCulture = before;
        }
    }

    [Theory]
    [InlineData("""[{"Id":"x","Count":"many"}]""")]   // a value that does not read
    [InlineData("""[{"Id":"x"},{"Id":"x"}]""")]       // pages that read but cannot be rebuilt (duplicate Id)
    [InlineData("""[{"Id":"x",""")]                   // cut short
    public void A_bad_page_changes_nothing_keeps_the_version_and_discards_the_file(string badRows)
    {
        // The good Others page comes before the bad one, so an updater that applied pages one by
        // one would already have replaced "other-old". The checks below require all or nothing.
        WriteFile(5, ("Others", """[{"Id":"o"}]"""), ("Rows", badRows));
        TestDefinitions defs = Live();
        var updater = new DefinitionsUpdater(ConfigAt(1), defs, FilePath);

        Assert.Equal("old", defs.Rows.Single().Id);
        Assert.Equal("other-old", defs.Others.Single().Id);
        // The counter goes up only after a full rebuild, so 0 means that none was completed on the
        // live object.
        Assert.Equal(0, defs.Rebuilds);
        Assert.Equal(1, updater.DefinitionsVersion);
        Assert.False(File.Exists(FilePath));
        Assert.Contains(_log, l => l.StartsWith("Invalid definitions data: "));
    }

    [Fact]
    public void A_file_that_is_not_a_record_is_logged_and_deleted_without_failing_start_up()
    {
        File.WriteAllBytes(FilePath, [0xC1, 0xFF, 0x00, 0x13]);
        TestDefinitions defs = Live();
        // The constructor must return normally here: an exception would fail the test before the
        // version and the deletion are checked.
        var updater = new DefinitionsUpdater(ConfigAt(1), defs, FilePath);
        Assert.Equal(1, updater.DefinitionsVersion);
        Assert.Equal("old", defs.Rows.Single().Id);
        Assert.False(File.Exists(FilePath));
        Assert.Contains(_log, l => l.StartsWith("Invalid definitions file"));
    }

    [Fact]
    public void A_missing_page_keeps_its_field_and_missing_definitions_skip_the_update()
    {
        WriteFile(3, ("Rows", """[{"Id":"new"}]"""));
        TestDefinitions defs = Live();
        // Only Rows is in the file, so that field is updated while Others keeps its old row and
        // the missing page is logged.
        new DefinitionsUpdater(ConfigAt(1), defs, FilePath);
        Assert.Equal("other-old", defs.Others.Single().Id);
        Assert.Contains("Can't find page: attr.PageName Others", _log);

        // With no object to fill, the updater must still construct and report the configured
        // version 1.
        var skipped = new DefinitionsUpdater(ConfigAt(1), null, FilePath);
        Assert.Equal(1, skipped.DefinitionsVersion);
        Assert.Contains(DefinitionsUpdater.NoDefinitionsWarning, _log);
    }

    [Fact]
    public void Saved_pages_round_trip_and_the_built_in_pages_apply_to_the_game_definitions()
    {
        var updater = new DefinitionsUpdater(ConfigAt(1), null, FilePath);
        IReadOnlyDictionary<string, string> pages = BuiltInDefinitions.ReadPages();
        var data = new DefsData { Version = 2, PageName = pages.Keys.ToList(), Json = pages.Values.ToList() };
        // Saving only writes the file: this updater still reports 1, and version 2 takes effect
        // when the next updater is constructed over the same path.
        updater.SaveDefinitions(data);
        Assert.Equal(1, updater.DefinitionsVersion);
        Assert.Equal(data.PageName, DefinitionsUpdater.ReadDefsData(FilePath)!.PageName);

        Definitions defs = BuiltInDefinitions.Load();
        var applied = new DefinitionsUpdater(ConfigAt(1), defs, FilePath);
        Assert.Equal(2, applied.DefinitionsVersion);
        // A fresh copy for comparison. Both sides hold the same pages, so equal counts and values
        // show that applying them neither lost rows nor added them a second time.
        Definitions expected = BuiltInDefinitions.Load();
        Assert.Equal(expected.PlaneInfos.Count, defs.PlaneInfos.Count);
        Assert.Equal(expected.Settingss.Select(s => s.value), defs.Settingss.Select(s => s.value));
        Assert.Equal(expected.Upgrades.Count, defs.Upgrades.Count);
    }
}

public sealed class DefinitionsRegistrationTests
{
    [Fact]
    public void The_start_up_container_gives_the_updater_the_live_definitions()
    {
        var container = new Velkars.Shared.App.Container();
        Velkars.App.TaskInitDependencyInjection.Register(container);
        Definitions live = container.Resolve<DefinitionsContainer>()!.data;
        // The updater fills its object in place, so every one of these registrations has to
        // resolve to the same instance; a second copy would keep the old data after an update.
        Assert.Same(live, container.Resolve<Definitions>());
        Assert.Same(live, container.Resolve<IGameDefinitions>());
        // The base and the derived config type must also give one object, or a value merged
        // through one would not be seen through the other.
        Assert.Same(container.Resolve<Config>(), container.Resolve<VelkarsConfig>());
    }
}
