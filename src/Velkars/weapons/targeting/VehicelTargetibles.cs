using Velkars.Engine.Core;

namespace Velkars.Weapons.Targeting;

/// <summary>A lock-on record: a target object and whether the lock on it is complete.</summary>
public class VehicelTargetibles
{
    public GameObject? Target;
    public bool Locked;

    /// <summary>The target's object while it still exists.</summary>
    public GameObject? TargetObject => EngineObject.IsValid(Target) ? Target : null;

    /// <summary>A locked record of <paramref name="go"/>, or none without object.</summary>
    public static VehicelTargetibles? ForObject(GameObject? go) =>
        EngineObject.IsValid(go) ? new VehicelTargetibles { Target = go, Locked = true } : null;
}
