/*
 * Checks both ends of a room refusal. The first test overfills a real room with buffered calls and
 * waits until a listener tied to the sender's session records the error. The second needs no room:
 * it feeds refusals straight into a RoomRefusalNotice and counts the dialogs it asks for.
 */
using Velkars.Battle.Session;
using Velkars.Engine.Core;
using Velkars.Engine.Networking;
using Velkars.UI;

namespace Velkars.Tests.Battle;

/// <summary>The sender hears when the room server refuses its call, and the player is told once per battle.</summary>
public class RoomRefusalTests : TeamsWorld
{
    private sealed class RefusalListener : RoomCallbacksBehaviour
    {
        public NetworkSession? Session;
        public readonly List<(OpCode Request, short Code)> Refused = new();

        protected override NetworkSession? CallbackSession => Session;

        public override void OnRequestRefused(OpCode request, short code, string message) => Refused.Add((request, code));
    }

    [Fact]
    public void Buffered_calls_the_room_cannot_keep_reach_the_senders_room_callbacks()
    {
        Room(2);
        var session = new NetworkSession(Clients[0]);
        try
        {
            // The object stays inactive until Session is assigned, so the listener never becomes
            // active with a null CallbackSession.
            var host = new GameObject("Listener");
            host.SetActive(false);
            var listener = host.AddComponent<RefusalListener>();
            listener.Session = session;
            host.SetActive(true);

            const int argBytes = 30000;
            // 4194304 / 30000 gives 139, and 5 more make 144 calls, or 4320000 argument bytes
            // against 4194304.
            int total = 4 * 1024 * 1024 / argBytes + 5;   // more than the room keeps for late joiners
            // Each send still returns true; the refusal only arrives later, while Pump runs.
            for (int i = 0; i < total; i++)
                Assert.True(Clients[0].SendRpc(1001, "Big", RpcTarget.OthersBuffered, [new byte[argBytes]]));
            Pump(() => listener.Refused.Count > 0);
            Assert.Contains((OpCode.Rpc, RoomErrorCode.CacheFull), listener.Refused);
        }
        finally
        {
            session.Shutdown();
        }
    }

    [Theory]
    [InlineData(OpCode.Instantiate, true)]
    [InlineData(OpCode.Rpc, true)]
    [InlineData(OpCode.JoinRoom, false)]
    [InlineData(OpCode.CreateRoom, false)]
    public void A_refused_object_or_call_tells_the_player_once(OpCode request, bool told)
    {
        var shown = new List<GenericMessageBoxDef>();
        var notice = new RoomRefusalNotice { ShowDialog = shown.Add };
        // The same notice gets both refusals, because the once-only rule is kept per notice.
        notice.OnRefused(request, RoomErrorCode.CacheFull, "the room keeps no more");
        notice.OnRefused(request, RoomErrorCode.CacheFull, "the room keeps no more");
        Assert.Equal(told ? 1 : 0, shown.Count);
        if (told)
        {
            Assert.Contains(shown[0].Caption, new[] { "Room is full", RoomRefusalNotice.CaptionKey });
            Assert.Contains(Warnings, w => w.Contains("refused this client's " + request));
        }
    }
}
