namespace Velkars.UI;

/// <summary>The plain floating text.</summary>
public class GUIText_Text : GUIText_Base
{
}
