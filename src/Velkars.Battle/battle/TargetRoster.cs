using Velkars.Engine.Core;
using Velkars.Vehicles;

namespace Velkars.Battle;

/// <summary>
/// The battle's targets as every vehicle's target work reads them in one frame: each registered target that
/// exists, with its object, transform, vehicle and <see cref="Targetable.FrameFacts"/>, gathered into side-by-side
/// arrays on the first read of a frame and again whenever a target comes or goes. Each vehicle's pass walks these
/// instead of every target's components; what moves or is hit within a frame (place, health, existence) is still
/// read from the target itself.
/// </summary>
public sealed class TargetRoster
{
    private Targetable[] _targets = new Targetable[32];
    private GameObject[] _objects = new GameObject[32];
    private Transform[] _transforms = new Transform[32];
    private VehShip?[] _vehicles = new VehShip?[32];
    private Targetable.FrameFacts[] _facts = new Targetable.FrameFacts[32];
    private int _count;
    private int _frame = -1;
    private int _version = -1;
    private List<Targetable>? _source;

    public ReadOnlySpan<Targetable> Targets => new(_targets, 0, _count);
    public ReadOnlySpan<GameObject> Objects => new(_objects, 0, _count);
    public ReadOnlySpan<Transform> Transforms => new(_transforms, 0, _count);
    /// <summary>Each target's vehicle this frame (none for targets without one).</summary>
    public ReadOnlySpan<VehShip?> Vehicles => new(_vehicles, 0, _count);
    public ReadOnlySpan<Targetable.FrameFacts> Facts => new(_facts, 0, _count);

    /// <summary>Gathers <paramref name="targets"/> unless this frame's gathering of them stands; <paramref name="version"/> changes with every add or removal.</summary>
    public TargetRoster Read(List<Targetable> targets, int version)
    {
        int frame = Time.FrameCount;
        if (frame == _frame && version == _version && ReferenceEquals(targets, _source))
            return this;
        if (_targets.Length < targets.Count)
        {
            int size = Math.Max(targets.Count, _targets.Length * 2);
            _targets = new Targetable[size];
            _objects = new GameObject[size];
            _transforms = new Transform[size];
            _vehicles = new VehShip?[size];
            _facts = new Targetable.FrameFacts[size];
        }
        int n = 0;
        foreach (var t in targets)
        {
            if (!EngineObject.IsValid(t))
                continue;
            _targets[n] = t;
            _objects[n] = t.GameObject;
            _transforms[n] = t.Transform;
            _vehicles[n] = t.FrameVehicle;
            _facts[n] = t.Facts;
            n++;
        }
        // The places left over let go of the targets gathered before.
        int stale = Math.Max(_count - n, 0);
        Array.Clear(_targets, n, stale);
        Array.Clear(_objects, n, stale);
        Array.Clear(_transforms, n, stale);
        Array.Clear(_vehicles, n, stale);
        _count = n;
        _frame = frame;
        _version = version;
        _source = targets;
        return this;
    }
}
