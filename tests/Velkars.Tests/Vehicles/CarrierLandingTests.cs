/*
 * Flies a player plane onto a carrier in the stepped test world and checks both ends of the link:
 * the plane's landing flags and the carrier's record of who is landing or parked. Tests build the
 * pair with BehindTheCarrier, start the landing by setting the request flag, tapping a key or
 * clicking the button, then advance time with StepUntil until the state changes. The carrier list
 * and the input system are shared across tests, so the constructor and Dispose clear the list and
 * add or remove the key source.
 */
using System.Numerics;
using Velkars.Battle;
using Velkars.Content;
using Velkars.Engine.Core;
using Velkars.Engine.Input;
using Velkars.Vehicles;

namespace Velkars.Tests.Vehicles;

public class CarrierLandingTests : VehicleWorld
{
    /// <summary>
    /// Belongs to this test instance but is registered with the current input system, so Dispose
    /// has to remove it or its keys would stay registered there.
    /// </summary>
    private readonly InputSource _keys;

    public CarrierLandingTests()
    {
        _keys = InputSystem.Current.AddSource("landing keys");
        Mothership.motherships.Clear();
    }

    public override void Dispose()
    {
        InputSystem.Current.Remove(_keys);
        Mothership.motherships.Clear();
        base.Dispose();
    }

    /// <summary>
    /// The rows pin the edges: 99.9 is accepted and 100 refused, so the distance limit is
    /// exclusive. The hint needs the afterburner to be the sole obstacle; the last row adds a block
    /// and gets neither result.
    /// </summary>
    [Theory]
    // distance, landing, blocked, roll, afterburner → may land, afterburner hint
    [InlineData(50f, false, false, 0, 0, true, false)]
    [InlineData(99.9f, false, false, 0, 0, true, false)]
    [InlineData(100f, false, false, 0, 0, false, false)]
    [InlineData(50f, false, false, 0, 1, false, true)]
    [InlineData(50f, true, false, 0, 0, false, false)]
    [InlineData(50f, false, true, 0, 0, false, false)]
    [InlineData(50f, false, false, 1, 0, false, false)]
    [InlineData(50f, false, true, 0, 1, false, false)]
    public void Landing_is_offered_only_in_the_approach_zone_without_afterburner_roll_or_block(
        float distance, bool landing, bool blocked, int roll, int forsage, bool detected, bool hint)
    {
        var (d, h) = VehShip.LandingDetection(distance, landing, blocked, roll, forsage);
        Assert.Equal(detected, d);
        Assert.Equal(hint, h);
    }

    /// <summary>
    /// Places the plane extraBack behind the landing entry along Z, at the same height and side
    /// offset. The default of 30 lies inside the 100 limit of the approach zone, while 400 starts
    /// well outside it. The carrier gets a step before its entry is read, and the plane gets one
    /// before the pair is returned.
    /// </summary>
    private (VehShip Plane, Mothership Carrier) BehindTheCarrier(float extraBack = 30f)
    {
        var carrier = MothershipContent.Spawn(new Vector3(0, 80, 0), 0);
        Host.Step();
        var entry = carrier.LandingEntry!.Position;
        var plane = SpawnPlayer(at: entry - new Vector3(0, 0, extraBack));
        Host.Step();
        Assert.Contains(carrier, Mothership.motherships);
        return (plane, carrier);
    }

    /// <summary>
    /// Tests the condition before each step of 0.02 s, so 2 seconds allow about 100 steps. Running
    /// out of time raises no failure, so callers must assert the condition again afterwards.
    /// </summary>
    private void StepUntil(Func<bool> done, float seconds)
    {
        for (int i = 0; i < seconds / 0.02f && !done(); i++)
            Host.Step(0.02f);
    }

    /// <summary>
    /// Holds the key for one step and releases it for another, so two taps in a row count as two
    /// separate presses.
    /// </summary>
    private void Tap(KeyCode key)
    {
        _keys.SetKey(key, true);
        Host.Step(0.02f);
        _keys.SetKey(key, false);
        Host.Step(0.02f);
    }

