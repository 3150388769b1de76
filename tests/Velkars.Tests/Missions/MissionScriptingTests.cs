/*
 * Drives the mission scripting through a simulated host, with game time moving only when a test
 * steps it. The radio tests build a small line database, a panel and a queue, ask for lines by id,
 * then watch the panel, the queue and the logged errors. The objective tests build a two-step
 * chain whose objectives complete on a flag, with scene loading replaced by a recording list.
 * Single objectives and the navigator are checked alone, and the last test joins chain, radio and
 * battle panel. Many calls go through statics such as Jd_Dialogue and Jd_Speech, so their
 * components must be spawned first.
 */
using System.Numerics;
using Velkars.Engine.Audio;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Missions;
using Velkars.Tests.App;

namespace Velkars.Tests.Missions;

/// <summary>
/// The radio queues (hold times, skip requests, radio silence, lines without a speaker, the logged lookups) and the
/// objective chains (delays, the exit, the next scene, the objectives' own tests, an objective freed while the chain
/// waits) on a headless host stepping 0.05 s frames.
/// </summary>
public sealed class MissionScriptingTests : ClientWorld
{
    /// <summary>
    /// Durations can only be measured to a whole frame, so the 0.15 tolerances below allow three
    /// frames of drift.
    /// </summary>
    private const float Frame = 0.05f;

    /// <summary>
    /// The time scale is static, so it is set here instead of being inherited from whatever ran
    /// earlier.
    /// </summary>
    public MissionScriptingTests() : base(Frame) => Time.TimeScale = 1f;

    /// <summary>Steps frames until the condition holds or <paramref name="seconds"/> of game time have passed.</summary>
    private bool Until(Func<bool> condition, float seconds)
    {
        float end = Time.Now + seconds;
        while (!condition())
        {
            // The condition is tested before the clock, so one that becomes true in the last frame
            // still counts. A timeout returns false and does not throw, so callers assert the
            // result where it matters.
            if (Time.Now > end)
                return false;
            Host.Step();
        }
        return true;
    }

    /// <summary>
    /// Mono at 8000 samples per second, so 0.5 s becomes 4000 samples; the cast drops any fraction
    /// of a sample.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => AudioClip.Create(name, (int)(seconds * 8000), 1, 8000);

    /// <summary>
    /// Both lines share one template, so clip length and minimum time apply to "intro" and "nobody"
    /// alike. The queue is spawned last, once the database and the panel exist.
    /// </summary>
    private (Jd_Dialogue Queue, UiDialogueBehaiour Panel) Radio(float clipSeconds, float minimum, out DialogueStackItem template)
    {
        var db = Spawn<Jqd_MissionDialogueBase>();
        db.DialogueHeroes.Add(new DialogueHero { ID = "lead", DisplayNameID = "Lead" });
        template = new DialogueStackItem { SpeechClip = Clip("line", clipSeconds), DescriptionID = "Line text", MinimumMessageShowTime = minimum };
        db.DialogueStack.Add(new DialogueBaseStack { ID = "intro", HeroID = "lead", Reference = template });
        // No DialogueHero has the id "ghost"; the test of a line without a speaker depends on that
        // gap.
        db.DialogueStack.Add(new DialogueBaseStack { ID = "nobody", HeroID = "ghost", Reference = template });
        var panel = Spawn<UiDialogueBehaiour>();
        var root = new GameObject("DialogRoot", typeof(RectTransform));
        root.SetActive(false);
        panel.DialogRootPanel = root;
        panel.DialogPanel.DialogLabel = root.AddComponent<Text>();
        return (Spawn<Jd_Dialogue>(), panel);
    }

    /// <summary>Seconds from the line's start until the panel closes again.</summary>
    private float HeldFor(UiDialogueBehaiour panel)
    {
        // Call this before the panel opens. If it is already open, the wait returns at once and
        // the time is counted from now, not from the line's real start.
        Assert.True(Until(() => panel.IsOpen, 5f), "the line did not start");
        float start = Time.Now;
        Assert.True(Until(() => !panel.IsOpen, 20f), "the line did not end");
        return Time.Now - start;
    }

    [Theory]
    [InlineData(4f, 3f, 5f)]   // clip + 1 s
    [InlineData(4f, 7f, 7f)]   // the minimum time
    public void A_line_holds_the_panel_for_its_clip_and_a_second_or_its_minimum_time(float clip, float minimum, float held)
    {
        var (_, panel) = Radio(clip, minimum, out _);
        Jd_Dialogue.Dialogue("intro", true);
        Assert.Equal(held, HeldFor(panel), 0.15f);
        // No extra step is made here: by the frame in which the panel closes, the line must have
        // left the queue and the radio must be silent.
        Assert.False(Jd_Dialogue.HaveInStack("intro"));
        Assert.True(Jd_Dialogue.IsRadioSilence());
    }

