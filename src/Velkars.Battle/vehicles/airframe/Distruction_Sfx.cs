/*
 * Adds no behaviour to its base: the four hooks stay empty, so storing a degree triggers nothing
 * here.
 */
namespace Velkars.Vehicles;

/// <summary>The plain damage effect.</summary>
public class Distruction_Sfx : KR_Distruction_Sfx_Base
{
    protected override void DistructionSfx_Awake() { }
    protected override void DistructionSfx_Start() { }
    protected override void DistructionSfx_Update() { }
    protected override void DistructionSfx_Stop() { }
}
