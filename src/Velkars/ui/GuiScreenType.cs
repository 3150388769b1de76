/*
 * Defines the drawing layers for screens as a set of shared static instances, ranked from 100 to
 * 1100. Gui copies Order to a screen's canvas, so a higher rank covers a lower one. Gui also
 * compares layers by reference, so callers should pass these instances: a new object with the same
 * values would count as another layer.
 */
namespace Velkars.UI;

/// <summary>A screen layer: drawing rank, name, whether several copies of a screen may live on it, whether it stacks.</summary>
public class GuiScreenType : IComparable<GuiScreenType>
{
    public const int Step = 100;

    public static readonly GuiScreenType Background = new(100, "Background", true, false);
    public static readonly GuiScreenType Screen = new(200, "Screen", false, true);
    public static readonly GuiScreenType InBattleScreen = new(300, "InBattleScreen", true, false);
    public static readonly GuiScreenType Permanent = new(400, "Permanent", true, false);
    public static readonly GuiScreenType Overlay = new(500, "Overlay", false, false);
    public static readonly GuiScreenType Loading = new(600, "Loading", false, false);
    public static readonly GuiScreenType Dialog = new(700, "Dialog", true, false);
    public static readonly GuiScreenType Achievement = new(800, "Achievement", true, false);
    public static readonly GuiScreenType ConnectionStatusOverlay = new(900, "ConnectionStatusOverlay", true, false);
    public static readonly GuiScreenType ServerMessageOverlay = new(1000, "ServerMessageOverlay", true, false);
    public static readonly GuiScreenType Tooltip = new(1100, "Tooltip", false, false);

    public GuiScreenType(int order, string name, bool allowDuplicates, bool stackable)
    {
        Order = order;
        Name = name;
        AllowDuplicates = allowDuplicates;
        Stackable = stackable;
    }

    public int Order { get; }
    public string Name { get; }
    /// <summary>
    /// When false, Gui.Show reactivates a live screen of the same name on this layer instead of
    /// making a second one.
    /// </summary>
    public bool AllowDuplicates { get; }
    public bool Stackable { get; }

    public int CompareTo(GuiScreenType? other)
    {
        if (ReferenceEquals(this, other))
            return 0;
        if (other is null)
            return 1;
        // Only the rank counts here, so two separate instances of rank 700 compare as 0 although
        // they are not equal by reference.
        return Order.CompareTo(other.Order);
    }

    public override string ToString() => Name;
}
