using Velkars.Battle;
using Velkars.Content.Levels;
using Velkars.Engine.Core;
using Velkars.Engine.Rendering;
using Velkars.Engine.Scenes;
using Velkars.Graphics;
using Velkars.Tests.Battle;
using Xunit;

namespace Velkars.Tests.Graphics;

/// <summary>A quality level the player picks in a battle level reaches the shrubs, the lens glow and the mesh detail at once.</summary>
public class QualityAtOnceTests : BattleWorld
{
    [Fact]
    public void A_new_quality_level_switches_the_levels_shrubs_lens_glow_and_mesh_detail_without_a_restart()
    {
        var manager = Spawn<QnQualitySettingsManager>();
        Root.RegisterInstance<IQualitySettingsManager>(manager);
        Host.Frames(1);
        manager.SetQualityByUserChoice(2);
        LevelContent.Register();
        EnterRoom(RoundType.KR_DEATHMATCH);
        Assert.True(SceneManager.LoadScene(LevelContent.BattleLevels[0].Name));
        Host.Frames(2);
        var shrubs = EngineObject.FindObjectsOfType<VegetationRenderer>();
        Assert.NotEmpty(shrubs);
        var glow = Camera.Main!.GetComponent<FlareLayer>();
        Assert.NotNull(glow);

        foreach (int level in new[] { 2, 0, 1, 2 })
        {
            manager.SetQualityByUserChoice(level);
            Assert.All(shrubs, s => Assert.Equal(level > 1, s.Particles!.Enabled));
            Assert.Equal(level > 0, glow!.Enabled);
            Assert.Equal(GraphicsController.Levels[level].LodBias, QualitySettings.LodBias);
            Assert.Equal(GraphicsController.Levels[level].MaximumLodLevel, QualitySettings.MaximumLodLevel);
        }
        Assert.All(shrubs, s => Assert.True(s.Populated));
    }

    [Fact]
    public void The_levels_physics_follow_the_device_class_judge_only_when_it_is_registered()
    {
        var manager = Spawn<QnQualitySettingsManager>();
        Root.RegisterInstance<IQualitySettingsManager>(manager);
        Host.Frames(1);
        manager.SetQualityByUserChoice(0);
        float tuned = Time.FixedDeltaTime;
        LevelContent.Register();
        EnterRoom(RoundType.KR_DEATHMATCH);
        Assert.True(SceneManager.LoadScene(LevelContent.BattleLevels[0].Name));
        Host.Frames(2);
        var physics = EngineObject.FindObjectOfType<QualityDependentPhysics>();
        Assert.NotNull(physics);
        Assert.Null(physics!.Manager);
        Assert.Equal(tuned, Time.FixedDeltaTime);

        var judge = Spawn<QualitySettingsManager>();
        EngineObject.DontDestroyOnLoad(judge.GameObject);
        Root.RegisterInstance(judge);
        Host.Frames(1);
        Assert.True(SceneManager.LoadScene(LevelContent.BattleLevels[0].Name));
        Host.Frames(2);
        judge.SetQualityByUserChoice(0);
        Assert.Equal(1f / 30f, Time.FixedDeltaTime, 5);
        judge.SetQualityByUserChoice(2);
        Assert.Equal(1f / 60f, Time.FixedDeltaTime, 5);
    }
}
