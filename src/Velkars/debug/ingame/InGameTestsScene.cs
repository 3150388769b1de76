using System.Collections;
using System.Globalization;
using System.Numerics;
using Velkars.Content;
using Velkars.Debug.Scenes;
using Velkars.Engine.Core;
using Velkars.Engine.IMGUI;
using Velkars.Engine.Platform;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;
using Velkars.Engine.Scenes;
using Velkars.Engine.UI.Controls;
using Velkars.Menu;
using Velkars.Progression;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Vehicles;
using Velkars.Vehicles.Cameras;

namespace Velkars.Debug.InGame;

/// <summary>
/// "InGameTests": an offline deathmatch room over the built-in design and a new player's state, holding the
/// in-game tests on live objects: the final-blow reward, ammunition after respawn, the raid intro dialog's slider,
/// an activation tracker and the sort check, plus a host-name probe of "localhost" and of a name that cannot
/// resolve. <see cref="Runner"/> starts the tests, then twice empties the player's guns, missiles and flares and
/// shoots the plane down, so the respawn test reports after each respawn; at the end it logs
/// "InGameTests: finished: P passed, F failed" (the tests' green and red lines counted).
/// </summary>
public static class InGameTestsScene
{
    public const string Name = "InGameTests";
    public const string LogPrefix = "InGameTests: ";
    public const string FinishedPrefix = LogPrefix + "finished: ";
    /// <summary>The aircraft whose kill the reward test pays: one of the catalogue's.</summary>
    public const string RewardedShip = "item_mig29";
    public const int RaidLevel = 3;
    public const float RaidProgress = 0.5f;
    public const string UnresolvableHost = "velkars-probe.invalid";
    public const int Respawns = 2;
    public const float RespawnSeconds = 1f;

    public static readonly Color SkyColor = new(0.52f, 0.66f, 0.86f);
    public static readonly Vector3 PlayerStart = new(0, 200, 0);
    public static readonly Vector3 RespawnPoint = new(0, 220, -300);

    public static void Register()
    {
        SceneManager.Register(Name, _ => Build());
        TestScenes.Register();
    }

    public static Runner Build()
    {
        ChestScenes.StartServices();   // the commands over a new player's state and the built-in design
        DefinitionsContainer.instance ??= DefinitionsContainer.CreateStandIn();
        VehicleContent.Register();
        RewardTracker.EnsureInScene();

        var (session, mode) = SceneStage.FlatOfflineDeathmatch(RespawnPoint);

        var camera = SceneStage.MainCamera(Vector3.Zero, Vector3.Zero);
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = SkyColor;
        camera.FieldOfView = 50f;
        camera.FarClipPlane = 20000f;
        camera.GameObject.AddComponent<CameraControl>();
        var canvas = UIFactory.CreateCanvas("Hud");
        CameraBright.Create(canvas.Transform);

        var player = session.Instantiate(VehicleFactory.PlayerTemplate, PlayerStart, Quaternion.Identity, 0,
            VehicleFactory.InstantiationData(VehicleFactory.Loadout("item_f16", 1, VehicleContent.Cannons[0], 1, VehicleContent.Missiles[0], 1,
                "camo_grey", 1, VehicleContent.Flares[0], 1)))?.GetComponent<VehShip>();
        if (player != null)
            player.Vehicle_RespawnTimer = RespawnSeconds;

        // The raid intro dialog, built as the menu builds it (without a raid behind it) and left closed.
        HQRaidIntroDialog.Build(canvas.Transform, null!);

        var tests = new GameObject("InGameTests");
        var reward = Test<GetCorrectFinalBlowRewardTest>(tests, "FinalBlowRewardTest");
        reward._shipID = RewardedShip;
        Test<RespawnAmmoResetedTest>(tests, "RespawnAmmoTest");
        var raid = Test<RadeIntroDialogTest>(tests, "RaidIntroDialogTest");
        raid.raidLvl = RaidLevel;
        raid.raidProgress = RaidProgress;
        Test<SetActiveTrackerTest>(tests, "ActiveTracker");
        Test<Test1>(tests, "SortTest").s1 = "Test1 numbers: ";
        var changer = Test<TestChangeScene>(tests, "SceneChanger");
        changer.GuiSpace = 8;

        var runner = tests.AddComponent<Runner>();
        runner.Player = player;
        return runner;
    }

