/*
 * Follows player commands from the facade call to the backend. The engine runs a command at once
 * and it waits in Processor.RAMBuffer; a step of the processor then writes it to the storage log
 * (Rows) or sends it from memory, and an accepted batch leaves the log. CommandProcessorTests
 * mostly runs with offline shared logic, where batches are read from the log, and
 * OnlineCommandProcessorTests with it off, where the log is used for commands left over at quit or
 * refused. The tests issue commands, step the host and compare buffer, log and sync lane by serial
 * number; RefusedBatches gets its answers from a running backend.
 */
using Velkars.Engine.Core;
using Velkars.Engine.Scenes;
using Velkars.Shared.Records;
using Velkars.Shared.Records.Backend;
using Velkars.Shared.SharedLogic.Engine;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.Sync.Commands;
using Velkars.Sync.Network;
using Velkars.Sync.Storage;
using Velkars.UI;
using Facade = Velkars.Sync.Commands.SharedLogicCommand;

namespace Velkars.Tests.Sync;

// Replaces the main menu scene's builder, which scenes register once for the whole process.
[Collection(Velkars.Tests.App.ProcessWideState.Name)]
public sealed class CommandProcessorTests : CommandWorld
{
    /// <summary>
    /// Issues one command per key, with the key's length as the value: "a", "bb" and "ccc" give
    /// three commands that set 1, 2 and 3.
    /// </summary>
    private static void SetInts(params string[] keys)
    {
        foreach (string key in keys)
            Facade.PlayerPrefsModule.SetInt(key, key.Length);
    }

    [Fact]
    public void Commands_of_one_frame_are_written_in_one_transaction_with_the_hash_on_the_last_and_sent_from_the_log()
    {
        SharedLogicCore engine = StartEngine();
        SetInts("a", "bb", "ccc");
        // The commands have already run and been numbered, but they exist only in memory until the
        // next step writes them.
        Assert.Equal(new[] { 1, 2, 3 }, Processor.RAMBuffer.commandsList!.Select(c => c.SerialNumber));
        Assert.Empty(Rows);

        Host.Step(0.01f);

        Assert.Equal(new[] { 1, 2, 3 }, Rows.Select(r => r.SerialNumber));
        // The hash describes the state after the whole group, so only the last row can carry it;
        // the rows before it stay null.
        Assert.Equal(new int?[] { null, null, engine.GetStateControlHash() }, Rows.Select(r => r.Hash));
        Assert.All(Rows, r => Assert.Equal((LogicCrc, 1u), (r.SharedLogicCrc, r.DefinitionsVersion)));
        // The profile is saved along with the rows and carries the serial number of the last one,
        // so that the log and the saved state agree on how far play has got.
        Assert.Equal(3, Serializer.Deserialize<UserProfile>(Storage.UserProfile!).CommandSerialNumber);
        Assert.Empty(Processor.RAMBuffer.commandsList!);
        Assert.Contains("SaveSystem: Commands written to disk: 1, 2, 3", Infos);
        Assert.Contains("SaveSystem: Commands read from disk: 1, 2, 3", Infos);

        RequestQueueItem item = Assert.Single(Batches);
        Assert.Equal(new[] { 1, 2, 3 }, SerialsOf(item));
        Assert.Equal(engine.GetStateControlHash(), BatchOf(item).controlHash);
        // The hash travels twice, in the batch itself and in the request header, and both must be
        // the one stored with the last row.
        Assert.Equal(engine.GetStateControlHash(), item.Header!.ProcessCommandsBatchRequest!.hashCode);
        Assert.Equal(3, item.Header.ProcessCommandsBatchRequest.CommandCount);
        Assert.True(item.Header.ProcessCommandsBatchRequest.IsEditor, "tests run a debug build");

        // While the batch is in flight, later commands are written but not sent.
        SetInts("dddd");
        Host.Step(0.01f);
        Assert.Equal(new[] { 1, 2, 3, 4 }, Rows.Select(r => r.SerialNumber));
        Assert.Single(Batches);

        // The answer removes just the rows that were in the batch. Command 4 was written while the
        // batch was on its way, so it stays and goes out with the next step.
        AnswerOk(item);
        Assert.Equal(new[] { 4 }, Rows.Select(r => r.SerialNumber));
        Assert.Contains("SaveSystem: Commands sent to server: 1, 2, 3", Infos);
        Host.Step(0.01f);
        Assert.Equal(new[] { 4 }, SerialsOf(Assert.Single(Batches)));
    }

