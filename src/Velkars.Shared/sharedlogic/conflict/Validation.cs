/*
 * Checks the description of a global conflict and collects what is wrong as messages.
 * GlobalConflictValidatorDummy passes one state and one message collection through seven checks,
 * which share no other data. A check adds its errors and then asks whether the collection holds
 * any, so its result also reflects errors written by earlier checks. A missing part makes Require
 * throw, which ends that check alone, and the exception becomes a message. Callers should pass an
 * empty collection, since an error already in it makes the result false.
 */
using System.Collections;
using System.Globalization;
using Velkars.Shared.Records.Conflict;

namespace Velkars.Shared.SharedLogic.Conflict;

/// <summary>
/// Only Error counts against validity: a check may add a Warning and still return true.
/// </summary>
public enum MessageLevel
{
    Error = 0,
    Warning = 1,
}

/// <summary>One message of a conflict check.</summary>
public readonly record struct ValidatorMesage(MessageLevel Level, string Message);

/// <summary>The messages of a conflict check, in the order written.</summary>
public class ValidatorMessageCollection : IEnumerable<ValidatorMesage>
{
    private readonly List<ValidatorMesage> _messages = new();

    public void Add(MessageLevel level, string message) => _messages.Add(new ValidatorMesage(level, message));

    /// <summary>
    /// Counted anew from the whole list on each read, so it covers all checks that wrote into this
    /// collection and not just the current one.
    /// </summary>
    public int Errors => _messages.Count(m => m.Level == MessageLevel.Error);

    public int Warnings => _messages.Count(m => m.Level == MessageLevel.Warning);

    public int Count => _messages.Count;

    public ValidatorMesage this[int index] => _messages[index];

    /// <summary>
    /// This is the list's own enumerator, so adding a message during a foreach makes the next step
    /// throw InvalidOperationException.
    /// </summary>
    public IEnumerator<ValidatorMesage> GetEnumerator() => _messages.GetEnumerator();

    /// <summary>
    /// Calls the public generic method above, not itself, because an explicit interface member is
    /// not found by its simple name.
    /// </summary>
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

/// <summary>One check of a conflict description; writes its findings into the collection.</summary>
public interface IGlobalConflictValidator
{
    /// <summary>
    /// An implementation may throw instead of returning false when it cannot go on;
    /// GlobalConflictValidatorDummy turns that into an error.
    /// </summary>
    bool IsValid(GlobalConflictState state, ValidatorMessageCollection messages);
}

/// <summary>
/// Runs every check in a fixed order, all of them even after a failure. A check that throws (a part of the
/// description it reads is missing, a lookup finds nothing) is reported as an error message and counted as failed.
/// </summary>
public class GlobalConflictValidatorDummy : IGlobalConflictValidator
{
    private readonly List<IGlobalConflictValidator> _validators;

    public GlobalConflictValidatorDummy()
    {
        // The order decides the order of the messages, not the final result, because each check
        // reads the state for itself. One gap can therefore show twice: with Stages null, both
        // ValidateDonationBonusLevels and ValidateStages report "Stages is not set".
        _validators =
        [
            new ValidateBasics(),
            new ValidateBaseNodeForTeam(),
            new ValidateTeams(),
            new ValidateDonationBonusLevels(),
            new ValidateStages(),
            new ValidatePointOfInterest(),
            new ValidateQuests(),
        ];
    }

    public bool IsValid(GlobalConflictState state, ValidatorMessageCollection messages)
    {
        var valid = true;
        foreach (var validator in _validators)
        {
            // The try sits inside the loop so that an exception ends only its own check; messages
            // that check wrote before throwing remain. A null state gives seven errors, one per
            // check, while a null collection makes the Add in the catch throw out of this method.
            try
            {
                if (!validator.IsValid(state, messages)) valid = false;
            }
            catch (Exception e)
            {
                // The type name shows which check broke off, since the exception text alone, such
                // as "Map is not set", can come from several.
                messages.Add(MessageLevel.Error, validator.GetType().Name + " validator failed with error " + e.Message + "\n");
                valid = false;
            }
        }
        return valid;
    }
}

/// <summary>Shared helpers of the checks.</summary>
public abstract class ConflictValidatorBase : IGlobalConflictValidator
{
    public abstract bool IsValid(GlobalConflictState state, ValidatorMessageCollection messages);

    protected static void Error(ValidatorMessageCollection messages, string message) => messages.Add(MessageLevel.Error, message);

