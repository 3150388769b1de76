/*
 * Plays whole battles inside a running engine world and checks the battle session from entry to
 * exit: the room, the player's vehicle, the bots, the HUD, the pause screen, the training card and
 * the ways back to the menu. A test starts a mode from the menu or loads the training scene, steps
 * frames with Host.Frames or Until, then reads the live objects it finds there. Exit reasons
 * arrive through a static event and gather in one list per test. Time scale, language, control
 * settings and input sources are shared by the whole process, so a test that changes them has to
 * leave them as the next one expects.
 */
using Velkars.Battle;
using Velkars.Battle.Launcher;
using Velkars.Common;
using Velkars.Battle.Session;
using Velkars.Engine.Core;
using Velkars.Engine.Rendering;
using Velkars.Engine.UI;
using Velkars.Engine.Scenes;
using Velkars.Progression;
using Velkars.Vehicles;

namespace Velkars.Tests.Battle;

/// <summary>
/// xUnit runs the tests of one collection one after another. These need that, because they share
/// static state such as BattleSessionGame.instance, the exit event and Time.TimeScale.
/// </summary>
[Collection(Velkars.Tests.App.RealTimeBudget.Name)]
public class BattleSessionTests : SessionWorld
{
    /// <summary>
    /// Exit reasons in the order they were raised. xUnit builds a new instance for each test, so
    /// the list starts empty, and comparing it with a one-item list proves both the reason and that
    /// it was raised only once.
    /// </summary>
    private readonly List<string> _exits = new();

    /// <summary>
    /// The event is static and outlives this instance, so Dispose has to take the handler off
    /// again, or exits of later tests would still be added to this list.
    /// </summary>
    public BattleSessionTests() => BattleSessionGame.Exited += _exits.Add;

    public override void Dispose()
    {
        // Removal works although _exits.Add is written out a second time: two delegates with the
        // same target and method are equal. It comes before the base teardown, so exits raised
        // while the world is taken down are not recorded.
        BattleSessionGame.Exited -= _exits.Add;
        base.Dispose();
    }

    /// <summary>
    /// Filters by object name as well as type, so another VehShip in the scene, such as a bot under
    /// a different name, is not taken for the player.
    /// </summary>
    private static List<VehShip> Players() => EngineObject.FindObjectsOfType<VehShip>().Where(v => v.GameObject.Name == "Falcon_plr").ToList();

    /// <summary>
    /// Common entry for the offline tests. It waits until the battle is up with exactly one player
    /// vehicle, then runs five more frames so that late work, such as a second vehicle being made,
    /// shows up before the asserts.
    /// </summary>
    private void IntoOfflineDeathmatch()
    {
        var launcher = Menu();
        launcher.PlayOfflineDeathmatch();
        Until(() => InBattle && Players().Count == 1);
        Host.Frames(5);
    }

    /// <summary>
    /// Checks the state a fresh offline battle must be in: a closed and hidden room carrying the
    /// mode and level, one vehicle owned by this client, and a record holding the equipped plane at
    /// level 1 with some primary weapon.
    /// </summary>
    [Fact]
    public void Offline_deathmatch_loads_the_level_and_creates_the_player_once_at_a_spawn_point()
    {
        IntoOfflineDeathmatch();

        var room = Client.CurrentRoom!;
        Assert.True(Client.OfflineMode);
        Assert.False(room.IsOpen);
        Assert.False(room.IsVisible);
        // The room holds the mode as a plain int, and a boxed enum does not equal a boxed int, so
        // the cast is needed.
        Assert.Equal((int)RoundType.KR_DEATHMATCH, room.CustomProperties[RoomProperty.Prop]);
        Assert.Equal(Scene, room.CustomProperties[RoomProperty.Level]);
        Assert.True(Client.IsMessageQueueRunning);   // paused for the load, resumed by the session

        var vehicle = Assert.Single(Players());
        Assert.True(vehicle.View!.IsMine);
        Assert.Same(vehicle, VehShip.GlobalPlayer);
        var record = vehicle.InstantiationData!;
        Assert.Equal("item_f16", record.plane.id);
        Assert.Equal(1, record.plane.level);
        Assert.False(string.IsNullOrEmpty(record.primary.id));
        // The plane has been flying for some frames by now, so its place is matched within 60
        // units of a spawn point and not exactly.
        var spawns = GameMode.instance!.RespawnPoint.Select(t => t.Position).ToList();
        Assert.Contains(spawns, p => System.Numerics.Vector3.Distance(p, vehicle.Transform.Position) < 60f);
        // Errors that mention the one local endpoint named here are tolerated; any other logged
        // error fails the test.
        Assert.DoesNotContain(Errors, e => !e.Contains("127.0.0.1:1"));
        AssertBattleHud(vehicle);
    }

