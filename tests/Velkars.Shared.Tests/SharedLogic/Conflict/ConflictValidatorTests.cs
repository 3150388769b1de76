/*
 * Checks the messages and the verdict that conflict validation gives for a conflict definition.
 * Sound builds a conflict that passes, a test breaks one part of it, and Run passes it to
 * GlobalConflictValidatorDummy and returns the verdict with the message texts. Texts are compared
 * letter for letter and in order, so rewording a message or reordering the validators means
 * changing the expectations here. The last test calls single validators directly, to show how they
 * share one message collection.
 */
using Velkars.Shared.Records.Conflict;
using Velkars.Shared.SharedLogic.Conflict;

namespace Velkars.Shared.Tests.SharedLogic.Conflict;

public class ConflictValidatorTests
{
    /// <summary>A conflict that passes every check; tests break one part of it.</summary>
    private static GlobalConflictState Sound() => new()
    {
        Id = "c1",
        Teams = ["red", "blue"],
        MaxPointsOfInterestAtNode = 2,
        MaxSameTypePointsOfInterestAtNode = 1,
        Map = new MapState
        {
            TextureId = "map1",
            Nodes =
            [
                new NodeState { Id = 1, NodeStatus = NodeStatus.Base, BaseForTeam = "red", PositionX = 1, PositionY = -1 },
                new NodeState { Id = 2, NodeStatus = NodeStatus.Base, BaseForTeam = "blue" },
                new NodeState { Id = 3, WinPoints = 10, LinkedNodes = [1, 2] },
            ],
        },
        Stages =
        [
            new StageDef { Id = StageType.Donation, Period = TimeSpan.FromDays(1) },
            new StageDef { Id = StageType.Battle, Period = TimeSpan.FromDays(1) },
            new StageDef { Id = StageType.Final, Period = TimeSpan.FromDays(1) },
        ],
        DonationBonusLevels = [new DonationBonusLevels { Level = 1, Team = true, Threshold = 10 }],
        DonationBonuses = [new DonationBonus { Level = 1, Team = true, Value = 1.5m }],
        GeneralsCount = 1,
        PointsOfInterest = [Poi("p1", general: 1)],
        Quests = [Quest("q0", 0), Quest("q1", 1)],
    };

    /// <summary>
    /// Fills just what the checks ask of a point: a bonus and times above zero. Sound passes
    /// general 1 because its GeneralsCount is 1, and each general level up to that count needs a
    /// point.
    /// </summary>
    private static PointOfInterest Poi(string id, int general = 0) => new()
    {
        Id = id, GeneralLevel = general, BonusTime = TimeSpan.FromHours(1), DeployCooldown = TimeSpan.FromHours(1),
        Bonuses = [new PointOfInterestBonus { ClientType = "x", Value = 1m }],
    };

    /// <summary>
    /// The default weight of 1 keeps the total weight of each level above zero. Levels must start
    /// at 0 and have no gaps, so callers choose them with care.
    /// </summary>
    private static NodeQuest Quest(string id, int level, int weight = 1) => new()
    {
        Id = id, QuestLevel = level, Weight = weight, ClientType = "kill",
        ActiveTime = TimeSpan.FromHours(1), DeployCooldown = TimeSpan.FromHours(1),
    };

    /// <summary>
    /// Also asserts that there are no warnings and that each message is an error, so the tests need
    /// to compare only the texts.
    /// </summary>
    private static (bool valid, List<string> messages) Run(GlobalConflictState state)
    {
        var messages = new ValidatorMessageCollection();
        var valid = new GlobalConflictValidatorDummy().IsValid(state, messages);
        Assert.Equal(0, messages.Warnings);
        Assert.Equal(messages.Count, messages.Errors);
        return (valid, messages.Select(m => m.Message).ToList());
    }

    [Fact]
    public void SoundConflictPasses()
    {
        var (valid, messages) = Run(Sound());
        // Comes before the verdict so that a failure prints the unexpected messages instead of a
        // bare false.
        Assert.Empty(messages);
        Assert.True(valid);
    }

    [Fact]
    public void FreshConflictGivesTheFixedMessagesInOrder()
    {
        var (valid, messages) = Run(new GlobalConflictState());
        Assert.False(valid);
        // Some validators report single findings, while others stop with an error that is turned
        // into one message. Findings made before such a stop are kept: the missing id is reported
        // by ValidateBasics, which then fails itself in message 3.
        Assert.Equal(8, messages.Count);
        Assert.Equal("Conflict ID not set", messages[0]);
        Assert.Equal("MaxPointsOfInterestAtNode must be greater than 0", messages[1]);
        Assert.Equal("MaxSameTypePointsOfInterestAtNode must be greater than 0", messages[2]);
        // What follows the prefix is the text of the underlying error, so only the start and the
        // closing line break are fixed.
        Assert.StartsWith("ValidateBasics validator failed with error ", messages[3]);
        Assert.EndsWith("\n", messages[3]);
        Assert.StartsWith("ValidateBaseNodeForTeam validator failed with error ", messages[4]);
        Assert.Equal("Conflict must have at least one team", messages[5]);
        Assert.StartsWith("ValidateDonationBonusLevels validator failed with error ", messages[6]);
        Assert.StartsWith("ValidateStages validator failed with error ", messages[7]);
    }