    protected static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The invariant culture keeps the point as decimal sign: in a culture with a decimal comma,
    /// 1.25 would blur into the comma that separates X and Y in the position message.
    /// </summary>
    protected static string Text(float value) => value.ToString("G7", CultureInfo.InvariantCulture);

    /// <summary>
    /// Rejects null only. An empty array passes, and the checks that mind emptiness test the length
    /// themselves. The name given becomes the start of the message, as in "Stages is not set".
    /// </summary>
    protected static T Require<T>(T? part, string name) where T : class =>
        part ?? throw new InvalidOperationException(name + " is not set");

    /// <summary>
    /// The map is tested before its nodes, so the message tells a missing map from a map without a
    /// node array.
    /// </summary>
    protected static NodeState[] Nodes(GlobalConflictState state) =>
        Require(Require(state.Map, "Map").Nodes, "Map.Nodes");

    /// <summary>
    /// Looks at the whole shared collection, so after an error from an earlier check it is false
    /// even if the current check found nothing.
    /// </summary>
    protected static bool NoErrors(ValidatorMessageCollection messages) => messages.Errors == 0;
}

public class ValidateBasics : ConflictValidatorBase
{
    public override bool IsValid(GlobalConflictState state, ValidatorMessageCollection messages)
    {
        if (string.IsNullOrEmpty(state.Id)) Error(messages, "Conflict ID not set");
        if (state.PrizePlaces <= 0) Error(messages, "PrizePlaces must be greater than 0");
        if (state.PrizesCount <= 0) Error(messages, "PrizesCount must be greater than 0");
        if (state.MaxPointsOfInterestAtNode <= 0) Error(messages, "MaxPointsOfInterestAtNode must be greater than 0");
        if (state.MaxSameTypePointsOfInterestAtNode <= 0) Error(messages, "MaxSameTypePointsOfInterestAtNode must be greater than 0");
        // Throws when there is no map. The errors found above are already in the collection and
        // stay, but the node checks below are then skipped.
        if (string.IsNullOrEmpty(Require(state.Map, "Map").TextureId)) Error(messages, "Map ID not set");
        var nodes = Nodes(state);
        // The edge belongs to the map: 1 and -1 pass, 1.01 is reported. A node outside on both
        // axes still gives a single message.
        foreach (var node in nodes)
            if (Math.Abs(node.PositionX) > 1 || Math.Abs(node.PositionY) > 1)
                Error(messages, $"{Text(node.Id)} position ({Text(node.PositionX)},{Text(node.PositionY)}) is out of the map.");
        // Base nodes are exempt and may keep the default of 0.
        foreach (var node in nodes)
            if (node.WinPoints == 0 && node.NodeStatus != NodeStatus.Base)
                Error(messages, $"{Text(node.Id)} WinPoints = 0");
        return NoErrors(messages);
    }
}

public class ValidateBaseNodeForTeam : ConflictValidatorBase
{
    public override bool IsValid(GlobalConflictState state, ValidatorMessageCollection messages)
    {
        var nodes = Nodes(state);
        // Covers one direction, a base node without a team; the count below covers the other, a
        // team without a node.
        foreach (var node in nodes)
            if (node.NodeStatus == NodeStatus.Base && string.IsNullOrEmpty(node.BaseForTeam))
                Error(messages, $"Set BaseForTeam for Node#{Text(node.Id)}.");

        // Keyed by team id: a repeated or missing id fails the check.
        var baseCounts = new Dictionary<string, int>(StringComparer.Ordinal);
        // Add is used because, unlike the indexer, it throws on a key already present as well as
        // on null. Teams "red" and "red" end the check here, and the composite reports the
        // exception.
        foreach (var team in Require(state.Teams, "Teams")) baseCounts.Add(team, 0);
        // A node naming a team that is not listed is passed over here; ValidateTeams reports it.
        foreach (var node in nodes)
            if (node.BaseForTeam != null && baseCounts.TryGetValue(node.BaseForTeam, out var count))
                baseCounts[node.BaseForTeam] = count + 1;
        // Teams cannot be null here because Require has already tested it, and the loop above gave
        // each team an entry, so the lookup finds its key.
        foreach (var team in state.Teams!)
            if (baseCounts[team] == 0) Error(messages, team + " dont have base node (Node Status).");
        return NoErrors(messages);
    }
}

public class ValidateTeams : ConflictValidatorBase
{
    public override bool IsValid(GlobalConflictState state, ValidatorMessageCollection messages)
    {
        var teams = Require(state.Teams, "Teams");
        if (teams.Length == 0)
        {
            Error(messages, "Conflict must have at least one team");
            // Stops here because with no teams the loop below would also report each node that
            // names one, burying the real cause.
            return false;
        }
        // An empty BaseForTeam is allowed at this point, as ordinary nodes have none. The
        // comparison is ordinal, so "Red" does not match a team "red".
        foreach (var node in Nodes(state))
            if (!string.IsNullOrEmpty(node.BaseForTeam) && !teams.Contains(node.BaseForTeam, StringComparer.Ordinal))
                Error(messages, $"Node#{Text(node.Id)}.BaseForTeam has invalid value '{node.BaseForTeam}'.");
        return NoErrors(messages);
    }
}

public class ValidateDonationBonusLevels : ConflictValidatorBase
{
    public override bool IsValid(GlobalConflictState state, ValidatorMessageCollection messages)
    {
        // All three parts must be non-null even without a donation stage; in that case the two
        // donation arrays have to be present but empty.
        var hasDonationStage = Require(state.Stages, "Stages").Any(s => s.Id == StageType.Donation);
        var levels = Require(state.DonationBonusLevels, "DonationBonusLevels");
        var bonuses = Require(state.DonationBonuses, "DonationBonuses");
        if (!hasDonationStage)
        {
            if (levels.Length > 0)
                Error(messages, "Conflict dont has 'donation' stage but defines donation levels. Remove donations from conflict or switch on donation stage");
            if (bonuses.Length > 0)
                Error(messages, "Conflict dont has 'donation' stage but defines donation bonuses. Remove donations from conflict or switch on donation stage");
            return NoErrors(messages);
        }

        // Does not return, so the cross-checks still run: with no levels and one team bonus for
        // level 1, both this error and the one about the undefined level 1 appear.
        if (levels.Length == 0) Error(messages, "No donation bonus levels defined. Switch off donation stage or define levels.");
        if (bonuses.Length == 0) Error(messages, "No donation bonuses defined. Switch off donation stage or define dontion bonuses.");

        // Team and personal levels are two separate series: a team level 1 does not serve a
        // personal bonus for level 1. Bonuses are made distinct because several may share a level,
        // and an undefined level should be reported once.
        var teamLevels = levels.Where(l => l.Team).Select(l => l.Level).ToList();
        var personalLevels = levels.Where(l => !l.Team).Select(l => l.Level).ToList();
        var teamBonusLevels = bonuses.Where(b => b.Team).Select(b => b.Level).Distinct().ToList();
        var personalBonusLevels = bonuses.Where(b => !b.Team).Select(b => b.Level).Distinct().ToList();

        // The match is tested both ways. Team levels 1 and 2 with team bonuses for 2 and 3 give
        // two errors: level 1 has no bonus, and the bonus for level 3 has no level.
        foreach (var level in teamLevels.Where(l => !teamBonusLevels.Contains(l)))
            Error(messages, $"Team donation level {Text(level)} dont has bonuses.");
        foreach (var level in teamBonusLevels.Where(l => !teamLevels.Contains(l)))
            Error(messages, $"Team donation bonus for level {Text(level)} defined by has no level definition.");
        foreach (var level in personalLevels.Where(l => !personalBonusLevels.Contains(l)))
            Error(messages, $"Personal donation level {Text(level)} dont has bonuses.");
        foreach (var level in personalBonusLevels.Where(l => !personalLevels.Contains(l)))
            Error(messages, $"Personal donation bonus for level {Text(level)} defined by has no level definition.");
        // Gives one message however many levels are 0. Since 0 is also the field's default, this
        // catches a number that was never set.
        if (levels.Any(l => l.Level == 0))
            Error(messages, "Donation level can't have zero level. Start assign levels from 1.");
        if (bonuses.Any(b => b.Level == 0))
            Error(messages, "Donation bonus can't have zero level. Start assign levels from 1.");
        return NoErrors(messages);
    }
}

public class ValidateStages : ConflictValidatorBase
{
    public override bool IsValid(GlobalConflictState state, ValidatorMessageCollection messages)
    {
        var stages = Require(state.Stages, "Stages");
        if (stages.Length == 0)
        {
            Error(messages, "Conflict must contain 'battle' and 'final' stages.");
            // Returns before the lookups, which would throw on an empty array and add a second
            // message for the same cause.
            return false;
        }
        // The lookups all run before any period is tested, so a missing stage leaves only the
        // message of the first one not found.
        var donation = Stage(stages, StageType.Donation);
        var battle = Stage(stages, StageType.Battle);
        var final = Stage(stages, StageType.Final);
        // A period that was never set is zero and is caught here together with negative ones.
        if (donation.Period <= TimeSpan.Zero) Error(messages, "Donation stage period is invalid.");
        if (battle.Period <= TimeSpan.Zero) Error(messages, "Battle stage period is invalid.");
        if (final.Period <= TimeSpan.Zero) Error(messages, "Final stage period is invalid.");
        return NoErrors(messages);
    }