    /// <summary>
    /// Follows one bot from take-off to replacement: the room fills, every bot targets the player,
    /// one is shot down by the player's own guns, and the kill, the reward and the refill are
    /// counted.
    /// </summary>
    [Fact]
    public void Offline_deathmatch_fills_the_room_with_bots_that_go_for_the_player_and_a_shot_down_bot_counts_and_is_replaced()
    {
        IntoOfflineDeathmatch();
        var bots = EngineObject.FindObjectOfType<Velkars.Battle.Survival.GameModeOfflineDeathmatch>();
        Assert.NotNull(bots);
        var player = VehShip.GlobalPlayer!;
        Until(() => bots!.Bots.Count() == Velkars.Battle.Survival.GameModeOfflineDeathmatch.BotCount);
        // A copied list, because bots.Bots changes when one is shot down and the test still needs
        // the first group.
        var flying = bots!.Bots.ToList();
        Assert.All(flying, b => Assert.True(b.IsAIPlayer() && b._respawnedOnce && b.IsAlive()));
        // No two bots may share a position, so the number of distinct positions must equal the
        // number of bots.
        Assert.Equal(flying.Count, flying.Select(b => b.Transform.Position).Distinct().Count());
        // Every bot is the player's enemy: each picks the player as its target.
        Until(() => flying.All(b => ReferenceEquals(b.GetComponent<Velkars.Bots.AritifitialInteligence>()!.CurrentTarget?.target?.GameObject, player.GameObject)));

        // The player's guns bring one bot down: a kill in the player's frags and points, and its place is flown again.
        // (This world runs no shared logic: the test pays the offline kill's reward, asked by its deathmatch name.)
        var asked = new List<string>();
        // Set before the shooting starts, so the kill finds it in place. It records each reward id
        // asked for and pays 50, which is the 50 points expected of the player further down.
        RewardTracker.instance!.GiveReward = (id, _) =>
        {
            asked.Add(id);
            return new Velkars.Shared.SharedLogic.Design.RewardItemInfo { nameID = id, softEarning = 50 };
        };
        // Control and movement are switched off so that the pose and trigger set by hand in the
        // loop below are not overwritten between polls.
        player.GetComponent<Player>()!._enableControl = false;
        player._applyMovement = false;
        var victim = flying[0];
        victim._applyMovement = false;
        // A fixed health makes the length of the fight independent of the bot's own equipment.
        victim._fireable!.SetHealth(300);
        // The condition also drives the fight. Each poll puts the player 150 units behind the bot
        // with the bot's rotation, so its nose points at the target, and holds the trigger. A bot
        // at (0, 100, 500) with forward (0, 0, 1) puts the player at (0, 100, 350). The wait ends
        // when the bot is dead or its object is gone.
        Until(() =>
        {
            // Validity is tested first, so a destroyed bot is not asked for its death status or
            // its transform.
            if (EngineObject.IsValid(victim) && !victim.Vehicle_GetDeathStatus())
                player.Transform.SetPositionAndRotation(victim.Transform.Position - victim.Transform.Forward * 150f, victim.Transform.Rotation);
            player._controlFirePrimary = true;
            return !EngineObject.IsValid(victim) || victim.Vehicle_GetDeathStatus();
        });
        // The trigger is let go at once, since stray fire could bring down a second bot and upset
        // the exact counts below.
        player._controlFirePrimary = false;
        Host.Frames(2);
        Assert.Equal(1, bots.Kills);
        Assert.Equal(1, player.Frags);
        Assert.Equal(50, player.Points);
        // One entry shows that a single kill asks for a single reward, under the id of this mode.
        Assert.Equal(["KR_DEATHMATCH_Kill"], asked);
        Assert.Equal(1, Client.LocalPlayer.GetProperty(CustomProperties.FRAG_SCORE, 0));
        // Read only two frames after the kill, while the place is still empty. With seven bots the
        // count goes from 7 to 6 and back to 7, while Spawned, which is not reduced by a loss,
        // reaches 8.
        Assert.Equal(Velkars.Battle.Survival.GameModeOfflineDeathmatch.BotCount - 1, bots.Bots.Count());
        Until(() => bots.Spawned == Velkars.Battle.Survival.GameModeOfflineDeathmatch.BotCount + 1);
        Assert.Equal(Velkars.Battle.Survival.GameModeOfflineDeathmatch.BotCount, bots.Bots.Count());
        // The battle tells its bots once, when the first ones take off: neither a line a bot nor one a replacement.
        string told = Assert.Single(Infos, i => i.StartsWith(Velkars.Battle.Survival.GameModeOfflineDeathmatch.SpawnLogPrefix, StringComparison.Ordinal)
            && i.Contains("in the air", StringComparison.Ordinal));
        // The 7 is written out here, while the counts above read BotCount, so the two have to be
        // kept in step.
        Assert.StartsWith(Velkars.Battle.Survival.GameModeOfflineDeathmatch.SpawnLogPrefix + "7 bots in the air: ", told);
    }

    /// <summary>One of each battle canvas piece in the scene, and the local pilot flies with the scene's touch sticks.</summary>
    private static void AssertBattleHud(VehShip vehicle)
    {
        Assert.Single(EngineObject.FindObjectsOfType<Velkars.Hud.Markers.WorldMarkersView>());
        Assert.Single(EngineObject.FindObjectsOfType<Velkars.Hud.UiPlayerTVMissileController>());
        var sticks = Assert.Single(EngineObject.FindObjectsOfType<InputHandler>());
        Assert.Same(vehicle, sticks._vehice);
        Assert.Null(BattleScene.AddHud());   // nothing is added twice
    }

