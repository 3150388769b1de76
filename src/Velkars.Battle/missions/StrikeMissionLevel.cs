using System.Numerics;
using Velkars.Battle;
using Velkars.Battle.Leave;
using Velkars.Content;
using Velkars.Content.Levels;
using Velkars.Engine.Content;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;
using Velkars.Vehicles;

namespace Velkars.Missions;

/// <summary>
/// The strike mission "07_Strike" over the coast: an objective chain of two steps, fly to the beacon over the
/// shore, then destroy the three gun stands on the airfield beyond. The player's plane carries a navigator arrow
/// that points at the current objective. When the chain is over the screen darkens and the battle ends through
/// its leave behaviour (the result and the rewards). Positions in metres of the level's model.
/// </summary>
public static class StrikeMissionLevel
{
    public const string LevelName = LevelContent.Strike;
    public static readonly Vector3 Start = new(-900f, 450f, -1900f);
    public const float StartYaw = 90f;
    public static readonly Vector3 Beacon = new(500f, 420f, -1900f);
    public static readonly Vector2[] Stands = [new(1420f, -1780f), new(1560f, -1860f), new(1480f, -2000f)];

    /// <summary>How long each objective's task floats on the screen as it starts (its text has faded out by then).</summary>
    public const float ObjectiveTextSeconds = 2f;

    public const string CommandSpeaker = "command";
    public const string WingmanSpeaker = "wingman";

    private static bool _installed;

    public static void Install()
    {
        if (_installed)
            return;
        _installed = true;
        LevelContent.Built += level =>
        {
            if (level.Design.Name == LevelName)
                Build(level);
        };
    }

    public static MissionStrike Build(LevelBuilder.BuiltLevel level)
    {
        UnitContent.Register();
        var mode = level.Mode;
        if (mode.GetComponent<LeaveBattleBehaviour>() == null)
            mode.GameObject.AddComponent<LeaveBattleBehaviour>();
        var start = new GameObject("StrikeStart") { Tag = SpawnPoint.SpawnPointTag };
        start.Transform.Position = WorldScale.Of(Start);
        start.Transform.Rotation = Quat.Euler(0, StartYaw, 0);
        start.AddComponent<SpawnPoint>();
        mode.RespawnPoint = [start.Transform];

        var root = new GameObject("StrikeMission");
        root.SetActive(false);
        var chain = root.AddComponent<KR_Mission>();
        chain.ObjectiveTextSeconds = ObjectiveTextSeconds;
        var marker = MarkerTexture();

        var reach = new GameObject("Objective: the shore");
        reach.Transform.SetParent(root.Transform, false);
        reach.Transform.Position = WorldScale.Of(Beacon);
        reach.AddComponent<NavigationBeacon>().Build(Beacon.Y, "SHORE");
        var move = reach.AddComponent<KR_Mission_MoveToPoint>();
        move.ObjectiveName = "SHORE";
        move.ObjectiveDesc = "Fly to the beacon over the shore";
        move.Radius = 150;
        move.DebugDrawTexture = marker;

        var targets = new List<GameObject?>();
        foreach (Vector2 at in Stands)
        {
            var world = WorldScale.Of(new Vector3(at.X, 0, at.Y));
            world.Y = level.Terrain.HeightAt(world.X, world.Z);
            if (Templates.Instantiate(UnitContent.GunStand, world, Quaternion.Identity) is { } stand)
            {
                stand.Name = "Strike target " + (targets.Count + 1);
                if (stand.GetComponent<Bots.AritifitialInteligence>() is { } bot)
                    bot._team = UnitContent.EnemyTeam;
                targets.Add(stand);
            }
        }
        var strike = new GameObject("Objective: the airfield guns");
        strike.Transform.SetParent(root.Transform, false);
        strike.Transform.Position = targets.FirstOrDefault()?.Transform.Position ?? WorldScale.Of(new Vector3(Stands[0].X, 0, Stands[0].Y));
        var destroy = strike.AddComponent<KR_Mission_DestroyObjects>();
        destroy.ObjectiveName = "TARGET";
        destroy.ObjectiveDesc = "Destroy the gun stands on the airfield";
        destroy.killActors = targets.ToArray();
        destroy.DebugDrawTexture = marker;
        destroy.delayTimer = 2;

        chain.KR_MissionObjectives = [move, destroy];
        var mission = root.AddComponent<MissionStrike>();
        mission._chain = chain;
        // The chain's last scene change is the battle's own end: the result, then the menu.
        chain.LoadScene = _ => mission.MissionCompleted();
        mission.Radio = BuildRadio(chain, mission);
        root.SetActive(true);
        Log.Info($"Strike mission level: {targets.Count} targets");
        return mission;
    }

