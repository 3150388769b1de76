using Velkars.Engine.Core;
using Velkars.Engine.IMGUI;
using Velkars.Engine.Scenes;

namespace Velkars.Debug.InGame;

/// <summary>An on-screen row "Load Scene" with buttons "one" and "two" that load the two small test scenes.</summary>
public class TestChangeScene : Behaviour
{
    public const string SceneOne = "00 TestScene1";
    public const string SceneTwo = "00 TestScene2";

    public bool HideUI;
    public int GuiSpace = 200;

    protected override void OnGUI()
    {
        if (HideUI)
            return;
        GUILayout.Space(GuiSpace);
        GUILayout.BeginHorizontal();
        GUILayout.Label("Load Scene");
        if (GUILayout.Button("one"))
            SceneManager.LoadScene(SceneOne);
        if (GUILayout.Button("two"))
            SceneManager.LoadScene(SceneTwo);
        GUILayout.EndHorizontal();
    }
}
