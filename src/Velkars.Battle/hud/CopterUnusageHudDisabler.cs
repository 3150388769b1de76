/*
 * Runs once at start: looks up each listed name below the HUD controller and disables the images
 * of the first match, skipping names that are not found.
 */
using Velkars.Engine.Core;
using Velkars.Engine.UI;

namespace Velkars.Hud;

/// <summary>Switches off the pictures of the plane's controls that the helicopter does not use (their objects stay).</summary>
public class CopterUnusageHudDisabler : Behaviour
{
    public const string MissingHudMessage = "Unable to find HUD_SYSTEM!";

    public string[] unUsingControlName = [];
    public HudSystemController? hudSystem;

    protected override void Start()
    {
        // Replaces anything assigned to the field earlier; each entry must equal an object's name
        // exactly, spelling included.
        unUsingControlName = ["Contols", "BackSide"];
        hudSystem = FindObjectOfType<HudSystemController>();
        if (hudSystem == null)
        {
            Log.Error(MissingHudMessage);
            return;
        }
        foreach (var name in unUsingControlName)
        {
            var found = FindActive(hudSystem.Transform, name);
            if (found == null)
                continue;
            foreach (var image in found.GetComponentsInChildren<Image>(includeInactive: true))
                image.Enabled = false;
        }
    }

    /// <summary>
    /// Searches depth first, so a match deep inside an earlier child wins over a later direct
    /// child; the root's own name is not tested.
    /// </summary>
    private static Transform? FindActive(Transform root, string name)
    {
        foreach (Transform child in root)
        {
            // Checked before the name, so an inactive child also hides its whole subtree from the
            // search.
            if (!child.GameObject.ActiveSelf)
                continue;
            if (child.Name == name)
                return child;
            if (FindActive(child, name) is { } deeper)
                return deeper;
        }
        return null;
    }
}