    /// <summary>
    /// The mission's radio talk: the briefing from headquarters and the wingman once the plane is up, a line as each
    /// objective starts, and the wingman's call when the last gun stand falls.
    /// </summary>
    public static KR_MissionRadio BuildRadio(KR_Mission chain, MissionBase mission)
    {
        var radio = MissionRadio.Build(
            [
                MissionRadio.Speaker(CommandSpeaker, "RADIO_COMMAND", Velkars.Hud.HudSprites.RadioCommand),
                MissionRadio.Speaker(WingmanSpeaker, "RADIO_WINGMAN", Velkars.Hud.HudSprites.RadioPilot),
            ],
            [
                ("brief", CommandSpeaker, "RADIO_STRIKE_BRIEF", 1f),
                ("shore", WingmanSpeaker, "RADIO_STRIKE_SHORE", 0f),
                ("guns", CommandSpeaker, "RADIO_STRIKE_GUNS", 0f),
                ("done", WingmanSpeaker, "RADIO_STRIKE_DONE", 0f),
            ]);
        radio.Chain = chain;
        radio.Mission = mission;
        radio.StartLines = ["brief"];
        radio.ObjectiveLines = ["shore", "guns"];
        radio.CompletedLine = "done";
        return radio;
    }

    /// <summary>A small green ring for the objectives' screen markers.</summary>
    private static Texture2D MarkerTexture()
    {
        const int n = 32;
        var tex = new Texture2D(n, n) { Name = "ObjectiveMarker" };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float r = MathF.Sqrt(MathF.Pow(x + 0.5f - n / 2f, 2) + MathF.Pow(y + 0.5f - n / 2f, 2));
                tex.SetPixel(x, y, r is > 11 and < 15 ? new Color32(255, 255, 255, 255) : new Color32(0, 0, 0, 0));
            }
        tex.Apply();
        return tex;
    }

    /// <summary>The navigator arrow: a slim orange dart ahead of the canopy, pointing along its own forward axis.</summary>
    public static VehicleNavigator AttachNavigator(VehShip vehicle, KR_Mission mission)
    {
        var go = new GameObject(nameof(VehicleNavigator));
        go.Transform.SetParent(vehicle.Transform, false);
        go.Transform.LocalPosition = new Vector3(0, WorldScale.Of(4f), WorldScale.Of(12f));
        var mesh = new GameObject("Arrow");
        mesh.Transform.SetParent(go.Transform, false);
        mesh.Transform.LocalScale = new Vector3(WorldScale.Of(1f));
        // A flat wedge whose point leads along +Z.
        mesh.AddComponent<MeshFilter>().SharedMesh = new MeshBuilder().Tint(Color.White).At(Vector3.Zero, null, new Vector3(0.8f, 0.3f, 3.2f))
            .AddWedge(Vector3.One).ToMesh("NavigatorArrow");
        mesh.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Default, new Color(1f, 0.6f, 0.15f));
        var navigator = go.AddComponent<VehicleNavigator>();
        navigator.target = vehicle.GetComponent<Targetable>();
        navigator.Mission = mission;
        return navigator;
    }
}
