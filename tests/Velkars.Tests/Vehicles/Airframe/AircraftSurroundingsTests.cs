/*
 * Tests of what surrounds the local plane: damage smoke, spoken warnings and sea spray, then the
 * damage statistics and the interpolation of networked copies. The plane tests share one world
 * built in the constructor, and most change the plane or its surroundings, let the host run, and
 * read the result from the component concerned. The statistics and interpolation classes feed
 * hand-made entries or samples directly, the interpolator with a fixed clock. Simulated time
 * matters throughout: effects and voices are checked only after enough steps have passed for them
 * to react.
 */
using System.Globalization;
using System.Numerics;
using Velkars.Battle;
using Velkars.Engine.Core;
using Velkars.Engine.Physics;
using Velkars.Engine.Rendering;
using Velkars.Menu;
using Velkars.Tests.App;
using Velkars.Tests.Vehicles.Damage;
using Velkars.Vehicles;

namespace Velkars.Tests.Vehicles.Airframe;

/// <summary>The local player's plane in an offline deathmatch, with the scene's sound player at the main camera.</summary>
public class AircraftSurroundingsTests : DamageWorld
{
    /// <summary>
    /// Spawned by the constructor for each test, since xUnit makes a new instance of the class for
    /// every test case.
    /// </summary>
    private readonly VehShip _plane;

    public AircraftSurroundingsTests()
    {
        Battle(RoundType.KR_DEATHMATCH);
        new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        new GameObject("audio").AddComponent<KR_AudioSys>();
        _plane = LocalVehicle();
        // With movement off the plane stays where a test puts it, which the spray tests need for
        // their fixed heights.
        _plane._applyMovement = false;
    }

    [Fact]
    public void The_damage_model_follows_the_local_players_health_and_is_reset_at_death()
    {
        // A hit of 40 % of the maximum health leaves a health rate of 0.6, so the degree of
        // destruction is 1 - 0.6 = 0.4. That is enough to start the first smoke entry, and death
        // must take both the degree and the smoke back.
        var model = _plane._ship!.DistructionModel!;
        _plane.NetworkDamageHim(_plane.GameObject, _plane._fireable!.MaxHealth * 0.4f, "test", _plane.Transform.Position);
        Host.Step();
        Assert.Equal(1f - _plane._fireable.healthRate, model.GetDistruction(), 3);
        Assert.InRange(model.GetDistruction(), 0.39f, 0.41f);
        Assert.NotNull(model.SfxList[0]!.GetDistructionSfx());   // smoking
        Kill(_plane);
        Host.Step();
        Assert.Equal(0f, model.GetDistruction());
        Assert.Null(model.SfxList[0]!.GetDistructionSfx());
    }

    /// <summary>
    /// Start time and id of each message, in playing order; filled by the handler that Voice()
    /// attaches.
    /// </summary>
    private readonly List<(float At, int Voice)> _started = new();

    /// <summary>
    /// Call it once per test: each call adds another handler, and a second one would record every
    /// start twice.
    /// </summary>
    private AircraftVoiceComputer Voice()
    {
        var voice = _plane.VoiceComputer!;
        voice.VoiceStarted += id => _started.Add((Time.Now, id));
        return voice;
    }

    [Fact]
    public void A_repeated_message_is_queued_once_and_messages_play_one_at_a_time_with_a_gap()
    {
        var voice = Voice();
        Host.Step();
        var missile = voice.GetVoice(AircraftVoiceComputer.VOICE_MISSILE)!;
        voice.AddVoice(missile);
        voice.AddVoice(missile);
        _plane.QueueVoice(AircraftVoiceComputer.VOICE_PULL_UP);
        _plane.QueueVoice(AircraftVoiceComputer.VOICE_PULL_UP);
        // Four requests came in by two routes, AddVoice and QueueVoice, yet both feed the same
        // queue and a waiting message is not added again, so two entries remain.
        Assert.Equal(2, voice.Voices.Count);
        Host.RunFor(10f);
        Assert.Equal([AircraftVoiceComputer.VOICE_MISSILE, AircraftVoiceComputer.VOICE_PULL_UP], _started.Select(s => s.Voice));
        float length = missile._voice!.Length;
        // The second start must lie at least the first clip's length plus a 1.5 s gap after the
        // first; 0.05 s is allowed for the size of the time steps.
        Assert.True(_started[1].At - _started[0].At >= length + 1.5f - 0.05f,
            string.Format(CultureInfo.InvariantCulture, "the second message began {0:F2} s after the first ({1:F2} s long)", _started[1].At - _started[0].At, length));
        Assert.Empty(voice.Voices);
        Assert.Contains(Infos, l => l.StartsWith(AircraftVoiceComputer.VoiceLogPrefix, StringComparison.Ordinal));

        // The same warnings again for the same plane play again; the log has told them.
        voice.AddVoice(missile);
        _plane.QueueVoice(AircraftVoiceComputer.VOICE_PULL_UP);
        Host.RunFor(10f);
        // Two starts from the first round and two from the second: a message that has finished may
        // be queued again. The log count stays at 2, because each warning is logged only the first
        // time for this plane.
        Assert.Equal(4, _started.Count);
        Assert.Equal(2, Infos.Count(l => l.StartsWith(AircraftVoiceComputer.VoiceLogPrefix, StringComparison.Ordinal)));
    }

