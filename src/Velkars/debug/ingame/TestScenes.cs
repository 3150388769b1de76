using System.Numerics;
using Velkars.Debug.Scenes;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;
using Velkars.Engine.Scenes;

namespace Velkars.Debug.InGame;

/// <summary>
/// The two small scenes the scene-change test loads, "00 TestScene1" (a blue backdrop and a cube) and
/// "00 TestScene2" (an orange backdrop and a ball): each shows the "Load Scene" row and the room client's
/// connection panel, and holds an object kept across scene loads (made once).
/// </summary>
public static class TestScenes
{
    public const string KeptObjectName = "KeptAcrossScenes";
    public static readonly Color OneColor = new(0.25f, 0.4f, 0.75f), TwoColor = new(0.85f, 0.5f, 0.2f);

    public static void Register()
    {
        SceneManager.Register(TestChangeScene.SceneOne, _ => Build(OneColor, MeshBuilder.Box(Vector3.One)));
        SceneManager.Register(TestChangeScene.SceneTwo, _ => Build(TwoColor, MeshBuilder.Sphere(0.6f, 16, 12)));
    }

    private static void Build(Color backdrop, Mesh shape)
    {
        SceneStage.Sun(new Color(0.45f, 0.45f, 0.5f), new Vector3(45, -30, 0), 0.8f);
        var camera = SceneStage.MainCamera(new Vector3(0, 1.2f, -4f), new Vector3(15, 0, 0));
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = backdrop;
        var thing = new GameObject("Shape");
        thing.AddComponent<MeshFilter>().SharedMesh = shape;
        thing.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Default, Color.White);

        var panel = new GameObject("TestPanel");
        panel.AddComponent<TestChangeScene>().GuiSpace = 8;
        panel.AddComponent<TestGuiInstantiate>().GuiSpace = 8;
        if (GameObject.Find(KeptObjectName) == null)
            new GameObject(KeptObjectName).AddComponent<TestKeepAcrossScenes>();
    }
}
