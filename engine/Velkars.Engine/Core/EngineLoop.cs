using Velkars.Engine.Scenes;

namespace Velkars.Engine.Core;

/// <summary>
/// The frame loop. Creating a loop starts a fresh engine world (clocks, scenes, objects); hosts (headless, desktop)
/// call <see cref="RunFrame"/> once per frame with the real time that passed. Frame order: poll input → fixed
/// steps (FixedUpdate, physics, fixed-step routines) → Update → service ticks → delayed calls → routines →
/// LateUpdate → draw 3-D → draw canvases → OnGUI (with system hooks before and after) → end-of-frame routines and systems → deferred destruction →
/// scene loads. See <see cref="IEngineSystem"/> for where systems plug in.
/// </summary>
public class EngineLoop
{
    private readonly World _world;
    private double _fixedAccumulator;

    public EngineLoop()
    {
        _world = World.Reset();
        _world.Loop = this;
    }

    /// <summary>The loop of the current engine world (the most recently created loop, unless a fresh world without one started since).</summary>
    public static EngineLoop? Current => World.Current.Loop;

    /// <summary>Set by <see cref="Quit"/>; hosts stop running frames.</summary>
    public bool QuitRequested { get; private set; }

    public bool IsPaused { get; private set; }

    public bool IsFocused { get; private set; } = true;

    public FramePhase Phase => _world.Phase;

    /// <summary>Behaviours awake in the world (for statistics and tests).</summary>
    public int LiveBehaviourCount => _world.LiveBehaviourCount;

    /// <summary>A clock read by <see cref="Time.RealtimeSinceStartup"/> (default: the sum of frame times).</summary>
    public Func<double>? RealtimeSource
    {
        get => _world.Time.RealtimeSource;
        set => _world.Time.RealtimeSource = value;
    }

    public void AddSystem(IEngineSystem system) => _world.AddSystem(system);

    public bool RemoveSystem(IEngineSystem system) => _world.RemoveSystem(system);

    public T? GetSystem<T>() where T : class => _world.GetSystem<T>();

    /// <summary>Runs one frame in which <paramref name="realDelta"/> seconds of real time passed.</summary>
    public void RunFrame(float realDelta)
    {
        World w = _world;
        if (w.InFrame)
            throw new InvalidOperationException("A frame is already running");
        w.InFrame = true;
        try
        {
            TimeState t = w.Time;
            t.BeginFrame(realDelta);
            IEngineSystem[] systems = w.Systems;

            w.Phase = FramePhase.FrameStart;
            foreach (IEngineSystem s in systems)
                Guard(s, static s => s.FrameStart());

            w.Phase = FramePhase.FixedStep;
            _fixedAccumulator += t.DeltaTime;
            while (_fixedAccumulator >= t.FixedDeltaTime - 1e-9)
            {
                _fixedAccumulator -= t.FixedDeltaTime;
                t.FixedTime += t.FixedDeltaTime;
                t.InFixedStep = true;
                try
                {
                    w.RunStarts();
                    w.RunFixedUpdate();
                    float dt = t.FixedDeltaTime;
                    foreach (IEngineSystem s in w.Systems)
                    {
                        try { s.FixedStep(dt); }
                        catch (Exception e) { Log.Exception(e); }
                    }
                    t.FixedStepCount++;
                    w.ResumeRoutines(FramePhase.FixedStep);
                }
                finally
                {
                    t.InFixedStep = false;
                }
            }

            w.Phase = FramePhase.Update;
            w.RunStarts();
            w.RunUpdate();
            foreach (IEngineSystem s in w.Systems)
                Guard(s, static s => s.AfterUpdate());
            w.RunInvokes();

            w.ResumeRoutines(FramePhase.Routines);

            w.Phase = FramePhase.LateUpdate;
            w.RunLateUpdate();
            foreach (IEngineSystem s in w.Systems)
                Guard(s, static s => s.AfterLateUpdate());

            w.Phase = FramePhase.Render;
            foreach (IEngineSystem s in w.Systems)
                Guard(s, static s => s.Render3D());
            foreach (IEngineSystem s in w.Systems)
                Guard(s, static s => s.RenderCanvases());

            w.Phase = FramePhase.Gui;
            foreach (IEngineSystem s in w.Systems)
                Guard(s, static s => s.BeforeGui());
            w.RunOnGui();
            foreach (IEngineSystem s in w.Systems)
                Guard(s, static s => s.Gui());

            w.ResumeRoutines(FramePhase.EndOfFrame);
            w.Phase = FramePhase.EndOfFrame;
            foreach (IEngineSystem s in w.Systems)
                Guard(s, static s => s.EndOfFrame());

            w.Phase = FramePhase.Cleanup;
            w.ProcessDestroyQueue();
            SceneManager.ProcessPending(w);
            w.ProcessDestroyQueue();
        }
        finally
        {
            w.Phase = FramePhase.Idle;
            w.InFrame = false;
        }
    }

    private static void Guard(IEngineSystem s, Action<IEngineSystem> call)
    {
        try { call(s); }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>Tells every live behaviour that the application was paused or resumed (on a real change).</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused)
            return;
        IsPaused = paused;
        _world.ForEachLiveBehaviour(b => b.CallApplicationPause(paused));
    }

    /// <summary>Tells every live behaviour that the application gained or lost focus (on a real change).</summary>
    public void SetFocused(bool focused)
    {
        if (IsFocused == focused)
            return;
        IsFocused = focused;
        _world.ForEachLiveBehaviour(b => b.CallApplicationFocus(focused));
    }

    /// <summary>Runs OnApplicationQuit on every live behaviour, shuts the systems down and asks the host to stop.</summary>
    public void Quit()
    {
        if (QuitRequested)
            return;
        QuitRequested = true;
        _world.ForEachLiveBehaviour(b => b.CallApplicationQuit());
        foreach (IEngineSystem s in _world.Systems)
            Guard(s, static s => s.Shutdown());
    }
}

/// <summary>The systems of the running engine world (see <see cref="IEngineSystem"/>).</summary>
public static class EngineSystems
{
    /// <summary>Plugs a system into the frame loop; adding it twice does nothing.</summary>
    public static void Add(IEngineSystem system) => World.Current.AddSystem(system);

    /// <summary>Removes a system and calls its <see cref="IEngineSystem.Shutdown"/>.</summary>
    public static bool Remove(IEngineSystem system) => World.Current.RemoveSystem(system);

    /// <summary>The first registered system of type T, or null.</summary>
    public static T? Get<T>() where T : class => World.Current.GetSystem<T>();

    /// <summary>The registered system of type T, created and added by <paramref name="create"/> if there is none.</summary>
    public static T GetOrAdd<T>(Func<T> create) where T : class, IEngineSystem
    {
        T? existing = World.Current.GetSystem<T>();
        if (existing != null)
            return existing;
        T made = create();
        World.Current.AddSystem(made);
        return made;
    }
}