    [Fact]
    public void A_skip_made_before_a_line_ends_the_next_lines_hold_in_its_first_frame()
    {
        var (queue, panel) = Radio(4f, 3f, out _);
        // Nothing is queued yet, and the second that follows shows that the request outlives idle
        // frames until a line uses it up.
        queue.TrySkipDialog();
        Host.RunFor(1f);
        // A closed panel and radio silence also hold before the line starts, so the wait below
        // checks the label text too, which proves that the line was shown.
        Jd_Dialogue.Dialogue("intro", false);
        // Shown and closed in the hold's first frame, well before the 5 s the line would hold.
        Assert.True(Until(() => panel.DialogPanel.DialogLabel!.Value == "Line text" && !panel.IsOpen && Jd_Dialogue.IsRadioSilence(), 0.6f));
        // The request is spent on that one line; if it stayed set, the line after it would be cut
        // short as well.
        Assert.False(queue.Skipping);
    }

    [Fact]
    public void A_line_without_a_speaker_still_plays_and_leaves_the_queue_and_unknown_ids_are_logged()
    {
        var (_, panel) = Radio(1f, 0f, out _);
        Jd_Dialogue.Dialogue("missing", true);
        Assert.Contains(Errors, e => e == Jd_Dialogue.NoDefinitionMessage + "missing");
        Assert.Null(Jqd_MissionDialogueBase.Get("missing"));
        Assert.Contains(Errors, e => e == Jqd_MissionDialogueBase.NoStackMessage + "missing");
        Jd_Dialogue.Dialogue("nobody", true);
        // The missing hero is logged inside the Dialogue call, with no frame stepped, and the line
        // is queued all the same.
        Assert.Contains(Errors, e => e == Jqd_MissionDialogueBase.NoHeroMessage + "ghost");
        Assert.True(Jd_Dialogue.HaveInStack("nobody"));
        // A 1 s clip plus one second gives 2 s, as the minimum time is zero.
        Assert.Equal(2f, HeldFor(panel), 0.15f);
        Assert.Equal("Line text", panel.DialogPanel.DialogLabel!.Value);
        Assert.True(Jd_Dialogue.IsRadioSilence());
    }

    [Fact]
    public void Speech_talks_only_in_radio_silence_and_a_superpriority_clip_empties_its_queue()
    {
        var (_, _) = Radio(2f, 0f, out _);
        var speech = Spawn<Jd_Speech>();
        var ship = new GameObject("Ship");
        // Queuing the line ends radio silence at once, so the Voice call in the same frame is
        // already refused.
        Jd_Dialogue.Dialogue("intro", true);
        Jd_Speech.Voice(Clip("call", 0.5f), ship, 0, false, false);
        Assert.Empty(speech.SpeechStack);   // dropped, not deferred
        // Later Voice calls need silence: without it they would be dropped and the first
        // Assert.Single would fail.
        Until(() => Jd_Dialogue.IsRadioSilence(), 10f);

        AudioClip first = Clip("a", 0.5f), second = Clip("b", 0.5f);
        Jd_Speech.Voice(first, ship, 0, false, false);
        // The same clip for the same ship is queued once, so the repeat adds nothing.
        Jd_Speech.Voice(first, ship, 0, false, false);
        Assert.Single(speech.SpeechStack);
        Jd_Speech.Voice(second, ship, 0, false, false);
        Jd_Speech.Voice(Clip("c", 0.5f), ship, 0, true, false);   // the ship's other clips go
        Assert.Single(speech.SpeechStack);
        // With the last flag set, the ship's waiting clip goes too, although this one has no
        // source; only the new entry remains.
        Jd_Speech.Voice(Clip("d", 0.5f), null, 0, false, true);
        Assert.Single(speech.SpeechStack);
        Assert.Null(speech.SpeechStack[0].Source);
        // Null is a usable key here: it removes the clips that were queued without a source.
        Jd_Speech.ClearVoiceForObject(null);
        Assert.Empty(speech.SpeechStack);
    }

    // ---- the objective chain ----

    private sealed class Switch : KR_MissionObjectiveBase
    {
        /// <summary>
        /// Read in MissionUpdate, so setting it has no effect until the host steps.
        /// </summary>
        public bool Done;
        public override void MissionUpdate()
        {
            if (Done)
                SetCompleted(true);
        }
    }

    private sealed class Receiver : Behaviour
    {
        public int Count;
        /// <summary>
        /// Reached through an objective's ActivateActors. This private class shares no interface
        /// with the caller, so the method is found by its name and must keep it.
        /// </summary>
        public void Activate() => Count++;
    }

