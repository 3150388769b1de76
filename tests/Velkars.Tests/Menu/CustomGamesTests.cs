using Velkars.Battle;
using Velkars.Battle.Launcher;
using Velkars.Content.Levels;
using Velkars.Engine.Core;
using Velkars.Engine.Networking;
using Velkars.Engine.UI;
using Velkars.Menu;
using Velkars.Tests.Battle;

namespace Velkars.Tests.Menu;

/// <summary>The custom games: which rooms the list shows, the arrow choosers, and joining and creating rooms through the loopback room server.</summary>
public class CustomGamesTests : SessionWorld
{
    private static RoomInfo Room(string name, int players = 1, int max = 8, bool visible = true, object? diff = null) => new()
    {
        Name = name,
        PlayerCount = players,
        MaxPlayers = max,
        IsOpen = true,
        IsVisible = visible,
        CustomProperties = diff == null ? new PropertyTable() : new PropertyTable { [Hangar.DifficultyKey] = diff },
    };

    public static TheoryData<string, bool, string, bool, string> ListCases => new()
    {
        // rooms (name:players/max, "h" hidden, "n" newbie), search in use, search text, newbies apart → shown
        { "a:1/8 b:8/8 c:0/0", false, "", true, "a" },                 // a full room and one without places
        { "a:1/8 b:8/8", true, "", true, "a b" },                       // searching: full rooms too
        { "a:1/8 b:1/8h", false, "", true, "a" },                       // an invisible room
        { "Alpha:1/8 Bravo:1/8", true, "alp", true, "Alpha" },         // any case
        { "Alpha:1/8 Bravo:1/8", true, "ALPHA", true, "Alpha" },
        { "Alpha:1/8 Bravo:1/8", false, "alp", true, "Alpha Bravo" },   // the text counts only on the search tab
        { "a:1/8n b:1/8", false, "", true, "b" },                       // newbie rooms while newbies are kept apart
        { "a:1/8n b:1/8", false, "", false, "a b" },
    };

    [Theory]
    [MemberData(nameof(ListCases))]
    public void The_list_shows_visible_rooms_with_places_found_by_name(string rooms, bool useSearch, string search, bool separateNewbies, string shown)
    {
        var list = rooms.Split(' ').Select(r =>
        {
            var (name, rest) = (r[..r.IndexOf(':')], r[(r.IndexOf(':') + 1)..]);
            bool hidden = rest.EndsWith('h'), newbie = rest.EndsWith('n');
            var counts = rest.TrimEnd('h', 'n').Split('/');
            return Room(name, int.Parse(counts[0]), int.Parse(counts[1]), !hidden, newbie ? 1 : 0);
        });
        Assert.Equal(shown, string.Join(' ', MainMenuUiFindGames.Shown(list, useSearch, search, separateNewbies).Select(r => r.Name)));
    }

    [Fact]
    public void Fifteen_open_rooms_show_as_eleven_rows()
    {
        var rooms = Enumerable.Range(0, 15).Select(i => Room("r" + i));
        Assert.Equal(11, MainMenuUiFindGames.Shown(rooms, false, "", true).Count);
    }

    [Theory]
    [InlineData("next next next", "a")]   // past the last entry: the first
    [InlineData("prev", "c")]             // before the first: the last
    [InlineData("next prev prev", "c")]
    public void The_arrows_wrap_round(string presses, string chosen)
    {
        var arrow = Spawn<ArrowButton>();
        arrow.Content = [new("a"), new("b"), new("c", "Charlie")];
        var seen = new List<string>();
        arrow.OnContenChanged += c => seen.Add(c.Name);
        arrow.SelectFirst();
        foreach (string press in presses.Split(' '))
        {
            if (press == "next") arrow.NextContent(); else arrow.PrevContent();
        }
        Assert.Equal(chosen, arrow.GetSelectedContent()!.Name);
        Assert.Equal(1 + presses.Split(' ').Length, seen.Count);
    }

    /// <summary>The menu connected to the loopback server, showing the custom games.</summary>
    private MainMenuUiCustomGames CustomGames()
    {
        Connect();
        Menu();
        Until(() => Client.InLobby);
        EngineObject.FindObjectOfType<MainMenuUiState>()!.ChangeState(UserInterfaceState.CustomGames, false);
        Host.Step();
        var panel = EngineObject.FindObjectOfType<MainMenuUiCustomGames>()!;
        Assert.True(panel.GameObject.ActiveInHierarchy);
        return panel;
    }

