/*
 * Start builds one hidden bar for each entry of Buttons, so that list has to be filled before
 * then; Update follows the camera's mode and touches the bars only when it changes.
 */
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.UI;

namespace Velkars.Menu;

/// <summary>Shows which camera view is on: an accent bar under the active view's button.</summary>
public class HangarViewButtons : Behaviour
{
    [NonSerialized] public List<(Button Button, int Mode)> Buttons = new();
    [NonSerialized] private readonly List<GameObject> _marks = new();
    private int _shown = -1;

    protected override void Start()
    {
        foreach (var (button, _) in Buttons)
        {
            var mark = ScreenParts.Child<Image>(button.Transform, "Active", new Vector2(0, -HangarHud.ViewButtonSize.Y / 2 + 5),
                new Vector2(HangarHud.ViewButtonSize.X - 24, 6));
            mark.Color = MenuLook.Accent;
            mark.RaycastTarget = false;
            mark.GameObject.SetActive(false);
            _marks.Add(mark.GameObject);
        }
    }

    protected override void Update()
    {
        // No camera gives -1, the same as the initial _shown, so nothing happens until one exists;
        // should it go away later, -1 hides the bar of each non-negative mode.
        int mode = KR_LodoutCamera.instance?.CameraMode ?? -1;
        if (mode == _shown)
            return;
        _shown = mode;
        for (int i = 0; i < Buttons.Count && i < _marks.Count; i++)
            _marks[i].SetActive(Buttons[i].Mode == mode);
    }
}
