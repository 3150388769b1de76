/*
 * Checks that templates and data assets load as shared instances and that cloning gives
 * independent copies. The Ship component has a field for each kind of reference a clone must
 * handle: components, objects, lists, arrays, dictionaries, structs, delegates and assets. The
 * constructor registers a factory that fills these fields, and the tests compare a copy with its
 * source. References inside the cloned tree must point into the copy, while those leading outside
 * it stay as they are.
 */
using System.Numerics;
using Velkars.Engine.Content;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;

namespace Velkars.Engine.Tests.Content;

[Serializable]
public class Slot
{
    public string Label = "";
    public Turret? Mount;
    public GameObject? Outside;
}

public struct Link
{
    public Turret? Turret;
    public Vector3 Offset;
}

public class Turret : Behaviour
{
    public int Awakes;
    public float Range = 1f;
    /// <summary>
    /// Counts its own Awake calls, which separates a prototype or inactive clone (0) from an active
    /// clone (1).
    /// </summary>
    protected override void Awake() => Awakes++;
}

public class Ship : Behaviour
{
    /// <summary>
    /// Static, so it counts over all ships in a test and outlives it; the test constructor sets it
    /// back to 0.
    /// </summary>
    public static int AwakeCount;
    public Turret? Main;
    public GameObject? Self;
    public Transform? Muzzle;
    public GameObject? Target;                       // outside the tree
    public Settings? Config;                         // an asset: kept shared
    public List<Turret> Turrets = new();
    public Turret[] Array = System.Array.Empty<Turret>();
    public Slot Slot = new();
    public Dictionary<Turret, int> Ammo = new();
    public Action? Fired;
    public Link Link;
    public Dictionary<string, int> Named = new(StringComparer.OrdinalIgnoreCase);
    /// <summary>
    /// Left out of cloning, so a copy shows the initial −1 while the prototype holds the 5 set by
    /// its factory.
    /// </summary>
    [NonSerialized] public int Cache = -1;
    public bool SawTurretInAwake;

    protected override void Awake()
    {
        AwakeCount++;
        // Inactive children are included. The result is true only if the child objects already
        // exist when Awake runs on the root.
        SawTurretInAwake = GetComponentInChildren<Turret>(true) != null;
    }

    /// <summary>
    /// The value shows which ship a copied delegate really acts on.
    /// </summary>
    public void Fire() => Cache = 99;
}

public class Settings : DataAsset
{
    public float Speed = 3f;
    public List<int> Levels = new() { 1, 2 };
}