    /// <summary>
    /// Takes the first stage of the type, so the period of a second one is not looked at.
    /// FirstOrDefault gives null when there is none, which becomes an exception naming the type.
    /// </summary>
    private static StageDef Stage(StageDef[] stages, StageType type) =>
        stages.FirstOrDefault(s => s.Id == type) ?? throw new InvalidOperationException($"No {type} stage defined");
}

public class ValidatePointOfInterest : ConflictValidatorBase
{
    public override bool IsValid(GlobalConflictState state, ValidatorMessageCollection messages)
    {
        var points = Require(state.PointsOfInterest, "PointsOfInterest");
        // Null and empty bonus lists count the same. An empty array of points is accepted by this
        // loop and fails only if generals are expected below.
        foreach (var point in points.Where(p => p.Bonuses == null || p.Bonuses.Length == 0))
            Error(messages, point.Id + " has no bonuses defined");
        foreach (var point in points.Where(p => p.DeployCooldown <= TimeSpan.Zero))
            Error(messages, point.Id + " deploy time can't be 0");
        foreach (var point in points.Where(p => p.BonusTime <= TimeSpan.Zero))
            Error(messages, point.Id + " deploy time can't be 0");
        // Levels are tested from 1, as 0 marks a point without a general. With GeneralsCount 2 and
        // points of levels 0 and 1, level 2 is reported; with GeneralsCount 0 the loop does not
        // run.
        for (var level = 1; level <= state.GeneralsCount; level++)
            if (!points.Any(p => p.GeneralLevel == level))
                Error(messages, $"PointOfInterest for general lvl {Text(level)} not defined. Remove generals or add PointOfInterest for each general level");
        return NoErrors(messages);
    }
}

public class ValidateQuests : ConflictValidatorBase
{
    public override bool IsValid(GlobalConflictState state, ValidatorMessageCollection messages)
    {
        var quests = Require(state.Quests, "Quests");
        foreach (var quest in quests.Where(q => string.IsNullOrEmpty(q.Id)))
            Error(messages, "Quest has no name.");
        // Tests the total per level, so one quest of weight 0 passes beside another with a
        // positive weight. Sum is checked arithmetic: a total beyond int throws, and the composite
        // reports it.
        foreach (var group in quests.GroupBy(q => q.QuestLevel))
            if (group.Sum(q => q.Weight) == 0)
                Error(messages, $"Total weight of all quests t lvl {Text(group.Key)} is 0.");
        // Min and Max throw on an empty sequence, so this guard is what lets a conflict without
        // quests pass.
        if (quests.Length > 0)
        {
            var lowest = quests.Min(q => q.QuestLevel);
            var highest = quests.Max(q => q.QuestLevel);
            if (lowest != 0) Error(messages, "Quest level 0 must be minimum level");
            // The highest level exists by definition and is left out. Levels 0, 1 and 3 report 2
            // as missing. Levels 2 and 3 report only the wrong minimum, because the search starts
            // at the lowest level found.
            for (var level = lowest; level < highest; level++)
                if (!quests.Any(q => q.QuestLevel == level))
                    Error(messages, $"Quest level {Text(level)} is missed in the sequence.");
        }
        // Faults are tested independently, so one quest can add up to three messages here; if its
        // id is empty, the message shows a blank in its place.
        foreach (var quest in quests)
        {
            if (string.IsNullOrEmpty(quest.ClientType)) Error(messages, $"Quest {quest.Id}. Set quest Type.");
            if (quest.ActiveTime <= TimeSpan.Zero) Error(messages, $"Quest {quest.Id} active time can't be zero");
            if (quest.DeployCooldown <= TimeSpan.Zero) Error(messages, $"Quest {quest.Id} de[loy cooldown can't be zero");
        }
        return NoErrors(messages);
    }
}
