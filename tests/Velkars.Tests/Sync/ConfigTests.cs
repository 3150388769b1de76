/*
 * Checks how the game configuration is put together: defaults from the constructor, a shipped
 * folder, a data folder laid over it, an environment value for the key, and JSON merged in later.
 * Tests of the layers write files into two temporary folders and then call Load, which runs a real
 * ConfigLoader over them and gathers its messages in two lists. Files must be written before Load
 * is called. Tests of MergeWith and MergeRemote skip the loader and work on a config object
 * directly. xUnit builds a new instance for each test case, so folders and message lists start
 * empty.
 */
using Newtonsoft.Json;
using Velkars.Shared.App.Config;
using Velkars.Sync.Configuration;

namespace Velkars.Tests.Sync;

public sealed class ConfigTests : IDisposable
{
    /// <summary>
    /// Stands for the folder shipped with the game; _data is the layer above it, so a value written
    /// to both is expected to come from _data.
    /// </summary>
    private readonly TempFolder _content = new();
    private readonly TempFolder _data = new();
    private readonly List<string> _errors = new();
    private readonly List<string> _infos = new();

    public void Dispose()
    {
        _content.Dispose();
        _data.Dispose();
    }

    /// <summary>
    /// Answers only for the key variable and gives null for other names, so the real environment of
    /// the machine can't change a result. Each call makes a new loader, but messages pile up in the
    /// same two lists when a test loads twice.
    /// </summary>
    private VelkarsConfig Load(string? envKey = null) => new ConfigLoader(_content.Path, _data.Path)
    {
        LogError = _errors.Add,
        LogInfo = _infos.Add,
        Environment = name => name == ConfigLoader.AuthKeyVariable ? envKey : null,
    }.Load<VelkarsConfig>();

    private void Write(TempFolder folder, string name, string text) => File.WriteAllText(folder.File(name), text);

    [Fact]
    public void Defaults_are_local_play_with_the_documented_values()
    {
        var c = new VelkarsConfig();
        Assert.True(c.UseLocalState);
        Assert.Equal(1, c.CommandsBatchSize);
        Assert.Equal(0f, c.CommandsSyncTimeout);
        Assert.False(c.EnableOfflineSharedLogic);
        Assert.False(c.LogServerEnabled);
        Assert.Equal("", c.LogServer);
        Assert.Equal(new[] { "EU", "US" }, c.SessionServers.Select(s => s.Name));
        // The room server's own default port, so a room server started on its own is found without a setting.
        Assert.All(c.SessionServers, s => Assert.Equal(Velkars.Engine.Networking.RoomClientSettings.DefaultPort, s.Port));
        // Pins the port constant on the configuration side to the one in the engine; changing only
        // one of them fails here.
        Assert.Equal(Velkars.Engine.Networking.RoomClientSettings.DefaultPort, SessionServerDescription.DefaultPort);
        Assert.True(c.UseSerialMatchmaking);
        Assert.Equal(45, new SharedConfig().SaveVersion);
    }

    [Fact]
    public void The_shipped_files_load_with_a_development_key_and_the_built_in_definitions_version()
    {
        // Reads the real content folder next to the test assembly, not a temporary one. With no
        // data folder and no environment value, the key can only come from the shipped files or
        // the defaults.
        string shipped = Path.Combine(AppContext.BaseDirectory, "content");
        var config = new ConfigLoader(shipped, null) { Environment = _ => null }.Load<VelkarsConfig>();
        Assert.True(config.UseLocalState);
        Assert.NotEmpty(config.AuthKey);
        // Ties the shipped shared file to the definitions built into the program: raising one
        // version without the other fails here.
        Assert.Equal(Velkars.Shared.SharedLogic.Design.BuiltInDefinitions.Version, (int)config.SharedConfig!.DefinitionsVersion);
    }

