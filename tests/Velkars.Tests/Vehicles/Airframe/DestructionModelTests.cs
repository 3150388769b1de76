/*
 * Tests how an airframe shows its damage: lasting effects and parts that break off as the degree
 * of destruction passes a threshold, repair, random explosions, and wings that fold in the menu.
 * Most tests build a small carrier through Model, drive it with SetDistruction, and count the
 * copies made of each effect template through SpawnCounter. The counts are static, so Model clears
 * them before it makes its templates. The last tests check the real aircraft and helicopter models
 * instead.
 */
using System.Globalization;
using System.Numerics;
using Velkars.Content.Models;
using Velkars.Engine.Core;
using Velkars.Engine.Physics;
using Velkars.Vehicles;
using Velkars.Weapons.Effects;

namespace Velkars.Tests.Vehicles.Airframe;

/// <summary>Counts the copies of a template made so far.</summary>
public class SpawnCounter : Behaviour
{
    /// <summary>
    /// Shared by all counters and tests, and not cleared by itself; a test reads it only after
    /// Model has emptied it.
    /// </summary>
    public static readonly Dictionary<string, int> Made = new();
    public string Key = "";

    /// <summary>
    /// Runs once for each copy that becomes active, under the key the copy took over from its
    /// template.
    /// </summary>
    protected override void Awake() => Made[Key] = Made.GetValueOrDefault(Key) + 1;
}

public class DestructionModelTests : VehicleWorld
{
    /// <summary>
    /// The key is set only after the component has been added, and the object is then switched off,
    /// so the template does not count under its own key. The expected counts of 0 rely on this.
    /// </summary>
    private static GameObject Template(string key)
    {
        var go = new GameObject(key);
        go.AddComponent<SpawnCounter>().Key = key;
        go.SetActive(false);
        return go;
    }

    private static int Made(string key) => SpawnCounter.Made.GetValueOrDefault(key);

    /// <summary>A model on a carrier with one smoke entry and one part, both at the threshold 0.5.</summary>
    private (Distruction_Aircraft Model, KR_Distruction_Sfx Smoke, KR_Distruction_Physical Part) Model(float partHeight = 100f)
    {
        SpawnCounter.Made.Clear();
        var carrier = new GameObject("carrier");
        carrier.Transform.Position = new Vector3(0, partHeight, 0);
        var at = new GameObject("at");
        at.Transform.SetParent(carrier.Transform, false);
        var piece = new GameObject("piece");
        piece.Transform.SetParent(carrier.Transform, false);
        // Kinematic, so the piece stays with the carrier until the model breaks it off.
        piece.AddComponent<Rigidbody>().IsKinematic = true;
        var model = carrier.AddComponent<Distruction_Aircraft>();
        var smoke = new KR_Distruction_Sfx { distr_Sfx = Template("smoke"), distr_SfxBroke = Template("flash"), distr_Position = at.Transform, distr_CriticalState = 0.5f };
        var part = new KR_Distruction_Physical { distr_Chunk = piece, distr_SfxBroke = Template("break"), distr_CriticalState = 0.5f };
        model.SfxList = [smoke];
        model.PxList = [part];
        Host.Step();
        return (model, smoke, part);
    }

    [Theory]
    [InlineData("0.4", false, 0)]
    [InlineData("0.4 0.6", true, 1)]
    [InlineData("0.4 0.6 0.7 0.9", true, 1)]          // appears once while the degree stays above
    [InlineData("0.4 0.6 0.3", false, 1)]             // below the threshold it goes
    [InlineData("0.4 0.6 0.3 0.6", true, 2)]          // and comes back with a new flash
    [InlineData("1.7", true, 1)]
    public void The_lasting_effect_follows_the_degree_and_flashes_when_it_appears(string degrees, bool live, int flashes)
    {
        var (model, smoke, _) = Model();
        // The degrees are applied in turn to the same model, so the history counts: 0.4 0.6 0.3
        // 0.6 passes 0.5 upwards twice and gives two flashes, while 0.6 0.7 0.9 passes it once.
        // The invariant culture keeps the decimal point readable under any system locale.
        foreach (var d in degrees.Split(' '))
            model.SetDistruction(float.Parse(d, CultureInfo.InvariantCulture), false);
        Host.Step();
        Assert.Equal(live, smoke.GetDistructionSfx() != null);
        Assert.Equal(flashes, Made("flash"));
        if (live)
            Assert.Same(model.Transform, smoke.GetDistructionSfx()!.Transform.Parent);
    }

    [Theory]
    [InlineData(1.7f, 1f)]
    [InlineData(-0.3f, 0f)]
    [InlineData(0.25f, 0.25f)]
    public void The_degree_is_kept_within_0_and_1(float asked, float kept)
    {
        var (model, _, _) = Model();
        // Values outside the range are clamped, not refused: 1.7 is kept as 1 and -0.3 as 0.
        model.SetDistruction(asked, false);
        Assert.Equal(kept, model.GetDistruction());
    }