    [Fact]
    public void A_run_of_many_saves_logs_its_first_write_and_then_one_count_at_quit_not_a_line_a_save()
    {
        StartEngine();
        for (int i = 0; i < 12; i++)
        {
            SetInts("k" + i);
            Host.Step(0.01f);
        }
        Assert.Equal(12, Rows.Count);
        // Twelve separate writes leave a single full line, the one for the first write.
        Assert.Equal(["SaveSystem: Commands written to disk: 1"], Infos.Where(i => i.Contains(CommandProcessor.WrittenKind, StringComparison.Ordinal)));

        SetInts("last");
        Host.Quit();
        Assert.Equal(13, Rows.Count);
        // The count takes in the first write, which was logged in full, and the one made while
        // quitting: 12 + 1 = 13.
        string summary = Assert.Single(Infos, i => i.Contains(CommandProcessor.RoutineSummaryPrefix, StringComparison.Ordinal));
        Assert.Contains(CommandProcessor.WrittenKind + " 13 times", summary);
        // The trailing colon matches the full lines only, not the summary, and so shows that
        // quitting added no second full line.
        Assert.Single(Infos, i => i.Contains(CommandProcessor.WrittenKind + ":", StringComparison.Ordinal));
    }

    /// <summary>
    /// A batch names one definitions version, so the log is cut where the version changes. Rows 5
    /// to 7 belong to version 1 and end with hash 707, rows 8 and 9 to version 2 and end with 909.
    /// They go out as two batches, the second only after the first has been accepted.
    /// </summary>
    [Fact]
    public void A_log_read_back_stops_at_a_change_of_definitions_version()
    {
        StartEngine();
        // The rows are put straight into the storage without passing through the processor, so the
        // next step finds a log it did not write itself.
        Storage.BeginTransaction();
        foreach (var row in new[] { Row(5, null), Row(6, null), Row(7, 707), Row(8, null, defs: 2), Row(9, 909, defs: 2) })
            Storage.AddCommand(row);
        Assert.True(Storage.Commit());

        Host.Step(0.01f);
        RequestQueueItem first = Assert.Single(Batches);
        Assert.Equal(new[] { 5, 6, 7 }, SerialsOf(first));
        Assert.Equal((707, 1u), (BatchOf(first).controlHash, BatchOf(first).DefinitionsVersion));
        Assert.Equal(707, first.Header!.ProcessCommandsBatchRequest!.hashCode);

        AnswerOk(first);
        Assert.Equal(new[] { 8, 9 }, Rows.Select(r => r.SerialNumber));
        Host.Step(0.01f);
        RequestQueueItem second = Assert.Single(Batches);
        Assert.Equal(new[] { 8, 9 }, SerialsOf(second));
        Assert.Equal((909, 2u), (BatchOf(second).controlHash, BatchOf(second).DefinitionsVersion));
    }

    /// <summary>
    /// A hash is needed in two places: on the last row of the log, and on the last row before a
    /// change of version. In the second case row 3 has its hash 33, but rows 1 and 2 before the
    /// change have none, so nothing is sent at all.
    /// </summary>
    [Theory]
    [InlineData(false, "Can't find command hash in last command: #1")]
    [InlineData(true, "Command version changed, but I can't find command hash in prev command: #2")]
    public void A_log_without_the_hash_it_needs_sends_nothing_and_reports_why(bool versionChange, string expected)
    {
        StartEngine();
        Storage.BeginTransaction();
        Storage.AddCommand(Row(1, null));
        Storage.AddCommand(Row(2, null));
        if (versionChange)
            Storage.AddCommand(Row(3, 33, defs: 2));
        Assert.True(Storage.Commit());

        Host.Step(0.01f);

        Assert.Empty(Batches);
        Assert.Contains(expected, Critical);
        Assert.Contains(Logged, m => m.Text.Contains("SaveSystem: CommandProcessor: " + expected));
    }