    [Fact]
    public void A_message_taken_out_before_its_turn_is_not_played_and_the_kill_credit_speaks()
    {
        var voice = Voice();
        Host.Step();
        var missile = voice.GetVoice(AircraftVoiceComputer.VOICE_MISSILE)!;
        voice.AddVoice(missile);
        // Removal happens before the host steps again, so the message has had no chance to begin.
        // The only start recorded must be the one caused by the kill event.
        voice.RemoveVoice(missile);
        _plane.OnKIllEvent(50);
        Host.RunFor(3f);
        Assert.Equal([AircraftVoiceComputer.VOICE_ENEMYDEAD], _started.Select(s => s.Voice));
    }

    [Fact]
    public void A_bots_voice_computer_queues_nothing()
    {
        var bot = VehicleFactory.Spawn(VehicleFactory.BotTemplate, DefaultLoadout(), new Vector3(0, 300, 200), Quaternion.Identity)!;
        var voice = bot.GameObject.AddComponent<AircraftVoiceComputer>();
        // The bot's computer borrows the player's voice set, so GetVoice has clips to choose from
        // and the empty queue is down to the owner being a bot, not to missing clips.
        voice.VoicesReference = _plane.VoiceComputer!.VoicesReference;
        voice.StartVoiceComputer(bot);
        voice.AddVoice(voice.GetVoice(0));
        Assert.Empty(voice.Voices);
    }

    [Fact]
    public void The_voice_clips_are_read_from_the_content_files()
    {
        foreach (var clip in Content.VoiceContent.Clips)
        {
            Assert.DoesNotContain("voice_", clip.Name);   // not the stand-in tone
            Assert.InRange(clip.Length, 0.4f, 3f);
        }
    }

    [Theory]
    [InlineData(true, 10f, true)]     // low over the sea
    [InlineData(false, 10f, false)]   // low over land
    [InlineData(true, 40f, false)]    // too high for spray
    public void Spray_shows_over_water_below_a_low_plane(bool water, float height, bool shown)
    {
        var surface = new GameObject("surface") { Tag = water ? AircraftTileControl.WaterTag : "Untagged" };
        // The box is 1 high and centred at -0.5, so its top lies at height 0. The plane's Y is
        // therefore its height above the surface, and the spray is expected at Y = 0.
        surface.Transform.Position = new Vector3(0, -0.5f, 0);
        surface.AddComponent<BoxCollider>().Size = new Vector3(2000, 1, 2000);
        _plane.Transform.Position = new Vector3(0, height, 0);
        var tile = _plane.TileControl!;
        // The spray is not expected to react at once; 0.3 s gives the tile control time to look at
        // the surface below.
        Host.RunFor(0.3f);
        Assert.Equal(shown, tile.WaterTile!.GameObject.ActiveSelf);
        if (shown)
            Assert.Equal(0f, tile.WaterTile.Transform.Position.Y, 1);
    }

    [Fact]
    public void Spray_goes_off_when_the_plane_dies_and_while_it_lands()
    {
        var surface = new GameObject("sea") { Tag = AircraftTileControl.WaterTag };
        surface.Transform.Position = new Vector3(0, -0.5f, 0);
        surface.AddComponent<BoxCollider>().Size = new Vector3(2000, 1, 2000);
        _plane.Transform.Position = new Vector3(0, 10, 0);
        var tile = _plane.TileControl!;
        Host.RunFor(0.3f);
        Assert.True(tile.WaterTile!.GameObject.ActiveSelf);
        // Only the landing flag changes here, with plane and sea left in place, so the spray must
        // go off because of the flag and return when it is cleared.
        _plane.landingProcess = true;
        Host.RunFor(0.3f);
        Assert.False(tile.WaterTile.GameObject.ActiveSelf);
        _plane.landingProcess = false;
        Host.RunFor(0.3f);
        Assert.True(tile.WaterTile.GameObject.ActiveSelf);
        Kill(_plane);
        Host.RunFor(0.3f);
        Assert.False(tile.WaterTile.GameObject.ActiveSelf);
    }
}

public class DamageStatisticTests
{
    /// <summary>
    /// Short form that keeps the entry lists below readable.
    /// </summary>
    private static DamageStatistic.LogEntry E(string who, float amount, string weapon) => new(who, amount, weapon);

    [Fact]
    public void The_report_groups_by_damager_then_weapon_in_order_of_first_hit_and_rounds_halves_to_even()
    {
        // Ace's gun hits are split up by other entries but still form one line: 50 + 50 + 25.5 =
        // 125.5, shown as 126. The unknown damager's missiles give 12.5 + 0.5 = 13. Ace comes
        // first because the first entry is Ace's.
        string report = DamageStatistic.Report([
            E("Ace", 50, "gun"), E("N/A", 12.5f, "missile"), E("Ace", 50, "gun"), E("Ace", 30, "missile"), E("Ace", 25.5f, "gun"), E("N/A", 0.5f, "missile"),
        ]);
        Assert.Equal("Ace:\n   gun hits: 3 total damage: 126\n   missile hits: 1 total damage: 30\nN/A:\n   missile hits: 2 total damage: 13\n", report);
    }

