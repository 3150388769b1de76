using Velkars.Content;
using Velkars.Content.Levels;
using Velkars.Engine.Maths;
using Velkars.Engine.Core;
using Velkars.Engine.Rendering;
using Velkars.Engine.Scenes;
using Velkars.Engine.UI.Controls;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Vehicles.Cameras;

namespace Velkars.Battle.Session;

/// <summary>
/// What every battle level needs besides its landscape: the vehicle catalogue, a <see cref="GameMode"/> with
/// the level's spawn points, a main camera with the battle camera rig and its overlays, and the
/// <see cref="BattleSessionGame"/>. A level scene may bring any of them; <see cref="Complete"/> adds the ones it
/// lacks. The launcher names the level it loads (<see cref="Expect"/>) and the level is completed when it has
/// loaded.
/// </summary>
public static class BattleScene
{
    private static string? _expected;
    private static bool _installed;
    public static readonly Color SkyColor = new(0.5f, 0.68f, 0.92f);

    /// <summary>Every battle level built from now on gets its session while it is built.</summary>
    public static void Install()
    {
        if (_installed)
            return;
        _installed = true;
        LevelContent.Built += level => AddSession();
    }

    /// <summary>The session object of the scene being built.</summary>
    public static BattleSessionGame AddSession() => new GameObject(nameof(BattleSessionGame)).AddComponent<BattleSessionGame>();

    /// <summary>Completes the scene <paramref name="level"/> once it has loaded (single load).</summary>
    public static void Expect(string level)
    {
        if (_expected == null)
            SceneManager.SceneLoaded += OnSceneLoaded;
        _expected = level;
    }

    private static void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (scene.Name != _expected || mode != LoadSceneMode.Single)
            return;
        SceneManager.SceneLoaded -= OnSceneLoaded;
        _expected = null;
        Complete();
    }

    /// <summary>Makes sure the vehicle catalogue is registered (also while a scene is being built).</summary>
    public static void EnsureContent()
    {
        DefinitionsContainer.instance ??= new DefinitionsContainer();
        VehicleContent.Register();
    }

    /// <summary>Adds to the active scene whatever of the battle set-up it lacks; returns the session.</summary>
    public static BattleSessionGame Complete(RoundType defaultMode = RoundType.KR_DEATHMATCH)
    {
        EnsureContent();
        if (EngineObject.FindObjectOfType<GameMode>() == null)
        {
            var mode = new GameObject("GameMode").AddComponent<GameMode>();
            mode.DefaulMode = defaultMode;
        }
        var main = Camera.Main;
        if (main == null)
        {
            var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
            main = cameraObject.AddComponent<Camera>();
            main.ClearFlags = CameraClearFlags.SolidColor;
            main.BackgroundColor = SkyColor;
            main.FarClipPlane = 20000f;
        }
        if (main.GetComponent<CameraControl>() == null)
        {
            main.FieldOfView = 40f;
            main.GameObject.AddComponent<CameraControl>();
            CameraBright.Create(UIFactory.CreateCanvas("BattleOverlays").Transform);
        }
        return EngineObject.FindObjectOfType<BattleSessionGame>() ?? AddSession();
    }
}