    private static T Test<T>(GameObject parent, string name) where T : Component
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go.AddComponent<T>();
    }

    /// <summary>Runs the scene's tests and drives the plane through its respawns, counting the tests' lines.</summary>
    public sealed class Runner : Behaviour
    {
        public VehShip? Player;

        public int Passed { get; private set; }
        public int Failed { get; private set; }
        public bool Finished { get; private set; }
        /// <summary>Host-name probes answered: name and outcome.</summary>
        public List<(string Host, bool Resolved)> Probes { get; } = new();

        protected override void Awake() => Log.MessageLogged += Count;

        protected override void OnDestroy() => Log.MessageLogged -= Count;

        /// <summary>The tests' lines so far, without their colour tags, and whether each passed.</summary>
        public List<(string Text, bool Passed)> Lines { get; } = new();

        private void Count(LogMessage message)
        {
            bool passed = message.Text.StartsWith(SceneObjectTestBase.CompletedOpen, StringComparison.Ordinal);
            if (!passed && !message.Text.StartsWith(SceneObjectTestBase.FailedOpen, StringComparison.Ordinal))
                return;
            if (passed) Passed++; else Failed++;
            string open = passed ? SceneObjectTestBase.CompletedOpen : SceneObjectTestBase.FailedOpen;
            string text = message.Text[open.Length..];
            if (text.EndsWith(SceneObjectTestBase.Close, StringComparison.Ordinal))
                text = text[..^SceneObjectTestBase.Close.Length];
            Lines.Add((text, passed));
        }

        /// <summary>The lines in their colours on a panel at the right, the summary under them once finished.</summary>
        protected override void OnGUI()
        {
            GUILayout.BeginArea(new Rect(Screen.Width - 520, 10, 510, 16 + 27 * (Lines.Count + 1)), GUIContent.None, GUI.Skin.Box);
            GUILayout.Label(Finished ? $"In-game tests: {Passed} passed, {Failed} failed" : "In-game tests running…");
            Color previous = GUI.Color;
            foreach (var (text, passed) in Lines)
            {
                GUI.Color = passed ? new Color(0.45f, 1f, 0.45f) : new Color(1f, 0.4f, 0.35f);
                GUILayout.Label(text);
            }
            GUI.Color = previous;
            GUILayout.EndArea();
        }

        protected override void Start() => StartRoutine(Run());

        private IEnumerator Run()
        {
            yield return null;   // the plane has taken its spawn point
            foreach (var test in FindObjectsOfType<SceneObjectTestBase>())
                test.RunTests();
            Probe("localhost");
            Probe(UnresolvableHost);

            var respawn = FindObjectOfType<RespawnAmmoResetedTest>();
            for (int round = 0; round < Respawns && Player != null && respawn != null; round++)
            {
                int before = respawn.Checks;
                EmptyWeapons(Player);
                Log.Info(LogPrefix + "weapons emptied, shooting the plane down");
                Player._fireable?.AddDamage(new FireableObjects.DamageOptions(1e7f, "test"));
                float giveUp = Time.Now + RespawnSeconds + 10f;
                while (respawn.Checks == before && Time.Now < giveUp)
                    yield return null;
                if (respawn.Checks == before)
                    Log.Error(LogPrefix + "the plane did not respawn");
            }

            var tracker = FindObjectOfType<SetActiveTrackerTest>();
            if (tracker != null)
            {
                tracker.GameObject.SetActive(false);
                tracker.GameObject.SetActive(true);
            }
            float probesBy = Time.RealtimeSinceStartup + 10f;
            while (Probes.Count < 2 && Time.RealtimeSinceStartup < probesBy)
                yield return null;
            Finished = true;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "{0}{1} passed, {2} failed", FinishedPrefix, Passed, Failed));
        }

        private void Probe(string host) => DnsResolverTest.TestHost(host, resolved =>
        {
            Probes.Add((host, resolved));
            Log.Info(LogPrefix + "host " + host + (resolved ? " resolved" : " did not resolve"));
        });

        private static void EmptyWeapons(VehShip vehicle)
        {
            foreach (var weapon in vehicle.GetPrimaryWeapons().Concat(vehicle.GetSecondaryWeapons()))
                if (weapon != null)
                    weapon.Weapon_SpendAmmo(Math.Max(1, weapon.ammo));
            vehicle._heatTrapCnt = 0;
        }
    }
}
