using Velkars.Engine.Animation;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;

namespace Velkars.Common;

/// <summary>
/// Cycles the object's animator through the states <see cref="StateName"/> + number, from
/// <see cref="MinValue"/>: every enable of any such component in the run moves the shared index on by one.
/// </summary>
public class RandomAnimationParameter : Behaviour
{
    private static readonly WorldLocal<int?> CurrentAnimIndexSlot = new(static () => default!, heldByHost: true);
    private static int? _currentAnimIndex { get => CurrentAnimIndexSlot.Value; set => CurrentAnimIndexSlot.Value = value; }

    public string StateName = "Scene";
    public int MinValue = 1;
    public int MaxValue = 3;

    /// <summary>Forgets the shared index (a new run starts from a random state again).</summary>
    public static void ResetSharedIndex() => _currentAnimIndex = null;

    protected override void Awake() => _currentAnimIndex ??= EngineRandom.Range(MinValue, MaxValue);

    protected override void OnEnable()
    {
        int span = MaxValue - MinValue + 1;
        _currentAnimIndex = span > 0 ? (_currentAnimIndex.GetValueOrDefault() + 1) % span : 0;
        GetComponent<Animator>()?.CrossFade(StateName + (MinValue + _currentAnimIndex.Value), 0f);
    }
}
