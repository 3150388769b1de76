using Velkars.Content.Levels;
using Velkars.Engine.Core;
using Velkars.Engine.Scenes;
using Velkars.Graphics;

namespace Velkars.Debug.Tools;

/// <summary>
/// "SkyDemo": the coast level's sky with the <see cref="SkyDemoGUI"/> panel in the upper left. The panel's object
/// "SkyDemo" holds the day cycle, the moon and the clouds, so "Disable Sky" takes the clouds away (the moon, a
/// light, stays) and "Enable Sky" brings them back. The sky day starts at noon and lasts <see cref="DayLength"/> seconds.
/// </summary>
public static class SkyDemoScene
{
    public const string Name = "SkyDemo";
    public const float DayLength = 240f;

    public static void Register() => SceneManager.Register(Name, _ => Build());

    public static SkyDemoGUI? Build()
    {
        var level = LevelBuilder.Build(LevelContent.Find(LevelContent.Coast)!);
        var sky = EngineObject.FindObjectOfType<MobileSkySystem>(includeInactive: true);
        if (sky == null)
        {
            Log.Error(Name + ": the level has no day-cycle sky");
            return null;
        }
        var demo = new GameObject("SkyDemo");
        sky.Transform.SetParent(demo.Transform, true);
        sky.moonDirectLight?.SetParent(demo.Transform, true);
        sky.cloudsMesh?.SetParent(demo.Transform, true);
        sky.dayInterval = DayLength;
        sky.time = LevelAtmosphere.StartTime ?? 0.5f;
        level.Camera.FieldOfView = 60f;
        // Only the sky is on show: the battle's interface stays away.
        if (level.Mode.GetComponent<Hud.BattleUiSpawner>() is { } battleUi)
            EngineObject.DestroyImmediate(battleUi);
        return demo.AddComponent<SkyDemoGUI>();
    }
}
