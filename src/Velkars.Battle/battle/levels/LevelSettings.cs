using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;

namespace Velkars.Battle.Levels;

/// <summary>
/// Keeps the pointer locked (or free) while its scene runs. A battle level holds it only while the player flies
/// with nothing open that wants it (<see cref="CaptureWhileFlying"/>, the rule of <see cref="Vehicles.BattlePointer"/>).
/// </summary>
public class LevelSettings : Behaviour
{
    public bool LockCursor = true;
    /// <summary>Hold the pointer only while <see cref="Vehicles.BattlePointer.Wanted"/>: free for every screen, dialog and Alt.</summary>
    public bool CaptureWhileFlying;

    /// <summary>The running level's settings, or null (scenes without one leave the pointer alone).</summary>
    public static LevelSettings? Current => LiveRegistry<LevelSettings>.FirstActive();

    /// <summary>Whether the running level flies with the aim marker: it holds the pointer whenever nothing needs it.</summary>
    public static bool FliesByMarker => Current is { LockCursor: true };

    protected override void OnEnable() => LiveRegistry<LevelSettings>.Add(this);

    protected override void OnDisable()
    {
        LiveRegistry<LevelSettings>.Remove(this);
        // The level's hold ends with it: the menu after a battle gets a free, visible pointer.
        if (LockCursor)
            Cursor.LockState = CursorLockMode.None;
    }

    protected override void Update()
    {
        bool hold = LockCursor && !PointerClaim.Held   // a developers' window keeps it free
                    && (!CaptureWhileFlying || Vehicles.BattlePointer.Wanted);
        Cursor.LockState = hold ? CursorLockMode.Locked : CursorLockMode.None;
    }
}