    /// <summary>
    /// Builds a rectangle from two opposite corners, taking minimum and maximum so that a flipped
    /// axis still gives a positive size: corners (10, 40) and (110, 20) give x 10, y 20, width 100
    /// and height 20. World corners are used directly as screen points, which suits only canvases
    /// where the two agree, and a rotated element would not be described properly.
    /// </summary>
    private static Rect ScreenRect(RectTransform rect)
    {
        var corners = new System.Numerics.Vector3[4];
        rect.GetWorldCorners(corners);
        float x0 = MathF.Min(corners[0].X, corners[2].X), y0 = MathF.Min(corners[0].Y, corners[2].Y);
        return new Rect(x0, y0, MathF.Max(corners[0].X, corners[2].X) - x0, MathF.Max(corners[0].Y, corners[2].Y) - y0);
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that merely touch do not overlap: spans 0 to 10
    /// and 10 to 20 fail on 10 &lt; 10.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    /// <summary>
    /// Holds a disabled bot at chosen points relative to the sight and reads its marker twice: once
    /// below the sight, where the texts must show, and once on it, where the frame must stay and
    /// the texts must vanish.
    /// </summary>
    [Fact]
    public void An_enemy_under_the_gun_sight_keeps_its_frame_but_writes_no_text_over_the_sight()
    {
        IntoOfflineDeathmatch();
        var bots = EngineObject.FindObjectOfType<Velkars.Battle.Survival.GameModeOfflineDeathmatch>()!;
        Until(() => bots.Bots.Any());
        var player = VehShip.GlobalPlayer!;
        player.GetComponent<Player>()!._enableControl = false;
        player._applyMovement = false;
        var bot = bots.Bots.First();
        bot._applyMovement = false;
        bot.GetComponent<Velkars.Bots.AritifitialInteligence>()!.Enabled = false;
        var marker = bot.GetComponent<Velkars.Hud.Markers.WorldMarker>()!;
        var view = EngineObject.FindObjectOfType<Velkars.Hud.Markers.WorldMarkersView>()!;
        var crosshair = EngineObject.FindObjectOfType<Velkars.Hud.Instruments.UiPlayerAcircrafthud>()!.Crosshair!;
        // Measured anew at each call, so the bot is placed against where the sight is now and not
        // where it was at the start.
        Rect Sight() => Velkars.Hud.Markers.HudPanels.ScreenRect(crosshair.RectTransform, null);

        // Keeps the enemy 300 m out along the line through a screen point a given step from the sight's middle.
        int frames = 0;
        // Returns a condition for Until that moves the bot back onto the ray at every poll and
        // counts the polls. It holds for LookupFrames + 5 polls and ends on the next, so the HUD
        // has had time to look its panels up again; with a LookupFrames of 10 it would end on the
        // 16th.
        Func<bool> HeldAt(System.Numerics.Vector2 step) => () =>
        {
            var cam = Camera.Main!;
            var at = Sight().Center + step;
            var ray = cam.ScreenPointToRay(new System.Numerics.Vector3(at.X, at.Y, 0));
            // The marker is drawn HeightOffset above the bot, so the bot is lowered by that much
            // to bring the marker, not the bot's origin, onto the ray.
            bot.Transform.Position = ray.Origin + ray.Direction * 300f - System.Numerics.Vector3.UnitY * marker.HeightOffset;
            return ++frames > Velkars.Hud.Markers.HudPanels.LookupFrames + 5;
        };
        // Measures the text by its preferred width, so the overlap is judged on the words as
        // written and not on the box around them. A missing, empty or hidden text makes First
        // throw, which fails the test.
        Rect TextRect(string child)
        {
            var text = view.Transform.GetComponentsInChildren<Text>(true).First(t => t.Name == child && t.Value.Length > 0 && t.GameObject.ActiveInHierarchy);
            return Velkars.Hud.Markers.HudPanels.ScreenRect(text.RectTransform, text.PreferredWidth);
        }

        // Below the sight its name and distance read whole, clear of the sight.
        Until(HeldAt(new System.Numerics.Vector2(0, -160)));
        Assert.True(view.PlacementOf(marker).OnScreen);
        var (name, distance) = view.TextsShown(marker);
        Assert.NotEqual("", name);
        Assert.NotEqual("", distance);
        Assert.False(Overlap(TextRect("Name"), Sight()));

        // Under the sight: the frame stays over the enemy, no text of it over the sight.
        frames = 0;
        Until(HeldAt(System.Numerics.Vector2.Zero));
        var placed = view.PlacementOf(marker);
        Assert.True(placed.Shown && placed.OnScreen);
        // The frame may sit up to 12 pixels from the sight's middle, as it is not expected to
        // match exactly.
        Assert.True(System.Numerics.Vector2.Distance(placed.Position, Sight().Center) < 12, $"frame at {placed.Position}, sight at {Sight().Center}");
        Assert.True(crosshair.GameObject.ActiveInHierarchy);
        // Covers each visible, non-empty text in the view, so labels of the other bots must keep
        // off the sight too.
        foreach (var text in view.Transform.GetComponentsInChildren<Text>(false).Where(t => t.Value.Length > 0))
            Assert.False(Overlap(Velkars.Hud.Markers.HudPanels.ScreenRect(text.RectTransform, text.PreferredWidth), Sight()), $"'{text.Value}' over the sight");
        Assert.Equal(("", ""), view.TextsShown(marker));
    }

    /// <summary>
    /// Walks the pause screen through its ways out: Escape again, Return on the default button, and
    /// the leave button. Time scale and suspended input must be back to normal after each.
    /// </summary>
    [Fact]
    public void Escape_pauses_an_offline_battle_with_the_controls_shown_and_the_pause_screen_resumes_or_leaves()
    {
        IntoOfflineDeathmatch();
        var keys = Velkars.Engine.Input.InputSystem.Current.AddSource("keys");
        // Press and release are both set before a frame runs, so this also shows that a tap
        // shorter than a frame is noticed. The two frames let the screen react.
        void Tap(Velkars.Engine.Input.KeyCode key)
        {
            keys.SetKey(key, true);
            keys.SetKey(key, false);
            Host.Frames(2);
        }
        var pause = Velkars.Hud.BattlePauseScreen.instance!;
        Assert.False(pause.IsOpen);
        Assert.Null(EngineObject.FindObjectOfType<Velkars.Hud.FirstBattleControls>());   // not the training level

        Tap(Velkars.Engine.Input.KeyCode.Escape);
        Assert.True(pause.IsOpen);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(Player.InputSuspended);
        Assert.NotNull(pause.Root!.Transform.Find("ControlsCard"));
        // "Paused" sits clear of the controls card and of the round timer at the top (the round goes on online).
        var caption = ScreenRect((RectTransform)pause.Root.Transform.Find("Caption")!);
        var card = ScreenRect((RectTransform)pause.Root.Transform.Find("ControlsCard")!);
        // The competition screen is built by hand only to learn where its round timer sits. It
        // needs a canvas and one frame of layout before its corners mean anything.
        var rounds = Velkars.Battle.Rounds.CompetitionTemplates.BuildScreen();
        rounds.Transform.SetParent(Velkars.UI.ScreenParts.MakeCanvas("Rounds", 0).Transform, false);
        Host.Frames(1);
        var plate = ScreenRect((RectTransform)rounds.GetComponent<Velkars.Battle.Rounds.CompetitionScreen>()!._competitionRoundTimer!.Transform);
        Assert.False(Overlap(caption, card), $"caption {caption} over the card {card}");
        Assert.False(Overlap(caption, plate), $"caption {caption} over the round timer {plate}");
        Tap(Velkars.Engine.Input.KeyCode.Escape);
        Assert.False(pause.IsOpen);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(Player.InputSuspended);

        Tap(Velkars.Engine.Input.KeyCode.Escape);
        Tap(Velkars.Engine.Input.KeyCode.Return);   // the default button resumes
        Assert.False(pause.IsOpen);
        Assert.Equal(1f, Time.TimeScale);

        Tap(Velkars.Engine.Input.KeyCode.Escape);
        pause.LeaveButton!.Press();
        Until(() => Scene == Utilities.MainMenuPreloaderLevelName);
        Assert.Equal([BattleSessionGame.QuitToMenuReason], _exits);
        // Leaving from an open pause screen has to undo the stop as well, or the menu would start
        // with its time standing still.
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(Player.InputSuspended);
        Velkars.Engine.Input.InputSystem.Current.Remove(keys);
    }

    /// <summary>
    /// Pauses each mode with Escape, lets 30 frames pass and demands that neither the clock nor the
    /// player's plane has moved, then resumes and checks that time runs again.
    /// </summary>
    [Theory]
    [InlineData("survival")]
    [InlineData("raid")]
    [InlineData("deathmatch")]
    public void The_pause_screen_of_an_offline_battle_holds_its_clock_until_it_closes_whatever_the_mode(string mode)
    {
        // Survival and the raid keep their own clock after every frame (the score table, the first battle's card):
        // the pause screen's stop must outlast it, or the bots go on shooting at a pilot reading the controls.
        var launcher = Menu();
        Action start = mode switch
        {
            "survival" => launcher.PlaySutvivalGame,
            "raid" => launcher.PlayRaidGame,
            _ => launcher.PlayOfflineDeathmatch,
        };
        start();
        Until(() => InBattle && VehShip.GlobalPlayer != null);
        Host.Frames(5);
        var keys = Velkars.Engine.Input.InputSystem.Current.AddSource("keys");
        keys.SetKey(Velkars.Engine.Input.KeyCode.Escape, true);
        keys.SetKey(Velkars.Engine.Input.KeyCode.Escape, false);
        Host.Frames(2);
        var pause = Velkars.Hud.BattlePauseScreen.instance!;
        Assert.True(pause.IsOpen);
        var plane = VehShip.GlobalPlayer!;
        var where = plane.Transform.Position;
        // Sampled after the two frames that handled Escape, so the stop is already in force. At a
        // time scale of 0 nothing is added to the clock, which is why exact equality is right
        // here.
        float clock = Time.Now;
        Host.Frames(30);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(clock, Time.Now);
        Assert.Equal(where, plane.Transform.Position);

        pause.Resume!.Press();
        Host.Frames(3);
        Assert.False(pause.IsOpen);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(Time.Now > clock);
        Velkars.Engine.Input.InputSystem.Current.Remove(keys);
    }

    /// <summary>
    /// Flips one toggle in the settings window and reads its label in both states, in two languages
    /// other than the English that the finally block restores.
    /// </summary>
    [Theory]
    [InlineData("German", "AUS", "AN")]
    [InlineData("Japan", "オフ", "オン")]
    public void The_pause_screens_settings_window_says_on_and_off_in_the_current_language(string language, string off, string on)
    {
        // Set before the battle loads, so the screens are built in this language. The value is
        // static, hence the finally block.
        Velkars.UI.LocalizationManager.CurrentLanguage = language;
        try
        {
            IntoOfflineDeathmatch();
            Velkars.Hud.BattlePauseScreen.instance!.Open();
            Host.Frames(2);
            // The window is hidden at first, so the search has to include inactive objects.
            var window = Velkars.Hud.BattlePauseScreen.instance.Root!.Transform.GetComponentsInChildren<Transform>(includeInactive: true)
                .First(t => t.GameObject.Name == "SettingsWindow").GameObject;
            window.SetActive(true);
            Host.Frames(2);
            var changer = window.GetComponent<Velkars.Graphics.SettingsChanger>()!;
            var inverse = changer.isInverseYToggle!;
            Text Label() => inverse.Transform.Find("Text")!.GetComponent<Text>()!;
            inverse.IsOn = false;
            Host.Frames(2);
            Assert.Equal(off, Label().Value);
            inverse.IsOn = true;
            Host.Frames(2);
            Assert.Equal(on, Label().Value);
            // Switched off again before the window is hidden, so that inverted controls are not
            // the last choice left behind.
            inverse.IsOn = false;
            window.SetActive(false);
        }
        finally
        {
            Velkars.UI.LocalizationManager.CurrentLanguage = "English";
        }
    }

    /// <summary>
    /// Escape has two meanings here. While the layout editor is open it closes only that, and the
    /// same key pauses the battle once the editor is gone.
    /// </summary>
    [Fact]
    public void Escape_in_the_layout_editor_goes_back_to_the_battle_without_pausing_it()
    {
        IntoOfflineDeathmatch();
        var keys = Velkars.Engine.Input.InputSystem.Current.AddSource("keys");
        void Tap(Velkars.Engine.Input.KeyCode key)
        {
            keys.SetKey(key, true);
            keys.SetKey(key, false);
            Host.Frames(2);
        }
        var pause = Velkars.Hud.BattlePauseScreen.instance!;
        var battleUi = Velkars.Hud.BattleUiSpawner.BattleUi!;
        battleUi.ShowSettings();                      // the HUD button: "DRAG THE CONTROLS TO MOVE THEM"
        Host.Frames(1);
        Assert.True(Velkars.Hud.BattleUiSettings.IsOpen);

        Tap(Velkars.Engine.Input.KeyCode.Escape);
        Assert.False(Velkars.Hud.BattleUiSettings.IsOpen);
        Assert.False(pause.IsOpen, "Escape in the editor paused the battle");
        Assert.Equal(1f, Time.TimeScale);

        Tap(Velkars.Engine.Input.KeyCode.Escape);     // back in the battle: Escape pauses it
        Assert.True(pause.IsOpen);
        Velkars.Engine.Input.InputSystem.Current.Remove(keys);
    }

    /// <summary>
    /// Works the settings window first by mouse and then by keyboard. Both rounds show that a
    /// choice stays pending while the window is open and reaches the quality manager only when it
    /// closes, so the level in force goes from 2 to 0 to 1.
    /// </summary>
    [Fact]
    public void The_pause_screens_settings_window_is_worked_by_mouse_and_keys_and_commits_its_choices_when_it_closes()
    {
        // Uses the registered quality manager if there is one and otherwise makes and registers
        // one, so that the settings window and this test look at the same object.
        var quality = Velkars.Shared.App.ContainerHolder.Container.IsRegistred<Velkars.Graphics.IQualitySettingsManager>()
            ? Velkars.Shared.App.ContainerHolder.Container.Resolve<Velkars.Graphics.IQualitySettingsManager>()!
            : null;
        if (quality == null)
        {
            var made = Spawn<Velkars.Graphics.QnQualitySettingsManager>();
            // Entering the battle loads a new scene, which would destroy an ordinary object and
            // leave the container holding a dead manager.
            EngineObject.DontDestroyOnLoad(made.GameObject);
            Root.RegisterInstance<Velkars.Graphics.IQualitySettingsManager>(made);
            quality = made;
        }
        Host.Frames(1);
        // Starts at 2 so that the later picks, 0 and 1, both differ from what is in force.
        quality.SetQualityByUserChoice(2);
        IntoOfflineDeathmatch();
        var input = Velkars.Engine.Input.InputSystem.Current.AddSource("keys and mouse");
        try
        {
            // Unlike the taps in the other tests, this one runs a frame between press and release.
            void Tap(Velkars.Engine.Input.KeyCode key)
            {
                input.SetKey(key, true);
                Host.Frames(1);
                input.SetKey(key, false);
                Host.Frames(1);
            }
            // Aims at the middle of the named control, halfway between opposite corners: (100, 50)
            // and (300, 90) give (200, 70). The pointer moves a frame before the press, so the
            // control under it is known when the button goes down.
            void Click(string name, Transform under)
            {
                var corners = new System.Numerics.Vector3[4];
                ((Velkars.Engine.UI.RectTransform)Find(under, name).Transform).GetWorldCorners(corners);
                input.MoveMouse(new System.Numerics.Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2));
                Host.Frames(1);
                input.SetMouseButton(0, true);
                Host.Frames(1);
                input.SetMouseButton(0, false);
                Host.Frames(2);
            }
            // Takes the first match in the hierarchy, hidden ones included, since the window is
            // looked up before it has been opened.
            static GameObject Find(Transform under, string name) =>
                under.GetComponentsInChildren<Transform>(includeInactive: true).First(t => t.GameObject.Name == name).GameObject;

            Tap(Velkars.Engine.Input.KeyCode.Escape);
            var pause = Velkars.Hud.BattlePauseScreen.instance!;
            Assert.True(pause.IsOpen);
            Transform root = pause.Root!.Transform;
            var window = Find(root, "SettingsWindow");
            var changer = window.GetComponent<Velkars.Graphics.SettingsChanger>()!;
            Velkars.Engine.UI.Controls.Toggle QualityToggle(int level) => changer.graphicQualityToggles.Single(t => t.Value == level).Toggle!;

            // By mouse: the window opens showing the level in force; a click picks another, not yet applied.
            Click("SettingsButton", root);
            Assert.True(window.ActiveInHierarchy);
            Assert.True(QualityToggle(2).IsOn);
            Click("Quality 0", window.Transform);
            // currentGraphicQuality is the choice pending in the window, while
            // quality.CurrentQuality is the level in force. They differ until the window closes.
            Assert.Equal(0, changer.currentGraphicQuality);
            Assert.True(QualityToggle(0).IsOn);
            Assert.False(QualityToggle(2).IsOn);
            Assert.Equal(2, quality.CurrentQuality);
            Tap(Velkars.Engine.Input.KeyCode.L);                 // the pause screen's leave key waits under the window
            Assert.True(pause.IsOpen);
            Click("CloseButton", window.Transform);
            Assert.False(window.ActiveInHierarchy);
            Assert.Equal(0, quality.CurrentQuality);             // committed as the window closed
            Assert.True(pause.IsOpen);

            // By keys: Tab brings the focus to the window's close button, Tab and the arrows move it only among the
            // window's controls, Return picks the middle level and flips the inverted controls, Escape closes the window.
            Click("SettingsButton", root);
            // Remembered so that the end can expect the opposite of whatever the setting was, and
            // not a fixed value.
            bool inverse = ControlSetting.InverseControls;
            string? Focused() => Velkars.Engine.UI.Events.EventSystem.Current!.CurrentSelectedGameObject?.Name;
            bool FocusInWindow() => Velkars.Engine.UI.Events.EventSystem.Current!.CurrentSelectedGameObject is { } f && f.Transform.IsChildOf(window.Transform);
            Tap(Velkars.Engine.Input.KeyCode.Tab);
            Assert.Equal("CloseButton", Focused());
            foreach (var key in new[] { Velkars.Engine.Input.KeyCode.UpArrow, Velkars.Engine.Input.KeyCode.UpArrow, Velkars.Engine.Input.KeyCode.RightArrow, Velkars.Engine.Input.KeyCode.UpArrow })
            {
                Tap(key);
                Assert.True(FocusInWindow(), $"{key} took the focus out of the window to {Focused()}");
            }
            // Limited to eight steps, so a focus ring that misses the button fails the assert
            // below and does not loop for ever.
            for (int i = 0; i < 8 && Focused() != "Quality 1"; i++)
            {
                Tap(Velkars.Engine.Input.KeyCode.Tab);
                Assert.True(FocusInWindow(), $"Tab took the focus out of the window to {Focused()}");
            }
            Assert.Equal("Quality 1", Focused());
            Tap(Velkars.Engine.Input.KeyCode.Return);
            Tap(Velkars.Engine.Input.KeyCode.DownArrow);
            Assert.Equal("Inverse", Focused());
            Tap(Velkars.Engine.Input.KeyCode.Return);
            Assert.Equal(1, changer.currentGraphicQuality);
            Assert.Equal(0, quality.CurrentQuality);
            Tap(Velkars.Engine.Input.KeyCode.Escape);
            Assert.False(window.ActiveInHierarchy);
            Assert.True(pause.IsOpen);                           // Escape closed the window only
            Assert.Equal(1, quality.CurrentQuality);
            Assert.Equal(!inverse, ControlSetting.InverseControls);

            Tap(Velkars.Engine.Input.KeyCode.Escape);
            Assert.False(pause.IsOpen);
        }
        finally
        {
            // Runs even after a failed assert, so that neither the input source nor the flipped
            // control setting reaches a later test.
            Velkars.Engine.Input.InputSystem.Current.Remove(input);
            ControlSetting.Unload();
        }
    }

