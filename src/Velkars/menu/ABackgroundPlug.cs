/*
 * Tints one image according to the menu state. Awake finds the image and the state source, paints
 * the menu colour and subscribes; from then on each state change repaints through SetColor, which
 * does nothing without an image. OnDestroy drops the subscription so the state source no longer
 * calls a destroyed object.
 */
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Menu;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.UI.Widgets;

/// <summary>Colours a backdrop by the main menu's state: the menu colour in the main menu, the base colour elsewhere.</summary>
public class ABackgroundPlug : Behaviour
{
    public Color mainMenuColor = new(0, 0, 0, 0);
    public Color baseColor;
    public MainMenuUiState? stateBehaviour;
    public Image? img;

    protected override void Awake()
    {
        stateBehaviour ??= FindObjectOfType<MainMenuUiState>();
        img ??= GetComponent<Image>();
        if (img != null)
        {
            // Must be read before the next line paints over it; it replaces any baseColor set
            // beforehand.
            baseColor = img.Color;
            img.Color = mainMenuColor;
        }
        if (stateBehaviour != null)
            stateBehaviour.onStateChanged += ChangeColorByState;
    }

    public void ChangeColorByState(UserInterfaceState state) => SetColor(state == UserInterfaceState.MainMenu ? mainMenuColor : baseColor);

    public void ChageColor(bool isAlpha) => SetColor(isAlpha ? mainMenuColor : baseColor);

    private void SetColor(Color color)
    {
        if (img != null)
            img.Color = color;
    }

    protected override void OnDestroy()
    {
        if (stateBehaviour != null)
            stateBehaviour.onStateChanged -= ChangeColorByState;
    }
}