    private (KR_Mission Chain, Switch First, Switch Second, List<string> Loaded) Chain(float firstDelay, bool freeFirst = false)
    {
        var root = new GameObject("Mission");
        // The root stays inactive until the objectives, the next mission and the loader are
        // assigned, so the chain starts with all of them in place.
        root.SetActive(false);
        var first = new GameObject("First").AddComponent<Switch>();
        // The delay belongs to the objective that completes: it is the wait between this one's end
        // and the start of the second.
        first.delayTimer = firstDelay;
        first.freeOnComplete = freeFirst;
        first.ObjectiveName = "ONE";
        var second = new GameObject("Second").AddComponent<Switch>();
        second.ObjectiveName = "TWO";
        var chain = root.AddComponent<KR_Mission>();
        chain.KR_MissionObjectives = [first, second];
        chain._nextMission = "Next";
        var loaded = new List<string>();
        chain.LoadScene = loaded.Add;
        root.SetActive(true);
        // One step starts the first objective, so tests can rely on it being active when they
        // receive the chain.
        Host.Step();
        return (chain, first, second, loaded);
    }

    [Fact]
    public void The_next_objective_starts_its_delay_after_the_last_one_completed_and_the_end_loads_the_next_mission()
    {
        var (chain, first, second, loaded) = Chain(3f);
        var actor = new GameObject("Actor").AddComponent<Receiver>();
        second.ActivateActors = [actor.GameObject];
        Assert.True(first.isActive);
        first.Done = true;
        // The flag is seen in this step, so the 3 s delay is timed from the completion and not
        // from the assignment.
        Host.Step();
        float completed = Time.Now;
        Assert.True(Until(() => second.isActive, 10f));
        Assert.Equal(3f, Time.Now - completed, 0.15f);
        Assert.False(first.isActive);
        Assert.Equal(1, actor.Count);

        second.Done = true;
        Assert.True(Until(() => chain.isMissionCompleted, 10f));
        Assert.True(chain._beginToExit);
        Assert.Equal(2, actor.Count);   // the last objective starts again as the exit begins
        Assert.Empty(loaded);           // no darkening overlay in this scene: nothing loads
        chain.NextMission();
        Assert.Equal(["Next"], loaded);
    }

    [Fact]
    public void A_completed_mission_without_a_next_mission_reloads_its_own_scene()
    {
        var (chain, _, _, loaded) = Chain(0f);
        chain._nextMission = "";
        // Set by hand, so the fallback is tested without playing through the objectives.
        chain.isMissionCompleted = true;
        chain.NextMission();
        Assert.Equal([Velkars.Engine.Scenes.SceneManager.ActiveSceneName], loaded);
    }

    [Fact]
    public void An_objective_freed_while_a_long_delay_runs_does_not_stop_the_chain()
    {
        var (chain, first, second, _) = Chain(7f, freeFirst: true);
        first.Done = true;
        // Freeing has to happen inside the 7 s delay, or the check that the second objective is
        // still inactive would fail. The chain then has to advance without the object it was
        // waiting on.
        Assert.True(Until(() => !first.IsAlive, 7f), "the objective was not freed");
        Assert.False(second.isActive);
        Assert.True(Until(() => second.isActive, 5f), "the chain stopped at the freed objective");
        Assert.Equal(1, chain.mCurrentObjective);
    }

    [Theory]
    [InlineData(100f, false)]   // exactly at the radius: not yet
    [InlineData(99f, true)]
    public void Reaching_a_point_needs_a_distance_below_its_radius(float metres, bool done)
    {
        var point = new GameObject("Point").AddComponent<KR_Mission_MoveToPoint>();
        var actor = new GameObject("Actor");
        // The case values are metres and are converted to world units; the radius keeps its
        // default.
        actor.Transform.Position = new Vector3(Velkars.Content.WorldScale.Of(metres), 0, 0);
        point.Actor = actor;
        point.SetActive(true);
        Host.Step();
        Assert.Equal(done, point.IsCompleted());
    }

    [Fact]
    public void Destroying_every_target_completes_the_objective_which_lies_at_the_first_left()
    {
        var a = new GameObject("A");
        var b = new GameObject("B");
        var objective = new GameObject("Strike").AddComponent<KR_Mission_DestroyObjects>();
        objective.Actor = new GameObject("Actor");
        objective.killActors = [a, b];
        objective.SetActive(true);
        Host.Step();
        Assert.Same(a, objective.GetObjectiveLocation());
        EngineObject.DestroyImmediate(a);
        Host.Step();
        Assert.Same(b, objective.GetObjectiveLocation());
        Assert.False(objective.IsCompleted());
        EngineObject.DestroyImmediate(b);
        Host.Step();
        Assert.True(objective.IsCompleted());
        // With no targets assigned, the objective completes in its first step, so an empty list
        // does not hold up a chain.
        var empty = new GameObject("Empty").AddComponent<KR_Mission_DestroyObjects>();
        empty.Actor = objective.Actor;
        empty.SetActive(true);
        Host.Step();
        Assert.True(empty.IsCompleted());
    }