    [Theory]
    [InlineData(FlakyStorage.Fault.CommitFalse)]
    [InlineData(FlakyStorage.Fault.AddCommandThrows)]
    [InlineData(FlakyStorage.Fault.ProfileThrows)]
    public void A_failed_write_is_rolled_back_keeps_the_buffer_tells_the_player_once_and_is_written_by_a_later_try(FlakyStorage.Fault fault)
    {
        var told = new List<string>();
        // Takes the place of the message box, so that the test can count how often the player is
        // told.
        CommandProcessor.ShowWriteFailure = def => told.Add(def.Description ?? "");
        // Wraps the world's own storage, so Rows still shows what really reached the log
        // underneath.
        var flaky = new FlakyStorage(Storage) { Failing = fault };
        // Registered before the engine starts, so that the processor does its writing through the
        // failing storage.
        Root.RegisterInstance<IStorage>(flaky);
        SharedLogicCore engine = StartEngine();
        SetInts("a", "bb");

        try
        {
            Host.Step(0.01f);
            Host.RunFor(CommandProcessor.WriteRetrySeconds * 3, 0.5f);   // tried again, and failing again: told once

            Assert.Empty(Critical);
            Assert.True(Processor.SaveFailing);
            Assert.Single(told);
            // A failed write must leave no trace: no rows, no profile and no open transaction. The
            // buffer still holds both commands, since it is now the only place they exist.
            Assert.Empty(Rows);
            Assert.Null(flaky.UserProfile);
            Assert.False(flaky.IsInTransaction);
            Assert.Equal(new[] { 1, 2 }, Processor.RAMBuffer.commandsList!.Select(c => c.SerialNumber));
            Assert.Empty(Batches);
        }
        finally
        {
            // The handler is static and shared by the whole process, so it is put back even when
            // an assertion above fails.
            CommandProcessor.ShowWriteFailure = def => GenericMessageBoxScreen.Show(def);
        }

        flaky.Failing = FlakyStorage.Fault.None;
        SetInts("ccc");
        // Runs a second longer than the retry wait, so that at least one new attempt falls inside
        // it.
        Host.RunFor(CommandProcessor.WriteRetrySeconds + 1, 0.5f);
        Assert.False(Processor.SaveFailing);
        Assert.Equal(new[] { 1, 2, 3 }, Rows.Select(r => r.SerialNumber));
        // The later write takes the old and the new commands as one group. The hash is therefore
        // that of the state after command 3, and command 2, the last one in the failed attempts,
        // gets none.
        Assert.Equal(new int?[] { null, null, engine.GetStateControlHash() }, Rows.Select(r => r.Hash));
        Assert.Equal(new[] { 1, 2, 3 }, SerialsOf(Assert.Single(Batches)));
    }

    /// <summary>
    /// The first three codes are fatal: the log and the sync lane are emptied and commands are
    /// refused. After the other four the two rows and the batch stay where they were, and play goes
    /// on.
    /// </summary>
    [Theory]
    [InlineData(ResponseCode.HASH_CHECK_FAILED, true)]
    [InlineData(ResponseCode.LOST_COMMANDS, true)]
    [InlineData(ResponseCode.WRONG_SESSION, true)]
    [InlineData(ResponseCode.INVALID_COMMAND_COUNTER, false)]
    [InlineData(ResponseCode.WRONG_COMMAND_ORDER, false)]
    [InlineData(ResponseCode.SERVER_MAINTENANCE, false)]
    [InlineData(ResponseCode.WRONG_CLIENT_VERSION, false)]
    public void Hash_mismatch_lost_commands_and_wrong_session_wipe_the_log_and_block_until_restart(ResponseCode code, bool fatal)
    {
        SharedLogicCore engine = StartEngine();
        SetInts("a", "bb");
        Host.Step(0.01f);
        Assert.Single(Batches);

        // The failure is handed to the processor directly, so no backend answer is needed and each
        // code can be tried alone.
        Processor.OnFailedRequest(new Response { ResponseCode = code }, new InvalidOperationException("answer"));

        Assert.Equal(fatal, Processor.BlockedUntilGameRestart);
        Assert.Equal(fatal ? 0 : 2, Rows.Count);
        Assert.Equal(fatal ? 0 : 1, Batches.Count);
        bool renamed = Facade.PlayerIdentityModule.ChangeName("Maverick");
        Facade.PlayerPrefsModule.SetInt("after", 5);
        if (fatal)
            Assert.False(renamed);
        // Two commands ran before the failure. A blocked processor stays at 2 and the new value
        // reads 0; otherwise the rename and the SetInt bring the number to 4.
        Assert.Equal(fatal ? 2 : 4, engine.CommandSerialNumber);
        Assert.Equal(fatal ? 0 : 5, engine.GetModule<PlayerPrefsModule>()!.GetInt("after"));
        // Assigning false does not lift the block: a fatal case still reads true on the next line.
        Processor.BlockedUntilGameRestart = false;
        Assert.Equal(fatal, Processor.BlockedUntilGameRestart);
        Assert.Empty(Critical);
    }

