/*
 * Switches three lists on or off once, at start, from two scene checks; nothing here re-evaluates
 * them later.
 */
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.Rendering;

namespace Velkars.Vehicles;

/// <summary>Shows some parts only in the hangar and others only in battle.</summary>
public class SceneDependent : Behaviour
{
    public GameObject?[] _hideInHangar = [];
    public GameObject?[] _hideInBattle = [];
    public MeshRenderer?[] _hideInBattleMeshRenderers = [];

    protected override void Start()
    {
        bool menu = Utilities.IsMainMenu();
        bool battle = Utilities.IsBattleScene();
        // Shown only in the menu, so in a scene that is neither menu nor battle both object lists
        // end up inactive.
        foreach (var go in _hideInBattle)
            go?.SetActive(menu);
        foreach (var go in _hideInHangar)
            go?.SetActive(battle);
        foreach (var renderer in _hideInBattleMeshRenderers)
            if (renderer != null)
                renderer.Enabled = menu;
    }
}
