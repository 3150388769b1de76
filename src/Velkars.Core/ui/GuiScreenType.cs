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
    public bool AllowDuplicates { get; }
    public bool Stackable { get; }

    public int CompareTo(GuiScreenType? other)
    {
        if (ReferenceEquals(this, other))
            return 0;
        if (other is null)
            return 1;
        return Order.CompareTo(other.Order);
    }

    public override string ToString() => Name;
}

/// <summary>The game's own layers between the standard ones.</summary>
public class VelkarScreenType : GuiScreenType
{
    public static readonly GuiScreenType CompetitionScreenType = new VelkarScreenType(InBattleScreen.Order + 1, "CompetitionScreenType", true, false);
    public static readonly GuiScreenType TvGuidanceScreen = new VelkarScreenType(InBattleScreen.Order + 2, "TvGuidanceScreen", false, false);
    public static readonly GuiScreenType IngameStatusScreenType = new VelkarScreenType(Permanent.Order + 1, "IngameStatusScreenType", false, false);

    public VelkarScreenType(int order, string name, bool allowDuplicates, bool stackable)
        : base(order, name, allowDuplicates, stackable)
    {
    }
}

/// <summary>What happened to a screen.</summary>
public enum ScreenEvent : byte
{
    Show = 1,
    Hide = 2,
    ShowPreload = 3,
    HidePreload = 4,
    Close = 5,
}

/// <summary>A screen that wants to hear what the screen manager does to it.</summary>
public interface IScreen
{
    void OnScreenEvent(ScreenEvent evt);
}

/// <summary>A screen that handles the back action itself instead of returning to the previous screen.</summary>
public interface IBackButtonOverride
{
    void OnBackButtonPressed();
}
