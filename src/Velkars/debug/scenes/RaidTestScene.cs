using System.Globalization;
using System.Numerics;
using Velkars.Battle.Raid;
using Velkars.Bots;
using Velkars.Content;
using Velkars.Content.Levels;
using Velkars.Engine.Core;
using Velkars.Engine.Input;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;
using Velkars.Engine.Scenes;
using Velkars.Engine.UI.Controls;
using Velkars.Shared.App;
using Velkars.Vehicles;
using Velkars.Vehicles.Cameras;

namespace Velkars.Debug.Scenes;

/// <summary>
/// "RaidTest": the headquarters raid on its level without the menu or a profile (the progress is kept for the
/// run only): the player's plane comes in over the sea towards the compound. Test keys: K destroys every
/// enemy of the current stage, H takes a quarter of the headquarters' hit points (in the boss phase), V switches
/// to a camera over the compound and back. Once a
/// second it logs "RaidTest: level L phase P stage S enemies N hp H gun G".
/// </summary>
public static class RaidTestScene
{
    public const string Name = "RaidTest";

    public static void Register() => SceneManager.Register(Name, _ => Build());

    public static RaidContent.RaidLevel Build()
    {
        Hud.BattleUiSpawner.EnsureServices(ContainerHolder.Container);
        Menu.KR_LodoutData.instance.shipMaterial = Menu.KR_Customizer.instance.GetItemFromClass("camo_grey");
        var built = LevelBuilder.Build(LevelContent.FortressDesign(Name));
        var raid = RaidContent.Setup(built);
        CameraBright.Create(UIFactory.CreateCanvas("Hud").Transform);
        new GameObject("BattleUiSpawner").AddComponent<Hud.BattleUiSpawner>();
        // In from the sea, 1.2 km out and 250 m up, heading for the headquarters.
        var hq = raid.Headquarters.Transform.Position;
        var start = hq + WorldScale.Of(new Vector3(-1200, 250, -300));
        var player = VehicleFactory.Spawn(VehicleFactory.PlayerTemplate,
            VehicleFactory.Loadout("item_f16", 1, VehicleContent.Cannons[0], 1, VehicleContent.Missiles[0], 1, "camo_grey", 1, VehicleContent.Flares[0], 1),
            start, Quat.LookRotation((hq - start) with { Y = 0 }));
        if (player != null)
            player.GameObject.AddComponent<PlayerInvincible>();
        // A camera over the compound, watched with V (again: back to the plane).
        var watch = new GameObject("RaidWatch");
        var eye = hq + WorldScale.Of(new Vector3(-110, 75, -110));
        watch.Transform.SetPositionAndRotation(eye, Quat.LookRotation(hq + WorldScale.Of(new Vector3(0, 18, 0)) - eye));
        var camera = watch.AddComponent<Camera>();
        camera.Depth = 10;
        camera.FieldOfView = 45f;
        camera.ClearFlags = CameraClearFlags.Skybox;
        camera.BackgroundColor = built.Design.Sky.Horizon;
        camera.FarClipPlane = LevelBuilder.FarPlane(built.Design);
        camera.Enabled = false;
        var keys = raid.Mode.GameObject.AddComponent<RaidKeys>();
        keys.Raid = raid;
        keys.Watch = camera;
        return raid;
    }

    /// <summary>Keeps the test pilot alive so the raid can be watched through.</summary>
    private sealed class PlayerInvincible : Behaviour
    {
        protected override void Update()
        {
            if (GetComponent<FireableObjects>() is { } health)
                health.Invincible = true;
        }
    }

    private sealed class RaidKeys : Behaviour
    {
        public RaidContent.RaidLevel? Raid;
        public Camera? Watch;
        private float _next;

        protected override void Update()
        {
            if (Raid == null) return;
            var mode = Raid.Mode;
            if (Input.GetKeyDown(KeyCode.K))
            {
                foreach (var bot in FindObjectsOfType<AritifitialInteligence>().Where(b => !b.IsDead && b is not Stab && !ReferenceEquals(b, Raid.Gun)).ToList())
                    bot.GetComponent<FireableObjects>()?.AddDamage(new FireableObjects.DamageOptions(1e7f, "test"));
            }
            if (Input.GetKeyDown(KeyCode.V) && Watch != null)
                Watch.Enabled = !Watch.Enabled;
            if (Input.GetKeyDown(KeyCode.H) && mode._stabFireable is { } hq)
                hq.AddDamage(new FireableObjects.DamageOptions(hq.MaxHealth * 0.25f, "test"));
            if (Time.Now < _next) return;
            _next = Time.Now + 1f;
            int enemies = mode._currentStage?.aiData.Count ?? 0;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "{0}: level {1} phase {2} stage {3} enemies {4} hp {5:F0} gun {6}", RaidTestScene.Name,
                mode.Level, mode.Phase, mode._raidProgressId?.ToString(CultureInfo.InvariantCulture) ?? "-", enemies,
                mode._stabFireable?.health ?? 0, Raid.Gun.GameObject.ActiveSelf ? "out" : "hidden"));
        }
    }
}