    [Fact]
    public void Layers_apply_in_order_shipped_then_data_folder_then_environment()
    {
        // CommandsBatchSize appears only in this layer, so the 5 must survive the data folder's
        // file, while AuthKey and LogServer are named in both and must be overridden.
        Write(_content, ConfigLoader.ConfigFileName, """{"AuthKey":"shipped","CommandsBatchSize":5,"LogServer":"http://a/","SessionServers":[{"Name":"X","Uri":"x","Port":1}]}""");
        Write(_data, ConfigLoader.ConfigFileName, """{"AuthKey":"mine","LogServer":"http://b/"}""");
        // 4000000000 is above int.MaxValue (2147483647), so this also shows that the checksum is
        // read as an unsigned number.
        Write(_content, ConfigLoader.SharedConfigFileName, """{"SharedLogicCrc":4000000000,"DefinitionsVersion":12}""");
        Write(_data, ConfigLoader.SharedConfigFileName, """{"DefinitionsVersion":13}""");

        VelkarsConfig c = Load();
        Assert.Equal("mine", c.AuthKey);
        Assert.Equal(5, c.CommandsBatchSize);
        Assert.Equal("http://b/", c.LogServer);
        Assert.Equal(new[] { "X" }, c.SessionServers.Select(s => s.Name)); // a file's list replaces the default one
        Assert.Equal(4_000_000_000u, c.SharedConfig!.SharedLogicCrc);
        Assert.Equal(13u, c.SharedConfig.DefinitionsVersion);
        // Neither shared file names SaveVersion, so the default of 45 remains.
        Assert.Equal(45, c.SharedConfig.SaveVersion);

        Assert.Equal("from-env", Load("from-env").AuthKey);
        // Key values must stay out of the log. The lists hold the messages of both loads, so the
        // overridden keys and the one from the environment are covered together.
        Assert.DoesNotContain(_infos.Concat(_errors), line => line.Contains("mine") || line.Contains("shipped") || line.Contains("from-env"));
    }

    [Fact]
    public void A_stored_server_keeps_the_port_it_names_and_one_that_names_none_takes_the_room_servers_default()
    {
        Write(_data, ConfigLoader.ConfigFileName,
            """{"SessionServers":[{"Name":"OLD","Uri":"127.0.0.1","Port":5055},{"Name":"HOME","Uri":"192.168.1.5"}]}""");
        Write(_content, ConfigLoader.SharedConfigFileName, "{}");
        VelkarsConfig c = Load();
        Assert.Equal([("OLD", 5055), ("HOME", SessionServerDescription.DefaultPort)], c.SessionServers.Select(s => (s.Name, s.Port)));
        Assert.Empty(_errors);
    }

    [Fact]
    public void A_broken_override_file_is_logged_and_changes_nothing()
    {
        Write(_content, ConfigLoader.ConfigFileName, """{"CommandsBatchSize":5}""");
        // UseLocalState is valid and stands before the bad value, so a loader that filled the live
        // object while reading would leave it false. The whole file has to be dropped: true stays
        // from the defaults and 5 from the shipped file.
        Write(_data, ConfigLoader.ConfigFileName, """{"UseLocalState":false,"CommandsBatchSize":"many"}""");
        Write(_content, ConfigLoader.SharedConfigFileName, "{}");
        VelkarsConfig c = Load();
        Assert.True(c.UseLocalState);
        Assert.Equal(5, c.CommandsBatchSize);
        // Assert.Single returns the only element, so this line also proves that exactly one error
        // was logged.
        Assert.StartsWith("Can't parse " + _data.File(ConfigLoader.ConfigFileName) + " ", Assert.Single(_errors));
    }

    /// <summary>
    /// These documents are valid JSON with unusable values: a null list, a null entry, an empty
    /// list, a server without address or port, and null addresses. Unlike a parse failure, the
    /// refusal is reported by member name.
    /// </summary>
    [Theory]
    [InlineData("""{"SessionServers":null}""", "SessionServers")]
    [InlineData("""{"SessionServers":[null]}""", "SessionServers")]
    [InlineData("""{"SessionServers":[]}""", "SessionServers")]
    [InlineData("""{"SessionServers":[{"Name":"X","Uri":null,"Port":0}]}""", "SessionServers")]
    [InlineData("""{"DynamicURL":null,"ChatServerUri":null}""", "DynamicURL")]
    public void Unusable_values_in_the_data_folder_file_are_logged_and_the_shipped_ones_kept(string json, string member)
    {
        // One server here against two in the defaults, so the checks below can tell a fallback to
        // the shipped layer from a fallback to the defaults.
        Write(_content, ConfigLoader.ConfigFileName, """{"DynamicURL":"http://shipped/","SessionServers":[{"Name":"EU","Uri":"eu.host","Port":5055}]}""");
        Write(_data, ConfigLoader.ConfigFileName, json);
        Write(_content, ConfigLoader.SharedConfigFileName, "{}");
        VelkarsConfig config = Load();

        Assert.Contains(_errors, e => e.Contains(member));
        var server = Assert.Single(config.SessionServers);
        Assert.Equal(("EU", "eu.host", 5055), (server.Name, server.Uri, server.Port));
        Assert.Equal("http://shipped/", config.DynamicURL);
        // The shipped file doesn't name ChatServerUri, so the value kept here is the default one.
        Assert.NotNull(config.ChatServerUri);
    }

