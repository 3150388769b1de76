/*
 * Loads the first battle level with a live quality service and checks that a level chosen while it
 * runs reaches the objects in it. Both tests keep one order: spawn the service, register it in
 * Root, run a frame, choose a level, register the level content, enter a room, load the scene and
 * run two more frames. Scene objects are looked up after that. Later choices are asserted with no
 * frame in between, so the changes have to arrive synchronously.
 */
using Velkars.Battle;
using Velkars.Content.Levels;
using Velkars.Engine.Core;
using Velkars.Engine.Rendering;
using Velkars.Engine.Scenes;
using Velkars.Graphics;
using Velkars.Tests.Battle;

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

        // Repeats the level already set, drops to 0 and climbs back through 1, so the same
        // instances go off and on again. At 1 the glow is on while the shrubs are still off.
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
    public void The_levels_physics_step_follows_the_quality_service_the_start_up_registers_and_the_judge_when_there_is_one()
    {
        var manager = Spawn<QnQualitySettingsManager>();
        Root.RegisterInstance<IQualitySettingsManager>(manager);
        Host.Frames(1);
        manager.SetQualityByUserChoice(1);
        LevelContent.Register();
        EnterRoom(RoundType.KR_DEATHMATCH);
        Assert.True(SceneManager.LoadScene(LevelContent.BattleLevels[0].Name));
        Host.Frames(2);
        var physics = EngineObject.FindObjectOfType<QualityDependentPhysics>();
        Assert.NotNull(physics);
        Assert.Same(manager, physics!.Followed);
        Assert.Equal(1f / 60f, Time.FixedDeltaTime, 5);
        Assert.Equal(6, Velkars.Engine.Physics.Physics.DefaultSolverIterations);
        // Level 0 comes first because levels 1 and 2 share one step and solver count, so a move
        // between those two would prove nothing.
        foreach (int level in new[] { 0, 2, 0, 1 })
        {
            manager.SetQualityByUserChoice(level);
            Assert.Equal(level == 0 ? 1f / 30f : 1f / 60f, Time.FixedDeltaTime, 5);
            Assert.Equal(level == 0 ? 3 : 6, Velkars.Engine.Physics.Physics.DefaultSolverIterations);
        }
        Assert.DoesNotContain(Errors, e => e.Contains("Cannot resolve dependency"));

        // DontDestroyOnLoad carries this service through the scene load below. The earlier
        // interface registration is not removed here, so the Same check shows that the judge is
        // preferred when both are registered.
        var judge = Spawn<QualitySettingsManager>();
        EngineObject.DontDestroyOnLoad(judge.GameObject);
        Root.RegisterInstance(judge);
        Host.Frames(1);
        Assert.True(SceneManager.LoadScene(LevelContent.BattleLevels[0].Name));
        Host.Frames(2);
        Assert.Same(judge, EngineObject.FindObjectOfType<QualityDependentPhysics>()!.Followed);
        judge.SetQualityByUserChoice(0);
        Assert.Equal(1f / 30f, Time.FixedDeltaTime, 5);
        judge.SetQualityByUserChoice(2);
        Assert.Equal(1f / 60f, Time.FixedDeltaTime, 5);
    }
}
