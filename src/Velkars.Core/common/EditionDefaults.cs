using Velkars.Engine.Core;
namespace Velkars.Common;

/// <summary>
/// Process-wide values that differ between the jet and the helicopter edition and whose owning classes read them
/// once they exist; the start-up of the helicopter edition sets them before anything else runs.
/// </summary>
public static class EditionDefaults
{
    /// <summary>The aircraft of the tutorial battle.</summary>
    private static readonly WorldLocal<string> TutorialPlaneSlot = new(static () => "item_su37", heldByHost: true);
    public static string TutorialPlane { get => TutorialPlaneSlot.Value; set => TutorialPlaneSlot.Value = value; }
    /// <summary>The template of the player's vehicle.</summary>
    private static readonly WorldLocal<string> PlayerTemplateNameSlot = new(static () => "Falcon_plr", heldByHost: true);
    public static string PlayerTemplateName { get => PlayerTemplateNameSlot.Value; set => PlayerTemplateNameSlot.Value = value; }
    private static readonly WorldLocal<bool> CrossPromoActiveSlot = new(static () => true, heldByHost: true);
    public static bool CrossPromoActive { get => CrossPromoActiveSlot.Value; set => CrossPromoActiveSlot.Value = value; }
    /// <summary>The menu tutorial's item remapping (item id of the tutorial → item id of this edition).</summary>
    private static readonly WorldLocal<Dictionary<string, string>> MenuTutorialItemsRemappingSlot = new(static () => new(), heldByHost: true);
    public static Dictionary<string, string> MenuTutorialItemsRemapping { get => MenuTutorialItemsRemappingSlot.Value; set => MenuTutorialItemsRemappingSlot.Value = value; }
}
