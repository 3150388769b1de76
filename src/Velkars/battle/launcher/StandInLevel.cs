/*
 * Builds a complete battle scene in code, with no scene file behind it. Register hands the scene
 * manager a builder under the level's name, and Draw answers that same name for every round type,
 * so a drawn level can be loaded only after Register has run. The builder lays down light, ground,
 * spawn points, game mode, camera rig and session itself, so BattleScene.Complete finds those
 * pieces present and adds no second set.
 */
using System.Numerics;
using Velkars.Battle.Session;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;
using Velkars.Engine.Scenes;
using Velkars.Engine.UI.Controls;
using Velkars.Vehicles.Cameras;

namespace Velkars.Battle.Launcher;

/// <summary>
/// "Flatland": a plain battle level (chequered ground, a sky colour, two spawn points per team) that the
/// launcher plays until the real levels are registered.
/// </summary>
public static class StandInLevel
{
    public const string Name = "Flatland";
    public static readonly Color SkyColor = new(0.5f, 0.68f, 0.92f);
    public static readonly Color GroundA = new(0.22f, 0.4f, 0.18f);
    public static readonly Color GroundB = new(0.32f, 0.48f, 0.22f);
    public const float TileSize = 500f;
    public const int Tiles = 24;

    /// <summary>The level drawn for every round type.</summary>
    public static string? Draw(RoundType mode) => Name;

    public static void Register() => SceneManager.Register(Name, _ => Build());

    private static void Build()
    {
        BattleScene.EnsureContent();
        // Reset comes before the ambient colour is set, so that it cannot undo it.
        RenderSettings.Reset();
        RenderSettings.AmbientLight = new Color(0.5f, 0.5f, 0.55f);
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Quat.Euler(50, -30, 0);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.97f, 0.9f);
        light.Intensity = 0.7f;

        var tileMesh = MeshBuilder.Box(new Vector3(TileSize, 1, TileSize));
        var a = new Material(Shader.Default, GroundA) { Name = "GroundA" };
        var b = new Material(Shader.Default, GroundB) { Name = "GroundB" };
        var ground = new GameObject("Ground");
        for (int i = 0; i < Tiles; i++)
            for (int j = 0; j < Tiles; j++)
            {
                var tile = new GameObject("Tile");
                tile.Transform.SetParent(ground.Transform, false);
                // Integer halving puts tile centres from (0 - 12) * 500 = -6000 to (23 - 12) * 500
                // = 5500 on both axes, so the grid reaches one tile further on the negative side.
                tile.Transform.LocalPosition = new Vector3((i - Tiles / 2) * TileSize, -0.5f, (j - Tiles / 2) * TileSize);
                tile.AddComponent<MeshFilter>().SharedMesh = tileMesh;
                // Neighbours differ by one in i + j, so parity alternates the two shared
                // materials: tile (0, 0) gets a, tile (0, 1) gets b.
                tile.AddComponent<MeshRenderer>().SharedMaterial = (i + j) % 2 == 0 ? a : b;
            }

        var points = new List<Transform>();
        // Creates a tagged spawn point for one team and also collects its transform in points,
        // which the game mode receives below.
        void Point(string name, Vector3 at, Team team)
        {
            var go = new GameObject(name) { Tag = SpawnPoint.SpawnPointTag };
            go.Transform.Position = at;
            go.AddComponent<SpawnPoint>().AllowedTeam = team;
            points.Add(go.Transform);
        }
        // Vehicles appear facing +Z, so every point lies on the -Z side of the map, looking across it.
        Point("SpawnRed1", new Vector3(-400, 300, -2000), Team.RED);
        Point("SpawnRed2", new Vector3(-150, 300, -2000), Team.RED);
        Point("SpawnBlue1", new Vector3(150, 320, -2000), Team.BLUE);
        Point("SpawnBlue2", new Vector3(400, 320, -2000), Team.BLUE);

        var mode = new GameObject("GameMode").AddComponent<GameMode>();
        mode.DefaulMode = RoundType.KR_DEATHMATCH;
        mode.RespawnPoint = points;   // the scene is still being built: no tag search yet

        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = SkyColor;
        // The farthest tile centre is about 9,600 units from the starting camera, well inside this
        // range.
        camera.FarClipPlane = 20000f;
        // Starts 30 units behind the spawn line at z = -2000, at a height between the red points
        // (300) and the blue ones (320).
        camera.Transform.Position = new Vector3(0, 310, -2030);
        camera.FieldOfView = 40f;
        cameraObject.AddComponent<CameraControl>();
        // BattleScene.Complete creates this overlay only when it adds the CameraControl itself, so
        // a level that brings its own control must create the overlay too.
        CameraBright.Create(UIFactory.CreateCanvas("BattleOverlays").Transform);

        new GameObject(nameof(BattleSessionGame)).AddComponent<BattleSessionGame>();
    }
}
