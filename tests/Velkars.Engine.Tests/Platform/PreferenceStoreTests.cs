/*
 * Checks a typed key and value store that keeps its data in memory and reaches its JSON file only
 * through Save. Most file tests write with one store and open a second on the same path, because
 * the second can know only what the file holds. Others put damaged or odd content at PrefsPath
 * before opening, or block the write, and look at the log and the files left behind. Saving uses a
 * ".tmp" file beside the target, and a corrupt file is moved to ".corrupt".
 */
using System.Text;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;

namespace Velkars.Engine.Tests.Platform;

public class PreferenceStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The same file that OpenInFolder uses for this folder, so tests can open the store either way
    /// and inspect the file directly.
    /// </summary>
    private string PrefsPath => _folder.File(PreferenceStore.FileName);

    [Fact]
    public void Values_survive_save_and_reopen_with_their_types()
    {
        var store = PreferenceStore.OpenInFolder(_folder.Path);
        store.SetInt("count", -7);
        store.SetInt("max", int.MaxValue);
        store.SetFloat("volume", 0.1f);
        // JSON has no number literal for NaN or infinity, so these values test the special form
        // the file needs for them.
        store.SetFloat("nan", float.NaN);
        store.SetFloat("inf", float.NegativeInfinity);
        store.SetString("name", "Ünïcode \"quoted\"\n");
        // Null is stored as an empty string under a key that exists, which is why the later read
        // gives "" and not "default".
        store.SetString("empty", null);
        Assert.True(store.Save());
        Assert.False(store.HasUnsavedChanges);

        var reopened = PreferenceStore.OpenInFolder(_folder.Path);
        Assert.Equal(-7, reopened.GetInt("count"));
        Assert.Equal(int.MaxValue, reopened.GetInt("max"));
        Assert.Equal(0.1f, reopened.GetFloat("volume"));
        Assert.True(float.IsNaN(reopened.GetFloat("nan")));
        Assert.Equal(float.NegativeInfinity, reopened.GetFloat("inf"));
        Assert.Equal("Ünïcode \"quoted\"\n", reopened.GetString("name"));
        Assert.Equal("", reopened.GetString("empty", "default"));
        Assert.Equal(PreferenceType.Float, reopened.TypeOf("volume"));
        // Loading values from the file does not count as a change.
        Assert.False(reopened.HasUnsavedChanges);
    }

    [Fact]
    public void A_key_holds_one_kind_and_reads_of_another_kind_give_the_default()
    {
        var store = PreferenceStore.InMemory();
        store.SetString("k", "text");
        Assert.True(store.HasKey("k"));
        Assert.Equal(5, store.GetInt("k", 5));
        Assert.Equal(1.5f, store.GetFloat("k", 1.5f));
        // Setting another kind replaces the old entry, so the string is gone and a string read
        // gives its fallback.
        store.SetInt("k", 3);
        Assert.Equal("fallback", store.GetString("k", "fallback"));
        Assert.Equal(3, store.GetInt("k"));
        Assert.Equal(0, store.GetInt("missing"));
        Assert.Equal("", store.GetString("missing"));
    }

    [Fact]
    public void Delete_and_delete_all_reach_the_file()
    {
        var store = PreferenceStore.OpenInFolder(_folder.Path);
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.Save();
        store.DeleteKey("a");
        // Deleting an unknown key does nothing and does not throw.
        store.DeleteKey("never-there");
        store.Save();
        var reopened = PreferenceStore.OpenInFolder(_folder.Path);
        Assert.False(reopened.HasKey("a"));
        Assert.Equal(2, reopened.GetInt("b"));

        reopened.DeleteAll();
        reopened.Save();
        var emptied = PreferenceStore.OpenInFolder(_folder.Path);
        Assert.False(emptied.HasKey("b"));
        // The format version is the one key left, because Save records it again after DeleteAll.
        Assert.Equal([PreferenceStore.FormatVersionKey], emptied.KeysOf(PreferenceType.Integer));
    }

    [Fact]
    public void Values_are_not_written_before_save()
    {
        var store = PreferenceStore.OpenInFolder(_folder.Path);
        store.SetInt("unsaved", 1);
        Assert.True(store.HasUnsavedChanges);
        // Opening a store does not create the file, and neither does setting a value.
        Assert.False(File.Exists(PrefsPath));
        Assert.False(PreferenceStore.OpenInFolder(_folder.Path).HasKey("unsaved"));
    }

    [Fact]
    public void Keys_are_listed_by_type_name_and_percent_escaped()
    {
        var store = PreferenceStore.InMemory();
        store.SetInt("Currency.EXPIRIENCE", 10);
        store.SetInt("with space/and+plus", 1);
        store.SetString("Ключ", "v");
        store.SetFloat("f", 1f);

        // Names come back percent-escaped: a space becomes %20, a slash %2F and a plus %2B, while
        // dots stay. Callers undo this with Uri.UnescapeDataString.
        var ints = store.GetKeys("Integer");
        Assert.Equal(["Currency.EXPIRIENCE", "with%20space%2Fand%2Bplus"], ints);
        Assert.Equal(["Currency.EXPIRIENCE", "with space/and+plus"], ints.Select(Uri.UnescapeDataString));
        Assert.Equal("Ключ", Uri.UnescapeDataString(Assert.Single(store.GetKeys("String"))));
        Assert.Equal(["f"], store.GetKeys("Float"));
        // Type names are case-sensitive, and an unknown one throws instead of giving an empty
        // list.
        Assert.Throws<ArgumentException>(() => store.GetKeys("integer"));
    }

    [Fact]
    public void An_empty_store_lists_no_keys_until_a_save_records_the_format_version()
    {
        var store = PreferenceStore.OpenInFolder(_folder.Path);
        foreach (string type in new[] { "Integer", "String", "Float" })
            Assert.Empty(store.GetKeys(type));
        // Save adds the format version to the store in memory as well, so it can be read without
        // reopening.
        store.Save();
        Assert.Equal(PreferenceStore.FormatVersion, store.GetInt(PreferenceStore.FormatVersionKey));
    }

    /// <summary>
    /// Valid JSON can be corrupt too: a top-level array, text or 99999999999 (above the int limit
    /// of 2147483647) under Integer, a repeated key, or an array as a section. One bad entry
    /// rejects the whole file.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("{\"Integer\": {\"a\": \"text\"}}")]
    [InlineData("{\"Integer\": {\"a\": 99999999999}}")]
    [InlineData("{\"Integer\": {\"a\": 1, \"a\": 2}}")]
    [InlineData("{\"Float\": []}")]
    public void A_corrupt_file_is_logged_kept_aside_and_the_store_starts_empty(string content)
    {
        File.WriteAllText(PrefsPath, content);
        using var log = new LogCapture(PrefsPath);

        var store = PreferenceStore.Open(PrefsPath);

        Assert.Empty(store.KeysOf(PreferenceType.Integer));
        var error = Assert.Single(log.Messages);
        Assert.Equal(LogType.Error, error.Type);
        Assert.Contains("corrupt", error.Text);
        // The file is moved rather than copied, so its content survives under the new name and the
        // next save cannot overwrite it.
        Assert.False(File.Exists(PrefsPath));
        Assert.Equal(content, File.ReadAllText(PrefsPath + ".corrupt"));

        // The store works from there on and its next save writes a sound file.
        store.SetInt("fresh", 1);
        Assert.True(store.Save());
        Assert.Equal(1, PreferenceStore.Open(PrefsPath).GetInt("fresh"));
    }

    [Fact]
    public void A_file_with_unknown_sections_and_integral_floats_loads()
    {
        // Unknown sections are skipped whatever their kind, a null section counts as empty, and
        // the integer 2 is accepted as a float.
        File.WriteAllText(PrefsPath,
            "{\"Format\": 1, \"Later\": [1], \"Float\": {\"f\": 2}, \"String\": null, \"Integer\": {\"i\": -3}}");
        var store = PreferenceStore.Open(PrefsPath);
        Assert.Equal(2f, store.GetFloat("f"));
        Assert.Equal(-3, store.GetInt("i"));
    }

    [Fact]
    public void Saving_replaces_the_file_without_leaving_a_temporary_one_and_ignores_a_stale_one()
    {
        // A crash between writing the temporary file and the rename leaves both; the old file still wins.
        var first = PreferenceStore.Open(PrefsPath);
        first.SetInt("v", 1);
        first.Save();
        // Open must ignore this broken text, and the next Save must write over it and rename it
        // away.
        File.WriteAllText(PrefsPath + ".tmp", "{ half-writ");

        var store = PreferenceStore.Open(PrefsPath);
        Assert.Equal(1, store.GetInt("v"));
        store.SetInt("v", 2);
        Assert.True(store.Save());
        Assert.False(File.Exists(PrefsPath + ".tmp"));
        Assert.Equal(2, PreferenceStore.Open(PrefsPath).GetInt("v"));
        Assert.DoesNotContain('\uFEFF', Encoding.UTF8.GetString(File.ReadAllBytes(PrefsPath)));
    }

    [Fact]
    public void A_save_that_cannot_write_reports_false_keeps_the_values_and_the_old_file()
    {
        var store = PreferenceStore.Open(PrefsPath);
        store.SetInt("v", 1);
        store.Save();
        // A folder where the temporary file should go makes the write fail.
        Directory.CreateDirectory(PrefsPath + ".tmp");
        using var log = new LogCapture(PrefsPath);

        store.SetInt("v", 2);
        Assert.False(store.Save());

        Assert.Equal(LogType.Error, Assert.Single(log.Messages).Type);
        // The flag stays set after a failure, so a later Save still knows there is something to
        // write.
        Assert.True(store.HasUnsavedChanges);
        Assert.Equal(2, store.GetInt("v"));
        Assert.Equal(1, PreferenceStore.Open(PrefsPath).GetInt("v"));
    }

    [Fact]
    public void Concurrent_writers_and_saves_lose_nothing()
    {
        var store = PreferenceStore.Open(PrefsPath);
        // Eight workers each write 50 keys of their own and save at i = 0, 10, 20, 30 and 40, so
        // saves overlap with writes from other threads.
        Parallel.For(0, 8, t =>
        {
            for (int i = 0; i < 50; i++)
            {
                store.SetInt("t" + t + "_" + i, i);
                if (i % 10 == 0)
                    store.Save();
            }
        });
        // The last save inside a worker comes at i = 40, so keys 41 to 49 may reach the file only
        // here.
        Assert.True(store.Save());
        var reopened = PreferenceStore.Open(PrefsPath);
        // 8 * 50 = 400 written keys plus the format version key make 401.
        Assert.Equal(8 * 50 + 1, reopened.KeysOf(PreferenceType.Integer).Count);
        Assert.Equal(49, reopened.GetInt("t7_49"));
    }
}
