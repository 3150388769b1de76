using Velkars.Engine.Core;
using Velkars.Engine.IMGUI;
using Velkars.Engine.Rendering;

namespace Velkars.Debug.DebugMenu;

/// <summary>
/// The debug menu's sample: registers four tabs when it starts and removes them when it is destroyed. The second
/// tab throws on purpose, to show that a failing tab does not stop the others.
/// </summary>
public sealed class DebugMenuTest : Behaviour
{
    public const string Tab1 = "Menu Tab 1", Tab2 = "Menu Tab 2", Tab3 = "Menu Tab 3", Tab4 = "Menu Tab 4";
    public const string FailureMessage = "Test message!";

    public Texture? _texture;
    public string _text1 = "";

    protected override void Start()
    {
        var menu = DebugMenuController.Instance;
        menu.AddMenuTab(Tab1, DrawTab1);
        menu.AddMenuTab(Tab2, DrawTab2);
        menu.AddMenuTab(Tab3, DrawTab3);
        menu.AddMenuTab(Tab4, DrawTab4);
    }

    protected override void OnDestroy()
    {
        if (DebugMenuController.Existing is not { } menu)
            return;
        menu.RemoveMenuTab(DrawTab1);
        menu.RemoveMenuTab(DrawTab2);
        menu.RemoveMenuTab(DrawTab3);
        menu.RemoveMenuTab(DrawTab4);
    }

    /// <summary>A one-line field editing <see cref="_text1"/>.</summary>
    private void DrawTab1() => _text1 = GUILayout.TextField(_text1);

    private void DrawTab2() => throw new InvalidOperationException(FailureMessage);

    /// <summary>The picture in a 100 × 100 square that keeps its width.</summary>
    private void DrawTab3()
    {
        Rect r = GUILayout.GetRect(100, 100, GUILayout.ExpandWidth(false));
        GUI.DrawTexture(r, _texture);
    }

    /// <summary>The numbers 0 to 99, one label each.</summary>
    private void DrawTab4()
    {
        for (int i = 0; i < 100; i++)
            GUILayout.Label(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