    /// <summary>
    /// Each row holds a name, a change to a sound conflict, and the complete list of messages it
    /// must cause. One change can cause several: clearing the base team of node 2 also leaves blue
    /// without a base. Positions run from -1 to 1 inclusive, since Sound uses both ends and 1.01 is
    /// refused. Quest levels 0, 1 and 3 report the missing level 2.
    /// </summary>
    public static TheoryData<string, Action<GlobalConflictState>, string[]> Faults => new()
    {
        { "position out of the map", s => s.Map!.Nodes![2].PositionX = 1.01f, ["3 position (1.01,0) is out of the map."] },
        { "no win points", s => s.Map!.Nodes![2].WinPoints = 0, ["3 WinPoints = 0"] },
        { "base without team", s => s.Map!.Nodes![1].BaseForTeam = "", ["Set BaseForTeam for Node#2.", "blue dont have base node (Node Status)."] },
        { "unknown base team", s => s.Map!.Nodes![2].BaseForTeam = "green", ["Node#3.BaseForTeam has invalid value 'green'."] },
        { "donations without stage", s => s.Stages = s.Stages!.Where(x => x.Id != StageType.Donation).ToArray(),
            ["Conflict dont has 'donation' stage but defines donation levels. Remove donations from conflict or switch on donation stage",
             "Conflict dont has 'donation' stage but defines donation bonuses. Remove donations from conflict or switch on donation stage",
             "ValidateStages validator failed with error No Donation stage defined\n"] },
        { "team level without bonus", s => s.DonationBonusLevels = [.. s.DonationBonusLevels!, new DonationBonusLevels { Level = 2, Team = true }],
            ["Team donation level 2 dont has bonuses."] },
        { "personal bonus without level, zero levels", s =>
            {
                // Level 0 gets both a level and a bonus, so it matches and draws only the two
                // zero-level messages. The bonus for level 3 has no level row and is reported
                // first.
                s.DonationBonusLevels = [.. s.DonationBonusLevels!, new DonationBonusLevels { Level = 0, Team = false }];
                s.DonationBonuses = [.. s.DonationBonuses!, new DonationBonus { Level = 0, Team = false }, new DonationBonus { Level = 3, Team = false }];
            },
            ["Personal donation bonus for level 3 defined by has no level definition.",
             "Donation level can't have zero level. Start assign levels from 1.",
             "Donation bonus can't have zero level. Start assign levels from 1."] },
        { "stage periods", s => s.Stages![1].Period = TimeSpan.Zero, ["Battle stage period is invalid."] },
        { "empty stages", s => { s.Stages = []; s.DonationBonusLevels = []; s.DonationBonuses = []; },
            ["Conflict must contain 'battle' and 'final' stages."] },
        { "point of interest", s => { s.PointsOfInterest![0].Bonuses = []; s.PointsOfInterest[0].BonusTime = TimeSpan.Zero; s.GeneralsCount = 2; },
            ["p1 has no bonuses defined", "p1 deploy time can't be 0",
             "PointOfInterest for general lvl 2 not defined. Remove generals or add PointOfInterest for each general level"] },
        { "quest level gap", s => s.Quests = [Quest("a", 0), Quest("b", 1), Quest("c", 3)], ["Quest level 2 is missed in the sequence."] },
        { "quests without level 0", s => s.Quests = [Quest("a", 1), Quest("b", 2)], ["Quest level 0 must be minimum level"] },
        { "quest fields", s => s.Quests = [new NodeQuest { QuestLevel = 0, Id = "", Weight = 0 }],
            ["Quest has no name.", "Total weight of all quests t lvl 0 is 0.", "Quest . Set quest Type.",
             "Quest  active time can't be zero", "Quest  de[loy cooldown can't be zero"] },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void EachFaultGivesItsMessages(string fault, Action<GlobalConflictState> breakIt, string[] expected)
    {
        // A new state for each row keeps one row's change from reaching the next.
        var state = Sound();
        breakIt(state);
        var (valid, messages) = Run(state);
        Assert.False(valid, fault);
        // Compares the whole list, so a side effect that adds another message fails the row too.
        Assert.Equal(expected, messages);
    }

    [Fact]
    public void RepeatedTeamIdFailsTheBaseCheckOnly()
    {
        var state = Sound();
        state.Teams = ["red", "blue", "red"];
        var (_, messages) = Run(state);
        // Single proves that no other validator objects to the repeated team. Only the first word
        // is compared, because the rest carries the error's own text.
        Assert.Equal("ValidateBaseNodeForTeam", messages.Single().Split(' ')[0]);
    }

    [Fact]
    public void LaterValidatorFailsOnEarlierErrorsWithoutMessagesOfItsOwn()
    {
        var state = Sound();
        state.Id = null;
        var messages = new ValidatorMessageCollection();
        // The control case: with an empty collection the quests of this same state are valid.
        Assert.True(new ValidateQuests().IsValid(state, new ValidatorMessageCollection()));
        // Its result is not needed; the call is there to leave the missing-id error in the shared
        // collection.
        new ValidateBasics().IsValid(state, messages);
        // The verdict covers the whole collection passed in, not just this validator's own checks.
        // To judge one validator alone, give it a new collection.
        Assert.False(new ValidateQuests().IsValid(state, messages));
        Assert.Equal(1, messages.Count);
    }
}
