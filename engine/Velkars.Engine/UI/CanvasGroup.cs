using Velkars.Engine.Core;
using Velkars.Engine.Maths;

namespace Velkars.Engine.UI;

/// <summary>
/// Switches a whole subtree of UI at once: <see cref="Alpha"/> multiplies the opacity of every graphic below it,
/// <see cref="Interactable"/> and <see cref="BlocksRaycasts"/> switch pointer input for it. Groups nest (alphas
/// multiply, the flags must all be on) up to a group with <see cref="IgnoreParentGroups"/>.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    /// <summary>Whether the controls below accept input.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Whether the graphics below can be hit by pointer raycasts.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Groups above this one have no effect on its subtree.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>The product of the alphas of the groups that act on <paramref name="t"/> (its own object's included).</summary>
    public static float GroupAlpha(Transform t)
    {
        float a = 1f;
        Walk(t, g => { a *= g._alpha; return true; });
        return a;
    }

    /// <summary>Whether every group acting on <paramref name="t"/> lets raycasts hit it.</summary>
    public static bool AllowsRaycasts(Transform t) => Walk(t, g => g.BlocksRaycasts);

    /// <summary>Whether every group acting on <paramref name="t"/> lets its controls be used.</summary>
    public static bool AllowsInteraction(Transform t) => Walk(t, g => g.Interactable);

    // Controls ask every frame; one reusable list saves an array per level (main thread; visits never nest).
    private static readonly WorldLocal<List<CanvasGroup>> ScratchSlot = new(static () => new List<CanvasGroup>(), heldByHost: true);
    private static List<CanvasGroup> Scratch => ScratchSlot.Value;

    /// <summary>Visits the enabled groups from t upwards until one ignores its parents; false as soon as a visit says so.</summary>
    private static bool Walk(Transform t, Func<CanvasGroup, bool> visit)
    {
        var groups = Scratch;
        for (Transform? p = t; p != null; p = p.Parent)
        {
            bool stop = false;
            p.GameObject.GetComponents(groups);
            foreach (var c in groups)
            {
                if (!c.IsActiveAndEnabled)
                    continue;
                if (!visit(c))
                    return false;
                stop |= c.IgnoreParentGroups;
            }
            if (stop)
                break;
        }
        return true;
    }
}
