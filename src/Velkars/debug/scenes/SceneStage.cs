using System.Numerics;
using Velkars.Battle;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Networking;
using Velkars.Engine.Rendering;

namespace Velkars.Debug.Scenes;

/// <summary>The stage every test and gallery scene sets up first: fresh render settings, a sun, a main camera.</summary>
public static class SceneStage
{
    /// <summary>
    /// Resets the render settings, sets the ambient light and adds the "Sun", a directional light turned by
    /// <paramref name="euler"/> (degrees), in <paramref name="color"/> when given.
    /// </summary>
    public static Light Sun(Color ambient, Vector3 euler, float intensity, Color? color = null)
    {
        RenderSettings.Reset();
        RenderSettings.AmbientLight = ambient;
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Quat.Euler(euler);
        var light = sun.AddComponent<Light>();
        if (color is { } c)
            light.Color = c;
        light.Intensity = intensity;
        return light;
    }

    /// <summary>The "Main Camera" object, tagged as the main camera, at <paramref name="position"/> turned by <paramref name="euler"/>.</summary>
    public static Camera MainCamera(Vector3 position, Vector3 euler)
    {
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = position;
        cameraObject.Transform.EulerAngles = euler;
        return cameraObject.AddComponent<Camera>();
    }

    /// <summary>
    /// An offline deathmatch over flat grass: the sun, an 8 km ground slab, an offline room, one spawn point at
    /// <paramref name="respawnPoint"/> and the round's game mode with its sounds. Returns the room session and the mode.
    /// </summary>
    public static (NetworkSession Session, GameMode Mode) FlatOfflineDeathmatch(Vector3 respawnPoint)
    {
        Sun(new Color(0.5f, 0.5f, 0.55f), new Vector3(50, -30, 0), 0.7f);
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Box(new Vector3(8000, 1, 8000));
        ground.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Default, new Color(0.25f, 0.42f, 0.18f));

        var client = new RoomClient { OfflineMode = true };
        var session = NetworkSession.Start(client);
        client.CreateRoom(null, new RoomOptions { CustomRoomProperties = new PropertyTable { [RoomProperty.Prop] = (int)RoundType.KR_DEATHMATCH } });
        var point = new GameObject("SpawnPoint") { Tag = SpawnPoint.SpawnPointTag };
        point.Transform.Position = respawnPoint;
        point.AddComponent<SpawnPoint>();
        var mode = new GameObject("GameMode").AddComponent<GameMode>();
        mode.GameObject.AddComponent<Menu.KR_AudioSys>();
        mode.RespawnPoint = [point.Transform];
        return (session, mode);
    }
}