    [Fact]
    public void A_landing_touches_down_once_repairs_rearms_parks_on_the_carrier_and_takes_off_on_throttle()
    {
        using var log = new LogCapture();
        var paid = new List<string>();
        var tracker = new GameObject("rewards").AddComponent<Velkars.Progression.RewardTracker>();
        // Stands in for the reward command and records each request, so a reward asked again on
        // later frames would show up as a repeated id in the list.
        tracker.GiveReward = (id, finalBlow) =>
        {
            paid.Add(id);
            return new Velkars.Shared.SharedLogic.Design.RewardItemInfo { nameID = id, softEarning = 60 };
        };
        var (plane, carrier) = BehindTheCarrier();
        StepUntil(() => plane._landingDetected, 2f);
        Assert.True(plane._landingDetected);
        Assert.True(carrier.LandingDetected);
        var health = plane._fireable!;
        // A quarter of the health and an empty gun make the later checks for full values
        // meaningful: they can pass only if the landing restored both.
        health.health = health.MaxHealth / 4f;
        var gun = plane._primaryWeapons.First(w => w != null)!;
        gun._ammo = 0;
        plane._landingPresed = true;
        Host.Step(0.02f);
        Assert.True(plane.landingProcess);
        Assert.Same(plane, carrier.LandingShip);
        Assert.True(carrier.LandingStage);

        StepUntil(() => plane.landingComplete, 30f);
        Assert.True(plane.landingComplete);
        // Once down, the plane becomes a child of the carrier, which is what lets it ride along.
        // The carrier moves it from LandingShip to LandedShip, so the first is empty again.
        Assert.Same(carrier.Transform, plane.Transform.Parent);
        Assert.Same(plane, carrier.LandedShip);
        Assert.Null(carrier.LandingShip);
        Assert.Equal(health.MaxHealth, health.health);
        Assert.Equal(gun._ammoMax, gun._ammo);

        // The engine runs down (1 → 0 at 0.3 per second): the plane then rides with the carrier, still on the deck.
        StepUntil(() => plane.LandingEngine <= 0, 5f);
        // From 1 at 0.3 per second the run-down takes about 3.3 seconds, inside the 5 allowed
        // above.
        Assert.Equal(0f, plane.LandingEngine);
        // Measured in the carrier's own space, so the carrier's travel cancels out and what
        // remains is sliding on the deck, which must stay under 0.01 over a full second.
        var onDeck = carrier.Transform.InverseTransformPoint(plane.Transform.Position);
        Host.Step(1f);
        Assert.True(Vector3.Distance(onDeck, carrier.Transform.InverseTransformPoint(plane.Transform.Position)) < 0.01f);
        Assert.True(MathF.Abs(onDeck.Z) < MothershipContent.HullSize.Z / 2f, $"the roll-out ends on the deck: {onDeck} speed {plane.currentSpeed}");
        Assert.Single(log.Texts, t => t == "Landed!");
        Assert.Equal(["Landing"], paid);   // one landing reward, not one per frame on the deck

        Tap(KeyCode.Space);
        Assert.True(plane.landingUpping);
        // The landing state outlasts the key press: it covers the climb-out as well, and ends with
        // the plane detached and the carrier's slot empty.
        StepUntil(() => !plane.GetLanding(), 8f);
        Assert.False(plane.GetLanding());
        Assert.Null(plane.Transform.Parent);
        Assert.Null(carrier.LandedShip);
        // Checked a second time because leaving the deck must neither announce nor pay for the
        // landing again.
        Assert.Single(log.Texts, t => t == "Landed!");
        Assert.Equal(["Landing"], paid);
        Assert.True(health.health > 0 && health.health == health.MaxHealth);
    }

    [Fact]
    public void Parked_on_the_deck_the_battle_canvas_says_how_to_take_off_until_the_take_off_begins()
    {
        var (plane, carrier) = BehindTheCarrier();
        VehShip.GlobalPlayer = plane;
        Velkars.Hud.BattleUiTemplates.Register();
        var canvas = Velkars.Hud.BattleUiTemplates.BuildBattleUi();
        var hint = canvas.GetComponentInChildren<Velkars.Hud.TakeOffHint>(includeInactive: true)!;
        Host.Step(0.02f);
        Assert.False(hint.Line!.ActiveInHierarchy, "flying");

        plane._landingPresed = true;
        StepUntil(() => plane.landingComplete, 30f);
        Assert.True(plane.landingComplete);
        Host.Step(0.02f);
        Assert.True(hint.Line.ActiveInHierarchy, "parked");
        Assert.Equal(Velkars.Hud.TakeOffHint.KeysTerm, hint.Label!.Value);

        Tap(KeyCode.Space);
        Assert.True(plane.landingUpping);
        // One more step lets the hint react to the take-off before its visibility is read.
        Host.Step(0.02f);
        Assert.False(hint.Line.ActiveInHierarchy, "taking off");
        Assert.NotNull(carrier);
    }

