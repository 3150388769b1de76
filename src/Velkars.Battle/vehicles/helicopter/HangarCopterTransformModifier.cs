/*
 * Applies the configured local position and Euler angles once, at start, and only in the main
 * menu; elsewhere the transform keeps the pose it had.
 */
using System.Numerics;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;

namespace Velkars.Vehicles;

/// <summary>The helicopter's pose on the hangar stand.</summary>
public class HangarCopterTransformModifier : Behaviour
{
    public Vector3 _localEulerAngles;
    public Vector3 _localPosition;

    protected override void Start()
    {
        if (!Utilities.IsMainMenu())
            return;
        Transform.LocalPosition = _localPosition;
        Transform.LocalRotation = Quat.Euler(_localEulerAngles);
    }
}