    private RoomClient Host_(string name, string? password)
    {
        var other = Other(name);
        var props = Hangar.ExpectedProperties(RoundType.KR_TEAMDEATHMATCH, 0, 1);
        props[RoomProperty.Level] = LevelContent.Coast;
        Assert.True(other.CreateRoom(name, new RoomOptions { MaxPlayers = 8, CustomRoomProperties = props, CustomRoomPropertiesForLobby = Hangar.LobbyKeys },
            password));
        Pump(() => other.InRoom);
        return other;
    }

    private FindGamesServerItem Row(MainMenuUiCustomGames panel, string name)
    {
        FindGamesServerItem? row = null;
        Until(() =>
        {
            if (!panel._findMenu!.Loading)
                panel._findMenu.UpdateServerList();
            row = panel._findMenu.ShownRows.FirstOrDefault(r => r.Reference?.Name == name);
            return row != null;
        });
        return row!;
    }

    /// <summary>The game mode the battle-start analytics reported, none before the report.</summary>
    private string? BattleStartMode() =>
        Infos.LastOrDefault(i => i.StartsWith("Analytics: Battle_Start", StringComparison.Ordinal))?.Split(' ')
            .FirstOrDefault(p => p.StartsWith("Game_mode=", StringComparison.Ordinal))?["Game_mode=".Length..];

    private static bool Shows(string text) =>
        EngineObject.FindObjectsOfType<Text>().Any(t => t.GameObject.ActiveInHierarchy && t.Value == text);

    [Fact]
    public void Rooms_of_another_player_are_listed_and_an_open_one_is_joined()
    {
        var panel = CustomGames();
        Host_("Open skies", null);
        var row = Row(panel, "Open skies");
        Assert.Equal("Team deathmatch", row.MatchType!.Value);
        Assert.Equal("Coast", row.Map!.Value);   // the map's shown name, as the create form offers it, not its file name
        Assert.Equal("1/8", row.CountOfPlayers!.Value);
        Assert.False(row.Password!.ActiveSelf);

        Velkars.Services.AnalyticsHelpers.CurrentGameMode = RoundType.KR_SURVIVAL;   // the last kind chosen in the menu
        row.TryJoin();
        Until(() => Client.InRoom);
        Assert.Equal("Open skies", Client.CurrentRoom!.Name);
        Until(() => BattleStartMode() != null);
        Assert.Equal("KR_TEAMDEATHMATCH", BattleStartMode());   // the room's kind
    }

