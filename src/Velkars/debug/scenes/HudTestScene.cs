using Velkars.Engine.Core;
using Velkars.Engine.Scenes;
using Velkars.Hud;

namespace Velkars.Debug.Scenes;

/// <summary>
/// "HudTest" and "HudFlightTest": the weapons range and the flight scene with the battle canvas over them. The
/// scene opens the canvas through its spawner and loads the flight or weapons scene beside it.
/// </summary>
public static class HudTestScene
{
    public const string Name = "HudTest";
    public const string FlightName = "HudFlightTest";
    public const string LogPrefix = "HudTest:";

    public static void Register()
    {
        SceneManager.Register(Name, _ => Build(WeaponsTestScene.Name));
        SceneManager.Register(FlightName, _ => Build(FlightTestScene.RigName));
    }

    private static void Build(string world)
    {
        new GameObject("BattleUiSpawner").AddComponent<BattleUiSpawner>();
        new GameObject("HudProbe").AddComponent<HudProbe>();
        SceneManager.LoadScene(world, LoadSceneMode.Additive);
    }

    /// <summary>Logs the instruments' texts once a second: "HudTest: altitude A|B speed S missiles M flares F".</summary>
    public sealed class HudProbe : Behaviour
    {
        private float _next = 0.5f;

        protected override void Update()
        {
            if (Time.Now < _next || BattleUiSpawner.BattleUi?.AircraftHud is not { } hud)
                return;
            _next = Time.Now + 1f;
            Log.Info(LogPrefix + " altitude " + Shown(hud._heightWidget?._heightText) + " speed " + Shown(hud._speedWidget?._heightText) +
                " missiles " + Shown(hud.MissilesReloading?.ReloadingTextTitle) + " flares " + Shown(hud.AbilityReloading?.ReloadingTextTitle));
        }

        private static string Shown(Velkars.Engine.UI.Text? text) => text == null ? "-" : text.Value.Replace('\n', '|');
    }
}