    [Fact]
    public void A_remote_document_with_null_servers_keeps_the_servers_before_it()
    {
        var config = new VelkarsConfig();
        // Returns the names of the refused members and still applies the others: the null list is
        // refused and the two default servers stay, while the batch size becomes 3.
        IReadOnlyList<string> refused = config.MergeRemote("""{"SessionServers":null,"CommandsBatchSize":3}""");
        Assert.Contains("SessionServers", refused);
        Assert.Equal(2, config.SessionServers.Count);
        Assert.Equal(3, config.CommandsBatchSize);
    }

    [Theory]
    [InlineData(null, "sharedConfig.json not found in resources folder!")]
    [InlineData("{not json", "Can't parse sharedConfig.json ")]
    public void A_missing_or_broken_shared_file_leaves_the_shared_versions_unset(string? text, string error)
    {
        if (text != null)
            Write(_content, ConfigLoader.SharedConfigFileName, text);
        // No main config file is written either, yet only one error is expected, so its absence
        // must not be logged as an error.
        Assert.Null(Load().SharedConfig);
        Assert.StartsWith(error, Assert.Single(_errors));
    }

    [Fact]
    public void MergeWith_replaces_named_members_fills_nested_objects_and_appends_to_lists()
    {
        var c = new VelkarsConfig { SharedConfig = new SharedConfig { SharedLogicCrc = 7, DefinitionsVersion = 3 }, LogServer = "keep" };
        // MergeWith appends to lists, so AS follows EU and US, whereas a list in a loaded file
        // replaces the default one. NoSuchKey shows that unknown members are passed over without
        // an exception.
        c.MergeWith("""{"UseLocalState":false,"SharedConfig":{"DefinitionsVersion":9},"SessionServers":[{"Name":"AS","Uri":"h","Port":1}],"NoSuchKey":1,"ShowAllItemsInShop":true}""");
        Assert.False(c.UseLocalState);
        Assert.Equal("keep", c.LogServer);
        // The nested object is filled, not replaced: the merged JSON names only
        // DefinitionsVersion, so the checksum keeps its 7.
        Assert.Equal(7u, c.SharedConfig.SharedLogicCrc);
        Assert.Equal(9u, c.SharedConfig.DefinitionsVersion);
        Assert.Equal(new[] { "EU", "US", "AS" }, c.SessionServers.Select(s => s.Name));
        Assert.True(c.ShowAllItemsInShop);
    }

    /// <summary>
    /// Covers text that isn't JSON, a bad value after a good one, extra text after a complete
    /// object, and valid JSON of the wrong shape. The second and third would leave UseLocalState
    /// false if members were applied as they were read.
    /// </summary>
    [Theory]
    [InlineData("<html><body>502 Bad Gateway</body></html>")]
    [InlineData("""{"UseLocalState":false,"CommandsBatchSize":"x"}""")]
    [InlineData("""{"UseLocalState":false} trailing""")]
    [InlineData("[1,2]")]
    public void A_document_that_does_not_parse_whole_changes_nothing(string json)
    {
        var c = new VelkarsConfig();
        // Comparing the serialized form before and after covers the serialized members at once,
        // without listing them.
        string before = JsonConvert.SerializeObject(c);
        Assert.ThrowsAny<JsonException>(() => c.MergeWith(json));
        Assert.Equal(before, JsonConvert.SerializeObject(c));
    }

    [Fact]
    public void A_remote_document_never_changes_the_key()
    {
        var c = new VelkarsConfig { AuthKey = "local" };
        // Both spellings are sent because Json.NET also matches member names without regard to
        // case. UseLocalState turning false proves that the rest of the document was merged and
        // not thrown away whole.
        c.MergeRemote("""{"authKey":"evil","AuthKey":"evil","UseLocalState":false}""");
        Assert.Equal("local", c.AuthKey);
        Assert.False(c.UseLocalState);
    }

    [Fact]
    public void The_build_label_joins_version_and_code()
    {
        Assert.Equal("v. 1.8.15.120", BuildVersionHelper.Format("1.8.15", 120));
        // Assert.Same compares references, so the label must be built once and then handed out
        // again.
        Assert.Same(BuildVersionHelper.GetBuildVersion(), BuildVersionHelper.GetBuildVersion());
    }

    /// <summary>
    /// Anything that isn't a number reads as 0, the same as a real "0", while 2 comes through
    /// unchanged and isn't reduced to a yes or no.
    /// </summary>
    [Theory]
    [InlineData("1", 1)]
    [InlineData(" 1\n", 1)]
    [InlineData("0", 0)]
    [InlineData("2", 2)]
    [InlineData("<html>", 0)]
    [InlineData("", 0)]
    public void The_version_page_answer_is_read_as_a_trimmed_integer(string body, int value) =>
        Assert.Equal(value, VersionInspector.ParseAnswer(body));
}