    [Fact]
    public void A_part_breaks_off_once_falls_and_is_whole_again_after_a_repair()
    {
        var (model, _, part) = Model();
        // Held from before the break, to compare with the part that stands there after the repair.
        var piece = part.distr_Chunk!;
        model.SetDistruction(0.4f, false);
        Assert.False(part.GetStatus());
        model.SetDistruction(0.6f, false);
        model.SetDistruction(0.3f, false);   // a lower degree does not bring it back
        model.SetDistruction(0.9f, false);
        Assert.True(part.GetStatus());
        Assert.Equal(1, Made("break"));
        // Broken off, the piece has left the carrier's hierarchy and its body is no longer
        // kinematic, so physics can move it.
        Assert.Null(piece.Transform.Parent);
        Assert.False(piece.GetComponent<Rigidbody>()!.IsKinematic);

        model.RepairParts();
        Host.Step();
        Assert.False(part.GetStatus());
        // Repair puts a different object in place instead of fetching the fallen one back, so
        // distr_Chunk must be read again. The new part can break in its turn, which makes the
        // second break effect.
        Assert.NotSame(piece, part.distr_Chunk);
        Assert.Same(model.Transform, part.distr_Chunk!.Transform.Parent);
        Assert.True(part.distr_Chunk.ActiveSelf);
        model.SetDistruction(0.6f, false);
        Assert.True(part.GetStatus());
        Assert.Equal(2, Made("break"));
    }

    /// <summary>
    /// The time is the square root of 2h / g: for 20 m, 40 / 9.81 = 4.077, whose root is 2.019 s. A
    /// height below 0 counts by its size, so -20 gives the same.
    /// </summary>
    [Theory]
    [InlineData(20f, -9.81f, 2.019f)]
    [InlineData(0f, -9.81f, 0f)]
    [InlineData(-20f, -9.81f, 2.019f)]
    public void A_broken_part_lives_as_long_as_it_takes_to_fall_to_height_0(float height, float gravity, float seconds) =>
        Assert.Equal(seconds, KR_Distruction_Physical.FallTime(height, gravity), 3);

    [Theory]
    [InlineData(1, 0)]
    [InlineData(3, 2)]
    public void A_random_explosion_never_draws_the_last_of_several_entries(int entries, int exclusiveBound)
    {
        var (model, smoke, _) = Model();
        model.SfxList = Enumerable.Range(0, entries).Select(_ => (KR_Distruction_Sfx?)smoke).ToArray();
        var bounds = new List<int>();
        // Stands in for the random draw: it notes the upper bound asked for and answers with the
        // lower one. The bound is exclusive, so with three entries a bound of 2 can give only the
        // first two.
        model.RandomRange = (min, max) => { bounds.Add(max); return min; };
        // 0.1 lies below the threshold of 0.5, so the one flash counted can only come from the
        // explosion.
        model.SetDistruction(0.1f, explode: true);
        Assert.Equal([exclusiveBound], bounds);
        Assert.Equal(1, Made("flash"));
    }

    [Fact]
    public void Every_aircraft_model_smokes_burns_and_has_parts_that_break_off()
    {
        var airframes = AircraftModels.Shapes.Select(AircraftModels.BuildAirframe).Concat(HelicopterModels.Shapes.Select(HelicopterModels.BuildAirframe));
        foreach (var airframe in airframes)
        {
            var ship = airframe.GetComponent<Ship>()!;
            var model = Assert.IsType<Distruction_Aircraft>(ship.DistructionModel);
            Assert.Equal(2, model.SfxList.Count(s => s?.distr_Sfx != null && s.distr_Position != null));
            Assert.NotEmpty(model.PxList);
            Assert.All(model.PxList, p => Assert.True(p!.distr_Chunk!.GetComponent<Rigidbody>()!.IsKinematic));
            // Folding wings are asked only of airframes whose name is found among the aircraft
            // shapes.
            if (AircraftModels.Find(airframe.Name) != null)
                Assert.NotNull(airframe.GetComponent<AircraftFoldingWings>()?.AnimController);
        }
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Wings_fold_in_the_main_menu_only(bool menu, bool folded)
    {
        var airframe = Instantiate(AircraftModels.BuildAirframe(AircraftModels.Shapes[0]));
        var wings = airframe.GetComponent<AircraftFoldingWings>()!;
        // Set before the first frame runs, so that the wings already see the wanted answer when
        // they decide whether to fold.
        wings.IsMainMenu = () => menu;
        Host.Frames(3);
        Assert.Equal(folded, wings.Folding);
        Assert.Equal(folded ? 1f : 0f, wings.AnimController!.GetLayerWeight(AircraftFoldingWings.FoldedLayer));
        var tip = airframe.GetComponent<Ship>()!.ShipRoot!.Transform.Find("WingTip_R")!;
        float angle = tip.LocalEulerAngles.Z;
        // Euler angles may be reported from 0 to 360, so values above 180 are brought back to
        // negative ones, 350 to -10, before the comparison.
        Assert.Equal(folded ? AircraftModels.FoldAngle : 0f, angle > 180 ? angle - 360 : angle, 1);

        wings.Folding = false;
        Host.Frames(2);
        Assert.Equal(0f, wings.AnimController.GetLayerWeight(AircraftFoldingWings.FoldedLayer));
        new GameObject("bare").AddComponent<AircraftFoldingWings>().Folding = true;   // no animator: nothing to move
    }

    /// <summary>
    /// Copies the prototype, so the test changes its own airframe.
    /// </summary>
    private static GameObject Instantiate(GameObject prototype) => EngineObject.Instantiate(prototype);
}
