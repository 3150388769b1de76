/*
 * Checks that everyone in a room sees the same time of day. The formula is tested alone first;
 * then two clients, each with its own sky and clock, join one room at different moments. They
 * agree through the room property DayTs: once both clients hold it, the next steps bring both
 * skies to the time it implies.
 */
using Velkars.Battle;
using Velkars.Engine.Core;
using Velkars.Engine.Networking;
using Velkars.Graphics;
using Velkars.Tests.Battle;

namespace Velkars.Tests.Graphics;

/// <summary>The time of day of an online battle: one per room, from the room's properties.</summary>
public class RoomSkyClockTests : SessionWorld
{
    /// <summary>
    /// The result is start plus elapsed time over day length, with whole days dropped: 360 s of
    /// 1800 s is 0.2, and 0.9 + 0.2 = 1.1 wraps to 0.1.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 0u, 0.4f)]
    [InlineData(0.4f, 900_000u, 0.9f)]      // half a 30-minute day
    [InlineData(0.9f, 360_000u, 0.1f)]      // past midnight
    [InlineData(0.25f, 5_400_000u, 0.25f)]  // three whole days
    public void The_rooms_day_runs_on_server_time_from_the_levels_start(float start, uint elapsedMs, float expected) =>
        Assert.Equal(expected, RoomSkyClock.TimeAt(start, elapsedMs, 1800f), 4);

    private static (MobileSkySystem Sky, RoomSkyClock Clock) Sky(RoomClient client, float start)
    {
        var go = new GameObject("sky");
        var sky = go.AddComponent<MobileSkySystem>();
        sky.time = start;
        var clock = go.AddComponent<RoomSkyClock>();
        clock.Sky = sky;
        clock.StartTime = start;
        // Each clock asks its own client, which lets two players live in one process.
        clock.Client = () => client;
        return (sky, clock);
    }

    [Fact]
    public void Two_players_who_entered_a_room_at_different_times_see_one_time_of_day()
    {
        var ann = Other("ann");
        Assert.True(ann.CreateRoom("battle", new RoomOptions { MaxPlayers = 8 }));
        Pump(() => ann.InRoom);
        var (annSky, _) = Sky(ann, 0.4f);
        // Ten minutes of a 30-minute day would move 0.4 to about 0.73, so the 0.4 expected at the
        // end can only come from the shared day.
        annSky.Step(600f);   // Ann's sky ran ten minutes on its own before the room shared a day
        Assert.True(annSky.time > 0.7f);

        var bob = Other("bob");
        Assert.True(bob.JoinRoom("battle"));
        Pump(() => bob.InRoom);
        var (bobSky, _) = Sky(bob, 0.4f);
        Until(() => ann.CurrentRoom!.CustomProperties.ContainsKey(RoomProperty.DayTs)
            && bob.CurrentRoom!.CustomProperties.ContainsKey(RoomProperty.DayTs));
        // Both clients hold the property by now; the steps let each clock write its sky.
        Host.Step();
        Host.Step();

        Assert.Equal(bobSky.time, annSky.time, 3);
        Assert.Equal(0.4f, annSky.time, 2);
        Assert.Equal(ann.CurrentRoom!.CustomProperties[RoomProperty.DayTs], bob.CurrentRoom!.CustomProperties[RoomProperty.DayTs]);
    }
}
