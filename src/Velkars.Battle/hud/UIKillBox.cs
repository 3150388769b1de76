using Velkars.Engine.Core;

namespace Velkars.Hud;

/// <summary>
/// A text-only kill list with bracket colour codes under the radar: the battle's kill log adds the local player's
/// own kills; the newest <see cref="MaxLines"/> stay until the board is cleared.
/// </summary>
public class UIKillBox : Behaviour
{
    private static readonly WorldLocal<UIKillBox?> InstanceSlot = new(static () => default!, heldByHost: true);
    public static UIKillBox? instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }
    /// <summary>Lines kept; an older one makes room for a new one.</summary>
    public const int MaxLines = 5;

    public GameObject? UIKillerTemplate;
    public GameObject? UIKillerGrid;
    public GameObject? UIScrollBar;
    [NonSerialized] public List<GameObject> KillerList = new();

    protected override void Start() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    public void AddKillerToBoard(string name, string target, string weapon)
    {
        if (UIKillerGrid == null || UIKillerTemplate == null)
            return;
        var line = Instantiate(UIKillerTemplate, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        line.Transform.SetParent(UIKillerGrid.Transform, false);
        line.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        line.Transform.LocalScale = System.Numerics.Vector3.One;
        line.SetActive(true);
        line.GetComponent<UIKillMessage>()?.SetKillMessage(name, target, weapon);
        KillerList.Add(line);
        // The box shows the newest lines that fit it.
        while (KillerList.Count > MaxLines)
        {
            Destroy(KillerList[0]);
            KillerList.RemoveAt(0);
        }
    }

    public void ClearBoard()
    {
        if (KillerList.Count == 0)
            return;
        foreach (var line in KillerList)
            Destroy(line);
        KillerList.Clear();
    }
}
