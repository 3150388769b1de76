/*
 * Fits a solid box collider to the vehicle's body whenever the vehicle raises OnInitialize. Awake
 * subscribes and OnDestroy unsubscribes; the handler calls Init, which finds the body by name,
 * reuses or adds a box and sizes it from the mesh. The search starts at this component's own
 * transform, not at the vehicle passed in.
 */
using Velkars.Engine.Core;
using Velkars.Engine.Physics;
using Velkars.Engine.Rendering;

namespace Velkars.Vehicles;

/// <summary>Gives the helicopter's "Body" a solid box collider, so the body collides with the ground and buildings.</summary>
public class CopterMeshColliderCreator : Behaviour
{
    public const string MissingBodyMessage = "Cant find body in children by name: ";

    public PhysicsMaterial? _mat;
    public string childNameOfBody = Ship.BodyName;
    public VehShip? vehShip;
    public Transform? body;

    protected override void Awake()
    {
        vehShip ??= GetComponent<VehShip>();
        if (vehShip != null)
            vehShip.OnInitialize += InitializeController;
    }

    protected override void OnDestroy()
    {
        if (vehShip != null)
            vehShip.OnInitialize -= InitializeController;
    }

    public void InitializeController(VehShip vehicle) => Init();

    public void Init()
    {
        body = FindByName(Transform, childNameOfBody);
        if (body == null)
        {
            Log.Error(MissingBodyMessage + childNameOfBody);
            return;
        }
        // A non-trigger box already on the body is reused, so a second initialisation does not
        // stack another; trigger boxes are passed over and stay triggers.
        var box = body.GameObject.GetComponents<BoxCollider>().FirstOrDefault(b => !b.IsTrigger) ?? body.GameObject.AddComponent<BoxCollider>();
        box.IsTrigger = false;
        // Without a mesh the box keeps its present centre and size.
        if (body.GetComponent<MeshFilter>()?.SharedMesh is { } mesh)
        {
            box.Center = mesh.Bounds.Center;
            box.Size = mesh.Bounds.Size;
        }
        if (_mat != null)
            box.Material = _mat;
    }

    private static Transform? FindByName(Transform root, string name)
    {
        if (root.Name == name)
            return root;
        foreach (Transform child in root)
            if (FindByName(child, name) is { } found)
                return found;
        return null;
    }
}