    [Theory]
    [InlineData(Velkars.Battle.RoundType.KR_DEATHMATCH, true)]
    [InlineData(Velkars.Battle.RoundType.KR_SURVIVAL, false)]
    public void A_navigator_without_a_mission_turns_only_in_deathmatch_rooms(Velkars.Battle.RoundType mode, bool turns)
    {
        var navigator = new GameObject("Navigator").AddComponent<VehicleNavigator>();
        navigator.CurrentMode = () => mode;
        var target = new GameObject("Target");
        target.Transform.Position = new Vector3(10, 0, 0);
        navigator.g = target;
        Host.RunFor(0.2f);
        // A dot product above 0.99 means facing within about 8 degrees of the target. The survival
        // case also shows that the navigator does not start out facing it.
        Assert.Equal(turns, Vector3.Dot(navigator.Transform.Forward, Vector3.UnitX) > 0.99f);
    }

    /// <summary>A mission whose plane is up when the test says so.</summary>
    private sealed class Airborne : MissionBase
    {
        protected override void OnMissionStart() { }
        public void Up() => _playerIsReady = true;
    }

    /// <summary>
    /// The label keeps its text after the panel closes, so a closed panel counts as empty and an
    /// old line cannot match.
    /// </summary>
    private static string Shown(UiDialogueBehaiour panel) => panel.IsOpen ? panel.DialogPanel.DialogLabel!.Value : "";

    [Fact]
    public void The_strike_radio_briefs_once_the_plane_is_up_then_calls_each_objective_and_the_end_on_the_battle_panel()
    {
        var canvas = RectTransform.Create("BattleCanvas", null, Vector2.Zero, new Vector2(1920, 1080));
        var panel = Velkars.Hud.BattleBoardsTemplates.AddDialoguePanel(canvas);
        Assert.Same(panel, UiDialogueBehaiour.instance);
        var (chain, first, second, _) = Chain(1f);
        var mission = Spawn<Airborne>();
        var radio = StrikeMissionLevel.BuildRadio(chain, mission);
        Assert.Same(radio.GameObject, Jd_Dialogue.instance?.GameObject);
        Assert.NotNull(Jd_Speech.instance);
        Assert.NotSame(Jd_Speech.instance!.GameObject, radio.GameObject);   // each queue has its own audio source
        Host.RunFor(2f);
        Assert.False(panel.IsOpen);   // nothing is said before the plane is up

        mission.Up();
        string brief = Velkars.Menu.MenuTexts.Get("RADIO_STRIKE_BRIEF");
        // Guards against a missing text, where the key itself would come back and the later
        // comparison would prove nothing.
        Assert.NotEqual("RADIO_STRIKE_BRIEF", brief);
        Assert.True(Until(() => Shown(panel) == brief, 3f), "no briefing");
        Assert.Equal(Velkars.Menu.MenuTexts.Get("RADIO_COMMAND"), panel.DialogPanel.AuthorLabel!.Value);
        Assert.Same(Velkars.Hud.HudSprites.RadioCommand, panel.DialogPanel.Icon!.Sprite);
        float shownAt = Time.Now;
        string shore = Velkars.Menu.MenuTexts.Get("RADIO_STRIKE_SHORE");
        Assert.True(Until(() => Shown(panel) == shore, 10f), "no call for the first objective");
        // The first objective's call waits until the briefing has had its reading time, within
        // eight frames.
        Assert.Equal(MissionRadio.ReadingTime, Time.Now - shownAt, 0.4f);
        Assert.Equal(Velkars.Menu.MenuTexts.Get("RADIO_WINGMAN"), panel.DialogPanel.AuthorLabel!.Value);

        first.Done = true;
        Assert.True(Until(() => Shown(panel) == Velkars.Menu.MenuTexts.Get("RADIO_STRIKE_GUNS"), 15f), "no call for the second objective");
        second.Done = true;
        Assert.True(Until(() => Shown(panel) == Velkars.Menu.MenuTexts.Get("RADIO_STRIKE_DONE"), 15f), "no closing call");
        Assert.True(Until(() => !panel.IsOpen, 10f));
        Assert.True(Jd_Dialogue.IsRadioSilence());
        // Unknown line or hero ids are logged as errors, so an empty log shows that the radio's
        // lines all resolved.
        Assert.Empty(Logged.Errors);
    }
}