    [Fact]
    public void An_empty_list_says_no_room_is_open_or_with_a_search_text_that_no_name_matches_it()
    {
        var panel = CustomGames();
        var list = panel._findMenu!;
        Until(() => !list.Loading && Shows("No rooms open: create one"));
        Host_("Open skies", null);
        panel.ShowFindGame();
        list._searchInput!.Text = "zzz";
        Until(() => !list.Loading && Shows("No room name matches your search"));   // open rooms, none by that name
        Assert.False(Shows("No rooms open: create one"));
        list._searchInput.Text = "sk";
        Row(panel, "Open skies");
        Assert.False(list.EmptyText!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_protected_room_is_entered_only_with_its_password_and_the_offer_comes_after_it()
    {
        var offers = new List<bool>();   // whether the player was in the room when each offer came
        var gate = Hangar.OfferGate;
        Hangar.OfferGate = start => { offers.Add(Client.InRoom); start(); };
        try
        {
            ProtectedRoom();
        }
        finally
        {
            Hangar.OfferGate = gate;
        }
        Assert.Equal([true], offers);   // no offer for the wrong password, one once the right one let the player in
    }

    private void ProtectedRoom()
    {
        var panel = CustomGames();
        Host_("Alpha", "Secret");
        var row = Row(panel, "Alpha");
        Assert.True(row.Password!.ActiveSelf);

        row.TryJoin();
        Assert.True(panel.PasswordPanelOpen);
        panel.PasswordField!.Text = "secret";   // the case counts
        panel.CheckPassword();
        Assert.False(panel.PasswordPanelOpen);
        Assert.Equal("", panel.PasswordField.Text);
        Until(() => Shows("Invalid password"));
        Assert.False(Client.InRoom);
        Assert.Contains(Warnings, w => w.Contains("invalid password"));
        Assert.DoesNotContain(Infos, i => i.Contains("creating a room"));

        EngineObject.FindObjectOfType<MainMenuUiMessageBox>(includeInactive: true)!.CloseCurrentmessageBox();
        row.TryJoin();
        panel.PasswordField.Text = "Secret";
        panel.CheckPassword();
        Until(() => Client.InRoom);
        Assert.Equal("Alpha", Client.CurrentRoom!.Name);
    }

    [Fact]
    public void The_form_creates_a_named_protected_room_on_a_deathmatch_map()
    {
        var panel = CustomGames();
        panel.ShowCreateGame();
        Host.Step();
        var form = panel._createMenu!;
        Assert.Equal("KR_TEAMDEATHMATCH", form.RoundTypeButton!.GetSelectedContent()!.Name);
        Assert.StartsWith(RoomProperty.RoomNamePrefix, form.ServerName!.Text);
        Assert.NotEmpty(form.GameMapButton!.Content);
        Assert.DoesNotContain(form.GameMapButton.Content, c => c.DisplayName == c.Name);   // shown names, not file names
        form.GameMapButton.NextContent();
        string map = form.GameMapButton.GetSelectedContent()!.Name;
        form.RoundTypeButton.NextContent();   // wraps round to the deathmatch
        form.ServerName.Text = "Friends only";
        form.Password!.Text = "hunter2";
        Assert.True(form.Password.IsPassword && panel.PasswordField!.IsPassword);   // both password fields are masked
        form.OnTryStartGame();
        Until(() => Client.InRoom);

        var room = Client.CurrentRoom!;
        Assert.Equal("Friends only", room.Name);
        Assert.Equal(map, room.CustomProperties[RoomProperty.Level]);
        Assert.Equal((int)RoundType.KR_DEATHMATCH, room.CustomProperties[RoomProperty.Prop]);
        Assert.Equal("*", room.CustomProperties[RoomProperty.Password]);   // the password itself stays on the server
        Until(() => BattleStartMode() != null);
        Assert.Equal("KR_DEATHMATCH", BattleStartMode());
    }

    [Fact]
    public void The_form_offers_the_maps_of_the_chosen_mode_so_the_carrier_battle_is_only_a_team_room()
    {
        var panel = CustomGames();
        panel.ShowCreateGame();
        Host.Step();
        var form = panel._createMenu!;
        string Maps() => string.Join(' ', form.GameMapButton!.Content.Select(c => c.Name));
        Assert.Equal("KR_TEAMDEATHMATCH", form.RoundTypeButton!.GetSelectedContent()!.Name);
        Assert.Equal($"{LevelContent.Coast} {LevelContent.Islands} {LevelContent.Armada}", Maps());
        form.GameMapButton!.SelectLast();
        Assert.Equal(LevelContent.Armada, form.GameMapButton.GetSelectedContent()!.Name);

        form.RoundTypeButton.NextContent();   // the deathmatch: no carrier battle, the first map instead
        Assert.Equal("KR_DEATHMATCH", form.RoundTypeButton.GetSelectedContent()!.Name);
        Assert.Equal($"{LevelContent.Coast} {LevelContent.Islands}", Maps());
        Assert.Equal(LevelContent.Coast, form.GameMapButton.GetSelectedContent()!.Name);
        form.GameMapButton.NextContent();
        form.RoundTypeButton.NextContent();   // back to teams: the chosen map stays
        Assert.Equal(LevelContent.Islands, form.GameMapButton.GetSelectedContent()!.Name);
        Assert.Equal("Islands", form.GameMapButton._contentNameText!.Value);
    }

    [Fact]
    public void A_new_pilots_custom_room_is_listed_for_friends_while_quick_matches_keep_newbies_apart()
    {
        Hangar.PlayerLevel = () => 0;   // a new pilot creates the room
        var panel = CustomGames();
        panel.ShowCreateGame();
        Host.Step();
        var form = panel._createMenu!;
        form.ServerName!.Text = "Falcons Den";
        form.Password!.Text = "";
        form.OnTryStartGame();
        Until(() => Client.InRoom);
        Assert.Equal(Hangar.CustomRoomClass, Client.CurrentRoom!.CustomProperties[RoomProperty.Diff]);

        // A friend of any level finds it in the list (the list of a newbie-separating menu).
        var friend = Other("friend");
        Pump(() => friend.RoomList.Any(r => r.Name == "Falcons Den"));
        Assert.Contains("Falcons Den", MainMenuUiFindGames.Shown(friend.RoomList, false, "", separateNewbies: true).Select(r => r.Name));

        // Neither a newbie's nor a veteran's quick match lands in it: each makes a room of its own class.
        foreach (int diff in new[] { 1, 0 })
        {
            var stranger = Other("stranger" + diff);
            bool failed = false;
            stranger.JoinRandomFailed += (_, _) => failed = true;
            Assert.True(stranger.JoinRandomRoom(Hangar.ExpectedProperties(RoundType.KR_TEAMDEATHMATCH, diff, 1), 8, MatchmakingMode.SerialMatching));
            Pump(() => failed || stranger.InRoom);
            Assert.True(failed, $"a quick match of class {diff} joined the custom room");
        }
    }
}