    [Fact]
    public void A_frozen_request_queue_refuses_commands_with_a_critical_error()
    {
        SharedLogicCore engine = StartEngine();
        Queue.Freeze();
        // A refused command gives its caller the default result, false here and null for the
        // reward below, and does not throw.
        Assert.False(Facade.PlayerIdentityModule.ChangeName("Maverick"));
        Assert.Null(Facade.RewardModule.GiveFacebookLoginReward());
        // Still 0, so the refusal came before the engine ran anything or gave out a number.
        Assert.Equal(0, engine.CommandSerialNumber);
        Assert.Equal(new[] { CommandProcessor.FrozenMessage, CommandProcessor.FrozenMessage }, Critical);
    }

    [Fact]
    public void A_command_issued_while_another_runs_fails_that_command_and_the_next_one_runs()
    {
        SharedLogicCore engine = StartEngine();
        bool nested = true;
        // This event is raised while the outer command still counts as running, which is why a
        // command issued from it is refused.
        Processor.OnCommandProcessed += () =>
        {
            if (nested)
            {
                // Cleared before the nested call, so that the handler nests only once and the
                // later "after" command can run undisturbed.
                nested = false;
                Facade.PlayerPrefsModule.SetInt("inner", 1);
            }
        };

        var error = Assert.Throws<InvalidOperationException>(() => Facade.PlayerPrefsModule.SetInt("outer", 1));

        // The caller sees the player id as the message; the real cause is in the inner exception.
        Assert.Equal(engine.PlayerId.ToString("D"), error.Message);
        Assert.Equal(CommandProcessor.ReentryMessage, error.InnerException!.Message);
        Assert.StartsWith(CommandProcessor.CriticalPrefix, Assert.Single(Critical));
        Assert.Contains(CommandProcessor.ReentryMessage, Critical[0]);
        // The refused inner command got neither a number nor a place in the buffer, while the
        // outer one keeps its place although its caller saw an exception.
        Assert.Equal(new[] { 1 }, Processor.RAMBuffer.commandsList!.Select(c => c.SerialNumber));

        Facade.PlayerPrefsModule.SetInt("after", 1);
        Assert.Equal(2, engine.CommandSerialNumber);
        Assert.Equal(1, engine.GetModule<PlayerPrefsModule>()!.GetInt("after"));
    }

    [Fact]
    public void An_engine_failure_reaches_the_caller_with_the_player_id_and_the_command_stays_buffered()
    {
        SharedLogicCore engine = StartEngine();
        // A command id the engine has no handler for, serialized by hand and given to the
        // processor as raw bytes.
        byte[] unknown = Serializer.Serialize(new CommandContainer { CommandId = 12345, CommandData = [0x90] });

        var error = Assert.Throws<InvalidOperationException>(() => Processor.ExecuteCommand<object>(unknown));

        Assert.Equal(engine.PlayerId.ToString("D"), error.Message);
        Assert.IsType<KeyNotFoundException>(error.InnerException);
        Assert.StartsWith(CommandProcessor.CriticalPrefix, Assert.Single(Critical));
        // A command is not taken out of the buffer because its execution failed.
        Assert.Single(Processor.RAMBuffer.commandsList!);
    }

    [Fact]
    public void An_after_command_handler_may_issue_the_next_command()
    {
        SharedLogicCore engine = StartEngine();
        bool once = true;
        // Unlike OnCommandProcessed in the re-entry test, this event comes when the processor
        // accepts commands again, so the handler may issue one.
        engine.OnExecuteScheduled += () =>
        {
            if (once)
            {
                // Without this the handler would answer its own command with another one, without
                // end.
                once = false;
                Facade.PlayerPrefsModule.SetInt("from-event", 7);
            }
        };
        Facade.PlayerPrefsModule.SetInt("first", 1);
        Assert.Equal(2, engine.CommandSerialNumber);
        Assert.Equal(7, engine.GetModule<PlayerPrefsModule>()!.GetInt("from-event"));
        Assert.Empty(Critical);
    }

