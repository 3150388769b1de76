using System.Text.RegularExpressions;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;

namespace Velkars.Hud.Markers;

/// <summary>
/// The HUD's world marker of one object (a target): whether it is shown, its colours, its name and which extras
/// it carries (distance text, an indicator at the screen edge while the object is off screen, the distance
/// there too, a health bar). <see cref="WorldMarkersView"/> draws every enabled marker over its object.
/// </summary>
public partial class WorldMarker : Behaviour
{
    /// <summary>Longest name shown; longer names are cut and end in "…".</summary>
    public const int MaxNameLength = 16;

    private static readonly WorldLocal<List<WorldMarker>> AllSlot = new(static () => new List<WorldMarker>(), heldByHost: true);
    private static List<WorldMarker> _all => AllSlot.Value;

    /// <summary>Every enabled marker, in the order they were enabled.</summary>
    public static IReadOnlyList<WorldMarker> All => _all;

    public bool ShowIndicator = true;
    /// <summary>The owner has given the marker its look; until then nothing is drawn (the local player's own vehicle never is).</summary>
    public bool IsSetUp;
    public Color DefaultColor = Color.White;
    public Color IconColor = Color.White;
    public Color NameColor = Color.White;
    /// <summary>The text shown under the icon: the name, with the aircraft model when known.</summary>
    public string NameText = "";
    public bool ShowDistance;
    public bool OffScreenIndicator;
    public bool OffScreenDistance;
    /// <summary>The health bar is shown (enemies only, when the edition asks for it).</summary>
    public bool HealthBarActive;
    /// <summary>Height above the object's origin at which the icon sits, in metres.</summary>
    public float HeightOffset = 3f;
    /// <summary>The on-screen indicator the marker view made for this marker, once it exists.</summary>
    public GameObject? Indicator { get; private set; }

    /// <summary>Raised once, when the marker view has made the on-screen indicator.</summary>
    public event Action<GameObject> OnIndicatorCreated = delegate { };

    /// <summary>Called by the marker view when it has made this marker's indicator.</summary>
    public void SetIndicator(GameObject indicator)
    {
        if (Indicator != null)
            return;
        Indicator = indicator;
        Handlers.Raise(OnIndicatorCreated, indicator);
    }

    /// <summary>Answers whether the marker may be drawn this frame (the target's own rule); none: always.</summary>
    [NonSerialized] public Func<bool>? CanDraw;

    /// <summary>Sets the shown name: colour and other rich-text tags removed, cut to <see cref="MaxNameLength"/>.</summary>
    public void SetName(string? name) => NameText = CleanName(name);

    public static string CleanName(string? name)
    {
        string plain = TagPattern().Replace(name ?? "", "");
        return plain.Length > MaxNameLength ? plain[..(MaxNameLength - 1)] + "…" : plain;
    }

    [GeneratedRegex("<[^<>]*>")]
    private static partial Regex TagPattern();

    protected override void OnEnable()
    {
        if (!_all.Contains(this)) _all.Add(this);
    }

    protected override void OnDisable() => _all.Remove(this);
}
