using Velkars.Engine.Core;

namespace Velkars.Weapons.Targeting;

/// <summary>Marks an object that weapons may aim at; a stationary one is hit when a homing projectile reaches it.</summary>
public class Targetable : Behaviour
{
    public bool isStationary;
}