    /// <summary>
    /// Covers the button's whole cycle: hidden at 400, shown at 30, hidden again once its click has
    /// started the landing.
    /// </summary>
    [Fact]
    public void The_battle_canvas_land_button_shows_in_the_approach_zone_only_and_its_click_lands()
    {
        var (plane, carrier) = BehindTheCarrier(extraBack: 400f);
        VehShip.GlobalPlayer = plane;
        Velkars.Hud.BattleUiTemplates.Register();
        var canvas = Velkars.Hud.BattleUiTemplates.BuildBattleUi();
        var buttons = canvas.GetComponentInChildren<LandingButtons>(includeInactive: true)!;
        var land = buttons.Land!;
        Assert.Equal(Velkars.Hud.BattleUiTemplates.LandName, land.GameObject.Name);
        // The battle's input hub (its own canvas), bound to the plane as the pilot binds it: the HUD hands it the buttons.
        var hub = TouchSticksHud.Create(new GameObject("Sticks", typeof(Velkars.Engine.UI.RectTransform)).Transform);
        hub.SetupVehicle(plane);
        Host.Step(0.02f);
        Assert.Same(hub, buttons.Hub);
        Assert.Same(land.GameObject, hub.PressTolandingButton);
        Assert.Same(buttons.NoAfterburner, hub._forsageLanding);
        Assert.False(land.GameObject.ActiveSelf, "far from the carrier");

        plane.Transform.Position = carrier.LandingEntry!.Position - new Vector3(0, 0, 30);
        // Two steps leave room for the plane's zone check and the button's refresh to fall in
        // different frames.
        Host.Step(0.02f);
        Host.Step(0.02f);
        Assert.True(land.GameObject.ActiveSelf, "in the approach zone");
        Assert.False(buttons.NoAfterburner!.ActiveSelf);
        land.OnClick.Invoke();
        StepUntil(plane.GetLanding, 1f);
        Assert.True(plane.GetLanding());
        Host.Step(0.02f);
        Assert.False(land.GameObject.ActiveSelf, "landing");
    }

    [Fact]
    public void C_aborts_the_approach_and_blocks_landing_for_two_seconds()
    {
        var (plane, carrier) = BehindTheCarrier();
        StepUntil(() => plane._landingDetected, 2f);
        // The same key does both jobs: the first tap starts the landing and the second aborts it.
        Tap(KeyCode.C);
        Assert.True(plane.landingProcess);
        Tap(KeyCode.C);
        Assert.False(plane.landingProcess, $"block {plane.landingBlock} complete {plane.landingComplete}");
        Assert.True(plane.landingBlock);
        Assert.False(carrier.LandingStage);
        Assert.Null(carrier.LandingShip);
        Assert.False(plane._landingDetected);
        // A request made during the block must be dropped, even though the plane is still close to
        // the carrier.
        plane._landingPresed = true;
        Host.Step(0.02f);
        Assert.False(plane.landingProcess);
        // With the two steps already run since the abort, 90 more make about 1.84 seconds, still
        // inside the block. The next 20 bring it to about 2.24 seconds, past its end.
        for (int i = 0; i < 90; i++) Host.Step(0.02f);
        Assert.True(plane.landingBlock);
        for (int i = 0; i < 20; i++) Host.Step(0.02f);
        Assert.False(plane.landingBlock);
    }

    [Fact]
    public void A_death_while_parked_ends_the_landing_and_frees_the_carrier()
    {
        var (plane, carrier) = BehindTheCarrier();
        StepUntil(() => plane._landingDetected, 2f);
        plane._landingPresed = true;
        StepUntil(() => plane.landingComplete, 30f);
        Assert.True(plane.landingComplete);
        // The plane dies as a child of the carrier, so death has to detach it and empty the
        // carrier's slots; otherwise the deck would stay occupied.
        plane.Death_MP("");
        Assert.False(plane.GetLanding());
        Assert.Null(plane.Transform.Parent);
        Assert.True(carrier.EmptyLanding());
    }
}