    [Fact]
    public void The_sync_timeout_is_strict_and_one_command_per_step_runs_with_dont_pack()
    {
        StartEngine();
        SetInts("a");
        Host.Step(0.25f);
        Assert.Single(Rows);

        Config.CommandsSyncTimeout = 0.5f;
        SetInts("bb");
        Host.Step(0.25f);
        // The second step brings the waiting time to exactly 0.5, which is not yet more than the
        // timeout; the third makes it 0.75 and the write happens. Both 0.25 and 0.5 are exact as
        // floats, so no rounding blurs the boundary.
        Host.Step(0.25f);
        Assert.Single(Rows);
        Host.Step(0.25f);
        Assert.Equal(2, Rows.Count);

        // With dont-pack the step runs right after a command issued during a frame; a second command of the same
        // moment waits for a later step.
        Config.CommandsSyncTimeout = 0f;
        Config.DontPackMultipleCommands = true;
        var counts = new List<int>();
        // The commands have to be issued from inside a frame, hence the helper component and not a
        // direct call from the test.
        Spawn<FrameAction>().Action = () =>
        {
            SetInts("ccc");
            counts.Add(Rows.Count);
            SetInts("dddd");
            counts.Add(Rows.Count);
        };
        Host.Step(0.25f);
        // The log holds "a", "bb" and "ccc" as soon as the call for "ccc" returns, while "dddd"
        // leaves the count at 3.
        Assert.Equal(new[] { 3, 3 }, counts.Take(2));
        Assert.Equal(3, Rows.Count(r => r.SerialNumber <= 4));
        Host.Step(0.25f);
        Assert.Contains(Rows, r => r.SerialNumber == 4);
    }

    /// <summary>
    /// Runs its action during the next Update, once: the field is cleared after the call, so later
    /// frames do nothing.
    /// </summary>
    private sealed class FrameAction : Behaviour
    {
        public Action? Action;

        protected override void Update()
        {
            Action?.Invoke();
            Action = null;
        }
    }

    /// <summary>
    /// Two commands against a batch size of 3 stay in memory even though a step runs; the third
    /// fills the batch and all three are written together. The log is empty until then, so only the
    /// buffer is counted.
    /// </summary>
    [Fact]
    public void The_batch_size_counts_buffered_commands_unless_the_log_already_holds_some()
    {
        StartEngine();
        Config.CommandsBatchSize = 3;
        SetInts("a", "bb");
        Host.Step(0.01f);
        Assert.Empty(Rows);
        SetInts("ccc");
        Host.Step(0.01f);
        Assert.Equal(3, Rows.Count);
    }

    [Fact]
    public void In_local_state_mode_a_step_saves_the_profile_and_logs_the_commands_but_sends_nothing()
    {
        Config.UseLocalState = true;
        StartEngine();
        SetInts("a", "bb");
        int finished = 0;
        Processor.OnSyncFinished += () => finished++;

        Host.Step(0.01f);

        // The log is what the backend replays to take this device-only progress later.
        Assert.Equal(new[] { 1, 2 }, Rows.Select(r => r.SerialNumber));
        Assert.Empty(Queue.SyncLane);
        Assert.Equal(2, Serializer.Deserialize<UserProfile>(Storage.UserProfile!).CommandSerialNumber);
        Assert.Empty(Processor.RAMBuffer.commandsList!);
        // The sync counts as finished with the write itself, since no request goes out whose
        // answer could end it.
        Assert.Equal(1, finished);
    }

    [Fact]
    public void Without_offline_play_the_buffer_itself_is_sent_with_the_current_hash()
    {
        Config.EnableOfflineSharedLogic = false;
        SharedLogicCore engine = StartEngine();
        SetInts("a", "bb");

        Host.Step(0.01f);

        Assert.Empty(Rows);
        RequestQueueItem item = Assert.Single(Batches);
        Assert.Equal(new[] { 1, 2 }, SerialsOf(item));
        // A batch sent from memory has 0 as its own hash; the current state hash is in the request
        // header only.
        Assert.Equal(0, BatchOf(item).controlHash);
        Assert.Equal(engine.GetStateControlHash(), item.Header!.ProcessCommandsBatchRequest!.hashCode);
        // The buffer is emptied on sending, before any answer has arrived.
        Assert.Empty(Processor.RAMBuffer.commandsList!);
        AnswerOk(item);
        Assert.DoesNotContain(Infos, t => t.Contains("Commands sent to server"));
    }

