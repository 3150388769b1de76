using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;
using Velkars.Graphics;
using Velkars.Vehicles;
using EngineInput = Velkars.Engine.Input.Input;

namespace Velkars.Menu;

/// <summary>
/// Keeps its object where the mouse pointer points into the hangar: on the pointer's ray from the hangar camera,
/// as far out as the aircraft stands. Its <see cref="CursorHit"/> hands that point to the pilot's head and, for a
/// helicopter on the stand, to its chin gun, which turns to follow the pointer too.
/// </summary>
public sealed class HangarPointerTarget : Behaviour
{
    /// <summary>How far the chin gun turns from dead ahead, in degrees.</summary>
    public const float GunTurn = 60f;

    [NonSerialized] public Camera? Camera;
    [NonSerialized] public Transform? Centre;
    [NonSerialized] public VehShip? Preview;
    [NonSerialized] private CursorHit? _hit;

    protected override void Awake() => _hit = GetComponent<CursorHit>();

    protected override void Update()
    {
        if (Camera == null || !IsValid(Camera))
            return;
        Vector3 mouse = EngineInput.MousePosition;
        Ray ray = Camera.ScreenPointToRay(new Vector3(mouse.X, mouse.Y, 0));
        float depth = Centre != null ? Vector3.Distance(Camera.Transform.Position, Centre.Position) : 7.5f;
        Transform.Position = ray.Origin + ray.Direction * depth;
        if (_hit != null)
            _hit.headLookHelicopter = ChinGun();
    }

    /// <summary>The preview helicopter's gun as a head-look (made on first use); none for a jet.</summary>
    private HeadLook? ChinGun()
    {
        if (Preview is not VehShipCopter copter || !IsValid(copter) || copter._ship?.MainGun is not { } gun)
            return null;
        if (gun.GetComponent<HeadLook>() is { } look)
            return look;
        look = gun.GameObject.AddComponent<HeadLook>();
        look.MaxAngle = GunTurn;
        look.TurnSpeed = 120f;
        look.TargetPoint = gun.Transform.Position + gun.Transform.Forward;
        return look;
    }
}
