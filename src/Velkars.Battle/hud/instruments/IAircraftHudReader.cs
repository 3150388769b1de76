using System.Numerics;

namespace Velkars.Hud.Instruments;

/// <summary>What the aircraft instruments read of the local vehicle each frame.</summary>
public interface IAircraftHudReader
{
    /// <summary>Overheat of the first gun, 0 to 1 (0 without a gun).</summary>
    float PrimaryOverheat { get; }
    /// <summary>The first gun is locked by overheating.</summary>
    bool PrimaryOverheatLocked { get; }
    /// <summary>The smoothed throttle level, 0 to 1.</summary>
    float ForwardSpeed { get; }
    /// <summary>The smoothed afterburner level, 0 to 1.</summary>
    float ForsageSpeed { get; }
    /// <summary>A target lies nearest the sight line.</summary>
    bool HasSightTarget { get; }
    /// <summary>Special-weapon readiness, 0 to 1.</summary>
    float SpecialWeaponReadyProcent { get; }
    /// <summary>World position of the special weapon's aim point ahead of the plane, or none.</summary>
    Vector3? SpecialAimPoint { get; }
    /// <summary>The turn and pitch commands, −1 to 1.</summary>
    Vector2 ControlOrient { get; }
    /// <summary>Ammunition of the first secondary slot (0 without one).</summary>
    int SecondaryAmmo { get; }
    /// <summary>Reload fraction of the first secondary slot (1 = ready, 0 without one).</summary>
    float SecondaryReloading { get; }
    /// <summary>Flares left.</summary>
    int HeatTrapCount { get; }
    /// <summary>Flare reload fraction (1 = ready).</summary>
    float HeatTrapProcent { get; }
    /// <summary>The laser's charge, 0 to 1, when the first secondary weapon is a laser; otherwise none.</summary>
    float? LaserCharge { get; }
    /// <summary>An incoming missile is detected, and the rounded distance in metres to the nearest (0 when none).</summary>
    (bool Active, int Distance) MissileAlert { get; }
}
