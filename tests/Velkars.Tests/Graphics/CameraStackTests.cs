/*
 * Checks that a camera stack keeps its top camera switched on, along with the audio listener
 * beside it, and reports switches through OnCameraChanged. The constructor records those events in
 * _changes as name and state, so a test can compare their exact order. Most tests call the stack
 * directly; the last one lets a CameraStackNode do so, with the stack registered in Root
 * beforehand.
 */
using Velkars.Engine.Audio;
using Velkars.Engine.Core;
using Velkars.Engine.Rendering;
using Velkars.Graphics;
using Velkars.Tests.App;

namespace Velkars.Tests.Graphics;

public class CameraStackTests : ClientWorld
{
    private readonly CameraStack _stack = Spawn<CameraStack>();
    private readonly List<(string, bool)> _changes = new();

    public CameraStackTests() => _stack.OnCameraChanged += (c, on) => _changes.Add((c.GameObject.Name, on));

    private static Camera Cam(string name)
    {
        var go = new GameObject(name);
        go.AddComponent<AudioListener>();
        return go.AddComponent<Camera>();
    }

    [Fact]
    public void Pushing_switches_the_top_off_and_the_new_one_on_and_a_pushed_again_camera_moves_to_the_top()
    {
        Camera a = Cam("A"), b = Cam("B");
        _stack.Push(a);
        _stack.Push(b);
        Assert.False(a.Enabled);
        Assert.False(a.GetComponent<AudioListener>()!.Enabled);
        Assert.True(b.Enabled);
        _stack.Push(a);
        // The list runs from bottom to top, and A has moved rather than being listed twice.
        Assert.Equal(new[] { b, a }, _stack.Cameras);
        Assert.False(b.Enabled);
        Assert.True(a.Enabled);
        // Pushing A switches it on; pushing B reports A off, then B on; pushing A again reports B
        // off, then A on.
        Assert.Equal(new[] { ("A", true), ("A", false), ("B", true), ("B", false), ("A", true) }, _changes);
    }

    [Fact]
    public void The_bottom_camera_stays_and_a_camera_below_the_top_goes_quietly()
    {
        Camera a = Cam("A"), b = Cam("B"), c = Cam("C");
        // On an empty stack this does nothing. Once a is the sole camera, neither Pop nor
        // RemoveCamera takes it away.
        _stack.Pop();
        _stack.Push(a);
        _stack.Pop();
        _stack.RemoveCamera(a);
        Assert.Equal(new[] { a }, _stack.Cameras);
        _stack.Push(b);
        _stack.Push(c);
        // Cleared so that the next check sees the removal of b alone: b lies under c and is
        // already off, so no event is due.
        _changes.Clear();
        _stack.RemoveCamera(b);
        Assert.Empty(_changes);
        Assert.Equal(new[] { a, c }, _stack.Cameras);
        _stack.RemoveCamera(c);
        Assert.Equal(new[] { a }, _stack.Cameras);
        Assert.True(a.Enabled);
    }

    [Fact]
    public void A_missing_camera_is_refused_with_an_error()
    {
        _stack.Push(null);
        Assert.Empty(_stack.Cameras);
        Assert.Contains(CameraStack.NullPushError, Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_node_puts_its_camera_on_the_stack_or_switches_it_off(bool activateOnStart)
    {
        Root.RegisterInstance(_stack);
        Camera bottom = Cam("bottom");
        _stack.Push(bottom);
        Velkars.Common.GameInitState.InitComplete = true;
        var go = new GameObject("node");
        // Kept inactive while the components are added and _activateOnStart is set, so the node
        // wakes with its field in place.
        go.SetActive(false);
        var listener = go.AddComponent<AudioListener>();
        var camera = go.AddComponent<Camera>();
        go.AddComponent<CameraStackNode>()._activateOnStart = activateOnStart;
        go.SetActive(true);
        Host.Frames(1);
        Assert.Equal(activateOnStart, _stack.Cameras.Contains(camera));
        Assert.Equal(activateOnStart, camera.Enabled);
        Assert.Equal(activateOnStart, listener.Enabled);
        // Destroying the object must take its camera off the stack if it was there; in both cases
        // bottom is left alone and switched on.
        EngineObject.DestroyImmediate(go);
        Assert.Equal(new[] { bottom }, _stack.Cameras);
        Assert.True(bottom.Enabled);
    }
}
