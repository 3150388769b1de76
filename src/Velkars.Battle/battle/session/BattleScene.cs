using Velkars.Content;
using Velkars.Content.Levels;
using Velkars.Engine.Maths;
using Velkars.Engine.Core;
using Velkars.Engine.Rendering;
using Velkars.Engine.Scenes;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Hud;
using Velkars.Hud.Markers;
using Velkars.Vehicles;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Vehicles.Cameras;

namespace Velkars.Battle.Session;

/// <summary>
/// What every battle level needs besides its landscape: the vehicle catalogue, a <see cref="GameMode"/> with
/// the level's spawn points, a main camera with the battle camera rig and its overlays, the
/// <see cref="BattleSessionGame"/> and the battle's own canvas (<see cref="AddHud"/>: touch sticks, target markers,
/// TV-missile screen, mouse aim marker, the lock box and carrier markers (<see cref="Hud.Markers.Hud"/>), the registered
/// targets' markers (<see cref="bl_HudManager"/>); the instruments are the battle canvas's that the level's spawner opens). A level scene may
/// bring any of them; <see cref="Complete"/> adds the ones it lacks. The launcher names the level it loads (<see cref="Expect"/>) and the level is completed when it has
/// loaded.
/// </summary>
public static class BattleScene
{
    private static readonly WorldLocal<string?> ExpectedSlot = new(static () => default!, heldByHost: true);
    private static string? _expected { get => ExpectedSlot.Value; set => ExpectedSlot.Value = value; }
    private static bool _installed;
    public static readonly Color SkyColor = new(0.5f, 0.68f, 0.92f);
    public const string HudCanvasName = "BattleHud";
    /// <summary>Below the black and damage overlays and the instruments: a battle opens from black over its markers too.</summary>
    public const int HudSortingOrder = -1;

    /// <summary>Every battle level built from now on gets its session while it is built.</summary>
    public static void Install()
    {
        if (_installed)
            return;
        _installed = true;
        LevelContent.Built += level => AddSession();
    }

    /// <summary>The session object of the scene being built, with the room-property utility beside it.</summary>
    public static BattleSessionGame AddSession()
    {
        var go = new GameObject(nameof(BattleSessionGame));
        go.AddComponent<SessionUtilities>();
        return go.AddComponent<BattleSessionGame>();
    }

    /// <summary>
    /// The battle's screen-space canvas, in pixels, once per scene (the session adds it when it wakes): the touch
    /// sticks (shown only while the touch mapping flies), the markers over targets and the TV-missile screen.
    /// Pieces the scene already has are not added again; none is the canvas when it has every piece.
    /// </summary>
    public static Canvas? AddHud()
    {
        bool sticks = EngineObject.FindObjectOfType<InputHandler>() == null;
        bool markers = EngineObject.FindObjectOfType<WorldMarkersView>() == null;
        bool tv = EngineObject.FindObjectOfType<UiPlayerTVMissileController>() == null;
        bool aim = EngineObject.FindObjectOfType<AimMarker>() == null;
        bool world = EngineObject.FindObjectOfType<Hud.Markers.Hud>() == null;
        bool targets = EngineObject.FindObjectOfType<bl_HudManager>() == null;
        if (!sticks && !markers && !tv && !aim && !world && !targets)
            return null;
        var canvas = UIFactory.CreateCanvas(HudCanvasName, HudSortingOrder);
        canvas.GameObject.AddComponent<HudChatDimmer>();
        var root = canvas.Transform;
        if (world)
            Hud.Markers.Hud.Create(root);
        if (targets)
            bl_HudManager.Create(root);
        if (markers)
            WorldMarkersView.Create(root);
        if (tv)
            UiPlayerTVMissileController.Create(root);
        if (sticks)
            TouchSticksHud.Create(root);
        if (aim)
            AimMarker.Create(root);
        return canvas;
    }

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
        DefinitionsContainer.instance ??= DefinitionsContainer.CreateStandIn();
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