    [Fact]
    public void Nothing_is_written_in_a_battle_scene_and_the_switcher_allows_sync_again_in_a_menu()
    {
        // Both scenes have empty builders: only their names matter here, one being the main menu's
        // and the other not.
        SceneManager.Register("SyncTestBattle", _ => { });
        SceneManager.Register(Velkars.Common.Utilities.MainMenuLevelName, _ => { });
        SceneManager.LoadScene("SyncTestBattle");
        StartEngine();
        var switcher = Spawn<CommandProcessorSyncSwitcher>();
        // The switcher has to outlive the change of scene, as it is the one that allows sync again
        // in the menu.
        EngineObject.DontDestroyOnLoad(switcher.GameObject);
        Host.Frames(6, 0.25f);
        Assert.False(Processor.SyncAllowed);

        SetInts("a", "bb", "ccc");
        // Twelve frames of a quarter second give three seconds in which a write would have
        // happened if sync were allowed.
        Host.Frames(12, 0.25f);
        Assert.Empty(Rows);

        SceneManager.LoadScene(Velkars.Common.Utilities.MainMenuLevelName);
        Host.Frames(5, 0.25f);
        Assert.True(Processor.SyncAllowed);
        Assert.Equal(3, Rows.Count);
    }

    [Fact]
    public void Closing_the_game_in_a_battle_keeps_the_commands_played_since_the_last_step()
    {
        SceneManager.Register("SyncTestQuitBattle", _ => { });
        SceneManager.LoadScene("SyncTestQuitBattle");
        StartEngine();
        var switcher = Spawn<CommandProcessorSyncSwitcher>();
        EngineObject.DontDestroyOnLoad(switcher.GameObject);
        Host.Frames(6, 0.25f);
        Assert.False(Processor.SyncAllowed);

        SetInts("a", "bb");
        Host.Frames(4, 0.25f);
        Assert.Empty(Rows);

        // Quitting writes the buffer even though sync is still forbidden in this scene; otherwise
        // the two commands would be lost with the process.
        Host.Quit();
        Assert.Equal(2, Rows.Count);
        Assert.Empty(Processor.RAMBuffer.commandsList!);
    }
}

/// <summary>The default backend configuration: commands are sent straight from the buffer.</summary>
public sealed class OnlineCommandProcessorTests : CommandWorld
{
    public OnlineCommandProcessorTests() : base(offlineSharedLogic: false) { }

    [Fact]
    public void Closing_the_game_in_a_battle_online_writes_the_played_commands_to_the_log()
    {
        SceneManager.Register("SyncTestOnlineQuitBattle", _ => { });
        SceneManager.LoadScene("SyncTestOnlineQuitBattle");
        SharedLogicCore engine = StartEngine();
        var switcher = Spawn<CommandProcessorSyncSwitcher>();
        EngineObject.DontDestroyOnLoad(switcher.GameObject);
        Host.Frames(6, 0.25f);
        Assert.False(Processor.SyncAllowed);

        Facade.PlayerPrefsModule.SetInt("kills", 3);
        Facade.PlayerPrefsModule.SetInt("reward", 40);
        Host.Frames(4, 0.25f);
        // During the battle the commands are neither logged nor sent, so at this point memory is
        // their only place.
        Assert.Empty(Rows);
        Assert.Empty(Batches);

        // In this mode commands normally skip the log. At quit there is no time left for an
        // answer, so they are written as one group, with the hash on the last row and the profile
        // at serial number 2.
        Host.Quit();
        Assert.Equal(new[] { 1, 2 }, Rows.Select(r => r.SerialNumber));
        Assert.Equal(new int?[] { null, engine.GetStateControlHash() }, Rows.Select(r => r.Hash));
        Assert.Equal(2, Serializer.Deserialize<UserProfile>(Storage.UserProfile!).CommandSerialNumber);
        Assert.Empty(Processor.RAMBuffer.commandsList!);
    }

