using System.Numerics;
using Velkars.Engine.Core;

namespace Velkars.Engine.Effects;

/// <summary>
/// A ribbon left behind a moving object (missile smoke, wing-tip vapour). After each LateUpdate the object's
/// position is recorded when it has moved at least <see cref="MinVertexDistance"/> from the last point; points
/// older than <see cref="Time"/> seconds (game time) drop off. Width and colour run from the object (start) to the
/// oldest point (end). With <see cref="Autodestruct"/> the object is destroyed once its whole trail has faded
/// after it stopped adding points.
/// </summary>
public sealed class TrailRenderer : StripRenderer
{
    [NonSerialized] private Vector3[] _positions = new Vector3[64];
    [NonSerialized] private float[] _born = new float[64];
    [NonSerialized] private int _start, _count;
    [NonSerialized] private bool _hadPoints;

    /// <summary>Seconds a point lives.</summary>
    public float Time { get; set; } = 5;

    public float MinVertexDistance { get; set; } = 0.1f;

    /// <summary>New points are added while set (clear it to let the trail fade without growing).</summary>
    public bool Emitting { get; set; } = true;

    public bool Autodestruct { get; set; }

    /// <summary>The recorded points (the object's current position is drawn as well but not counted).</summary>
    public int PositionCount => _count;

    /// <summary>A recorded point, oldest first.</summary>
    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)_count)
            throw new ArgumentOutOfRangeException(nameof(index));
        return _positions[_start + index];
    }

    /// <summary>Removes every point (a pooled trail starts afresh).</summary>
    public void Clear()
    {
        _start = 0;
        _count = 0;
        _hadPoints = false;
    }

    /// <summary>Adds a point now at a world position.</summary>
    public void AddPosition(Vector3 position)
    {
        if (_start + _count == _positions.Length)
        {
            if (_start > 0)
            {
                Array.Copy(_positions, _start, _positions, 0, _count);
                Array.Copy(_born, _start, _born, 0, _count);
                _start = 0;
            }
            else
            {
                Array.Resize(ref _positions, _positions.Length * 2);
                Array.Resize(ref _born, _born.Length * 2);
            }
        }
        _positions[_start + _count] = position;
        _born[_start + _count] = Core.Time.Now;
        _count++;
        _hadPoints = true;
    }

    protected internal override void Tick()
    {
        float now = Core.Time.Now;
        while (_count > 0 && now - _born[_start] > Time)
        {
            _start++;
            _count--;
        }
        if (_count == 0)
            _start = 0;
        if (Autodestruct && _hadPoints && _count == 0)
        {
            Destroy(GameObject);
            return;
        }
        if (!Emitting)
            return;
        var here = Transform.Position;
        if (_count == 0 || Vector3.Distance(_positions[_start + _count - 1], here) >= MinVertexDistance)
            AddPosition(here);
    }

    protected internal override void Build(in EffectView view, EffectDrawList list)
    {
        if (_count == 0)
            return;
        bool head = Emitting;
        int n = _count + (head ? 1 : 0);
        var (points, places) = Buffers(n);
        float now = Core.Time.Now, life = MathF.Max(Time, 1e-4f);
        // Newest first: the strip starts at the object.
        int k = 0;
        if (head)
        {
            points[k] = Transform.Position;
            places[k++] = 0;
        }
        for (int i = _count - 1; i >= 0; i--)
        {
            points[k] = _positions[_start + i];
            places[k++] = Math.Clamp((now - _born[_start + i]) / life, 0, 1);
        }
        DrawPoints(n, view, list);
    }
}
