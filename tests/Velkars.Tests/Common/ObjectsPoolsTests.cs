/*
 * Tests the object pools and their timed cleaning by pooling inactive objects and stepping
 * simulated time. One manager, spawned for each test, holds the bullets, effects and other pools,
 * which store objects under string keys. Time matters throughout: a pass destroys only entries
 * older than the clear delay and stops at a limit per frame, and the end of a complete pass sets
 * when the next one may begin.
 */
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.Scenes;

using Velkars.Tests.App;

namespace Velkars.Tests.Common;

public class ObjectsPoolsTests : ClientWorld
{
    private readonly ObjectsPoolsManager _manager;

    public ObjectsPoolsTests() => _manager = Spawn<ObjectsPoolsManager>();

    /// <summary>
    /// Makes an inactive object, pools it and returns it, so that a test can later ask whether the
    /// pool has destroyed it.
    /// </summary>
    private static GameObject Pooled(Pool pool, string key, string name = "shot")
    {
        var go = new GameObject(name);
        go.SetActive(false);
        pool.Add(key, go);
        return go;
    }

    [Fact]
    public void Get_returns_the_newest_entry_first_and_contains_is_per_key()
    {
        Pool pool = _manager.bullets;
        GameObject first = Pooled(pool, "rocket");
        GameObject second = Pooled(pool, "rocket");
        Assert.True(pool.Contains("rocket", first));
        Assert.False(pool.Contains("cannon", first));

        // Entries under one key come back last in, first out. An emptied key and a key that was
        // never used both give null.
        Assert.Same(second, pool.Get("rocket"));
        Assert.Same(first, pool.Get("rocket"));
        Assert.Null(pool.Get("rocket"));
        Assert.Null(pool.Get("never used"));
        Assert.False(pool.Contains("rocket", first));
    }

    [Fact]
    public void Null_and_destroyed_objects_are_not_pooled_and_destroyed_ones_come_back_as_they_are()
    {
        Pool pool = _manager.other;
        var gone = new GameObject("gone");
        EngineObject.DestroyImmediate(gone);
        pool.Add("k", null);
        pool.Add("k", gone);
        // Add ignores null and objects that are already destroyed, so the count stays at zero.
        Assert.Equal(0, pool.Count("k"));

        GameObject later = Pooled(pool, "k");
        EngineObject.DestroyImmediate(later);
        // Get does not check whether an entry is still alive: an object destroyed while pooled is
        // handed out as it is, so callers must test it with IsValid.
        GameObject? taken = pool.Get("k");
        Assert.Same(later, taken);
        Assert.False(EngineObject.IsValid(taken));
    }

    [Fact]
    public void An_unused_object_is_destroyed_by_the_first_complete_pass_more_than_ten_seconds_after_pooling()
    {
        Host.Step(); // first pass: nothing stale, next pass in 10 s
        float pooledAt = Time.RealtimeSinceStartup;
        GameObject shot = Pooled(_manager.bullets, "b");
        GameObject kept = Pooled(_manager.other, "o");

        Host.RunFor(9.5f);
        Assert.True(shot.IsAlive);
        // Together the runs cover 20.5 s, enough for a second pass. An object pooled right after a
        // pass is only about ten seconds old at the next one, not more, so it may have to wait for
        // the one after.
        Host.RunFor(11f);
        Assert.False(shot.IsAlive);
        Assert.True(Time.RealtimeSinceStartup - pooledAt > ObjectsPoolsManager._clearDelay);
        Assert.True(kept.IsAlive);
        Assert.Equal(1, _manager.other.Count("o"));
    }

    [Fact]
    public void Twelve_stale_effects_go_five_five_two_over_three_frames_then_the_next_pass_waits_ten_seconds()
    {
        // Six entries under each of two keys show that the limit of five counts for the whole pool
        // and not for each key.
        var shots = Enumerable.Range(0, 12).Select(i => Pooled(_manager.effects, i < 6 ? "smoke" : "spark")).ToList();
        var destroyed = new List<int>();
        float thirdFrame = 0f;
        // The list holds running totals, 5, 10 and 12, and frames before the first destruction are
        // skipped. The 30 s bound ends the loop if cleaning never happens.
        while (destroyed.Count < 3 && Time.RealtimeSinceStartup < 30f)
        {
            Host.Step();
            int count = shots.Count(s => !s.IsAlive);
            if (count > 0)
            {
                destroyed.Add(count);
                thirdFrame = Time.RealtimeSinceStartup;
            }
        }
        Assert.Equal(new[] { 5, 10, 12 }, destroyed);
        // The delay is counted from the frame that finished the pass, not from the one that began
        // it.
        Assert.Equal(thirdFrame + ObjectsPoolsManager._clearDelay, _manager.effects.clearTime, 3);
        Assert.Equal(0, _manager.effects.Count("smoke") + _manager.effects.Count("spark"));
    }

    [Fact]
    public void A_scan_that_hits_the_limit_on_the_last_stale_entry_reports_it_was_not_complete()
    {
        for (int i = 0; i < 5; i++)
            Pooled(_manager.effects, "e");
        // A limit one second ahead makes entries pooled just now count as stale, so the test need
        // not wait.
        float after = Time.RealtimeSinceStartup + 1f;
        // The fifth removal reaches the limit, so the scan cannot tell that nothing is left and
        // returns false. The next call finds no stale entry and returns true.
        Assert.False(_manager.effects.ClearOld(after, 5));
        Host.Step();
        Assert.True(_manager.effects.ClearOld(after, 5));
    }

    [Fact]
    public void A_scene_load_drops_the_old_scene_entries_and_postpones_cleaning()
    {
        SceneManager.Register("PoolsOld", _ => { });
        SceneManager.Register("PoolsNew", _ => { });
        SceneManager.LoadScene("PoolsOld");
        GameObject inScene = Pooled(_manager.bullets, "b");
        var persistent = new GameObject("persistent shot");
        // This object outlives the scene change, so its entry must stay while the entry of the old
        // scene's object goes.
        EngineObject.DontDestroyOnLoad(persistent);
        _manager.effects.Add("e", persistent);

        SceneManager.LoadScene("PoolsNew");
        Assert.False(inScene.IsAlive);
        Assert.Equal(0, _manager.bullets.Count("b"));
        Assert.Equal(1, _manager.effects.Count("e"));
        float now = Time.RealtimeSinceStartup;
        // Both pools are put off to ten seconds after the load, whether or not they lost an entry.
        Assert.Equal(now + 10f, _manager.bullets.clearTime, 3);
        Assert.Equal(now + 10f, _manager.effects.clearTime, 3);
        Assert.True(_manager.IsAlive);
        // Scene loads do not remove this object, so the test destroys it itself.
        EngineObject.DestroyImmediate(persistent);
    }

    [Fact]
    public void A_second_manager_destroys_its_own_object()
    {
        var second = Spawn<ObjectsPoolsManager>("second");
        // The second manager removes itself only once a frame has run; the static instance keeps
        // pointing at the first.
        Host.Step();
        Assert.False(second.GameObject.IsAlive);
        Assert.Same(_manager, ObjectsPoolsManager.instance);
    }
}