public class TemplateTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly GameObject _outside;

    public TemplateTests()
    {
        Ship.AwakeCount = 0;
        // Stands outside the template's tree, so clones must keep pointing at this same object.
        _outside = new GameObject("enemy");
        GameObject target = _outside;
        Templates.Register("Vehicles/Ship", () =>
        {
            var root = new GameObject("Ship");
            var ship = root.AddComponent<Ship>();
            var gun = new GameObject("Gun");
            gun.Transform.SetParent(root.Transform, false);
            gun.Transform.LocalPosition = new Vector3(0, 1, 2);
            var turret = gun.AddComponent<Turret>();
            turret.Range = 50f;
            var spare = new GameObject("Spare");
            spare.Transform.SetParent(root.Transform, false);
            // Switched off and given a disabled turret, so the tests can see both flags survive
            // cloning and Awake being held back.
            spare.SetActive(false);
            var spareTurret = spare.AddComponent<Turret>();
            spareTurret.Enabled = false;
            ship.Main = turret;
            ship.Self = root;
            ship.Muzzle = gun.Transform;
            ship.Target = target;
            ship.Turrets.Add(turret);
            ship.Turrets.Add(spareTurret);
            ship.Array = new[] { spareTurret };
            ship.Slot = new Slot { Label = "main", Mount = turret, Outside = target };
            ship.Ammo[turret] = 7;
            // The delegate is bound to the prototype's ship, so a clone has to bind it again to
            // its own.
            ship.Fired = ship.Fire;
            ship.Link = new Link { Turret = turret, Offset = new Vector3(1, 2, 3) };
            ship.Named["Left"] = 4;
            ship.Cache = 5;
            return root;
        });
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_prototype_is_built_once_and_lives_in_no_scene()
    {
        GameObject? proto = Templates.Load("Vehicles/Ship");
        Assert.NotNull(proto);
        Assert.Same(proto, Templates.Load("Vehicles/Ship"));
        // The prototype belongs to no scene, so it is not awakened, not found by name and, as the
        // end of the test shows, not awakened by a frame either.
        Assert.Null(proto.Scene);
        Assert.Equal(0, Ship.AwakeCount);
        Assert.Null(GameObject.Find("Ship"));
        Assert.Null(Templates.Load("Vehicles/Missing"));
        Assert.Null(Templates.Instantiate("Vehicles/Missing"));
        _host.Step();
        Assert.Equal(0, proto.GetComponentInChildren<Turret>()!.Awakes);
    }

    [Fact]
    public void Instantiate_deep_clones_and_remaps_references_inside_the_tree()
    {
        GameObject proto = Templates.Load("Vehicles/Ship")!;
        GameObject copy = Templates.Instantiate("Vehicles/Ship", new Vector3(5, 0, 0), Quat.Euler(0, 90, 0))!;
        Ship p = proto.GetComponent<Ship>()!, c = copy.GetComponent<Ship>()!;

        Assert.Equal("Ship(Clone)", copy.Name);
        // Only the clone wakes up; building the prototype added nothing to the count.
        Assert.Equal(1, Ship.AwakeCount);
        Assert.True(c.SawTurretInAwake);
        Assert.Same(copy, c.Self);
        Assert.Same(copy.Transform.Find("Gun"), c.Muzzle);
        Assert.Same(c.Muzzle!.GameObject.GetComponent<Turret>(), c.Main);
        Assert.Equal(50f, c.Main!.Range);
        Assert.Same(_outside, c.Target);                                  // outside the tree: kept
        Assert.NotSame(p.Turrets, c.Turrets);
        // The list is new, and its entries are the copy's own turrets in the same order, including
        // the one on the inactive child.
        Assert.Equal(new[] { c.Main, copy.Transform.Find("Spare")!.GetComponent<Turret>() }, c.Turrets);
        Assert.Same(c.Turrets[1], c.Array[0]);
        Assert.NotSame(p.Slot, c.Slot);
        Assert.Same(c.Main, c.Slot.Mount);
        Assert.Same(_outside, c.Slot.Outside);
        // Finding 7 under the copy's turret shows that dictionary keys are remapped as well as
        // values.
        Assert.Equal(7, c.Ammo[c.Main]);
        Assert.Same(c.Main, c.Link.Turret);                                // inside a struct too
        Assert.Equal(new Vector3(1, 2, 3), c.Link.Offset);
        Assert.NotSame(p.Named, c.Named);
        Assert.Equal(4, c.Named["LEFT"]);                                  // the key comparer survives
        Assert.Equal(-1, c.Cache);                                         // not copied
        c.Fired!();
        Assert.Equal(99, c.Cache);                                         // re-bound to the copy
        // Firing the copy's delegate must leave the prototype's 5 untouched.
        Assert.Equal(5, p.Cache);

        Assert.False(copy.Transform.Find("Spare")!.GameObject.ActiveSelf);
        Assert.False(c.Turrets[1].Enabled);
        Assert.Equal(1, c.Main.Awakes);
        Assert.Equal(0, c.Turrets[1].Awakes);                             // inactive: not awake yet
        Assert.Equal(new Vector3(5, 0, 0), copy.Transform.Position);
        // The gun sits at (0, 1, 2) in the ship. A yaw of 90 degrees turns that into (2, 1, 0),
        // and the ship's position (5, 0, 0) makes it (7, 1, 0). The tolerance allows for rounding
        // in the rotation.
        Vector3 gun = copy.Transform.Find("Gun")!.Position;
        Assert.True(Vector3.Distance(new Vector3(7, 1, 0), gun) < 1e-4f, gun.ToString());
    }

    [Fact]
    public void Cloning_a_live_object_works_the_same_and_leaves_the_original_alone()
    {
        GameObject live = Templates.Instantiate("Vehicles/Ship")!;
        var parent = new GameObject("parent").Transform;
        parent.Position = new Vector3(0, 10, 0);
        GameObject copy = EngineObject.Instantiate(live, parent);
        Ship a = live.GetComponent<Ship>()!, b = copy.GetComponent<Ship>()!;

        Assert.Same(parent, copy.Transform.Parent);
        Assert.Equal(new Vector3(0, 10, 0), copy.Transform.Position);     // local placement kept under the parent
        Assert.Same(copy, b.Self);
        Assert.Same(live, a.Self);
        // One Awake for the live ship and one for its copy; Load had not awakened the prototype
        // behind them.
        Assert.Equal(2, Ship.AwakeCount);

        // The result is the matching turret on a clone of the gun alone, which is placed at the
        // top level and not under the original ship.
        Turret t = EngineObject.Instantiate(a.Main!);                      // cloning a component clones its object
        Assert.Equal("Gun(Clone)", t.Name);
        Assert.Null(t.Transform.Parent);
    }

    [Fact]
    public void Data_assets_load_shared_or_as_an_independent_copy()
    {
        DataAssets.Register("Tuning", () => new Settings());
        Settings shared = DataAssets.Load<Settings>("Tuning")!;
        Assert.Same(shared, DataAssets.Load<Settings>("Tuning"));
        Settings copy = DataAssets.LoadCopy<Settings>("Tuning")!;
        // Changing a nested list as well as a plain field shows that the copy shares no list with
        // the loaded asset.
        copy.Levels.Add(3);
        copy.Speed = 9f;
        Assert.Equal(new[] { 1, 2 }, shared.Levels);
        Assert.Equal(3f, shared.Speed);
        Assert.Null(DataAssets.Load<Settings>("Nope"));
        Settings again = EngineObject.Instantiate(shared);
        Assert.NotSame(shared, again);
        Assert.Equal(shared.Levels, again.Levels);
    }
}