    /// <summary>
    /// The card must come up on the first training battle and stop it. Dismissing it stores 1 under
    /// ShownKey, and a second load of the level must then bring no card.
    /// </summary>
    [Fact]
    public void The_first_training_battle_shows_the_controls_card_until_got_it_and_never_again()
    {
        SceneManager.LoadScene(Utilities.TrainingLevelName);
        Until(() => Players().Count == 1);
        var card = EngineObject.FindObjectOfType<Velkars.Hud.FirstBattleControls>();
        Assert.NotNull(card);
        Assert.True(card!.Shown);
        // The battle waits while the card is read: the pointer goes to the button, not to the plane's controls.
        Assert.True(Player.InputSuspended);
        // Waited for and not asserted, because the stop may come some frames after the card is up.
        Until(() => Time.TimeScale == 0f);
        card.Dismiss!.Press();
        Host.Frames(2);
        Assert.Null(EngineObject.FindObjectOfType<Velkars.Hud.FirstBattleControls>());
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(Player.InputSuspended);
        Assert.Equal(1, Velkars.Engine.Platform.PlayerPrefs.GetInt(Velkars.Hud.FirstBattleControls.ShownKey));

        SceneManager.LoadScene(Utilities.TrainingLevelName);
        Until(() => Scene == Utilities.TrainingLevelName && Players().Count == 1);
        // A few frames are allowed first, because a card that appeared late would otherwise go
        // unnoticed.
        Host.Frames(3);
        Assert.Null(EngineObject.FindObjectOfType<Velkars.Hud.FirstBattleControls>());
    }

