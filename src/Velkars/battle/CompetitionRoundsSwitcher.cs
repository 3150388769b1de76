using Velkars.Engine.Core;
using Velkars.Vehicles;

namespace Velkars.Battle;

/// <summary>Added to every vehicle at its start; follows the competition rounds for its owner (the rounds' work fills it in).</summary>
public class CompetitionRoundsSwitcher : Behaviour
{
    public VehShip? Owner;
}
