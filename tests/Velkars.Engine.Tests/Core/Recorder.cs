/*
 * Turns engine callbacks into plain strings, so that a test can compare the order of calls with an
 * expected list. A behaviour adds its label, a dot and the hook name, while the system adds its
 * phase after "sys.", and both write to the same static list, so entries interleave in the order
 * the calls happened. Nothing here empties that list, so a test that counts or compares entries
 * has to clear it first.
 */
using Velkars.Engine.Core;

namespace Velkars.Engine.Tests.Core;

/// <summary>A behaviour that writes every hook it receives into a shared journal.</summary>
public class Recorder : Behaviour
{
    public static readonly List<string> Journal = new();
    public string Label = "r";
    public bool ThrowInUpdate;

    private void Note(string hook) => Journal.Add(Label + "." + hook);

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void FixedUpdate() => Note("FixedUpdate");

    /// <summary>
    /// The entry is added before the throw, so a failing update still shows in the journal, as
    /// "r.Update" with the default label.
    /// </summary>
    protected override void Update()
    {
        Note("Update");
        if (ThrowInUpdate)
            throw new InvalidOperationException("boom");
    }

    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnGUI() => Note("OnGUI");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}

/// <summary>A system that writes each phase it is called in into the journal.</summary>
public sealed class RecordingSystem : IEngineSystem
{
    public void FrameStart() => Recorder.Journal.Add("sys.FrameStart");
    public void FixedStep(float dt) => Recorder.Journal.Add("sys.FixedStep");
    public void AfterUpdate() => Recorder.Journal.Add("sys.AfterUpdate");
    public void Render3D() => Recorder.Journal.Add("sys.Render3D");
    public void RenderCanvases() => Recorder.Journal.Add("sys.RenderCanvases");
    public void BeforeGui() => Recorder.Journal.Add("sys.BeforeGui");
    public void Gui() => Recorder.Journal.Add("sys.Gui");
    public void EndOfFrame() => Recorder.Journal.Add("sys.EndOfFrame");
}