    /// <summary>
    /// The click that closes the card must not also reach the tutorial page lying under it, however
    /// press, release and movement fall across frames. With (true, false) all three happen before a
    /// single frame has run.
    /// </summary>
    [Theory]
    [InlineData(false, false)]   // pressed and released between two frames, as a quick click can be
    [InlineData(false, true)]    // released a frame after the press
    [InlineData(true, false)]    // the pointer arrives, presses and lets go between two frames
    public void Clicking_got_it_on_the_controls_card_leaves_the_training_page_under_it_up(bool moveWithPress, bool releaseNextFrame)
    {
        SceneManager.LoadScene(Utilities.TrainingLevelName);
        Until(() => Players().Count == 1);
        var card = EngineObject.FindObjectOfType<Velkars.Hud.FirstBattleControls>()!;
        var overlay = Root.Resolve<Velkars.Missions.UiTurotial>()!;
        // The page is put up only once the card has stopped time, so both are surely present when
        // the click comes.
        Until(() => Time.TimeScale == 0f);
        // The first page (how to fly) under the card, as a slow start shows it.
        overlay.EnableTutorial(0, false);
        Host.Frames(2);
        var corners = new System.Numerics.Vector3[4];
        ((RectTransform)card.Dismiss!.Transform).GetWorldCorners(corners);
        var mouse = Velkars.Engine.Input.InputSystem.Current.AddSource("mouse");
        try
        {
            mouse.MoveMouse(new System.Numerics.Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2));
            // Normally the pointer rests on the button for two frames first. Skipping them makes
            // the move and the press arrive together.
            if (!moveWithPress)
                Host.Frames(2);
            mouse.SetMouseButton(0, true);
            if (releaseNextFrame)
                Host.Frames(1);
            mouse.SetMouseButton(0, false);
            Host.Frames(3);
            Assert.Null(EngineObject.FindObjectOfType<Velkars.Hud.FirstBattleControls>());
            Assert.Equal(0, overlay.ShownPage);   // the page waits for a click of its own
            // A second click at the same spot, with the card gone, now does reach the page:
            // ShownPage goes from 0, the first page, to -1, no page.
            mouse.SetMouseButton(0, true);
            mouse.SetMouseButton(0, false);
            Host.Frames(3);
            Assert.Equal(-1, overlay.ShownPage);
        }
        finally
        {
            Velkars.Engine.Input.InputSystem.Current.Remove(mouse);
        }
    }

    /// <summary>
    /// With two dialogs open, drawing order and key handling must agree: the box on top gets the
    /// first Return, and the card gets the next.
    /// </summary>
    [Fact]
    public void A_message_box_over_the_first_battles_controls_card_is_drawn_above_it_and_takes_Return_first()
    {
        SceneManager.LoadScene(Utilities.TrainingLevelName);
        Until(() => Players().Count == 1);
        var card = EngineObject.FindObjectOfType<Velkars.Hud.FirstBattleControls>()!;
        Assert.True(card.Shown);
        // Counts answers and not just whether one came, so the second check proves that the later
        // Return did not reach the box again.
        int answered = 0;
        var box = Velkars.UI.GenericMessageBoxScreen.Show(new Velkars.UI.GenericMessageBoxDef
        {
            Caption = "WARNING", ButtonALabel = "OK", ButtonAAction = () => answered++,
        })!;
        Host.Frames(2);
        // Canvases in drawing order, so a higher index lies above a lower one.
        var order = EngineSystems.Get<Velkars.Engine.UI.CanvasSystem>()!.SortedCanvases();
        static Velkars.Engine.UI.Canvas DrawnBy(GameObject go) =>
            go.GetComponentInParent<Velkars.Engine.UI.Canvas>()!;
        Assert.True(order.IndexOf(DrawnBy(box.GameObject)) > order.IndexOf(card.Card!.GetComponent<Velkars.Engine.UI.Canvas>()!),
            "the controls card is drawn over the message box");
        Assert.Same(box.GameObject, Velkars.Engine.UI.Events.ModalScope.Top!.GameObject);

        var keys = Velkars.Engine.Input.InputSystem.Current.AddSource("keys");
        void Tap(Velkars.Engine.Input.KeyCode key)
        {
            keys.SetKey(key, true);
            keys.SetKey(key, false);
            Host.Frames(2);
        }
        Tap(Velkars.Engine.Input.KeyCode.Return);   // the box's default answer, not the card's "Got it"
        Assert.Equal(1, answered);
        Assert.True(card.Shown);
        Tap(Velkars.Engine.Input.KeyCode.Return);   // then the card's
        Assert.Equal(1, answered);
        Assert.Null(EngineObject.FindObjectOfType<Velkars.Hud.FirstBattleControls>());
        Velkars.Engine.Input.InputSystem.Current.Remove(keys);
    }

    [Fact]
    public void Leaving_by_choice_returns_to_the_menu_without_the_connection_lost_box()
    {
        IntoOfflineDeathmatch();
        BattleSessionGame.instance!.EndGame();
        // Two waits, because the way back passes through the preloader scene before the menu
        // itself.
        Until(() => Scene == Utilities.MainMenuPreloaderLevelName);
        Until(() => Scene == Utilities.MainMenuLevelName);   // the start screen passes on to the menu
        Host.Frames(2);

        Assert.Equal([BattleSessionGame.QuitToMenuReason], _exits);
        // Message boxes are recognised by their log line, so this prefix must match what the box
        // code logs, or the check would pass without checking anything.
        Assert.DoesNotContain(Infos, i => i.StartsWith("Message box: " + BattleSessionGame.ConnectionLostCaption));
        Assert.False(Client.InRoom);
        Assert.NotNull(Hangar.instance);
        Assert.False(Client.OfflineMode);   // the menu leaves offline mode
    }

    [Fact]
    public void A_ban_leaves_like_a_lost_connection_with_the_message_box()
    {
        IntoOfflineDeathmatch();
        BattleSessionGame.instance!.Ban();
        Until(() => Scene == Utilities.MainMenuPreloaderLevelName);

        Assert.Equal([BattleSessionGame.DisconnectReason], _exits);
        // Either caption is accepted, the constant's or the literal one. On failure the whole log
        // is printed to show what did appear.
        Assert.True(Infos.Any(i => i.StartsWith("Message box: " + BattleSessionGame.ConnectionLostCaption) || i.StartsWith("Message box: Connection lost")),
            string.Join("\n", Logged.Select(m => m.Text)));
    }

    /// <summary>
    /// The one test here that plays over the room server. Taking the server away in mid-battle must
    /// end the session once, set the bad connection flag and show a single box.
    /// </summary>
    [Fact]
    public void A_lost_connection_returns_to_the_menu_with_one_message_box()
    {
        Connect();
        var launcher = Menu();
        // A network game is asked for only once the client is in the lobby.
        Until(() => Client.InLobby);
        launcher.QuickNetworkGame();
        Until(() => InBattle && Players().Count == 1);
        // The flag is static and may still be set from before. Cleared here, it can only become
        // true through the loss that follows.
        BattleSessionGame.IsDisconnectedByBadConnection = false;

        Server.Dispose();   // the room server goes away mid-battle
        Until(() => Scene == Utilities.MainMenuPreloaderLevelName);

        Assert.Equal([BattleSessionGame.DisconnectReason], _exits);
        Assert.True(BattleSessionGame.IsDisconnectedByBadConnection);
        Assert.Single(Infos, i => i.StartsWith("Message box: "));
    }

    [Fact]
    public void Pausing_an_offline_battle_keeps_the_room()
    {
        IntoOfflineDeathmatch();
        // Sends the pause callback by name, as the platform does when the application loses the
        // foreground. The frames after it give an unwanted departure time to show.
        BattleSessionGame.instance!.GameObject.BroadcastMessage("OnApplicationPause", true);
        Host.Frames(5);
        Assert.True(Client.InRoom);
        Assert.True(InBattle);
    }

    [Fact]
    public void EndGame_without_a_room_goes_to_the_menu_at_once_with_the_disconnect_reason()
    {
        IntoOfflineDeathmatch();
        var session = BattleSessionGame.instance!;
        Client.LeaveRoom();   // the room is gone before the player asks to leave
        session.EndGame();
        Until(() => Scene == Utilities.MainMenuPreloaderLevelName);
        // Only the first reason is compared, so this test does not rule out further exit events.
        Assert.Equal(BattleSessionGame.DisconnectReason, _exits[0]);
    }

    [Fact]
    public void The_training_level_makes_its_closed_tutorial_room_and_flies_the_tutorial_plane_at_level_1()
    {
        TrainingRoom();
        // The tutorial aircraft is in the catalogue: no warning that another one flies instead.
        Assert.DoesNotContain(Warnings, w => w.Contains("is not in the catalogue", StringComparison.Ordinal));
    }

    /// <summary>
    /// Loads the training level directly and checks the room the session makes for itself: 16
    /// places, closed, with the tutorial mode and fixed server and difficulty values.
    /// </summary>
    private void TrainingRoom()
    {
        // Started without the launcher, as the first launch does.
        SceneManager.LoadScene(Utilities.TrainingLevelName);
        // Waits for at least one vehicle and not for exactly one, so that a duplicate is reported
        // by Assert.Single below and not as a wait that never ends.
        Until(() => Players().Count > 0);
        Host.Frames(5);

        var room = Client.CurrentRoom!;
        Assert.Equal(16, room.MaxPlayers);
        Assert.False(room.IsOpen);
        Assert.Equal(0, room.CustomProperties[RoomProperty.ServerIdx]);
        Assert.Equal((int)RoundType.TUTORIAL, room.CustomProperties[RoomProperty.Prop]);
        Assert.Equal(-1, room.CustomProperties[RoomProperty.Diff]);
        var vehicle = Assert.Single(Players());   // the room callback and the session's own call make one vehicle
        Assert.Equal("item_su37", vehicle.InstantiationData!.plane.id);
        Assert.Equal(1, vehicle.InstantiationData.plane.level);
        AssertBattleHud(vehicle);
    }

    /// <summary>
    /// When the tutorial plane's id is unknown, the session keeps the plane the player has equipped
    /// and logs a warning that names the missing id.
    /// </summary>
    [Fact]
    public void A_tutorial_aircraft_missing_from_the_catalogue_leaves_the_equipped_one()
    {
        // TutorialPlane is static, so the old value is kept and put back even if an assert fails.
        string tutorialPlane = BattleSessionGame.TutorialPlane;
        BattleSessionGame.TutorialPlane = "item_not_built";
        try
        {
            SceneManager.LoadScene(Utilities.TrainingLevelName);
            Until(() => Players().Count > 0);
            Assert.Equal("item_f16", Assert.Single(Players()).InstantiationData!.plane.id);
            Assert.Contains(Warnings, w => w.Contains("item_not_built"));
        }
        finally
        {
            BattleSessionGame.TutorialPlane = tutorialPlane;
        }
    }

    [Fact]
    public void Unknown_item_ids_leave_their_slots_empty()
    {
        // The ids are looked up in the catalogue, so the content has to be there before a record
        // is built.
        Velkars.Battle.Session.BattleScene.EnsureContent();
        var record = BattleSessionGame.BuildRecord("item_f16", "no_such_gun", "", "camo_grey", "flare_basic", 3);
        Assert.Equal("item_f16", record.plane.id);
        // An id that is not found gives a slot with a null id and level 0. The rest of the record
        // is still filled in, as the plane and team 3 show.
        Assert.Null(record.primary.id);
        Assert.Equal(0, record.primary.level);
        Assert.Null(record.secondary.id);
        Assert.Equal(3, record.team);
    }
}
