/*
 * Checks the rows that UIMatchLeaders adds to its board: texts, colours, parent grid and object
 * name, and also how a profile address is built. Each row test gets a board from Board(), whose
 * template is put together by hand, and calls AddPlayerToBoard on it. The round type comes from
 * the static CurrentMode delegate, which the constructor points at a field of the test and Dispose
 * puts back.
 */
using Velkars.Battle;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Hud;
using Velkars.Tests.App;

namespace Velkars.Tests.Hud;

/// <summary>The leaders board's rows: kill ratio colours, ping range, moderator and VIP marks, sort names.</summary>
public class MatchLeadersTests : ClientWorld
{
    private RoundType _mode = RoundType.KR_DEATHMATCH;
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the delegate that was in
    /// place before the test replaced it.
    /// </summary>
    private readonly Func<RoundType> _saved = UIMatchLeaders.CurrentMode;

    /// <summary>
    /// The lambda reads the field on each call, so a test can change _mode halfway and the same
    /// board follows it.
    /// </summary>
    public MatchLeadersTests() => UIMatchLeaders.CurrentMode = () => _mode;

    /// <summary>
    /// Both values are static and would outlast the test: a leftover delegate would keep reading
    /// this instance, and a leftover cnt would shift the number in later row names.
    /// </summary>
    public override void Dispose()
    {
        UIMatchLeaders.CurrentMode = _saved;
        UIMatchPlayerLead.cnt = 0;
        base.Dispose();
    }

    private static Text Label(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go.AddComponent<Text>();
    }

    /// <summary>
    /// One template serves the plain and the team board, so the grid a row lands in is the only
    /// difference between modes. The red grid has index 0 and the blue one index 1, matching the
    /// team number passed last.
    /// </summary>
    private UIMatchLeaders Board()
    {
        var template = new GameObject("Row");
        var lead = template.AddComponent<UIMatchPlayerLead>();
        lead._name = Label(template, "name");
        lead._frags = Label(template, "frags");
        lead._deaths = Label(template, "deaths");
        lead._ping = Label(template, "ping");
        lead._level = Label(template, "level");
        lead._KD = Label(template, "kd");
        lead._mePlayer = new GameObject("me");
        lead._mePlayer.Transform.SetParent(template.Transform, false);
        template.SetActive(false);
        var board = Spawn<UIMatchLeaders>();
        board.UILeadersTemplate = template;
        board.UITDMLeadersTemplate = template;
        board.UILeadersGrid = new GameObject("grid");
        board.UITDMLeadersGrid = [new GameObject("red"), new GameObject("blue")];
        return board;
    }

    /// <summary>
    /// 1 ÷ 3 is shown as 0.3 in red and 6 ÷ 4 as 1.5 in green. With zero kills or zero deaths the
    /// expected text is a green 1.0 instead of a quotient.
    /// </summary>
    [Theory]
    [InlineData(5, 0, "[00ff00]1.0")]
    [InlineData(1, 3, "[ff0000]0.3")]
    [InlineData(0, 4, "[00ff00]1.0")]
    [InlineData(6, 4, "[00ff00]1.5")]
    public void The_kill_ratio_is_red_below_one(int frags, int deaths, string shown)
    {
        var row = Board().AddPlayerToBoard("amy", frags, deaths, 3, 40, false, false, false, 10, 0)!;
        Assert.Equal(shown, row._KD!.Value);
    }

    /// <summary>
    /// The shown ping is clamped to 0 to 99, so 150 reads 99 and -5 reads 0.
    /// </summary>
    [Theory]
    [InlineData(150, "99")]
    [InlineData(-5, "0")]
    [InlineData(42, "42")]
    public void The_ping_is_kept_in_range(int ping, string shown) =>
        Assert.Equal(shown, Board().AddPlayerToBoard("amy", 1, 1, 1, ping, false, false, false, 10, 0)!._ping!.Value);

    /// <summary>
    /// When both flags are set, the moderator mark wins. A red of -1 means the row's colour is not
    /// checked in that case.
    /// </summary>
    [Theory]
    [InlineData(true, true, "amy [ADMIN]", 1f, 0f)]
    [InlineData(false, true, "amy [VIP]", 1f, 1f)]
    [InlineData(false, false, "amy", -1f, -1f)]
    public void A_moderator_is_never_shown_as_vip(bool moderator, bool vip, string name, float red, float green)
    {
        var row = Board().AddPlayerToBoard("amy", 1, 1, 1, 1, moderator, vip, true, 10, 0)!;
        Assert.Equal(name, row._name!.Value);
        if (red >= 0)
            Assert.Equal((red, green), (row._name.Color.R, row._name.Color.G));
        // ActiveSelf is the object's own flag, so this holds whether or not its parent row is
        // active.
        Assert.True(row._mePlayer!.ActiveSelf);
    }

    [Fact]
    public void Rows_go_to_their_grid_and_are_named_for_sorting()
    {
        var board = Board();
        var row = board.AddPlayerToBoard("amy", 7, 1, 1, 1, false, false, false, 10, 0)!;
        Assert.EndsWith("-3", row.GameObject.Name);   // cnt (0) − (count 10 − frags 7)
        Assert.Same(board.UILeadersGrid!.Transform, row.Transform.Parent);
        _mode = RoundType.KR_TEAMDEATHMATCH;
        var blue = board.AddPlayerToBoard("bob", 1, 1, 1, 1, false, false, false, 10, 1)!;
        Assert.Same(board.UITDMLeadersGrid[1]!.Transform, blue.Transform.Parent);
        _mode = RoundType.KR_SURVIVAL;
        // In this mode no row is made: the call returns null and the list stays at the two rows
        // added before.
        Assert.Null(board.AddPlayerToBoard("cat", 1, 1, 1, 1, false, false, false, 10, 0));
        Assert.Equal(2, board.LeadersList.Count);
        board.ClearBoard();
        Assert.Empty(board.LeadersList);
    }

    /// <summary>
    /// The id is escaped as a single path part: a space becomes %20 and a slash %2F, while dots
    /// stay. An empty id or a base address with the javascript scheme gives null.
    /// </summary>
    [Theory]
    [InlineData("https://vk.com/id", "12345", "https://vk.com/id12345")]
    [InlineData("https://vk.com/id", "a b/../c", "https://vk.com/ida%20b%2F..%2Fc")]
    [InlineData("https://vk.com/id", "", null)]
    [InlineData("javascript:alert(1)//", "1", null)]
    public void The_profile_link_is_the_configured_address_and_the_escaped_id(string baseUrl, string uid, string? address) =>
        Assert.Equal(address, UILeaderboardPlayer.ProfileAddress(baseUrl, uid));
}
