/*
 * Checks calls made by method name: SendMessage and its broadcast and upward forms, and the
 * delayed Invoke family. Receiver and OtherReceiver note each call, private methods included.
 * Delayed calls are driven by the host's game time, 0.25 s a frame, so the number of frames
 * decides which are due.
 */
using Velkars.Engine.Core;

namespace Velkars.Engine.Tests.Core;

public class MessageTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.25f);

    public void Dispose() => _host.Dispose();

    private sealed class Receiver : Behaviour
    {
        public readonly List<string> Calls = new();

        private void Activate() => Calls.Add("Activate");
        private void AddDamage(float amount) => Calls.Add("AddDamage " + amount);
        /// <summary>
        /// The parameter takes a reference, so a message sent without an argument arrives as null.
        /// </summary>
        private void Death(string? killer) => Calls.Add("Death " + (killer ?? "null"));
        public void Respawn() => Calls.Add("Respawn@" + Time.Now);
        public void Tick() => Calls.Add("Tick@" + Time.Now);
        private void Throws() => throw new InvalidOperationException("inside a receiver");
    }

    private sealed class OtherReceiver : Behaviour
    {
        public int Activations;
        private void Activate() => Activations++;
    }

    [Fact]
    public void Messages_reach_every_component_with_zero_or_one_argument()
    {
        var go = new GameObject("v");
        var a = go.AddComponent<Receiver>();
        var b = go.AddComponent<OtherReceiver>();
        b.Enabled = false; // disabled components still receive messages

        go.SendMessage("Activate");
        go.SendMessage("AddDamage", 12.5f);
        go.SendMessage("AddDamage", 3);                // an int reaches a float parameter
        go.SendMessage("Death", "red");
        go.SendMessage("Death");
        go.SendMessage("NoSuchMethod");   // nobody listens: nothing happens
        go.SendMessage("Throws");          // logged, not thrown

        Assert.Equal(new[] { "Activate", "AddDamage 12.5", "AddDamage 3", "Death red", "Death null" }, a.Calls);
        Assert.Equal(1, b.Activations);

        go.SetActive(false);
        go.SendMessage("Activate");
        // Still 1: an inactive object receives no messages, whereas a disabled component on an
        // active one does.
        Assert.Equal(1, b.Activations);
    }

    [Fact]
    public void Broadcast_and_upwards_follow_the_hierarchy()
    {
        var root = new GameObject("root");
        var rootRx = root.AddComponent<OtherReceiver>();
        var child = new GameObject("child");
        child.Transform.SetParent(root.Transform);
        var childRx = child.AddComponent<OtherReceiver>();

        root.BroadcastMessage("Activate");
        child.SendMessageUpwards("Activate");

        // Each is reached twice: the broadcast goes down from root through child, and the upward
        // send starts at child and ends at root. Both include the object they start from.
        Assert.Equal(2, rootRx.Activations);
        Assert.Equal(2, childRx.Activations);
    }

    [Fact]
    public void Delayed_calls_fire_after_their_game_time_and_can_be_cancelled()
    {
        var rx = new GameObject("v").AddComponent<Receiver>();
        rx.Invoke("Respawn", 1f);
        rx.Invoke("Activate", 0.5f);
        rx.InvokeRepeating("Tick", 0.25f, 0.5f);
        Assert.True(rx.IsInvoking("Respawn"));

        _host.Frames(4); // t = 1.0
        // Tick is due at 0.25, then every 0.5 s, at 0.75 and 1.25. Cancelling at 1.0 drops the
        // third call.
        rx.CancelInvoke("Tick");
        _host.Frames(4);

        // Calls come in order of due time and not of scheduling. Quarter seconds are exact in
        // binary, so the times print without rounding noise.
        Assert.Equal(new[] { "Tick@0.25", "Activate", "Tick@0.75", "Respawn@1" }, rx.Calls);
        Assert.False(rx.IsInvoking());
    }

    [Fact]
    public void Delayed_calls_stop_with_their_destroyed_host()
    {
        var rx = new GameObject("v").AddComponent<Receiver>();
        rx.Invoke("Respawn", 1f);
        EngineObject.Destroy(rx.GameObject);
        // Eight frames are 2 s, well past the 1 s at which the call would have fired.
        _host.Frames(8);
        Assert.Empty(rx.Calls);
    }
}
