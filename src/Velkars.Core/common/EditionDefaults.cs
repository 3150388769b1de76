namespace Velkars.Common;

/// <summary>
/// Process-wide values that differ between the jet and the helicopter edition and whose owning classes read them
/// once they exist; the start-up of the helicopter edition sets them before anything else runs.
/// </summary>
public static class EditionDefaults
{
    /// <summary>The aircraft of the tutorial battle.</summary>
    public static string TutorialPlane = "item_su37";
    /// <summary>The template of the player's vehicle.</summary>
    public static string PlayerTemplateName = "Falcon_plr";
    public static bool CrossPromoActive = true;
    /// <summary>The menu tutorial's item remapping (item id of the tutorial → item id of this edition).</summary>
    public static Dictionary<string, string> MenuTutorialItemsRemapping = new();
}