    /// <summary>
    /// Command 1 has left the buffer and was never in the log, so until its answer comes the
    /// request is all that holds it. Quitting writes it ahead of command 2, and the two form one
    /// group whose only hash is on the last row.
    /// </summary>
    [Fact]
    public void Closing_the_game_while_a_batch_sent_from_memory_waits_for_its_answer_keeps_its_commands_in_the_log()
    {
        SharedLogicCore engine = StartEngine();
        Facade.PlayerPrefsModule.SetInt("purchase", 1);
        Host.Step(0.01f);
        Assert.Equal(new[] { 1 }, SerialsOf(Assert.Single(Batches)));   // on its way, no answer yet
        Facade.PlayerPrefsModule.SetInt("after", 2);

        Host.Quit();
        Assert.Equal(new[] { 1, 2 }, Rows.Select(r => r.SerialNumber));
        Assert.Equal(new int?[] { null, engine.GetStateControlHash() }, Rows.Select(r => r.Hash));
        Assert.Equal(2, Serializer.Deserialize<UserProfile>(Storage.UserProfile!).CommandSerialNumber);
    }

    [Fact]
    public void Commands_left_in_the_log_are_sent_first_at_the_next_start_and_leave_the_log_once_accepted()
    {
        // The previous run quit in a battle after two commands.
        UserProfile profile = new VelkarsDefaultStateFactory().MakeDefaultState(Guid.NewGuid());
        // Matches the last row in the log, so that the next command gets number 3 and continues
        // the sequence.
        profile.CommandSerialNumber = 2;
        Storage.AddCommand(Row(1, null));
        Storage.AddCommand(Row(2, 1234));
        SharedLogicCore engine = StartEngine(profile);

        Facade.PlayerPrefsModule.SetInt("score", 7);
        Host.Step(0.01f);

        RequestQueueItem logged = Assert.Single(Batches);
        // New commands line up behind the logged ones even in online mode, which keeps the serial
        // numbers in order. The batch then carries the hash of the state after command 3, not the
        // 1234 stored with row 2.
        Assert.Equal(new[] { 1, 2, 3 }, SerialsOf(logged));
        Assert.Equal(engine.GetStateControlHash(), BatchOf(logged).controlHash);
        AnswerOk(logged);
        Assert.Empty(Rows);

        // With the log empty again, commands go straight from the buffer.
        Facade.PlayerPrefsModule.SetInt("level", 2);
        Host.Step(0.01f);
        Assert.Equal(new[] { 4 }, SerialsOf(Assert.Single(Batches)));
        Assert.Empty(Rows);
    }

    /// <summary>A live backend, and no request-failure screen to freeze the queue: the processor itself stops.</summary>
    public sealed class RefusedBatches() : CommandWorld(deadBackend: false)
    {
        [Theory]
        [InlineData(true)]
        [InlineData(false)]
        public void A_batch_the_backend_refuses_is_sent_once_kept_in_the_log_and_later_play_is_logged_behind_it(bool offline)
        {
            Config.EnableOfflineSharedLogic = offline;
            StartEngine();
            // Makes the backend refuse each command batch with this code, which is not among the
            // fatal ones that wipe the log.
            Backend.Knobs.ForceCode(ResponseCode.IVALID_RECEIPT, CommandProcessor.BatchMethod, debugInfo: "no such receipt");
            Facade.PlayerPrefsModule.SetInt("a", 1);
            Facade.PlayerPrefsModule.SetInt("bb", 2);
            Assert.True(Until(() => Processor.RefusedBatch != null));
            Facade.PlayerPrefsModule.SetInt("ccc", 3);
            // Two seconds of game time, with short real pauses so that HTTP transfers can move: a
            // batch sent again would reach the backend and be counted below.
            for (int i = 0; i < 40; i++)
            {
                Host.Step(0.05f);
                Thread.Sleep(2);
            }

            Assert.Equal(1, Backend.CountOf(CommandProcessor.BatchMethod));
            Assert.Empty(Batches);
            Assert.False(Queue.IsFrozen);
            Assert.StartsWith("IVALID_RECEIPT", Processor.RefusedBatch);
            // With offline play off, commands 1 and 2 were sent from memory, so the refusal has to
            // put them into the log. Command 3 follows them there and is not sent ahead.
            Assert.Equal(new[] { 1, 2, 3 }, Rows.Select(r => r.SerialNumber));
            Assert.Contains(Errors, e => e.Contains("refused the batch of commands 1, 2 (IVALID_RECEIPT") && e.Contains("not sent again"));
            // Sending has stopped but commands still run, unlike after a hash mismatch, where new
            // ones are refused until a restart.
            Assert.False(Processor.BlockedUntilGameRestart);
        }
    }
}