    /// <summary>
    /// 0.5 and 2.5 go down to the even neighbour and 1.5 goes up to it; rounding halves away from
    /// zero would give 1 and 3 instead.
    /// </summary>
    [Theory]
    [InlineData(0.5f, "0")]
    [InlineData(1.5f, "2")]
    [InlineData(2.5f, "2")]
    public void Totals_round_halves_to_even(float amount, string shown) =>
        Assert.EndsWith("total damage: " + shown + "\n", DamageStatistic.Report([E("x", amount, "w")]));

    [Fact]
    public void A_death_without_damage_gives_an_empty_report_and_unknown_damagers_are_na() 
    {
        Assert.Equal("", DamageStatistic.Report([]));
        Assert.Equal(DamageStatistic.UnknownDamager, DamageStatistic.DamagerName(null));
    }
}

public class DamageStatisticRecordTests : ClientWorld
{
    [Fact]
    public void Damage_after_a_death_belongs_to_the_next_report()
    {
        var stats = new GameObject("plane").AddComponent<DamageStatistic>();
        stats.OnDamage(null, 10, "gun");
        // OnDeath turns the collected entries into ReportText and empties the list, so the next
        // hit starts a new report.
        stats.OnDeath();
        Assert.Equal("N/A:\n   gun hits: 1 total damage: 10\n", stats.ReportText);
        Assert.Empty(stats.Entries);
        // This damager exists but still counts as unknown, just like the null above.
        stats.OnDamage(new GameObject("no view"), 5, "gun");
        stats.OnDeath();
        Assert.Equal("N/A:\n   gun hits: 1 total damage: 5\n", stats.ReportText);
        // A death without a hit logs nothing, and no report leaves an empty line behind it.
        stats.OnDeath();
        // The logged reports lack the final line break that ReportText keeps, and the third death,
        // which had no hits, adds no line.
        Assert.Equal(["N/A:\n   gun hits: 1 total damage: 10", "N/A:\n   gun hits: 1 total damage: 5"], Infos.Where(i => i.Contains("N/A", StringComparison.Ordinal)));
        Assert.DoesNotContain(Infos, i => i.Length == 0 || i.EndsWith('\n'));
    }
}

public class TransformInterpolatorTests : ClientWorld
{
    /// <summary>
    /// Builds an interpolator whose clock stands still at the given time. Samples are added in the
    /// order given, which the callers keep from oldest to newest.
    /// </summary>
    private static CasualTransformInterpolator Interpolator(double now, params (double Ts, float X)[] samples)
    {
        var interpolator = new CasualTransformInterpolator { NetworkTime = () => now };
        foreach (var (ts, x) in samples)
            interpolator.AddSample(new Vector3(x, 0, 0), Quaternion.Identity, ts);
        return interpolator;
    }

    [Theory]
    [InlineData(10.5, 5f)]      // t = 10.1: halfway between the samples of 10.0 and 10.2
    [InlineData(10.45, 2.5f)]   // a quarter
    [InlineData(10.3, 0f)]      // before the oldest: held at it (clamped)
    [InlineData(10.65, 10f)]    // past the newest by 0.05: its pose
    [InlineData(11.4, 99f)]     // past the newest by 0.8: left alone
    public void The_transform_shows_the_pose_of_0_4_s_ago(double now, float x)
    {
        var interpolator = Interpolator(now, (10.0, 0f), (10.2, 10f));
        var go = new GameObject("copy");
        // 99 is a position no sample holds, so finding it afterwards shows that the transform was
        // not touched.
        go.Transform.Position = new Vector3(99, 0, 0);
        interpolator.Interpolate(new AttAcessor(go.Transform));
        Assert.Equal(x, go.Transform.Position.X, 2);
    }

    [Fact]
    public void One_sample_newer_than_the_moment_shown_gives_its_pose_and_the_buffer_keeps_twenty()
    {
        // The moment shown is 10.2 - 0.4 = 9.8, earlier than the only sample at 10.0, so there is
        // nothing to blend and its pose is used as it is.
        var one = Interpolator(10.2, (10.0, 7f));
        var go = new GameObject("copy");
        one.Interpolate(new AttAcessor(go.Transform));
        Assert.Equal(7f, go.Transform.Position.X);

        // Samples 0 to 24 go into a buffer of twenty that keeps the newest at index 0: 24 stands
        // first, 5 last, and 0 to 4 have dropped out.
        var many = Interpolator(0, Enumerable.Range(0, 25).Select(i => (i * 0.1, (float)i)).ToArray());
        Assert.Equal(CasualTransformInterpolator.Capacity, many.m_count);
        Assert.Equal(24f, many.m_positions[0].Pos.X);
        Assert.Equal(5f, many.m_positions[19].Pos.X);
        new CasualTransformInterpolator().Interpolate(new AttAcessor(go.Transform));   // no samples: nothing happens
        Assert.Equal(7f, go.Transform.Position.X);
    }
}
